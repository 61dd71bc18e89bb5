/*
 * Plays the cut and hit effects of a cuttable prop through the enemy particle pool, skipping them
 * when a template or the pool manager is missing.
 */
using System.Numerics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Enemies;

/// <summary>An egg shell with nothing inside: a prop the sword cuts, whose particles come from the enemy pool.</summary>
[ContentType("EmptyEgg")]
public class EmptyEgg : CuttableObject
{
    public override void playCutParticles()
    {
        if (deathParticles is null || particlePivot is null)
        {
            return;
        }
        Quaternion rotation = usePivotRotation ? particlePivot.Rotation : deathParticles.Transform.LocalRotation;
        PoolManager.Instance?.spawn(PoolType.Enemy, deathParticles.Transform, particlePivot.Position, rotation);
    }

    public override void playHitParticles(Vector3 position, Vector3 direction)
    {
        Vector3 flat = new(direction.X, 0f, direction.Z);
        // A hit from straight above or below has no heading, and normalising a zero vector would
        // give NaN.
        if (hitParticles is null || flat.LengthSquared() < 1e-10f)
        {
            return;
        }
        flat = Vector3.Normalize(flat);
        // Yaw that points local -Z along the hit: direction (1, 0, 0) gives -90 degrees. The
        // template's own rotation is applied before it.
        Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-flat.X, -flat.Z));
        PoolManager.Instance?.spawn(PoolType.Enemy, hitParticles.Transform, position, facing * hitParticles.Transform.LocalRotation);
    }
}
