using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>Springs a hidden mimic out of hiding as the state is entered, then "next" (also for a dead one).</summary>
[ContentType("AmbushBehavior")]
public sealed class AmbushBehavior : BaseStateBehavior<EnemyMimic>
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is EnemyMimic mimic && mimic.isAlive)
        {
            mimic.ambush();
        }
        AIMath.next(animator);
    }
}
