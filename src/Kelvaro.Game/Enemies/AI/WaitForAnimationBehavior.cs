/*
 * Holds an enemy's AI state machine in one state while its separate visual animator plays an
 * animation. Entry clears both flags, sets the enemy state, optionally turns the enemy to the hero
 * and fires the trigger. Each update then tests the visual animator's current state name with
 * isPlaying and isIgnored, which a subclass can override. Once isDone is set it stays set until
 * the state is entered again.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>
/// Plays a visual animation and waits until the visual animator has been in <see cref="animationState"/> and left it
/// (or is found in <see cref="animationIgnoreState"/>), then "next" every frame.
/// </summary>
[ContentType("WaitForAnimationBehavior")]
public class WaitForAnimationBehavior : BaseStateBehavior<EnemyBase>
{
    public EnemyState enemyState = EnemyState.Wander;

    public string animationTrigger = "";

    public string animationState = "";

    public string animationIgnoreState = "";

    public bool facePlayer;

    public bool animPlaying { get; private set; }

    public bool isDone { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        animPlaying = false;
        isDone = false;
        if (parent is not EnemyBase enemy)
        {
            // Both flags stay false, so while there is no parent the update never moves the AI on.
            return;
        }
        enemy.setState(enemyState);
        if (facePlayer && AIMath.hero is Player hero)
        {
            enemy.animator?.setDirection(hero.transform.Position - enemy.transform.Position, false);
        }
        if (!string.IsNullOrEmpty(animationTrigger) && enemy.animator?.animator is Animator visual)
        {
            visual.SetTrigger(animationTrigger);
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!isDone && parent?.animator?.animator is Animator visual)
        {
            string current = visual.CurrentStateName;
            if (isPlaying(current))
            {
                animPlaying = true;
                return;
            }
            // A trigger need not change the state at once, so an unrelated state seen before the
            // awaited one means keep waiting. With "Attack" awaited, the names Idle, Attack, Idle
            // give wait, animPlaying, done.
            if (!animPlaying && !isIgnored(current))
            {
                return;
            }
            animPlaying = false;
            isDone = true;
        }
        if (isDone)
        {
            AIMath.next(animator);
        }
    }

    protected virtual bool isPlaying(string state) => string.Equals(state, animationState, System.StringComparison.Ordinal);

    protected virtual bool isIgnored(string state) => string.Equals(state, animationIgnoreState, System.StringComparison.Ordinal);
}
