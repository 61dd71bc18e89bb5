using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Minigames.Bobby;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// A bag of power-ups for the race: every box cut grants the next one of a shuffled pass, each power-up once before
/// any comes again. One runs at a time; grants that come meanwhile wait their turn and start, in order, once the
/// widget has let go of the one before. Raised events mark the end of a reveal (the boost starts) and the end of the
/// effect.
/// </summary>
[ContentType("PowerUpManager")]
public sealed class PowerUpManager : BaseBehavior
{
    public List<BaseShufllePowerUpData> _powerUpsData = [];

    /// <summary>The box the track places in a cone's stead.</summary>
    public SceneObject? powerUpPrefab;

    private readonly Queue<BaseShufllePowerUpData> _bag = new();
    private readonly Queue<BasePowerUpData> _next = new();
    private ObjectBreakHandler? _onBreak;

    /// <summary>A granted power-up's reveal has ended: its effect starts.</summary>
    public event Action? OnPowerUpActivate;

    /// <summary>That power-up has stopped running.</summary>
    public event Action? OnPowerUpDeactivate;

    /// <summary>The power-up revealing or running now; null when none.</summary>
    public BasePowerUpData? mLastPowerUpDataPicked { get; private set; }

    public int waiting => _next.Count;

    public int leftInBag => _bag.Count;

    protected override void Awake()
    {
        base.Awake();
        _onBreak = HandleEventObjectBreak_PowerUp;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (BaseShufllePowerUpData data in _powerUpsData)
        {
            data?.killCoroutines();
        }
        OnPowerUpActivate = null;
        OnPowerUpDeactivate = null;
    }

    /// <summary>A new run: nothing running, nothing waiting, a fresh bag, every power-up stopped.</summary>
    public void reset()
    {
        mLastPowerUpDataPicked = null;
        _next.Clear();
        _bag.Clear();
        killRoutines();
        foreach (BaseShufllePowerUpData data in _powerUpsData)
        {
            data?.reset();
        }
    }

    /// <summary>A box at <paramref name="spawnPosition"/> under <paramref name="spawnParent"/>, listened to; null without one.</summary>
    public AbstractCuttablePowerUp? spawnPowerUp(Vector3 spawnPosition, Transform? spawnParent)
    {
        if (powerUpPrefab is null || PoolManager.Instance?.spawn(PoolType.Level, powerUpPrefab.Transform, spawnPosition, powerUpPrefab.Transform.LocalRotation, spawnParent) is not Transform spawned)
        {
            return null;
        }
        if (spawned.SceneObject.GetComponent<AbstractCuttablePowerUp>() is not AbstractCuttablePowerUp box)
        {
            return null;
        }
        box.reset();
        spawned.SceneObject.GetComponentInParent<DamageGroup>()?.reset();
        box.eventObjectBreak -= _onBreak;
        box.eventObjectBreak += _onBreak;
        return box;
    }

    /// <summary>A box was cut (a hit that leaves it standing grants nothing).</summary>
    public void HandleEventObjectBreak_PowerUp(IDamageTarget target, bool isKilled, DamageEffect effect)
    {
        if (isKilled)
        {
            getRandomPowerUp();
        }
    }

    public void getRandomPowerUp()
    {
        if (_bag.Count == 0)
        {
            _powerUpsData.Shuffle();
            foreach (BaseShufllePowerUpData data in _powerUpsData)
            {
                if (data is not null)
                {
                    _bag.Enqueue(data);
                }
            }
        }
        if (_bag.Count > 0)
        {
            ActivePowerUp(_bag.Dequeue());
        }
    }

    /// <summary>Starts a power-up now, or queues it behind the one running.</summary>
    public void ActivePowerUp(BasePowerUpData? powerUpData)
    {
        if (powerUpData is null)
        {
            return;
        }
        if (mLastPowerUpDataPicked is not null)
        {
            _next.Enqueue(powerUpData);
            return;
        }
        mLastPowerUpDataPicked = powerUpData;
        powerUpData.reset();
        powerUpData.execute();
        startRoutine(waitPowerUpActivate(), RoutineSegment.Update);
        startRoutine(waitPowerUpDeactivate(powerUpData), RoutineSegment.Update);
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

    private IEnumerator waitPowerUpDeactivate(BasePowerUpData running)
    {
        while (mLastPowerUpDataPicked is { isPowerUpRunning: true })
        {
            yield return null;
        }
        OnPowerUpDeactivate?.Invoke();
        while (MiniGameUI.Instance?.powerUpHUD is { powerUpData: not null } hud && ReferenceEquals(hud.powerUpData, running))
        {
            yield return null;
        }
        mLastPowerUpDataPicked = null;
        if (_next.Count > 0)
        {
            ActivePowerUp(_next.Dequeue());
        }
    }
}
