using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>
/// Turns wave data into arrows: for each wave the manager asks for it walks the entries in order, waits each pause
/// (shortened by the round's difficulty) and hands every arrow of the entry's pattern to a free spawn point. A wave is
/// over when its entries are handed out and no arrow is left, or, if an arrow or a spawn point sticks, when
/// <see cref="waveTimeOut"/> has passed (the stragglers are put away, so the round never locks). The scripted waves
/// come first, then the deck. It also plays the extra waves of two power-ups, holding the regular wave meanwhile, and
/// is where every reflection is scored and sent back.
/// </summary>
[ContentType("ArcherArrowManager")]
public class ArcherArrowManager : BaseBehavior
{
    /// <summary>How many frames an arrow waits for its spawn point before it is dropped.</summary>
    public const int maxSpawnAttempts = 1000;

    public InputData? inputData;

    public ArcherManagerData? miniGameData;

    /// <summary>From this wave index on, the bomb flower is shown.</summary>
    public int spawnBombFlowerOnWaveIndex = 2;

    public int startingWaveIndex;

    /// <summary>Test mode: every wave is <see cref="waveDebug"/> and the bomb flower shows at once.</summary>
    public bool debugPlayTestWave;

    public List<ArcherWaveData> waveItems = [];

    public DeckArcherWave? waveRandomDeck;

    public ArcherWaveData? waveDebug;

    public ArcherManager? miniGame;

    public ArcherPowerUpManager? powerUpManager;

    public SceneObject? bombFlowerSpawner;

    /// <summary>The arrow that flies back after a reflection.</summary>
    public Transform? arrowReflectPrefab;

    /// <summary>Its first arrow is the power-up arrow.</summary>
    public ArcherPatternSpawnable? arrowPowerUpPrefab;

    public ArcherArrowSpawner[] arrowSpawners = [];

    /// <summary>The longest a wave waits for its last arrows after it has handed them all out, in seconds.</summary>
    public float waveTimeOut = 20f;

    public int currentIndex { get; private set; }

    public int currentWave { get; private set; } = 1;

    public bool isProcessingWave { get; private set; }

    public bool isProcessingPowerUpWave { get; private set; }

    public ArcherWaveData? activeWave { get; private set; }

    public ArcherWaveItem? waveItem { get; private set; }

    public ArcherWaveItem[]? currentWaveItems { get; private set; }

    public ArcherPatternSpawnable? spawnablePattern { get; private set; }

    /// <summary>Waves that ended on their time-out, with arrows put away.</summary>
    public int timedOutWaves { get; private set; }

    /// <summary>Arrows dropped because their spawn point stayed busy.</summary>
    public int droppedArrows { get; private set; }

    private RoutineHandle _waveRoutine;
    private RoutineHandle _powerUpWaveRoutine;

    /// <summary>The round's speed factor on every fired arrow.</summary>
    public float speedMultiplier => miniGame?.difficulty.calculateArrowSpeedMultiplier() ?? 1f;

    private ArcherManagerData data => miniGameData ?? miniGame?.miniGameData ?? _fallbackData;

    private readonly ArcherManagerData _fallbackData = new();

    public void reset()
    {
        currentIndex = startingWaveIndex;
        currentWave = 1;
        waveItem = null;
        activeWave = null;
        currentWaveItems = null;
        spawnablePattern = null;
        isProcessingWave = false;
        isProcessingPowerUpWave = false;
        killRoutines();
        _waveRoutine = RoutineHandle.None;
        _powerUpWaveRoutine = RoutineHandle.None;
        bombFlowerSpawner.SetActiveCustom(false);
        PoolManager.Instance?.enemyPool?.DespawnAll();
        // Arrows the pool could not reach leave the count too.
        ArcherArrowProjectile.despawnStragglers();
        foreach (ArcherArrowSpawner spawner in arrowSpawners)
        {
            spawner?.reset();
        }
        foreach (ArcherWaveData wave in waveItems)
        {
            wave?.reset();
        }
    }

    public void startWave()
    {
        if (isProcessingWave)
        {
            return;
        }
        waveItem = null;
        activeWave = ArcherWaveChoice.choose(debugPlayTestWave, waveDebug, waveItems, currentIndex, waveRandomDeck);
        _waveRoutine = startRoutine(regularWave(), RoutineSegment.Update);
    }

    public void startWave(int waveIndex)
    {
        if (waveIndex >= 0 && !isProcessingWave)
        {
            currentIndex = waveIndex;
            startWave();
        }
    }

    public void startPowerUpWave(ArcherWaveData? wave)
    {
        if (isProcessingPowerUpWave || wave is null)
        {
            return;
        }
        _powerUpWaveRoutine = startRoutine(powerUpWave(wave), RoutineSegment.Update);
    }

    private IEnumerator regularWave()
    {
        isProcessingWave = true;
        yield return null;
        while (isProcessingPowerUpWave)
        {
            yield return null;
        }
        if (activeWave is not null)
        {
            if (bombFlowerSpawner is { ActiveSelf: false } flower && (currentIndex >= spawnBombFlowerOnWaveIndex || debugPlayTestWave))
            {
                flower.SetActiveCustom(true);
            }
            currentWaveItems = activeWave.getList();
            yield return walk(currentWaveItems, false);
        }
        if (powerUpManager is { PowerUpAvailable: true })
        {
            shotPowerUpArrow();
        }
        for (float t = 1f; t > 0f; t -= World.Time.DeltaTime)
        {
            yield return null;
        }
        yield return waitForArrows();
        if (activeWave is { increaseDifficultyOnWaveEnd: true })
        {
            miniGame?.difficulty.increaseWaveDifficulty();
        }
        currentWave++;
        currentIndex++;
        isProcessingWave = false;
    }

    private IEnumerator powerUpWave(ArcherWaveData wave)
    {
        isProcessingPowerUpWave = true;
        if (isProcessingWave)
        {
            World.Routines.Pause(_waveRoutine);
        }
        for (float t = 0.25f; t > 0f; t -= World.Time.DeltaTime)
        {
            yield return null;
        }
        yield return walk(wave.getList(), true);
        for (float t = 2f; t > 0f; t -= World.Time.DeltaTime)
        {
            yield return null;
        }
        yield return waitForArrows();
        isProcessingPowerUpWave = false;
        if (isProcessingWave)
        {
            World.Routines.Resume(_waveRoutine);
        }
    }

    /// <summary>Until no arrow is left, or the time-out puts the stragglers (and any stuck shot) away.</summary>
    private IEnumerator waitForArrows()
    {
        float waited = 0f;
        while (ArcherArrowProjectile.totalArrowsAlive > 0)
        {
            if (waited >= waveTimeOut)
            {
                int gone = ArcherArrowProjectile.despawnStragglers();
                foreach (ArcherArrowSpawner spawner in arrowSpawners)
                {
                    spawner?.reset();
                }
                timedOutWaves++;
                Log.Warning(BasePowerUpData.logTag, $"An archer wave waited {waveTimeOut} s for its last arrows; {gone} put away.");
                yield break;
            }
            waited += World.Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>Hands out a wave's entries: the pause, then each arrow of the pattern to a spawn point.</summary>
    private IEnumerator walk(ArcherWaveItem[] entries, bool powerUp)
    {
        ArcherManagerData tuning = data;
        for (int e = 0; e < entries.Length; e++)
        {
            ArcherWaveItem entry = entries[e];
            waveItem = entry;
            if (entry.skippedIn(currentWave, tuning))
            {
                if (powerUp && entry.item is null)
                {
                    yield return null;
                }
                continue;
            }
            if (entry.waitDuration > 0f)
            {
                float wait = miniGame?.difficulty.calculateArrowWaitTime(entry.waitDuration) ?? entry.waitDuration;
                for (float t = wait; t > 0f; t -= World.Time.DeltaTime)
                {
                    yield return null;
                }
            }
            spawnablePattern = entry.item;
            if (spawnablePattern is null || spawnablePattern.arrowList.Length == 0)
            {
                if (powerUp)
                {
                    yield return null;
                }
                continue;
            }
            ArcherArrowData[] arrows = spawnablePattern.arrowList;
            for (int a = 0; a < arrows.Length; a++)
            {
                ArcherArrowData d = arrows[a];
                int index = d.overrideSpawnIndex;
                if (!d.overrideSpawnPosition)
                {
                    for (int attempts = 1; ; attempts++)
                    {
                        index = entry.positionIndex == -1
                            ? BetterRandom.betweenNotTheSameTwice(this, 0, arrowSpawners.Length - 1) ?? -1
                            : entry.positionIndex;
                        bool available = spawnerAt(index)?.isAvailable ?? false;
                        yield return null;
                        if (available || attempts >= maxSpawnAttempts)
                        {
                            break;
                        }
                    }
                }
                fire(index, d);
            }
            if (powerUp)
            {
                yield return null;
            }
        }
    }

    private ArcherArrowSpawner? spawnerAt(int index) => index >= 0 && index < arrowSpawners.Length ? arrowSpawners[index] : null;

    private void fire(int index, ArcherArrowData d)
    {
        if (spawnerAt(index) is not ArcherArrowSpawner spawner)
        {
            droppedArrows++;
            Log.Warning(BasePowerUpData.logTag, $"An archer wave names spawn point {index}, which the arena does not have ({arrowSpawners.Length}).");
            return;
        }
        if (!spawner.isAvailable)
        {
            droppedArrows++;
            Log.Debug(BasePowerUpData.logTag, "Skiped spawn on enemy spawner - " + spawner.SceneObject.Name);
            return;
        }
        try
        {
            spawner.spawn(d);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Log.Error(BasePowerUpData.logTag, $"Error on - {e.Message}, Index {index}");
        }
    }

    /// <summary>Fires the power-up arrow from a random spawn point other than the first; false when none was fired.</summary>
    public bool shotPowerUpArrow()
    {
        if (arrowPowerUpPrefab is not { arrowList.Length: > 0 } pattern || arrowSpawners.Length < 2)
        {
            return false;
        }
        int index = BetterRandom.between(1, arrowSpawners.Length - 1) ?? 1;
        if (spawnerAt(index) is not { isAvailable: true } spawner)
        {
            return false;
        }
        spawner.spawn(pattern.arrowList[0]);
        return true;
    }

    /// <summary>An arrow met the sword at <paramref name="hitPosition"/>: scored, and a reflected arrow flies back the way it came.</summary>
    public void reflectProjectile(Vector3 hitPosition, Vector3 originDirection)
    {
        int points = arrowReflectedSuccefully();
        if (arrowReflectPrefab is null || PoolManager.Instance?.spawn(PoolType.Enemy, arrowReflectPrefab, hitPosition, Quaternion.Identity) is not Transform copy
            || copy.SceneObject.GetComponent<ArcherArrowProjectile>() is not ArcherArrowProjectile back)
        {
            return;
        }
        PlayerSpawner.Instance?.cameraManager?.shake();
        ArcherHUD.hud?.showReflectedArrowScoreText(points, hitPosition);
        AudioManager.Instance?.playSwordReflectProjectil(transform);
        back.arrowManager = this;
        back.activate(-originDirection, 100, false);
    }

    /// <summary>Scores a reflection without any of its feedback; the points it earned.</summary>
    public int arrowReflectedSuccefully() => miniGame?.reflectProjectile() ?? 0;

    public void feedbackArrowVibrate() => (inputData ?? Core.Boot.MainManager.Instance?.inputData)?.tryVibrate();
}
