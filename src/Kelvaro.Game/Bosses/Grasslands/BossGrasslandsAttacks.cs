/*
 * Four attack patterns of the grasslands boss, each tuned by its public fields. In each class,
 * attack() only hands a routine to run() with the caller's guid; the routine then does the work
 * over time by calling back into the boss. Every routine ends the same way: it waits out its
 * cooldown and calls finishAttack() last, so a change must keep that call reachable. The stone
 * fall also borrows the boss's _result and _size as its query buffer.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Bosses.Grasslands;

/// <summary>Cone strikes from the boss at each angle in turn, <see cref="delay"/> apart.</summary>
[ContentType("BossConeAttack")]
public sealed class BossConeAttack : BossBehavior<BossGrasslands>
{
    public float[] angleList = [];
    public float delay;
    public float cooldown;

    public override void attack(BossGrasslands boss, string guid) => run(boss, routine(boss), guid, RoutineSegment.Update);

    private IEnumerator routine(BossGrasslands boss)
    {
        foreach (float angle in angleList)
        {
            boss.spawnConeAttack(angle);
            // The last cone is followed by this wait too: three angles with delay 0.5 and cooldown
            // 2 finish about 3.5 s after the first strike.
            yield return Wait.Seconds(delay);
        }
        yield return Wait.Seconds(cooldown);
        boss.finishAttack();
    }
}

/// <summary>Meteors on the hero, one after another: aimed where the hero will be when it intercepts, scattered in a radius.</summary>
[ContentType("BossMeteorAttack")]
public sealed class BossMeteorAttack : BossBehavior<BossGrasslands>
{
    public bool intercepTarget;
    public float randomRadius;
    public int quantity;
    public float delay;
    public float cooldown;

    /// <summary>Where the last meteor was aimed.</summary>
    public Vector3 position { get; private set; }

    public override void attack(BossGrasslands boss, string guid) => run(boss, routine(boss), guid, RoutineSegment.Update);

    private IEnumerator routine(BossGrasslands boss)
    {
        for (int i = 0; i < quantity; i++)
        {
            // Looked up again for each meteor. With no hero the meteor is skipped but its delay
            // still passes, so the attack keeps its length.
            if (PlayerSpawner.Instance?.player is Player hero)
            {
                position = hero.transform.Position;
                if (intercepTarget && hero.rigidbody is Rigidbody body)
                {
                    // Leads by half a second of movement: a velocity of (4, 0, 0) shifts the aim
                    // by 2 units on x.
                    position += body.Velocity * 0.5f;
                }
                if (randomRadius > 0f)
                {
                    position += boss.World.Random.insideUnitSphere() * randomRadius;
                    // The random offset has a vertical part, so the hero's height is put back;
                    // this also drops any vertical lead added above.
                    position = position with { Y = hero.transform.Position.Y };
                }
                boss.spawnMeteor(position);
            }
            yield return Wait.Seconds(delay);
        }
        yield return Wait.Seconds(cooldown);
        boss.finishAttack();
    }
}

/// <summary>Stones falling on fixed spots after their markers: what stands there is hit, and each stone stays as an obstacle.</summary>
[ContentType("BossObstacleAttack")]
public sealed class BossObstacleAttack : BossBehavior<BossGrasslands>
{
    /// <summary>The hero's damage under a falling stone.</summary>
    public const int stoneDamage = 100;

    public LayerMask collisionLayer = LayerMask.Everything;
    public float radius = 1f;
    public Vector3[] positionList = [];
    public float cooldown;

    public override void attack(BossGrasslands boss, string guid) => run(boss, routine(boss), guid, RoutineSegment.FixedUpdate);

    private IEnumerator routine(BossGrasslands boss)
    {
        yield return Wait.Seconds(0.6);
        AudioManager.Instance?.playGrassBossStonesAttack(boss.transform);
        PhysicsWorld physics = boss.World.Module<PhysicsWorld>();
        foreach (Vector3 p in positionList)
        {
            Array.Clear(boss._result);
            // Each spot is queried once and the loop reads this result across its 0.1 s pauses, so
            // nothing else may refill the boss's buffer until the loop ends.
            boss._size = physics.OverlapSphere(p, radius, boss._result, collisionLayer, QueryTriggerInteraction.Collide);
            for (int i = 0; i < boss._size; i++)
            {
                if (boss._result[i] is not Collider c)
                {
                    continue;
                }
                // Read anew for each collider, as the hero can change during a pause. Without one,
                // player and sword colliders fall through to the IDamageTarget test.
                Player? hero = PlayerSpawner.Instance?.player;
                if (c.SceneObject.CompareTag(StringHelper.player) && hero is not null)
                {
                    hero.takeDamage(boss.SceneObject, typeof(BossGrasslands), p, flatDirection(p, hero.transform.Position), stoneDamage, DamageEffect.None, out _);
                    yield return Wait.Seconds(0.1);
                }
                else if (c.SceneObject.CompareTag(StringHelper.sword) && hero is not null)
                {
                    Vector3 side = Vector3.Cross(hero.transform.Forward, hero.transform.Up);
                    // Forward (0, 0, 1) and up (0, 1, 0) give (-1, 0, 0). Parallel vectors give
                    // zero, which Normalize would turn into NaN.
                    side = side.LengthSquared() > 0f ? Vector3.Normalize(side) : Vector3.Zero;
                    // Twice the hero's own reflection values, or no push at all when he has no
                    // stats.
                    hero.reflect(c.ClosestPoint(p), side, 2f * (hero.stats?.reflectionImpulse ?? 0f), 2f * (hero.stats?.reflectionTorque ?? 0f));
                    yield return Wait.Seconds(0.1);
                }
                else if (c.SceneObject.GetComponent<IDamageTarget>() is IDamageTarget target)
                {
                    // Other targets get the call with 0 damage, so the hit reaches them without an
                    // amount to subtract.
                    target.takeDamage(boss.SceneObject, typeof(BossGrasslands), p, flatDirection(p, c.SceneObject.Transform.Position), 0, DamageEffect.None, out _);
                    yield return Wait.Seconds(0.1);
                }
            }
            // Comes after the hits and their pauses: two hits hold this stone back by about 0.2 s.
            boss.spawnObstacle(p);
        }
        boss.clearObstaclesAntecipation();
        yield return Wait.Seconds(cooldown);
        boss.finishAttack();
    }

    /// <summary>The horizontal unit vector from <paramref name="from"/> to <paramref name="to"/>; zero when they stand on one spot.</summary>
    public static Vector3 flatDirection(Vector3 from, Vector3 to)
    {
        Vector3 d = (to - from).RemoveY();
        // The limit is on the squared length, so spots closer than about 1e-6 count as one. From
        // (0, 5, 0) to (3, 0, 4) gives (0.6, 0, 0.8).
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }
}

/// <summary>One enemy of a summon: what to bring and where.</summary>
public sealed class SummonItem
{
    public SceneObject? enemyPrefab;
    public Vector3 position;
}

/// <summary>
/// The stones broken, enemies brought onto their free spots, then the tired moment in which the sword can hurt the
/// boss, until the attack's cooldown ends it.
/// </summary>
[ContentType("BossSummonAttack")]
public sealed class BossSummonAttack : BossBehavior<BossGrasslands>
{
    public LayerMask enemyLayer = LayerMask.Everything;
    public SummonItem[] enemyList = [];
    public float delay;
    /// <summary>
    /// Seconds between the last summon and the tired state, not the length of that state.
    /// </summary>
    public float waitTired;
    /// <summary>
    /// Doubles as the length of the tired state, so raising it gives the hero longer to strike.
    /// </summary>
    public float cooldown;

    public override void attack(BossGrasslands boss, string guid) => run(boss, routine(boss), guid, RoutineSegment.FixedUpdate);

    private IEnumerator routine(BossGrasslands boss)
    {
        boss.clearObstacles();
        foreach (SummonItem entry in enemyList)
        {
            // A taken spot is skipped together with its delay: three entries with one blocked wait
            // only twice.
            if (boss.isFree(entry.position, enemyLayer))
            {
                boss.spawn(entry.enemyPrefab, entry.position);
                yield return Wait.Seconds(delay);
            }
        }
        yield return Wait.Seconds(waitTired);
        boss.setTired();
        yield return Wait.Seconds(cooldown);
        boss.finishAttack();
    }
}
