using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>
/// Brings the gardener's power-up items during the waves: armed at a wave's start, it counts down a time or a number
/// of spawned enemies, then checks the hero: an item comes on one of the spots when the fight is hard (low health or
/// enough enemies), else a fireplace is lit for a while once spikes have appeared. Cutting the item draws a card of
/// the deck; an uncut item vanishes after a while.
/// </summary>
[ContentType("GardenerPowerUpManager")]
public sealed class GardenerPowerUpManager : BaseBehavior, IReset, IUpdatable
{
    /// <summary>A spent count check starts again at this many spawns.</summary>
    public const int spentCount = 100;

    public const string logTag = "Minigames";

    public GardenerPowerUpSpawnData? data;

    public GardenerPowerUpDeck? powerUpDeckData;

    /// <summary>Every gardener power-up of the scene (the deck's cards among them).</summary>
    public List<GardenerPowerUpData> powerUpListData = [];

    public GardernerDynamicObstacles? obstacleManager;

    /// <summary>The fireplace: a fire source the blade can catch fire from.</summary>
    public SceneObject? fireplace;

    public Transform? powerUpItemPrefab;

    public Transform[] powerUpPositions = [];

    /// <summary>The virtual cameras a power-up can show, by index.</summary>
    public SceneObject[] cameraList = [];

    public GardenerPowerUpItem? powerUpSpawnedItem { get; private set; }

    public int enemySpawnCount { get; private set; }

    public float elapsedTimeToSpawnPowerUp { get; private set; }

    public float elapsedTimeFireplaceActive { get; private set; }

    /// <summary>Items and fireplaces of the run, and the cards drawn (read by tests and the state dump).</summary>
    public int itemsSpawned { get; private set; }

    public int fireplacesLit { get; private set; }

    public GardenerPowerUpData? lastCard { get; private set; }

    private bool fireplaceLit => fireplace is not null && fireplace.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        foreach (GardenerPowerUpData p in powerUpListData ?? [])
        {
            p?.setDependency(this);
        }
    }

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.register(this);
        BehaviorManager.Instance?.registerReset(this);
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregister(this);
        BehaviorManager.Instance?.unregisterReset(this);
    }

    protected override void OnDestroy()
    {
        foreach (GardenerPowerUpData p in powerUpListData ?? [])
        {
            p?.reset();
            p?.setDependency(null);
        }
        base.OnDestroy();
    }

    /// <summary>Arms the next check, by time or by spawns as the data says.</summary>
    public void startTrackingPowerUp()
    {
        switch (data?.spawnMode)
        {
            case GardenerPowerUpSpawnData.spawnByEnemyCount:
                elapsedTimeToSpawnPowerUp = 0f;
                enemySpawnCount = data.getEnemySpawnCountToPowerUp();
                Log.Info(logTag, "EnemiesSpawned to PowerUp - " + enemySpawnCount);
                break;
            case GardenerPowerUpSpawnData.spawnByTime:
                enemySpawnCount = 0;
                elapsedTimeToSpawnPowerUp = data.getSpawnTimeToPowerUp();
                Log.Info(logTag, "Time to PowerUp - " + elapsedTimeToSpawnPowerUp);
                break;
        }
    }

    public void managedUpdate()
    {
        float dt = World.Time.DeltaTime;
        if (fireplaceLit && elapsedTimeFireplaceActive > 0f)
        {
            elapsedTimeFireplaceActive -= dt;
            if (elapsedTimeFireplaceActive <= 0f)
            {
                fireplace!.SetActiveCustom(false);
            }
        }
        if (powerUpSpawnedItem is null && !fireplaceLit && elapsedTimeToSpawnPowerUp > 0f)
        {
            elapsedTimeToSpawnPowerUp -= dt;
            if (elapsedTimeToSpawnPowerUp <= 0f)
            {
                checkSpawnConditions();
            }
        }
    }

    public void onEnemySpawned()
    {
        if (powerUpSpawnedItem is not null || fireplaceLit || enemySpawnCount <= 0)
        {
            return;
        }
        enemySpawnCount--;
        if (enemySpawnCount == 0)
        {
            checkSpawnConditions();
        }
    }

    public void checkSpawnConditions()
    {
        Player? h = PlayerSpawner.Instance?.player;
        GardenerRules.SpawnCheck check = GardenerRules.spawnCheck(h is not null, h?.health ?? 0, data?.forceSpawnIfPlayerHealthIsLowerThan ?? 0,
            EnemyBase.total, data?.minEnemyQuantityToSpawn ?? 0, obstacleManager?.hasSpikeObstacle ?? false);
        if (check == GardenerRules.SpawnCheck.Item)
        {
            spawnPowerUpItem();
        }
        else if (check == GardenerRules.SpawnCheck.Fireplace && fireplace is not null)
        {
            fireplacesLit++;
            fireplace.SetActiveCustom(true);
            elapsedTimeFireplaceActive = data?.fireplaceTime ?? 0f;
        }
        enemySpawnCount = spentCount;
        elapsedTimeToSpawnPowerUp = 0f;
    }

    public void spawnPowerUpItem()
    {
        if (powerUpSpawnedItem is not null || powerUpItemPrefab is null || (powerUpPositions?.Length ?? 0) == 0)
        {
            return;
        }
        Transform spot = powerUpPositions![BetterRandom.between(0, powerUpPositions.Length - 1) ?? 0];
        if (PoolManager.Instance?.spawn(PoolType.Level, powerUpItemPrefab, spot.Position, Quaternion.Identity) is not Transform spawned)
        {
            return;
        }
        powerUpSpawnedItem = spawned.GetComponent<GardenerPowerUpItem>();
        if (powerUpSpawnedItem is not null)
        {
            itemsSpawned++;
            powerUpSpawnedItem.activate();
            powerUpSpawnedItem.setParent(this);
        }
    }

    /// <summary>The item was cut: a card of the deck is revealed and runs.</summary>
    public void getRandomPowerUp()
    {
        if (powerUpDeckData?.get() is GardenerPowerUpData card)
        {
            run(card);
        }
        powerUpSpawnedItem = null;
    }

    /// <summary>Runs the power-up of that kind from the scene's list.</summary>
    public void getPowerUp(MiniGamePowerUp powerUp)
    {
        foreach (GardenerPowerUpData p in powerUpListData ?? [])
        {
            if (p is not null && p.powerUp == powerUp)
            {
                run(p);
                break;
            }
        }
        powerUpSpawnedItem = null;
    }

    private void run(GardenerPowerUpData card)
    {
        lastCard = card;
        card.setDependency(this);
        card.reset();
        if (card.negativePowerUp)
        {
            Audio.AudioManager.Instance?.playInterfaceGardenerPowerDown();
        }
        else
        {
            Audio.AudioManager.Instance?.playInterfaceGardenerPowerUp();
        }
        MiniGameUI.Instance?.powerUpHUD?.showPowerUpFeedback(card);
        card.execute();
    }

    public void despawnPowerUp() => powerUpSpawnedItem = null;

    public void activateVirtualCamera(int index)
    {
        if (index >= 0 && index < (cameraList?.Length ?? 0) && cameraList![index] is SceneObject camera)
        {
            camera.SetActiveCustom(true);
        }
    }

    public void deactiveVirtualCameras()
    {
        foreach (SceneObject camera in cameraList ?? [])
        {
            camera?.SetActiveCustom(false);
        }
    }

    /// <summary>Running effects stop and undo themselves; no item, no fireplace, nothing armed.</summary>
    public void reset()
    {
        foreach (GardenerPowerUpData p in powerUpListData ?? [])
        {
            p?.reset();
        }
        elapsedTimeFireplaceActive = 0f;
        enemySpawnCount = 0;
        elapsedTimeToSpawnPowerUp = 0f;
        fireplace.SetActiveCustom(false);
        if (powerUpSpawnedItem is not null)
        {
            PoolManager.Instance?.despawn(PoolType.Level, powerUpSpawnedItem.transform);
        }
        powerUpSpawnedItem = null;
        if (powerUpItemPrefab is not null)
        {
            PoolManager.Instance?.despawnAll(PoolType.Level, powerUpItemPrefab);
        }
    }

    /// <summary>A new run: the reset, and the run's counts from zero.</summary>
    public void resetRun()
    {
        reset();
        itemsSpawned = 0;
        fireplacesLit = 0;
        lastCard = null;
        powerUpDeckData?.reset();
    }
}
