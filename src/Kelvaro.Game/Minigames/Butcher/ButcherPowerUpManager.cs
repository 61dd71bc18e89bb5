using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>
/// The butcher's good and bad effects: good ones from power-up requests (at once, or through an item released
/// into the field and cut), bad ones from every dead sheep. Draws both from bags and tracks what runs.
/// </summary>
[ContentType("ButcherPowerUpManager")]
public sealed class ButcherPowerUpManager : BaseBehavior
{
    public ButcherManager? butcherManager;

    public Transform[] powerUpPositions = [];

    public Transform? powerUpItemPrefab;

    public ButcherPowerUpData? powerUpFreezeRequestTimeData;
    public ButcherPowerUpData? powerUpSpeedUpData;
    public ButcherPowerUpData? powerUpDestroyStonesData;
    public ButcherPowerUpData? powerUpRemoveSheepsData;
    public ButcherPowerUpData? powerUpChangeVegetablesPlaceData;
    public ButcherPowerUpData? powerUpPaintVegetablesData;
    public ButcherPowerUpData? powerUpRemoveTimeData;

    /// <summary>How long an item left lying waits before it grants its power-up anyway.</summary>
    public float powerUpDespawnTimer = 9999f;

    public List<ButcherPowerUpData> positivePowerUpsToSort { get; private set; } = [];

    public List<ButcherPowerUpData> negativePowerUpsToSort { get; private set; } = [];

    /// <summary>Good effects started and not finished.</summary>
    public List<ButcherPowerUpData> activePowerUps { get; private set; } = [];

    /// <summary>A power-up request was completed and its effect is on its way or running.</summary>
    public bool hasPowerUpActiveOrBeingActivated { get; set; }

    public bool hasNegativePowerUpActive { get; private set; }

    public ButcherPowerUpItem? powerUpSpawnedItem { get; private set; }

    private List<int> _positionIndexes = [];

    private IEnumerable<ButcherPowerUpData> assets
        => new[] { powerUpFreezeRequestTimeData, powerUpSpeedUpData, powerUpDestroyStonesData, powerUpRemoveSheepsData, powerUpChangeVegetablesPlaceData, powerUpPaintVegetablesData, powerUpRemoveTimeData }
            .OfType<ButcherPowerUpData>();

    protected override void Awake()
    {
        base.Awake();
        foreach (ButcherPowerUpData a in assets)
        {
            a.Initialize(this);
        }
    }

    protected override void OnDestroy()
    {
        killAssetRoutines();
        base.OnDestroy();
    }

    /// <summary>
    /// A fresh start: empty bags and lists, no item, nothing running. The shared assets' routines are killed too,
    /// so an effect of the last run cannot reach into this one.
    /// </summary>
    public void reset()
    {
        if (powerUpSpawnedItem is ButcherPowerUpItem item)
        {
            PoolManager.Instance?.despawn(PoolType.Level, item.transform);
        }
        activePowerUps = [];
        _positionIndexes = [];
        positivePowerUpsToSort = [];
        negativePowerUpsToSort = [];
        powerUpSpawnedItem = null;
        hasPowerUpActiveOrBeingActivated = false;
        hasNegativePowerUpActive = false;
        killRoutines();
        killAssetRoutines();
    }

    public void endGame() => reset();

    /// <summary>The assets' effects stop where they are: the darkened field lightens, the frozen clock thaws.</summary>
    private void killAssetRoutines()
    {
        foreach (ButcherPowerUpData a in assets)
        {
            bool wasRunning = a.isPowerUpRunning;
            a.killRoutines();
            a.isPowerUpRunning = false;
            if (wasRunning && a is ButcherPowerUp_PaintVegetablesData)
            {
                butcherManager?.vegetablesManager?.LightensVegetables();
            }
            if (wasRunning && a is ButcherPowerUp_FreezeRequestTimeData)
            {
                butcherManager?.freezeClock(a, false);
            }
        }
    }

    /// <summary>A good effect from the bag; the stone and sheep clearers join it while the field is crowded enough.</summary>
    public ButcherPowerUpData? GetRandomPowerUp()
    {
        if (positivePowerUpsToSort.Count == 0)
        {
            add(positivePowerUpsToSort, powerUpFreezeRequestTimeData);
            add(positivePowerUpsToSort, powerUpSpeedUpData);
        }
        ButcherManagerData? data = butcherManager?.configurationData;
        if (data is not null && powerUpDestroyStonesData is not null && (butcherManager?.stonesManager?.stoneAmounts ?? 0) >= data.minimumStoneAmountToSortPowerUp
            && !positivePowerUpsToSort.Contains(powerUpDestroyStonesData))
        {
            positivePowerUpsToSort.Add(powerUpDestroyStonesData);
        }
        if (data is not null && powerUpRemoveSheepsData is not null && (butcherManager?.sheepsManager?.sheepGameObjects.Count ?? 0) >= data.minimumSheepAmountToSortPowerUp
            && !positivePowerUpsToSort.Contains(powerUpRemoveSheepsData))
        {
            positivePowerUpsToSort.Add(powerUpRemoveSheepsData);
        }
        if (positivePowerUpsToSort.Count == 0)
        {
            return null;
        }
        List<ButcherPowerUpData> copy = [.. positivePowerUpsToSort];
        copy.Shuffle();
        ButcherPowerUpData drawn = copy[0];
        positivePowerUpsToSort.Remove(drawn);
        return drawn;
    }

    /// <summary>Shows the effect in the power-up slot; it starts when the slot's reveal ends (at once without a slot).</summary>
    public void ExecutePowerUp(ButcherPowerUpData data)
    {
        data.reset();
        // Running from the reveal on, so the slot follows it once the shuffle ends.
        data.isPowerUpRunning = true;
        if (butcherManager?.showPowerUp(data) == true)
        {
            startRoutine(startAfterReveal(data));
        }
        else
        {
            startPowerUp(data);
        }
    }

    private IEnumerator startAfterReveal(ButcherPowerUpData data)
    {
        yield return null;
        while (MiniGameUI.Instance?.powerUpHUD is { isAnimating: true } slot && ReferenceEquals(slot.powerUpData, data))
        {
            yield return null;
        }
        startPowerUp(data);
    }

    /// <summary>The moment a good effect really starts.</summary>
    public void startPowerUp(ButcherPowerUpData data)
    {
        if (!activePowerUps.Contains(data))
        {
            activePowerUps.Add(data);
        }
        data.reset();
        data.execute();
    }

    /// <summary>
    /// A sheep died: a bad effect. While another effect runs (or the slot shows one) it is always the time loss;
    /// otherwise the next from the bad bag.
    /// </summary>
    public ButcherPowerUpData? ExecuteRandomNegativePowerUp(Vector3 messagePosition)
    {
        if (hasNegativePowerUpActive || activePowerUps.Count > 0 || butcherManager?.isPowerUpSlotShowing == true)
        {
            if (powerUpRemoveTimeData is null)
            {
                return null;
            }
            powerUpRemoveTimeData.execute();
            showTimeLoss(messagePosition);
            return powerUpRemoveTimeData;
        }
        if (negativePowerUpsToSort.Count == 0)
        {
            add(negativePowerUpsToSort, powerUpChangeVegetablesPlaceData);
            add(negativePowerUpsToSort, powerUpPaintVegetablesData);
            add(negativePowerUpsToSort, powerUpRemoveTimeData);
            negativePowerUpsToSort.Shuffle();
        }
        if (negativePowerUpsToSort.Count == 0)
        {
            return null;
        }
        ButcherPowerUpData entry = negativePowerUpsToSort[0];
        negativePowerUpsToSort.RemoveAt(0);
        entry.reset();
        entry.execute();
        if (!ReferenceEquals(entry, powerUpRemoveTimeData))
        {
            hasNegativePowerUpActive = true;
            startRoutine(clearNegative(entry.duration));
        }
        else
        {
            showTimeLoss(messagePosition);
        }
        return entry;
    }

    public void OnFinishPowerUp(ButcherPowerUpData data)
    {
        activePowerUps.Remove(data);
        hasPowerUpActiveOrBeingActivated = false;
    }

    /// <summary>The running good effect of exactly this class (a subclass does not answer).</summary>
    public ButcherPowerUpData? GetActivePowerUp(Type type) => activePowerUps.Find(p => p.GetType() == type);

    /// <summary>Whether an effect of this kind is running (good or bad).</summary>
    public bool isRunning<T>() where T : ButcherPowerUpData => assets.Any(a => a is T && a.isPowerUpRunning);

    public bool GetPaintVegetablesPowerUpActivated() => powerUpPaintVegetablesData?.isPowerUpRunning == true;

    /// <summary>
    /// A power-up request was completed: the item comes out above the hero, waits a moment while the card fades,
    /// then flies to the landing place nearest the hero.
    /// </summary>
    public void SpawnPowerUpOnHud(Vector3 from, Action? callback)
    {
        if (powerUpItemPrefab is null || PoolManager.Instance?.spawn(PoolType.Level, powerUpItemPrefab, from, Quaternion.Identity) is not Transform t
            || t.SceneObject.GetComponent<ButcherPowerUpItem>() is not ButcherPowerUpItem item)
        {
            callback?.Invoke();
            despawnPowerUp();
            return;
        }
        t.LocalScale = Vector3.One;
        powerUpSpawnedItem = item;
        item.activate();
        item.setParent(this);
        startRoutine(release(item, callback));
    }

    private IEnumerator release(ButcherPowerUpItem item, Action? callback)
    {
        yield return Wait.Seconds(1);
        callback?.Invoke();
        if (nearestLanding() is Vector3 landing)
        {
            item.transform.TweenPosition(landing, 2f);
            item.transform.TweenScale(0.5f, 1.5f).OnComplete(() => item.transform.TweenScale(1f, 0.4f));
        }
    }

    /// <summary>The landing place nearest the hero (the first of equals).</summary>
    public Vector3? nearestLanding()
    {
        if (powerUpPositions.Length == 0)
        {
            return null;
        }
        Vector3 hero = PlayerSpawner.Instance?.player?.transform.Position ?? Vector3.Zero;
        Transform best = powerUpPositions[0];
        foreach (Transform p in powerUpPositions)
        {
            if (Vector3.DistanceSquared(p.Position, hero) < Vector3.DistanceSquared(best.Position, hero))
            {
                best = p;
            }
        }
        return best.Position;
    }

    /// <summary>An item placed straight in the field, at the next place of a shuffled round.</summary>
    public void spawnPowerUpItem()
    {
        if (powerUpSpawnedItem is not null || powerUpItemPrefab is null || powerUpPositions.Length == 0)
        {
            return;
        }
        if (_positionIndexes.Count == 0)
        {
            _positionIndexes = [.. Enumerable.Range(0, powerUpPositions.Length)];
            _positionIndexes.Shuffle();
        }
        int index = _positionIndexes[0];
        _positionIndexes.RemoveAt(0);
        if (PoolManager.Instance?.spawn(PoolType.Level, powerUpItemPrefab, powerUpPositions[index].Position, Quaternion.Identity)?.SceneObject.GetComponent<ButcherPowerUpItem>() is ButcherPowerUpItem item)
        {
            powerUpSpawnedItem = item;
            item.activate();
            item.setParent(this);
        }
    }

    /// <summary>The item was cut (or lay too long): a good effect from the bag, shown in the slot.</summary>
    public void getRandomPowerUp()
    {
        powerUpSpawnedItem = null;
        if (GetRandomPowerUp() is ButcherPowerUpData data)
        {
            ExecutePowerUp(data);
        }
        else
        {
            hasPowerUpActiveOrBeingActivated = false;
        }
    }

    public void despawnPowerUp()
    {
        powerUpSpawnedItem = null;
        hasPowerUpActiveOrBeingActivated = false;
    }

    private void showTimeLoss(Vector3 at)
    {
        if (powerUpRemoveTimeData is ButcherPowerUp_RemoveTimeData loss)
        {
            butcherManager?.ShowFeedbackMessage("-" + loss.timeToRemove.ToString(CultureInfo.InvariantCulture), at, 3f, ButcherManager.FEEDBACK_COLOR_RED, true, 1f);
        }
    }

    private IEnumerator clearNegative(float seconds)
    {
        yield return Wait.Seconds(seconds);
        hasNegativePowerUpActive = false;
    }

    private static void add(List<ButcherPowerUpData> bag, ButcherPowerUpData? data)
    {
        if (data is not null)
        {
            bag.Add(data);
        }
    }
}
