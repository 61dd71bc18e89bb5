/*
 * Runs the minigame page of the travel board, from building its panels to opening a chosen scene.
 * When the page opens, a routine waits for the board's slide before it decides whether to show the
 * note about missing scores, and managedLateUpdate gives keys and pads a selected panel whenever
 * nothing is selected. A press travels from the panel's button through its playMiniGame to the
 * method of the same name here, whose routine asks for confirmation and then opens the scene,
 * refuses it or drops the request. isAnimating covers that routine, so one request is handled at a
 * time.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>
/// The travel board's minigame page: a panel for each of the four minigames, and a note when the games service's
/// scores cannot be shown. Choosing an open minigame asks for confirmation and opens its scene.
/// </summary>
[ContentType("HubTravelMiniGameWindow")]
public class HubTravelMiniGameWindow : BaseWindow, IUpdatable
{
    /// <summary>
    /// The question key handed to the confirm window before a minigame starts.
    /// </summary>
    public const string startQuestion = "MINIGAME_START_QUESTION";

    /// <summary>
    /// Kept in the order of hosts, which also decides which open panel is selected first.
    /// </summary>
    public HubTravelMiniGamePanel[] panels = [];

    /// <summary>
    /// The note shown when the player is signed out or offline.
    /// </summary>
    public SceneObject? gameCenterPanel;

    public BaseConfirmWindow? confirmWindow;

    public HubTravelBoardWindow? hubTravelBoardWindow;

    /// <summary>The line that says why a press was refused.</summary>
    public HubRefusalLine? refusalLine;

    /// <summary>
    /// True from the confirm question until the request has been dealt with. It is separate from
    /// the board's flag of the same name, which covers page slides.
    /// </summary>
    public bool isAnimating;

    /// <summary>
    /// The running wait for the board's slide, kept so that reopening or closing the page can stop
    /// it.
    /// </summary>
    private RoutineHandle _wait;

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    /// <summary>
    /// Keeps the board it already has when the given parent is not a travel board.
    /// </summary>
    public override void setDependency(BaseWindow parent) => hubTravelBoardWindow = parent as HubTravelBoardWindow ?? hubTravelBoardWindow;

    public override void openWindow()
    {
        base.openWindow();
        // Stops a wait left from an earlier opening, so that only one routine decides about the
        // note.
        World.Routines.Kill(_wait);
        _wait = startRoutine(_waitBoardAnimation(), RoutineSegment.LateUpdate);
    }

    public override void closeWindow()
    {
        World.Routines.Kill(_wait);
        base.closeWindow();
    }

    public virtual IEnumerator _waitBoardAnimation()
    {
        // The note stays hidden during the slide, and the sign-in and connection are checked only
        // afterwards.
        gameCenterPanel?.SetActiveCustom(false);
        while (hubTravelBoardWindow is { isAnimating: true })
        {
            yield return null;
        }
        // This is the negation of the check the panels use for their scores: the note appears if
        // either the sign-in or the connection is missing.
        gameCenterPanel?.SetActiveCustom(!GameCenterManager.IsAuthenticated() || !InternetTest.hasInternet());
    }

    /// <summary>
    /// Selects the first open panel when the selection is empty. With only the gardener and archer
    /// unlocked the gardener is chosen; with none unlocked nothing is selected and the search
    /// repeats next frame.
    /// </summary>
    public void managedLateUpdate()
    {
        if (!isOpen || lockInterface || !UISelection.isEmpty())
        {
            return;
        }
        foreach (HubTravelMiniGamePanel panel in panels)
        {
            if (panel is not null && panel.isMiniGameUnlocked)
            {
                UISelection.select(panel.miniGamePanelButton);
                return;
            }
        }
    }

    public void playMiniGame(CharacterType character)
    {
        if (isAnimating)
        {
            return;
        }
        startRoutine(_playMiniGame(character), RoutineSegment.LateUpdate);
    }

    /// <summary>
    /// Every path through the routine must clear isAnimating before it ends, or later presses would
    /// be ignored.
    /// </summary>
    public virtual IEnumerator _playMiniGame(CharacterType character)
    {
        isAnimating = true;
        // Without a confirm window nothing can be agreed to, so the request ends without opening a
        // scene.
        if (confirmWindow is null)
        {
            yield return null;
            isAnimating = false;
            yield break;
        }
        confirmWindow.open(StringHelper.warning, startQuestion);
        yield return null;
        // Polls until the window closes; its result is read only after that.
        while (confirmWindow.isOpen)
        {
            yield return null;
        }
        // Null for a host that minigameOf does not know.
        SceneName? scene = HubTravelMiniGamePanel.minigameOf(character)?.scene;
        // A confirmed scene that is not built is refused before the start sound or the scene
        // change.
        if (confirmWindow.result == true && scene is { } target && !HubRefusalLine.isBuilt(target))
        {
            HubTravelSubWindow.refuseUnbuilt(refusalLine, target);
            yield return null;
        }
        else if (confirmWindow.result == true)
        {
            AudioManager.Instance?.playMapLevelStart();
            if (scene is { } open)
            {
                MainManager.Instance?.openScene(open);
            }
            yield return null;
        }
        else
        {
            // After a refusal presses stay blocked for another 0.3 seconds, counted in unscaled
            // time because the board has stopped the game clock.
            yield return Wait.UnscaledSeconds(0.3);
            yield return null;
        }
        isAnimating = false;
    }

    // ---- layout ----

    /// <summary>The panels in selection order.</summary>
    public static readonly CharacterType[] hosts = [CharacterType.Butcher, CharacterType.Bobby, CharacterType.Gardener, CharacterType.Archer];

    /// <summary>Builds the page on a board: four panels side by side, the sign-in note and the refusal line.</summary>
    public static HubTravelMiniGameWindow build(RectTransform parent, BaseConfirmWindow? confirm, HubTravelBoardWindow? board)
    {
        RectTransform root = UIKit.place(UIKit.rect(parent, "MiniGamePage"), new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(HubTravelSubWindow.pageWidth, HubTravelSubWindow.areaHeight));
        // Built hidden, so that the panels set themselves up only when the page first shows.
        root.SceneObject.SetActive(false);
        HubTravelMiniGameWindow page = root.SceneObject.AddComponent<HubTravelMiniGameWindow>();
        page.confirmWindow = confirm;
        page.hubTravelBoardWindow = board;
        // Loaded once and shared by the four panels; without it the icons keep their plain circle.
        CharacterPortraitData? portraits = Engine.World.Current?.Module<Engine.Content.ContentManager>().LoadAsset<CharacterPortraitData>("Data/Dialogue/CharacterPortraits");
        var panels = new HubTravelMiniGamePanel[hosts.Length];
        for (int i = 0; i < hosts.Length; i++)
        {
            // Gives centres of -420, -140, 140 and 420, so panels 260 wide stand 20 apart around
            // the middle.
            panels[i] = buildPanel(root, page, board, hosts[i], new Vector2((i - 1.5f) * 280f, 20f), portraits);
        }
        // A second pass is needed because a panel's right-hand neighbour does not exist yet while
        // the first loop builds it. The outer ends have no link, so selection does not wrap round.
        for (int i = 0; i < panels.Length; i++)
        {
            panels[i].miniGamePanelButton!.Navigation = new NavigationLinks(NavigationMode.Explicit,
                SelectOnLeft: i > 0 ? panels[i - 1].miniGamePanelButton : null,
                SelectOnRight: i + 1 < panels.Length ? panels[i + 1].miniGamePanelButton : null);
        }
        page.panels = panels;
        UIText note = UIKit.text(root, "GameCenter", 24f, key: "MINI_GAME_OVER_NO_RANKING");
        UIKit.place(note.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(900, 40));
        note.Color = UIKit.inkDim;
        page.gameCenterPanel = note.SceneObject;
        // Hidden until _waitBoardAnimation has checked the services.
        note.SceneObject.SetActive(false);
        page.refusalLine = HubRefusalLine.build(root, "Refusal", new Vector2(0f, -22f), new Vector2(700, 40), 24f, backing: true);
        root.SceneObject.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds one panel as a button holding two overlaid views, Open and Locked, which
    /// initializePanel later switches between.
    /// </summary>
    private static HubTravelMiniGamePanel buildPanel(RectTransform root, HubTravelMiniGameWindow page, HubTravelBoardWindow? board, CharacterType host, Vector2 position, CharacterPortraitData? portraits)
    {
        Button button = UIKit.button(root, host.ToString(), string.Empty, new Vector2(260, 360));
        UIKit.place(button.RectTransform, new Vector2(0.5f), position, new Vector2(260, 360));
        // The button's own label is hidden because the two views carry their own texts.
        button.SceneObject.GetComponentInChildren<UIText>()?.SceneObject.SetActive(false);
        SceneObject holder = button.SceneObject;
        HubTravelMiniGamePanel panel = holder.AddComponent<HubTravelMiniGamePanel>();
        panel.miniGameCharacter = host;
        panel.parent = page;
        panel.hubTravelBoardWindow = board;
        panel.miniGamePanelButton = button;
        button.OnClick.AddListener(panel.playMiniGame);
        RectTransform rt = button.RectTransform;

        RectTransform open = UIKit.fill(UIKit.rect(rt, "Open"));
        panel.miniGamePanel = open.SceneObject;
        panel.characterMiniGamePanel = UIKit.panelImage(open, "Banner", UIKit.panelLight);
        UIKit.place(panel.characterMiniGamePanel.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(220, 160));
        panel.characterIcon = UIKit.image(open, "Icon", UIKit.circleSprite, UIKit.gold);
        UIKit.place(panel.characterIcon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(140, 140));
        Sprite? portrait = portraits?.getPortrait(host);
        int art = HubTravelMiniGamePanel.minigameOf(host)?.art ?? 0;
        // Fills only this host's slot, the one its icon lookup reads: the archer's portrait goes
        // into index 2 and the other slots stay null.
        panel.miniGameCharacterIcons[art] = portrait;
        panel.characterText = UIKit.text(open, "Title", 26f);
        UIKit.place(panel.characterText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -185f), new Vector2(240, 60));
        panel.characterText.WordWrap = true;
        panel.characterText.Color = UIKit.gold;

        RectTransform score = UIKit.place(UIKit.rect(open, "Score"), new Vector2(0.5f, 0f), new Vector2(0f, 15f), new Vector2(240, 90));
        panel.miniGamePanelScore = score.SceneObject;
        RectTransform data = UIKit.fill(UIKit.rect(score, "Data"));
        panel.miniGamePanelScoreData = data.SceneObject;
        (_, panel.miniBestScoreText) = scoreRow(data, "Best", "MINI_GAME_BEST", 20f);
        (_, panel.miniBestPositionText) = scoreRow(data, "Rank", "MINI_GAME_RANK", -20f);
        // Shares the score block with the data rows; the panel shows one or the other.
        panel.miniGamePanelScoreLoading = UIKit.busyIcon(score, "Loading", UIKit.gold).SceneObject;

        RectTransform locked = UIKit.fill(UIKit.rect(rt, "Locked"));
        panel.miniGameLocked = locked.SceneObject;
        Image lockIcon = UIKit.picture(locked, "Lock", UIPictures.load("Pictures/Hub/Lock"), UIKit.inkDim);
        UIKit.place(lockIcon.RectTransform, new Vector2(0.5f), new Vector2(0f, 40f), new Vector2(110, 110));
        UIText lockText = UIKit.text(locked, "Text", 28f, key: "MINI_GAME_LOCKED");
        UIKit.place(lockText.RectTransform, new Vector2(0.5f), new Vector2(0f, -60f), new Vector2(240, 44));
        lockText.Color = UIKit.inkDim;
        locked.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds a row with its label held to the left edge and its value to the right. Offsets of 20
    /// and -20 put the two rows 40 apart, which leaves 4 between their heights of 36.
    /// </summary>
    private static (UIText label, UIText value) scoreRow(RectTransform parent, string name, string key, float y)
    {
        UIText label = UIKit.text(parent, name + "Label", 22f, TextAlignment.Left, key);
        UIKit.place(label.RectTransform, new Vector2(0f, 0.5f), new Vector2(8f, y), new Vector2(110, 36), new Vector2(0f, 0.5f));
        label.Color = UIKit.inkDim;
        // Has no text key, because the leaderboard's answer fills it in.
        UIText value = UIKit.text(parent, name, 24f, TextAlignment.Right);
        UIKit.place(value.RectTransform, new Vector2(1f, 0.5f), new Vector2(-8f, y), new Vector2(130, 36), new Vector2(1f, 0.5f));
        return (label, value);
    }
}
