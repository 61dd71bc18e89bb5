using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Game.Core;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Enemies.AI;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>
/// What the queen's routine-driven attack states share: on entry the attack's routine starts (or, with the queen
/// dead, the graph moves on at once); leaving the state by any transition kills it.
/// </summary>
public abstract class BossAttackState : BaseStateBehavior<BossCastle>
{
    public RoutineHandle handle { get; private set; }

    public bool isRunning { get; protected set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        isRunning = true;
        if (parent is not BossCastle boss || !boss.isAlive)
        {
            animator.SetTrigger(StringHelper.next);
            return;
        }
        handle = boss.World.Routines.Start(run(boss, animator), RoutineSegment.LateUpdate, BossCastle.attacksTag);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        isRunning = false;
        if (parent is BossCastle boss && handle.IsValid)
        {
            boss.World.Routines.Kill(handle);
        }
        handle = default;
    }

    protected abstract IEnumerator run(BossCastle boss, Animator graph);

    /// <summary>The attack is over: the graph goes back to its idle state.</summary>
    protected IEnumerator done(Animator graph)
    {
        isRunning = false;
        graph.SetTrigger(StringHelper.next);
        yield break;
    }

    /// <summary>Layer 0 of the queen's model animator is in the named state.</summary>
    protected static bool inModelState(BossCastle boss, string state)
        => boss.bossAnimator?.animator is { } model && model.CurrentStateName == state;

    protected static void modelTrigger(BossCastle boss, int trigger)
    {
        if (boss.bossAnimator?.animator is { IsInitialized: true } model)
        {
            model.SetTrigger(trigger);
        }
    }

    /// <summary>Turns the queen's model smoothly towards a point.</summary>
    protected static void face(BossCastle boss, Vector3 point)
    {
        Vector3 d = point - boss.transform.Position;
        d.Y = 0f;
        boss.bossAnimator?.setDirection(AIMath.normalizedOrZero(d), false);
    }

    protected static Vector3 heroPosition(BossCastle boss) => PlayerSpawner.Instance?.player?.transform.Position ?? boss.transform.Position;

    /// <summary>Until the queen may start a move: free, and out of the pause after her last attack (a move asked for sooner is refused).</summary>
    protected static IEnumerator waitUntilCanAttack(BossCastle boss)
    {
        while (!boss.canAttack || boss.isAttackCooldown)
        {
            yield return null;
        }
    }

    /// <summary>
    /// The run itself and its end: the sound, the run along the aimed line, the wait while it lasts, a step back to
    /// the flee state, the model's stop played out, and the pause after the attack.
    /// </summary>
    protected static IEnumerator runAndRecover(BossCastle boss, string stopAnim, float waitDuration)
    {
        boss.attack();
        while (boss.isAttacking)
        {
            yield return null;
        }
        boss.setState(EnemyState.Flee);
        yield return null;
        yield return waitWhileIn(boss, stopAnim);
        if (waitDuration > 0f)
        {
            yield return Wait.Seconds(waitDuration);
        }
    }

    protected static IEnumerator waitWhileIn(BossCastle boss, string state)
    {
        while (inModelState(boss, state))
        {
            yield return null;
        }
    }
}
