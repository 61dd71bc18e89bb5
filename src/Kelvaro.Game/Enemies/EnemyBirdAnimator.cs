using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Enemies;

/// <summary>The bird's look: it turns a third as fast as a walker, and its ground shadow shows while it lives.</summary>
[ContentType("EnemyBirdAnimator")]
public class EnemyBirdAnimator : EnemyAnimator
{
    public Transform? shadow;

    public override void setDirection(Vector3 direction, bool immediate)
    {
        direction.Y = 0f;
        float length = direction.Length();
        if (model is null || length <= 1e-5f || !float.IsFinite(length))
        {
            return;
        }
        Quaternion target = MathX.LookRotation(direction / length, Vector3.UnitY);
        Transform t = model.Transform;
        t.Rotation = immediate ? target : MathX.SlerpUnclamped(t.Rotation, target, Math.Clamp(10f * World.Time.DeltaTime, 0f, 1f));
    }

    public override void managedLateUpdate()
    {
        base.managedLateUpdate();
        shadow?.SceneObject.SetActiveCustom(enemy is not null && enemy.isAlive);
        if (shadow is not null && enemy is EnemyBird bird)
        {
            // On the ground under the bird: its hover height less the safe height.
            Vector3 at = bird.transform.Position;
            shadow.Position = at with { Y = bird.targetY - (bird.birdStats?.safeHeight ?? 0f) + 0.02f };
        }
    }
}
