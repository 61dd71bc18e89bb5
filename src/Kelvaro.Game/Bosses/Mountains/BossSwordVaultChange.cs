using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>
/// The boss works the arena's sword vaults: it locks them, raises its controller flag (what hangs on it reacts),
/// turns them round when asked, then opens them for a window in which the hero may pass, at most
/// <see cref="maxPlayerJump"/> times; once he is through, the vaults lock again while the flag falls.
/// </summary>
[ContentType("BossSwordVaultChange")]
public sealed class BossSwordVaultChange : BossMountainsAttackBase
{
    /// <summary>The vaults turn round.</summary>
    public bool invertVault;

    /// <summary>Passes that end the window at once; 0 or less for none.</summary>
    public int maxPlayerJump;

    /// <summary>Seconds the window stays open.</summary>
    public float duration;

    public float cooldown;

    /// <summary>The whole change runs (longer than <see cref="BossBehavior{T}.isRunning"/>, which falls when the window opens).</summary>
    public bool isAttacking { get; private set; }

    public float timer { get; private set; }
    public bool isJumping { get; private set; }
    public int jumpCount { get; private set; }

    public override void reset()
    {
        base.reset();
        isJumping = false;
        jumpCount = 0;
        isAttacking = false;
        timer = 0f;
    }

    public override void attack(BossMountains boss, string guid)
    {
        if (isRunning || isAttacking)
        {
            return;
        }
        isAttacking = true;
        isJumping = false;
        jumpCount = 0;
        timer = duration;
        isRunning = true;
        run(boss, routine(boss), guid, RoutineSegment.Update);
    }

    private IEnumerator routine(BossMountains boss)
    {
        if (attackDelay > 0f)
        {
            yield return Wait.Seconds(attackDelay);
        }
        yield return Wait.Seconds(0.3);
        while (Player.lockGameplay)
        {
            yield return null;
        }
        boss.setLocked(true);
        if (boss.swordVaultController is { isDone: false } flag)
        {
            flag.set(true);
            yield return Wait.Seconds(0.5);
        }
        if (invertVault)
        {
            boss.invertSwordVault(1.2f);
            yield return Wait.Seconds(1.2);
        }
        boss.setLocked(false);
        isRunning = false;
        while (timer > 0f)
        {
            timer -= boss.World.Time.DeltaTime;
            if (!((TimeManager.Instance?.count ?? 0) > 0) && Player.lockGameplay != isJumping)
            {
                isJumping = Player.lockGameplay;
                if (isJumping)
                {
                    jumpCount++;
                }
            }
            if (maxPlayerJump > 0 && jumpCount >= maxPlayerJump)
            {
                break;
            }
            yield return null;
        }
        while (Player.lockGameplay)
        {
            yield return null;
        }
        boss.setLocked(true);
        if (boss.swordVaultController is { isDone: true } raised)
        {
            raised.set(false);
            yield return Wait.Seconds(0.5);
        }
        boss.setLocked(false);
        if (cooldown > 0f)
        {
            yield return Wait.Seconds(cooldown);
        }
        isAttacking = false;
    }
}
