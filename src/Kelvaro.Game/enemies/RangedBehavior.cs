using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Enemies;

/// <summary>
/// A shot pattern: projectiles from the enemy pool fired for a ranged enemy or a level turret. The pattern runs as a
/// routine tagged with the sender's tag, so the sender's <c>killRoutines</c> stops the shots still to come. Every
/// pattern tells its sender that the attack is over exactly once, whether it runs to its end, is stopped, or (this
/// base, which fires nothing) ends at once: a sender must never be left waiting for an end that does not come.
/// </summary>
[ContentType("RangedBehavior")]
public class RangedBehavior : DataAsset
{
    /// <summary>The projectile template, spawned from the enemy pool.</summary>
    public Transform? template;

    /// <summary>Damage each projectile carries.</summary>
    public int damage;

    /// <summary>Seconds: between and after the shots (see the patterns).</summary>
    public float delay;

    /// <summary>Starts the pattern at <paramref name="position"/> towards <paramref name="direction"/>.</summary>
    public virtual void attack(BaseBehavior sender, string guid, Vector3 position, Vector3 direction) => reportEnd(sender);

    /// <summary>Fires one projectile; a failed spawn or an object without a projectile fires nothing.</summary>
    public void shoot(Vector3 position, Vector3 direction)
    {
        if (template is null || PoolManager.Instance is not PoolManager pools)
        {
            return;
        }
        Transform? shot = pools.spawn(PoolType.Enemy, template, position, template.LocalRotation);
        shot?.SceneObject.GetComponent<Projectil>()?.activate(direction, damage, true);
    }

    /// <summary>Starts a pattern routine for <paramref name="sender"/> under its tag.</summary>
    protected static void run(BaseBehavior sender, string guid, IEnumerator steps)
        => sender.World.Routines.Start(reportingEnd(sender, steps), RoutineSegment.Update, guid);

    /// <summary>The end of the pattern: an enemy's attack is finished, else a turret's.</summary>
    protected static void reportEnd(BaseBehavior? sender)
    {
        if (sender is null || sender.IsDestroyed)
        {
            return;
        }
        if (sender is EnemyBase enemy)
        {
            enemy.finishAttack();
        }
        else if (sender is Turret turret)
        {
            turret.finishAttack();
        }
    }

    private static IEnumerator reportingEnd(BaseBehavior sender, IEnumerator steps)
    {
        try
        {
            while (steps.MoveNext())
            {
                yield return steps.Current;
            }
        }
        finally
        {
            reportEnd(sender);
        }
    }
}
