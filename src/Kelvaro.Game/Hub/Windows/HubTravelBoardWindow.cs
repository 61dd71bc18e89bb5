/*
 * Runs the hub's tabbed travel board. A static build creates the window hidden, openWindow freezes
 * game time and starts the first slide, and tab input or a click on a tab ends up in
 * headerItemSelect. Opening, switching and closing all go through the _moveWindows routine, which
 * raises isAnimating and holds the interface while it runs; close and headerItemSelect check that
 * flag before they start another slide. selectedIndex indexes both headerItems and subWindows, so
 * the two lists must keep the same order. The time freeze taken in openWindow is given back in
 * closeWindow.
 */
using System.Collections;
using System.Numerics;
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
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Pause;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>
/// The hub's travel board: header tabs over one page each, the level map first. Time stands still from opening to
/// closing; pages slide on unscaled time with the interface held, and the board closes with its last page.
/// </summary>
[ContentType("HubTravelBoardWindow")]
public class HubTravelBoardWindow : BaseWindow, IUpdatable
{
    /// <summary>
    /// While this is null, managedUpdate returns at once, so tabs can be switched only by pointer.
    /// </summary>
    public InputData? inputData;

    public PauseAnimationData? animationData;

    public FadeBackgroundData? backgroundData;

    public Image? backgroundImage;

    public SceneObject? closeButton;

    public List<Animator> headerItems = [];

    /// <summary>The pages, one per header; the first is the level map.</summary>
    public List<BaseWindow> subWindows = [];

    public UIText? leftGuide;

    public UIText? rightGuide;

    public SceneObject? footerControlsGuide;

    /// <summary>
    /// The current tab and page. It changes as soon as a switch is accepted, before the slide has
    /// finished.
    /// </summary>
    public int selectedIndex;

    /// <summary>
    /// The layout the guides were last drawn for; managedUpdate compares it with the configured one
    /// to notice a change.
    /// </summary>
    public KeyboardType currentKeyboard;

    public InputSourceType currentInput = InputSourceType.None;

    /// <summary>
    /// True between the freeze in openWindow and its release in closeWindow, so a repeated call of
    /// either neither freezes nor releases twice.
    /// </summary>
    private bool _holdsFreeze;

    /// <summary>
    /// Falls back to a default set of positions and timings when none was assigned, and keeps it in
    /// animationData so that it is created once.
    /// </summary>
    private PauseAnimationData data => animationData ??= new PauseAnimationData();

    /// <summary>A page slide runs.</summary>
    public bool isAnimating { get; private set; }

    /// <summary>The level map, the first page.</summary>
    public HubTravelSubWindow? map => subWindows.Count > 0 ? subWindows[0] as HubTravelSubWindow : null;

    /// <summary>
    /// Registers for updates and device changes, then brings the close button and guides up to
    /// date, since the device may have changed while the board was disabled.
    /// </summary>
    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerUpdate(this);
        if (MainManager.Instance is { } main)
        {
            // Removing the handler first keeps it subscribed once, even if it was already
            // attached.
            main.onCurrentInputTypeChanged -= onCurrentInputTypeChanged;
            main.onCurrentInputTypeChanged += onCurrentInputTypeChanged;
        }
        updateInputType(currentSource);
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        if (MainManager.Instance is { } main)
        {
            main.onCurrentInputTypeChanged -= onCurrentInputTypeChanged;
        }
    }

    /// <summary>
    /// Order matters here: the pages are reset and parked off-centre before the first slide starts,
    /// so none shows at the centre early. Each opening begins again at tab 0.
    /// </summary>
    public override void openWindow()
    {
        if (!_holdsFreeze)
        {
            _holdsFreeze = true;
            TimeManager.Instance?.disableTimeScale(0f);
        }
        backgroundData?.setColorImage(backgroundImage);
        SceneObject.SetActiveCustom(true);
        footerControlsGuide?.SetActiveCustom(true);
        currentInput = currentSource;
        currentKeyboard = Config.instance.keyboardType;
        updateGuide();
        selectedIndex = 0;
        for (int i = 0; i < headerItems.Count; i++)
        {
            setBool(headerItems[i], StringHelper.isActive, i == 0);
        }
        foreach (BaseWindow page in subWindows)
        {
            // Hands the page its board, which the minigame page needs in order to wait for the
            // slide to end.
            page.setDependency(this);
            page.reset();
            PauseAnimationData.park(page, data.rightPosition);
        }
        if (subWindows.Count > 0)
        {
            // There is no leaving page on opening, so the routine only waits delayFirstFrame and
            // brings the first page in.
            startRoutine(_moveWindows(null, subWindows[0], false, 1, data.delayFirstFrame), RoutineSegment.LateUpdate);
        }
    }

    /// <summary>The close button and cancel: the page slides out, then the board closes.</summary>
    public override void close()
    {
        // A running slide must finish first; a second routine would move the same pages and clear
        // isAnimating too early.
        if (isAnimating || !isOpen)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        // An index outside the page list gives null, and the routine then skips the slide and only
        // closes the board.
        BaseWindow? current = selectedIndex >= 0 && selectedIndex < subWindows.Count ? subWindows[selectedIndex] : null;
        startRoutine(_moveWindows(current, null, true, 1, 0f), RoutineSegment.LateUpdate);
    }

    /// <summary>The end of the closing: time runs again, every page closes and the board hides.</summary>
    public override void closeWindow()
    {
        if (_holdsFreeze)
        {
            _holdsFreeze = false;
            TimeManager.Instance?.enableTimeScale(0f);
        }
        foreach (BaseWindow page in subWindows)
        {
            if (page.isOpen)
            {
                page.closeWindow();
            }
        }
        isAnimating = false;
        releaseInterface(this);
        SceneObject.SetActiveCustom(false);
        footerControlsGuide?.SetActiveCustom(false);
    }

    /// <summary>
    /// Switches to a tab by index, moving the header highlight at once and leaving the pages to
    /// _moveWindows.
    /// </summary>
    public void headerItemSelect(int index)
    {
        if (headerItems.Count == 0)
        {
            return;
        }
        // Stepping left from tab 0 asks for -1 and stepping right from tab 1 of 2 asks for 2, so
        // the index goes through wrapTab before it is used on the lists.
        index = HubPageGuides.wrapTab(index, headerItems.Count);
        // Nothing happens for the tab already shown, during the map's own animation while the map
        // is the current page, during a page slide, or for a header that has no page.
        if (index == selectedIndex || (selectedIndex == 0 && (map?.isAnimating ?? false)) || isAnimating || index >= subWindows.Count)
        {
            return;
        }
        int previous = selectedIndex;
        setBool(headerItems[previous], StringHelper.isActive, false);
        setBool(headerItems[index], StringHelper.isActive, true);
        selectedIndex = index;
        startRoutine(_moveWindows(subWindows[previous], subWindows[index], false, 1, 0f), RoutineSegment.LateUpdate);
    }

    public void headerItemMoveLeft()
    {
        if (headerItems.Count > 0 && subWindows.Count > 0 && !isAnimating)
        {
            headerItemSelect(selectedIndex - 1);
        }
    }

    public void headerItemMoveRight()
    {
        if (headerItems.Count > 0 && subWindows.Count > 0 && !isAnimating)
        {
            headerItemSelect(selectedIndex + 1);
        }
    }

    /// <summary>
    /// Shows the close button for keyboard and touch only, and redraws the guides for the given
    /// device.
    /// </summary>
    public virtual void updateInputType(InputSourceType type)
    {
        closeButton?.SetActiveCustom(type is InputSourceType.Keyboard or InputSourceType.Touch);
        currentKeyboard = Config.instance.keyboardType;
        currentInput = type;
        updateGuide();
    }

    protected override void onCurrentInputTypeChanged(InputSourceType type) => updateInputType(type);

    /// <summary>The glyphs of the previous-tab and next-tab buttons for the device in use; none for touch.</summary>
    public void updateGuide()
    {
        // Both texts are needed: if either is missing, the error is logged and neither is changed.
        if (leftGuide is null || rightGuide is null)
        {
            Log.Error(HubUI.logTag, "HubTravelBoardWindow - Header Guides are null!");
            return;
        }
        (string left, string right) = guideGlyphs(currentInput, currentKeyboard);
        leftGuide.setText(left);
        rightGuide.setText(right);
    }

    public static (string left, string right) guideGlyphs(InputSourceType input, KeyboardType keyboard) => HubPageGuides.tabGuides(input, keyboard);

    public void managedUpdate()
    {
        if (!isOpen || inputData is null)
        {
            return;
        }
        // Device changes arrive through an event, but the keyboard layout is polled here each
        // frame and the guides are redrawn only when it differs.
        if (Config.instance.keyboardType != currentKeyboard)
        {
            currentKeyboard = Config.instance.keyboardType;
            updateGuide();
        }
        // If both tab actions come in the same frame, left wins.
        if (inputData.getTabLeft() && !isAnimating)
        {
            headerItemMoveLeft();
        }
        else if (inputData.getTabRight() && !isAnimating)
        {
            headerItemMoveRight();
        }
    }

    /// <summary>
    /// One page slide: the leaving page goes out, then the arriving page opens and comes in; the leaving page closes
    /// once the other has arrived. With <paramref name="closeOnEnd"/> the board closes after it.
    /// </summary>
    public virtual IEnumerator _moveWindows(BaseWindow? previousItem, BaseWindow? nextItem, bool closeOnEnd, int orientation, float delayToStart)
    {
        // Raised for the whole routine, the starting delay included; the map page and the minigame
        // page's routines can wait on it.
        isAnimating = true;
        holdInterface(this);
        if (delayToStart > 0f)
        {
            // Waits are unscaled because the board has stopped game time; a scaled wait would not
            // end.
            yield return Wait.UnscaledSeconds(delayToStart);
        }
        if (previousItem is not null)
        {
            // With orientation 1 a page leaves from the centre to the right and the next comes
            // from the left to the centre; zero or less mirrors both.
            data.slide(previousItem, data.centerPosition, orientation > 0 ? data.rightPosition : data.leftPosition);
            // The arriving page starts after delayBetweenAnimations, not after the full slide, so
            // the two movements can overlap.
            yield return Wait.UnscaledSeconds(data.delayBetweenAnimations);
        }
        if (nextItem is not null)
        {
            // The page is opened before it slides, so that it is active while it moves.
            nextItem.openWindow();
            data.slide(nextItem, orientation > 0 ? data.leftPosition : data.rightPosition, data.centerPosition);
            yield return Wait.UnscaledSeconds(data.animationTime);
        }
        if (previousItem is { isOpen: true })
        {
            previousItem.closeWindow();
        }
        if (closeOnEnd)
        {
            // With a usable animator the close trigger is set and a short wait follows; without
            // one the board is closed directly here.
            if (animator is { } a && canAnimate(a))
            {
                setTrigger(a, StringHelper.close);
                yield return Wait.UnscaledSeconds(0.1);
            }
            else
            {
                closeWindow();
            }
        }
        isAnimating = false;
        releaseInterface(this);
    }

    private InputSourceType currentSource => HubCharacterWindow.sourceOf(inputData);

    // ---- layout ----

    public const string tabLevelsKey = "MAP_TAB_LEVELS";

    public const string tabMiniGamesKey = "MAP_TAB_MINIGAMES";

    /// <summary>Builds the board: background, the header tabs with their guides, the close button, the map and minigame pages and the footer.</summary>
    public static HubTravelBoardWindow build(RectTransform canvas, InputData? input, PauseAnimationData? animation, FadeBackgroundData? background, LevelRewardsData? rewards, BaseConfirmWindow? confirm)
    {
        RectTransform root = UIKit.windowRoot(canvas, "TravelBoard");
        // Hidden before the component is added, so that OnEnable does not run while the fields are
        // still unset.
        root.SceneObject.SetActive(false);
        Image frame = HubCharacterWindow.buildFrame(root);
        HubTravelBoardWindow board = root.SceneObject.AddComponent<HubTravelBoardWindow>();
        board.inputData = input;
        board.animationData = animation;
        board.backgroundData = background;
        board.backgroundImage = frame;

        RectTransform headers = UIKit.place(UIKit.rect(root, "Headers"), new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(540, 56));
        string[] tabs = [tabLevelsKey, tabMiniGamesKey];
        for (int i = 0; i < tabs.Length; i++)
        {
            Image tab = UIKit.panelImage(headers, i == 0 ? "Levels" : "MiniGames", UIKit.panelLight);
            // Centres the two tabs at -140 and 140; at 260 wide they leave a gap of 20.
            UIKit.place(tab.RectTransform, new Vector2(0.5f), new Vector2((i - 0.5f) * 280f, 0f), new Vector2(260, 56));
            Image mark = UIKit.panelImage(tab.RectTransform, "Mark", UIKit.buttonSelected);
            UIKit.fill(mark.RectTransform);
            UIText label = UIKit.text(tab.RectTransform, "Label", 30f, key: tabs[i]);
            UIKit.fill(label.RectTransform, 4f);
            board.headerItems.Add(HubTravelSubWindow.animated(tab.RectTransform, HubTravelSubWindow.markAnimator));
            // The tabs answer the pointer; keys and pads switch pages with the shoulder inputs.
            tab.RaycastTarget = true;
            Button pick = tab.SceneObject.AddComponent<Button>();
            pick.TargetGraphic = tab;
            pick.Transition = Transition.None;
            pick.Navigation = new NavigationLinks(NavigationMode.None);
            // Each listener needs its own copy: the loop variable is shared, so after the loop
            // every tab would ask for index 2.
            int index = i;
            pick.OnClick.AddListener(() => board.headerItemSelect(index));
        }
        (board.leftGuide, board.rightGuide) = HubPageGuides.tabGuideTexts(headers);

        Button close = UIKit.button(root, "Close", "BACK", new Vector2(160, 56), 26f);
        UIKit.place(close.RectTransform, new Vector2(1f, 1f), new Vector2(-60f, -62f), new Vector2(160, 56), new Vector2(1f, 0.5f));
        close.OnClick.AddListener(board.close);
        board.closeButton = close.SceneObject;

        RectTransform pages = UIKit.fill(UIKit.rect(root, "Pages"));
        // Pages are added in the order of the tabs above, and the map must stay first because the
        // map property reads subWindows[0].
        board.subWindows.Add(HubTravelSubWindow.build<HubTravelSubWindow>(pages, input, confirm, rewards));
        board.subWindows.Add(HubTravelMiniGameWindow.build(pages, confirm, board));
        board.footerControlsGuide = UIKit.prompts(root, new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(700, 40), (PromptAction.Submit, "PLAY"), (PromptAction.Cancel, "BACK")).SceneObject;
        root.SceneObject.SetActive(false);
        return board;
    }
}
