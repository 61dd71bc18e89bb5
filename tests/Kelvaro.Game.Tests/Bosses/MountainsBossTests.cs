/*
 * Plays the level A2_L4_Boss frame by frame, at 60 frames a second, and checks the mountain boss
 * from the trigger to the lift. A test takes the level and the hidden boss from arena(), calls
 * wake to get through the rising show, and then lands hits with hit, each after afterPause because
 * the boss refuses damage while hitTimer runs. The helper beat repeats that pair until the boss is
 * dead. Waits are given as a condition with a limit in frames, so a fight that gets stuck fails
 * with a message. Player.invulnerable is static and is set anew by arena().
 */
using System.Numerics;
using Kelvaro.Game.Bosses.Mountains;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Popups;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>The mountain boss in its arena as it ships: woken at the entrance, hurt only through its weak part, its phases, its death and the lift out.</summary>
public sealed class MountainsBossTests
{
    /// <summary>Where the hero stands in sector 1, inside the entrance, past the fight's trigger.</summary>
    internal static readonly Vector3 sector1Stand = new(0f, 0f, 9f);

    /// <summary>
    /// Unlike wake, this leaves the boss hidden and runs no frames itself. The caller owns the
    /// level and must dispose it.
    /// </summary>
    internal static (HeroLevel Level, BossMountains Boss) arena()
    {
        var level = new HeroLevel("A2_L4_Boss");
        Player.invulnerable = true;
        BossMountains boss = level.world.FindObjectOfType<BossMountains>()!;
        return (level, boss);
    }

    /// <summary>Walks in past the trigger and waits for the rising show to end.</summary>
    internal static void wake(HeroLevel level, BossMountains boss)
    {
        // The hero is put at z 4 first and then at z 9, so that it enters the fight from the
        // entrance side. The boss stops being hidden soon after, but is active only when the
        // rising show is over, hence the two waits below. A pause of about 1.2 seconds still runs
        // when this returns.
        level.teleport(new Vector3(0f, 0f, 4f), 0f);
        level.teleport(sector1Stand, 0f);
        Assert.True(level.host.RunUntil(() => !boss.isHidden, 30), "the fight's trigger never woke the boss");
        Assert.True(level.host.RunUntil(() => boss.isActive, 60 * 8), $"the rising show never ended ({boss.headAnimator!.CurrentStateName})");
    }

    /// <summary>
    /// Strikes the boss itself and so goes round its guard and weak parts. It returns false while
    /// the hit pause runs; call afterPause first when the hit must land.
    /// </summary>
    internal static bool hit(BossMountains boss, int damage = 100)
        => boss.takeDamage(null, typeof(Sword), boss.transform.Position, Vector3.UnitZ, damage, DamageEffect.Sword, out _);

    /// <summary>Lets the hit pause run out.</summary>
    internal static void afterPause(HeroLevel level, BossMountains boss)
        => Assert.True(level.host.RunUntil(() => boss.hitTimer <= 0f, 60 * 4), "the hit pause never ended");

    [Fact]
    public void Hidden_it_takes_the_arena_trigger_to_rise_and_the_first_sequence_is_the_starting_one_after_its_wait()
    {
        (HeroLevel level, BossMountains boss) = arena();
        using (level)
        {
            Assert.True(boss.isDone, "a hidden boss answers done");
            Assert.False(boss.isActive);
            // A second without the hero at the trigger shows that the boss does not start by
            // itself.
            level.host.Step(60);
            Assert.False(boss.isAttacking);

            level.teleport(new Vector3(0f, 0f, 4f), 0f);
            level.teleport(sector1Stand, 0f);
            Assert.True(level.host.RunUntil(() => !boss.isHidden, 30));
            Assert.False(boss.isDone);
            Assert.True(Kelvaro.Game.Dialogue.Conversation.DialogManager.isOneLinerPlaying, "the boss's line did not start");
            Assert.True(level.host.RunUntil(() => boss.isActive, 60 * 8));
            // The first wait uses the same timer as the pause after a hit. Its 1.2 seconds are 72
            // frames, which fits into the 90 allowed for the first attack.
            Assert.Equal(1.2f, boss.hitTimer, 1);
            Assert.False(boss.isAttacking);
            Assert.True(level.host.RunUntil(() => boss.isAttacking, 90));
            int starting = boss.attackSequenceStarting.Length;
            Assert.Equal(boss.attackSequenceStarting, boss.sequence.Take(starting));
            // The sequence that runs is the starting one with a closing joined to its end. Phase 1
            // has two closings, and the test accepts either because it does not control which is
            // picked.
            AttackItem[] closing = [.. boss.sequence.Skip(starting)];
            Assert.True(closing.SequenceEqual(boss.attackSequenceEnding01_F1) || closing.SequenceEqual(boss.attackSequenceEnding02_F1), "the starting sequence was not closed by a phase-1 closing");
        }
    }

    [Fact]
    public void Guard_parts_turn_the_sword_away_and_the_weak_part_passes_its_hit_until_the_pause()
    {
        (HeroLevel level, BossMountains boss) = arena();
        using (level)
        {
            wake(level, boss);
            // The starting sequence shows the weak part near the hero: sector 2 for a hero in sector 1 with the vaults turned right.
            Assert.True(level.host.RunUntil(() => boss.vulnerableBodyPart is { } p && p.SceneObject.ActiveInHierarchy, 60 * 15), "the weak part never surfaced");
            // The body list is indexed by sector, so the part for sector 2 must be the very object
            // at entry 2.
            BossMountainsBodyPart weak = boss.vulnerableBodyPart!;
            Assert.Same(weak, boss.bodyList[2]);
            Assert.True(weak.isVulnerable);
            // Entries of the body list can be null, and the property pattern passes over those as
            // well as over the weak part.
            Assert.True(level.host.RunUntil(() => boss.bodyList.ToArray().Any(p => p is { isVulnerable: false } && p.SceneObject.ActiveInHierarchy), 60 * 8), "no guard part surfaced");
            BossMountainsBodyPart guard = boss.bodyList.ToArray().First(p => p is { isVulnerable: false } && p.SceneObject.ActiveInHierarchy)!;

            // A guard part returns false and hands all 100 back through the out value, so nothing
            // reaches the boss.
            Assert.False(guard.takeDamage(null, typeof(Sword), guard.transform.Position, Vector3.UnitZ, 100, DamageEffect.Sword, out int over));
            Assert.Equal(100, over);
            Assert.Equal(BossMountains.fullHealth, boss.health);

            // The weak part passes the hit on: nothing is left over, the boss goes from 700 to 600
            // and the pause is set to 2.6 seconds. No frame runs between the hit and these checks,
            // so the timer has not begun to fall.
            Assert.True(weak.takeDamage(null, typeof(Sword), weak.transform.Position, Vector3.UnitZ, 100, DamageEffect.Sword, out over));
            Assert.Equal(0, over);
            Assert.Equal(600, boss.health);
            Assert.Equal(2.6f, boss.hitTimer, 3);
            // The hit cuts the weak part: it leaves, and once leaving it takes no second cut.
            Assert.Equal(0f, weak.despawnTimer);
            // A part that is leaving also returns false, but with 0 left over where a guard gives
            // back the full damage. A caller can tell the two refusals apart by that value.
            Assert.False(weak.takeDamage(null, typeof(Sword), weak.transform.Position, Vector3.UnitZ, 100, DamageEffect.Sword, out over));
            Assert.Equal(0, over);
            Assert.Equal(600, boss.health);
            Assert.True(level.host.RunUntil(() => !weak.SceneObject.ActiveInHierarchy, 120), "the cut part never went back to the pool");
        }
    }

    [Fact]
    public void Hundred_damage_hits_walk_the_phases_the_mane_the_colliders_and_the_last_phase_keeps_only_the_ending()
    {
        (HeroLevel level, BossMountains boss) = arena();
        using (level)
        {
            wake(level, boss);
            var seen = new List<(int Health, int Phase, int Mane, bool Defence, bool Hitbox)>();
            // Six hits take the boss from 700 to 100 and leave it alive, so that the last phase
            // can be watched.
            for (int h = 1; h <= 6; h++)
            {
                afterPause(level, boss);
                Assert.True(hit(boss));
                Assert.False(hit(boss), "a second hit in the pause was taken");
                // Two frames pass before the mane shields and colliders are read, which gives the
                // boss time to bring them in line with its new health.
                level.host.Step(2);
                seen.Add((boss.health, boss.phase, boss.maneShieldList.Count(m => m!.ActiveSelf), boss.defenceCollider!.ActiveSelf, boss.hitboxCollider!.ActiveSelf));
            }
            // Each row is health, phase, mane shields still shown, defence collider and hitbox
            // collider. A hit takes one shield away; when none is left, at 100, the defence
            // collider goes off and the hitbox comes on in the same step.
            Assert.Equal(
            [
                (600, 1, 5, true, false),
                (500, 1, 4, true, false),
                (400, 2, 3, true, false),
                (300, 2, 2, true, false),
                (200, 3, 1, true, false),
                (100, 4, 0, false, true),
            ], seen);
            // The last phase's pause is short, and only the ending sequence runs.
            Assert.True(level.host.RunUntil(() => boss.isAttacking, 60 * 2));
            // The whole sequence is compared here, not just its beginning, because no closing is
            // added in the last phase.
            Assert.Equal(boss.attackSequenceEnding, boss.sequence);
        }
    }

    /// <summary>
    /// The rule is that health lies above a mark before the hit and on it or below afterwards. From
    /// 500, a hit of 99 leaves 401 and keeps the pick, while 100 leaves 400 and clears it. From
    /// 450, a hit of 300 leaves 150 and passes both marks at once.
    /// </summary>
    [Theory]
    // health before, damage: whether the pick is cleared (a hit reaching 400 or 200 from above)
    [InlineData(700, 100, false)]
    [InlineData(450, 300, true)]
    [InlineData(401, 1, true)]
    [InlineData(500, 99, false)]
    [InlineData(500, 100, true)]
    [InlineData(201, 1, true)]
    [InlineData(300, 99, false)]
    public void A_hit_crossing_a_phase_mark_clears_the_sequence_pick_and_one_that_does_not_keeps_it(int before, int damage, bool cleared)
    {
        (HeroLevel level, BossMountains boss) = arena();
        using (level)
        {
            wake(level, boss);
            // Brings the health down to the wanted start in hits of at most 100: for 450 they are
            // 100, 100 and 50. Some of these hits may cross a mark themselves, so the pick is
            // awaited only after the loop.
            while (boss.health > before)
            {
                afterPause(level, boss);
                Assert.True(hit(boss, Math.Min(100, boss.health - before)));
            }
            afterPause(level, boss);
            // A pick made in this phase.
            Assert.True(level.host.RunUntil(() => boss.attackIndex >= 0 && boss.isAttacking, 60 * 60), "no sequence was picked");
            // The pause must be over before the hit under test, or it would be refused and the
            // pick would stay for the wrong reason.
            afterPause(level, boss);
            int pick = boss.attackIndex;
            Assert.True(hit(boss, damage));
            // A value of -1 means that nothing is picked, as in the starting sequence.
            Assert.Equal(cleared ? -1 : pick, boss.attackIndex);
        }
    }

    [Fact]
    public void Within_a_phase_two_sequences_in_a_row_never_share_a_number()
    {
        (HeroLevel level, BossMountains boss) = arena();
        using (level)
        {
            wake(level, boss);
            var picks = new List<int>();
            // Holds whether the boss was attacking at the previous check, so that a sequence
            // lasting many frames gives one entry.
            bool was = false;
            Assert.True(level.host.RunUntil(() =>
            {
                // A new sequence begins when the boss starts attacking again; the starting one has no pick.
                if (boss.isAttacking && !was && boss.attackIndex >= 0)
                {
                    picks.Add(boss.attackIndex);
                }
                // Updated after the comparison above; set earlier, it would equal the current
                // state and no start would be seen.
                was = boss.isAttacking;
                return picks.Count >= 4;
            }, 60 * 200), $"only {picks.Count} sequences in the time");
            // The boss is never hit here, so all four picks fall in phase 1. Just neighbours are
            // compared: a number may come back after another one has run.
            for (int i = 1; i < picks.Count; i++)
            {
                Assert.NotEqual(picks[i - 1], picks[i]);
            }
        }
    }

    /// <summary>Seven hits, each after the pause before it: the boss dies.</summary>
    internal static void beat(HeroLevel level, BossMountains boss)
    {
        // With a full health of 700 and the default damage of 100 this makes seven hits. After
        // wake, the first pass also waits out the pause that the rising show leaves.
        while (boss.isAlive)
        {
            afterPause(level, boss);
            Assert.True(hit(boss));
        }
    }

    [Fact]
    public void Its_reward_falls_once_a_save_and_a_later_kill_raises_the_lift_straight_after_the_death_show()
    {
        (HeroLevel level, BossMountains boss) = arena();
        using (level)
        {
            // The save is shared by both kills of this test. It remembers the reward through the
            // boss's reset, and that is what makes the second kill differ.
            SaveState save = DataManager.data!;
            int coins = save.coins;
            wake(level, boss);
            beat(level, boss);
            Assert.True(level.host.RunUntil(() => boss.headAnimator!.CurrentStateName == "Death", 30), "the head never played its death");
            level.teleport(boss.dropPivot!.Position with { Y = 0f }, 180f);
            Assert.True(level.host.RunUntil(() => save.hasReceivedReward(boss.id), 60 * 30), "the reward was never recorded");
            Assert.True(save.coins > coins, "the hero standing at the drop gathered none of the reward");
            // After the first kill the lift is awaited only once the reward is recorded, with no
            // exact time, since the gathering comes in between.
            Assert.True(level.host.RunUntil(() => boss.endGameLift!.isActive, 60 * 5), "the lift never rose");

            // The same save, the fight again: no reward, the lift comes after the death show alone.
            boss.reset();
            // The trigger has to be reset along with the boss, so that the hero walking in can
            // wake it a second time.
            level.world.FindObjectOfType<Kelvaro.Game.Level.Triggers.TriggerActivator>()!.reset();
            Assert.False(boss.endGameLift!.isActive);
            // The reset also puts the lift's model back down to its full depth, not just its flag.
            Assert.Equal(-BossMountainsLift.loweredDepth, boss.endGameLift.model!.Transform.LocalPosition.Y);
            level.teleport(new Vector3(0f, 0f, 2f), 0f);
            wake(level, boss);
            beat(level, boss);
            // Counting starts right after the killing hit, as beat runs no frames after it. The
            // time expected is 5.8 + 2 = 7.8 seconds, or 468 frames, and the range allows six
            // frames either way.
            int frames = 0;
            // The limit of 20 seconds ends the loop if the lift never rises; the range check below
            // then fails.
            while (!boss.endGameLift.isActive && frames < 60 * 20)
            {
                level.host.Step(1);
                frames++;
            }
            Assert.Empty(boss.itemList);
            // The lift is raised 5.8 s after the death, and its raise takes 2 s.
            Assert.InRange(frames / 60f, 7.7f, 7.9f);
        }
    }

    [Fact]
    public void A_death_mid_fight_puts_the_boss_back_under_the_snow_whole_and_the_fight_starts_again_clean()
    {
        (HeroLevel level, BossMountains boss) = arena();
        using (level)
        {
            wake(level, boss);
            // Three hits bring the boss to 400, in its second phase and with three mane shields
            // gone. With parts out and an attack running as well, the respawn has plenty of state
            // to put back.
            for (int i = 0; i < 3; i++)
            {
                afterPause(level, boss);
                Assert.True(hit(boss));
            }
            Assert.True(level.host.RunUntil(() => boss.bodyList.ToArray().Any(p => p is not null && p.SceneObject.ActiveInHierarchy), 60 * 10), "no part surfaced");
            Assert.True(level.host.RunUntil(() => boss.isAttacking, 60 * 5));

            Player hero = level.hero;
            Player.invulnerable = false;
            // The hits are 40 frames apart and go on until the hero is dead, so one that is
            // refused is simply tried again.
            while (hero.isAlive)
            {
                hero.takeDamage(null, typeof(BossMountains), hero.transform.Position, Vector3.UnitZ, 100, DamageEffect.None, out _);
                level.host.Step(40);
            }
            Assert.True(level.host.RunUntil(() => level.ui.isGameOverOpen, 400), "no game over");
            var gameOver = (GameOverWindow)level.ui.gameOverWindow!;
            // The key is pressed only after the window's animation has ended, when playing again
            // is available.
            Assert.True(level.host.RunUntil(() => !gameOver.isAnimating, 900), "play again never became available");
            level.press(Kelvaro.Engine.Input.Key.Enter, 3);
            // Two waits are needed: first for the reset to begin, then for it to end. The second
            // alone would be met at once, before anything had been reset.
            Assert.True(level.host.RunUntil(() => level.ui.isResetting, 30), "play again started no respawn");
            Assert.True(level.host.RunUntil(() => !level.ui.isResetting, 400), "the respawn never finished");
            Player.invulnerable = true;

            Assert.Equal(BossMountains.fullHealth, boss.health);
            Assert.True(boss.isHidden);
            Assert.False(boss.isActive);
            Assert.False(boss.isAttacking);
            Assert.Equal(-1, boss.attackIndex);
            // The body places must be empty, not merely hold inactive parts, because a part left
            // there would count as still out in the new fight.
            Assert.DoesNotContain(boss.bodyList.ToArray(), p => p is not null);
            Assert.True(boss.isSwordVaultRight);
            Assert.All(boss.swordVaultList, v => Assert.False(v!.isLocked));
            Assert.False(boss.swordVaultController!.isDone);
            Assert.All(boss.maneShieldList, m => Assert.True(m!.ActiveSelf));
            Assert.All(boss.allAttacks(), a => Assert.False(a.isRunning));
            // A further second shows that the respawn alone does not start the fight; the hero
            // must walk in again.
            level.host.Step(60);
            Assert.False(boss.isActive);

            wake(level, boss);
            Assert.True(level.host.RunUntil(() => boss.isAttacking, 90));
            Assert.Equal(boss.attackSequenceStarting, boss.sequence.Take(boss.attackSequenceStarting.Length));
        }
    }

    [Fact]
    public void A_step_is_taken_only_when_the_boss_can_take_it_now()
    {
        (HeroLevel level, BossMountains boss) = arena();
        using (level)
        {
            // A bare boss of its own beside the arena's: no sequences, no guards, only the weak part to show.
            Engine.Scenes.SceneObject o = level.world.CreateObject("bareBoss", null, boss.SceneObject.Scene);
            BossMountains bare = o.AddComponent<BossMountains>();
            bare.vulnerableBodyPrefab = boss.vulnerableBodyPrefab;
            level.host.Step(1);
            // Ends the waking directly, without the trigger and the rising show, and so starts the
            // first wait.
            bare.finishActivating();
            Assert.False(bare.processAttack(AttackType.Wait, null, 0f, 1f), "a step was taken in the first wait");
            Assert.True(level.host.RunUntil(() => bare.hitTimer <= 0f, 90));

            // No timer runs at this point, so these three refusals come from the step itself: this
            // boss does not take a summon, and the volley and the tail sweep have no attack to
            // run.
            Assert.False(bare.processAttack(AttackType.Summon, null, 0f, 1f), "a summon was taken");
            Assert.False(bare.processAttack(AttackType.Projectil, null, 0f, 1f), "a volley without its attack was taken");
            Assert.False(bare.processAttack(AttackType.Tail, null, 0f, 1f), "a tail sweep with no attack at all was taken");

            // The last argument is the length of the step. A wait stores it in waitTimer, and
            // until that has run down other steps are refused.
            Assert.True(bare.processAttack(AttackType.Wait, null, 0f, 0.5f));
            Assert.Equal(0.5f, bare.waitTimer);
            Assert.False(bare.processAttack(AttackType.SwordVault, null, 0f, 1f), "a step was taken during a wait");
            Assert.True(level.host.RunUntil(() => bare.waitTimer <= 0f, 60));

            // The hero stands behind the bare boss (sector 1); with the vaults turned right the near part shows in sector 2.
            Assert.True(bare.processAttack(AttackType.ShowVulnerableBodyNear, null, 0f, 0f));
            // The hero is in sector 1 and both near and right hold, so the part goes one sector
            // up, to 2.
            Assert.Equal(2, bare.vulnerableIndex);
            // The step has only chosen the sector so far; the frames let the part take its place
            // in the body list.
            level.host.Step(2);
            BossMountainsBodyPart weak = bare.vulnerableBodyPart!;
            Assert.Same(weak, bare.bodyList[2]);
            Assert.False(bare.processAttack(AttackType.ShowVulnerableBodyFar, null, 0f, 0f), "a second weak part was shown");
            Assert.False(bare.processAttack(AttackType.SwordVault, null, 0f, 1f), "the vaults were worked while the weak part was out");

            // Once the weak part is told to leave and a frame has passed, the vault step refused
            // above is taken.
            weak.despawn();
            level.host.Step(1);
            Assert.True(bare.processAttack(AttackType.SwordVault, null, 0f, 1f));
            // Working the vaults keeps the head busy for the length of the step, which is why the
            // area attack after it is refused.
            Assert.Equal(1f, bare.headTimer);
            Assert.False(bare.processAttack(AttackType.AreaAttack, null, 0f, 1f), "a head attack was taken while the head's timer ran");
            // The bare boss lives in the arena's own scene, so it is switched off when the checks
            // are done.
            o.SetActive(false);
        }
    }

    [Fact]
    public void The_arena_camera_swings_behind_the_hero_sector_and_holds_still_once_the_boss_is_dead()
    {
        (HeroLevel level, BossMountains boss) = arena();
        using (level)
        {
            BossMountainsCamera camera = level.world.FindObjectOfType<BossMountainsCamera>()!;
            wake(level, boss);
            level.host.Step(80);
            Assert.True(camera.turns >= 1, "the first frame started no swing");
            // This is the Y part of the rotation quaternion, not an angle in degrees; 0 means no
            // turn, which is the camera's place for sector 1.
            Assert.Equal(0f, camera.Transform.LocalRotation.Y, 3);

            // Round the walk into sector 2: one swing, to a yaw of -120 degrees.
            int turns = camera.turns;
            level.teleport(BossMountains.arenaCentre + new Vector3(12f, 0f, 6.5f), 0f);
            level.host.Step(90);
            Assert.Equal(turns + 1, camera.turns);
            // The angle may come back as 240 instead of -120, so values above 180 are brought down
            // by 360 before the comparison.
            Assert.Equal(-120f, Engine.Mathematics.MathX.ToEuler(camera.Transform.LocalRotation).Y is var y && y > 180f ? y - 360f : y, 1);

            beat(level, boss);
            // The count is read again after the kill, since frames have run while the boss was
            // still alive and a swing in them would be allowed.
            turns = camera.turns;
            // This point lies in sector 0, so a living boss's camera would have to swing; an
            // unchanged count shows that the death holds it.
            level.teleport(BossMountains.arenaCentre + new Vector3(-12f, 0f, 6.5f), 0f);
            level.host.Step(90);
            Assert.Equal(turns, camera.turns);
        }
    }
}
