using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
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
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>
/// The butcher's field: a group of slots per vegetable kind, filled when the run is prepared. A cut vegetable is
/// reported to the manager, sinks a few seconds later, and a new one rises in its slot; a crushed one does the same
/// without counting. The power-downs reshuffle the field or darken it.
/// </summary>
[ContentType("ButcherVegetablesManager")]
public sealed class ButcherVegetablesManager : BaseBehavior
{
    /// <summary>How far below the ground a vegetable sinks to, and rises from.</summary>
    public const float sunkHeight = -1.8f;

    public ButcherManager? butcherManager;

    /// <summary>One template per kind, in <see cref="VegetableType"/> order.</summary>
    public Transform[] vegetablePrefabs = [];

    /// <summary>One group of places per kind; group k serves kind k after any shuffling.</summary>
    public List<TransformArray> vegetablePositionLists = [];

    public Transform? spawnVegetableParticle;

    public readonly int vegetableTypeAmount = Enum.GetValues<VegetableType>().Length;

    /// <summary>Per kind, the slots: empty or the vegetable standing there.</summary>
    public List<SceneObject?[]> vegetableGameObjectsList { get; private set; } = [];

    public List<Transform> tweeningVegetables { get; private set; } = [];

    private ButcherManagerData data => butcherManager?.configurationData ?? fallbackData;

    /// <summary>The tuning's defaults, for a field placed without its manager.</summary>
    private readonly ButcherManagerData fallbackData = new();

    /// <summary>Slots cleared and the places shuffled as the tuning asks (nothing is spawned yet).</summary>
    public void reset()
    {
        if (butcherManager is not { hasEnded: true })
        {
            unsubscribeAll();
            killRoutines();
        }
        // A restart without the level's respawn must not leave the last run's field standing under the new one.
        despawnField();
        buildSlots();
        if (data.shuffleVegetableTypePositions)
        {
            vegetablePositionLists.Shuffle();
        }
        if (data.shuffleVegetableOrder)
        {
            foreach (TransformArray group in vegetablePositionLists)
            {
                group.array.Shuffle();
            }
        }
    }

    public void endGame()
    {
        unsubscribeAll();
        killRoutines();
    }

    /// <summary>A vegetable in every slot.</summary>
    public void SpawnAllVegetables()
    {
        for (int k = 0; k < vegetableGameObjectsList.Count; k++)
        {
            for (int i = 0; i < vegetableGameObjectsList[k].Length; i++)
            {
                if (place(k, i) is Transform p)
                {
                    SceneObject? v = spawn(k, p.Position);
                    vegetableGameObjectsList[k][i] = v;
                    arm(v);
                }
            }
        }
    }

    /// <summary>
    /// A hit on a listed vegetable: the cut one counts for the requests (a crush does not), and its slot sinks and
    /// grows again. A hit it survives counts nothing: only the cut does, once.
    /// </summary>
    public void OnCutVegetable(IDamageTarget target, bool killed, DamageEffect effect)
    {
        if (!killed)
        {
            return;
        }
        if (target is CuttableObject cuttable)
        {
            cuttable.eventObjectBreak -= OnCutVegetable;
        }
        if (find(target.targetObject) is not (int kind, int slot))
        {
            return;
        }
        startRoutine(despawn(kind, slot));
        startRoutine(respawn(kind, slot));
        if (effect != DamageEffect.Stomper)
        {
            butcherManager?.OnCutVegetable((VegetableType)kind);
        }
    }

    /// <summary>The kind and slot the object stands in, or none.</summary>
    public (int kind, int slot)? find(SceneObject? o)
    {
        if (o is null)
        {
            return null;
        }
        for (int k = 0; k < vegetableGameObjectsList.Count; k++)
        {
            int i = Array.IndexOf(vegetableGameObjectsList[k], o);
            if (i >= 0)
            {
                return (k, i);
            }
        }
        return null;
    }

    /// <summary>The power-down: every vegetable sinks, the places are shuffled, and the whole field rises anew.</summary>
    public void ChangeVegetablesPlace()
    {
        unsubscribeAll();
        killRoutines();
        foreach (Transform t in tweeningVegetables)
        {
            World.Tweens().Kill(t);
        }
        tweeningVegetables = [];
        startRoutine(reshuffle());
    }

    public void DarkenVegetables()
    {
        foreach (MinigameVegetable v in standing())
        {
            v.setColor(v.burnColor);
        }
    }

    public void LightensVegetables()
    {
        foreach (MinigameVegetable v in standing())
        {
            v.setColor(Color.White);
        }
    }

    public void RemoveVegetableFromTweeningList(Transform t) => tweeningVegetables.RemoveAll(x => ReferenceEquals(x, t));

    /// <summary>Whether every line of the request finds an empty slot of its kind.</summary>
    public bool CanRequestFitSlots(RequestData request)
    {
        for (int k = 0; k < vegetableGameObjectsList.Count; k++)
        {
            int needed = request.vegetables.Count(v => (int)v.vegetableType == k);
            if (vegetableGameObjectsList[k].Count(o => o is null) < needed)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>A random empty slot of the kind, or none.</summary>
    public int? GetEmptyPosition(VegetableType kind)
    {
        SceneObject?[] slots = vegetableGameObjectsList[(int)kind];
        int[] empty = [.. Enumerable.Range(0, slots.Length).Where(i => slots[i] is null)];
        return BetterRandom.between(0, empty.Length - 1) is int pick ? empty[pick] : null;
    }

    /// <summary>One vegetable per line of the request, each in an empty slot of its kind.</summary>
    public void SpawnVegetables(RequestData request)
    {
        foreach (VegetableTypeAndCutted line in request.vegetables)
        {
            int k = (int)line.vegetableType;
            if (GetEmptyPosition(line.vegetableType) is not int i || place(k, i) is not Transform p)
            {
                continue;
            }
            spawnParticle(p.Position);
            AudioManager.Instance?.playVegetableMinigameSpawn();
            SceneObject? v = spawn(k, new Vector3(p.Position.X, 0f, p.Position.Z));
            vegetableGameObjectsList[k][i] = v;
            arm(v);
            rise(v, p.Position.Y, data.timeToAppearVegetable);
        }
    }

    private void buildSlots()
    {
        vegetableGameObjectsList = [];
        for (int k = 0; k < vegetableTypeAmount; k++)
        {
            vegetableGameObjectsList.Add(new SceneObject?[Math.Max(0, data.vegetablesPerTypeAmount)]);
        }
    }

    private Transform? place(int kind, int slot)
        => kind < vegetablePositionLists.Count && slot < vegetablePositionLists[kind].array.Length ? vegetablePositionLists[kind].array[slot] : null;

    private SceneObject? spawn(int kind, Vector3 position)
        => kind < vegetablePrefabs.Length
            ? PoolManager.Instance?.spawn(PoolType.Level, vegetablePrefabs[kind], position, Quaternion.Identity)?.SceneObject
            : null;

    private void spawnParticle(Vector3 at)
    {
        if (spawnVegetableParticle is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Level, spawnVegetableParticle, new Vector3(at.X, 0f, at.Z), Quaternion.Identity);
        }
    }

    /// <summary>Stood up again and listened to.</summary>
    private void arm(SceneObject? v)
    {
        if (v?.GetComponent<CuttableObject>() is CuttableObject c)
        {
            c.reset();
            c.eventObjectBreak -= OnCutVegetable;
            c.eventObjectBreak += OnCutVegetable;
        }
    }

    private void rise(SceneObject? v, float height, float seconds, float delay = 0f, Action? onStart = null)
    {
        if (v is null)
        {
            return;
        }
        Transform t = v.Transform;
        tweeningVegetables.Add(t);
        Tween tween = t.TweenLocalPositionAxis(1, height, seconds).SetDelay(delay).OnComplete(() => RemoveVegetableFromTweeningList(t));
        if (onStart is not null)
        {
            tween.OnStart(onStart);
        }
    }

    private IEnumerator despawn(int kind, int slot)
    {
        yield return Wait.Seconds(data.timeToDespawnVegetable);
        if (vegetableGameObjectsList[kind][slot] is not SceneObject v)
        {
            yield break;
        }
        Transform t = v.Transform;
        tweeningVegetables.Add(t);
        t.TweenLocalPositionAxis(1, sunkHeight, data.timeToDisappearVegetable).OnComplete(() =>
        {
            if (ReferenceEquals(vegetableGameObjectsList[kind][slot], v))
            {
                vegetableGameObjectsList[kind][slot] = null;
            }
            PoolManager.Instance?.despawn(PoolType.Level, t);
            RemoveVegetableFromTweeningList(t);
        });
    }

    private IEnumerator respawn(int kind, int slot)
    {
        yield return Wait.Seconds(data.timeToRespawnVegetable);
        if (place(kind, slot) is not Transform p)
        {
            yield break;
        }
        spawnParticle(p.Position);
        AudioManager.Instance?.playVegetableMinigameSpawn();
        SceneObject? v = spawn(kind, new Vector3(p.Position.X, p.Position.Y + sunkHeight, p.Position.Z));
        vegetableGameObjectsList[kind][slot] = v;
        arm(v);
        rise(v, p.Position.Y, data.timeToAppearVegetable);
        if (butcherManager?.powerUpManager?.isRunning<ButcherPowerUp_PaintVegetablesData>() == true && v?.GetComponent<MinigameVegetable>() is MinigameVegetable veg)
        {
            veg.setColor(veg.burnColor);
        }
    }

    private IEnumerator reshuffle()
    {
        foreach (SceneObject?[] slots in vegetableGameObjectsList)
        {
            foreach (SceneObject? v in slots)
            {
                if (v is not null)
                {
                    v.Transform.TweenLocalPositionAxis(1, sunkHeight, 0.3f).SetDelay(randomDelay());
                }
            }
        }
        yield return Wait.Seconds(0.65);
        foreach (SceneObject?[] slots in vegetableGameObjectsList)
        {
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] is SceneObject v)
                {
                    World.Tweens().Kill(v.Transform);
                    PoolManager.Instance?.despawn(PoolType.Level, v.Transform);
                    slots[i] = null;
                }
            }
        }
        vegetablePositionLists.Shuffle();
        foreach (TransformArray group in vegetablePositionLists)
        {
            group.array.Shuffle();
        }
        for (int k = 0; k < vegetableGameObjectsList.Count; k++)
        {
            for (int i = 0; i < vegetableGameObjectsList[k].Length; i++)
            {
                if (place(k, i) is not Transform p)
                {
                    continue;
                }
                Vector3 at = p.Position;
                SceneObject? v = spawn(k, new Vector3(at.X, at.Y + sunkHeight, at.Z));
                vegetableGameObjectsList[k][i] = v;
                arm(v);
                rise(v, at.Y, 0.3f, randomDelay(), () => spawnParticle(at));
            }
        }
        AudioManager.Instance?.playVegetableMinigameSpawn();
    }

    /// <summary>A delay in 0 to 0.2 s from the run's random.</summary>
    private float randomDelay() => (BetterRandom.between(0, 200) ?? 0) / 1000f;

    private IEnumerable<MinigameVegetable> standing()
    {
        foreach (SceneObject?[] slots in vegetableGameObjectsList)
        {
            foreach (SceneObject? v in slots)
            {
                if (v?.GetComponent<MinigameVegetable>() is MinigameVegetable veg)
                {
                    yield return veg;
                }
            }
        }
    }

    private void despawnField()
    {
        foreach (Transform t in tweeningVegetables)
        {
            World.Tweens().Kill(t);
        }
        tweeningVegetables = [];
        foreach (SceneObject?[] slots in vegetableGameObjectsList)
        {
            for (int i = 0; i < slots.Length; i++)
            {
                if (slots[i] is SceneObject v)
                {
                    World.Tweens().Kill(v.Transform);
                    PoolManager.Instance?.despawn(PoolType.Level, v.Transform);
                    slots[i] = null;
                }
            }
        }
    }

    private void unsubscribeAll()
    {
        foreach (SceneObject?[] slots in vegetableGameObjectsList)
        {
            foreach (SceneObject? v in slots)
            {
                if (v?.GetComponent<CuttableObject>() is CuttableObject c)
                {
                    c.eventObjectBreak -= OnCutVegetable;
                }
            }
        }
    }
}
