using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Logic;

namespace Kelvaro.Game.Bosses.Caverns;

/// <summary>
/// The caverns arena's changing layout: for each health band of the boss a puzzle attack that resets the switches,
/// throws the hero off the rail he rides (the four blocks beside it held still meanwhile), then gives every block of
/// the grid its colour and start state and turns the bomb spawners of the two rails on or off.
/// </summary>
[ContentType("BossCavernsPuzzle")]
public sealed class BossCavernsPuzzle : BaseBehavior
{
    /// <summary>The blocks beside the top rail and beside the bottom rail, held still while its rider is thrown off.</summary>
    public static readonly int[] topRailBarriers = [3, 4, 9, 10];
    public static readonly int[] bottomRailBarriers = [5, 6, 11, 12];

    /// <summary>The fewest blocks the grid can have (the rails' blocks are numbered up to 12).</summary>
    public const int minimumBarriers = 13;

    public BossCaverns? boss;
    public DummyPuzzle? switchPuzzle;
    public SwitchObject?[] switchList = [];
    public DummyPuzzle? topBombSpawner;
    public DummyPuzzle? bottomBombSpawner;
    public BossBarrier?[] barrierList = [];
    public BossPuzzleAttack?[] bossPuzzleAttacks = [];

    /// <summary>The puzzle attack of a health: one entry per band, from full health down.</summary>
    public static int entryFor(int health) => health switch
    {
        >= 1100 => 0,
        >= 900 => 1,
        >= 700 => 2,
        >= 500 => 3,
        >= 300 => 4,
        _ => 5,
    };

    /// <summary>Starts the puzzle attack of the boss's band and gives it back (none when the band has no entry).</summary>
    public BossPuzzleAttack? nextPuzzle()
    {
        if (boss is null)
        {
            return null;
        }
        int entry = entryFor(boss.health);
        if (entry >= bossPuzzleAttacks.Length || bossPuzzleAttacks[entry] is not BossPuzzleAttack attack)
        {
            return null;
        }
        attack.attack(boss, guid);
        return attack;
    }

    /// <summary>The puzzle attack's moment: the switches back to off and the grid rebuilt.</summary>
    public void executeAttack(BossPuzzleAttack data)
    {
        foreach (SwitchObject? s in switchList)
        {
            s?.reset();
        }
        startRoutine(setBarrierState(data), RoutineSegment.LateUpdate);
    }

    /// <summary>Both rails' bomb spawners off.</summary>
    public void clearBombs()
    {
        topBombSpawner?.set(false);
        bottomBombSpawner?.set(false);
    }

    public void reset()
    {
        killRoutines();
        clearBombs();
        foreach (BossBarrier? b in barrierList)
        {
            b?.reset();
        }
        foreach (BossPuzzleAttack? a in bossPuzzleAttacks)
        {
            a?.reset();
        }
        foreach (SwitchObject? s in switchList)
        {
            s?.reset();
        }
        switchPuzzle?.set(false);
        if (boss is not null)
        {
            setLocked(boss.grTop, false);
            setLocked(boss.grBottom, false);
        }
    }

    private IEnumerator setBarrierState(BossPuzzleAttack data)
    {
        GearRail? top = boss?.grTop;
        GearRail? bottom = boss?.grBottom;
        setLocked(top, true);
        setLocked(bottom, true);
        switchPuzzle?.set(false);
        if (bottom is { isPlayerSnapped: true })
        {
            yield return throwOff(bottom, bottomRailBarriers);
        }
        else if (top is { isPlayerSnapped: true })
        {
            yield return throwOff(top, topRailBarriers);
        }
        for (int k = 0; k < barrierList.Length; k++)
        {
            BossBarrierState? state = k < data.barrierStateList.Length ? data.barrierStateList[k] : null;
            barrierList[k]?.set(state?.color ?? BarrierColor.None, state?.state ?? false);
        }
        yield return Wait.Seconds(1.0);
        topBombSpawner?.set(data.topBombEnabled);
        bottomBombSpawner?.set(data.bottomBombEnabled);
        setLocked(top, false);
        setLocked(bottom, false);
        switchPuzzle?.set(true);
    }

    /// <summary>The rail's four blocks held, a second's warning, then the rider carried to the nearer end and thrown off.</summary>
    private IEnumerator throwOff(GearRail rail, int[] held)
    {
        foreach (int i in held)
        {
            if (i < barrierList.Length)
            {
                barrierList[i]?.set(BarrierColor.None, false);
            }
        }
        yield return Wait.Seconds(1.0);
        if (!rail.isPlayerSnapped || PlayerSpawner.Instance?.player is not Player hero)
        {
            yield break;
        }
        (bool invert, float duration) = throwOf(rail.length, hero.transform.Position.X - rail.transform.Position.X);
        rail.forceJumpOff(invert, duration);
        yield return Wait.Seconds(duration + 0.6);
    }

    /// <summary>
    /// The throw off a rail of <paramref name="length"/> for a rider <paramref name="dx"/> from its middle: towards the
    /// start when he is not right of the middle, faster the nearer an end he is (the fraction of half the rail left).
    /// </summary>
    public static (bool Invert, float Duration) throwOf(float length, float dx)
    {
        float half = length / 2f;
        float duration = half <= 0f ? 0f : Math.Max(0f, (half - Math.Abs(dx)) / half);
        return (dx <= 0f, duration);
    }

    private static void setLocked(GearRail? rail, bool locked)
    {
        if (rail is not null)
        {
            rail.isLocked = locked;
        }
    }
}
