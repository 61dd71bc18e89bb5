/*
 * Tests the parts of the caverns grid one by one in the real arena: a block's state, its square,
 * the switches, and the rail throw. Blocks and switches are set by hand and the host is stepped
 * before the outcome is read; isDone on a block means sunk. The last two tests run whole puzzle
 * attacks and check the order of their steps and what follows when the list of entries runs out.
 */
using System.Numerics;
using Kelvaro.Game.Bosses.Caverns;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Bosses.Caverns;

/// <summary>The caverns arena's grid: blocks following their colour's switch, the arena's switches, and the throw off a rail.</summary>
public sealed class CavernsPuzzleTests
{
    /// <summary>
    /// A block is sunk when its start state and its switch differ: start true with the switch off
    /// gives sunk, start true with it on gives raised, and start false with it on gives sunk again.
    /// </summary>
    [Theory]
    [InlineData(BarrierColor.Green, true, false, true)]
    [InlineData(BarrierColor.Green, true, true, false)]
    [InlineData(BarrierColor.Green, false, false, false)]
    [InlineData(BarrierColor.Green, false, true, true)]
    [InlineData(BarrierColor.Blue, true, true, false)]
    [InlineData(BarrierColor.Yellow, false, true, true)]
    public void A_block_stands_in_its_start_state_until_its_colours_switch_is_on(BarrierColor color, bool startState, bool switchOn, bool state)
    {
        using var arena = new CavernsArena();
        BossBarrier barrier = arena.puzzle.barrierList[0]!;
        SwitchObject sw = (SwitchObject)barrier.puzzleOf(color)!;
        sw.setValue(switchOn);
        barrier.set(color, startState);
        arena.level.host.Step(2);
        Assert.Equal(state, barrier.isDone);
        // Sunk, its blocking colliders go; raised, they stand.
        Assert.Equal(!state, barrier.colliders!.ActiveSelf);
    }

    [Fact]
    public void A_colourless_block_keeps_its_state_whatever_the_switches_do()
    {
        using var arena = new CavernsArena();
        BossBarrier barrier = arena.puzzle.barrierList[0]!;
        var green = (SwitchObject)barrier.puzzleGreen!;
        // With the switch off, a start state of true sinks the block, so there is a known state
        // for it to keep once its colour is taken away.
        barrier.set(BarrierColor.Green, true);
        arena.level.host.Step(2);
        Assert.True(barrier.isDone);
        barrier.set(BarrierColor.None, false);
        green.setValue(true);
        arena.level.host.Step(3);
        Assert.True(barrier.isDone);
    }

    /// <summary>
    /// The square reaches 1.65 from the centre each way, with the near edge in and the far edge
    /// out, so two squares set edge to edge never both claim a point. The tested point is 5 above
    /// the centre in each case, as height does not count.
    /// </summary>
    [Theory]
    [InlineData(-1.65f, 0f, true)]
    [InlineData(1.6499f, 0f, true)]
    [InlineData(1.65f, 0f, false)]
    [InlineData(0f, -1.65f, true)]
    [InlineData(0f, 1.65f, false)]
    [InlineData(-1.66f, 0f, false)]
    public void A_blocks_square_takes_its_near_edges_and_leaves_its_far_ones(float dx, float dz, bool inside)
        => Assert.Equal(inside, BossBarrier.inSquare(new Vector3(10f, 0f, 3f), new Vector3(10f + dx, 5f, 3f + dz)));

    [Fact]
    public void A_coloured_block_rising_under_the_hero_pushes_him_off_and_a_colourless_one_leaves_him_be()
    {
        using var arena = new CavernsArena();
        BossBarrier barrier = arena.puzzle.barrierList[0]!;
        Vector3 at = barrier.transform.Position;
        var green = (SwitchObject)barrier.puzzleGreen!;
        // Sunk (green off, start state sunk), the hero stands on it.
        barrier.set(BarrierColor.Green, true);
        arena.level.host.Step(2);
        // Half a unit off the centre on both axes, well inside the 1.65 the square reaches.
        arena.level.teleport(at + new Vector3(0.5f, 0f, 0.5f), 0f);
        arena.level.host.Step(3);
        Assert.True(barrier.isDone);

        // Made colourless, it holds its state and leaves him be.
        barrier.set(BarrierColor.None, false);
        green.setValue(true);
        arena.level.host.Step(3);
        Assert.True(barrier.isDone);
        Assert.True(arena.level.hero.transform.Position.Y < 0.5f, "a colourless block moved the hero");

        // Given its colour back with the switch on, it rises under him and pushes him off its square.
        barrier.set(BarrierColor.Green, true);
        arena.level.host.Step(3);
        Assert.False(barrier.isDone);
        Vector3 hero = arena.level.hero.transform.Position;
        Assert.False(BossBarrier.inSquare(at, hero), $"the hero was left inside the raised block (at {hero})");
        // Measured flat, without height. From 0.5 off the centre the shortest way out ends about
        // 1.72 from it, so 3 leaves room for a margin but not for a throw across the arena.
        Assert.True(Vector2.Distance(new Vector2(hero.X, hero.Z), new Vector2(at.X, at.Z)) < 3f, $"pushed off far away, to {hero}");
    }

    [Fact]
    public void An_arena_switch_struck_twice_within_its_cooldown_flips_once_and_never_holds_the_hero()
    {
        using var arena = new CavernsArena();
        var sw = (SwitchBoss)arena.puzzle.switchList[0]!;
        // With no cooldown the second strike would flip the switch back, and the test would mean
        // nothing.
        Assert.True(sw.cooldown > 0f);
        sw.toggle();
        Assert.True(sw.value);
        Assert.False(Player.lockGameplay);
        arena.level.host.Step(5);
        sw.toggle();
        Assert.True(sw.value);
        // Turns the cooldown from seconds into frames, 60 to the second; the two extra cover the
        // fraction the cast drops.
        arena.level.host.Step((int)(sw.cooldown * 60) + 2);
        sw.toggle();
        Assert.False(sw.value);
        // A puzzle attack puts every switch back to off.
        sw.toggle();
        sw.reset();
        Assert.False(sw.value);
        // Reset clears the running cooldown as well as the value, so the switch can be struck
        // again at once.
        Assert.Equal(0f, sw.waitTimer);
    }

    /// <summary>
    /// On a rail 25 long each end is 12.5 from the middle, and the duration is 1 less the distance
    /// from the middle over 12.5: 6.25 away gives 0.5, and an end gives 0. The exact middle counts
    /// with the negative side, so it is inverted.
    /// </summary>
    [Theory]
    [InlineData(-12.5f, true, 0f)]
    [InlineData(-6.25f, true, 0.5f)]
    [InlineData(0f, true, 1f)]
    [InlineData(0.01f, false, 0.9992f)]
    [InlineData(6.25f, false, 0.5f)]
    [InlineData(12.5f, false, 0f)]
    public void The_throw_off_a_rail_heads_for_the_nearer_end_faster_near_it(float dx, bool invert, float duration)
    {
        (bool i, float d) = BossCavernsPuzzle.throwOf(25f, dx);
        Assert.Equal(invert, i);
        Assert.Equal(duration, d, 3);
    }

    [Fact]
    public void A_hero_riding_the_bottom_rail_is_thrown_off_before_the_grid_takes_its_new_colours()
    {
        using var arena = new CavernsArena();
        GearRail rail = arena.boss.grBottom!;
        arena.level.teleport(rail.gear!.Position, 90f);
        arena.level.host.Step(2);
        rail.snap();
        // Being snapped is not enough: the boarding animation must be over too, so that the attack
        // meets a settled rider.
        Assert.True(arena.level.host.RunUntil(() => rail.isPlayerSnapped && !rail.isAnimating, 60), "the hero never boarded");
        BossPuzzleAttack entry = arena.puzzle.bossPuzzleAttacks[1]!;
        int held = BossCavernsPuzzle.bottomRailBarriers[0];
        // A block that takes a colour in this entry but is not on the bottom rail's list. It shows
        // that the whole grid waits for the rider, not just the blocks by the rail.
        int other = Enumerable.Range(0, entry.barrierStateList.Length).First(k => entry.barrierStateList[k].color != BarrierColor.None && !BossCavernsPuzzle.bottomRailBarriers.Contains(k));
        arena.puzzle.executeAttack(entry);
        arena.level.host.Step(3);
        Assert.True(rail.isLocked);
        Assert.Equal(BarrierColor.None, arena.puzzle.barrierList[held]!.currentColor);
        Assert.Equal(BarrierColor.None, arena.puzzle.barrierList[other]!.currentColor);
        Assert.True(arena.level.host.RunUntil(() => !rail.isPlayerSnapped, 60 * 4), "the rider was never thrown off");
        // Still colourless at the moment the rider comes off: the throw ends first and the colours
        // follow.
        Assert.Equal(BarrierColor.None, arena.puzzle.barrierList[other]!.currentColor);
        Assert.True(arena.level.host.RunUntil(() => arena.puzzle.barrierList[other]!.currentColor == entry.barrierStateList[other].color, 60 * 3), "the grid never took its colours");
        Assert.True(arena.level.host.RunUntil(() => arena.puzzle.switchPuzzle!.isDone, 90));
        Assert.False(rail.isLocked);
        Assert.Equal(entry.bottomBombEnabled, arena.puzzle.bottomBombSpawner!.isDone);
        Assert.Equal(entry.topBombEnabled, arena.puzzle.topBombSpawner!.isDone);
    }

    [Fact]
    public void With_five_puzzle_entries_nothing_starts_below_300()
    {
        using var arena = new CavernsArena();
        BossPuzzleAttack?[] all = arena.puzzle.bossPuzzleAttacks;
        try
        {
            // Leaves entries 0 to 4. Below 300 the fight asks for entry 5, which is past the end,
            // so no puzzle can start there.
            arena.puzzle.bossPuzzleAttacks = all[..5];
            arena.wake();
            for (int i = 0; i < 4; i++)
            {
                arena.untilHittable();
                Assert.True(arena.blast());
            }
            arena.untilHittable();
            // Four blasts brought it from 1100 to 300, and 100 more leaves 200: below the mark for
            // entry 5, but above the 100 at which the boss is laid open, so it still attacks.
            Assert.True(arena.blast(100));
            Assert.Equal(200, arena.boss.health);
            Assert.True(arena.level.host.RunUntil(() => arena.boss.currentAttack is BossLastStompAttack, 60 * 30), "the last stomp did not follow");
        }
        finally
        {
            arena.puzzle.bossPuzzleAttacks = all;
        }
    }
}
