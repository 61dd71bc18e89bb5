using System.Numerics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>
/// The queen's body animations: one operation per animation her attacks start, her turn towards the hero while she
/// is not attacking, and a slower turn than a minion's.
/// </summary>
[ContentType("BossCastleAnimator")]
public sealed class BossCastleAnimator : EnemyAnimator
{
    /// <summary>She turns a third as fast as a minion: the share of the way covered per second of frame time.</summary>
    protected override float turnRate => 10f;

    /// <summary>The triggers a hit or a reset clears ("attack07" is left pending on purpose: a throw already asked for still comes).</summary>
    public static readonly string[] clearedTriggers = ["stop", "next", "attack", "attack02", "attack03", "attack04", "attack05", "attack06"];

    /// <summary>The last facing towards the hero.</summary>
    public Vector3 playerDirection { get; private set; }

    public void startJump() => setTrigger(animator, StringHelper.start);

    public void startPunching() => setTrigger(animator, StringHelper.attack03);

    public void startRanged() => setTrigger(animator, StringHelper.attack07);

    public void startFireBall() => setTrigger(animator, StringHelper.attack06);

    public void startIceWall() => setTrigger(animator, StringHelper.attack04);

    public void stopCharge() => setTrigger(animator, StringHelper.stop);

    public void setStun(bool isStunned) => setBool(animator, StringHelper.isStunned, isStunned);

    public void resetTriggers()
    {
        if (!canAnimate(animator))
        {
            return;
        }
        foreach (string name in clearedTriggers)
        {
            animator!.ResetTrigger(name);
        }
    }

    public override void hit()
    {
        resetTriggers();
        base.hit();
    }

    public override void reset()
    {
        base.reset();
        model.SetActiveCustom(true);
        setStun(false);
    }

    /// <summary>Hides the model and nothing else (the queen's defeat does not call it: she stays in view for the end).</summary>
    public override void kill(Vector3 direction, DamageEffect effect) => model.SetActiveCustom(false);

    /// <summary>Turns towards the hero unless she attacks or cannot move; the attacks turn her themselves.</summary>
    public override void updateFacingDirection()
    {
        if (enemy is null || enemy.state == EnemyState.Attack || enemy.movement is not { canMove: true })
        {
            return;
        }
        Vector3 d = Vector3.Zero;
        if (PlayerSpawner.Instance?.player is Player hero)
        {
            d = hero.transform.Position - transform.Position;
            d.Y = 0f;
            float length = d.Length();
            d = length <= 1e-5f ? Vector3.Zero : d / length;
        }
        playerDirection = d;
        setDirection(d, false);
    }

}
