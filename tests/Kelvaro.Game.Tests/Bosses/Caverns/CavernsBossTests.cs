/*
 * Plays the caverns boss through an arena helper that wakes it, blasts it, strikes it with the
 * sword and steps the host, then reads the boss's own state. A blast is refused while a hit show
 * or its grace runs, so a test calls untilHittable before a blast that has to land. Waits are
 * bounded in frames, written as 60 times the seconds. The sequence and hover tests call the boss's
 * methods directly and never wake it.
 */
using System.Numerics;
using Kelvaro.Game.Bosses;
using Kelvaro.Game.Bosses.Caverns;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Bosses.Caverns;

/// <summary>The caverns boss in its arena as it ships: its bands, what hurts it, its sequences, its death and its respawn.</summary>
public sealed class CavernsBossTests
{
    /// <summary>
    /// Each mark belongs to the band above it: 900 is still band 0 and 899 is band 1. Once any
    /// health is lost the puzzle entry runs one ahead of the band, so 900 already gives entry 1 and
    /// 299 gives band 4 with entry 5. Below 100 the band is -1, while the entry stays at 5.
    /// </summary>
    [Theory]
    [InlineData(1100, 0, 0)]
    [InlineData(1099, 0, 1)]
    [InlineData(900, 0, 1)]
    [InlineData(899, 1, 2)]
    [InlineData(700, 1, 2)]
    [InlineData(699, 2, 3)]
    [InlineData(500, 2, 3)]
    [InlineData(499, 3, 4)]
    [InlineData(300, 3, 4)]
    [InlineData(299, 4, 5)]
    [InlineData(100, 4, 5)]
    [InlineData(99, -1, 5)]
    public void The_armour_band_and_the_puzzle_entry_change_at_their_marks(int health, int band, int entry)
    {
        Assert.Equal(band, BossCaverns.band(health));
        Assert.Equal(entry, BossCavernsPuzzle.entryFor(health));
    }

    [Fact]
    public void Blasts_take_it_down_a_band_each_with_a_heart_an_enraged_attack_and_the_next_puzzle()
    {
        using var arena = new CavernsArena(wake: true);
        BossCaverns boss = arena.boss;
        Assert.IsType<BossPuzzleAttack>(boss.currentAttack);
        Assert.Same(arena.puzzle.bossPuzzleAttacks[0], boss.currentAttack);
        // A heart falls only for a hurt hero.
        int hearts() => arena.level.world.FindObjectsOfType<Kelvaro.Game.Level.Items.Item>().Count(i => i.SceneObject.ActiveInHierarchy);
        // Each blast takes 200, so the rounds end at 900, 700, 500 and 300, and the round's number
        // is also the index of the puzzle entry due next.
        for (int entry = 1; entry <= 4; entry++)
        {
            arena.untilHittable();
            arena.level.hero.setHealth(100);
            int before = hearts();
            Assert.True(arena.blast(), $"blast {entry} refused");
            Assert.Equal(BossCaverns.fullHealth - (200 * entry), boss.health);
            // Compares two yes-or-no answers: a heart must fall while health is above the last
            // phase's mark and must not fall at or below it, so a heart too many fails just as a
            // missing one does.
            Assert.True(boss.health > BossCaverns.lastPhaseHealth == hearts() > before, $"heart at {boss.health}: {before} -> {hearts()}, hero {arena.level.hero.health}");
            Assert.True(boss.isAnimating);
            // While the hit show plays, a second blast is refused.
            Assert.False(arena.blast());
            // Another attack may run before the puzzle, so the wait looks for the type and the
            // line after it checks that it is this round's entry.
            Assert.True(arena.level.host.RunUntil(() => boss.currentAttack is BossPuzzleAttack, 60 * 30), $"no puzzle after blast {entry}");
            Assert.Same(arena.puzzle.bossPuzzleAttacks[entry], boss.currentAttack);
        }
    }

    /// <summary>Blasts the boss from full health down to <paramref name="health"/>, 200 at a time, each once the boss takes blasts again.</summary>
    private static void blastDownTo(CavernsArena arena, int health)
    {
        while (arena.boss.health > health)
        {
            arena.untilHittable();
            // The last blast is cut to what is left, so health lands exactly on the mark: from
            // 1100 down to 850 it would be 200 and then 50.
            Assert.True(arena.blast(Math.Min(200, arena.boss.health - health)), $"a blast at {arena.boss.health} was refused");
        }
    }

    [Fact]
    public void The_music_turns_to_its_last_stage_on_the_blast_that_takes_it_to_300_and_the_last_stomp_loops_from_there()
    {
        using var arena = new CavernsArena(wake: true, sound: true);
        BossCaverns boss = arena.boss;
        Assert.Equal(1, BossFrame.music?.stage);
        blastDownTo(arena, 500);
        Assert.Equal(1, BossFrame.music?.stage);
        // The blast from 500 to 300 is the one that must turn the music; the check at 500 shows
        // that it did not turn early.
        blastDownTo(arena, 300);
        Assert.Equal(2, BossFrame.music?.stage);
        Assert.True(arena.level.host.RunUntil(() => boss.currentAttack is BossLastStompAttack, 60 * 40), "the last stomp never began");
        // Three stomps and the rest after them, and it goes on. The hero keeps moving, so no stomp lands among the last one's bombs.
        int frame = 0;
        Assert.True(arena.level.host.RunUntil(() =>
        {
            if (++frame % 120 == 0)
            {
                // Every 120 frames the hero changes sides: at frame 120 he goes to x 28, at frame
                // 240 back to x 8.
                arena.level.teleport(frame % 240 == 0 ? new Vector3(8f, 0f, 8f) : new Vector3(28f, 0f, 8f), 0f);
            }
            // A fourth stomp can only come after the rest that follows the first three, so
            // reaching it proves the loop.
            return boss.lastAttack!.stomps >= 4;
        }, 60 * 40), $"the last stomp stopped at {boss.lastAttack!.stomps} (health {boss.health}, current {boss.currentAttack?.GetType().Name})");
        Assert.True(boss.lastAttack!.isRunning);
        // At 300 the armour is still the fourth band's: the pilot shows and the cape goes only below it.
        Assert.False(boss.modelCavernsBoss_Guy!.ActiveSelf);
        Assert.True(boss.cape!.ActiveSelf && boss.modelCavernsBoss_BodyD!.ActiveSelf);
    }

    /// <summary>
    /// Starting from 300, the first case lands exactly on 100 and the second leaves 50. At 100 the
    /// armour band is still 4, so the first case shows that the boss is laid open at the mark
    /// itself and not only below it.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(250)]
    public void A_blast_that_takes_it_to_100_or_below_lays_it_open_to_the_sword_which_finishes_it(int lastBlast)
    {
        using var arena = new CavernsArena(wake: true);
        BossCaverns boss = arena.boss;
        SaveState save = DataManager.data!;
        blastDownTo(arena, 300);
        Assert.False(arena.swordHit(), "the sword hurt the armoured boss");
        arena.untilHittable();
        Assert.True(arena.blast(lastBlast));
        Assert.Equal(300 - lastBlast, boss.health);
        Assert.True(arena.level.host.RunUntil(() => boss.isVulnerable, 60 * 3), $"the boss at {boss.health} never became vulnerable");
        Assert.False(boss.modelCavernsBoss_Saw!.ActiveSelf);
        Assert.False(boss.attackCollider!.ActiveSelf);
        Assert.False(arena.blast(10, DamageEffect.EnemyExplosion));
        arena.untilHittable(60);
        // It stands still: no attack begins while it waits for the blade.
        arena.level.host.Step(120);
        Assert.False(boss.isAttacking);
        Assert.True(arena.swordHit());
        Assert.False(boss.isAlive);
        // The hero is set down on the floor under the drop pivot, because the reward is recorded
        // in the save only once he has gathered it.
        arena.level.teleport(boss.dropPivot!.Position with { Y = 0f }, 0f);
        Assert.True(arena.level.host.RunUntil(() => save.hasReceivedReward(boss.id), 60 * 30), "the reward was never recorded");
        Assert.True(arena.level.host.RunUntil(() => boss.isDone, 60 * 10), "the boss never reported done");
        arena.level.host.Step(5);
        // An open gate is an inactive object, so the search has to include inactive colliders;
        // without that Single would find no gate and throw.
        Assert.False(arena.level.world.FindObjectsOfType<Kelvaro.Engine.Physics.BoxCollider>(includeInactive: true).Single(c => c.SceneObject.Name == "Gate").SceneObject.ActiveInHierarchy, "the exit gate stayed shut");
    }

    [Fact]
    public void Only_bomb_blasts_hurt_it_and_none_while_a_hit_show_or_its_grace_runs()
    {
        using var arena = new CavernsArena();
        BossCaverns boss = arena.boss;
        arena.wake();
        arena.untilHittable();
        Assert.False(arena.swordHit());
        Assert.False(arena.blast(200, DamageEffect.EnemyExplosion));
        Assert.False(arena.blast(200, DamageEffect.Slow));
        Assert.Equal(BossCaverns.fullHealth, boss.health);
        // Lands with no new wait after the three refused hits, which shows that a refused hit
        // starts neither a hit show nor a grace.
        Assert.True(arena.blast());
        Assert.False(arena.blast());
        Assert.Equal(900, boss.health);
    }

    [Fact]
    public void Each_cycle_plays_the_four_sequences_once_in_a_shuffled_order()
    {
        using var arena = new CavernsArena();
        BossCaverns boss = arena.boss;
        // IndexOf compares arrays by reference, so currentAttackSequence has to be one of these
        // very arrays; an equal copy would give -1 and fail the check below.
        BossCaverns.BossCavernsAttackType[][] all = [BossCaverns.attackSequence01, BossCaverns.attackSequence02, BossCaverns.attackSequence03, BossCaverns.attackSequence04];
        var orders = new HashSet<string>();
        for (int cycle = 0; cycle < 6; cycle++)
        {
            var seen = new List<int>();
            for (int i = 0; i < 4; i++)
            {
                boss.chooseAttackSequence();
                seen.Add(Array.IndexOf(all, boss.currentAttackSequence));
            }
            // Sorted, the four picks must be 0 to 3, so none repeats within a cycle. The count
            // relies on a new boss starting at the beginning of a cycle, with four picks to each.
            Assert.Equal([0, 1, 2, 3], seen.Order());
            orders.Add(string.Join(",", seen));
        }
        // There are 24 possible orders. Were they equally likely, six cycles would all match about
        // once in 8 million runs.
        Assert.True(orders.Count > 1, "six cycles all came in the same order");
        // The sequences as they stand.
        Assert.Equal([BossCaverns.BossCavernsAttackType.Stomp, BossCaverns.BossCavernsAttackType.BombArea, BossCaverns.BossCavernsAttackType.Stomp], BossCaverns.attackSequence01);
        Assert.Equal([BossCaverns.BossCavernsAttackType.Dive, BossCaverns.BossCavernsAttackType.BombArea, BossCaverns.BossCavernsAttackType.Stomp], BossCaverns.attackSequence02);
        Assert.Equal([BossCaverns.BossCavernsAttackType.BombArea, BossCaverns.BossCavernsAttackType.Dive, BossCaverns.BossCavernsAttackType.BombArea], BossCaverns.attackSequence03);
        Assert.Equal([BossCaverns.BossCavernsAttackType.Stomp, BossCaverns.BossCavernsAttackType.Stomp, BossCaverns.BossCavernsAttackType.BombArea], BossCaverns.attackSequence04);
    }

    [Fact]
    public void The_hover_spot_is_4_5_up_5_ahead_and_moves_sideways_at_least_1_2_every_2_2_to_2_8_seconds()
    {
        using var arena = new CavernsArena();
        BossCaverns boss = arena.boss;
        for (int i = 0; i < 200; i++)
        {
            Vector3 before = boss.playerOffset;
            boss.newFollowOffset();
            Vector3 o = boss.playerOffset;
            Assert.Equal(4.5f, o.Y);
            Assert.Equal(5f, o.Z);
            Assert.InRange(o.X, -6f, 6f);
            // The sideways offset comes in steps of 0.1, so ten times it must be whole to three
            // decimals: -3.7 gives -37.
            Assert.Equal(Math.Round(o.X * 10f), o.X * 10f, 3);
            // Height and depth are fixed by the checks above, so from the second pass on this
            // distance is purely the sideways move.
            Assert.True(Vector3.Distance(before, o) >= 1.2f, $"moved only {Vector3.Distance(before, o)}");
            Assert.InRange(boss.followTimer, 2.2f - 1e-4f, 2.8f + 1e-4f);
        }
    }

    [Fact]
    public void A_respawn_mid_fight_restarts_it_clean_where_it_began()
    {
        using var arena = new CavernsArena(wake: true);
        BossCaverns boss = arena.boss;
        Vector3 start = boss.startPosition;
        // The start is read after waking, and this makes sure it was really recorded; otherwise
        // the comparison after the respawn would prove nothing.
        Assert.NotEqual(Vector3.Zero, start);
        blastDownTo(arena, 700);
        // Death has to interrupt a running attack, since that is when routines, sounds and flags
        // are in use and need clearing.
        Assert.True(arena.level.host.RunUntil(() => boss.isAttacking && boss.currentAttack is not BossPuzzleAttack, 60 * 30), "no attack came after the puzzle");
        int bandTwo = BossCavernsPuzzle.entryFor(boss.health);
        Assert.Equal(2, bandTwo);
        Kelvaro.Engine.Routines.RoutineScheduler routines = arena.level.world.Routines;

        arena.die();
        Assert.True(arena.level.host.RunUntil(() => boss.health == BossCaverns.fullHealth && !boss.isActive, 60 * 10), "the respawn did not put the boss back");
        arena.level.host.Step(2);
        Assert.Equal(start, boss.transform.Position);
        Assert.Null(boss.currentAttack);
        Assert.False(boss.isAnimating || boss.isVulnerable || boss.isDone);
        Assert.Null(boss.attackSequenceList);
        // Routines are counted under the boss's tag and the puzzle's separately, as one left over
        // from either would go on acting on the restarted fight.
        Assert.Equal(0, routines.CountByTag(boss.guid));
        Assert.Equal(0, routines.CountByTag(arena.puzzle.guid));
        Assert.DoesNotContain(arena.puzzle.bossPuzzleAttacks, a => a!.isRunning);
        Assert.False(boss.isFlyingLoopPlaying);
        Assert.True(boss.modelCavernsBoss_BodyA!.ActiveSelf && boss.cape!.ActiveSelf && boss.modelCavernsBoss_Saw!.ActiveSelf);
        Assert.All(arena.puzzle.barrierList, b => Assert.Equal(BarrierColor.None, b!.currentColor));
        Assert.False(arena.puzzle.switchPuzzle!.isDone);
        Assert.False(boss.startGearRailPuzzle!.isDone);

        // Walking back in wakes it for a fight from the start: the first puzzle again.
        arena.wake();
        Assert.Same(arena.puzzle.bossPuzzleAttacks[0], boss.currentAttack);
    }
}
