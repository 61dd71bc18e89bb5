/*
 * Throws bombs one after another from the arena's centre to random points on the ground around it.
 * executeShuffledPowerUp turns on the power-up's camera, takes each bomb from the enemy pool and
 * starts a separate _throwBomb routine for it, which carries the bomb along its arc and then sets
 * it ticking. bombSpawnDelay paces the throws, and the camera is released after the last wait.
 * reset also releases the camera and clears the bombs out of that same pool.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players.Bombs;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>Bombs thrown from the arena's centre in arcs all around it, each blowing up a moment after it lands.</summary>
[ContentType("GardenerPowerUp_BombardementData")]
public sealed class GardenerPowerUp_BombardementData : GardenerPowerUpData
{
    /// <summary>A bomb's flight, its arc's height and its ticking after landing.</summary>
    public const float flightTime = 0.3f;
    public const float flightHeight = 5f;
    public const float tickAfterLanding = 0.3f;

    public int bombCount = 8;

    public float bombSpawnRadius = 8f;

    /// <summary>
    /// Longer than flightTime: with these values a bomb lands after 0.3 s and the next leaves at
    /// 0.35 s, so the last one is down before the camera is released.
    /// </summary>
    public float bombSpawnDelay = 0.35f;

    public Transform? bombPrefab;

    public override void reset()
    {
        base.reset();
        powerUpManager?.deactiveVirtualCameras();
        if (bombPrefab is not null)
        {
            PoolManager.Instance?.despawnAll(PoolType.Enemy, bombPrefab);
        }
    }

    public override IEnumerator executeShuffledPowerUp()
    {
        if (bombPrefab is null || powerUpManager is null || World.Current is not World world)
        {
            yield return null;
            yield break;
        }
        powerUpManager.activateVirtualCamera(powerUpVirtualCameraIndex);
        Vector3 origin = centre;
        for (int i = 0; i < bombCount; i++)
        {
            Vector3 d = world.Random.insideUnitSphere();
            if (PoolManager.Instance?.spawn(PoolType.Enemy, bombPrefab, origin, Quaternion.Identity) is not Transform spawned
                || spawned.GetComponent<BombGround>() is not BombGround bomb)
            {
                continue;
            }
            bomb.activate();
            // The draw's height is dropped: with radius 8, a draw of (0.5, 0.2, -0.25) lands 4
            // along X and -2 along Z from the centre, at height 0.
            Vector3 destiny = new(origin.X + (d.X * bombSpawnRadius), 0f, origin.Z + (d.Z * bombSpawnRadius));
            world.Routines.Start(_throwBomb(bomb, tickAfterLanding, origin, destiny, flightTime, flightHeight), RoutineSegment.Update, guid);
            yield return Wait.Seconds(bombSpawnDelay);
        }
        powerUpManager.deactiveVirtualCameras();
        yield return null;
    }

    public IEnumerator _throwBomb(BombGround bomb, float delay, Vector3 startPos, Vector3 destiny, float duration, float height)
    {
        float progress = 0f;
        while (progress < 1f)
        {
            progress += (World.Current?.Time.DeltaTime ?? 0f) / duration;
            // Capped at 1 so that a long last frame cannot carry the bomb past destiny.
            bomb.transform.Position = MathParabola.Parabola(startPos, destiny, height, MathF.Min(progress, 1f));
            yield return null;
        }
        bomb.set(delay);
    }
}
