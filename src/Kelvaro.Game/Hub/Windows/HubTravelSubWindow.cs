/*
 * Drives the hub's level map: which area is in view, which marker holds the selection, and the
 * sequences that play on opening, moving and starting a level. The static build method makes the
 * whole page in code and leaves it hidden; _openWindow then shows it, sets up the markers and
 * plays what is pending. Arrows, drags and a newly selected marker all end in _moveMap, which
 * scrolls through an animator parameter. The sequences share isAnimating, which keeps player moves
 * and level starts out while one runs, so a sequence that starts a move has to raise the flag
 * again afterwards. Area numbers grow upwards on the page, so moveMapDown leads to the area drawn
 * higher and moveMapUp to the one drawn lower.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Text;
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
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>
/// The level map: sixteen markers in four areas, one area in view at a time. Opening plays the completion of every
/// level finished since the map was last shown (moving to its area when needed) and ends on the next level to play;
/// a marker's level starts after the player confirms.
/// </summary>
[ContentType("HubTravelSubWindow")]
public class HubTravelSubWindow : BaseHubTravelWindow
{
    public const int levelCount = 16;

    /// <summary>
    /// Asks before a level starts. When it is null, _startLevel waits one frame and opens no level.
    /// </summary>
    public BaseConfirmWindow? confirmWindow;

    /// <summary>Says why a marker's press opened nothing (its level is not built yet).</summary>
    public HubRefusalLine? refusalLine;

    public Behaviour? scrollMask;

    /// <summary>
    /// Scrolls the view: its integer parameter StringHelper.stage is set to the area's index, at
    /// the opening and at the start of each move.
    /// </summary>
    public Animator? mapAreaScroll;

    /// <summary>
    /// One banner per area, indexed by area. The length is also the upper limit in moveMapDown, so
    /// an empty array blocks that move altogether.
    /// </summary>
    public SceneObject?[] bannersAreas = [];

    /// <summary>The sixteen main levels in scene order (<c>A1_L1</c> first).</summary>
    public HubMapLevel?[] levels = [];

    public SceneObject? mapMoveButtons;

    /// <summary>
    /// Leads to the next higher area index, so build wires it to moveMapDown.
    /// </summary>
    public SceneObject? mapMoveButtonUp;

    /// <summary>
    /// Leads to the next lower area index, so build wires it to moveMapUp.
    /// </summary>
    public SceneObject? mapMoveButtonDown;

    /// <summary>
    /// Index of the area in view, 0 to 3 on a built page. _moveMap changes it when a move starts,
    /// not when it ends, so during a move it already names the destination.
    /// </summary>
    public int selectedArea;

    /// <summary>
    /// Index into levels of the remembered marker. A value of -1 means none, which makes
    /// setFirstLevelButtonSelected search the area instead.
    /// </summary>
    public int selectedLevel;

    /// <summary>The levels whose completion the last opening played (for tests and the state dump).</summary>
    public IReadOnlyList<SceneName> lastAnimated => _lastAnimated;

    /// <summary>
    /// Cleared at each opening and filled as completions play; the same list then tells the save
    /// which entries to drop.
    /// </summary>
    private readonly List<SceneName> _lastAnimated = [];

    protected InputSourceType currentInputSource => HubCharacterWindow.sourceOf(inputData);

    /// <summary>
    /// Lowers both flags after the base has closed, because a sequence cut short by the closing
    /// would not reach its own lines that lower them.
    /// </summary>
    public override void closeWindow()
    {
        base.closeWindow();
        isAnimating = false;
        isOpening = false;
    }

    /// <summary>The window's own closing alone, for variants that keep their flags.</summary>
    protected void closeBaseWindow() => base.closeWindow();

    /// <summary>
    /// Gives the selection back to a marker when nothing is selected, so keys or a pad have
    /// somewhere to start from. It keeps out while a sequence runs, since the sequences place the
    /// selection themselves at their end.
    /// </summary>
    public override void managedUpdate()
    {
        if (isOpen && !isAnimating && UISelection.isEmpty())
        {
            setFirstLevelButtonSelected();
        }
    }

    /// <summary>The opening sequence still runs (its completions and moves included).</summary>
    public bool isOpening { get; private set; }

    /// <summary>
    /// Runs in steps: everything up to the first yield prepares the map within one frame, then come
    /// the pending completions, the move to the next level's area and the selection.
    /// HubTravelWindow runs that first step by hand, so whatever must be in place before its
    /// animator is refreshed belongs ahead of the first yield.
    /// </summary>
    protected override IEnumerator _openWindow()
    {
        isOpening = true;
        isAnimating = true;
        _lastAnimated.Clear();
        if (scrollMask is not null)
        {
            scrollMask.Enabled = true;
        }
        // Each opening starts from the lowest area, whatever was in view before, and moves on from
        // there.
        selectedArea = 0;
        selectedLevel = 0;
        AudioManager.Instance?.playMapWindowOpen();
        // The arrows stay hidden during the sequence; updateMoveMapButtons brings them back at the
        // end if the input is touch.
        mapMoveButtons?.SetActiveCustom(false);
        // The page is built inactive, so it has to be switched on before the markers and the
        // scroll animator are put to use.
        SceneObject.SetActiveCustom(true);
        SceneName next = getNextLevel();
        // Stays 0, the first marker, when no marker carries the next level's scene.
        int nextIndex = 0;
        var toAnimate = new List<int>();
        List<SceneName>? pending = DataManager.data?.mapLevelsToAnimate;
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] is not { } marker)
            {
                continue;
            }
            // True for a level whose completion is still to be shown. The marker is told so in
            // initialize, and its index goes into toAnimate. Without save data nothing waits.
            bool wait = pending?.Contains(marker.sceneName) ?? false;
            if (wait)
            {
                toAnimate.Add(i);
            }
            marker.initialize(this, i, wait);
            if (marker.sceneName == next)
            {
                nextIndex = i;
            }
        }
        // Puts the scroll at area 0 to match selectedArea; the animator may still hold the area of
        // an earlier opening.
        setInt(mapAreaScroll, StringHelper.stage, selectedArea);
        yield return null;
        if (toAnimate.Count > 0)
        {
            yield return Wait.UnscaledSeconds(0.6);
            foreach (int i in toAnimate)
            {
                int area = areaOfIndex(i);
                // The indexes were gathered in rising order, so the map climbs as it plays. With
                // levels 2 and 5 pending, 2 plays in area 0, then the map moves to area 1 for 5.
                if (area != selectedArea)
                {
                    startRoutine(_moveMap(area, false), RoutineSegment.LateUpdate);
                    // The move runs as a routine of its own, so this wait has to outlast moveWait:
                    // 0.25 here, 0.5 in HubTravelWindow. A longer moveWait would let the
                    // completion play before the move has ended.
                    yield return Wait.UnscaledSeconds(1.2);
                    // The move lowered isAnimating when it ended, while the opening still has
                    // steps to play.
                    isAnimating = true;
                }
                // Cannot be null here: only indexes of existing markers were put into toAnimate.
                levels[i]!.animateLevelComplete();
                _lastAnimated.Add(levels[i]!.sceneName);
                yield return Wait.UnscaledSeconds(1.0);
            }
            // Only what was played here leaves the list: another board may still have its own to show.
            DataManager.data?.removeMapLevelsToAnimate(_lastAnimated);
        }
        // The last completion may have left the map in another area than the next level's, so the
        // map moves there before its marker is selected.
        int nextArea = getAreaLevel(next);
        if (nextArea != selectedArea)
        {
            startRoutine(_moveMap(nextArea, false), RoutineSegment.LateUpdate);
            yield return Wait.UnscaledSeconds(1.0);
            isAnimating = true;
        }
        selectLevel(nextIndex);
        isAnimating = false;
        isOpening = false;
        updateMoveMapButtons(currentInputSource);
    }

    /// <summary>Scrolls to an area; with a selection, the marker nearest the way the map moved takes it.</summary>
    protected IEnumerator _moveMap(int value, bool setFirstButtonSelected)
    {
        // Leaves before touching isAnimating, so asking for the area already in view changes
        // nothing for a sequence that is running.
        if (value == selectedArea)
        {
            yield break;
        }
        isAnimating = true;
        int previous = selectedArea;
        // Set ahead of the wait so that beforeMoveWait, afterMove and the selection all work with
        // the destination.
        selectedArea = value;
        setInt(mapAreaScroll, StringHelper.stage, value);
        beforeMoveWait(value);
        yield return Wait.UnscaledSeconds(moveWait);
        afterMove();
        if (setFirstButtonSelected)
        {
            // Coming from area 2 to area 1 selects the last unlocked marker in area 1's list, the
            // one nearest the area just left.
            if (value < previous)
            {
                setLastLevelButtonSelected();
            }
            else
            {
                // Forgets the old marker first; otherwise setFirstLevelButtonSelected would pick
                // it again, although it lies in the area the map has just left.
                selectedLevel = -1;
                setFirstLevelButtonSelected();
            }
        }
        isAnimating = false;
        updateMoveMapButtons(currentInputSource);
    }

    /// <summary>How long a map move takes before the selection follows.</summary>
    protected virtual double moveWait => 0.25;

    /// <summary>What a variant shows as the map starts to move to an area.</summary>
    protected virtual void beforeMoveWait(int area)
    {
    }

    /// <summary>What a variant shows once the map has moved (the stand-alone map's banners).</summary>
    protected virtual void afterMove()
    {
    }

    /// <summary>The sound of an area change asked for by the player.</summary>
    protected virtual void playMoveSound() => AudioManager.Instance?.playPauseWindowChangeTabStatus();

    /// <summary>
    /// An area can be entered once at least one of its markers exists and is unlocked. Missing
    /// markers and indexes beyond the array do not count.
    /// </summary>
    public bool checkIfCanNavigateArea(int area)
    {
        foreach (int i in levelIndexList(area))
        {
            if (i < levels.Length && levels[i] is { isLevelLocked: false })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Goes to the next lower area index and stops at 0. A running sequence or an area without an
    /// unlocked level makes the call do nothing, not even a sound.
    /// </summary>
    public void moveMapUp()
    {
        if (isAnimating || selectedArea <= 0 || !checkIfCanNavigateArea(selectedArea - 1))
        {
            return;
        }
        playMoveSound();
        startRoutine(_moveMap(selectedArea - 1, true), RoutineSegment.LateUpdate);
    }

    /// <summary>
    /// Goes to the next higher area index, up to the last banner's: with four banners, area 3 is
    /// the end.
    /// </summary>
    public void moveMapDown()
    {
        if (isAnimating || selectedArea >= bannersAreas.Length - 1 || !checkIfCanNavigateArea(selectedArea + 1))
        {
            return;
        }
        playMoveSound();
        startRoutine(_moveMap(selectedArea + 1, true), RoutineSegment.LateUpdate);
    }

    public void onEndDrag(PointerEventData eventData)
    {
        Log.Debug(HubUI.logTag, "End Drag Event");
        processDrag(eventData.PressPosition, eventData.Position);
    }

    /// <summary>A mostly vertical drag moves the map one area; a mostly sideways one does nothing.</summary>
    public void processDrag(Vector2 pressPosition, Vector2 position)
    {
        Vector2 d = position - pressPosition;
        // A press without real movement becomes zero instead of being normalised, which would
        // divide by zero. Zero then fails the vertical test below, so a tap moves nothing.
        d = d.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(d);
        // An exact diagonal counts as sideways. A drag of (30, 40) becomes (0.6, 0.8): it is
        // vertical with positive Y, so it calls moveMapUp and lowers the area index.
        if (MathF.Abs(d.Y) <= MathF.Abs(d.X))
        {
            return;
        }
        if (d.Y > 0f)
        {
            moveMapUp();
        }
        else
        {
            moveMapDown();
        }
    }

    /// <summary>
    /// Shows the arrows for touch input only, and each arrow only where it leads somewhere. It
    /// reads selectedArea, so it has to run again after each move, as _moveMap does at its end.
    /// </summary>
    public void updateMoveMapButtons(InputSourceType type)
    {
        if (mapMoveButtons is null)
        {
            return;
        }
        mapMoveButtons.SetActiveCustom(type == InputSourceType.Touch);
        mapMoveButtonDown?.SetActiveCustom(selectedArea > 0);
        // Area 3 is the top one; below it, the next area must also have an unlocked level.
        mapMoveButtonUp?.SetActiveCustom(selectedArea < 3 && checkIfCanNavigateArea(selectedArea + 1));
    }

    /// <summary>A level already selected on the map keeps the selection when the device changes.</summary>
    protected override void onCurrentInputTypeChanged(InputSourceType type)
    {
        if (!UISelection.isWithin(SceneObject))
        {
            setFirstSelectedButton();
        }
        updateMoveMapButtons(type);
    }

    public override void setItemSelected(int index)
    {
        // Selecting the remembered marker again makes no sound and starts no move.
        if (index == selectedLevel)
        {
            return;
        }
        AudioManager.Instance?.playButtonSelect();
        selectedLevel = index;
        // The range test keeps -1 and other outside indexes away from areaOfIndex. The move is
        // asked for without a selection of its own, because the marker that caused it is already
        // chosen.
        if (index >= 0 && index < levelCount && areaOfIndex(index) != selectedArea)
        {
            startRoutine(_moveMap(areaOfIndex(index), false), RoutineSegment.LateUpdate);
        }
    }

    /// <summary>
    /// The remembered marker comes first, without a look at its lock; only when there is none is
    /// the area's list searched for an unlocked one. If that finds nothing the selection stays as
    /// it is, and managedUpdate tries again while it is empty.
    /// </summary>
    public void setFirstLevelButtonSelected()
    {
        if (selectedLevel >= 0 && selectedLevel < levels.Length && levels[selectedLevel] is { } marker)
        {
            marker.setButtonSelected();
            return;
        }
        foreach (int i in levelIndexList(selectedArea))
        {
            if (i < levels.Length && levels[i] is { isLevelLocked: false } open)
            {
                open.setButtonSelected();
                return;
            }
        }
    }

    /// <summary>
    /// Searches the area's list from its end and ignores selectedLevel, unlike
    /// setFirstLevelButtonSelected.
    /// </summary>
    public void setLastLevelButtonSelected()
    {
        int[] list = levelIndexList(selectedArea);
        for (int k = list.Length - 1; k >= 0; k--)
        {
            if (list[k] < levels.Length && levels[list[k]] is { isLevelLocked: false } open)
            {
                open.setButtonSelected();
                return;
            }
        }
    }

    /// <summary>
    /// _startLevel holds isAnimating while the question is open, so a second press in that time is
    /// dropped.
    /// </summary>
    public override void startLevel(SceneName level)
    {
        if (isAnimating)
        {
            return;
        }
        startRoutine(_startLevel(level), RoutineSegment.LateUpdate);
    }

    private IEnumerator _startLevel(SceneName level)
    {
        isAnimating = true;
        if (confirmWindow is null)
        {
            yield return null;
        }
        else
        {
            // Without a localization manager or a text for the level, the question is asked with
            // an empty name.
            string name = LocalizationManager.Instance?.getTextUI(StringHelper.getCurrentLevelName(level)) ?? string.Empty;
            confirmWindow.open(StringHelper.warning, StringHelper.levelStartQuestion, name);
            yield return null;
            while (confirmWindow.isOpen)
            {
                yield return null;
            }
            // The result can be null as well as true or false; comparing with true makes a missing
            // answer count as a no.
            if (confirmWindow.result == true && !HubRefusalLine.isBuilt(level))
            {
                // The map shows every level as it stands in the story, built or not; a yes to one whose scene is
                // not built yet is answered with the reason, and the map stays as it was.
                refuseUnbuilt(refusalLine, level);
                yield return null;
            }
            else if (confirmWindow.result == true)
            {
                AudioManager.Instance?.playMapLevelStart();
                MainManager.Instance?.openScene(level);
                yield return null;
            }
            else
            {
                yield return Wait.UnscaledSeconds(0.3);
                yield return null;
            }
        }
        // Gives the selection back to the level's marker after any answer. The index is the
        // distance from A1_L1, so A1_L1 itself gives 0; this needs the sixteen levels to follow
        // one another in SceneName, as build does too.
        selectLevel((int)level - (int)SceneName.A1_L1);
        isAnimating = false;
    }

    /// <summary>The refusal of a level or minigame not built yet: the line and the refusal sound, and a log line.</summary>
    public static void refuseUnbuilt(HubRefusalLine? line, SceneName scene)
    {
        Log.Info("Hub", $"{scene} has no scene files yet; it is not opened.");
        if (line is not null)
        {
            line.refuse(HubRefusalLine.notBuiltKey);
        }
        else
        {
            // With no line to show the reason, the sound alone answers the press.
            AudioManager.Instance?.playPurchaseNotEnoughCoins();
        }
    }

    /// <summary>
    /// Ignores an index outside the array and a missing marker, so callers need not check scenes
    /// that have no marker on this map.
    /// </summary>
    private void selectLevel(int index)
    {
        if (index >= 0 && index < levels.Length)
        {
            levels[index]?.setButtonSelected();
        }
    }

    // ---- layout ----

    public const float pageWidth = 1160f;

    /// <summary>The height of one area of the map; the view scrolls by whole areas.</summary>
    public const float areaHeight = 480f;

    public const string scrollAnimator = "Animators/Hub/MapScroll";

    public const string levelAnimator = "Animators/Hub/MapLevel";

    public const string markAnimator = "Animators/Hub/ActiveMark";

    public const string arrowPicture = "Pictures/Hub/Arrow";

    /// <summary>
    /// Text keys indexed by area, in the same order as areaColors. build reads four entries from
    /// both, so a shorter array would fail there.
    /// </summary>
    public static readonly string[] areaNameKeys = ["MAP_AREA_GRASSLANDS", "MAP_AREA_MOUNTAINS", "MAP_AREA_CAVERNS", "MAP_AREA_CASTLE"];

    private static readonly Color[] areaColors =
    [
        new(0.24f, 0.42f, 0.25f, 1f),
        new(0.3f, 0.37f, 0.5f, 1f),
        new(0.26f, 0.21f, 0.36f, 1f),
        new(0.42f, 0.22f, 0.24f, 1f),
    ];

    /// <summary>The three looks of a level's status, shown one at a time by its animator: open, locked, completed.</summary>
    public static readonly (string name, string picture, Color fallback)[] markerIcons =
    [
        ("Open", "Pictures/Hub/Level", UIKit.gold),
        ("Lock", "Pictures/Hub/Lock", UIKit.inkDim),
        ("Done", "Pictures/Hub/Flag", UIKit.cut),
    ];

    /// <summary>Where the four markers of an area sit: a winding road climbing from left to right.</summary>
    private static readonly Vector2[] markerPlaces = [new(-420f, -90f), new(-150f, 10f), new(120f, -90f), new(400f, 80f)];

    /// <summary>Builds the map page on a board: the scrolling view of the four areas and the sixteen markers.</summary>
    public static T build<T>(RectTransform parent, InputData? input, BaseConfirmWindow? confirm, LevelRewardsData? rewards, string name = "MapPage")
        where T : HubTravelSubWindow, new()
    {
        // The root is exactly one area high; the mask on the view inside it cuts off the areas
        // above.
        RectTransform root = UIKit.place(UIKit.rect(parent, name), new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(pageWidth, areaHeight));
        T map = root.SceneObject.AddComponent<T>();
        map.inputData = input;
        map.confirmWindow = confirm;
        map.levelRewardData = rewards;
        RectTransform view = UIKit.fill(UIKit.rect(root, "View"));
        map.scrollMask = view.SceneObject.AddComponent<RectMask2D>();
        RectTransform content = UIKit.place(UIKit.rect(view, "Content"), new Vector2(0.5f), Vector2.Zero, new Vector2(pageWidth, areaHeight));
        map.mapAreaScroll = animated(view, scrollAnimator);
        var banners = new SceneObject?[4];
        var markers = new HubMapLevel?[levelCount];
        for (int area = 0; area < 4; area++)
        {
            Image back = UIKit.panelImage(content, "Area" + area, areaColors[area]);
            // Areas are stacked upwards from the first: their centres lie at 0, 480, 960 and 1440.
            UIKit.place(back.RectTransform, new Vector2(0.5f), new Vector2(0f, areaHeight * area), new Vector2(pageWidth, areaHeight));
            banners[area] = buildBanner(back.RectTransform, areaNameKeys[area]);
            // The roads get a loop of their own so that they are in place before any marker. The
            // first dot in an area lies about 41 units from its marker's centre, inside the
            // marker's radius of 56, so markers added later can cover it.
            for (int k = 0; k < levelsPerArea; k++)
            {
                Vector2 place = markerPlaces[k];
                // The fourth marker's road runs to the first marker's place one area higher:
                // (-420, -90 + 480) = (-420, 390). That is above this area's top edge at 240, so
                // the dots carry on into the next area; in the last area they lead out of view.
                Vector2 to = k + 1 < levelsPerArea ? markerPlaces[k + 1] : new Vector2(markerPlaces[0].X, markerPlaces[0].Y + areaHeight);
                buildRoad(back.RectTransform, place, to);
            }
            for (int k = 0; k < levelsPerArea; k++)
            {
                int index = (area * levelsPerArea) + k;
                // Area 1 with k = 1 gives index 5 and the scene five after A1_L1. The index and
                // the scene's distance from A1_L1 must stay equal, because _startLevel turns a
                // scene back into an index that way.
                markers[index] = buildMarker(back.RectTransform, map, input, (SceneName)((int)SceneName.A1_L1 + index), markerPlaces[k]);
            }
        }
        map.bannersAreas = banners;
        map.levels = markers;
        map.mapMoveButtons = UIKit.fill(UIKit.rect(root, "MoveButtons")).SceneObject;
        // The crossed names are intended: a higher area index lies further up the page, and
        // moveMapDown is the method that raises the index.
        map.mapMoveButtonUp = buildArrow(map.mapMoveButtons.RectTransform!, "Up", 1f, map.moveMapDown);
        map.mapMoveButtonDown = buildArrow(map.mapMoveButtons.RectTransform!, "Down", -1f, map.moveMapUp);
        map.refusalLine = HubRefusalLine.build(root, "Refusal", new Vector2(0f, -22f), new Vector2(700, 40), 24f, backing: true);
        // Stays hidden until _openWindow switches it on.
        root.SceneObject.SetActive(false);
        return map;
    }

    /// <summary>An animator on an object, its graph loaded from content, running on unscaled time.</summary>
    public static Animator animated(RectTransform rt, string graph)
    {
        Animator a = rt.SceneObject.AddComponent<Animator>();
        // Keeps the animation in step with the sequences' unscaled waits, even when game time is
        // slowed or stopped.
        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        a.Graph = AnimatorGraphContent.Load(rt.World.Module<ContentManager>(), graph);
        return a;
    }

    /// <summary>
    /// The banner is a child of its area's panel, so it scrolls along with that area.
    /// </summary>
    private static SceneObject buildBanner(RectTransform area, string key)
    {
        Image banner = UIKit.panelImage(area, "Banner", new Color(0.08f, 0.1f, 0.18f, 0.85f));
        UIKit.place(banner.RectTransform, new Vector2(0f, 1f), new Vector2(24f, -22f), new Vector2(320, 56), new Vector2(0f, 1f));
        UIText text = UIKit.text(banner.RectTransform, "Name", 30f, key: key);
        UIKit.fill(text.RectTransform, 6f);
        text.Color = UIKit.gold;
        return banner.SceneObject;
    }

    /// <summary>The dotted road between two markers.</summary>
    private static void buildRoad(RectTransform area, Vector2 from, Vector2 to)
    {
        const int dots = 7;
        // Counts from 1 to 6, which gives six dots at 1/7 to 6/7 of the way and none on the
        // markers' own centres.
        for (int i = 1; i < dots; i++)
        {
            // The cast matters: with whole numbers i / dots would be 0 for each dot, and all would
            // land on the starting marker.
            Vector2 p = Vector2.Lerp(from, to, i / (float)dots);
            Image dot = UIKit.image(area, "Road", UIKit.circleSprite, new Color(1f, 0.95f, 0.8f, 0.45f));
            UIKit.place(dot.RectTransform, new Vector2(0.5f), p, new Vector2(12, 12));
        }
    }

    /// <summary>
    /// Builds one round button with its selection ring, status icons, name and chest counter, then
    /// hands the parts to a HubMapLevel. The marker still has to be initialized, which _openWindow
    /// does at each opening.
    /// </summary>
    private static HubMapLevel buildMarker(RectTransform area, HubTravelSubWindow map, InputData? input, SceneName scene, Vector2 place)
    {
        Image back = UIKit.image(area, scene.ToString(), UIKit.circleSprite, new Color(0.1f, 0.12f, 0.2f, 0.9f));
        UIKit.place(back.RectTransform, new Vector2(0.5f), place, new Vector2(112, 112));
        // The disc has to take pointer hits, as it is the button's own graphic.
        back.RaycastTarget = true;
        Button button = back.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        button.Colors = new ColorBlock(new Color(0.1f, 0.12f, 0.2f, 0.9f), new Color(0.2f, 0.26f, 0.4f), new Color(0.72f, 0.46f, 0.12f), new Color(0.3f, 0.36f, 0.55f), new Color(0.08f, 0.09f, 0.12f, 0.75f), 1f, 0.08f);
        Image ring = UIKit.image(back.RectTransform, "Selected", UIKit.ringSprite, UIKit.gold);
        // 136 against the disc's 112 leaves 12 units of ring showing all around.
        UIKit.place(ring.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(136, 136));
        ring.SceneObject.AddComponent<SelectedOnly>().selectable = button;
        // All three icons sit on the same spot at the same size, so the level animator has to keep
        // two of them hidden.
        foreach ((string name, string picture, Color fallback) in markerIcons)
        {
            Image icon = UIKit.picture(back.RectTransform, name, UIPictures.load(picture), fallback);
            UIKit.place(icon.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(88, 88));
        }
        HubMapLevel marker = back.SceneObject.AddComponent<HubMapLevel>();
        // _openWindow compares this scene with the pending list and the next level to find the
        // right marker.
        marker.sceneName = scene;
        marker.inputData = input;
        marker.button = button;
        marker.parent = map;
        marker.levelStatusAnimator = animated(back.RectTransform, levelAnimator);
        marker.levelNameText = UIKit.text(back.RectTransform, "Name", 22f);
        UIKit.place(marker.levelNameText.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -22f), new Vector2(240, 30), new Vector2(0.5f, 1f));
        (marker.treasuresText, marker.treasuresAnimator) = buildChests(back.RectTransform);
        button.OnClick.AddListener(marker.startLevel);
        return marker;
    }

    /// <summary>The chest counter under a marker; its mark glows green once every chest is found.</summary>
    public static (UIText text, Animator animator) buildChests(RectTransform parent)
    {
        RectTransform row = UIKit.place(UIKit.rect(parent, "Chests"), new Vector2(0.5f, 0f), new Vector2(0f, -58f), new Vector2(120, 34), new Vector2(0.5f, 1f));
        Image mark = UIKit.panelImage(row, "Mark", new Color(0.45f, 0.78f, 0.32f, 0.55f));
        UIKit.fill(mark.RectTransform);
        Image chest = UIKit.picture(row, "Chest", UIPictures.load(UIPictures.chest), UIKit.gold);
        UIKit.place(chest.RectTransform, new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(30, 30), new Vector2(0f, 0.5f));
        UIText text = UIKit.text(row, "Count", 22f, TextAlignment.Right);
        UIKit.place(text.RectTransform, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(76, 30), new Vector2(1f, 0.5f));
        // The animator sits on the row, so its graph can reach the mark, the chest and the count
        // beneath it.
        return (text, animated(row, markAnimator));
    }

    /// <summary>
    /// A direction of 1 puts the arrow 90 units above the middle of the right edge with the picture
    /// as drawn; -1 puts it 90 below and turns the picture by half a circle.
    /// </summary>
    private static SceneObject buildArrow(RectTransform parent, string name, float direction, Action move)
    {
        Button b = UIKit.button(parent, name, string.Empty, new Vector2(80, 64));
        UIKit.place(b.RectTransform, new Vector2(1f, 0.5f), new Vector2(-20f, direction * 90f), new Vector2(80, 64), new Vector2(1f, 0.5f));
        Image arrow = UIKit.picture(b.RectTransform, "Arrow", UIPictures.load(arrowPicture), UIKit.ink);
        UIKit.place(arrow.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(44, 44));
        arrow.RectTransform.LocalRotation = direction > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        b.OnClick.AddListener(move);
        return b.SceneObject;
    }
}
