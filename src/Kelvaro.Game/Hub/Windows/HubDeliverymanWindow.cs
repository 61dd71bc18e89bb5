/*
 * Runs the deliveryman's board from its construction to the start of a level. build loads the
 * content asset, makes a row for each entry and leaves the window inactive; _openWindow then
 * activates it, sets the rows up from the save and plays pending completions. A click passes from
 * the row's startLevel to the window's, which runs _startLevel to ask for confirmation and open
 * the scene. Both routines hold the inherited isAnimating, which blocks closing and further starts
 * meanwhile. A row's position in levels is also its index, and selectedLevel refers to that same
 * index.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Dialogue.Text;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>
/// The deliveryman's board of extra levels. Opening plays the completion of every board level finished since the
/// board was last shown, greets with one of his lines, and a level starts after the player confirms.
/// </summary>
[ContentType("HubDeliverymanWindow")]
public sealed class HubDeliverymanWindow : HubCharacterWindow
{
    public const string dataPath = "Data/Hub/Deliveryman";

    public const string titleKey = "DELIVERYMAN_BOARD";

    /// <summary>
    /// Read by the rows' initialize, where it enables the button of a locked row without clearing
    /// its lock.
    /// </summary>
    public bool forceAllLevelsAvaible;

    /// <summary>
    /// Rows in the order of the content's entries. A slot may be null, so code that walks the array
    /// has to skip it.
    /// </summary>
    public HubDeliverymanMapLevel?[] levels = [];

    public LevelRewardsData? levelRewardData;

    public BaseConfirmWindow? confirmWindow;

    public string[] deliverymanMessages = [];

    public UIText? messageText;

    public TeleType? teleType;

    public FadeBackgroundData? backgroundData;

    public Image? backgroundImage;

    /// <summary>
    /// The highlight panel lit at present. _openWindow sets it for the remembered row, and
    /// disableActiveHighlightPannel moves it as the selection changes.
    /// </summary>
    public Animator? activeHighlightAnimator;

    /// <summary>
    /// Index into levels of the row last selected. Nothing here resets it on closing, so the next
    /// opening lights the same row again.
    /// </summary>
    public int selectedLevel;

    /// <summary>The levels whose completion the last opening played.</summary>
    public IReadOnlyList<SceneName> lastAnimated => _lastAnimated;

    /// <summary>
    /// Emptied at each opening and filled as completions play; it then serves as the list of levels
    /// to take off the save's pending ones.
    /// </summary>
    private readonly List<SceneName> _lastAnimated = [];

    protected override void Start() => backgroundData?.setColorImage(backgroundImage);

    /// <summary>How many of the board's levels the player may play now (compared with the save for the alert).</summary>
    public int getAvailableLevelsCount()
    {
        int n = 0;
        foreach (HubDeliverymanMapLevel? level in levels)
        {
            // A null slot or a missing condition counts as unavailable. The condition alone
            // decides: a completed level whose condition does not hold is left out, although its
            // row is open.
            if (level?.unlockCondition?.validate() ?? false)
            {
                n++;
            }
        }
        return n;
    }

    public void startLevel(SceneName level)
    {
        // While an opening or an earlier confirmation runs, the click is dropped, not queued, so
        // two start routines cannot overlap.
        if (!isAnimating)
        {
            startRoutine(_startLevel(level), RoutineSegment.LateUpdate);
        }
    }

    public void setItemSelected(int index)
    {
        // Selecting the remembered row again, as happens when the window restores the selection,
        // stays silent.
        if (index != selectedLevel)
        {
            AudioManager.Instance?.playButtonSelect();
            selectedLevel = index;
        }
    }

    /// <summary>One highlight at a time: the panel given takes over from the one lit before.</summary>
    public void disableActiveHighlightPannel(Animator? panel)
    {
        // A row's OnSelect lights its panel before calling this. Without the early return,
        // selecting the lit row again would put its own highlight out.
        if (ReferenceEquals(panel, activeHighlightAnimator))
        {
            return;
        }
        setBool(activeHighlightAnimator, StringHelper.disabled, true);
        activeHighlightAnimator = panel;
    }

    protected override void setFirstSelectedButton()
    {
        // An index outside the array falls back to the first row, and an empty board selects
        // nothing. A locked row ignores the call, so the selection may stay empty.
        int index = selectedLevel >= 0 && selectedLevel < levels.Length ? selectedLevel : 0;
        if (index < levels.Length)
        {
            levels[index]?.setButtonSelected();
        }
    }

    /// <summary>A line of the deliveryman, picked at random and typed out.</summary>
    public void setMessage()
    {
        if (deliverymanMessages.Length == 0 || messageText is null)
        {
            return;
        }
        // Hides the text before it is replaced, so the whole line does not show ahead of the
        // typing that write starts.
        messageText.MaxVisibleCharacters = 0;
        LocalizationManager.Instance?.setFont(messageText, false, false);
        int pick = World.Random.Next(0, deliverymanMessages.Length);
        messageText.Text = LocalizationManager.Instance?.getTextDialog(deliverymanMessages[pick]) ?? string.Empty;
        teleType?.write();
    }

    protected override IEnumerator _openWindow()
    {
        // Held until the last step: close is refused, startLevel ignores clicks and the coin
        // headers stand still for the whole sequence.
        isAnimating = true;
        SceneObject.SetActiveCustom(true);
        if (animator is { } a && a.IsInitialized)
        {
            a.Update(0f);
        }
        virtualCamera?.SetActiveCustom(true);
        _lastAnimated.Clear();
        List<SceneName>? pending = DataManager.data?.mapLevelsToAnimate;
        var toAnimate = new List<HubDeliverymanMapLevel>();
        for (int i = 0; i < levels.Length; i++)
        {
            if (levels[i] is not { } level)
            {
                continue;
            }
            // A pending level is already completed in the save but is first drawn as open, so that
            // animateLevelComplete has a change to show.
            bool wait = pending?.Contains(level.sceneName) ?? false;
            if (wait)
            {
                toAnimate.Add(level);
            }
            // The last argument lights the panel of the remembered row; the other rows' panels are
            // put out just below, which leaves one highlight lit.
            Animator? panel = level.initialize(this, i, wait, i == selectedLevel);
            if (i == selectedLevel)
            {
                activeHighlightAnimator = panel;
            }
            else
            {
                setBool(panel, StringHelper.disabled, true);
            }
        }
        setMessage();
        if (toAnimate.Count > 0)
        {
            // Unscaled waits keep the sequence running when the time scale is zero. Two pending
            // levels take 0.6 + 2 × 1.0 + 0.5 = 3.1 seconds before input is accepted; none take
            // 0.5.
            yield return Wait.UnscaledSeconds(0.6);
            foreach (HubDeliverymanMapLevel level in toAnimate)
            {
                level.animateLevelComplete();
                // Recorded here but removed from the save's list after the loop, so a sequence
                // stopped halfway leaves its levels pending for the next opening.
                _lastAnimated.Add(level.sceneName);
                yield return Wait.UnscaledSeconds(1.0);
            }
            // Only the board's own levels leave the list: the travel map still has the main levels to show.
            DataManager.data?.removeMapLevelsToAnimate(_lastAnimated);
            yield return Wait.UnscaledSeconds(0.5);
        }
        else
        {
            yield return Wait.UnscaledSeconds(0.5);
        }
        // The rows have their lock state by now, which setButtonSelected checks before it takes
        // the selection.
        setFirstSelectedButton();
        isAnimating = false;
        yield return null;
    }

    private IEnumerator _startLevel(SceneName level)
    {
        // Set before the dialog opens, so neither a second click nor the cancel input can act on
        // the board behind it.
        isAnimating = true;
        // With no dialog to ask the question the level does not start, and the flag must be
        // released or the window could never close.
        if (confirmWindow is null)
        {
            isAnimating = false;
            yield break;
        }
        string name = LocalizationManager.Instance?.getTextUI(StringHelper.getCurrentLevelName(level)) ?? string.Empty;
        confirmWindow.open(StringHelper.warning, StringHelper.levelStartQuestion, name);
        yield return null;
        // Polls once a frame until the dialog closes; the result is read only after that.
        while (confirmWindow.isOpen)
        {
            yield return null;
        }
        // A confirmed level that is not built gets a refusal line instead of a scene load, and the
        // player returns to the board.
        if (confirmWindow.result == true && !HubRefusalLine.isBuilt(level))
        {
            HubTravelSubWindow.refuseUnbuilt(hud?.refusalLine, level);
            setFirstSelectedButton();
        }
        else if (confirmWindow.result == true)
        {
            AudioManager.Instance?.playMapLevelStart();
            MainManager.Instance?.openScene(level);
        }
        else
        {
            // Declined, or closed without an answer: the result is compared with true, so null
            // lands here as well.
            setFirstSelectedButton();
        }
        isAnimating = false;
    }

    // ---- layout ----

    /// <summary>Builds the board from its content: the deliveryman's speech on the left, his levels on the right.</summary>
    public static HubDeliverymanWindow build(RectTransform canvas, HubUI hud, InputData? input, BaseConfirmWindow? confirm, LevelRewardsData? rewards, FadeBackgroundData? background)
    {
        ContentManager content = canvas.World.Module<ContentManager>();
        // Without the asset the board is still built, with no rows and no greeting, since both
        // lists below fall back to empty.
        HubDeliverymanData? data = content.LoadAsset<HubDeliverymanData>(dataPath);
        RectTransform root = UIKit.windowRoot(canvas, "DeliverymanWindow");
        // Stays inactive until _openWindow activates it, so the references below are in place
        // before the window is first shown.
        root.SceneObject.SetActive(false);
        Image frame = buildFrame(root);
        HubDeliverymanWindow window = root.SceneObject.AddComponent<HubDeliverymanWindow>();
        window.hud = hud;
        window.inputData = input;
        window.confirmWindow = confirm;
        window.levelRewardData = rewards;
        window.backgroundData = background;
        window.deliverymanMessages = [.. data?.deliverymanMessages ?? []];
        window.backgroundImage = frame;
        window.categoryText = UIKit.text(root, "Title", 40f, key: titleKey);
        UIKit.place(window.categoryText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(600, 60));
        window.categoryText.Color = UIKit.gold;

        Image speech = UIKit.panelImage(root, "Speech", UIKit.panelLight);
        UIKit.place(speech.RectTransform, new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(400, 300), new Vector2(0f, 0.5f));
        Image portrait = UIKit.picture(speech.RectTransform, "Portrait", UIPictures.load(portraitPicture), UIKit.push);
        UIKit.place(portrait.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(120, 120), new Vector2(0.5f, 0.5f));
        window.messageText = UIKit.text(speech.RectTransform, "Message", 28f);
        window.messageText.WordWrap = true;
        UIKit.place(window.messageText.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(360, 200));
        window.teleType = window.messageText.SceneObject.AddComponent<TeleType>();
        window.teleType.text = window.messageText;
        // setMessage starts the typing through write once it has picked and set a line, so
        // enabling the object must not start it.
        window.teleType.playOnEnable = false;

        List<HubDeliverymanLevelEntry> entries = data?.levels ?? [];
        window.levels = new HubDeliverymanMapLevel?[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            // Rows are 110 apart and 92 high, which leaves a gap of 18: the first three sit at
            // 150, 40 and -70. Further entries keep going down, with no scrolling or wrapping.
            window.levels[i] = buildEntry(root, window, input, entries[i], new Vector2(220f, 150f - (i * 110f)));
        }

        Button close = UIKit.button(root, "Close", "BACK", new Vector2(160, 56), 26f);
        UIKit.place(close.RectTransform, new Vector2(1f, 1f), new Vector2(-60f, -70f), new Vector2(160, 56), new Vector2(1f, 0.5f));
        close.OnClick.AddListener(window.close);
        window.closeButton = close.SceneObject;
        UIKit.prompts(root, new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(700, 40), (PromptAction.Submit, "PLAY"), (PromptAction.Cancel, "BACK"));
        return window;
    }

    public const string portraitPicture = "Pictures/Portraits/DeliveryMan";

    private static HubDeliverymanMapLevel buildEntry(RectTransform root, HubDeliverymanWindow window, InputData? input, HubDeliverymanLevelEntry entry, Vector2 place)
    {
        Image back = UIKit.panelImage(root, entry.sceneName.ToString(), UIKit.buttonNormal);
        UIKit.place(back.RectTransform, new Vector2(0.5f), place, new Vector2(600, 92));
        // The panel is the button's own graphic, so it has to receive the pointer for the row to
        // be clickable.
        back.RaycastTarget = true;
        Image glow = UIKit.image(back.RectTransform, "Mark", UIKit.frameSprite, UIKit.gold, sliced: true);
        UIKit.fill(glow.RectTransform, -4f);
        Button button = back.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        button.Colors = new ColorBlock(UIKit.buttonNormal, new Color(0.3f, 0.38f, 0.58f), new Color(0.72f, 0.46f, 0.12f), new Color(0.32f, 0.4f, 0.6f), new Color(0.14f, 0.16f, 0.22f, 0.8f), 1f, 0.08f);
        RectTransform status = UIKit.place(UIKit.rect(back.RectTransform, "Status"), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(72, 72));
        // Uses the travel map's icon set and status animator, so a change to either there changes
        // these rows too.
        foreach ((string name, string picture, Color fallback) in HubTravelSubWindow.markerIcons)
        {
            Image icon = UIKit.picture(status, name, UIPictures.load(picture), fallback);
            UIKit.fill(icon.RectTransform);
        }
        HubDeliverymanMapLevel level = back.SceneObject.AddComponent<HubDeliverymanMapLevel>();
        level.sceneName = entry.sceneName;
        level.unlockCondition = entry.unlockCondition;
        level.inputData = input;
        level.button = button;
        // Set here as well as in initialize, because rewards, startLevel and OnSelect reach the
        // window through it.
        level.parent = window;
        level.levelStatusAnimator = HubTravelSubWindow.animated(status, HubTravelSubWindow.levelAnimator);
        level.highlightPannelAnimator = HubTravelSubWindow.animated(back.RectTransform, highlightAnimator);
        level.levelNameText = UIKit.text(back.RectTransform, "Name", 28f, TextAlignment.Left);
        UIKit.place(level.levelNameText.RectTransform, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(330, 60), new Vector2(0f, 0.5f));
        (level.treasuresText, level.treasuresAnimator) = HubTravelSubWindow.buildChests(back.RectTransform);
        // Moves the row that holds the count, not the text alone, so that the chest and its number
        // stay together.
        UIKit.place(level.treasuresText.RectTransform.Parent as RectTransform ?? back.RectTransform, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(120, 34), new Vector2(1f, 0.5f));
        // The click goes through the row's own startLevel, which checks the lock before the window
        // checks isAnimating.
        button.OnClick.AddListener(level.startLevel);
        return level;
    }

    public const string highlightAnimator = "Animators/Hub/Highlight";
}
