using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>Waits <see cref="duration"/> seconds (optionally standing still and playing a visual trigger), then "next" every frame.</summary>
[ContentType("WaitBehavior")]
public sealed class WaitBehavior : BaseStateBehavior<EnemyBase>
{
    public float duration;

    public bool holdPosition;

    /// <summary>A trigger set by name on the enemy's visual animator; empty for none.</summary>
    public string animationTrigger = "";

    public float waitTimer { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (holdPosition)
        {
            parent?.movement?.stop();
        }
        if (!string.IsNullOrEmpty(animationTrigger) && parent?.animator?.animator is Animator visual)
        {
            visual.SetTrigger(animationTrigger);
        }
        waitTimer = duration;
        if (duration <= 0f)
        {
            AIMath.next(animator);
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (waitTimer > 0f)
        {
            waitTimer -= animator.World.Time.DeltaTime;
            if (waitTimer > 0f)
            {
                return;
            }
        }
        AIMath.next(animator);
    }
}
