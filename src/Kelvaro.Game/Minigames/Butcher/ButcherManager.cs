/*
 * Joins the butcher's rules to the scene: ButcherRun holds clock, score, combo and requests, and
 * reports back through IButcherRunView, whose members here drive the HUD, sound, coins and
 * power-ups. startGame starts the run, _processMiniGame steps it until a step reports the end, and
 * endGame then stops effects, routines and cards. The field reports the other way, through calls
 * such as OnCutVegetable, OnSheepKill and SetRockExploding. The HUD, the field managers and the
 * power-up manager may be absent; their calls are then skipped or answered with a neutral value.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>
/// The butcher's timed rush: vegetables grow in the field, customers ask for them on cards, and each completed
/// request pays points, coins and seconds back on the shared clock, which ends the run when it runs out. Sheep bring
/// power-downs, stones block the sword, bombs clear them, and some requests carry a power-up.
/// </summary>
[ContentType("ButcherManager")]
public sealed class ButcherManager : MiniGameBase, IButcherRunView
{
    /// <summary>
    /// Colours of the floating texts, written as 8-bit channels over 255: green for an ordinary
    /// request's points, orange for one that gives more points, red for the seconds a time loss
    /// takes.
    /// </summary>
    public static readonly Color FEEDBACK_COLOR_GREEN = new(5f / 255f, 212f / 255f, 143f / 255f, 1f);
    public static readonly Color FEEDBACK_COLOR_RED = new(212f / 255f, 5f / 255f, 28f / 255f, 1f);
    public static readonly Color FEEDBACK_COLOR_ORANGE = new(1f, 116f / 255f, 35f / 255f, 1f);

    /// <summary>How long a stone's blast shields the sheep behind it.</summary>
    public const float rockExplodingTime = 0.2f;

    /// <summary>
    /// Must be assigned before the first use of run, which hands it to the rules once; without it
    /// the run plays on the defaults of ButcherManagerData.
    /// </summary>
    public ButcherManagerData? configurationData;
    public ButcherVegetablesManager? vegetablesManager;
    public ButcherBombsManager? bombsManager;
    public ButcherSheepsManager? sheepsManager;
    public ButcherStonesManager? stonesManager;
    public ButcherPowerUpManager? powerUpManager;
    public Transform? coinOriginPosition;
    public BoxCollider? cameraConfineCollider;

    /// <summary>What ButcherManager keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public ButcherManager? instance;
    }

    /// <summary>The running butcher, or none (also once it is gone).</summary>
    public static ButcherManager? instance
    {
        get => RunState.part<RunFields>().instance;
        private set => RunState.part<RunFields>().instance = value;
    }

    /// <summary>
    /// Made on first access and then kept for this manager's life, so later rounds reuse the same
    /// object and restart it through run.start.
    /// </summary>
    private ButcherRun? _run;

    /// <summary>The run's rules and state.</summary>
    public ButcherRun run => _run ??= new ButcherRun(configurationData ?? new ButcherManagerData(), this);

    /// <summary>
    /// Set by endGame and cleared by startGame. While true, cuts are ignored and reset skips the
    /// stops endGame has already made.
    /// </summary>
    public bool hasEnded { get; private set; }

    public bool isRockExploding { get; private set; }

    /// <summary>
    /// A squared distance, so it has to be compared with other squared distances; it means
    /// something only while isRockExploding is true.
    /// </summary>
    public float rockSqrDistance { get; private set; }

    public List<ButcherRequest> requests => run.requests;

    public float globalTime => run.globalTime;

    public bool isGlobalTimePaused => run.isGlobalTimePaused;

    public override int score
    {
        get => run.score;
        set => run.score = value;
    }

    /// <summary>
    /// Without loaded save data the best score reads 100.
    /// </summary>
    public override int bestScore => DataManager.data?.miniGameZidezozezuvBestScore ?? 100;

    private static ButcherHUD? hud => ButcherHUD.hud;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
        World.Module<StateDump>().AddSection("butcher", writeState);
    }

    protected override void Start()
    {
        base.Start();
        // A screen without height is skipped, as it has no usable aspect.
        if (cameraConfineCollider is not null && World.ExistingModule<Screen>() is Screen screen && screen.Height > 0)
        {
            Vector3 size = cameraConfineCollider.Size;
            // Only the width changes. An aspect of 4:3 gives about 7.13; 1.6 and anything wider
            // give about 0.10, because confineWidth caps the aspect there and the width stays just
            // above zero.
            cameraConfineCollider.Size = new Vector3(confineWidth(screen.Aspect), size.Y, size.Z);
        }
    }

    /// <summary>
    /// A hash of what a player of the run would notice (the clock to the millisecond, score, combo, the ladder, the
    /// open requests and their lines): two runs of the same seed and input give the same value.
    /// </summary>
    public ulong stateHash()
    {
        // FNV-1a in 64 bits: start from the offset basis, then for each byte xor and multiply by
        // the prime. The result depends on the order of the mix calls, so moving or adding one
        // changes every hash.
        ulong h = 14695981039346656037UL;
        void mix(long v)
        {
            for (int i = 0; i < 8; i++)
            {
                // Eight bytes per value, lowest first, so small and large numbers take the same
                // number of rounds.
                h = (h ^ (byte)(v >> (i * 8))) * 1099511628211UL;
            }
        }
        ButcherRun r = run;
        // Rounding drops differences below a millisecond: 12.3456 seconds goes in as 12346.
        mix((long)MathF.Round(r.globalTime * 1000f));
        mix(r.score);
        mix(r.comboMultiplier);
        mix(r.difficultyIndex);
        mix(r.completedRequestsAmount);
        mix(r.createdRequestsAmount);
        mix(r.requests.Count);
        foreach (ButcherRequest q in r.requests)
        {
            foreach (VegetableTypeAndCutted line in q.data.vegetables)
            {
                // Kind and cut state share one number, the lowest bit being the cut: a kind of
                // value 2 gives 4 whole and 5 cut, so no two combinations collide.
                mix(((int)line.vegetableType * 2) + (line.isCutted ? 1 : 0));
            }
        }
        // A missing manager hashes like an empty one.
        mix(sheepsManager?.sheepGameObjects.Count ?? 0);
        mix(stonesManager?.stoneAmounts ?? 0);
        return h;
    }

    private void writeState(System.Text.Json.Utf8JsonWriter json)
    {
        json.WriteStartObject();
        // Written as 16 hex digits in a string, since many JSON readers hold numbers as doubles
        // and would round a 64-bit value.
        json.WriteString("hash", stateHash().ToString("x16", CultureInfo.InvariantCulture));
        json.WriteNumber("score", score);
        json.WriteNumber("completed", run.completedRequestsAmount);
        json.WriteNumber("open", run.requests.Count);
        json.WriteBoolean("ended", hasEnded);
        json.WriteEndObject();
    }

    /// <summary>The camera box's width for a screen's aspect: wider screens get a narrower box.</summary>
    public static float confineWidth(float aspect) => (MathF.Min(aspect, 1.6f) * -26.3592f) + 42.275f;

    protected override void OnDestroy()
    {
        // Cleared only if it still points here; a newer manager may have taken the place in its
        // own Awake, and that entry must survive.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
        stopTweens();
        base.OnDestroy();
    }

    public override void initialize()
    {
    }

    public override void reset()
    {
        base.reset();
        // After endGame the tweens and cards are stopped already; a reset in the middle of a run
        // has to do it here.
        if (!hasEnded)
        {
            stopTweens();
            stopCards();
        }
        vegetablesManager?.reset();
        stonesManager?.reset();
        sheepsManager?.reset();
        bombsManager?.reset();
        powerUpManager?.reset();
        // Only the combo is put back, to value 0 and multiplier 1; the run itself is started
        // afresh by startGame.
        run.setCombo(0, 1);
    }

    public override void playTutorial()
    {
        // Fills the field without starting the run, so there is something to show while the
        // tutorial plays.
        vegetablesManager?.SpawnAllVegetables();
        sheepsManager?.CheckSheepSpawn();
        stonesManager?.CheckStoneSpawn();
        DataManager.data?.setTutorial(StringHelper.tutorialMinigame01);
        TutorialManager.Instance?.playZidezozezuvTutorial();
    }

    public override void startGame()
    {
        // The rules start before hasEnded opens the way for cuts and before the base class starts
        // its part.
        run.start();
        hasEnded = false;
        hud?.SetTimeSliderActive(true);
        base.startGame();
    }

    public override IEnumerator _processMiniGame()
    {
        bool first = true;
        while (true)
        {
            // The first step comes without a wait and is the only one told so; later ones follow a
            // tick apart. A step returning true ends the loop, with endGame called one frame
            // later.
            if (run.step(first))
            {
                yield return null;
                endGame();
                yield break;
            }
            first = false;
            yield return Wait.Seconds(ButcherRun.TIME_PER_TICK);
        }
    }

    public override void endGame()
    {
        base.endGame();
        // Set before the managers shut down, so a cut arriving from here on no longer scores.
        hasEnded = true;
        vegetablesManager?.endGame();
        stonesManager?.endGame();
        sheepsManager?.endGame();
        // This is the power-up manager's full reset: it also lightens a darkened field and thaws a
        // frozen clock through freezeClock.
        powerUpManager?.endGame();
        killRoutines();
        stopTweens();
        stopCards();
    }

    public void OnCutVegetable(VegetableType kind)
    {
        if (started && !hasEnded)
        {
            run.cut(kind);
        }
    }

    public void OnEndRequestTime(RequestBehaviour card) => run.endRequestTime(card);

    /// <summary>A sheep died: a power-down, the combo broken, and the banner naming it.</summary>
    public void OnSheepKill(Vector3 messagePosition)
    {
        ButcherPowerUpData? curse = powerUpManager?.ExecuteRandomNegativePowerUp(messagePosition);
        // The combo breaks even when no power-down could be drawn; only the banner depends on one.
        run.setCombo(0, 1);
        if (curse is not null)
        {
            hud?.ShowPowerDownFeedback(curse);
        }
    }

    public void AddGlobalTime(float amount) => run.addGlobalTime(amount);

    public void SetCombo(int value, int multiplier) => run.setCombo(value, multiplier);

    public void SetRockExploding(float sqrDistance)
    {
        rockSqrDistance = sqrDistance;
        isRockExploding = true;
        // Flag and distance are set first, then the routine clears both after rockExplodingTime.
        startRoutine(rockExplodingEnds());
    }

    private IEnumerator rockExplodingEnds()
    {
        yield return Wait.Seconds(rockExplodingTime);
        rockSqrDistance = 0f;
        isRockExploding = false;
    }

    /// <summary>A floating text in the field (points, time), rising and fading.</summary>
    public void ShowFeedbackMessage(string message, Vector3 position, float localPositionToGo, Color color, bool hasTimeIcon, float scale)
        => hud?.ShowFeedbackMessage(message, position, localPositionToGo, color, hasTimeIcon, scale);

    /// <summary>The freeze holds the clock and every card, painted in its colour; thawed, they take their own again.</summary>
    public void freezeClock(ButcherPowerUpData freeze, bool frozen)
    {
        run.isGlobalTimePaused = frozen;
        // Null stands for the clock's own colour, here and on the cards.
        hud?.ChangeTimeAndSliderColor(frozen ? freeze.requestBorderColor : null);
        foreach (ButcherRequest r in run.requests)
        {
            r.card?.ChangeSliderColor(frozen ? freeze.requestBorderColor : null);
            if (frozen)
            {
                // Freezing stops a card's shaking; thawing does not start it again from here.
                r.card?.StopShaking();
            }
        }
    }

    /// <summary>Shows a good effect in the power-up slot; false without a slot.</summary>
    public bool showPowerUp(ButcherPowerUpData data)
    {
        // On false ExecutePowerUp starts the effect at once, as there is no reveal to wait for.
        if (MiniGameUI.Instance?.powerUpHUD is not HUDMiniGamesPowerUp slot || !slot.IsAttached)
        {
            return false;
        }
        slot.showPowerUpFeedback(data);
        return true;
    }

    /// <summary>The power-up slot shows an effect now.</summary>
    public bool isPowerUpSlotShowing => MiniGameUI.Instance?.powerUpHUD is { powerUpData: not null };

    private void stopTweens() => hud?.stopFeedbackTweens();

    /// <summary>A failed card has dropped away.</summary>
    public void hudRelease(RequestBehaviour card) => hud?.releaseCard(card);

    /// <summary>
    /// Stops the countdowns but leaves the requests in the run's list.
    /// </summary>
    private void stopCards()
    {
        foreach (ButcherRequest r in run.requests)
        {
            r.card?.StopCountdown();
        }
    }

    // What the rules show.
    void IButcherRunView.clockChanged(float time)
        => hud?.UpdateTime(time, run.data.minimumGameplayTime, powerUpManager?.GetActivePowerUp(typeof(ButcherPowerUp_FreezeRequestTimeData)) is null);

    void IButcherRunView.extraTime(int seconds) => hud?.ShowAddingExtraTime(seconds);

    void IButcherRunView.comboChanged(int comboValue, int comboMultiplier) => hud?.setCombo(comboValue, comboMultiplier);

    void IButcherRunView.timeIsFinishing() => AudioManager.Instance?.playTimeIsFinishing();

    RequestBehaviour? IButcherRunView.openCard(RequestData request)
    {
        // Without a HUD the request runs with no card, so code that uses a request's card must
        // accept null.
        RequestBehaviour? card = hud?.SpawnRequestBehaviour(request, this);
        card?.StartCountdown();
        return card;
    }

    void IButcherRunView.lineCut(RequestBehaviour? card, int index, bool completed)
    {
        if (card is not null)
        {
            hud?.UpdateRequest(card, index, completed);
        }
    }

    void IButcherRunView.requestCompleted(RequestData request, int points)
    {
        int coins = BetterCoins();
        if (coinOriginPosition is not null)
        {
            DataManager.Instance?.spawnCoinReward(coinOriginPosition.Position, new Vector3(0f, 0f, -1f), coins, coins, false);
        }
        // Two units above the hero, or above this object when there is no hero.
        Vector3 at = (PlayerSpawner.Instance?.player?.transform.Position ?? transform.Position) + new Vector3(0f, 2f, 0f);
        ShowFeedbackMessage("+" + points.ToString(CultureInfo.InvariantCulture), at, 4f, request.giveMorePoints ? FEEDBACK_COLOR_ORANGE : FEEDBACK_COLOR_GREEN, false, 1f);
    }

    private int BetterCoins()
    {
        ButcherManagerData d = run.data;
        // Falls back to the minimum when the draw gives no number.
        return Core.Choices.BetterRandom.between(d.minAmountCoinsPerRequest, d.maxAmountCoinsPerRequest) ?? d.minAmountCoinsPerRequest;
    }

    /// <summary>
    /// The flag lives in the power-up manager, which clears it when a good effect finishes, when
    /// none can be drawn and on reset. Without that manager it reads false and writes are dropped.
    /// </summary>
    bool IButcherRunView.powerUpBusy
    {
        get => powerUpManager?.hasPowerUpActiveOrBeingActivated ?? false;
        set
        {
            if (powerUpManager is not null)
            {
                powerUpManager.hasPowerUpActiveOrBeingActivated = value;
            }
        }
    }

    /// <summary>
    /// Drawing takes the effect out of the bag, so a drawn one should be used.
    /// </summary>
    ButcherPowerUpData? IButcherRunView.drawPowerUp() => powerUpManager?.GetRandomPowerUp();

    void IButcherRunView.executePowerUp(ButcherPowerUpData powerUp) => powerUpManager?.ExecutePowerUp(powerUp);
}
