using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>
/// Starts an attack towards the hero and holds the state while the enemy attacks, is stunned or is dead; with a
/// positive <see cref="timeout"/> it moves on after that many seconds whatever the enemy does. Then "next".
/// </summary>
[ContentType("AttackBehavior")]
public sealed class AttackBehavior : BaseStateBehavior<EnemyBase>
{
    public float timeout;

    public bool isRunning { get; private set; } = true;

    public float timer { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not EnemyBase enemy || !enemy.isAlive)
        {
            AIMath.next(animator);
            return;
        }
        isRunning = true;
        enemy.setState(EnemyState.Attack);
        Vector3 direction = AIMath.hero is Player hero ? AIMath.flatDirection(enemy.transform.Position, hero.transform.Position) : Vector3.Zero;
        enemy.attack(direction);
        timer = timeout;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (isRunning && parent is EnemyBase enemy)
        {
            bool busy = enemy.isAttacking || (enemy.movement?.isStunned ?? false) || !enemy.isAlive;
            if (busy && timer > 0f)
            {
                timer -= enemy.World.Time.DeltaTime;
                if (timer > 0f)
                {
                    return;
                }
            }
            else if (busy && timeout <= 0f)
            {
                return;
            }
            isRunning = false;
        }
        AIMath.next(animator);
    }
}
