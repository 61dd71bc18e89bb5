/*
 * Builds a bare boss and puzzle with just enough content to pass BossCavernsCheck, then breaks one
 * thing at a time and counts the problems reported. The theory checks both components and joins
 * their lists, so a fault may be named by either one. The fact hands single attacks to the check,
 * with no world behind them. Only counts are compared, so the wording of a problem is free to
 * change.
 */
using Kelvaro.Game.Bosses.Caverns;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Bosses.Caverns;

/// <summary>The content check of the caverns boss: counts its fight cannot do without are named at load.</summary>
public sealed class CavernsBossCheckTests
{
    private static (BossCaverns Boss, BossCavernsPuzzle Puzzle) whole(GameWorld game)
    {
        BossCaverns b = game.world.CreateObject("Boss").AddComponent<BossCaverns>();
        BossCavernsPuzzle p = game.world.CreateObject("Puzzle").AddComponent<BossCavernsPuzzle>();
        b.stompAttackList = [new BossStompAttack()];
        b.diveAttackList = [new BossDiveAttack()];
        // One bomb throw alone is reported as a fault, so the sound boss needs two.
        b.bombAttackList = [new BossBombAttack(), new BossBombAttack()];
        b.lastAttack = new BossLastStompAttack();
        b.bossPuzzle = p;
        b.bombPrefab = game.world.CreateObject("Bomb");
        // Every slot is left null and the unbroken case still expects no problems: it is the
        // length of the list that must reach the minimum.
        p.barrierList = new BossBarrier?[BossCavernsPuzzle.minimumBarriers];
        p.bossPuzzleAttacks = [.. Enumerable.Range(0, 6).Select(_ => new BossPuzzleAttack())];
        return (b, p);
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("one bomb throw", 1)]
    [InlineData("no stomps", 1)]
    [InlineData("no dives", 1)]
    [InlineData("no last stomp", 1)]
    [InlineData("12 blocks", 1)]
    [InlineData("4 puzzle entries", 1)]
    [InlineData("an entry for more blocks than the grid", 1)]
    public void What_the_fight_cannot_do_without_is_named(string fault, int expected)
    {
        using var game = new GameWorld(withMainScene: false);
        (BossCaverns b, BossCavernsPuzzle p) = whole(game);
        switch (fault)
        {
            case "one bomb throw":
                b.bombAttackList = [new BossBombAttack()];
                break;
            case "no stomps":
                b.stompAttackList = [];
                break;
            case "no dives":
                b.diveAttackList = [];
                break;
            case "no last stomp":
                b.lastAttack = null;
                break;
            case "12 blocks":
                p.barrierList = new BossBarrier?[BossCavernsPuzzle.minimumBarriers - 1];
                break;
            case "4 puzzle entries":
                p.bossPuzzleAttacks = p.bossPuzzleAttacks[..4];
                break;
            case "an entry for more blocks than the grid":
                // One state more than the grid has blocks; the grid stays at its minimum length,
                // so this is the single fault.
                p.bossPuzzleAttacks[2]!.barrierStateList = new BossBarrierState[BossCavernsPuzzle.minimumBarriers + 1];
                break;
        }
        List<string> problems = [.. BossCavernsCheck.problems(b), .. BossCavernsCheck.problems(p)];
        Assert.Equal(expected, problems.Count);
    }

    [Fact]
    public void Attacks_that_would_never_end_or_never_warn_are_named()
    {
        // Each attack changes one field and leaves the rest at their defaults, so exactly one
        // problem also shows that those defaults pass.
        Assert.Single(BossCavernsCheck.problems(new BossGearRailAttack { delay = 0f }));
        Assert.Single(BossCavernsCheck.problems(new BossStompAttack { count = 0 }));
        Assert.Single(BossCavernsCheck.problems(new BossDiveAttack { count = 0 }));
        Assert.Single(BossCavernsCheck.problems(new BossBombAttack { numberOfBombs = 0 }));
        Assert.Single(BossCavernsCheck.problems(new BossLastStompAttack { antecipationDelay = 0f }));
        Assert.Empty(BossCavernsCheck.problems(new BossGearRailAttack { delay = 0.2f }));
        Assert.Empty(BossCavernsCheck.problems(new BossStompAttack()));
    }
}
