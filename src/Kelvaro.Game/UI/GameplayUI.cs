using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Core.Touch;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Hud;
using Kelvaro.Game.UI.Pause;
using Kelvaro.Game.UI.Popups;
using Kelvaro.Game.UI.Results;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI;

/// <summary>
/// The level's entry into the interface. Gameplay asks it for rewards, titles, the result and game-over windows and
/// the respawn behind a black fade; <see cref="isWindowOpen"/> is the one test gameplay uses to hold its input. A
/// reward asked for while a window shows or the interface is locked waits in a queue and is shown once play is free.
/// With <see cref="buildInterface"/> on it lays out its own HUD and windows when created.
/// </summary>
[ContentType("GameplayUI")]
public sealed class GameplayUI : Singleton<GameplayUI>
{
    public const string logTag = "UI";

    public const string questChallengeSubtitle = "QUEST_CHALLENGE_SUBTITLE";

    public const string questCharacterSubtitle = "QUEST_CHARACTER_SUBTITLE";

    public bool buildInterface = true;

    public SceneObject? dataManagerPrefab;

    public TouchInput? touchInput;

    public RectTransform? fade;

    public SceneObject? skipButton;

    public HUD? hud;

    public HUDCoins? hudCoins;

    public RectTransform? canvasHUDTransform;

    public RectTransform? canvasWindowsTransform;

    public PauseNewWindow? pauseNewWindow;

    public GameOverBase? gameOverWindow;

    public CountdownWindow? countdownWindow;

    public BaseConfirmWindow? confirmWindow;

    public TitleFeedbackWindow? titleFeedbackWindow;

    public TitleRewardWindow? titleRewardFeedbackWindow;

    public LevelCompleteWindow? levelCompleteWindow;

    public QuestCompleteWindow? questCompleteWindow;

    /// <summary>The story's closing window (the castle boss's scene wires it in; the levels so far have none).</summary>
    public BaseWindow? endGameWindow;

    /// <summary>The scenes that end the story and so hold its closing window and the credits.</summary>
    public SceneName[] scenesToCreateEndGame = [SceneName.A4_L4_Boss];

    /// <summary>The overlay shown while the sacrificial altar works; its own "close" animation hides it.</summary>
    public Animator? sacrificialAltarFeedback;

    public SceneObject? bannerFinish;

    public UIText? bannerFinishText;

    public FadeBackgroundData? fadeBackgroundData;

    public LevelCompleteAnimationData? levelCompleteData;

    public LevelRewardsData? levelRewardsData;

    /// <summary>The closing lines of an extra level; a scene that names them gets the extra levels' complete window.</summary>
    public Dialogue.Conversation.DLCLevelConversationData? dlcConversationData;

    /// <summary>The speakers' portraits beside an extra level's closing line.</summary>
    public Dialogue.Conversation.CharacterPortraitData? portraitData;

    public PauseAnimationData? pauseAnimationData;

    public bool isPlayingFeedbackSequence;

    private readonly Queue<Action> _rewards = new();

    public bool isInitialized { get; private set; }

    public bool isResetting { get; private set; }

    public Player? player { get; private set; }

    public int damageFeedbackCount { get; private set; }

    /// <summary>Rewards waiting for the interface to be free.</summary>
    public int queuedRewards => _rewards.Count;

    public bool isGameOverOpen => gameOverWindow is not null && gameOverWindow.isOpen;

    public bool isLevelCompleteOpen => levelCompleteWindow is not null && levelCompleteWindow.isOpen;

    /// <summary>Set while a quest's start sequence holds the hero itself (a switch's show then waits for it).</summary>
    public bool isQuestStartLocked { get; set; }

    /// <summary>The quest's result shows (from the quest's end until its retry).</summary>
    public bool isQuestCompleteOpen => questCompleteResult is not null;

    /// <summary>The closing window of the story is open.</summary>
    public bool isPlayingEndGame => endGameWindow?.isOpen ?? false;

    /// <summary>The pause window's debug panel shows.</summary>
    public bool isDebugOpen => pauseNewWindow?.debugPanel?.ActiveInHierarchy ?? false;

    /// <summary>
    /// True while something that blocks play shows: the pause, game-over, quest result, title, reward and closing
    /// windows, the countdown, the finish banner, a conversation and a tutorial pop-up. The level-complete,
    /// confirmation and credits windows and the debug panel do not count.
    /// </summary>
    public bool isWindowOpen
        => (pauseNewWindow?.isOpen ?? false)
        || isGameOverOpen
        || isQuestCompleteOpen
        || (titleFeedbackWindow?.isOpen ?? false)
        || (titleRewardFeedbackWindow?.isOpen ?? false)
        || isPlayingEndGame
        || (countdownWindow?.SceneObject.ActiveInHierarchy ?? false)
        || (bannerFinish?.ActiveInHierarchy ?? false)
        || (Dialogue.Conversation.DialogManager.Instance?.isConversationOpen ?? false)
        || (TutorialManager.Instance?.isTutorialPlaying ?? false);

    protected override void Awake()
    {
        base.Awake();
        if (buildInterface)
        {
            build();
        }
    }

    protected override IEnumerator? StartRoutine()
    {
        startRoutine(_initialize(), RoutineSegment.LateUpdate);
        return null;
    }

    // ---- rewards and titles ----

    public void showItemFeedback(CharmData? charm)
    {
        if (charm is not null)
        {
            reward(() => titleRewardFeedbackWindow?.showReward(charm.charmName, charm.charmDescription, charm));
        }
    }

    /// <summary>A skin material picked up: the material's name and text from the skin catalogue.</summary>
    public void showSkinMaterialFeedback(SkinType type)
    {
        if (skin(type) is { } data)
        {
            reward(() => titleRewardFeedbackWindow?.showReward(data.skinMaterial, data.skinMaterialDescription, data, true));
        }
    }

    /// <summary>A whole skin given: the skin's own name and text.</summary>
    public void showSkinFeedback(SkinType type)
    {
        if (skin(type) is { } data)
        {
            reward(() => titleRewardFeedbackWindow?.showReward(data.skinName, data.skinDescription, data, false));
        }
    }

    /// <summary>A collectable picked up, from the collectable catalogue.</summary>
    public void showCollectableFeedback(CollectableType type)
    {
        if (DataManager.Instance?.collectableManager?.getCollectable(type) is { } data)
        {
            reward(() => titleRewardFeedbackWindow?.showReward(data.collectableName, data.collectableDescription, data));
        }
        else
        {
            Log.Warning(logTag, $"No collectable {type} in the catalogue; nothing is shown.");
        }
    }

    public void showFlaskFeedback() => reward(() => titleRewardFeedbackWindow?.showRewardHealthFlask(StringHelper.rewardHealthFlaskTitle, StringHelper.rewardHealthFlaskDescription));

    public void showHealthUpgradeFeedback() => reward(() => titleRewardFeedbackWindow?.showRewardHeart(StringHelper.rewardHealthUpgradeTitle, StringHelper.rewardHealthUpgradeDescription));

    public void showPassiveSlotFeedback() => reward(() => titleRewardFeedbackWindow?.showRewardPassiveSlot(StringHelper.rewardPassiveSlotTitle, StringHelper.rewardPassiveSlotDescription));

    /// <summary>A freed character; a character with no name entry is logged and shows nothing.</summary>
    public void showCharacterFeedback(CharacterType character)
    {
        int i = (int)character;
        if (i < 0 || i >= StringHelper.characterNames.Length || i >= StringHelper.characterDescription.Length)
        {
            Log.Warning(logTag, $"No reward texts for the character {character}; nothing is shown.");
            return;
        }
        reward(() => titleRewardFeedbackWindow?.showReward(StringHelper.characterNames[i], StringHelper.characterDescription[i], character));
    }

    /// <summary>The level's name and area, or during a quest the quest's title with what kind of quest it is.</summary>
    public void showTitleFeedbackWindow()
    {
        if (titleFeedbackWindow is null || titleFeedbackWindow.isOpen)
        {
            return;
        }
        if (Save.Quests.QuestManager.Instance?.activeQuest is { } quest)
        {
            titleFeedbackWindow.show(quest.title, quest is Save.Quests.QuestChallengeData ? questChallengeSubtitle : questCharacterSubtitle);
            return;
        }
        titleFeedbackWindow.show(StringHelper.getCurrentLevelName(), StringHelper.getCurrentAreaName());
    }

    // ---- windows ----

    public void showLevelCompleteWindow()
    {
        if (levelCompleteWindow is not null && !levelCompleteWindow.isOpen)
        {
            levelCompleteWindow.openWindow();
        }
    }

    public void showGameOverWindow()
    {
        if (gameOverWindow is not null && !gameOverWindow.isOpen)
        {
            gameOverWindow.openWindow();
        }
    }

    public void showBannerFinish(string key) => showBannerFinish(key, null);

    public void showBannerFinish(string key, string? mask)
    {
        if (bannerFinish is null || bannerFinishText is null)
        {
            return;
        }
        if (mask is null)
        {
            LocalizationManager.Instance?.setTextAndFont(key, bannerFinishText, false);
        }
        else
        {
            LocalizationManager.Instance?.setTextAndFontWithMask(key, bannerFinishText, false, mask);
        }
        bannerFinish.SetActiveCustom(true);
    }

    // ---- HUD feedback ----

    public void showDamageFeedback()
    {
        damageFeedbackCount++;
        hud?.feedbackDamageHealth();
    }

    public void showSwordHitFeedback() => hud?.swordHitVignete?.SetActiveCustom(true);

    public void showCoinsFeedbacks(bool hasEventCoins) => hudCoins?.show(hasEventCoins);

    public void updateOrbFrame() => hud?.orbFrame?.updateOrbs();

    public void showGearRailFeedback()
    {
        if (MainManager.Instance?.currentSceneName != SceneName.A3_L4_Boss)
        {
            hud?.updateHUDGearRailState(true);
        }
    }

    public void hideGearRailFeedback() => hud?.updateHUDGearRailState(false);

    /// <summary>Shows the altar's overlay from its first pose.</summary>
    public void showSacrificialAltarFeedback()
    {
        if (sacrificialAltarFeedback is null)
        {
            return;
        }
        sacrificialAltarFeedback.SceneObject.SetActiveCustom(true);
        if (sacrificialAltarFeedback.IsInitialized)
        {
            sacrificialAltarFeedback.Update(0f);
        }
    }

    /// <summary>Asks the altar's overlay to leave; its closing animation hides it.</summary>
    public void hideSacrificialAltarFeedback()
    {
        if (sacrificialAltarFeedback is { SceneObject.ActiveInHierarchy: true } overlay)
        {
            overlay.SetTrigger(StringHelper.close);
        }
    }

    /// <summary>
    /// The equipped charms or trail changed: the charm bar, the hero's charm effects (charges start again), the
    /// flask and vitality widgets, and the sword's trail and charm looks follow the save.
    /// </summary>
    public void refreshSwordCharms()
    {
        hud?.updateItemSlots();
        if (PlayerSpawner.Instance?.player is not { } hero)
        {
            return;
        }
        hero.resetCharmEffects();
        hud?.hudSkillHealth?.updateHealthItem();
        hud?.hudLifeBar?.updateVitalityCharm();
        if (hero.sword?.animator is { } sword)
        {
            sword.setTrail(DataManager.data?.equippedTrail ?? CharmTrailType.None);
            sword.clearCharmsActiveAndPassiveEffects();
        }
    }

    public void refreshSkin() => PlayerSpawner.Instance?.player?.animator?.reset();

    public void refreshOptions()
    {
        touchInput?.initializeInputs();
        hud?.hudSkillHealth?.initializeLayout();
    }

    public void resetTouch() => touchInput?.resetTouch();

    public void skipIntro() => PlayerSpawner.Instance?.player?.animator?.finishIntro();

    public void setDependency(Player? target)
    {
        player = target;
        hud?.setDependency(target);
    }

    // ---- pause ----

    public void togglePause()
    {
        if (lockInterface || (gameOverWindow?.SceneObject.ActiveInHierarchy ?? false) || (titleFeedbackWindow?.isOpen ?? false) || (titleRewardFeedbackWindow?.isOpen ?? false))
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        if (pauseNewWindow is { isOpen: true } pause)
        {
            pause.resumeGame();
        }
        else if (World.Time.TimeScale >= 1f)
        {
            pauseNewWindow?.openWindow();
        }
    }

    public void openPause()
    {
        if (pauseNewWindow?.isOpen ?? false)
        {
            return;
        }
        togglePause();
    }

    // ---- respawn ----

    public void resetGame(bool fullReset) => resetGame(fullReset, null);

    /// <summary>Black fade, respawn at the checkpoint, time and gameplay back (ignored while the interface is locked).</summary>
    public void resetGame(bool fullReset, Action? beforeFadeOutCallback)
    {
        if (lockInterface || isResetting)
        {
            return;
        }
        isInitialized = false;
        isResetting = true;
        startRoutine(_resetGame(fullReset, beforeFadeOutCallback), RoutineSegment.LateUpdate);
    }

    // ---- screen conversion ----

    public Vector2 worldToCanvasHUDPosition(Vector3 position) => worldToCanvasPosition(canvasHUDTransform, MainManager.Instance?.mainCamera, position);

    public Vector2 worldToCanvasWindowsPosition(Vector3 position) => worldToCanvasPosition(canvasWindowsTransform, MainManager.Instance?.mainCamera, position);

    private Vector2 worldToCanvasPosition(RectTransform? canvasRect, Camera? camera, Vector3 position)
    {
        if (canvasRect is null || camera is null || World.ExistingModule<UISystem>() is not { } ui)
        {
            return Vector2.Zero;
        }
        Vector3 screen = camera.WorldToScreenPoint(position);
        return ui.ScreenPointToLocalPoint(canvasRect, new Vector2(screen.X, screen.Y), out Vector2 local) ? local : Vector2.Zero;
    }

    // ---- the frame ----

    protected override void Update()
    {
        if (!isInitialized || PlayerSpawner.Instance?.player is not { } hero || hero.isPlayingIntro || (hud?.isKeyAnimationPlaying ?? false))
        {
            return;
        }
        Core.Input.InputData? input = MainManager.Instance?.inputData;
        if (input is null)
        {
            return;
        }
        if (hero.isPlayingTutorial)
        {
            // The first lesson keeps the game running, so the pause is refused; the refusal sound tells the player
            // the key was heard, as it does for a refused flask or purchase.
            if (!lockInterface && (input.getTogglePause() || input.getOpenPause()))
            {
                AudioManager.Instance?.playPurchaseNotEnoughCoins();
            }
            return;
        }
        if (input.getTogglePause())
        {
            togglePause();
        }
        else if (input.getOpenPause())
        {
            openPause();
        }
    }

    protected override void LateUpdate()
    {
        if (_rewards.Count > 0 && !lockInterface && !isWindowOpen && isInitialized)
        {
            _rewards.Dequeue()();
        }
        if (!isInitialized || PlayerSpawner.Instance?.player is not { } hero)
        {
            return;
        }
        bool hidden = isWindowOpen || isPlayingFeedbackSequence || hero.isPlayingIntro || (hud?.isHintAnimationPlaying ?? false) || (levelCompleteWindow?.isOpen ?? false);
        hud?.setState(hidden);
        touchInput?.setState(hidden);
        skipButton?.SetActiveCustom(hero.isPlayingIntro && (hero.animator?.canSkipIntro ?? false));
    }

    private static Save.Catalogues.SkinData? skin(SkinType type)
    {
        Save.Catalogues.SkinData? data = DataManager.Instance?.skinManager?.getSkin(type);
        if (data is null)
        {
            Log.Warning(logTag, $"No skin {type} in the catalogue; nothing is shown.");
        }
        return data;
    }

    private void reward(Action show)
    {
        if (titleRewardFeedbackWindow is null)
        {
            return;
        }
        if (lockInterface || isWindowOpen || !isInitialized)
        {
            _rewards.Enqueue(show);
            return;
        }
        show();
    }

    private IEnumerator _initialize()
    {
        skipButton?.SetActiveCustom(false);
        isPlayingFeedbackSequence = false;
        while (PlayerSpawner.Instance?.player is null)
        {
            yield return null;
        }
        setDependency(PlayerSpawner.Instance.player);
        hud?.initialize();
        titleFeedbackWindow?.SceneObject.SetActiveCustom(false);
        titleRewardFeedbackWindow?.SceneObject.SetActiveCustom(false);
        levelCompleteWindow?.SceneObject.SetActiveCustom(false);
        sacrificialAltarFeedback?.SceneObject.SetActiveCustom(false);
        isInitialized = true;
        while (MainManager.Instance?.fadeManager?.isFade ?? false)
        {
            yield return null;
        }
        if (MainManager.Instance?.currentSceneName == SceneName.A1_L1)
        {
            // The first level opens on its own intro, the sword's conversation and the first lesson: the level's
            // name follows them, so that it neither covers the lesson nor waits for the first respawn.
            while (openingPlays())
            {
                yield return null;
            }
        }
        // A minigame has no level name to show: its own tutorial and countdown open it.
        if (MainManager.Instance?.isMiniGameLevel != true)
        {
            showTitleFeedbackWindow();
        }
    }

    /// <summary>The hero's intro, its conversation or the first lesson still plays.</summary>
    private static bool openingPlays()
        => PlayerSpawner.Instance?.player is { } hero && (hero.isPlayingIntro || hero.isPlayingTutorial || hero.animator is { isReady: false })
        || (Dialogue.Conversation.DialogManager.Instance?.isConversationOpen ?? false);

    private IEnumerator _resetGame(bool fullReset, Action? beforeFadeOutCallback)
    {
        lockInterface = true;
        Player.lockGameplay = true;
        Player.invulnerable = true;
        isPlayingFeedbackSequence = false;
        tweenFade(0f, 1f, 0.25f);
        yield return Wait.UnscaledSeconds(1.4);
        PlayerSpawner? spawner = PlayerSpawner.Instance;
        if (spawner is not null)
        {
            if (fullReset)
            {
                spawner.resetSaveData();
            }
            spawner.spawn();
        }
        confirmWindow?.SceneObject.SetActiveCustom(false);
        if (pauseNewWindow is { isOpen: true } pause)
        {
            pause.closeWindow();
        }
        gameOverWindow?.SceneObject.SetActiveCustom(false);
        hud?.updateItemSlots();
        hud?.orbFrame?.updateOrbs();
        hud?.hideLevelHintButton();
        sacrificialAltarFeedback?.SceneObject.SetActiveCustom(false);
        while (PlayerSpawner.Instance?.player is null)
        {
            yield return null;
        }
        if (Save.Quests.QuestManager.Instance is { hasQuestActive: true } quests)
        {
            quests.reset();
        }
        beforeFadeOutCallback?.Invoke();
        tweenFade(1f, 0f, 0.5f);
        yield return Wait.UnscaledSeconds(0.5);
        TimeManager.Instance?.enableTimeScale(0f);
        yield return Wait.UnscaledSeconds(0.5);
        fade?.SceneObject.SetActiveCustom(false);
        lockInterface = false;
        while (PlayerSpawner.Instance?.player?.animator is PlayerAnimator a && !a.isReady)
        {
            yield return null;
        }
        setDependency(PlayerSpawner.Instance?.player);
        // The game-over window's pause ends with the respawn it asked for (a quest's with the quest's re-arming above).
        if (gameOverWindow is not null)
        {
            AudioManager.Instance?.unpauseAudio(gameOverWindow);
        }
        if (!(PlayerSpawner.Instance?.isNavigationPlaying ?? false))
        {
            Player.lockGameplay = false;
        }
        Player.invulnerable = false;
        isInitialized = true;
        isResetting = false;
    }

    /// <summary>The result of the quest result window while it shows; null when closed (the window joins with the interface).</summary>
    public bool? questCompleteResult { get; private set; }

    public void showQuestCompleteWindow(bool success)
    {
        questCompleteResult = success;
        questCompleteWindow?.open(success);
    }

    /// <summary>
    /// The result window's retry: the level restarts and the quest is armed again. False when the respawn was
    /// refused (the interface is busy or a respawn already runs): the result then stays up, so the frozen game
    /// keeps its way on.
    /// </summary>
    public bool retryQuest()
    {
        if (lockInterface || isResetting)
        {
            return false;
        }
        resetGame(false);
        questCompleteResult = null;
        if (questCompleteWindow is { isOpen: true } window)
        {
            window.closeWindow();
        }
        return true;
    }

    /// <summary>The end of the story, when this scene has it and it is not already playing.</summary>
    public void showEndGame()
    {
        if (endGameWindow is null && canvasWindowsTransform is not null)
        {
            // A scene started without its name known at build time (a developer start) makes the story when it is asked for.
            CreditsWindow credits = CreditsWindow.build(canvasWindowsTransform, MainManager.Instance?.inputData, closeToHub: true);
            endGameWindow = EndGameWindow.build(canvasWindowsTransform, MainManager.Instance?.inputData, credits);
            credits.transform.SetAsLastSibling();
        }
        if (endGameWindow is not null && !endGameWindow.isOpen)
        {
            endGameWindow.openWindow();
        }
    }

    private void tweenFade(float from, float to, float duration)
    {
        if (fade?.SceneObject.GetComponent<Image>() is not { } image)
        {
            MainManager.Instance?.fadeManager?.gameFadeIn();
            return;
        }
        fade.SceneObject.SetActiveCustom(true);
        World.Tweens().Kill(image);
        image.SetAlpha(from);
        World.Tweens().TweenFloat(image, () => image.Color.A, a => image.SetAlpha(a), to, duration).SetEase(Ease.OutCubic).SetUpdate(true);
    }

    /// <summary>Lays out the level's interface: the HUD canvas, the windows canvas and every window on it.</summary>
    private void build()
    {
        Scene scene = SceneObject.Scene;
        UIKit.ensureEventSystem(SceneObject.Transform, scene);
        Core.Input.InputData? input = MainManager.Instance?.inputData;
        canvasHUDTransform = UIKit.canvas(scene, "CanvasHUD", 10);
        hud = HUD.build(canvasHUDTransform, input);
        hudCoins = hud.hudCoins;
        sacrificialAltarFeedback = Hud.AltarOverlay.build(canvasHUDTransform);
        Debug.DebugSwordSize.buildIfEnabled(canvasHUDTransform);
        canvasWindowsTransform = UIKit.canvas(scene, "CanvasWindows", 20);
        countdownWindow = CountdownWindow.build(canvasWindowsTransform);
        if (hud.hudQuest is not null)
        {
            hud.hudQuest.countdownWindow = countdownWindow;
        }
        titleFeedbackWindow = TitleFeedbackWindow.build<TitleFeedbackWindow>(canvasWindowsTransform, fadeBackgroundData, "TitleWindow");
        titleFeedbackWindow.inputData = input;
        titleRewardFeedbackWindow = TitleRewardWindow.build(canvasWindowsTransform, fadeBackgroundData, input);
        gameOverWindow = GameOverWindow.build(canvasWindowsTransform, input);
        if (dlcConversationData is not null)
        {
            DLCLevelCompleteWindow extra = DLCLevelCompleteWindow.build(canvasWindowsTransform, input, levelCompleteData, levelRewardsData, dlcConversationData);
            extra.portraitData = portraitData;
            levelCompleteWindow = extra;
        }
        else
        {
            levelCompleteWindow = LevelCompleteWindow.build(canvasWindowsTransform, input, levelCompleteData, levelRewardsData);
        }
        questCompleteWindow = QuestCompleteWindow.build(canvasWindowsTransform, input, levelCompleteData);
        if (Array.IndexOf(scenesToCreateEndGame, MainManager.Instance?.currentSceneName ?? SceneName.MainMenu) >= 0)
        {
            CreditsWindow credits = CreditsWindow.build(canvasWindowsTransform, input, closeToHub: true);
            endGameWindow = EndGameWindow.build(canvasWindowsTransform, input, credits);
            // The credits roll over the story.
            credits.transform.SetAsLastSibling();
        }
        confirmWindow = BaseConfirmWindow.build(canvasWindowsTransform, input);
        pauseNewWindow = PauseNewWindow.build(canvasWindowsTransform, input, pauseAnimationData, fadeBackgroundData);
        pauseNewWindow.debugPanel?.GetComponent<Debug.DebugWindow>()?.setHUD(hud);
        Image black = UIKit.image(canvasWindowsTransform, "Fade", null, new Engine.Mathematics.Color(0f, 0f, 0f, 0f));
        UIKit.fill(black.RectTransform);
        black.RaycastTarget = true;
        black.SceneObject.SetActive(false);
        fade = black.RectTransform;
    }
}
