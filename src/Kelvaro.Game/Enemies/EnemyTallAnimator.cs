using System.Numerics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Enemies;

/// <summary>The tall bird's look: its health shown as a count of hundreds (the legs it has left) and the jump clip.</summary>
[ContentType("EnemyTallAnimator")]
public class EnemyTallAnimator : EnemyAnimator
{
    /// <summary>Hundreds of health shown now.</summary>
    public int health { get; private set; }

    private int _health;

    public override void activate()
    {
        health = (int)MathF.Ceiling((enemy?.stats?.maxHealth ?? 0) * 0.01f);
        _health = health;
        setInt(animator, StringHelper.health, health);
        base.activate();
    }

    public override void managedLateUpdate()
    {
        base.managedLateUpdate();
        if (enemy is null || !enemy.isAlive)
        {
            return;
        }
        health = (int)MathF.Ceiling(enemy.health * 0.01f);
        if (health != _health)
        {
            _health = health;
            setInt(animator, StringHelper.health, health);
        }
        if (rbColliders is not null && bodyCenter is not null)
        {
            rbColliders.Transform.Position = bodyCenter.Position - new Vector3(0f, bodyCenter.LocalPosition.Y, 0f);
        }
    }

    /// <summary>The jump clip starts on "walk".</summary>
    public override void attack()
    {
        if (canAnimate(animator))
        {
            animator!.ResetTrigger(StringHelper.reset);
            animator.ResetTrigger(StringHelper.walk);
        }
        setTrigger(animator, StringHelper.walk);
    }
}
