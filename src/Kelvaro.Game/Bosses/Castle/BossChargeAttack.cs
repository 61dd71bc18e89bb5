/*
 * Runs the charge as a routine on two animators: modelTrigger starts the clips on the queen's
 * model, while `graph` is touched only at the end, through done. Each pass waits for her to be
 * ready, turns her to the hero, winds up, then leaves the run and the pause to runAndRecover.
 */
using System.Collections;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Enemies;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>One or more charges at the hero: each aimed while the model winds up, run, braked, then a pause.</summary>
[ContentType("BossChargeAttack")]
public sealed class BossChargeAttack : BossAttackState
{
    public const string antecipationAnim = "ChargeAntecipation";
    public const string stopAnim = "Stop";
    public const string idleAnim = "Idle";

    public int chargeCount = 1;

    public float waitDuration;

    protected override IEnumerator run(BossCastle boss, Animator graph)
    {
        // With a count of zero or less no charge is made and the routine goes straight to done.
        for (int i = 0; i < chargeCount; i++)
        {
            yield return waitUntilCanAttack(boss);
            AudioManager.Instance?.playCastleBossChargeAttackCharging(boss.transform);
            boss.chargeAttack();
            boss.setState(EnemyState.Attack);
            face(boss, heroPosition(boss));
            modelTrigger(boss, StringHelper.attack);
            // Gives the model time to enter the wind-up after the trigger; checked at once, the
            // wait below could find the previous animation still playing and end early.
            yield return Wait.Seconds(0.2);
            yield return waitWhileIn(boss, antecipationAnim);
            AudioManager.Instance?.playCastleBossChargeAttack(boss.transform);
            yield return runAndRecover(boss, stopAnim, waitDuration);
        }
        yield return done(graph);
    }
}
