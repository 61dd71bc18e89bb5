using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Pause;
using Kelvaro.Game.UI.Results;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Options;

/// <summary>
/// The settings screen: a window of its own on the main menu and the settings tab of the pause menu. Every control
/// writes its setting through at once (there is no apply step) and the game follows in the same call: the volumes,
/// vibration, camera shake, text speed, quality, keyboard layout, language, the touch layout and the analytics
/// consent. Below the settings sit the rows that depend on where it was opened (quality and credits on the main menu;
/// back to the checkpoint, restart of a minigame, to the hub, to the main menu and quit in a game), stacked from the
/// top without gaps, and joined in one keyboard and pad chain that skips the hidden ones. While a sub-window (touch
/// layout, language, leave warning) has the input, the window keeps <see cref="BaseWindow.exclusiveFocus"/>, so the
/// pause menu leaves its cancel to it.
/// </summary>
[ContentType("OptionsWindow")]
public sealed class OptionsWindow : BaseWindow, IUpdatable
{
    /// <summary>Where the stack below the settings starts, and how far each row lowers it.</summary>
    public float firstRowY = -18.5f;

    public float rowStep = 96f;

    /// <summary>Where the first stacked row goes when the resolution row shows (the resolution row takes the top).</summary>
    public float resolutionRowY = -18.5f;

    public InputData? inputData;

    public SceneObject? footerControls;

    public Slider? musicSlider;

    public Slider? sfxSlider;

    public Button? vibrationButton;

    public UIText? vibrationText;

    public Button? cameraShakeButton;

    public UIText? cameraShakeText;

    public Button? textSpeedButton;

    public UIText? textSpeedText;

    public SceneObject? keyboardFrame;

    public UIText? keyboardButtonText;

    public SceneObject? configInputFrame;

    public Button? configInputButton;

    public Input3ButtonsConfig? threeButtonsConfig;

    public Button? languageButton;

    public UIText? languageButtonText;

    public Image? languageButtonImage;

    public OptionsLanguageSelect? languageSelectPanel;

    public SceneObject? navigationQuality;

    public UIText? qualityButtonText;

    public SceneObject? navigationResolution;

    public SceneObject? navigationAnalytics;

    public UIText? navigationAnalyticsText;

    public SceneObject? navigationBackButton;

    public SceneObject? navigationHubButton;

    public SceneObject? navigationLastCheckpointButton;

    public SceneObject? navigationResetMinigameButton;

    public SceneObject? navigationMainMenuButton;

    public SceneObject? navigationCreditsButton;

    public SceneObject? navigationGameCenterButton;

    public SceneObject? navigationSocialButtons;

    public SceneObject? navigationQuitGameButton;

    public Button? closeHubButton;

    public Button? closeMainMenuButton;

    /// <summary>Every control of the window in top-to-bottom order; the shown ones make the keyboard and pad chain.</summary>
    public List<Selectable> navigationSelectables = [];

    public Selectable? navigationAchievements;

    public Selectable? navigationLeaderboards;

    public SceneObject? blackScreen;

    public ResolutionField? resolutionField;

    public WarningWindow? warningWindow;

    public CreditsWindow? creditsWindow;

    public BaseConfirmWindow? analyticsWindow;

    /// <summary>Raised when the window has closed (the main menu reopens its title menu).</summary>
    public event Action? onComplete;

    public bool isOnHub;

    public bool isOnMainMenu;

    public List<Selectable> activeSelectables = [];

    public PauseNewWindow? parent;

    /// <summary>Set from the quit request until the application is asked to quit (the save is written first).</summary>
    public bool isQuitting { get; private set; }

    /// <summary>The language panel or the touch layout editor has the input.</summary>
    public bool isSubWindowOpen
        => (languageSelectPanel?.SceneObject.ActiveSelf ?? false) || (threeButtonsConfig?.SceneObject.ActiveSelf ?? false);

    private bool warningOpen => warningWindow?.isOpen ?? false;

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerUpdate(this);
        updateInputType(currentInputType);
    }

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public override void setDependency(BaseWindow parent) => this.parent = parent as PauseNewWindow;

    public override void reset()
    {
        if (warningWindow is not null)
        {
            warningWindow.SceneObject.SetActiveCustom(false);
            warningWindow.parent = this;
        }
    }

    public override void openWindow()
    {
        exclusiveFocus = false;
        SceneObject.SetActiveCustom(true);
        if (animator is { IsInitialized: true } clips)
        {
            clips.Update(0f);
        }
        sfxSlider?.SetValueWithoutNotify(Config.instance.sfxVolume);
        musicSlider?.SetValueWithoutNotify(Config.instance.musicVolume);
        refreshToggleLabels();
        MainManager? main = MainManager.Instance;
        bool analyticsAllowed = (main?.isAnalyticsOn ?? false) && GameCenterManager.IsAuthenticated() && !GameCenterManager.IsUnderage();
        keyboardFrame?.SetActiveCustom(true);
        configInputFrame?.SetActiveCustom(true);
        threeButtonsConfig?.SceneObject.SetActiveCustom(false);
        updateLanguageSelectionText();
        languageSelectPanel?.SceneObject.SetActiveCustom(false);
        SceneName scene = main?.currentSceneName ?? SceneName.MainMenu;
        isOnHub = scene == SceneName.HUB;
        isOnMainMenu = scene == SceneName.MainMenu;
        OptionsPlace place = new(
            isOnMainMenu,
            isOnHub,
            main?.isMiniGameLevel ?? false,
            DataManager.data?.completedLevels.Contains(SceneName.A1_L1) ?? false,
            GameCenterManager.IsAuthenticated(),
            analyticsAllowed);
        applyPlace(place);
        creditsWindow?.SceneObject.SetActiveCustom(false);
        blackScreen?.SetActiveCustom(false);
        refreshLayout();
        setFirstSelectedButton();
        announceOpen();
    }

    /// <summary>Shows the rows that belong where the window was opened and hides the rest.</summary>
    public void applyPlace(OptionsPlace place)
    {
        footerControls?.SetActiveCustom(place.showsBack);
        navigationBackButton?.SetActiveCustom(place.showsBack);
        foreach (OptionsExit row in Enum.GetValues<OptionsExit>())
        {
            rowObject(row)?.SetActiveCustom(place.shows(row));
        }
        navigationResolution?.SetActiveCustom(false);
        if (navigationQuality is not null && qualityButtonText is not null)
        {
            refreshQualityLabel();
        }
    }

    /// <summary>The object of a row below the settings (none when this window has no such row).</summary>
    public SceneObject? rowObject(OptionsExit row) => row switch
    {
        OptionsExit.Quality => navigationQuality,
        OptionsExit.Analytics => navigationAnalytics,
        OptionsExit.ResetMinigame => navigationResetMinigameButton,
        OptionsExit.LastCheckpoint => navigationLastCheckpointButton,
        OptionsExit.Hub => navigationHubButton,
        OptionsExit.MainMenu => navigationMainMenuButton,
        OptionsExit.Credits => navigationCreditsButton,
        OptionsExit.GameCenter => navigationGameCenterButton,
        OptionsExit.Social => navigationSocialButtons,
        _ => navigationQuitGameButton,
    };

    /// <summary>
    /// Stacks the shown rows below the settings from the top, each <see cref="rowStep"/> below the one before
    /// (hidden rows take no place), then joins the shown controls in one chain.
    /// </summary>
    public void refreshLayout()
    {
        float y = firstRowY;
        if (navigationResolution is { } resolution && resolution.ActiveSelf)
        {
            moveTo(resolution, resolutionRowY);
            y = resolutionRowY - rowStep;
        }
        foreach (OptionsExit row in Enum.GetValues<OptionsExit>())
        {
            if (rowObject(row) is { } o && o.ActiveSelf)
            {
                moveTo(o, y);
                y -= rowStep;
            }
        }
        updateLayoutNavigation();
    }

    private static void moveTo(SceneObject row, float y)
    {
        if (row.RectTransform is { } rt)
        {
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        }
    }

    /// <summary>
    /// The shown controls in order, each linked up to the one before and down to the one after (no wrap-around);
    /// the two games-service buttons sit side by side as one row.
    /// </summary>
    public void updateLayoutNavigation()
    {
        activeSelectables.Clear();
        foreach (Selectable s in navigationSelectables)
        {
            if (s is not null && s.IsAttached && s.SceneObject.ActiveInHierarchy)
            {
                activeSelectables.Add(s);
            }
        }
        bool joined = navigationAchievements is { } ach && navigationLeaderboards is { } lead
            && activeSelectables.Contains(ach) && activeSelectables.Contains(lead);
        if (joined)
        {
            activeSelectables.Remove(navigationAchievements!);
        }
        for (int i = 0; i < activeSelectables.Count; i++)
        {
            Selectable s = activeSelectables[i];
            NavigationLinks old = s.Navigation;
            s.Navigation = new NavigationLinks(
                NavigationMode.Explicit,
                i > 0 ? activeSelectables[i - 1] : null,
                i < activeSelectables.Count - 1 ? activeSelectables[i + 1] : null,
                old.Mode == NavigationMode.Explicit ? old.SelectOnLeft : null,
                old.Mode == NavigationMode.Explicit ? old.SelectOnRight : null);
        }
        if (joined)
        {
            NavigationLinks l = navigationLeaderboards!.Navigation;
            navigationLeaderboards.Navigation = l with { SelectOnRight = navigationAchievements };
            navigationAchievements!.Navigation = new NavigationLinks(NavigationMode.Explicit, l.SelectOnUp, l.SelectOnDown, navigationLeaderboards, null);
        }
    }

    public override void close()
    {
        if (lockInterface)
        {
            return;
        }
        holdInterface(this);
        AudioManager.Instance?.playButtonPress();
        if (animator is { } a && canAnimate(a))
        {
            setTrigger(a, StringHelper.close);
        }
        else
        {
            closeWindow();
        }
    }

    public override void closeWindow()
    {
        releaseInterface(this);
        SceneObject.SetActiveCustom(false);
        onComplete?.Invoke();
    }

    protected override void setFirstSelectedButton()
    {
        if (languageSelectPanel is { } panel && panel.SceneObject.ActiveSelf)
        {
            panel.setDefaultLanguageSelected();
        }
        else if (!(threeButtonsConfig?.SceneObject.ActiveSelf ?? false) && !warningOpen)
        {
            UISelection.select(musicSlider);
        }
    }

    protected override void onCurrentInputTypeChanged(InputSourceType type)
    {
        updateInputType(type);
        setFirstSelectedButton();
    }

    /// <summary>The back button shows for keyboard and touch players (pads have cancel under the thumb).</summary>
    public void updateInputType(InputSourceType type)
        => navigationBackButton?.SetActiveCustom(isOnMainMenu && type is InputSourceType.Keyboard or InputSourceType.Touch);

    public void managedUpdate()
    {
        if (!SceneObject.ActiveInHierarchy || inputData is null)
        {
            return;
        }
        if (UISelection.isEmpty())
        {
            setFirstSelectedButton();
        }
        if (lockInterface)
        {
            return;
        }
        if (inputData.getCancelDown())
        {
            if (threeButtonsConfig is { } editor && editor.SceneObject.ActiveSelf)
            {
                editor.closeWindow();
            }
            else if (languageSelectPanel is { } panel && panel.SceneObject.ActiveSelf)
            {
                panel.deactivate();
            }
            else if (warningOpen)
            {
                warningWindow!.cancelClicked();
            }
            else if (isOnMainMenu)
            {
                if (creditsWindow is { isOpen: true, closeToHub: false } credits)
                {
                    credits.close();
                }
                else if (!(creditsWindow?.isOpen ?? false))
                {
                    close();
                }
            }
            return;
        }
        if (!isSubWindowOpen && !isOnMainMenu && !warningOpen && inputData.getTogglePause())
        {
            parent?.close();
        }
    }

    // ---- the settings ----

    public void music_onValueChanged(float value)
    {
        AudioManager.Instance?.playSliderChange();
        Config.instance.musicVolume = value;
        AudioManager.Instance?.updateMusicVolumes();
    }

    public void sfx_onValueChanged(float value)
    {
        AudioManager.Instance?.playSliderChange();
        Config.instance.sfxVolume = value;
        AudioManager.Instance?.updateSFXVolumes();
    }

    public void toggleVibration()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        Config.instance.isVibrationEnabled = !Config.instance.isVibrationEnabled;
        refreshToggleLabels();
        // Switching on gives one test pulse, so the player feels what was chosen.
        inputData?.tryVibrate();
    }

    public void toggleCameraShake()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        Config.instance.isCameraShakeEnabled = !Config.instance.isCameraShakeEnabled;
        refreshToggleLabels();
    }

    public void toggleTextSpeed()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        Config.instance.textSpeed = nextTextSpeed(Config.instance.textSpeed);
        refreshToggleLabels();
    }

    /// <summary>The text speed after a press: normal and fast in turn.</summary>
    public static int nextTextSpeed(int current) => current % 2 == 0 ? 1 : 0;

    public void toggleQuality()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        Config.instance.qualityType = nextQuality(Config.instance.qualityType);
        refreshQualityLabel();
    }

    /// <summary>Default and low swap; any other stored level stays as it is.</summary>
    public static QualityType nextQuality(QualityType current) => current switch
    {
        QualityType.Default => QualityType.Low,
        QualityType.Low => QualityType.Default,
        _ => current,
    };

    public void toggleKeyboard()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        Config.instance.keyboardType = nextKeyboard(Config.instance.keyboardType);
        refreshKeyboardLabel();
    }

    /// <summary>QWERTY and AZERTY swap; any other stored layout stays as it is.</summary>
    public static KeyboardType nextKeyboard(KeyboardType current) => current switch
    {
        KeyboardType.Qwerty => KeyboardType.Azerty,
        KeyboardType.Azerty => KeyboardType.Qwerty,
        _ => current,
    };

    // ---- sub-windows ----

    public void configInput()
    {
        if (lockInterface || threeButtonsConfig is null)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        startFocus(_getFocus());
        threeButtonsConfig.openWindow();
    }

    public void configInput_onComplete()
    {
        UISelection.select(configInputButton);
        startFocus(_returnFocus());
        GameplayUI.Instance?.refreshOptions();
    }

    public void changeLanguage()
    {
        if (lockInterface || languageSelectPanel is null)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        startFocus(_getFocus());
        languageSelectPanel.activate();
    }

    public void languageClosed()
    {
        UISelection.select(languageButton);
        startFocus(_returnFocus());
    }

    /// <summary>Shows the current language on its button and writes every value label again in it.</summary>
    public void updateLanguageSelectionText()
    {
        LocalizationManager? l = LocalizationManager.Instance;
        if (languageButtonText is not null)
        {
            l?.getCurrentLanguageText(languageButtonText);
        }
        if (languageButtonImage is not null)
        {
            l?.getCurrentLangaugeText(languageButtonImage);
        }
        refreshToggleLabels();
        refreshQualityLabel();
    }

    public void showAnalyticsWindow()
    {
        if (analyticsWindow is null || lockInterface || analyticsWindow.isOpen)
        {
            return;
        }
        startRoutine(_askAnalytics(analyticsWindow), RoutineSegment.LateUpdate);
    }

    private IEnumerator _askAnalytics(BaseConfirmWindow window)
    {
        bool given = MainManager.Instance?.hasPlayerGiveAnalyticsPermission ?? false;
        window.open(OptionsText.analyticsTitle, given ? OptionsText.analyticsOn : OptionsText.analyticsOff);
        yield return null;
        while (window.isOpen)
        {
            yield return null;
        }
        if (window.result is bool answer && MainManager.Instance is { } main)
        {
            main.hasPlayerGiveAnalyticsPermission = answer;
        }
        refreshToggleLabels();
        UISelection.select(navigationAnalytics?.GetComponent<Selectable>());
        Log.Info("Analytics", "Player Give Permission for Analytics - " + (MainManager.Instance?.hasPlayerGiveAnalyticsPermission ?? false));
    }

    private void startFocus(IEnumerator routine) => startRoutine(routine, RoutineSegment.LateUpdate);

    /// <summary>A sub-window takes the input: the pause's cancel and resume wait, and the opening press is swallowed.</summary>
    private IEnumerator _getFocus()
    {
        holdInterface(this);
        exclusiveFocus = true;
        yield return null;
        releaseInterface(this);
    }

    /// <summary>The input comes back from a sub-window a frame later, so the closing press reaches nothing here.</summary>
    private IEnumerator _returnFocus()
    {
        holdInterface(this);
        yield return null;
        exclusiveFocus = false;
        releaseInterface(this);
    }

    // ---- leaving ----

    public void closeToHub() => openWarning(SceneName.HUB, closeHubButton);

    public void closeToMainMenu() => openWarning(SceneName.MainMenu, closeMainMenuButton);

    private void openWarning(SceneName target, Button? from)
    {
        if (lockInterface || warningWindow is null)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        startFocus(_getFocus());
        warningWindow.open(target, () => AbandonReport.report(target));
    }

    /// <summary>The warning's cancel: the selection goes back to the exit that asked, and the input comes back here.</summary>
    public void closeWarning(SceneName target)
    {
        UISelection.select(target == SceneName.HUB ? closeHubButton : closeMainMenuButton);
        startFocus(_returnFocus());
    }

    public void restartCheckpoint()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        AccessPoint.hideAccessPoint();
        GameplayUI.Instance?.resetGame(false, null);
    }

    public void resetMiniGame()
    {
        if (lockInterface)
        {
            return;
        }
        // The respawn puts the hero back; the minigame starts its own cycle again.
        restartCheckpoint();
        Minigames.MiniGameUI.Instance?.reset();
    }

    /// <summary>
    /// Quits the application, but never over an unwritten save: a save marked changed is written first and the
    /// quit waits for the writer (and for a write that was queued behind a running one) before it asks.
    /// </summary>
    public void quitGame()
    {
        if (isQuitting)
        {
            return;
        }
        isQuitting = true;
        startRoutine(_quitGame(), RoutineSegment.LateUpdate);
    }

    /// <summary>How many times the quit writes a save that is still marked changed before it gives up and quits.</summary>
    public const int quitSaveAttempts = 3;

    private IEnumerator _quitGame()
    {
        holdInterface(this);
        for (int attempt = 0; attempt < quitSaveAttempts; attempt++)
        {
            while (DataManager.isSaving())
            {
                yield return null;
            }
            if (!DataManager.hasChanged || DataManager.data is not { } save || DataManager.Instance is null)
            {
                break;
            }
            DataManager.save(save);
            yield return null;
        }
        while (DataManager.isSaving())
        {
            yield return null;
        }
        if (DataManager.hasChanged && DataManager.data is not null)
        {
            Log.Error("VSK Save", "Quitting with the save still unwritten: the writer did not take it.");
        }
        World.Quit();
    }

    public void openCreditsWindow()
    {
        if (creditsWindow is null || creditsWindow.isOpen)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        AccessPoint.hideAccessPoint();
        creditsWindow.closeToHub = false;
        creditsWindow.onComplete = () => UISelection.select(navigationCreditsButton?.GetComponent<Selectable>());
        creditsWindow.openWindow();
    }

    public void openGameCenter()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        if (AccessPoint.isAccessPointAvailable())
        {
            AccessPoint.trigger();
        }
        else
        {
            GameCenterManager.ShowAchievementsUI();
        }
    }

    public void openLeaderboards()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        if (GameCenterManager.IsAuthenticated())
        {
            GameCenterManager.ShowLeaderboardUI();
        }
    }

    public void openAchievements()
    {
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        if (GameCenterManager.IsAuthenticated())
        {
            GameCenterManager.ShowAchievementsUI();
        }
    }

    // ---- labels ----

    private void refreshToggleLabels()
    {
        Config c = Config.instance;
        setLabel(c.isVibrationEnabled ? OptionsText.on : OptionsText.off, vibrationText);
        setLabel(c.isCameraShakeEnabled ? OptionsText.on : OptionsText.off, cameraShakeText);
        setLabel(c.textSpeed == 1 ? OptionsText.textSpeed1 : OptionsText.textSpeed0, textSpeedText);
        setLabel((MainManager.Instance?.hasPlayerGiveAnalyticsPermission ?? false) ? OptionsText.on : OptionsText.off, navigationAnalyticsText);
        refreshKeyboardLabel();
    }

    private void refreshKeyboardLabel()
    {
        string? key = Config.instance.keyboardType switch
        {
            KeyboardType.Qwerty => OptionsText.qwerty,
            KeyboardType.Azerty => OptionsText.azerty,
            _ => null,
        };
        if (key is not null)
        {
            setLabel(key, keyboardButtonText);
        }
    }

    private void refreshQualityLabel()
    {
        string? key = Config.instance.qualityType switch
        {
            QualityType.Default => OptionsText.qualityDefault,
            QualityType.Low => OptionsText.qualityLow,
            _ => null,
        };
        if (key is not null)
        {
            setLabel(key, qualityButtonText);
        }
    }

    private static void setLabel(string key, UIText? text)
    {
        if (text is not null)
        {
            LocalizationManager.Instance?.setTextAndFont(key, text, false);
        }
    }
}
