using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>The queen's ranged patterns: rings and lines of energy orbs thrown around the hero, the fire ball and the ice walls.</summary>
public sealed partial class BossCastle
{
    /// <summary>The height of an orb's arc from the queen's hand to where it lands.</summary>
    public const float orbFlightHeight = 5f;

    /// <summary>At most this many ice walls stand at once.</summary>
    public const int maxIceWalls = 10;

    /// <summary>Where the ice walls may stand: the arena floor in x and z.</summary>
    public const float wallMinX = -14f;

    public const float wallMaxX = 14f;

    public const float wallMinZ = 27f;

    public const float wallMaxZ = 44f;

    public const int placementTries = 1000;

    public LayerMask groundLayer;
    public LayerMask collisionLayer;
    public LayerMask fireCollisionLayer;
    public LayerMask wallCollisionLayer;
    public SceneObject? energyOrbPrefab;
    public SceneObject? fireOrbPrefab;
    public SceneObject? targetAntecipationPrefab;
    public SceneObject? iceWallPrefab;
    public Transform? orbSpawnPivot;
    public float orbAntecipation;
    public float orbDuration;
    public float orbTravelTime;

    private static readonly Vector3 forward = Vector3.UnitZ;
    private static readonly Vector3 back = -Vector3.UnitZ;
    private static readonly Vector3 worldLeft = -Vector3.UnitX;
    private static readonly Vector3 right = Vector3.UnitX;

    private static Vector3 turned(Vector3 v, float degrees) => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));

    /// <summary>How many ice walls an attack raises at a health: 3, 6, 9, then 12 below 200.</summary>
    public static int iceWallCount(int health) => health >= 400 ? 3 : health >= 300 ? 6 : health >= 200 ? 9 : 12;

    /// <summary>The model's throw: the pattern of the current attack, aimed where the hero will be in half a second.</summary>
    public void processRanged()
    {
        if (player is not { isAlive: true } hero)
        {
            return;
        }
        Vector3 p = hero.transform.Position + ((hero.movement?.body?.Velocity ?? Vector3.Zero) * 0.5f);
        switch (currentAttack)
        {
            case AttackType.RangedSurround: runRanged(surround(p)); break;
            case AttackType.RangedThree: runRanged(circle(p, 4.5f, 3, 6f)); break;
            case AttackType.RangedFive: runRanged(circle(p, 5f, 5, 6f)); break;
            case AttackType.RangedLine:
                runRanged(lineFromRoll(p, BetterRandom.between(0, 100) ?? 0));
                break;
            case AttackType.RangedCross: runRanged(cross()); break;
            case AttackType.RangedFireBall: fireBall(); break;
            case AttackType.IceWall: spawnWallAttack(iceWallCount(health), 14f); break;
        }
    }

    /// <summary>A line roll of 50 or more runs from the left to the right of the aim point, below 50 from its front to its back.</summary>
    public IEnumerator lineFromRoll(Vector3 p, int roll)
        => roll >= 50 ? line(p + (worldLeft * 20f), right, 0f, 3.5f) : line(p + (forward * 20f), back, 0f, 3.5f);

    private void runRanged(IEnumerator routine) => World.Routines.Start(routine, RoutineSegment.FixedUpdate, rangedTag);

    /// <summary>There is floor at the point and nothing standing on it.</summary>
    public bool isFreeSpot(Vector3 p)
    {
        Vector3 above = p + (Vector3.UnitY * 10f);
        return physics.Raycast(above, -Vector3.UnitY, 20f, groundLayer, QueryTriggerInteraction.Ignore)
            && !physics.SphereCast(above, 2f, -Vector3.UnitY, out _, 20f, collisionLayer, QueryTriggerInteraction.Ignore);
    }

    /// <summary>A ring of orbs around a point from a random start, a tenth of a second apart; a point that is not free is skipped.</summary>
    public IEnumerator circle(Vector3 p, float radius, int quantity, float duration)
    {
        Vector3 direction = turned(forward, BetterRandom.between(0, 180) ?? 0);
        int step = 360 / Math.Max(quantity, 1);
        for (int i = 0; i < quantity; i++)
        {
            Vector3 point = p + (direction * radius);
            if (isFreeSpot(point))
            {
                spawnOrb(point, duration, orbAntecipation, orbTravelTime);
                yield return Wait.Seconds(0.1);
            }
            direction = turned(direction, step);
        }
    }

    private IEnumerator surround(Vector3 p)
    {
        yield return circle(p, 4f, 3, 6f);
        yield return circle(p, 7f, 4, 6f);
        yield return circle(p, 10f, 5, 6f);
    }

    /// <summary>Twenty orb points along a line, <paramref name="spacing"/> apart.</summary>
    public IEnumerator line(Vector3 start, Vector3 direction, float offset, float spacing)
    {
        float distance = offset;
        for (int i = 0; i < 20; i++)
        {
            Vector3 point = start + (direction * distance);
            if (isFreeSpot(point))
            {
                spawnOrb(point, orbDuration, orbAntecipation, orbTravelTime);
                yield return Wait.Seconds(0.1);
            }
            distance += spacing;
        }
        yield return null;
    }

    /// <summary>A line from the hero's front to back, then one from left to right where the hero stands then.</summary>
    private IEnumerator cross()
    {
        Vector3 hero = player?.transform.Position ?? transform.Position;
        yield return line(hero + (forward * 20f), back, 0f, 3.5f);
        hero = player?.transform.Position ?? hero;
        yield return line(hero + (worldLeft * 20f), right, 0f, 3.5f);
    }

    /// <summary>
    /// The fire ball: a spot near the hero (off the walls, where no fire burns yet) ringed with energy orbs by the
    /// health band, then the fire orb in its middle. A spot not found in a thousand tries is logged and skipped.
    /// </summary>
    public void fireBall()
    {
        if (player is not { isAlive: true } hero)
        {
            return;
        }
        Vector3 h = hero.transform.Position;
        for (int i = 0; i < placementTries; i++)
        {
            Vector3 direction = turned(forward, BetterRandom.between(0, 360) ?? 0);
            float range = 4.2f + (float)(World.Random.NextDouble() * (12f - 4.2f));
            Vector3 origin = h + (Vector3.UnitY * 2f);
            Vector3 spot;
            if (physics.SphereCast(origin, 1f, direction, out RaycastHit hit, 12f, movementLayer, QueryTriggerInteraction.Ignore)
                || physics.SphereCast(origin, 0.25f, direction, out hit, 12f, movementLayer, QueryTriggerInteraction.Ignore))
            {
                spot = (hit.Point + (hit.Normal * 1.2f)) with { Y = h.Y };
            }
            else
            {
                spot = h + (direction * range);
            }
            if (!physics.SphereCast(spot + (Vector3.UnitY * 10f), 2f, -Vector3.UnitY, out _, 20f, fireCollisionLayer, QueryTriggerInteraction.Collide))
            {
                runRanged(fireRoutine(spot));
                return;
            }
        }
        Log.Warning("Bosses", "FireBall failed to spawn");
    }

    private IEnumerator fireRoutine(Vector3 spot)
    {
        if (health >= 400)
        {
            yield return circle(spot, 4f, 3, 16f);
        }
        else if (health >= 300)
        {
            yield return circle(spot, 4f, 4, 16f);
        }
        else if (health >= 200)
        {
            yield return circle(spot, 4f, 3, 16f);
            yield return circle(spot, 7f, 4, 16f);
        }
        else
        {
            yield return circle(spot, 4f, 4, 16f);
            yield return circle(spot, 7f, 5, 16f);
        }
        spawnFireOrb(spot, 16f, orbAntecipation, orbTravelTime);
        yield return null;
    }

    public void spawnOrb(Vector3 position, float duration, float antecipation, float travelTime)
        => World.Routines.Start(throwOrb(energyOrbPrefab, position, duration, antecipation, travelTime), RoutineSegment.LateUpdate, rangedTag);

    public void spawnFireOrb(Vector3 position, float duration, float antecipation, float travelTime)
        => World.Routines.Start(throwOrb(fireOrbPrefab, position, duration, antecipation, travelTime), RoutineSegment.LateUpdate, rangedTag);

    /// <summary>A marker where the orb will land, then the orb's arc from the queen's hand; it lives once it lands.</summary>
    private IEnumerator throwOrb(SceneObject? template, Vector3 destination, float duration, float antecipation, float travelTime)
    {
        PoolManager? pools = PoolManager.Instance;
        Transform? marker = targetAntecipationPrefab is null ? null : pools?.spawn(PoolType.Enemy, targetAntecipationPrefab.Transform, destination, Quaternion.Identity);
        yield return Wait.Seconds(antecipation);
        Vector3 start = orbSpawnPivot?.Position ?? transform.Position;
        if (template is null || pools?.spawn(PoolType.Enemy, template.Transform, start, Quaternion.Identity) is not Transform spawned
            || spawned.SceneObject.GetComponent<BossEnergyOrb>() is not BossEnergyOrb orb)
        {
            pools?.despawn(PoolType.Enemy, marker);
            yield break;
        }
        AudioManager.Instance?.playCastleBossRangedAttackOrb(transform);
        orb.activate();
        float progress = travelTime > 0f ? 0f : 1f;
        while (progress < 1f)
        {
            progress += World.Time.UnscaledDeltaTime / travelTime;
            spawned.Position = MathParabola.Parabola(start, destination, orbFlightHeight, progress);
            yield return null;
        }
        spawned.Position = destination;
        orb.set(duration);
        pools?.despawn(PoolType.Enemy, marker);
    }

    /// <summary>Raises ice walls on free floor of the arena, never more than ten standing; a wall without room in a thousand tries is logged and left out.</summary>
    public void spawnWallAttack(int quantity, float duration)
    {
        AudioManager.Instance?.playCastleBossWallSummon(transform);
        int standing = BossIceWall.getTotal();
        if (standing >= maxIceWalls)
        {
            return;
        }
        int count = Math.Min(quantity, maxIceWalls - standing);
        for (int w = 0; w < count; w++)
        {
            bool placed = false;
            for (int i = 0; i < placementTries && !placed; i++)
            {
                float x = wallMinX + (float)(World.Random.NextDouble() * (wallMaxX - wallMinX));
                float z = wallMinZ + (float)(World.Random.NextDouble() * (wallMaxZ - wallMinZ));
                var above = new Vector3(x, 10f, z);
                if (physics.Raycast(above, -Vector3.UnitY, 20f, groundLayer, QueryTriggerInteraction.Ignore)
                    && !physics.SphereCast(above, 3.5f, -Vector3.UnitY, out _, 20f, wallCollisionLayer, QueryTriggerInteraction.Ignore))
                {
                    spawnWall(new Vector3(x, 0f, z), duration);
                    placed = true;
                }
            }
            if (!placed)
            {
                Log.Warning("Bosses", "Failed to spawn IceWall");
            }
        }
    }

    /// <summary>One ice wall from the pool; the duration is taken and not used (walls stand until broken).</summary>
    public void spawnWall(Vector3 position, float duration)
    {
        if (iceWallPrefab is not null
            && PoolManager.Instance?.spawn(PoolType.Enemy, iceWallPrefab.Transform, position, Quaternion.Identity) is Transform spawned
            && spawned.SceneObject.GetComponent<BossIceWall>() is BossIceWall wall)
        {
            wall.activate();
            wall.set(transform, duration);
        }
    }
}
