using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.UI;
using Kelvaro.Game.UI.Popups;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// The interface root of a minigame scene (none elsewhere). The scene's manager registers itself here, and every other
/// piece of the minigame reaches it as <see cref="miniGame"/>. The HUD hides while the run is not being played or a
/// window shows, runs the start countdown and the resume countdown after the pause menu, shows the score and the
/// combo, and ends a run with the finish banner and then the end screen.
/// </summary>
[ContentType("MiniGameUI")]
public class MiniGameUI : Singleton<MiniGameUI>, IUpdatable
{
    public const string scoreMask = "{0:0000}";
    public const string comboValueMask = "{0:000}";
    public const string comboMultiplierMask = "x{0}";

    /// <summary>The longest the end of a run waits for the finish banner to go, in unscaled seconds.</summary>
    public const float bannerGiveUp = 6f;

    /// <summary>Lay out the HUD's own widgets on the level interface when the scene starts.</summary>
    public bool buildInterface = true;

    /// <summary>The HUD's show/hide animator: bool "hide" (hidden) and bool "isActive" (combo shown).</summary>
    public Animator? hiddenAnimator;

    /// <summary>What hides and shows with the HUD when it has no animator.</summary>
    public SceneObject? hudRoot;

    /// <summary>The combo display, shown and hidden directly when the HUD has no animator.</summary>
    public SceneObject? comboRoot;

    public CountdownWindow? countdownWindow;

    public HUDMiniGamesPowerUp? powerUpHUD;

    public UIText? baseScoreText;

    public UIText? baseComboValueText;

    public UIText? baseComboMultiplierText;

    /// <summary>The scene's minigame manager.</summary>
    public MiniGameBase? miniGame;

    /// <summary>The hidden state last set (true = hidden).</summary>
    public bool state;

    private bool _attached;
    private int _shownScore;
    private string? _shownScoreText;
    private int _shownMultiplier;
    private string? _shownMultiplierText;
    private bool _stopping;
    private CountdownWindow? _subscribed;

    /// <summary>While set, the end of a run is not shown again.</summary>
    public bool isAnimating { get; set; }

    public bool initialized => miniGame is not null;

    /// <summary>The resume countdown after the pause menu runs.</summary>
    public bool isPlayingUnpauseCountdown { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        countdownWindow?.SceneObject.SetActiveCustom(false);
    }

    protected override void Start() => attach();

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerLateUpdate(this);
        if (hiddenAnimator is not null)
        {
            state = true;
            if (hiddenAnimator.IsInitialized)
            {
                hiddenAnimator.Update(0f);
            }
            setBool(hiddenAnimator, StringHelper.hide, true);
        }
        else
        {
            state = true;
            hudRoot?.SetActiveCustom(false);
        }
        powerUpHUD?.setState(true);
        subscribe();
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterLateUpdate(this);
        if (_subscribed is not null)
        {
            _subscribed.onCountdownEnd -= onCountdownEnd;
            _subscribed = null;
        }
    }

    /// <summary>
    /// Joins the level interface: builds the HUD's widgets on its HUD canvas (when asked), takes its countdown and
    /// gives it the finish banner a minigame ends with. Called when the scene starts; calling it again does nothing.
    /// </summary>
    public void attach()
    {
        if (_attached || GameplayUI.Instance is not { } ui)
        {
            return;
        }
        _attached = true;
        countdownWindow ??= ui.countdownWindow;
        if (buildInterface && ui.canvasHUDTransform is { } canvas && hudRoot is null)
        {
            build(canvas);
        }
        if (ui.canvasWindowsTransform is { } windows)
        {
            buildLevelWindows(ui, windows);
        }
        subscribe();
        setState(true);
    }

    /// <summary>Lays out the score, the combo and the power-up widget; a minigame's own HUD adds its pieces after.</summary>
    protected virtual void build(RectTransform canvas)
    {
        RectTransform root = UIKit.fill(UIKit.rect(canvas, "MiniGameHUD"));
        hudRoot = root.SceneObject;
        // Under the level HUD's hearts, which keep the top left corner.
        RectTransform score = UIKit.place(UIKit.rect(root, "Score"), new Vector2(0f, 1f), new Vector2(40f, -84f), new Vector2(260, 70), new Vector2(0f, 1f));
        Image back = UIKit.panelImage(score, "Back", UIKit.panel);
        UIKit.fill(back.RectTransform);
        baseScoreText = UIKit.text(score, "Value", 48f);
        UIKit.fill(baseScoreText.RectTransform, 4f);
        baseScoreText.Color = UIKit.gold;
        RectTransform combo = UIKit.place(UIKit.rect(root, "Combo"), new Vector2(0f, 1f), new Vector2(40f, -164f), new Vector2(260, 60), new Vector2(0f, 1f));
        comboRoot = combo.SceneObject;
        baseComboValueText = UIKit.text(combo, "Value", 40f, TextAlignment.Left);
        UIKit.place(baseComboValueText.RectTransform, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(160, 56));
        baseComboMultiplierText = UIKit.text(combo, "Multiplier", 40f, TextAlignment.Right);
        UIKit.place(baseComboMultiplierText.RectTransform, new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(100, 56));
        baseComboMultiplierText.Color = UIKit.gold;
        comboRoot.SetActive(false);
        powerUpHUD ??= HUDMiniGamesPowerUp.build<HUDMiniGamesShufflePowerUp>(root);
        setScore(0);
    }

    /// <summary>
    /// What a minigame scene's level interface shows in place of a level's: the finish banner the end of a run shows,
    /// the end screen as its game-over window, the run's coin counter and the minigame's page as the pause menu's status tab.
    /// </summary>
    public static void buildLevelWindows(GameplayUI ui, RectTransform windows)
    {
        if (ui.gameOverWindow is not MiniGameOver)
        {
            ui.gameOverWindow?.SceneObject.SetActiveCustom(false);
            ui.gameOverWindow = MiniGameOver.build(windows, Core.Boot.MainManager.Instance?.inputData);
        }
        if (ui.hudCoins is not HUDCoinsMiniGame && ui.hudCoins?.transform.Parent is RectTransform hudParent)
        {
            ui.hudCoins.SceneObject.SetActiveCustom(false);
            HUDCoinsMiniGame coins = HUDCoinsMiniGame.build(hudParent);
            ui.hudCoins = coins;
            if (ui.hud is { } hud)
            {
                hud.hudCoins = coins;
            }
        }
        if (ui.pauseNewWindow is { } pause && pause.statusWindow is not StatusMiniGameWindow && pause.statusWindow?.transform.Parent is RectTransform tabs)
        {
            pause.statusWindow.SceneObject.SetActiveCustom(false);
            pause.statusWindow = StatusMiniGameWindow.build(tabs);
        }
        if (ui.bannerFinish is null)
        {
            RectTransform banner = UIKit.place(UIKit.rect(windows, "BannerFinish"), new Vector2(0.5f), Vector2.Zero, new Vector2(1280, 180));
            Image band = UIKit.image(banner, "Band", null, UIKit.backdrop);
            UIKit.fill(band.RectTransform);
            ui.bannerFinishText = UIKit.overWorld(UIKit.text(banner, "Text", 84f));
            UIKit.fill(ui.bannerFinishText.RectTransform);
            ui.bannerFinishText.Color = UIKit.gold;
            banner.SceneObject.AddComponent<FinishBanner>();
            banner.SceneObject.SetActive(false);
            ui.bannerFinish = banner.SceneObject;
        }
    }

    public virtual void reset()
    {
        isAnimating = false;
        miniGame?.reset();
        powerUpHUD?.forceHidePowerUpHUD();
    }

    public virtual void setMiniGame(MiniGameBase game) => miniGame = game;

    /// <summary>Ends a start or resume countdown that runs, giving back its freeze and starting nothing.</summary>
    public void stopCountdowns()
    {
        if (isPlayingUnpauseCountdown)
        {
            killRoutines();
            isPlayingUnpauseCountdown = false;
            if (GameplayUI.Instance is { } ui)
            {
                ui.isPlayingFeedbackSequence = false;
            }
        }
        if (countdownWindow is { isCountdownRunning: true } window)
        {
            _stopping = true;
            window.stopCountdown();
            _stopping = false;
        }
    }

    /// <summary>Hidden (true) or shown (false).</summary>
    public virtual void setState(bool hidden)
    {
        if (hidden == state)
        {
            return;
        }
        state = hidden;
        if (hiddenAnimator is not null)
        {
            setBool(hiddenAnimator, StringHelper.hide, hidden);
        }
        else
        {
            hudRoot?.SetActiveCustom(!hidden);
        }
    }

    /// <summary>The start countdown: three numbers after 0.2 s, then the go text for 0.8 s; its end starts the run.</summary>
    public virtual void playCountdown(string goText)
    {
        if (countdownWindow is not null)
        {
            countdownWindow.playCountdown(3, 0.2f, goText, 0.8f);
            return;
        }
        // Without a countdown the run would never start: it starts at once.
        Log.Warning(BasePowerUpData.logTag, "The minigame interface has no countdown; the run starts at once.");
        onCountdownEnd();
    }

    /// <summary>The resume countdown when the pause menu closes on a run being played; it starts nothing.</summary>
    public virtual void playCountdownUnpause()
    {
        if (countdownWindow is null || miniGame is not { started: true })
        {
            return;
        }
        startRoutine(_playCountdownUnpause(), RoutineSegment.LateUpdate);
    }

    /// <summary>The countdown's end: the registered minigame starts its run (once).</summary>
    public virtual void onCountdownEnd()
    {
        if (miniGame is { started: false } game && !isPlayingUnpauseCountdown && !_stopping)
        {
            game.startGame();
        }
    }

    public virtual IEnumerator _playCountdownUnpause()
    {
        isPlayingUnpauseCountdown = true;
        if (GameplayUI.Instance is { } ui)
        {
            ui.isPlayingFeedbackSequence = true;
        }
        countdownWindow!.playCountdown(3, 0f, false);
        while (countdownWindow is { SceneObject.ActiveSelf: true })
        {
            yield return null;
        }
        if (GameplayUI.Instance is { } after)
        {
            after.isPlayingFeedbackSequence = false;
        }
        isPlayingUnpauseCountdown = false;
    }

    /// <summary>The score with at least four digits; written only when it changes, so a steady score costs nothing.</summary>
    public virtual void setScore(int score)
    {
        if (baseScoreText is null || (score == _shownScore && _shownScoreText is not null && ReferenceEquals(baseScoreText.Text, _shownScoreText)))
        {
            return;
        }
        _shownScore = score;
        _shownScoreText = string.Format(CultureInfo.InvariantCulture, scoreMask, score);
        baseScoreText.setText(_shownScoreText);
    }

    public virtual void setCombo(int comboValue, int comboMultiplier)
    {
        if (hiddenAnimator is not null)
        {
            setBool(hiddenAnimator, StringHelper.isActive, true);
        }
        else
        {
            comboRoot?.SetActiveCustom(true);
        }
        baseComboValueText.setText(NumberText.threeDigits(comboValue));
        if (comboMultiplier != _shownMultiplier || _shownMultiplierText is null)
        {
            _shownMultiplier = comboMultiplier;
            _shownMultiplierText = string.Format(CultureInfo.InvariantCulture, comboMultiplierMask, comboMultiplier);
        }
        baseComboMultiplierText.setText(_shownMultiplierText);
    }

    public virtual void hideCombo()
    {
        if (hiddenAnimator is not null)
        {
            setBool(hiddenAnimator, StringHelper.isActive, false);
        }
        else
        {
            comboRoot?.SetActiveCustom(false);
        }
    }

    /// <summary>The run is over: the finish banner, then the end screen (ignored while <see cref="isAnimating"/>).</summary>
    public void miniGameEnd()
    {
        if (!isAnimating)
        {
            startRoutine(_miniGameEnd(), RoutineSegment.LateUpdate);
        }
    }

    /// <summary>The banner's text key at the end of a run.</summary>
    protected virtual string finishKey => StringHelper.bannerFinishOver;

    public virtual IEnumerator _miniGameEnd()
    {
        TimeManager.Instance?.disableTimeScale(0f);
        GameplayUI? ui = GameplayUI.Instance;
        ui?.showBannerFinish(finishKey);
        double giveUp = World.Time.UnscaledTime + bannerGiveUp;
        while (ui?.bannerFinish is { ActiveInHierarchy: true } && World.Time.UnscaledTime < giveUp)
        {
            yield return null;
        }
        ui?.bannerFinish?.SetActiveCustom(false);
        ui?.showGameOverWindow();
    }

    public void managedLateUpdate()
    {
        if (GameplayUI.Instance is not { } ui || miniGame is null)
        {
            return;
        }
        bool hidden = ui.isWindowOpen || ui.isPlayingFeedbackSequence || !miniGame.started;
        setState(hidden);
        powerUpHUD?.setState(hidden);
    }

    private void subscribe()
    {
        if (countdownWindow is null || ReferenceEquals(_subscribed, countdownWindow) || !IsAttached || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        if (_subscribed is not null)
        {
            _subscribed.onCountdownEnd -= onCountdownEnd;
        }
        _subscribed = countdownWindow;
        _subscribed.onCountdownEnd += onCountdownEnd;
    }
}
