using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>Waits until the hero is within <see cref="radius"/> (or, without <see cref="nextIfNear"/>, at least that far), then "next".</summary>
[ContentType("ProximityTestBehavior")]
public sealed class ProximityTestBehavior : BaseStateBehavior<EnemyBase>
{
    public float radius;

    public bool nextIfNear;

    public bool runOnce { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (passed())
        {
            runOnce = false;
            AIMath.next(animator);
        }
        else
        {
            runOnce = true;
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (runOnce && passed())
        {
            runOnce = false;
            AIMath.next(animator);
        }
    }

    /// <summary>The distance test, on squared lengths; exactly <see cref="radius"/> passes either way.</summary>
    public bool passed()
    {
        if (parent is not EnemyBase enemy || AIMath.hero is not Player hero)
        {
            return false;
        }
        float d2 = (hero.transform.Position - enemy.transform.Position).LengthSquared();
        float r2 = radius * radius;
        return nextIfNear ? d2 <= r2 : d2 >= r2;
    }
}
