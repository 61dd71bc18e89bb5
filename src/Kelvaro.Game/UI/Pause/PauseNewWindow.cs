using System.Collections;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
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
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// The pause menu: freezes the game and its sounds, shows the coins, and hosts five tabs (status, charms, trails,
/// skins, settings) that slide in and out sideways under a row of headers; the tab-left and tab-right inputs move
/// between them, wrapping at both ends, and cancel resumes. Reopening always starts on the status tab.
/// </summary>
[ContentType("PauseNewWindow")]
public sealed class PauseNewWindow : BaseWindow, IUpdatable
{
    public const int statusTab = 0;
    public const int settingsTab = 4;

    public InputData? inputData;

    public PauseAnimationData? animationData;

    public FadeBackgroundData? backgroundData;

    public Image? backgroundImage;

    public SceneObject? closeButton;

    public BaseWindow? statusWindow;

    public BaseWindow? charmWindow;

    public BaseWindow? trailWindow;

    public BaseWindow? skinsWindow;

    public BaseWindow? optionsWindow;

    public UIText? leftGuide;

    public UIText? rightGuide;

    public SceneObject? footerAppleControlsGuide;

    public SceneObject? footerOthersControlsGuide;

    /// <summary>The pad's button for the games-service corner, beside it.</summary>
    public TextInputGuide? serviceGuide;

    public UIText? coinsText;

    public UIText? eventCointsText;

    public List<Animator> headerItems = [];

    public SceneObject? debugButton;

    /// <summary>The developers' panel the debug button opens (none in a player's build).</summary>
    public SceneObject? debugPanel;

    public bool isAnimating;

    public int selectedIndex;

    public List<BaseWindow> activeWindows = [];

    public InputSourceType currentInput = InputSourceType.None;

    public KeyboardType currentKeyboard;

    private bool _holdsFreeze;

    private PauseAnimationData data => animationData ??= new PauseAnimationData();

    /// <summary>What the hero wore when the menu opened, or when a tab last closed after a change.</summary>
    private Equipment _worn;

    /// <summary>
    /// A tab closed: when the save's equipment differs from what the hero wears, the hero, the sword and the HUD
    /// follow it (the charm bar and effects, the trail, the outfit). Nothing happens when nothing changed, so a tab
    /// looked at only never restarts the charms' charges.
    /// </summary>
    public void refreshEquipment()
    {
        SaveState? save = DataManager.data;
        Equipment now = Equipment.of(save);
        if (save is null || now == _worn)
        {
            return;
        }
        bool charms = now.charmsDiffer(_worn);
        bool skin = now.skin != _worn.skin;
        _worn = now;
        if (GameplayUI.Instance is { } ui)
        {
            if (charms)
            {
                ui.refreshSwordCharms();
            }
            if (skin)
            {
                PlayerSpawner.Instance?.player?.animator?.refreshSkin(save.equippedSkin);
            }
        }
        else if (skin)
        {
            Hub.PlayerHUB.instance?.animator?.refreshSkin();
        }
    }

    protected override void OnEnable()
    {
        if (MainManager.Instance is { } main)
        {
            main.onCurrentInputTypeChanged += onCurrentInputTypeChanged;
        }
        BehaviorManager.Instance?.registerUpdate(this);
        BehaviorManager.Instance?.registerLateUpdate(this);
        currentKeyboard = Config.instance.keyboardType;
        updateInputType(MainManager.Instance?.inputSourceType ?? InputSourceType.None);
    }

    protected override void OnDisable()
    {
        if (MainManager.Instance is { } main)
        {
            main.onCurrentInputTypeChanged -= onCurrentInputTypeChanged;
        }
        BehaviorManager.Instance?.unregisterUpdate(this);
        BehaviorManager.Instance?.unregisterLateUpdate(this);
    }

    public override void openWindow()
    {
        holdInterface(this);
        AccessPoint.showAccessPoint();
        AudioManager.Instance?.playPauseUI();
        if (!_holdsFreeze)
        {
            _holdsFreeze = true;
            TimeManager.Instance?.disableTimeScale(0f);
        }
        AudioManager.Instance?.pauseAudio(this);
        if (backgroundData is not null && backgroundImage is not null)
        {
            backgroundData.setColorImage(backgroundImage);
        }
        SceneObject.SetActiveCustom(true);
        if (animator is { } a && a.IsInitialized)
        {
            a.Update(0f);
        }
        showCoins();
        footerAppleControlsGuide?.SetActiveCustom(false);
        footerOthersControlsGuide?.SetActiveCustom(true);
        currentInput = MainManager.Instance?.inputSourceType ?? InputSourceType.None;
        currentKeyboard = Config.instance.keyboardType;
        updateGuide();
        _worn = Equipment.of(DataManager.data);
        selectedIndex = statusTab;
        activeWindows.Clear();
        foreach (BaseWindow? tab in new[] { statusWindow, charmWindow, trailWindow, skinsWindow, optionsWindow })
        {
            if (tab is not null)
            {
                activeWindows.Add(tab);
            }
        }
        for (int i = 0; i < headerItems.Count; i++)
        {
            markHeader(i, i == statusTab);
        }
        foreach (BaseWindow tab in activeWindows)
        {
            tab.setDependency(this);
            tab.reset();
            park(tab, data.rightPosition);
        }
        if (activeWindows.Count > 0)
        {
            startRoutine(_moveWindows(null, activeWindows[0], false, 1, data.delayFirstFrame), RoutineSegment.LateUpdate);
        }
        else
        {
            releaseInterface(this);
        }
        debugButton?.SetActiveCustom(MainManager.Instance?.cheatsEnabled ?? false);
        debugPanel?.SetActiveCustom(false);
    }

    /// <summary>The player's request to leave: refused while the selected tab keeps the input for itself.</summary>
    public void resumeGame()
    {
        if (selectedIndex >= 0 && selectedIndex < activeWindows.Count && activeWindows[selectedIndex].exclusiveFocus)
        {
            return;
        }
        close();
    }

    public override void close()
    {
        if (lockInterface || !isOpen)
        {
            return;
        }
        holdInterface(this);
        AudioManager.Instance?.playButtonPress();
        AccessPoint.hideAccessPoint();
        BaseWindow? selected = selectedIndex >= 0 && selectedIndex < activeWindows.Count ? activeWindows[selectedIndex] : null;
        startRoutine(_moveWindows(selected, null, true, 1, 0f), RoutineSegment.LateUpdate);
    }

    /// <summary>
    /// Ends the pause at once: the freeze and the sounds come back, every open tab closes and the window hides.
    /// Called at the end of the closing animation and, without one, by the level's respawn. The freeze and the
    /// sound pause are each given back once, however many times this is called.
    /// </summary>
    public override void closeWindow()
    {
        if (_holdsFreeze)
        {
            _holdsFreeze = false;
            TimeManager.Instance?.enableTimeScale(0f);
        }
        AudioManager.Instance?.unpauseAudio(this);
        foreach (BaseWindow tab in activeWindows)
        {
            if (tab.isOpen)
            {
                tab.closeWindow();
            }
        }
        bool wasOpen = isOpen;
        isAnimating = false;
        releaseInterface(this);
        SceneObject.SetActiveCustom(false);
        footerAppleControlsGuide?.SetActiveCustom(false);
        footerOthersControlsGuide?.SetActiveCustom(false);
        // A minigame run being played resumes after a short countdown.
        if (wasOpen)
        {
            Minigames.MiniGameUI.Instance?.playCountdownUnpause();
        }
    }

    public void headerItemMoveLeft()
    {
        if (headerItems.Count > 0 && activeWindows.Count > 0 && !isAnimating)
        {
            headerItemSelect(selectedIndex - 1);
        }
    }

    public void headerItemMoveRight()
    {
        if (headerItems.Count > 0 && activeWindows.Count > 0 && !isAnimating)
        {
            headerItemSelect(selectedIndex + 1);
        }
    }

    /// <summary>Selects a tab by index; past either end it wraps to the other one. Dropped while a slide runs.</summary>
    public void headerItemSelect(int index)
    {
        int count = Math.Min(headerItems.Count, activeWindows.Count);
        if (count == 0)
        {
            return;
        }
        index = HubPageGuides.wrapTab(index, count);
        if (index == selectedIndex || isAnimating)
        {
            return;
        }
        int previous = selectedIndex;
        selectedIndex = index;
        markHeader(previous, false);
        markHeader(index, true);
        playTabSound(index);
        startRoutine(_moveWindows(activeWindows[previous], activeWindows[index], false, 1, 0f), RoutineSegment.LateUpdate);
    }

    public void updateInputType(InputSourceType type)
    {
        closeButton?.SetActiveCustom(type is InputSourceType.Keyboard or InputSourceType.Touch);
        currentKeyboard = Config.instance.keyboardType;
        currentInput = type;
        updateGuide();
    }

    protected override void onCurrentInputTypeChanged(InputSourceType type) => updateInputType(type);

    /// <summary>The glyphs of the tab-switch buttons beside the headers, for the device and keyboard layout in use.</summary>
    public void updateGuide()
    {
        if (leftGuide is null || rightGuide is null)
        {
            Log.Error("UI", "PauseNewWindow - Header Guides are null!");
            return;
        }
        // A desktop player without a pad reaches the tabs with the keys, so touch and mouse players see them too.
        (string left, string right) = currentInput is InputSourceType.Keyboard or InputSourceType.Gamepad or InputSourceType.PS4
            ? HubPageGuides.tabGuides(currentInput, currentKeyboard)
            : (StringHelper.keyboard_Q, StringHelper.keyboard_E);
        leftGuide.setText(left);
        rightGuide.setText(right);
    }

    public void managedUpdate()
    {
        if (inputData is null || !isOpen)
        {
            return;
        }
        KeyboardType keyboard = Config.instance.keyboardType;
        if (keyboard != currentKeyboard)
        {
            currentKeyboard = keyboard;
            updateGuide();
        }
        if (inputData.getTabLeft() && !lockInterface)
        {
            headerItemMoveLeft();
        }
        else if (inputData.getTabRight() && !lockInterface)
        {
            headerItemMoveRight();
        }
        // The cheat panel takes cancel while it shows.
        if (isOpen && !lockInterface && inputData.getCancelDown() && !(debugPanel?.GetComponent<Debug.DebugWindow>()?.holdsCancel ?? false))
        {
            resumeGame();
        }
        if (currentInput is InputSourceType.Gamepad or InputSourceType.PS4 && !lockInterface && inputData.getDeleteDown())
        {
            if (AccessPoint.isAccessPointAvailable())
            {
                AccessPoint.trigger();
            }
            else
            {
                GameCenterManager.ShowAchievementsUI();
            }
        }
    }

    /// <summary>
    /// One slide on unscaled time: the outgoing tab moves out to the right place, then the incoming one comes in from
    /// the left place; the outgoing tab stays open until the incoming one has arrived. The opening slide gives up
    /// the window's hold on the interface a frame after the first tab is in.
    /// </summary>
    public IEnumerator _moveWindows(BaseWindow? previousItem, BaseWindow? nextItem, bool closeOnEnd, int orientation, float delayToStart)
    {
        isAnimating = true;
        if (delayToStart > 0f)
        {
            yield return Wait.UnscaledSeconds(delayToStart);
        }
        if (previousItem is not null)
        {
            slide(previousItem, data.centerPosition, orientation > 0 ? data.rightPosition : data.leftPosition);
            yield return Wait.UnscaledSeconds(data.delayBetweenAnimations);
        }
        if (nextItem is not null)
        {
            nextItem.openWindow();
            slide(nextItem, orientation > 0 ? data.leftPosition : data.rightPosition, data.centerPosition);
            if (previousItem is null && !closeOnEnd)
            {
                yield return null;
                releaseInterface(this);
                yield return Wait.UnscaledSeconds(Math.Max(0f, data.animationTime - World.Time.UnscaledDeltaTime));
            }
            else
            {
                yield return Wait.UnscaledSeconds(data.animationTime);
            }
        }
        if (previousItem is not null && previousItem.isOpen)
        {
            previousItem.closeWindow();
        }
        if (!closeOnEnd)
        {
            isAnimating = false;
            yield break;
        }
        if (animator is { } a && a.IsInitialized && a.Graph is not null)
        {
            setTrigger(a, StringHelper.close);
            yield return Wait.UnscaledSeconds(0.1);
        }
        else
        {
            closeWindow();
        }
        isAnimating = false;
    }

    /// <summary>Marks a header selected or not: its animator's "isActive", and its colour when it is a plain picture.</summary>
    private void markHeader(int index, bool active)
    {
        if (index < 0 || index >= headerItems.Count)
        {
            return;
        }
        Animator header = headerItems[index];
        setBool(header, StringHelper.isActive, active);
        if (header.Graph is null && header.SceneObject.GetComponent<Image>() is { } image)
        {
            image.Color = active ? UIKit.buttonSelected : UIKit.buttonNormal;
        }
    }

    private void showCoins()
    {
        SaveState? save = DataManager.data;
        int coins = save?.coins ?? 0;
        int eventCoins = save?.coinsEvent ?? 0;
        coinsText?.setText(NumberText.threeDigits(coins));
        if (eventCointsText is not null)
        {
            bool shown = eventCoins > 0 || (DataManager.Instance?.specialEventData?.hasAnyEventRunning() ?? false);
            eventCointsText.Transform.Parent?.SceneObject.SetActiveCustom(shown);
            eventCointsText.setText(NumberText.threeDigits(eventCoins));
        }
    }

    private static void park(BaseWindow tab, float x) => PauseAnimationData.park(tab, x);

    private void slide(BaseWindow tab, float from, float to) => data.slide(tab, from, to);

    private static void playTabSound(int index)
    {
        AudioManager? audio = AudioManager.Instance;
        switch (index)
        {
            case 0:
                audio?.playPauseWindowChangeTabStatus();
                break;
            case 1:
                audio?.playPauseWindowChangeTabCharms();
                break;
            case 2:
                audio?.playPauseWindowChangeTabTrails();
                break;
            case 3:
                audio?.playPauseWindowChangeTabClothes();
                break;
            default:
                audio?.playPauseWindowChangeTabSettings();
                break;
        }
    }

    /// <summary>The menu on the windows canvas: backdrop, the header row with its switch glyphs, the coins, the five tabs and the footer.</summary>
    public static PauseNewWindow build(RectTransform canvas, InputData? input, PauseAnimationData? animation, FadeBackgroundData? background)
    {
        RectTransform root = UIKit.windowRoot(canvas, "PauseWindow");
        // Built hidden, so the window wakes only once its parts are in place.
        root.SceneObject.SetActive(false);
        Image dim = UIKit.image(root, "Backdrop", null, UIKit.backdrop);
        UIKit.fill(dim.RectTransform);
        dim.RaycastTarget = true;
        PauseNewWindow w = root.SceneObject.AddComponent<PauseNewWindow>();
        w.inputData = input;
        w.animationData = animation;
        w.backgroundData = background;

        UIText title = UIKit.text(root, "Title", 40f, key: "PAUSE_TITLE");
        UIKit.place(title.RectTransform, new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(320, 56), new Vector2(0f, 1f));
        title.Alignment = Engine.Text.TextAlignment.Left;

        RectTransform headers = UIKit.place(UIKit.rect(root, "Headers"), new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(900, 54));
        string[] keys = ["PAUSE_TAB_STATUS", "PAUSE_TAB_CHARMS", "PAUSE_TAB_TRAILS", "PAUSE_TAB_SKINS", "OPTIONS"];
        for (int i = 0; i < keys.Length; i++)
        {
            Image header = UIKit.panelImage(headers, "Header" + i, UIKit.buttonNormal);
            UIKit.place(header.RectTransform, new Vector2(0.5f), new Vector2((i - 2) * 176f, 0f), new Vector2(166, 50));
            UIText label = UIKit.text(header.RectTransform, "Label", 24f, key: keys[i]);
            UIKit.fill(label.RectTransform, 4f);
            w.headerItems.Add(header.SceneObject.AddComponent<Animator>());
            header.RaycastTarget = true;
            Button pick = header.SceneObject.AddComponent<Button>();
            pick.TargetGraphic = header;
            pick.Transition = Transition.None;
            // The headers are for the pointer; keys and pads switch tabs with the shoulder inputs, and a move in a tab
            // never lands on a header.
            pick.Navigation = new NavigationLinks(NavigationMode.None);
            int index = i;
            pick.OnClick.AddListener(() =>
            {
                if (!lockInterface)
                {
                    w.headerItemSelect(index);
                }
            });
        }
        (w.leftGuide, w.rightGuide) = HubPageGuides.tabGuideTexts(headers);

        Image coins = UIKit.panelImage(root, "Coins", new Engine.Mathematics.Color(0.08f, 0.1f, 0.18f, 0.9f));
        UIKit.place(coins.RectTransform, new Vector2(0f, 1f), new Vector2(300f, -30f), new Vector2(170, 52));
        Image coin = UIKit.picture(coins.RectTransform, "Coin", UIPictures.load(UIPictures.coin), UIKit.gold);
        UIKit.place(coin.RectTransform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(36, 36), new Vector2(0f, 0.5f));
        w.coinsText = UIKit.text(coins.RectTransform, "Count", 32f, Engine.Text.TextAlignment.Right);
        UIKit.place(w.coinsText.RectTransform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(110, 44), new Vector2(1f, 0.5f));
        w.coinsText.Color = UIKit.gold;
        Image eventFrame = UIKit.panelImage(root, "EventCoins", new Engine.Mathematics.Color(0.08f, 0.1f, 0.18f, 0.9f));
        UIKit.place(eventFrame.RectTransform, new Vector2(0f, 1f), new Vector2(490f, -30f), new Vector2(150, 52));
        w.eventCointsText = UIKit.text(eventFrame.RectTransform, "Count", 32f);
        UIKit.fill(w.eventCointsText.RectTransform, 6f);
        w.eventCointsText.Color = UIKit.cut;

        RectTransform tabs = UIKit.fill(UIKit.rect(root, "Tabs"));
        w.statusWindow = StatusWindow.build(tabs);
        CharmWindow charms = CharmWindow.build(tabs, input);
        TrailWindow trails = TrailWindow.build(tabs, input);
        PlayerSkinWindow skins = PlayerSkinWindow.build(tabs, input);
        charms.onComplete += w.refreshEquipment;
        trails.onComplete += w.refreshEquipment;
        skins.onComplete += w.refreshEquipment;
        (w.charmWindow, w.trailWindow, w.skinsWindow) = (charms, trails, skins);
        w.optionsWindow = Options.OptionsLayout.build(tabs, input, onMainMenu: false);

        Button resume = UIKit.button(root, "Close", "PAUSE_RESUME", new Vector2(220, 60), 28f);
        // In the bottom right corner, clear of every tab (the settings run longest).
        UIKit.place(resume.RectTransform, new Vector2(1f, 0f), new Vector2(-150f, 50f), new Vector2(220, 60));
        resume.OnClick.AddListener(w.resumeGame);
        resume.Navigation = new NavigationLinks(NavigationMode.None);
        w.closeButton = resume.SceneObject;
        w.footerOthersControlsGuide = UIKit.prompts(root, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(700, 40), (PromptAction.Cancel, "PAUSE_RESUME")).SceneObject;
        // Beside the games-service corner: the pad button that opens it (the keys and touch use its buttons).
        UIText serviceGuideText = UIKit.text(root, "ServiceGuide", 30f);
        UIKit.place(serviceGuideText.RectTransform, new Vector2(1f, 1f), new Vector2(-340f, -52f), new Vector2(44, 44));
        w.serviceGuide = serviceGuideText.SceneObject.AddComponent<TextInputGuide>();
        w.serviceGuide.text = serviceGuideText;
        w.serviceGuide.inputData = input;
        if (Debug.DebugWindow.buildIfEnabled(root, w, input) is { } cheats)
        {
            w.debugPanel = cheats.SceneObject;
            Button debug = Debug.DebugWindow.plainButton(root, "Debug", "Debug", new Vector2(120, 44));
            // Left of the games-service corner, which would cover it.
            UIKit.place(debug.RectTransform, new Vector2(1f, 1f), new Vector2(-390f, -34f), new Vector2(120, 44), new Vector2(1f, 1f));
            debug.OnClick.AddListener(cheats.toggleState);
            w.debugButton = debug.SceneObject;
        }
        w.footerAppleControlsGuide = UIKit.rect(root, "FooterApple").SceneObject;
        w.footerAppleControlsGuide.SetActive(false);
        root.SceneObject.SetActive(false);
        return w;
    }
}
