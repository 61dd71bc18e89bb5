/*
 * Turns the rules that the boss, its puzzle and its attacks rely on at run time into readable
 * problem lines, changing nothing it inspects. The override hands each loaded object to a static
 * method, which picks the rules by runtime type and passes the boss and the puzzle on to their own
 * helpers. Those lines are prefixed with the scene object's name, while attack lines stand alone.
 * All of it is lazy iteration, so a rule is tested only as the caller enumerates.
 */
using Kelvaro.Engine.Content;

namespace Kelvaro.Game.Bosses.Caverns;

/// <summary>
/// The content check of the caverns boss, its arena puzzle and its attacks: the pools its sequences draw from, the
/// two bomb throws, the grid's thirteen blocks and one puzzle attack per band, and attacks that end.
/// </summary>
public sealed class BossCavernsCheck : LoadedObjectCheck
{
    protected override IEnumerable<string> ProblemsOf(object loaded) => problems(loaded);

    /// <summary>What is wrong with the boss, its puzzle or one of its attacks, one line each.</summary>
    public static IEnumerable<string> problems(object loaded)
    {
        // An attack matches only when its value is bad, so a sound one, like an object of another
        // type, falls through and yields nothing.
        switch (loaded)
        {
            case BossCaverns boss:
                foreach (string p in bossProblems(boss))
                {
                    yield return $"{boss.SceneObject.Name}: {p}";
                }
                break;
            case BossCavernsPuzzle puzzle:
                foreach (string p in puzzleProblems(puzzle))
                {
                    yield return $"{puzzle.SceneObject.Name}: {p}";
                }
                break;
            // With a count of 0 the stomp loop never runs: the boss would only straighten, wait
            // and cool down.
            case BossStompAttack { count: <= 0 } stomp:
                yield return $"a stomp attack needs a count above 0 (it has {stomp.count})";
                break;
            case BossDiveAttack { count: <= 0 } dive:
                yield return $"a dive attack needs a count above 0 (it has {dive.count})";
                break;
            case BossBombAttack { numberOfBombs: <= 0 } bombs:
                yield return $"a bomb throw needs numberOfBombs above 0 (it has {bombs.numberOfBombs})";
                break;
            // The attack itself raises any pause below 0.05 s to 0.05, so a delay of 0.02 passes
            // here yet still runs at 0.05.
            case BossGearRailAttack { delay: <= 0f } rail:
                yield return $"a gear-rail attack needs a positive delay between meteors (it has {rail.delay})";
                break;
            // This delay is the stomp's wind-up: at 0.5 the fall starts 0.6 s after the landing
            // marker appears.
            case BossLastStompAttack { antecipationDelay: <= 0f } last:
                yield return $"the last stomp needs a positive antecipationDelay, its only warning (it has {last.antecipationDelay})";
                break;
        }
    }

    private static IEnumerable<string> bossProblems(BossCaverns boss)
    {
        // The tests are independent, so one boss can yield several lines.
        if (boss.stompAttackList.Length == 0)
        {
            yield return "stompAttackList is empty, but the sequences ask for stomps";
        }
        if (boss.diveAttackList.Length == 0)
        {
            yield return "diveAttackList is empty, but the sequences ask for dives";
        }
        if (boss.bombAttackList.Length < 2)
        {
            yield return $"bombAttackList needs 2 bomb throws, the cone and the area (it has {boss.bombAttackList.Length})";
        }
        if (boss.lastAttack is null)
        {
            yield return "lastAttack is missing: at 300 health the boss would stop attacking";
        }
        if (boss.bossPuzzle is null)
        {
            yield return "bossPuzzle is missing: the arena could never change";
        }
        if (boss.bombPrefab is null)
        {
            yield return "bombPrefab is missing: with no bombs nothing can hurt the boss";
        }
    }

    private static IEnumerable<string> puzzleProblems(BossCavernsPuzzle puzzle)
    {
        if (puzzle.barrierList.Length < BossCavernsPuzzle.minimumBarriers)
        {
            yield return $"barrierList needs at least {BossCavernsPuzzle.minimumBarriers} blocks, the rails' are numbered up to 12 (it has {puzzle.barrierList.Length})";
        }
        if (puzzle.bossPuzzleAttacks.Length < 5)
        {
            yield return $"bossPuzzleAttacks needs one puzzle attack for each band from 1100 down to 300, 5 at least (it has {puzzle.bossPuzzleAttacks.Length})";
        }
        for (int i = 0; i < puzzle.bossPuzzleAttacks.Length; i++)
        {
            // A null entry fails the type pattern and is skipped. Fewer states than blocks is
            // accepted: against 13 blocks, 13 states pass and 14 are reported.
            if (puzzle.bossPuzzleAttacks[i] is BossPuzzleAttack a && a.barrierStateList.Length > puzzle.barrierList.Length)
            {
                yield return $"bossPuzzleAttacks[{i}] sets {a.barrierStateList.Length} blocks but the grid has {puzzle.barrierList.Length}";
            }
        }
    }
}
