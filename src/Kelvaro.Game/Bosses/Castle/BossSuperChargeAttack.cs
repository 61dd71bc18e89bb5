using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Enemies;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>
/// After the charged sword's hit: the queen leaps to the arena's middle, breaks every ice wall, glows while the
/// pillars show their warning, and runs at the hero; a pillar in her way takes the blow and she takes her pillar hit.
/// </summary>
[ContentType("BossSuperChargeAttack")]
public sealed class BossSuperChargeAttack : BossAttackState
{
    public const string antecipationAnim = "SuperChargeAntecipation";
    public const string jumpAntecipationAnim = "SuperChargeJumpAntecipation";
    public const string stopAnim = "Stop";
    public const string idleAnim = "Idle";

    public int chargeCount = 1;

    public float waitDuration;

    public Vector3 arenaCenter;

    protected override IEnumerator run(BossCastle boss, Animator graph)
    {
        for (int i = 0; i < chargeCount; i++)
        {
            yield return waitUntilCanAttack(boss);
            boss.jumpAttack(true);
            boss.setState(EnemyState.Attack);
            face(boss, arenaCenter);
            modelTrigger(boss, StringHelper.attack05);
            yield return Wait.Seconds(0.2);
            yield return waitWhileIn(boss, jumpAntecipationAnim);
            boss.superChargeCamera.SetActiveCustom(true);
            boss.jumpTo(arenaCenter);
            yield return waitUntilCanAttack(boss);
            BossIceWall.killAll();
            boss.playUltraChargeLoop();
            boss.superChargeAttack();
            boss.setState(EnemyState.Attack);
            face(boss, heroPosition(boss));
            modelTrigger(boss, StringHelper.next);
            yield return Wait.Seconds(0.2);
            yield return waitWhileIn(boss, antecipationAnim);
            boss.stopUltraChargeLoop();
            AudioManager.Instance?.playCastleBossUltraChargeAttack(boss.transform);
            yield return runAndRecover(boss, stopAnim, waitDuration);
        }
        boss.superChargeCamera.SetActiveCustom(false);
        yield return done(graph);
    }
}
