using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Enemies.AI;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>
/// The punches, the orb patterns, the fire ball and the ice walls: the attack is started on entry (the chooser may
/// name the pattern in the queen's override) and the state moves on once the model's animation has finished it.
/// </summary>
[ContentType("BossSimpleAttack")]
public sealed class BossSimpleAttack : BaseStateBehavior<BossCastle>
{
    public BossCastle.AttackType attackType = BossCastle.AttackType.None;

    public bool isRunning { get; private set; } = true;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not BossCastle boss || !boss.isAlive)
        {
            animator.SetTrigger(StringHelper.next);
            return;
        }
        isRunning = true;
        boss.setState(EnemyState.Attack);
        boss.simpleAttack(attackType);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (isRunning && parent is BossCastle boss && (boss.isAttacking || (boss.movement?.isStunned ?? false) || !boss.isAlive))
        {
            return;
        }
        isRunning = false;
        animator.SetTrigger(StringHelper.next);
    }
}
