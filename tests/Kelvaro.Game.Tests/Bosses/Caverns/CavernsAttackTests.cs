/*
 * Starts one attack at a time on a boss that was never woken, through executeAttack, and reads the
 * outcome from the attack object and from the bombs in the world. The arena places the hero at
 * CavernsArena.middle, which gives the attacks a known target. Most tests take their arena from
 * open(), where the blocks are sunk and the navigation is rebuilt. Waits are capped in frames, 60
 * to a second, so an attack that stalls fails instead of hanging.
 */
using System.Numerics;
using Kelvaro.Game.Bosses.Caverns;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players.Bombs;

namespace Kelvaro.Game.Tests.Bosses.Caverns;

/// <summary>The caverns boss's attacks run on the sleeping boss in the real arena, one at a time, with their numbers.</summary>
public sealed class CavernsAttackTests
{
    /// <summary>
    /// Counts bombs that are both in the scene and still ticking, so one whose timer has run out
    /// drops from the list. It searches afresh at every call, which lets the waits poll it.
    /// </summary>
    private static List<BombGround> bombs(CavernsArena arena)
        => [.. arena.level.world.FindObjectsOfType<BombGround>().Where(b => b.SceneObject.ActiveInHierarchy && b.bombTimer > 0f)];

    /// <summary>Every block sunk, so no attack meets the grid.</summary>
    private static CavernsArena open()
    {
        var arena = new CavernsArena();
        foreach (BossBarrier? b in arena.puzzle.barrierList)
        {
            b!.setState(true);
        }
        // The blocks have to be down before the navigation is built, or it would still be laid out
        // around them.
        arena.level.host.Step(2);
        // The sunk squares made walkable, as if the arena had been built flat.
        arena.level.world.Module<Kelvaro.Engine.Navigation.NavigationWorld>().Build();
        // The caller owns the arena and disposes it.
        return arena;
    }

    /// <summary>
    /// Distance over the ground with height left out: (0, 5, 0) to (3, 0, 4) is 5.
    /// </summary>
    private static float flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_stomp_lands_on_the_hero_then_scatters_its_bombs_2_2_8_and_3_6_from_the_landing()
    {
        using CavernsArena arena = open();
        var stomp = new BossStompAttack { count = 1, bombs = 3, delay = 0f, cooldown = 0f };
        arena.boss.executeAttack(stomp);
        Assert.True(stomp.isRunning);
        // A second start while it runs changes nothing.
        arena.boss.executeAttack(new BossStompAttack());
        // The running attack keeps its place: the second one is dropped, neither queued nor
        // swapped in.
        Assert.Same(stomp, arena.boss.currentAttack);
        Assert.True(arena.level.host.RunUntil(() => bombs(arena).Count == 3, 60 * 6), $"{bombs(arena).Count} bombs lit");
        Vector3 landing = stomp.playerPosition;
        Assert.True(flat(landing, CavernsArena.middle) < 1f, $"the stomp landed at {landing}, not on the hero");
        // Sorted, so the order in which the world lists the bombs does not matter. The distances
        // grow by 0.8 from 2 and are compared to one decimal.
        float[] distances = [.. bombs(arena).Select(b => flat(b.transform.Position, landing)).Order()];
        Assert.Equal(2f, distances[0], 1);
        Assert.Equal(2.8f, distances[1], 1);
        Assert.Equal(3.6f, distances[2], 1);
        Assert.True(arena.level.host.RunUntil(() => !stomp.isRunning, 60 * 3), "the stomp never ended");
    }

    [Fact]
    public void A_bomb_throw_with_no_spread_lines_its_bombs_up_towards_the_hero_from_3_out_a_spacing_apart()
    {
        using CavernsArena arena = open();
        var throwing = new BossBombAttack { numberOfBombs = 3, angle = 0f, offset = 1.5f, timeToExplode = 4f, delay = 0.1f, cooldown = 0f };
        arena.boss.executeAttack(throwing);
        // Once aimed, the hero steps aside, so his blade sets off none of the bombs where they land.
        Assert.True(arena.level.host.RunUntil(() => throwing.followTimer > 0f, 60 * 3));
        // Two waits are needed: the timer is first seen above zero, then run out. This one alone
        // would pass before the aiming had even begun.
        Assert.True(arena.level.host.RunUntil(() => throwing.followTimer <= 0f, 60 * 3));
        arena.level.teleport(CavernsArena.middle + new Vector3(12f, 0f, 0f), 90f);
        Assert.True(arena.level.host.RunUntil(() => bombs(arena).Count == 3, 60 * 5), $"{bombs(arena).Count} bombs lit");
        Vector3 boss = arena.boss.transform.Position with { Y = 0f };
        // The direction fixed while aiming, not the way to where the hero stands now. Taking away
        // the part along it leaves the sideways error only if its length is 1: with (1, 0, 0), a
        // bomb at (4.5, 0, 0.05) from the boss is 0.05 off the line.
        Vector3 d = throwing.playerDirection;
        // Zip stops at the shorter list without complaint, so it relies on the count of three just
        // asserted; no frame passes in between. The expected values are 3, then 1.5 more for each
        // bomb.
        foreach ((BombGround bomb, float expected) in bombs(arena).OrderBy(b => flat(b.transform.Position, boss)).Zip([3f, 4.5f, 6f]))
        {
            Vector3 p = bomb.transform.Position with { Y = 0f };
            Assert.Equal(expected, flat(p, boss), 1);
            // On the line to the hero: nothing to either side of it.
            Vector3 off = (p - boss) - (Vector3.Dot(p - boss, d) * d);
            Assert.True(off.Length() < 0.1f, $"a bomb {off.Length()} off the line");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dive_drops_to_the_ground_slides_and_leaves_a_trail_of_bombs_only_when_told(bool dropBombs)
    {
        using CavernsArena arena = open();
        var dive = new BossDiveAttack { count = 1, shouldDropBombs = dropBombs, delay = 0f, cooldown = 0f };
        arena.boss.executeAttack(dive);
        float lowest = float.MaxValue;
        // The condition doubles as a probe: it notes her height each time it is polled, since the
        // low point is gone again by the time the dive ends.
        Assert.True(arena.level.host.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, arena.boss.transform.Position.Y);
            return !dive.isRunning;
        }, 60 * 12), "the dive never ended");
        // Zero to two decimals, so stopping short of the ground fails and so does sinking below
        // it.
        Assert.Equal(0f, lowest, 2);
        Assert.Equal(dropBombs, dive.trailBombs > 0);
    }

    [Fact]
    public void Rail_meteors_fall_three_at_least_on_the_rail_the_hero_rides_even_when_he_leaves_it_at_once()
    {
        using CavernsArena arena = open();
        GearRail rail = arena.boss.grTop!;
        arena.level.teleport(rail.gear!.Position, 270f);
        arena.level.host.Step(2);
        rail.snap();
        Assert.True(arena.level.host.RunUntil(() => rail.isPlayerSnapped && !rail.isAnimating, 60), "the hero never boarded");
        var meteors = new BossGearRailAttack { delay = 0.3f, cooldown = 0f };
        arena.boss.executeAttack(meteors);
        Assert.True(arena.level.host.RunUntil(() => meteors.meteors >= 1, 60 * 4), "no meteor fell");
        // Takes the hero off the rail after the first meteor. The attack still has to bring its
        // count to three and then stop.
        rail.reset(false);
        Assert.True(arena.level.host.RunUntil(() => !meteors.isRunning, 60 * 4), "the meteors never stopped");
        Assert.Equal(3, meteors.meteors);

        // Off every rail, it drops none.
        var none = new BossGearRailAttack { delay = 0.3f, cooldown = 0f };
        // This start is accepted only because the first attack was waited out; while one runs,
        // another is ignored.
        arena.boss.executeAttack(none);
        Assert.True(arena.level.host.RunUntil(() => !none.isRunning, 60 * 4));
        Assert.Equal(0, none.meteors);
    }
}
