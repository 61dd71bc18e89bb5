using System.Collections;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>
/// Decides when the power-up arrow is due (after counted reflections or time in waves), draws a power-up when it is
/// sent back, and keeps the power-ups in force. While one is in force no power-up arrow is due, so a second one can
/// never end the first's protection early; the protection and the shield's look last while any is in force.
/// </summary>
[ContentType("ArcherPowerUpManager")]
public class ArcherPowerUpManager : BaseBehavior, IUpdatable, IReset
{
    public ArcherManagerData? miniGameData;

    public BasePowerUpDeck? powerUpDeckData;

    public List<ArcherBasePowerUp> powerUpListData = [];

    public ArcherManager? miniGame;

    public ArcherArrowManager? arrowManager;

    /// <summary>The shield's look round the hero (bool "isActive").</summary>
    public Animator? shieldPowerUp;

    /// <summary>The shield's look when it has no animator.</summary>
    public Engine.Scenes.SceneObject? shieldVisual;

    private ArcherPowerUpCounter? _counter;
    private readonly List<(ArcherBasePowerUp PowerUp, bool Shield)> _inForce = [];

    public ArcherPowerUpCounter counter => _counter ??= new ArcherPowerUpCounter(miniGameData ?? new ArcherManagerData());

    public int arrowsToSpawnPowerUp
    {
        get => counter.arrowsToSpawnPowerUp;
        set => counter.arrowsToSpawnPowerUp = value;
    }

    public float timeToSpawnPowerUp
    {
        get => counter.timeToSpawnPowerUp;
        set => counter.timeToSpawnPowerUp = value;
    }

    public bool isSpawningArrow { get; private set; }

    /// <summary>A power-up is being revealed or is in force.</summary>
    public bool isPowerUpRunning
    {
        get
        {
            if (_inForce.Count > 0)
            {
                return true;
            }
            foreach (ArcherBasePowerUp p in powerUpListData)
            {
                if (p.isPowerUpRunning)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The power-up arrow is due: the count is done and no power-up runs.</summary>
    public bool PowerUpAvailable => counter.available && !isPowerUpRunning;

    /// <summary>The shield's look is on.</summary>
    public bool isShieldShown { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        foreach (ArcherBasePowerUp p in powerUpListData)
        {
            p.setDependency(this);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        BehaviorManager.Instance?.registerUpdate(this);
        BehaviorManager.Instance?.registerReset(this);
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        base.OnDisable();
    }

    public void reset()
    {
        killRoutines();
        isSpawningArrow = false;
        arrowsToSpawnPowerUp = 0;
        timeToSpawnPowerUp = 0f;
        foreach (ArcherBasePowerUp p in powerUpListData)
        {
            p.setDependency(this);
            p.reset();
        }
        _inForce.Clear();
        miniGame?.setCurrentPowerUp(MiniGamePowerUp.None);
        updateUpPowerUpCounterValues();
        setShieldPowerUpState(false);
        MiniGameUI.Instance?.powerUpHUD?.forceHidePowerUpHUD();
    }

    public void updateUpPowerUpCounterValues() => counter.restart();

    public void onConsecutiveArrowReflected() => counter.countReflection();

    public void managedUpdate()
    {
        if (arrowManager is not null)
        {
            counter.tick(World.Time.DeltaTime, arrowManager.isProcessingWave);
        }
    }

    /// <summary>The power-up arrow was sent back: a power-up from the deck, revealed and run.</summary>
    public void getRandomPowerUp()
    {
        if (powerUpDeckData?.get() is ArcherBasePowerUp p)
        {
            run(p);
        }
    }

    public void getPowerUp(MiniGamePowerUp kind)
    {
        foreach (ArcherBasePowerUp p in powerUpListData)
        {
            if (p.powerUp == kind)
            {
                run(p);
                return;
            }
        }
    }

    private void run(ArcherBasePowerUp p)
    {
        p.setDependency(this);
        p.reset();
        p.execute();
    }

    /// <summary>A power-up's effect begins: arrows do no harm while it is in force.</summary>
    public void beginPowerUp(ArcherBasePowerUp p, bool shield)
    {
        _inForce.RemoveAll(x => ReferenceEquals(x.PowerUp, p));
        _inForce.Add((p, shield));
        miniGame?.setCurrentPowerUp(p.powerUp);
        refreshShield();
    }

    /// <summary>A power-up's effect ends; another still in force keeps its protection and look.</summary>
    public void endPowerUp(ArcherBasePowerUp p)
    {
        _inForce.RemoveAll(x => ReferenceEquals(x.PowerUp, p));
        miniGame?.setCurrentPowerUp(_inForce.Count > 0 ? _inForce[^1].PowerUp.powerUp : MiniGamePowerUp.None);
        refreshShield();
    }

    private void refreshShield()
    {
        bool on = false;
        foreach ((ArcherBasePowerUp _, bool shield) in _inForce)
        {
            on |= shield;
        }
        setShieldPowerUpState(on);
    }

    public void setShieldPowerUpState(bool state)
    {
        isShieldShown = state;
        setBool(shieldPowerUp, StringHelper.isActive, state);
        if (shieldVisual is not null)
        {
            shieldVisual.SetActive(state);
        }
    }

    public void spawnPowerUpArrow()
    {
        if (arrowManager is null || isSpawningArrow)
        {
            return;
        }
        startRoutine(retryPowerUpArrow(), RoutineSegment.Update);
    }

    private IEnumerator retryPowerUpArrow()
    {
        isSpawningArrow = true;
        bool fired = false;
        for (int tries = 0; arrowManager is { isProcessingWave: true } && !fired && tries < ArcherArrowManager.maxSpawnAttempts; tries++)
        {
            fired = arrowManager.shotPowerUpArrow();
            yield return null;
        }
        isSpawningArrow = false;
    }

    public void debugForceSpawnPowerUp()
    {
        spawnPowerUpArrow();
        arrowsToSpawnPowerUp = 0;
        timeToSpawnPowerUp = 0f;
    }
}
