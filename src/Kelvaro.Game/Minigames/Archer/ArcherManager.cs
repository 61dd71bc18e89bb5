using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Minigames.Archer;

/// <summary>
/// The archer's stand: a survival round in waves. Arrows come at the hero from spawn points round the arena; the hero
/// turns the sword to meet them and every reflection scores, more as the combo climbs. An arrow that gets through
/// costs a heart and the combo. A banner announces each wave, a cleared wave pays a few coins, the waves grow faster
/// and denser, and the round ends with the hero's death (the end screen opens from the death itself).
/// </summary>
[ContentType("ArcherManager")]
public sealed class ArcherManager : MiniGameBase
{
    public ArcherManagerData? miniGameData;

    /// <summary>Where the coins of a cleared wave and of a coin arrow appear; without it no wave pays.</summary>
    public Transform? rewardSpawnPoint;

    public ArcherArrowManager? arrowManager;

    public ArcherPowerUpManager? powerUpManager;

    public ArcherPoisonFog? poisonFog;

    /// <summary>The pause after a wave's coins and before the next banner, in seconds.</summary>
    public float timeBetweenWaves = 1f;

    private ArcherDifficulty? _difficulty;
    private ArcherCombo? _combo;
    private int _score;

    private ArcherManagerData data => miniGameData ??= new ArcherManagerData();

    /// <summary>The round's difficulty scale (kept here: the tuning asset is never written in play).</summary>
    public ArcherDifficulty difficulty => _difficulty ??= new ArcherDifficulty(data);

    public ArcherCombo combo => _combo ??= new ArcherCombo(data);

    public int comboStreak => combo.comboStreak;

    public int comboConsectiveReflectedArrows => combo.comboConsectiveReflectedArrows;

    public MiniGamePowerUp currentPowerUp { get; private set; }

    public int currentWave => arrowManager?.currentWave ?? 1;

    /// <summary>Arrows do no harm and hits keep the combo while an archer power-up is in force.</summary>
    public bool blockPlayerDamage => currentPowerUp is MiniGamePowerUp.ArcherShield or MiniGamePowerUp.ArcherGoldWave or MiniGamePowerUp.ArcherFrenzyWave;

    /// <summary>Reflections and hits of the round, and waves cleared (what the state dump reports).</summary>
    public int reflections { get; private set; }

    public int hits { get; private set; }

    public int wavesCleared { get; private set; }

    public int coinsPaid { get; private set; }

    public override int score
    {
        get => _score;
        set
        {
            _score = value;
            ArcherHUD.hud?.setScore(value);
        }
    }

    public override int bestScore => DataManager.data?.miniGameBreakoutBestScore ?? 100;

    protected override void Awake()
    {
        base.Awake();
        World.Module<StateDump>().AddSection("archer", writeState);
    }

    public void setCurrentPowerUp(MiniGamePowerUp kind) => currentPowerUp = kind;

    public override void initialize()
    {
        arrowManager?.reset();
        poisonFog?.reset();
        combo.hit();
        difficulty.resetDifficultyScale();
        if (GameplayUI.Instance is { } ui)
        {
            ui.isPlayingFeedbackSequence = true;
        }
    }

    public override void reset()
    {
        killRoutines();
        difficulty.resetDifficultyScale();
        poisonFog?.reset();
        arrowManager?.reset();
        combo.hit();
        currentPowerUp = MiniGamePowerUp.None;
        reflections = 0;
        hits = 0;
        wavesCleared = 0;
        coinsPaid = 0;
        // A replay without a respawn would keep the last round's count and power-ups.
        powerUpManager?.reset();
        MiniGameUI.Instance?.hideCombo();
        ArcherHUD.hud?.setWaveText(1);
        base.reset();
    }

    public override void playTutorial() => TutorialManager.Instance?.playMiniGameArcherTutorial();

    public override void startGame()
    {
        base.startGame();
        if (AudioManager.Instance?.currentMusic is TovanLevelMusic music)
        {
            music.set(MusicState.Combat);
            music.updateKeys(3);
        }
    }

    private static bool heroAlive => PlayerSpawner.Instance?.player is { isAlive: true };

    public override IEnumerator _processMiniGame()
    {
        yield return null;
        GameplayUI? ui = GameplayUI.Instance;
        ui?.isPlayingFeedbackSequence = true;
        if (!heroAlive)
        {
            yield break;
        }
        for (float t = timeBetweenWaves; t > 0f; t -= World.Time.DeltaTime)
        {
            yield return null;
        }
        while (true)
        {
            ui?.isPlayingFeedbackSequence = true;
            ArcherHUD? hud = ArcherHUD.hud;
            hud?.showWaveFeedback(currentWave);
            // The banner hides itself when its animation ends; one that never ends is given up after a few seconds.
            for (float t = 6f; hud?.bannerWave is { SceneObject.ActiveSelf: true } && t > 0f; t -= World.Time.DeltaTime)
            {
                yield return null;
            }
            hud?.bannerWave?.SceneObject.SetActiveCustom(false);
            ui?.isPlayingFeedbackSequence = false;
            arrowManager?.startWave();
            while (arrowManager is { isProcessingWave: true })
            {
                yield return null;
            }
            wavesCleared++;
            if (rewardSpawnPoint is not null)
            {
                int amount = data.getRewardValue();
                coinsPaid += amount;
                DataManager.Instance?.spawnCoinReward(rewardSpawnPoint.Position, Vector3.Zero, amount, amount - 3, false);
            }
            if (!heroAlive)
            {
                yield break;
            }
            for (float t = timeBetweenWaves; t > 0f; t -= World.Time.DeltaTime)
            {
                yield return null;
            }
        }
    }

    /// <summary>Scores one reflection; the points it earned (those of the level before any step it causes).</summary>
    public int reflectProjectile()
    {
        ArcherCombo.Reflection r = combo.reflect();
        reflections++;
        score += r.Points;
        if (r.CountsForPowerUp)
        {
            powerUpManager?.onConsecutiveArrowReflected();
        }
        if (r.LevelRaised)
        {
            MiniGameUI.Instance?.setCombo(data.getScoreValue(combo.comboStreak), combo.comboStreak + 1);
            AudioManager.Instance?.playFeedbackPositive();
        }
        return r.Points;
    }

    /// <summary>An arrow reached the hero: the combo drops and the hit shows, unless a power-up protects.</summary>
    public void playerTakeDamage()
    {
        if (blockPlayerDamage)
        {
            return;
        }
        hits++;
        combo.hit();
        MiniGameUI.Instance?.hideCombo();
        ArcherHUD.hud?.showPlayerDamageFeedback();
        AudioManager.Instance?.playFeedbackNegative();
    }

    public void showPoisonFogEffect() => poisonFog?.activate(data.getPoisonFogDurationTime());

    /// <summary>A hash of what a player of the round would notice: score, combo, wave, hits and reflections, the power-up and the fog.</summary>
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
        mix(combo.comboStreak);
        mix(combo.comboConsectiveReflectedArrows);
        mix(currentWave);
        mix(reflections);
        mix(hits);
        mix((int)currentPowerUp);
        mix(ArcherArrowProjectile.totalArrowsAlive);
        mix(poisonFog is { isShown: true } ? 1 : 0);
        mix((long)MathF.Round(difficulty.scale * 1000f));
        return h;
    }

    private void writeState(System.Text.Json.Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("hash", stateHash().ToString("x16", CultureInfo.InvariantCulture));
        json.WriteNumber("score", score);
        json.WriteNumber("wave", currentWave);
        json.WriteNumber("reflections", reflections);
        json.WriteNumber("hits", hits);
        json.WriteEndObject();
    }
}
