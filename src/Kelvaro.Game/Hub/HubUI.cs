using Kelvaro.Engine;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Hub.Challenges;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.Hub.Swordsmith;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.UI.Pause;
using Kelvaro.Game.UI.Popups;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub;

/// <summary>
/// The hub's interface: it holds every hub window, answers the one question the hub asks before acting
/// (<see cref="isWindowOpen"/>), opens the character windows, routes pause and cancel to the window that is open,
/// keeps the footers, pause button and saving marker in step with the hub, and shows the reward pop-ups. With
/// <see cref="buildInterface"/> on it lays out its own canvases and windows when created.
/// </summary>
[ContentType("HubUI")]
public sealed class HubUI : Singleton<HubUI>
{
    public const string logTag = "Hub";

    public const string fadeBackgroundPath = "Data/UI/FadeBackground";

    public const string pauseAnimationPath = "Data/UI/PauseAnimation";

    public const string levelRewardsPath = "Data/Rewards/LevelRewards";

    public bool buildInterface = true;

    public InputData? inputData;

    public SceneObject? pauseButton;

    public Animator? footerControls;

    public Animator? moveFooter;

    public SceneObject? saveFeedback;

    /// <summary>The touch-button frame; its input data gives the pause actions.</summary>
    public HUBInput? touchInput;

    public PauseNewWindow? pauseNewWindow;

    public TitleRewardWindow? titleRewardFeedbackWindow;

    public bool useNewChallengeWindow;

    public BaseWindow? hubTravelWindow;

    public HubShopkeeperWindow? shopkeeperWindow;

    public HubSwordsmithWindow? swordsmithWindow;

    public BaseConfirmWindow? confirmWindow;

    /// <summary>The glyphs either side of the walk hint.</summary>
    public HubWalkGuide? walkGuide;

    /// <summary>The village's line for a refused press outside the windows (a minigame not built yet).</summary>
    public HubRefusalLine? refusalLine;

    public HubChallengesWindow? challengesWindow;

    public NewHubChallengesWindow? newChallengesWindow;

    public HubDeliverymanWindow? deliverymanWindow;

    public FadeBackgroundData? fadeBackgroundData;

    public PauseAnimationData? pauseAnimationData;

    public LevelRewardsData? levelRewardsData;

    public RectTransform? canvasWindowsTransform;

    public RectTransform? canvasHUDTransform;

    /// <summary>The characters' edge indicators.</summary>
    public HubCharacterIndicators? indicators;

    public const string walkKey = "HUB_WALK";

    public const string footerAnimator = "Animators/Hub/Footer";

    /// <summary>True while anything that holds the hub's input shows.</summary>
    public bool isWindowOpen
        => open(pauseNewWindow) || open(titleRewardFeedbackWindow) || open(shopkeeperWindow) || open(swordsmithWindow)
        || open(challengesWindow) || open(confirmWindow) || open(hubTravelWindow) || open(newChallengesWindow)
        || open(deliverymanWindow)
        || (DialogManager.Instance?.isConversationOpen ?? false)
        || (TutorialManager.Instance?.isTutorialPlaying ?? false)
        || isSelectedCharacterBusy;

    /// <summary>The hub avatar may not walk (a character holds the focus).</summary>
    private static bool movementLocked => PlayerHUB.lockMovement;

    /// <summary>
    /// A character holds the focus: the avatar is locked for it. The village also locks the avatar while it greets the
    /// player on arrival, when there is nothing to select or go back from.
    /// </summary>
    private static bool isCharacterSelected => movementLocked && HubCharacter.selectedCharacter is not null;

    /// <summary>The selected character is starting its quest.</summary>
    private static bool isSelectedCharacterBusy => HubCharacter.selectedCharacter?.isBusy ?? false;

    /// <summary>Lets the selected character go (a pause request takes the focus from it).</summary>
    private static void deselectCharacter() => HubCharacter.selectedCharacter?.deselectNPC();

    protected override void Awake()
    {
        base.Awake();
        if (buildInterface)
        {
            build();
        }
        foreach (BaseWindow? w in new BaseWindow?[] { pauseNewWindow, titleRewardFeedbackWindow, hubTravelWindow, shopkeeperWindow, confirmWindow, challengesWindow, newChallengesWindow, deliverymanWindow })
        {
            w?.SceneObject.SetActiveCustom(false);
        }
    }

    /// <summary>Called by the hub controller: both footers start hidden.</summary>
    public void initialize()
    {
        foreach (Animator? footer in new[] { footerControls, moveFooter })
        {
            if (footer is not null)
            {
                footer.SceneObject.SetActiveCustom(true);
                setBool(footer, StringHelper.isHidden, true);
            }
        }
    }

    // ---- windows ----

    public void openMap()
    {
        if (hubTravelWindow is null || hubTravelWindow.isOpen || isWindowOpen || movementLocked)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        hubTravelWindow.openWindow();
    }

    public bool showShopkeeperWindow() => show(shopkeeperWindow);

    public bool showSwordsmithWindow() => show(swordsmithWindow);

    public bool showTravelWindow() => show(hubTravelWindow);

    public bool showDeliverymanWindow() => show(deliverymanWindow);

    public bool showChallengesWindow()
    {
        if (newChallengesWindow is { isOpen: false } && useNewChallengeWindow)
        {
            newChallengesWindow.openWindow();
            return true;
        }
        return show(challengesWindow);
    }

    // ---- counts for the characters' alerts ----

    public int getAvailableShopItemsCount() => shopkeeperWindow is { isOpen: false } w ? w.getAvailableShopItemsCount() : 0;

    public int getAvailableCharmUpgradesCount() => swordsmithWindow is { isOpen: false } w ? w.getAvailableCharmUpgradesCount() : 0;

    /// <summary>The newer challenge window's count when it is the one in use and closed, else the older one's.</summary>
    public int getAvailableChallengesCount()
        => newChallengesWindow is { isOpen: false } n && useNewChallengeWindow ? n.getAvailableChallengesCount()
        : challengesWindow is { isOpen: false } o ? o.getAvailableChallengesCount() : 0;

    public int getAvailableDeliverymanLevelsCount() => deliverymanWindow is { isOpen: false } w ? w.getAvailableLevelsCount() : 0;

    // ---- pause ----

    /// <summary>The pause request: a selected character lets go first, so the menu opens in the same press.</summary>
    public void togglePause()
    {
        if (movementLocked)
        {
            deselectCharacter();
        }
        if (pauseNewWindow is null || movementLocked || isWindowOpen)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        pauseNewWindow.openWindow();
    }

    public void openPause() => togglePause();

    // ---- the frame ----

    protected override void Update()
    {
        if (inputData is null || !inputData.isInputInitialized || lockInterface)
        {
            return;
        }
        if (movementLocked || isWindowOpen)
        {
            if (inputData.getCancelDown() && (pauseNewWindow?.isOpen ?? false))
            {
                pauseNewWindow.resumeGame();
                return;
            }
        }
        else if ((touchInput?.inputData ?? inputData).getTogglePause())
        {
            togglePause();
        }
        else if ((touchInput?.inputData ?? inputData).getOpenPause())
        {
            openPause();
        }
        if (!(pauseNewWindow?.isOpen ?? false) && inputData.getCancelDown())
        {
            routeCancel();
        }
    }

    /// <summary>Cancel goes to the one window that is open: the question answers no, the others go back or close.</summary>
    private void routeCancel()
    {
        if (confirmWindow is { isOpen: true })
        {
            confirmWindow.setResult(false);
            return;
        }
        foreach (HubCharacterWindow? w in new HubCharacterWindow?[] { shopkeeperWindow, swordsmithWindow, challengesWindow, newChallengesWindow })
        {
            if (w is { isOpen: true })
            {
                w.backAction();
                return;
            }
        }
        if (hubTravelWindow is { isOpen: true })
        {
            hubTravelWindow.close();
        }
        else if (deliverymanWindow is { isOpen: true })
        {
            deliverymanWindow.close();
        }
    }

    protected override void LateUpdate()
    {
        bool windowOpen = isWindowOpen;
        if (DataManager.data is not null)
        {
            bool tutorial = TutorialManager.Instance?.isTutorialPlaying ?? false;
            bool conversation = DialogManager.Instance?.isConversationOpen ?? false;
            // A window brings its own buttons and prompts (the boards have footers of their own): the character's
            // footer goes while one is open, rather than showing through it as it fades in.
            hideFooter(footerControls, !isCharacterSelected || tutorial || conversation || windowOpen);
            hideFooter(moveFooter, movementLocked || tutorial || windowOpen || conversation);
        }
        pauseButton?.SetActiveCustom(World.Time.TimeScale > 0f && !windowOpen);
        touchInput?.setWindowState(windowOpen);
        if (indicators is not null && indicators.player is null && PlayerHUB.instance is { } avatar)
        {
            indicators.player = avatar.transform;
        }
        saveFeedback?.SetActiveCustom(DataManager.isSaving());
    }

    /// <summary>
    /// Shows or hides a footer in this frame's picture: the animators have run by the end of the frame, so a footer
    /// left to the next one would still show through a window that has just started to fade in.
    /// </summary>
    private void hideFooter(Animator? footer, bool hidden)
    {
        if (footer is null || !canAnimate(footer) || footer.GetBool(StringHelper.isHidden) == hidden)
        {
            return;
        }
        footer.SetBool(StringHelper.isHidden, hidden);
        if (footer.IsInitialized)
        {
            footer.Update(0f);
        }
    }

    // ---- rewards ----

    public void showSkinMaterialFeedback(SkinType type)
    {
        if (!lockInterface && titleRewardFeedbackWindow is not null)
        {
            showSkinMaterialFeedback(skin(type));
        }
    }

    public void showSkinMaterialFeedback(SkinData? data)
    {
        if (rewardReady && data is not null)
        {
            titleRewardFeedbackWindow!.showReward(data.skinMaterial, data.skinMaterialDescription, data, true);
        }
    }

    public void showSkinFeedback(SkinType type) => showSkinFeedback(skin(type));

    public void showSkinFeedback(SkinData? data)
    {
        if (rewardReady && data is not null)
        {
            titleRewardFeedbackWindow!.showReward(data.skinName, data.skinDescription, data, false);
        }
    }

    public void showRewardTrailCharmFeedback(CharmData? charm)
    {
        if (rewardReady && charm is not null)
        {
            titleRewardFeedbackWindow!.showReward(charm.charmName, charm.charmDescription, charm);
        }
    }

    public void showRewardHeartUpgrade()
    {
        if (rewardReady)
        {
            titleRewardFeedbackWindow!.showRewardHeart(StringHelper.rewardHealthUpgradeTitle, StringHelper.rewardHealthUpgradeDescription);
        }
    }

    public void showRewardPassiveSlotFeedback()
    {
        if (!lockInterface && !isWindowOpen && titleRewardFeedbackWindow is not null)
        {
            titleRewardFeedbackWindow.showRewardPassiveSlot(StringHelper.rewardPassiveSlotTitle, StringHelper.rewardPassiveSlotDescription);
        }
    }

    public void showCollectableFeedback(CollectableType type)
    {
        if (rewardReady && DataManager.Instance?.collectableManager?.getCollectable(type) is { } data)
        {
            titleRewardFeedbackWindow!.showReward(data.collectableName, data.collectableDescription, data);
        }
    }

    public void showMiniGameUnlockedReward(BaseMiniGameData? data)
    {
        if (!lockInterface && !isWindowOpen && data is not null && titleRewardFeedbackWindow is not null)
        {
            titleRewardFeedbackWindow.showRewardMiniGame(data.miniGameTitleKey, data.miniGameDescriptionKey, data);
        }
    }

    /// <summary>A character freed; the two without a reward entry are logged and show nothing.</summary>
    public void showCharacterFeedback(CharacterType character)
    {
        int i = (int)character;
        if (titleRewardFeedbackWindow is null)
        {
            return;
        }
        if (i < 0 || i >= StringHelper.characterNames.Length || i >= StringHelper.characterDescription.Length)
        {
            Log.Warning(logTag, $"No reward texts for the character {character}; nothing is shown.");
            return;
        }
        titleRewardFeedbackWindow.showReward(StringHelper.characterNames[i], StringHelper.characterDescription[i], character);
    }

    private static SkinData? skin(SkinType type) => DataManager.Instance?.skinManager?.getSkin(type);

    /// <summary>The interface is free and the reward window is there and closed.</summary>
    private bool rewardReady => !lockInterface && titleRewardFeedbackWindow is { isOpen: false };

    private static bool open(BaseWindow? window) => window?.isOpen ?? false;

    private static bool show(BaseWindow? window)
    {
        if (window is null || window.isOpen)
        {
            return false;
        }
        window.openWindow();
        return true;
    }

    /// <summary>Lays out the hub's windows canvas and its windows.</summary>
    private void build()
    {
        Scene scene = SceneObject.Scene;
        UIKit.ensureEventSystem(SceneObject.Transform, scene);
        inputData ??= MainManager.Instance?.inputData;
        buildHud(scene);
        canvasWindowsTransform = UIKit.canvas(scene, "HubCanvasWindows", 20);
        ContentManager content = World.Module<ContentManager>();
        fadeBackgroundData ??= content.LoadAsset<FadeBackgroundData>(fadeBackgroundPath);
        pauseAnimationData ??= content.LoadAsset<PauseAnimationData>(pauseAnimationPath);
        levelRewardsData ??= content.LoadAsset<LevelRewardsData>(levelRewardsPath);
        // Later windows draw on top: the character windows first, then the pause menu, rewards and the question.
        // The question is made first so the boards can hold it, and moved to the top once the rest are built.
        confirmWindow = BaseConfirmWindow.build(canvasWindowsTransform, inputData, "HubConfirmWindow");
        hubTravelWindow = HubTravelBoardWindow.build(canvasWindowsTransform, inputData, pauseAnimationData, fadeBackgroundData, levelRewardsData, confirmWindow);
        deliverymanWindow = HubDeliverymanWindow.build(canvasWindowsTransform, this, inputData, confirmWindow, levelRewardsData, fadeBackgroundData);
        shopkeeperWindow = HubShopkeeperWindow.build(canvasWindowsTransform, this, inputData, HubCatalogues.load<HubShopCatalogue>(World, HubShopCatalogue.path));
        swordsmithWindow = HubSwordsmithWindow.build(canvasWindowsTransform, this, inputData, HubCatalogues.load<HubSwordsmithCatalogue>(World, HubSwordsmithCatalogue.path));
        HubChallengeCatalogue? challenges = HubCatalogues.load<HubChallengeCatalogue>(World, HubChallengeCatalogue.path);
        challengesWindow = HubChallengesWindow.build(canvasWindowsTransform, this, inputData, challenges, confirmWindow);
        newChallengesWindow = NewHubChallengesWindow.build(canvasWindowsTransform, this, inputData, challenges, confirmWindow,
            HubCatalogues.load<CharacterPortraitData>(World, NewHubChallengesWindow.portraitsPath));
        pauseNewWindow = PauseNewWindow.build(canvasWindowsTransform, inputData, pauseAnimationData, fadeBackgroundData);
        titleRewardFeedbackWindow = TitleRewardWindow.build(canvasWindowsTransform, fadeBackgroundData, inputData);
        confirmWindow.transform.SetAsLastSibling();
        refusalLine = HubRefusalLine.build(canvasWindowsTransform, "RefusalLine", new Vector2(0f, 150f), new Vector2(760, 48), 26f, backing: true);
        refusalLine.transform.SetAsLastSibling();
    }

    /// <summary>The hub's HUD: the two footers, the pause button, the saving marker and the edge indicators.</summary>
    private void buildHud(Scene scene)
    {
        canvasHUDTransform = UIKit.canvas(scene, "HubCanvasHUD", 10);
        // Built hidden and shown at the end, so the texts take their keys when they first show.
        canvasHUDTransform.SceneObject.SetActive(false);
        indicators = HubCharacterIndicators.build(canvasHUDTransform);
        moveFooter = footer(canvasHUDTransform, "MoveFooter", out RectTransform walk);
        // The device's own glyphs either side of the word, following the device in use.
        walkGuide = walk.SceneObject.AddComponent<HubWalkGuide>();
        walkGuide.left = UIKit.picture(walk, "Left", null, UIKit.ink);
        UIKit.place(walkGuide.left.RectTransform, new Vector2(0.5f), new Vector2(-110f, 0f), new Vector2(40, 40));
        walkGuide.right = UIKit.picture(walk, "Right", null, UIKit.ink);
        UIKit.place(walkGuide.right.RectTransform, new Vector2(0.5f), new Vector2(110f, 0f), new Vector2(40, 40));
        walkGuide.show(HubWalkGuide.sourceInUse);
        UIText label = UIKit.text(walk, "Label", 28f, key: walkKey);
        UIKit.fill(label.RectTransform);
        footerControls = footer(canvasHUDTransform, "ActionFooter", out RectTransform actions);
        UIKit.prompts(actions, new Vector2(0.5f), Vector2.Zero, new Vector2(600, 40), (PromptAction.Submit, "SELECT"), (PromptAction.Cancel, "BACK"));
        Button pause = UIKit.button(canvasHUDTransform, "PauseButton", string.Empty, new Vector2(72, 72));
        UIKit.place(pause.RectTransform, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(72, 72), new Vector2(1f, 1f));
        foreach (float x in new[] { -11f, 11f })
        {
            Image bar = UIKit.panelImage(pause.RectTransform, "Bar", UIKit.ink);
            UIKit.place(bar.RectTransform, new Vector2(0.5f), new Vector2(x, 0f), new Vector2(12, 36));
        }
        pause.OnClick.AddListener(togglePause);
        pauseButton = pause.SceneObject;
        Image saving = UIKit.busyIcon(canvasHUDTransform, "Saving", UIKit.gold);
        UIKit.place(saving.RectTransform, new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(44, 44), new Vector2(0.5f));
        saveFeedback = saving.SceneObject;
        saveFeedback.SetActive(false);
        canvasHUDTransform.SceneObject.SetActive(true);
    }

    /// <summary>A footer strip at the bottom of the screen whose content hides while "isHidden" is on.</summary>
    private static Animator footer(RectTransform canvas, string name, out RectTransform content)
    {
        RectTransform root = UIKit.place(UIKit.rect(canvas, name), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(640, 52));
        Image strip = UIKit.panelImage(root, "Mark", new Color(0.05f, 0.07f, 0.12f, 0.7f));
        UIKit.fill(strip.RectTransform);
        // Hidden until the hub says otherwise, as the animator's first state has it (it may first run a frame late).
        strip.SceneObject.SetActive(false);
        content = strip.RectTransform;
        return HubTravelSubWindow.animated(root, footerAnimator);
    }
}
