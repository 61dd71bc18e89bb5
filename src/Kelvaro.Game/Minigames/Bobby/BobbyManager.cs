using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>
/// The bobby time trial: the hero runs a loop of four quadrants while the clock counts down. Cut cones score (more
/// each lap, double during a boost), clock pick-ups and laps add time, cones cut in a lit order make a combo worth a
/// bonus and coins, and every so many cones a power-up box appears ahead. The track is built a block at a time ahead
/// of the hero, each block's difficulty drawn from a weighted accumulator; the run ends when the clock runs out.
/// </summary>
[ContentType("BobbyManager")]
public sealed class BobbyManager : MiniGameBase
{
    public const float MAX_PERCENTAGE_DIFFICULTY = BobbyDifficulty.MAX_PERCENTAGE_DIFFICULTY;

    public static readonly Color MESSAGE_DEFAULT_COLOR = new(0.019608f, 0.831373f, 0.560784f, 1f);
    public static readonly Color MESSAGE_COMBO_SUCCESS_COLOR = new(0.992157f, 0.341176f, 0.290196f, 1f);
    public static readonly Color MESSAGE_EXTRA_TIME_COLOR = new(0.039216f, 1f, 0.039216f, 1f);
    public static readonly Color MESSAGE_SCORE_COLOR = new(1f, 0.498039f, 0.368627f, 1f);

    /// <summary>Where the start's back wall stands at each reset, and where it goes once the hero has moved on.</summary>
    public static readonly Vector3 bridgeColliderStart = new(27.29f, 0f, 5.23f);
    public static readonly Vector3 bridgeColliderAway = new(99999f, 99999f, 99999f);

    public BobbyManagerData? _bobbyManagerData;

    /// <summary>The floating feedback text.</summary>
    public SceneObject? _timeMessagePrefab;

    public BobbyStagesManager? _bobbyStagesManager;

    public PowerUpManager? _bobbyPowerUpManager;

    /// <summary>Weight rows (easy, normal, hard): row i serves once the hero has left the third quadrant i times.</summary>
    public List<Vector3> _difficultyPercentages = [];

    public OneLinerSequenceData? oneLinerWhenMinigameStart;

    /// <summary>A wall behind the start, so the hero cannot run back off the first block.</summary>
    public Transform? bridgeCollider;

    private BobbyDifficulty? _difficulty;
    private float _shownTime = float.NaN;
    private float _shownBar = float.NaN;
    private Action<BobbyStageBlock?>? _onSpawned;
    private ObjectBreakHandler? _onCone;
    private ObjectBreakHandler? _onTimer;
    private Action<int, Transform>? _onComboComplete;
    private Action<Transform>? _onComboFail;

    public BobbyHUD? mBobbyHUD { get; private set; }

    public float gradientColorStep { get; private set; }

    public int mCurrentTrafficConesCuttedToShowBoost { get; private set; }

    public int mCurrentTrafficConesCuttedToStartCombo { get; private set; }

    public bool IsBlockAndPlayerSpawned { get; private set; }

    public float CurrentTime { get; set; }

    public int LapsAmount { get; private set; }

    public bool mIsBoostActive { get; private set; }

    public Quadrants PlayerQuadrant { get; private set; } = Quadrants.Quadrant_I;

    /// <summary>The time text's colour for the lap being run.</summary>
    public Color timeColor { get; private set; } = Color.White;

    public BobbyDifficulty difficulty => _difficulty ??= new BobbyDifficulty(_difficultyPercentages);

    public Vector3 globalDifficultyPercentage => difficulty.globalDifficultyPercentage;

    public int lapsToSpawnBlocksAmount => difficulty.lapsToSpawnBlocksAmount;

    public float MinigameDuration => _bobbyManagerData?.MiniGameDuration ?? 0f;

    public int Multiplier => BobbyRules.multiplier(mIsBoostActive);

    public int ExtraPoint => LapsAmount;

    public override int bestScore => DataManager.data is SaveState save ? (int)save.miniGameTimeTrialBestScore : 100;

    protected override void Awake()
    {
        _difficulty = new BobbyDifficulty(_difficultyPercentages);
        _onSpawned = HandleSpawnBlockOnComplete;
        _onCone = HandleEventObjectBreak_TrafficCones;
        _onTimer = HandleEventObjectBreak_Timers;
        _onComboComplete = HandleOnComboComplete;
        _onComboFail = HandleOnComboFail;
        if (_bobbyManagerData is BobbyManagerData data)
        {
            gradientColorStep = BobbyRules.gradientColorStep(data.StartTimeAddedPerTimer, data.MinimumTimeAddedPerTimer, data.TimeDecreaseByLapInTimer);
        }
        if (_bobbyPowerUpManager is PowerUpManager powerUps)
        {
            powerUps.OnPowerUpActivate += HandleOnPowerUpActivate;
            powerUps.OnPowerUpDeactivate += HandleOnPowerUpDeactivate;
        }
        base.Awake();
        World.Module<StateDump>().AddSection("bobby", writeState);
    }

    protected override void OnDestroy()
    {
        if (_bobbyPowerUpManager is PowerUpManager powerUps)
        {
            powerUps.OnPowerUpActivate -= HandleOnPowerUpActivate;
            powerUps.OnPowerUpDeactivate -= HandleOnPowerUpDeactivate;
        }
        World.Tweens().Kill(this);
        base.OnDestroy();
    }

    public override void initialize()
    {
        mBobbyHUD = MiniGameUI.Instance as BobbyHUD;
        mBobbyHUD?.BlackFadeWindow?.FadeIn(true);
        _bobbyStagesManager?.initialize();
    }

    public override void reset()
    {
        IsBlockAndPlayerSpawned = false;
        base.reset();
        _bobbyPowerUpManager?.reset();
        mIsBoostActive = false;
        LapsAmount = 0;
        CurrentTime = MinigameDuration;
        mCurrentTrafficConesCuttedToShowBoost = 0;
        mCurrentTrafficConesCuttedToStartCombo = 0;
        PlayerQuadrant = Quadrants.Quadrant_I;
        difficulty.reset();
        timeColor = _bobbyManagerData?.evaluateGradient(0f) ?? Color.White;
        if (mBobbyHUD is BobbyHUD hud)
        {
            hud.setTimeText(MinigameDuration, MinigameDuration);
            _shownTime = MinigameDuration;
            _shownBar = MinigameDuration;
            hud.hideCombo();
            hud.setScore(0);
            hud.setLapText(1);
        }
        startRoutine(spawnFirstBlocks(), RoutineSegment.Update);
    }

    private IEnumerator spawnFirstBlocks()
    {
        while (_bobbyStagesManager is { isInitilialized: false })
        {
            yield return null;
        }
        if (_bobbyStagesManager is BobbyStagesManager stages)
        {
            stages.reset();
            stages.SpawnFirstBlock(GetNextDifficultyType(), _onSpawned);
            stages.SpawnBlock(GetNextDifficultyType(), Quadrants.Quadrant_II, _onSpawned);
            stages.SpawnBridge(Quadrants.Quadrant_I);
            stages.SpawnBridge(Quadrants.Quadrant_II);
        }
        if (bridgeCollider is not null)
        {
            bridgeCollider.Position = bridgeColliderStart;
        }
        while (PlayerSpawner.Instance?.player is null)
        {
            yield return null;
        }
        Transform hero = PlayerSpawner.Instance!.player!.transform;
        hero.Position = hero.Position with { Y = 0f };
        IsBlockAndPlayerSpawned = true;
    }

    /// <summary>The screen stays black until the first blocks and the hero are in place, then fades in before the tutorial.</summary>
    public override IEnumerator _reset()
    {
        while (!IsBlockAndPlayerSpawned)
        {
            yield return null;
        }
        yield return null;
        mBobbyHUD?.BlackFadeWindow?.FadeOut(false);
        yield return base._reset();
    }

    public override void playTutorial()
    {
        DataManager.data?.setTutorial(StringHelper.tutorialMinigame03);
        TutorialManager.Instance?.playMinigameFastTrackTutorial();
    }

    public override void startGame()
    {
        base.startGame();
        DialogManager.Instance?.beginOneLinerDialog(oneLinerWhenMinigameStart, 100, RoutineSegment.LateUpdate);
    }

    public override IEnumerator _processMiniGame()
    {
        while (true)
        {
            if (CurrentTime < 0f)
            {
                mBobbyHUD?.setTimeText(0f, MinigameDuration);
                _shownTime = float.NaN;
                if (PlayerSpawner.Instance?.player is { isAlive: true })
                {
                    endGame();
                }
                yield break;
            }
            if (World.Time.TimeScale > 0f)
            {
                CurrentTime -= World.Time.DeltaTime;
            }
            refreshTimeText();
            yield return null;
        }
    }

    /// <summary>The clock as the player reads it: whole seconds rounded up, the bar full while above the start.</summary>
    public void refreshTimeText()
    {
        float shown = BobbyRules.shownTime(CurrentTime);
        float bar = BobbyRules.barLength(MinigameDuration, CurrentTime);
        // The clock changes once a second: the text is written only then, so a steady frame allocates nothing.
        if (shown == _shownTime && bar == _shownBar)
        {
            return;
        }
        _shownTime = shown;
        _shownBar = bar;
        mBobbyHUD?.setTimeText(shown, bar);
    }

    public Vector3 GetCurrentDifficultyPercentage() => difficulty.GetCurrentDifficultyPercentage();

    public DifficultyType GetNextDifficultyType() => difficulty.GetNextDifficultyType(static (min, max) => BetterRandom.between(min, max) ?? min);

    /// <summary>The hero left <paramref name="lastQuadrant"/>'s block: the block behind goes, the one two ahead is built.</summary>
    public void ChangeToNextQuadrant(Quadrants lastQuadrant)
    {
        if (lastQuadrant != PlayerQuadrant)
        {
            return;
        }
        Quadrants next = lastQuadrant.Increment(1);
        Quadrants previous = lastQuadrant.Increment(-1);
        Quadrants ahead = lastQuadrant.Increment(2);
        if (lastQuadrant == Quadrants.Quadrant_III)
        {
            difficulty.lapsToSpawnBlocksAmount++;
        }
        if (_bobbyStagesManager is BobbyStagesManager stages)
        {
            stages.DespawnBlock(previous);
            stages.DespawnBridge(previous);
            stages.SpawnBlock(GetNextDifficultyType(), ahead, _onSpawned);
            stages.SpawnBridge(ahead);
        }
        PlayerQuadrant = next;
        if (bridgeCollider is not null)
        {
            bridgeCollider.Position = bridgeColliderAway;
        }
    }

    /// <summary>Listens to a new block's cones, pick-ups and combos (once each, however often the block is placed).</summary>
    public void HandleSpawnBlockOnComplete(BobbyStageBlock? stageBlock)
    {
        if (stageBlock?.CurrentDifficultyBlock is not DifficultyBlock variant)
        {
            return;
        }
        foreach (CuttableTrafficCones cone in variant.CuttableTrafficCones)
        {
            cone.eventObjectBreak -= _onCone;
            cone.eventObjectBreak += _onCone;
        }
        foreach (CuttableTimer timer in variant.CuttableTimers)
        {
            timer.eventObjectBreak -= _onTimer;
            timer.eventObjectBreak += _onTimer;
        }
        foreach (CuttableComboGroup group in variant.CuttableComboGroup)
        {
            group.OnComboComplete -= _onComboComplete;
            group.OnComboComplete += _onComboComplete;
            group.OnComboFail -= _onComboFail;
            group.OnComboFail += _onComboFail;
        }
    }

    /// <summary>A cone was cut: points, and towards the next power-up box and the next combo.</summary>
    public void HandleEventObjectBreak_TrafficCones(IDamageTarget target, bool isKilled, DamageEffect effect)
    {
        // A cone tells of every hit; only the cut counts.
        if (!isKilled || _bobbyManagerData is not BobbyManagerData data)
        {
            return;
        }
        int points = BobbyRules.conePoints(data.PointsPerTrafficConeCutted, LapsAmount, mIsBoostActive);
        score += points;
        mBobbyHUD?.setScore(score);
        Vector3 at = target.targetObject?.Transform.Position ?? Vector3.Zero;
        ShowFeedbackMessage(BobbyRules.plus(points), at + new Vector3(0f, 2.5f, 0f), MESSAGE_SCORE_COLOR, false);
        Quadrants ahead = PlayerQuadrant.Increment(1);
        mCurrentTrafficConesCuttedToShowBoost++;
        if (mCurrentTrafficConesCuttedToShowBoost >= data.NumberTrafficConesToShowBoost && _bobbyStagesManager is BobbyStagesManager stages
            && _bobbyPowerUpManager is PowerUpManager powerUps && stages.TrySpawnPowerUp(ahead, powerUps.spawnPowerUp))
        {
            mCurrentTrafficConesCuttedToShowBoost %= data.NumberTrafficConesToShowBoost;
        }
        mCurrentTrafficConesCuttedToStartCombo++;
        if (mCurrentTrafficConesCuttedToStartCombo >= data.NumberTrafficConesToStartCombo && _bobbyStagesManager?.TryStartSequencialCombo(ahead) == true)
        {
            mCurrentTrafficConesCuttedToStartCombo %= data.NumberTrafficConesToStartCombo;
        }
    }

    /// <summary>A clock pick-up: less time each lap, never below the least.</summary>
    public void HandleEventObjectBreak_Timers(IDamageTarget target, bool isKilled, DamageEffect effect)
    {
        if (_bobbyManagerData is not BobbyManagerData data)
        {
            return;
        }
        float seconds = BobbyRules.timerSeconds(data.StartTimeAddedPerTimer, data.MinimumTimeAddedPerTimer, data.TimeDecreaseByLapInTimer, LapsAmount);
        Vector3 at = target.targetObject?.Transform.Position ?? Vector3.Zero;
        AddTime(seconds, at + new Vector3(0f, 4f, 0f));
    }

    public void HandleOnComboComplete(int trafficConesInCombo, Transform lastTrafficCone)
    {
        int points = BobbyRules.comboPoints(trafficConesInCombo, LapsAmount, _bobbyManagerData?.PointsPerTrafficConeInCombo ?? 0);
        score += points;
        mBobbyHUD?.setScore(score);
        ShowFeedbackMessage(BobbyRules.plus(points), lastTrafficCone.Position + new Vector3(0f, 4f, 0f), MESSAGE_COMBO_SUCCESS_COLOR, false);
        mBobbyHUD?.ShowComboMessage(true);
        float angle = (BetterRandom.between(0, 359) ?? 0) * MathF.PI / 180f;
        DataManager.Instance?.spawnCoin(lastTrafficCone.Position, new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)));
    }

    public void HandleOnComboFail(Transform lastTrafficCone) => mBobbyHUD?.ShowComboMessage(false);

    /// <summary>The lap flag: one more lap, its message, time added, and more points a cone from here.</summary>
    public void HandleOnCompleteLap()
    {
        LapsAmount++;
        Vector3 hero = PlayerSpawner.Instance?.player?.transform.Position ?? Vector3.Zero;
        string message = LocalizationManager.Instance?.getTextUIWithMask(BobbyHUD.lapKey, LapsAmount) ?? LapsAmount.ToString(CultureInfo.InvariantCulture);
        ShowFeedbackMessage(message, hero, MESSAGE_DEFAULT_COLOR, false);
        mBobbyHUD?.setLapText(LapsAmount + 1);
        timeColor = _bobbyManagerData?.evaluateGradient(gradientColorStep * LapsAmount) ?? Color.White;
        AddTime(_bobbyManagerData?.TimeAddedPerLap ?? 0f, hero + new Vector3(0f, 4f, 0f));
    }

    public void AddTime(float timeToAdd, Vector3 messagePosition)
    {
        CurrentTime += timeToAdd;
        ShowFeedbackMessage(BobbyRules.plus(timeToAdd), messagePosition, MESSAGE_EXTRA_TIME_COLOR, true);
        mBobbyHUD?.setExtraTimeText(timeToAdd);
    }

    public void HandleOnPowerUpActivate()
    {
        mIsBoostActive = true;
        MiniGameUI.Instance?.setCombo(1, 2);
    }

    public void HandleOnPowerUpDeactivate()
    {
        mIsBoostActive = false;
        MiniGameUI.Instance?.hideCombo();
    }

    /// <summary>
    /// A hash of the race as a player sees it (score, time to the millisecond, laps, quadrant, boost, the
    /// accumulator and the placed blocks), an ordinal FNV-1a of the values, so two runs of one input compare equal.
    /// </summary>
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
        void mixFloat(float f) => mix(float.IsFinite(f) ? (long)MathF.Round(f * 1000f) : long.MinValue);
        mix(score);
        mixFloat(CurrentTime);
        mix(LapsAmount);
        mix((long)PlayerQuadrant);
        mix(mIsBoostActive ? 1 : 0);
        mix(started ? 1 : 0);
        Vector3 acc = globalDifficultyPercentage;
        mixFloat(acc.X);
        mixFloat(acc.Y);
        mixFloat(acc.Z);
        mix(mCurrentTrafficConesCuttedToShowBoost);
        mix(mCurrentTrafficConesCuttedToStartCombo);
        foreach (Quadrants q in (Quadrants[])[Quadrants.Quadrant_I, Quadrants.Quadrant_II, Quadrants.Quadrant_III, Quadrants.Quadrant_IV])
        {
            BobbyStageBlock? block = _bobbyStagesManager?.blockAt(q);
            string name = block?.CurrentDifficultyBlock?.Block.Name ?? string.Empty;
            mix(name.Length);
            foreach (char c in name)
            {
                mix(c);
            }
        }
        return h;
    }

    private void writeState(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("hash", stateHash().ToString("x16", CultureInfo.InvariantCulture));
        json.WriteNumber("score", score);
        ContentWriter.WriteFloat(json, "time", CurrentTime);
        json.WriteNumber("laps", LapsAmount);
        json.WriteString("quadrant", PlayerQuadrant.ToString());
        json.WriteBoolean("boost", mIsBoostActive);
        json.WriteBoolean("started", started);
        json.WriteEndObject();
    }

    /// <summary>A floating text: it rises a unit in half a second, fades in another half and goes back to the pool.</summary>
    public void ShowFeedbackMessage(string message, Vector3 position, Color color, bool showClockIcon)
    {
        if (_timeMessagePrefab is null || PoolManager.Instance?.spawn(PoolType.Level, _timeMessagePrefab.Transform, position, Quaternion.Identity) is not Transform spawned)
        {
            return;
        }
        BobbyFeedbackText? feedback = spawned.SceneObject.GetComponent<BobbyFeedbackText>();
        feedback?.UpdateText(message, color, showClockIcon);
        spawned.TweenLocalPositionAxis(1, spawned.LocalPosition.Y + 1f, 0.5f).SetTarget(this).OnComplete(() =>
        {
            if (feedback is null)
            {
                PoolManager.Instance?.despawn(PoolType.Level, spawned);
                return;
            }
            feedback.SetFastTrackFeedbackAlphaColor(0f, 0.5f, () => PoolManager.Instance?.despawn(PoolType.Level, spawned));
        });
    }
}
