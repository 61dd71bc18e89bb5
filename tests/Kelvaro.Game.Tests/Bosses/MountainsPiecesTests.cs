/*
 * Each test takes a loaded level and its boss from `MountainsBossTests.arena()` and disposes the
 * level when its `using` block ends. The pieces are driven by hand: a test calls `attack`,
 * `processAttack`, `activate` or `triggerEnter` itself, then steps the host and reads the piece's
 * flags, counting 60 steps as one second. Waits go through `RunUntil` with a frame limit, so a
 * piece that gets stuck fails the test instead of hanging it. `Player.lockGameplay` is static and
 * outlives a single call, so the tests that raise it also lower it again.
 */
using System.Numerics;
using Kelvaro.Game.Bosses;
using Kelvaro.Game.Bosses.Mountains;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>The pieces around the mountain boss on its real arena: its volleys, the vault change, the exit lift and the barrier of the approach.</summary>
public sealed class MountainsPiecesTests
{
    /// <summary>
    /// Shots of one part share angle 0; `between` is in seconds, so `line(4, 0.3f)` has three gaps
    /// and spreads its shots over 0.9 s, about 54 frames.
    /// </summary>
    private static BossProjectilAttackPart line(int count, float between) => new() { projectilCount = count, angle = 0f, timeBetweenProjectils = between };

    [Fact]
    public void An_instant_volley_ends_only_when_its_longest_part_is_done_and_then_stops_the_head()
    {
        (HeroLevel level, BossMountains boss) = MountainsBossTests.arena();
        using (level)
        {
            // One quick part and one of four shots 0.3 s apart: the quick one ends long before the other.
            var volley = new BossProjectilAttack { instant = true, targetPlayer = true, cooldown = 0.2f, attackList = [line(1, 0f), line(4, 0.3f)] };
            volley.attack(boss, boss.guid);
            level.host.Step(2);
            // With `instant` set, this single release starts both parts at once, hence two running
            // parts straight after it.
            volley.processAttack(boss.headAnimator!.Transform);
            Assert.Equal(2, volley.runningParts);
            // Thirty frames are enough for the single shot to end but fall short of the other
            // part's 54 or so, which leaves exactly one running.
            level.host.Step(30);
            Assert.Equal(1, volley.runningParts);
            Assert.True(volley.isRunning, "the first part to end cleared the volley while the other was still firing");
            Assert.True(level.host.RunUntil(() => !volley.isRunning, 90), "the volley never ended");
            Assert.Equal(0, volley.runningParts);
            Assert.False(boss.shouldUpdateHeadRotation);
        }
    }

    [Fact]
    public void Parts_fire_one_release_each_in_turn_and_a_second_release_of_the_same_part_fires_nothing_more()
    {
        (HeroLevel level, BossMountains boss) = MountainsBossTests.arena();
        using (level)
        {
            // Without `instant` the parts go one after another, and each waits for a release of
            // its own.
            var volley = new BossProjectilAttack { targetPlayer = true, cooldown = 0.3f, attackList = [line(1, 0f), line(1, 0f), line(1, 0f)] };
            volley.attack(boss, boss.guid);
            level.host.Step(2);
            Kelvaro.Engine.Scenes.Transform muzzle = boss.headAnimator!.Transform;
            for (int part = 0; part < 3; part++)
            {
                // A release counts only for the part being asked for, so the loop waits until
                // `index` has reached this part and the volley is attacking.
                Assert.True(level.host.RunUntil(() => volley.index == part && volley.isAttacking, 60), $"part {part} was never asked for");
                Assert.Equal(part + 1, volley.shootAnimations);
                volley.processAttack(muzzle);
                // The repeated release stands for a doubled animation event: `runningParts` must
                // stay at 1, and the part's turn must not pass to the next one.
                volley.processAttack(muzzle);
                Assert.Equal(1, volley.runningParts);
                Assert.True(level.host.RunUntil(() => volley.runningParts == 0, 60));
            }
            // No frame is stepped after the last part ends, so `isRunning` must already be down by
            // the time `runningParts` reads zero.
            Assert.False(volley.isRunning);
            Assert.Equal(3, volley.shootAnimations);
        }
    }

    /// <summary>
    /// A pass raises `jumpCount`, and the window closes early only when `maxPlayerJump` allows for
    /// it. With 1, the pass at frame 60 ends the window near frame 70; with 0, the same pass is
    /// counted but the window still runs its full 6 s, 360 frames.
    /// </summary>
    [Theory]
    // maxPlayerJump, seconds until the hero enters a vault (none: -1), the window's frames at most
    [InlineData(1, 1f, 70)]
    [InlineData(0, 1f, 6 * 60)]
    [InlineData(0, -1f, 6 * 60)]
    public void A_vault_change_locks_turns_and_opens_the_vaults_for_its_window_which_a_pass_may_end(int maxJump, float passAfter, int windowFrames)
    {
        (HeroLevel level, BossMountains boss) = MountainsBossTests.arena();
        using (level)
        {
            var change = new BossSwordVaultChange { invertVault = true, maxPlayerJump = maxJump, duration = 6f, cooldown = 0.5f };
            Assert.True(boss.isSwordVaultRight);
            // The change goes through three stages: the vaults lock while they turn, `isRunning`
            // falls when they open, and `isAttacking` stays up until the window and its ending are
            // over.
            change.attack(boss, boss.guid);
            Assert.True(level.host.RunUntil(() => boss.swordVaultList[0]!.isLocked, 60), "the vaults were never locked");
            Assert.True(boss.swordVaultController!.isDone);
            Assert.True(level.host.RunUntil(() => !change.isRunning, 3 * 60), "the window never opened");
            // `invertVault` flips the side from right to left, which the vault rotation shows as
            // -90 degrees.
            Assert.False(boss.isSwordVaultRight);
            Assert.Equal(-90f, boss.swordVaultRotation);
            Assert.All(boss.swordVaultList, v => Assert.False(v!.isLocked));
            Assert.True(change.isAttacking);

            // Frames are counted from the moment the vaults open, and the 8 s cap lies beyond the
            // longest window of 6 s, so a flag that never falls ends the loop and fails below.
            int frames = 0;
            while (boss.swordVaultController.isDone && frames < 8 * 60)
            {
                // A pass through a vault holds the gameplay lock for a while.
                Player.lockGameplay = passAfter >= 0f && frames >= passAfter * 60 && frames < (passAfter * 60) + 20;
                level.host.Step(1);
                frames++;
            }
            // The loop can end while the pass still holds the lock: a window closed near frame 70
            // falls inside the lock's frames 60 to 79.
            Player.lockGameplay = false;
            Assert.False(boss.swordVaultController.isDone, "the controller flag never fell");
            // The tolerance is 40 frames either way: 30 to 110 for the early end, 320 to 400 for
            // the full window.
            Assert.InRange(frames, windowFrames - 40, windowFrames + 40);
            // The lock is held for 20 frames yet counts as one pass, not one per frame.
            Assert.Equal(passAfter >= 0f ? 1 : 0, change.jumpCount);
            Assert.True(level.host.RunUntil(() => !change.isAttacking, 90), "the change never ended");
            Assert.All(boss.swordVaultList, v => Assert.False(v!.isLocked));
        }
    }

    [Fact]
    public void The_lift_carries_only_once_raised_and_unlocked_half_a_turn_round_and_twenty_up_then_ends_the_level()
    {
        (HeroLevel level, BossMountains boss) = MountainsBossTests.arena();
        using (level)
        {
            BossMountainsLift lift = boss.endGameLift!;
            // With no extra loops the ride is the bare half turn, which `lastTotalAngle` confirms
            // as 180 degrees.
            lift.loopCount = 0;
            Vector3 start = lift.transform.Position + new Vector3(-2f, 0f, 0f);
            level.teleport(start, 90f);
            lift.triggerEnter(null, level.hero.SceneObject);
            Assert.False(lift.isAnimating, "a lowered lift carried the hero");

            lift.activate();
            // One second in, the lift is still rising and must refuse the hero; the 70 further
            // frames bring it to the top, where `isActive` is set and the model rests at its local
            // origin.
            level.host.Step(60);
            lift.triggerEnter(null, level.hero.SceneObject);
            Assert.False(lift.isAnimating, "a rising lift carried the hero");
            level.host.Step(70);
            Assert.True(lift.isActive);
            Assert.Equal(Vector3.Zero, lift.model!.Transform.LocalPosition);

            Player.lockGameplay = true;
            lift.triggerEnter(null, level.hero.SceneObject);
            Assert.False(lift.isAnimating, "a hero under a gameplay lock was carried");
            Player.lockGameplay = false;

            lift.triggerEnter(null, level.hero.SceneObject);
            Assert.True(lift.isAnimating);
            Assert.Equal(180f, lift.lastTotalAngle, 2);
            Assert.True(level.host.RunUntil(() => GameplayUI.Instance?.levelCompleteWindow?.isOpen ?? false, 60 * 8), "the ride never ended the level");
            Vector3 end = level.hero.transform.Position;
            // Half a turn about the lift's axis is a point reflection in the ground plane: a start
            // 2 units towards -x ends 2 units towards +x. Height is left out here and checked
            // separately.
            Vector3 mirrored = (2f * lift.transform.Position) - start;
            Assert.True(Vector3.Distance(end with { Y = 0f }, mirrored with { Y = 0f }) < 0.1f, $"the ride ended at {end}, not across the column at {mirrored}");
            Assert.Equal(start.Y + 20f, end.Y, 1);
            Assert.True(DataManager.data!.levelComplete);
        }
    }

    [Fact]
    public void The_barrier_takes_only_the_sword_once_and_stays_cut_after_a_reset_and_a_reload_of_the_level()
    {
        (HeroLevel level, BossMountains _) = MountainsBossTests.arena();
        using (level)
        {
            BossLevelBarrier barrier = level.world.FindObjectOfType<BossLevelBarrier>()!;
            Assert.True(barrier.isAlive);
            barrier.triggerEnter(null, level.hero.SceneObject);
            Assert.True(barrier.isAlive, "the hero's body cut the barrier");

            // The sword clears `isAlive` at once, but `isDone` waits for `finish`, which the cut's
            // animation brings about later.
            barrier.triggerEnter(null, level.sword.SceneObject);
            Assert.False(barrier.isAlive);
            Assert.False(barrier.isDone);
            // Cut but not finished: a reset makes it whole, and the late end of the cut records nothing.
            barrier.reset();
            Assert.True(barrier.isAlive);
            barrier.finish();
            Assert.False(barrier.isDone);
            Assert.DoesNotContain(barrier.id, DataManager.data!.puzzlesDone);

            // This time the cut is left to run its course, so `isDone` is set and the barrier's id
            // enters the save's `puzzlesDone`.
            barrier.triggerEnter(null, level.sword.SceneObject);
            Assert.True(level.host.RunUntil(() => barrier.isDone, 120), "the cut's animation never finished it");
            Assert.Contains(barrier.id, DataManager.data.puzzlesDone);
            SetStateCheck(level, expectBlockActive: false);
            // Once the barrier is done, a reset no longer makes it whole, unlike the reset in the
            // middle of the cut above.
            barrier.reset();
            Assert.True(barrier.isDone);
            Assert.False(barrier.isAlive);
            // A second sword entry after the cut plays no second cut.
            level.host.Step(5);
            // The flag has to be down before the second entry, or the check after it could not
            // tell a new cut from the old one.
            Assert.False(barrier.animator!.GetBool("hit"));
            barrier.triggerEnter(null, level.sword.SceneObject);
            Assert.False(barrier.animator.GetBool("hit"), "a second entry cut the barrier again");

            MainManager.Instance!.openScene(SceneName.A2_L4_Boss);
            // The old barrier can still be found while the scene changes, so the wait also asks
            // for a different instance, a spawned player and a finished fade.
            Assert.True(level.host.RunUntil(() => PlayerSpawner.Instance?.player is not null && !MainManager.Instance.isLoadingAndFading
                && level.world.FindObjectOfType<BossLevelBarrier>() is { } b && b != barrier, 1200), "the level never came back");
            level.host.Step(5);
            BossLevelBarrier again = level.world.FindObjectOfType<BossLevelBarrier>()!;
            Assert.True(again.isDone, "the reloaded level's barrier was whole again");
            SetStateCheck(level, expectBlockActive: false);
        }
    }

    /// <summary>
    /// Steps two frames so the puzzle logic can react to the barrier, then checks the first object
    /// it deactivates. `Single` throws unless exactly one puzzle watches an object of that name.
    /// </summary>
    private static void SetStateCheck(HeroLevel level, bool expectBlockActive)
    {
        level.host.Step(2);
        SetStatePuzzle logic = level.world.FindObjectsOfType<SetStatePuzzle>().Single(p => p.puzzleObject?.Name == "BossLevelBarrier");
        Assert.Equal(expectBlockActive, logic.objectsToDeactivate[0]!.ActiveSelf);
    }
}
