using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// Grants power-ups from a shuffled bag, one at a time: a power-up granted while another runs or reveals waits in a
/// queue, in arrival order, and starts once the widget has let go of the one before. The bag holds every power-up
/// once, so each is granted once before any comes again. Power-up boxes come from the level pool and grant one
/// power-up when cut through.
/// </summary>
[ContentType("PowerUpManager")]
public class PowerUpManager : BaseBehavior
{
    public List<BaseShufllePowerUpData> _powerUpsData = [];

    /// <summary>The cuttable power-up box spawned on the field.</summary>
    public SceneObject? powerUpPrefab;

    private readonly Queue<BaseShufllePowerUpData> mPowerUpsDataToPick = new();

    private readonly Queue<BasePowerUpData> mNextPowerUp = new();

    /// <summary>A granted power-up's reveal has finished.</summary>
    public event Action? OnPowerUpActivate;

    /// <summary>That power-up has stopped running.</summary>
    public event Action? OnPowerUpDeactivate;

    /// <summary>The power-up now running or revealing; null when none.</summary>
    public BasePowerUpData? mLastPowerUpDataPicked { get; private set; }

    /// <summary>Power-ups waiting their turn.</summary>
    public int queued => mNextPowerUp.Count;

    /// <summary>Power-ups left in the bag's current pass.</summary>
    public int inBag => mPowerUpsDataToPick.Count;

    public void reset()
    {
        mLastPowerUpDataPicked = null;
        mNextPowerUp.Clear();
        mPowerUpsDataToPick.Clear();
        killRoutines();
        foreach (BaseShufllePowerUpData data in _powerUpsData)
        {
            data?.reset();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (BaseShufllePowerUpData data in _powerUpsData)
        {
            data?.killCoroutines();
        }
    }

    /// <summary>A power-up box from the level pool, reset and listening for its cut; null without a box or a pool.</summary>
    public CuttableObject? spawnPowerUp(Vector3 spawnPosition, Transform? spawnParent)
    {
        if (powerUpPrefab is null || PoolManager.Instance?.spawn(PoolType.Level, powerUpPrefab.Transform, spawnPosition, powerUpPrefab.Transform.LocalRotation, spawnParent) is not { } spawned)
        {
            return null;
        }
        spawned.SceneObject.SetActiveCustom(true);
        if (spawned.SceneObject.GetComponent<CuttableObject>() is not { } box)
        {
            return null;
        }
        box.reset();
        spawned.SceneObject.GetComponentInParent<DamageGroup>()?.reset();
        box.eventObjectBreak -= HandleEventObjectBreak_PowerUp;
        box.eventObjectBreak += HandleEventObjectBreak_PowerUp;
        return box;
    }

    /// <summary>A box was hit: only the hit that breaks it grants a power-up, however many hits it takes.</summary>
    public void HandleEventObjectBreak_PowerUp(IDamageTarget target, bool killed, DamageEffect effect)
    {
        if (killed)
        {
            target.eventObjectBreak -= HandleEventObjectBreak_PowerUp;
            getRandomPowerUp();
        }
    }

    /// <summary>The next power-up of the bag (a new shuffled pass when it is empty), granted now or queued.</summary>
    public void getRandomPowerUp()
    {
        if (mPowerUpsDataToPick.Count == 0)
        {
            var pass = new List<BaseShufllePowerUpData>(_powerUpsData);
            pass.Shuffle();
            foreach (BaseShufllePowerUpData data in pass)
            {
                mPowerUpsDataToPick.Enqueue(data);
            }
        }
        if (mPowerUpsDataToPick.Count > 0)
        {
            ActivePowerUp(mPowerUpsDataToPick.Dequeue());
        }
    }

    public void ActivePowerUp(BasePowerUpData? powerUpData)
    {
        if (powerUpData is null)
        {
            return;
        }
        if (mLastPowerUpDataPicked is not null)
        {
            mNextPowerUp.Enqueue(powerUpData);
            return;
        }
        mLastPowerUpDataPicked = powerUpData;
        powerUpData.reset();
        powerUpData.execute();
        startRoutine(waitPowerUpActivate(), RoutineSegment.Update);
        startRoutine(waitPowerUpDeactivate(), RoutineSegment.Update);
    }

    private IEnumerator waitPowerUpActivate()
    {
        yield return null;
        while (MiniGameUI.Instance?.powerUpHUD is { isAnimating: true })
        {
            yield return null;
        }
        OnPowerUpActivate?.Invoke();
    }

    private IEnumerator waitPowerUpDeactivate()
    {
        while (mLastPowerUpDataPicked is { isPowerUpRunning: true })
        {
            yield return null;
        }
        OnPowerUpDeactivate?.Invoke();
        while (MiniGameUI.Instance?.powerUpHUD is { powerUpData: not null })
        {
            yield return null;
        }
        mLastPowerUpDataPicked = null;
        if (mNextPowerUp.Count > 0)
        {
            ActivePowerUp(mNextPowerUp.Dequeue());
        }
    }
}
