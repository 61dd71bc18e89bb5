using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>
/// The gardener's wave defence. Before each wave its banner shows and obstacles rise; the wave's enemies come from
/// the arena's spawners; after it coins are paid, now and then a heart, and the obstacles sink. Every kill scores,
/// more in a combo of kills without a hit. The run has no clock: it lasts until the hero dies, and the hero's death
/// opens the end screen, which keeps the best score.
/// </summary>
[ContentType("GardenerManager")]
public sealed class GardenerManager : MiniGameBase
{
    /// <summary>The wait after a wave's rewards before the next banner, in seconds.</summary>
    public const float pauseBetweenWaves = 1f;

    /// <summary>The horn of a starting wave and the chime of a combo step.</summary>
    public const string waveSound = "GardenerWaveHorn";
    public const string comboSound = "GardenerComboUp";

    public GardenerManagerData? miniGameData;

    /// <summary>Where a finished wave's coins and heart appear; unset, the waves pay nothing.</summary>
    public Transform? rewardSpawnPoint;

    public GardenerEnemyManager? enemyManager;

    public GardernerDynamicObstacles? obstacleManager;

    public GardenerPowerUpManager? powerUpManager;

    /// <summary>Finished waves left before the next heart roll.</summary>
    public int cooldownHeart;

    private readonly GardenerKillScore _kills = new();

    public int comboStreak => _kills.comboStreak;

    public int comboConsectiveKilledEnemies => _kills.comboConsectiveKilledEnemies;

    public int enemiesKilledSession => _kills.enemiesKilledSession;

    public int currentWave => enemyManager?.currentWave ?? 1;

    /// <summary>Waves finished in this run, and the coins and hearts they paid (read by tests and the state dump).</summary>
    public int wavesFinished { get; private set; }

    public int coinsPaid { get; private set; }

    public int heartsPaid { get; private set; }

    public override int bestScore => DataManager.data?.miniGameGardenerBestScore ?? 0;

    protected override void Awake()
    {
        base.Awake();
        obstacleManager?.despawnObstacles();
        World.Module<StateDump>().AddSection("gardener", writeState);
    }

    public override void initialize()
    {
        cooldownHeart = 0;
        enemyManager?.reset();
        if (GameplayUI.Instance is GameplayUI ui)
        {
            ui.isPlayingFeedbackSequence = true;
        }
    }

    public override void reset()
    {
        obstacleManager?.despawnObstacles();
        obstacleManager?.resetRun();
        enemyManager?.reset();
        powerUpManager?.resetRun();
        _kills.reset();
        wavesFinished = 0;
        coinsPaid = 0;
        heartsPaid = 0;
        cooldownHeart = miniGameData?.heartWavesCooldown ?? 0;
        base.reset();
        MiniGameUI.Instance?.setScore(0);
        MiniGameUI.Instance?.hideCombo();
    }

    public override void playTutorial()
    {
        DataManager.data?.setTutorial(StringHelper.tutorialMinigame02);
        TutorialManager.Instance?.playMinigameGardernerTutorial();
    }

    public override void startGame()
    {
        base.startGame();
        if (AudioManager.Instance?.currentMusic is TovanLevelMusic music)
        {
            music.set(MusicState.Combat);
            music.updateKeys(3);
        }
    }

    public override IEnumerator _processMiniGame()
    {
        while (true)
        {
            if (PlayerSpawner.Instance?.player is not { isAlive: true })
            {
                yield break;
            }
            GameplayUI? ui = GameplayUI.Instance;
            if (ui is not null)
            {
                ui.isPlayingFeedbackSequence = true;
            }
            GardenerHUD.hud?.showWaveFeedback(currentWave);
            AudioManager.Instance?.playSoundFromID(transform, waveSound, 1f, 0f);
            SceneObject? banner = GardenerHUD.hud?.bannerWave?.SceneObject;
            while (banner is not null && banner.ActiveInHierarchy)
            {
                yield return null;
            }
            if (ui is not null)
            {
                ui.isPlayingFeedbackSequence = false;
            }
            obstacleManager?.spawnObstacles(currentWave);
            yield return Wait.Seconds(obstacleManager?.antecipationTime ?? 0f);
            enemyManager?.startWave();
            if (enemyManager is { currentIndex: > 0 })
            {
                powerUpManager?.startTrackingPowerUp();
            }
            while (enemyManager is { isProcessingWave: true })
            {
                yield return null;
            }
            yield return Wait.Seconds(miniGameData?.timeToSpawnRewards ?? 0f);
            waveEnded();
            yield return Wait.Seconds(pauseBetweenWaves);
        }
    }

    /// <summary>A wave is over: the sword cut back, the cheer, the coins and the heart, the obstacles sink.</summary>
    private void waveEnded()
    {
        wavesFinished++;
        Player? hero = PlayerSpawner.Instance?.player;
        if (miniGameData is { shouldSwordSizeOnWaveEnd: true } data && hero?.sword is Sword sword && sword.size > data.reducedSwordSizeOnWaveEnd)
        {
            sword.setSizeDirectly(data.reducedSwordSizeOnWaveEnd, 1f);
        }
        AudioManager.Instance?.playFeedbackPositive();
        if (rewardSpawnPoint is not null && miniGameData is GardenerManagerData tuning)
        {
            Vector3 point = rewardSpawnPoint.Position;
            int amount = tuning.getRewardValue();
            coinsPaid += amount;
            DataManager.Instance?.spawnCoinReward(point, Vector3.Zero, amount, amount - 3, false);
            int index = enemyManager?.currentIndex ?? 0;
            if (GardenerRules.heartAfterWave(ref cooldownHeart, index, tuning.heartChance, tuning.heartWavesCooldown, static (a, b) => BetterRandom.between(a, b) ?? a)
                && tuning.heartItem is not null
                && PoolManager.Instance?.spawn(PoolType.Item, tuning.heartItem, point, Quaternion.Identity) is Transform heart)
            {
                heartsPaid++;
                heart.GetComponent<Item>()?.activate();
            }
        }
        obstacleManager?.despawnObstacles();
        enemyManager?.despawnEnemyStoneHats();
    }

    /// <summary>An enemy of the waves died: it scores at the combo level it was killed at, and the combo may step up.</summary>
    public void enemyKilled()
    {
        (int points, bool raised) = _kills.kill(miniGameData?.comboScoreValue, miniGameData?.comboStartStreak ?? int.MaxValue);
        score += points;
        MiniGameUI.Instance?.setScore(score);
        if (raised)
        {
            AudioManager.Instance?.playSoundFromID(transform, comboSound, 1f, 0f);
            MiniGameUI.Instance?.setCombo(miniGameData?.getScoreValue(comboStreak) ?? 0, comboStreak + 1);
        }
    }

    /// <summary>The hero took damage: the combo is gone and its display hides.</summary>
    public void playerTakeDamage()
    {
        _kills.hit();
        MiniGameUI.Instance?.hideCombo();
    }

    /// <summary>A hash of the run as a player sees it (an ordinal FNV-1a of the values), so two runs of one input compare equal.</summary>
    public ulong stateHash()
    {
        ulong h = 14695981039346656037UL;
        void mix(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                h = (h ^ (byte)(v >> (i * 8))) * 1099511628211UL;
            }
        }
        mix(score);
        mix(started ? 1 : 0);
        mix(currentWave);
        mix(enemyManager?.currentIndex ?? 0);
        mix(enemyManager?.isProcessingWave == true ? 1 : 0);
        mix(comboStreak);
        mix(comboConsectiveKilledEnemies);
        mix(enemiesKilledSession);
        mix(wavesFinished);
        mix(coinsPaid);
        mix(heartsPaid);
        mix(cooldownHeart);
        mix(obstacleManager?.placedCount ?? 0);
        mix(powerUpManager?.itemsSpawned ?? 0);
        mix(powerUpManager?.fireplacesLit ?? 0);
        mix(Enemies.EnemyBase.total);
        return h;
    }

    private void writeState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("hash", stateHash().ToString("x16", CultureInfo.InvariantCulture));
        json.WriteNumber("score", score);
        json.WriteNumber("wave", currentWave);
        json.WriteNumber("kills", enemiesKilledSession);
        json.WriteNumber("combo", comboStreak);
        json.WriteNumber("wavesFinished", wavesFinished);
        json.WriteBoolean("started", started);
        json.WriteEndObject();
    }
}
