/*
 * Each pass shows the marker, crouches, leaps and then waits for the queen to stop attacking
 * before the next pass or the final done.
 */
using System.Collections;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Enemies;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>One or more jumps onto the hero: a marker follows the hero while the model crouches, then the leap and the stomp.</summary>
[ContentType("BossJumpAttack")]
public sealed class BossJumpAttack : BossAttackState
{
    public const string antecipationAnim = "JumpAntecipation";

    public int jumpCount = 1;

    public float waitDuration;

    protected override IEnumerator run(BossCastle boss, Animator graph)
    {
        for (int i = 0; i < jumpCount; i++)
        {
            yield return waitUntilCanAttack(boss);
            boss.spawnJumpAntecipation();
            boss.jumpAttack(false);
            boss.setState(EnemyState.Attack);
            face(boss, heroPosition(boss));
            modelTrigger(boss, StringHelper.attack02);
            yield return Wait.Seconds(0.2);
            yield return waitWhileIn(boss, antecipationAnim);
            boss.clearJumpAntecipation();
            // The hero's position is read again here, so she leaps to where the hero is when the
            // crouch ends, not to the spot she faced when it began.
            boss.jumpTo(heroPosition(boss));
            // Checks once a frame, so the pass cannot go on until isAttacking turns false.
            while (boss.isAttacking)
            {
                yield return null;
            }
            // The pause follows the last jump too: two jumps with a duration of 1.5 pause for 3
            // seconds in total before done.
            if (waitDuration > 0f)
            {
                yield return Wait.Seconds(waitDuration);
            }
        }
        yield return done(graph);
    }
}
