using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies;

/// <summary>The burrower's look: it turns at half the usual speed, and only along its fixed direction when it has one.</summary>
[ContentType("EnemyRangedAnimator")]
public class EnemyRangedAnimator : EnemyAnimator
{
    public override void setDirection(Vector3 direction, bool immediate)
    {
        if (enemy is EnemyRanged ranged && !EnemyRanged.isZero(ranged.overrideDirection))
        {
            direction.X = ranged.overrideDirection.X;
            direction.Z = ranged.overrideDirection.Z;
        }
        direction.Y = 0f;
        float length = direction.Length();
        if (model is null || length <= 1e-5f || !float.IsFinite(length))
        {
            return;
        }
        Quaternion target = MathX.LookRotation(direction / length, Vector3.UnitY);
        Engine.Scenes.Transform t = model.Transform;
        t.Rotation = immediate ? target : MathX.SlerpUnclamped(t.Rotation, target, Math.Clamp(15f * World.Time.DeltaTime, 0f, 1f));
    }
}
