/*
 * Makes the enemy run from the hero, steering it afresh on each update. Entry raises the
 * acceleration of the movement's agent and exit puts the remembered value back, so the two must
 * stay paired.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>Runs straight away from the hero with a raised agent acceleration, restored on exit. Never fires.</summary>
[ContentType("LongFleeBehavior")]
public sealed class LongFleeBehavior : BaseStateBehavior<EnemyBase>
{
    public float navMeshAcceleration = 15f;

    private NavMeshAgent? _agent;

    public float originalNavMeshAcceleration { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        // The agent and its acceleration are read once, on the first entry that finds an agent.
        // Reading them again on a later entry could take an already raised value for the normal
        // one.
        if (_agent is null && parent?.movement?.agent is NavMeshAgent agent)
        {
            _agent = agent;
            originalNavMeshAcceleration = agent.Acceleration;
        }
        if (_agent is not null)
        {
            _agent.Acceleration = navMeshAcceleration;
        }
        parent?.setState(EnemyState.Flee);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (parent is EnemyBase enemy && AIMath.hero is Player hero)
        {
            // Hero to enemy is the way out, so the difference is taken in that order.
            enemy.movement?.moveDirection(AIMath.normalizedOrZero(enemy.transform.Position - hero.transform.Position));
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_agent is not null)
        {
            _agent.Acceleration = originalNavMeshAcceleration;
        }
    }
}
