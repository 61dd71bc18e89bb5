/*
 * Keeps the stones of a butcher run in slots, where slot i of the stone array belongs to entry i
 * of the shuffled list of places. CheckStoneSpawn opens a run: it fills the first slots and may
 * start a routine that adds more stones on a timer. Stones leave through their break event, the
 * clearing power-up or a reset, and the standing count must follow the slots each time because the
 * puzzle signal reads it. Call reset before another CheckStoneSpawn, which swaps the array without
 * returning old stones to the pool.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>
/// The stones of the butcher's field: some at the start, more rising through the run away from the hero. Only
/// blasts break them; its signal is on while one stands.
/// </summary>
[ContentType("ButcherStonesManager")]
public sealed class ButcherStonesManager : BaseBehavior, IPuzzle
{
    /// <summary>How far below its place a new stone starts its rise.</summary>
    public const float riseDepth = 3f;

    public ButcherManager? butcherManager;

    public Transform[] stonesPrefabs = [];

    public List<Transform> stonePositions = [];

    public Transform? spawnStoneParticle;

    /// <summary>One slot per place: empty or the stone standing there.</summary>
    public SceneObject?[] stoneGameObjects { get; private set; } = [];

    /// <summary>
    /// Number of filled slots, kept by hand: code that fills or empties a slot must change it too,
    /// or isDone reports the wrong signal.
    /// </summary>
    public int stoneAmounts { get; private set; }

    public bool isDone => stoneAmounts > 0;

    private ButcherManagerData data => butcherManager?.configurationData ?? fallbackData;

    /// <summary>The tuning's defaults, for a field placed without its manager.</summary>
    private readonly ButcherManagerData fallbackData = new();

    public void CheckStoneSpawn()
    {
        stoneGameObjects = new SceneObject?[stonePositions.Count];
        stonePositions.Shuffle();
        // The places were just shuffled, so taking the first ones is a random draw without
        // repeats. The smaller number wins: 8 stones asked for over 5 places fills 5.
        for (int i = 0; i < Math.Min(data.stonesAmountOnStart, stonePositions.Count); i++)
        {
            place(i, stonePositions[i].Position);
        }
        // Zero starts no routine, while -1 passes this test and means no limit in addStones.
        if (data.extraStonesAmount != 0)
        {
            startRoutine(addStones());
        }
    }

    public void OnStoneBreak(IDamageTarget target, bool broken, DamageEffect effect)
    {
        if (!broken)
        {
            return;
        }
        // Matched by reference; a stone that has already lost its slot gives -1, so the count is
        // not lowered for it again.
        int at = Array.FindIndex(stoneGameObjects, s => ReferenceEquals(s, target.targetObject));
        if (at < 0)
        {
            return;
        }
        if (target is Rock rock)
        {
            rock.eventObjectBreak -= OnStoneBreak;
        }
        stoneGameObjects[at] = null;
        PoolManager.Instance?.despawn(PoolType.Level, target.targetObject?.Transform);
        stoneAmounts--;
    }

    /// <summary>The stone-clearing power-up: the first <paramref name="amount"/> standing stones (all with -1) blow up.</summary>
    public void DestroyStones(int amount)
    {
        if (amount == -1)
        {
            for (int i = 0; i < stoneGameObjects.Length; i++)
            {
                explode(i);
            }
            stoneAmounts = 0;
            stoneGameObjects = new SceneObject?[stonePositions.Count];
            return;
        }
        // A slot that explode turns down uses up nothing: with slot 0 empty, stones in 1 to 3 and
        // an amount of 2, slots 1 and 2 blow up and the count goes from 3 to 1.
        for (int i = 0; i < stoneGameObjects.Length && amount > 0; i++)
        {
            if (explode(i))
            {
                stoneAmounts--;
                amount--;
            }
        }
        Log.Info(ButcherRun.logTag, $"stoneGameObjects.Count: {stoneGameObjects.Length} / Amount: {amount}");
    }

    public void reset()
    {
        if (butcherManager is not { hasEnded: true })
        {
            // Has to run before the slots are emptied below, because unsubscribeAll finds the
            // stones through them.
            unsubscribeAll();
            killRoutines();
        }
        for (int i = 0; i < stoneGameObjects.Length; i++)
        {
            if (stoneGameObjects[i] is SceneObject stone)
            {
                PoolManager.Instance?.despawn(PoolType.Level, stone.Transform);
                stoneGameObjects[i] = null;
            }
        }
        stoneAmounts = 0;
    }

    public void endGame()
    {
        unsubscribeAll();
        killRoutines();
    }

    /// <summary>An empty slot away from the hero, drawn at random; none without a hero.</summary>
    public int? freeSlot()
    {
        if (PlayerSpawner.Instance?.player is not Player hero)
        {
            return null;
        }
        Vector3 at = hero.transform.Position;
        // Both sides are squared distances, so no root is needed. With nothing free the draw gets
        // the range 0 to -1, and a null result is passed on as no slot.
        int[] free = [.. Enumerable.Range(0, stoneGameObjects.Length).Where(i => stoneGameObjects[i] is null && Vector3.DistanceSquared(stonePositions[i].Position, at) > ButcherSheepsManager.nearestToHeroSqr)];
        return BetterRandom.between(0, free.Length - 1) is int pick ? free[pick] : null;
    }

    /// <summary>
    /// Fills the slot and raises the count only once the pool has handed over a stone; without a
    /// prefab or a pool it returns null and changes neither.
    /// </summary>
    private SceneObject? place(int slot, Vector3 position)
    {
        if (stonesPrefabs.Length == 0 || BetterRandom.between(0, stonesPrefabs.Length - 1) is not int pick)
        {
            return null;
        }
        SceneObject? stone = PoolManager.Instance?.spawn(PoolType.Level, stonesPrefabs[pick], position, Quaternion.Identity)?.SceneObject;
        if (stone is null)
        {
            return null;
        }
        stoneGameObjects[slot] = stone;
        if (stone.GetComponent<Rock>() is Rock rock)
        {
            rock.reset();
            // Removing first leaves a single subscription even when a pooled stone still carries
            // the handler.
            rock.eventObjectBreak -= OnStoneBreak;
            rock.eventObjectBreak += OnStoneBreak;
        }
        stoneAmounts++;
        return stone;
    }

    private IEnumerator addStones()
    {
        yield return Wait.Seconds(data.firstStoneDelay);
        int added = 0;
        // Only stones really placed count towards the limit: with a limit of 3, a turn that finds
        // no free slot just waits, and 3 stones can still follow.
        while (butcherManager is not { hasEnded: true } && (data.extraStonesAmount == -1 || added < data.extraStonesAmount))
        {
            if (freeSlot() is int slot)
            {
                Vector3 p = stonePositions[slot].Position;
                if (spawnStoneParticle is not null)
                {
                    PoolManager.Instance?.spawn(PoolType.Level, spawnStoneParticle, new Vector3(p.X, 0f, p.Z), Quaternion.Identity);
                }
                AudioManager.Instance?.playStoneMinigameSpawn();
                // The stone starts riseDepth under its place and is lifted in 2 s: for a place at
                // height 0, from -3 to 0.
                if (place(slot, new Vector3(p.X, p.Y - riseDepth, p.Z)) is SceneObject stone)
                {
                    stone.Transform.TweenLocalPositionAxis(1, p.Y, 2f);
                    added++;
                }
            }
            yield return Wait.Seconds(data.timeBetweenStoneSpawn);
        }
    }

    private bool explode(int slot)
    {
        if (stoneGameObjects[slot]?.GetComponent<Rock_SwordNotShrink>() is not Rock_SwordNotShrink rock)
        {
            return false;
        }
        // Unsubscribed before the blast, so that a break raised by it cannot reach OnStoneBreak
        // and lower the count a second time; the caller does the counting.
        rock.eventObjectBreak -= OnStoneBreak;
        rock.ExplodeRock();
        PoolManager.Instance?.despawn(PoolType.Level, rock.transform);
        stoneGameObjects[slot] = null;
        return true;
    }

    private void unsubscribeAll()
    {
        foreach (SceneObject? s in stoneGameObjects)
        {
            if (s?.GetComponent<Rock>() is Rock rock)
            {
                rock.eventObjectBreak -= OnStoneBreak;
            }
        }
    }
}
