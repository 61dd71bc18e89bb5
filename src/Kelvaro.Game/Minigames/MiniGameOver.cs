/*
 * Runs the results sequence after a minigame and builds the window it plays in. One long routine,
 * _openWindow, freezes the game, stores and posts the score, then plays the panels in turn and
 * moves the run's coins to the wallet. The leaderboard request runs beside it: its callback only
 * fills the response fields, which the routine polls near its end until an answer or a timeout.
 * The buttons are live before that wait ends, so playAgain has to stop the routine itself. The
 * static build methods create the layout hidden and wire its references.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Services;
using Kelvaro.Game.UI.Popups;
using Kelvaro.Game.UI.Results;
using Kelvaro.Game.UI.Windows;
using static Kelvaro.Game.Services.GameCenterManager;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// The end screen of a minigame run: the title with the host's portrait, the score counting up, the run's coins, the
/// best-score bonus when the run set a new best, the coins moving into the wallet and the leaderboard's ranking, then
/// play again or back to the hub. A new best score is stored in the save whatever the connection (only posting it
/// needs the service), and the coins reach the wallet in code. Everything waits on unscaled time: the game is frozen.
/// </summary>
[ContentType("MiniGameOver")]
public class MiniGameOver : GameOverBase, IUpdatable
{
    /// <summary>
    /// Used both as the log channel and as the prefix of each message leaderboardsCallback writes.
    /// </summary>
    public const string logTag = "[KV-GAMECENTER]";

    /// <summary>The host of the minigame; with none set, the scene's host.</summary>
    public CharacterType miniGameCharacter = CharacterType.None;

    /// <summary>
    /// Looked up by host when the window opens; without it, or without a portrait for that host,
    /// the image keeps the sprite it has.
    /// </summary>
    public CharacterPortraitData? characterPortraitData;

    /// <summary>How long the ranking waits for the leaderboard once the buttons show, in unscaled seconds.</summary>
    public float gameCenterWaitingTimeout = 20f;

    public Image? characterImage;

    public Image? backgroundImage;

    public SceneObject? footer;

    public Animator? buttonsContainer;

    /// <summary>The buttons' container when it has no animator.</summary>
    public SceneObject? buttonsContainerObject;

    public UIText? titleText;

    /// <summary>
    /// Placed from the title's measured width on each opening, so the position given by build is
    /// only a starting point.
    /// </summary>
    public RectTransform? titleTextLeftDetail;

    public RectTransform? titleTextReftDetail;

    public MiniGameOverCoins? coinsPanel;

    public MiniGameOverScorePanel? scorePanel;

    public MiniGameOverRewardPanel? rewardPanel;

    public MiniGameOverRankingPanel? rankingPanel;

    public Button? buttonPlayAgain;

    public Button? buttonBackToHub;

    public Button? buttonGameCenter;

    public SceneObject? accessPointButton;

    /// <summary>
    /// The player's own entry; null until a successful answer brings one, and it may stay null
    /// after success.
    /// </summary>
    public LeaderboardUserScore? leaderboardUserScore;

    /// <summary>
    /// Null means no list has arrived; a successful answer without entries leaves an empty list
    /// instead.
    /// </summary>
    public List<LeaderboardUserScore>? leaderboardUserList;

    /// <summary>
    /// Null while the request is open. Any value, an error included, ends the ranking wait.
    /// </summary>
    public ResponseTypes? responseType;

    /// <summary>
    /// Seconds left of the ranking wait. It is refilled on each opening but counts down only once
    /// the buttons are showing.
    /// </summary>
    public float gameCenterTimeout;

    /// <summary>
    /// True from the start of the opening until the ranking is filled in; while it is set,
    /// managedUpdate leaves the selection alone.
    /// </summary>
    public bool isAnimating;

    /// <summary>The run set a new best score (stored in the save at the opening).</summary>
    public bool isBestScore { get; private set; }

    /// <summary>The run's score as the opening read it.</summary>
    public int runScore { get; private set; }

    /// <summary>The ranking has been filled in (or given up) for this opening.</summary>
    public bool isRankingDone { get; private set; }

    /// <summary>
    /// The animated container wins over the plain object; build sets only the plain one, so a built
    /// window shows and hides its buttons without animation.
    /// </summary>
    private SceneObject? buttons => buttonsContainer?.SceneObject ?? buttonsContainerObject;

    /// <summary>
    /// managedUpdate is called only between this registration and its removal in OnDisable.
    /// </summary>
    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public override void openWindow() => startRoutine(_openWindow(), RoutineSegment.LateUpdate);

    /// <summary>The leaderboard of a minigame's host.</summary>
    public static LeaderboardType getLeaderboardType(CharacterType character) => character switch
    {
        CharacterType.Bobby => LeaderboardType.TIMETRIAL2_LEADERBOARD,
        CharacterType.Gardener => LeaderboardType.GARDENER_LEADERBOARD,
        CharacterType.Archer => LeaderboardType.DEFENDER_LEADERBOARD,
        _ => LeaderboardType.ARENA_LEADERBOARD,
    };

    /// <summary>The host of a minigame scene; none for any other scene.</summary>
    public static CharacterType characterOf(SceneName scene) => scene switch
    {
        SceneName.MG01_Butcher => CharacterType.Butcher,
        SceneName.MG02_Bobby => CharacterType.Bobby,
        SceneName.MG03_Gardener => CharacterType.Gardener,
        SceneName.MG04_Archer => CharacterType.Archer,
        _ => CharacterType.None,
    };

    /// <summary>The title key of a minigame scene; null for any other scene.</summary>
    public static string? titleKeyOf(SceneName scene) => scene switch
    {
        SceneName.MG01_Butcher => "MINI_GAME_ARENA_TITLE",
        SceneName.MG02_Bobby => "MINI_GAME_TIME_TRIAL_TITLE",
        SceneName.MG03_Gardener => "MINI_GAME_GARDENER_TITLE",
        SceneName.MG04_Archer => "MINI_GAME_DEFENDER_GO",
        _ => null,
    };

    /// <summary>
    /// Offers a run's score to the save's best score of a leaderboard's minigame: stored when above 0 and above the
    /// stored best; the answer says whether it was.
    /// </summary>
    public static bool storeBestScore(SaveState save, LeaderboardType leaderboard, int score) => leaderboard switch
    {
        LeaderboardType.DEFENDER_LEADERBOARD => save.setMiniGameBreakoutBestScore(score),
        LeaderboardType.GARDENER_LEADERBOARD => save.setMiniGameGardenerBestScore(score),
        LeaderboardType.TIMETRIAL2_LEADERBOARD => save.setMiniGameTimeTrialBestScore(score),
        _ => save.setMiniGameZidezozezuvBestScore(score),
    };

    /// <summary>
    /// An explicitly set character wins over the scene. With neither, the result is None, which
    /// falls to the arena leaderboard and backdrop 0.
    /// </summary>
    private CharacterType host => miniGameCharacter != CharacterType.None ? miniGameCharacter : characterOf(MainManager.Instance?.currentSceneName ?? SceneName.MainMenu);

    /// <summary>
    /// The order matters: the score is stored before it is posted, the bonus is added before the
    /// coins move, and the buttons appear before the wait for the leaderboard, so a slow service
    /// does not keep the player here.
    /// </summary>
    protected override IEnumerator _openWindow()
    {
        // Comes first so that the figures are taken before the sequence below changes the run's
        // coins.
        updateAnalyticsMiniGame();
        isAnimating = true;
        isRankingDone = false;
        TimeManager.Instance?.disableTimeScale(0.3f);
        buttons?.SetActiveCustom(false);
        // The window is reused between runs, so panels left from the last opening are switched off
        // before each is shown in its turn.
        hidePanelNow(scorePanel);
        hidePanelNow(coinsPanel);
        hidePanelNow(rewardPanel);
        hidePanelNow(rankingPanel);
        // Both ways out of the window, playAgain and closeLevel, hide this again.
        AccessPoint.showAccessPoint();
        buttonGameCenter?.SceneObject.SetActiveCustom(false);
        accessPointButton?.SetActiveCustom(false);
        gameCenterTimeout = gameCenterWaitingTimeout;
        isBestScore = false;
        // These three must be cleared before the request is sent: an old answer would end the
        // ranking wait at once and show the previous run's ranking.
        responseType = null;
        leaderboardUserScore = null;
        leaderboardUserList = null;

        LeaderboardType leaderboard = getLeaderboardType(host);
        // Read once and kept, since a reset of the minigame puts its score back to 0.
        runScore = MiniGameUI.Instance?.miniGame?.score ?? 0;
        // The best score is the player's own: stored whether or not the service can be reached.
        if (DataManager.data is { } save)
        {
            // The answer is kept in isBestScore because the stored best now equals this score, so
            // a later comparison could no longer tell that it was new.
            isBestScore = storeBestScore(save, leaderboard, runScore);
        }
        if (InternetTest.hasInternet())
        {
            // The leaderboard is asked for only after the post has been answered, so that the
            // ranking can include this score. It is asked for even when the post failed.
            ReportScore(runScore, leaderboard, ok =>
            {
                GameCenterManager.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[VSK] ReportScore result: {0}", ok ? "True" : "False"));
                GetLeaderboard(leaderboard, leaderboardsCallback);
            });
        }
        else
        {
            // Offline no callback will come, so an error is recorded now and the ranking wait ends
            // without using up its timeout.
            responseType = ResponseTypes.GenericError;
        }
        AudioManager.Instance?.playMinigameFinish();
        AudioManager.Instance?.pauseAudio(this);

        loadBackgroundImages();
        if (characterImage is not null && characterPortraitData?.getPortrait(host) is { } portrait)
        {
            characterImage.Sprite = portrait;
        }
        setTitleText();
        footer?.SetActiveCustom(false);
        SceneObject.SetActiveCustom(true);
        if (animator is { IsInitialized: true } a)
        {
            // A zero-length step applies the animator's current state at once, without advancing
            // the animation.
            a.Update(0f);
        }
        announceOpen();
        // One frame passes between switching the window on and measuring the title for its
        // ornaments.
        yield return null;
        updateCompletedTextDetail();
        yield return Wait.UnscaledSeconds(1.2);

        if (scorePanel is not null)
        {
            scorePanel.showPanel();
            // The sequence stops here until the score animation has finished; the coins panel
            // appears only after that.
            yield return scorePanel.scoreFeedbackAnimation(runScore);
        }
        coinsPanel?.showPanel();
        if (rewardPanel is not null)
        {
            rewardPanel.showPanel();
            yield return rewardPanel.rewardPanelAnimation();
            if (isBestScore)
            {
                yield return rewardPanel.rewardPanelBestScoreAnimation();
            }
        }
        else if (isBestScore)
        {
            // Without a reward panel the bonus is added here. It has to reach the run's coins
            // before they are spent into the wallet below, or it would miss the transfer.
            DataManager.data?.addCoinsMiniGameRun(MiniGameOverRewardPanel.bestScoreBonus(DataManager.data.miniGameRunCoins));
        }
        if (coinsPanel is not null)
        {
            coinsPanel.showFeedback();
        }
        else
        {
            // With no panel to animate the transfer, both kinds of run coins are moved directly,
            // so the player receives them whatever the layout contains.
            DataManager.data?.spendCoinsMiniGameRun();
            DataManager.data?.spendCoinsEventMiniGameRun();
        }
        // The panel is told whether a ranking can be expected at all: the player must be signed in
        // and online.
        rankingPanel?.showPanel(IsAuthenticated() && InternetTest.hasInternet());
        yield return Wait.UnscaledSeconds(1);

        buttons?.SetActiveCustom(true);
        if (buttonsContainer is { IsInitialized: true } b)
        {
            b.Update(0f);
        }
        // The first button is selected only after it has been made active and given a moment to
        // appear.
        yield return Wait.UnscaledSeconds(0.35);
        setFirstButtonSelected();

        // Ends on the first of a user score, a list, any response type or the timeout. An answer
        // that came during the panels skips the wait altogether; with none, the default of 20
        // lasts about 1200 frames at 60 per second.
        while (gameCenterTimeout > 0f && leaderboardUserScore is null && leaderboardUserList is null && responseType is null)
        {
            yield return null;
            // Scaled time stands still while the game is frozen, so only the unscaled step can run
            // the timeout down.
            gameCenterTimeout -= World.Time.UnscaledDeltaTime;
        }
        if (rankingPanel is not null)
        {
            // Also reached after a timeout or an error, so the panel has to cope with a missing
            // score and list.
            yield return rankingPanel.fillRankingInformation(isBestScore);
        }
        isRankingDone = true;
        isAnimating = false;
    }

    /// <summary>The leaderboard's answer; the ranking wait ends with any answer.</summary>
    public virtual void leaderboardsCallback(GetLeaderboardResult? result)
    {
        if (result is null)
        {
            Engine.Diagnostics.Log.Warning(logTag, logTag + " Request result is null");
            // Recording an error instead of returning silently is what releases the waiting
            // routine.
            responseType = ResponseTypes.GenericError;
            return;
        }
        // Set before the success check so that a refused query also ends the wait; the score and
        // the list then stay null.
        responseType = result.responseType;
        if (result.responseType != ResponseTypes.Success)
        {
            Engine.Diagnostics.Log.Warning(logTag, logTag + " Query without result, Response Type - " + result.responseType);
            return;
        }
        leaderboardUserScore = result.userScore;
        // A missing user score is only logged, and the list is still taken.
        if (result.userScore is null)
        {
            Engine.Diagnostics.Log.Warning(logTag, logTag + " Result userScore object is empty");
        }
        // Created before the null check below, so success always leaves a list, if only an empty
        // one.
        leaderboardUserList = [];
        if (result.userList is null)
        {
            Engine.Diagnostics.Log.Warning(logTag, logTag + " Result leaderboard list object is empty");
            return;
        }
        leaderboardUserList.AddRange(result.userList);
    }

    /// <summary>Play again: the minigame and its interface start a clean run behind the level's black fade.</summary>
    public override void playAgain()
    {
        // A locked interface means a choice has already been made, so a further press does
        // nothing.
        if (lockInterface)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        AccessPoint.hideAccessPoint();
        MiniGameUI.Instance?.reset();
        // Lifts the freeze set by the opening; the manager's pause before the countdown is in
        // scaled seconds and cannot pass without it.
        TimeManager.Instance?.enableTimeScale(0.3f);
        coinsPanel?.hidePanel();
        scorePanel?.hidePanel();
        rewardPanel?.hidePanel();
        rankingPanel?.hidePanel();
        // Play again can be pressed while the opening still waits for the ranking. Stopping the
        // routine keeps it from filling panels that belong to the finished run.
        killRoutines();
        // The stopped routine can no longer clear this flag itself.
        isAnimating = false;
        buttons?.SetActiveCustom(false);
        base.playAgain();
    }

    /// <summary>Back to the hub: the minigame's analytics, then the hub scene.</summary>
    public virtual void closeLevel()
    {
        if (lockInterface)
        {
            return;
        }
        AccessPoint.hideAccessPoint();
        // Without a save or a main manager the analytics are left out, but the rest of the method
        // still runs.
        if (DataManager.data is { } save && MainManager.Instance is { } main)
        {
            SceneName scene = main.currentSceneName;
            SpecialEventData? events = DataManager.Instance?.specialEventData;
            // The first-time flag is read here, before setFirstTimeOnScene below changes it;
            // swapping the two would spoil the reported value.
            AnalyticsManager.onMinigameCompleted(scene, save.getFirstTimeOnScene(scene), main.inputSourceType, Config.instance.qualityType,
                save.completedLevels?.Contains(SceneName.A4_L4_Boss) ?? false, events?.hasAnyEventRunning() ?? false, events?.getEventNameIfEnabled() ?? string.Empty,
                save.hasPurchasedAllItems(), save.hasPurchasedAllSpecialItems(), save.hasUpgradedAllItems());
            save.setFirstTimeOnScene(scene);
        }
        AudioManager.Instance?.playButtonPress();
        MainManager.Instance?.openScene(SceneName.HUB);
        // Blocks a second press of either button while the hub loads.
        lockInterface = true;
    }

    /// <summary>
    /// Called by the opening once the buttons are active, and by managedUpdate whenever the
    /// selection has been lost.
    /// </summary>
    public virtual void setFirstButtonSelected() => UISelection.select(buttonPlayAgain);

    /// <summary>
    /// Deliberately empty: the buttons are still hidden when the window opens, so _openWindow makes
    /// the selection later.
    /// </summary>
    protected override void setFirstSelectedButton()
    {
    }

    /// <summary>The area backdrop of the minigame's world.</summary>
    public virtual void loadBackgroundImages()
    {
        if (backgroundImage is null)
        {
            return;
        }
        // The number indexes both areaColors and backgroundPath, so the two must keep the same
        // order. The butcher and an unknown host share area 0.
        int area = host switch
        {
            CharacterType.Bobby => 1,
            CharacterType.Gardener => 3,
            CharacterType.Archer => 2,
            _ => 0,
        };
        // The flat colour is the fallback for a picture that does not load. When one does, the
        // tint goes back to white so that the picture keeps its own colours.
        backgroundImage.Color = BaseCompleteWindow.areaColors[area];
        if (Engine.Content.Resources.Load<Sprite>(BaseCompleteWindow.backgroundPath[area]) is { } sprite)
        {
            backgroundImage.Sprite = sprite;
            backgroundImage.Color = Engine.Mathematics.Color.White;
        }
    }

    public virtual void setTitleText()
    {
        // Chosen by scene, not by host, so setting miniGameCharacter does not change the title. In
        // a scene without a key the old text stays.
        if (titleKeyOf(MainManager.Instance?.currentSceneName ?? SceneName.MainMenu) is { } key)
        {
            LocalizationManager.Instance?.setTextAndFont(key, titleText, true);
        }
    }

    /// <summary>The title's ornaments at its two ends.</summary>
    public virtual void updateCompletedTextDetail()
    {
        if (titleText is null || titleTextLeftDetail is null || titleTextReftDetail is null)
        {
            return;
        }
        float w = titleText.PreferredWidth / 2f;
        float y = titleTextLeftDetail.AnchoredPosition.Y;
        // A title 400 wide gives w = 200 and ornaments at x = -230 and 230. Both take the left
        // one's height, which keeps them level.
        titleTextLeftDetail.AnchoredPosition = new Vector2(-30f - w, y);
        titleTextReftDetail.AnchoredPosition = new Vector2(w + 30f, y);
    }

    /// <summary>The run's attempt, score, event coins and play time for the minigame's analytics.</summary>
    public virtual void updateAnalyticsMiniGame()
    {
        // Each opening adds one to the attempts and one entry to each list, so entries at the same
        // index describe the same run.
        AnalyticsManager.minigameAttempts++;
        AnalyticsManager.minigameScoreList.Add(MiniGameUI.Instance?.miniGame?.score ?? 0);
        AnalyticsManager.minigameEventCoinsList.Add((DataManager.data?.coinsEvent ?? 0) - (MiniGameUI.Instance?.miniGame?.coinsEventOnStart ?? 0));
        // A half goes to the even neighbour: 62.5 is recorded as 62 and 63.5 as 64. The time
        // counts from the last countdown request, which sets it to 0.
        AnalyticsManager.minigamePlayTimes.Add(Engine.Mathematics.MathX.RoundHalfToEven(DataManager.Instance?.minigamePlayTime ?? 0d));
    }

    public void managedUpdate()
    {
        // Gives keyboard and gamepad players a button again when nothing is selected, but not
        // during the opening, when the buttons may still be hidden.
        if (!isAnimating && isOpen && UISelection.isEmpty())
        {
            setFirstButtonSelected();
        }
        buttonGameCenter?.SceneObject.SetActiveCustom(false);
    }

    /// <summary>Hides a panel: its "hide" animation, or at once without one.</summary>
    public static void hide(BaseBehavior panel, Animator? animator)
    {
        // A trigger is of use only on an initialized animator in an active object; in any other
        // case the panel is switched off directly. The animated path leaves the object active
        // here.
        if (animator is not null && animator.IsInitialized && panel.SceneObject.ActiveInHierarchy)
        {
            animator.SetTrigger(StringHelper.hide);
        }
        else
        {
            panel.SceneObject.SetActiveCustom(false);
        }
    }

    /// <summary>
    /// Skips the hide animation, which would still be playing while the new opening starts.
    /// </summary>
    private static void hidePanelNow(BaseBehavior? panel) => panel?.SceneObject.SetActiveCustom(false);

    // ---- layout ----

    /// <summary>Lays out the end screen at the reference size: backdrop, title, portrait, the four panels and the two buttons.</summary>
    public static MiniGameOver build(RectTransform canvas, Core.Input.InputData? input)
    {
        // Children are added from back to front: the backdrop, the dimming layer, then the content
        // over both.
        RectTransform root = UIKit.windowRoot(canvas, "MiniGameOver");
        MiniGameOver w = root.SceneObject.AddComponent<MiniGameOver>();
        w.inputData = input;
        w.backgroundImage = UIKit.image(root, "Background", null, BaseCompleteWindow.areaColors[0]);
        UIKit.fill(w.backgroundImage.RectTransform);
        // The full-size backdrop takes pointer hits, so clicks beside the buttons do not reach
        // what lies behind the window.
        w.backgroundImage.RaycastTarget = true;
        Image dim = UIKit.image(root, "Dim", null, new Engine.Mathematics.Color(0f, 0f, 0f, 0.45f));
        UIKit.fill(dim.RectTransform);
        // Stays null when there is no current world; the opening then keeps the plain portrait
        // circle.
        w.characterPortraitData = Engine.World.Current?.Module<Engine.Content.ContentManager>().LoadAsset<CharacterPortraitData>("Data/Dialogue/CharacterPortraits");

        w.titleText = UIKit.text(root, "Title", 64f);
        UIKit.place(w.titleText.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900, 80));
        w.titleText.Color = UIKit.gold;
        w.titleTextLeftDetail = UIKit.diamond(root, "TitleLeft", new Vector2(0.5f, 1f), new Vector2(-300f, -70f), 22f);
        w.titleTextReftDetail = UIKit.diamond(root, "TitleRight", new Vector2(0.5f, 1f), new Vector2(300f, -70f), 22f);
        w.characterImage = UIKit.image(root, "Portrait", UIKit.circleSprite, UIKit.panelLight);
        UIKit.place(w.characterImage.RectTransform, new Vector2(0.5f), new Vector2(-470f, 70f), new Vector2(230, 230));

        w.scorePanel = buildScore(root);
        w.coinsPanel = buildCoins(root);
        w.rewardPanel = buildReward(root);
        w.rankingPanel = buildRanking(root, w);

        RectTransform buttons = UIKit.place(UIKit.rect(root, "Buttons"), new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(620, 70));
        // Only the plain container is set, not the animated one, so the buttons property resolves
        // to this object.
        w.buttonsContainerObject = buttons.SceneObject;
        w.buttonPlayAgain = UIKit.button(buttons, "PlayAgain", "PLAY_AGAIN", new Vector2(300, 70), 30f);
        UIKit.place(w.buttonPlayAgain.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300, 70));
        w.buttonPlayAgain.OnClick.AddListener(w.playAgain);
        w.buttonBackToHub = UIKit.button(buttons, "BackToHub", "OPTIONS_BACK_TO_HUB", new Vector2(300, 70), 30f);
        UIKit.place(w.buttonBackToHub.RectTransform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(300, 70));
        w.buttonBackToHub.OnClick.AddListener(w.closeLevel);
        // Explicit links confine directional movement to the two buttons: right from play again,
        // left from back to hub.
        w.buttonPlayAgain.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnRight: w.buttonBackToHub);
        w.buttonBackToHub.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnLeft: w.buttonPlayAgain);
        buttons.SceneObject.SetActive(false);
        // The finished window stays inactive until _openWindow switches it on.
        root.SceneObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// The shared frame of the four panels: a rectangle placed from the centre of the window, with
    /// a background that is created first and so lies behind whatever the caller adds.
    /// </summary>
    private static RectTransform card(RectTransform root, string name, Vector2 position, Vector2 size)
    {
        RectTransform rt = UIKit.place(UIKit.rect(root, name), new Vector2(0.5f), position, size);
        Image back = UIKit.panelImage(rt, "Back", UIKit.panel);
        UIKit.fill(back.RectTransform);
        return rt;
    }

    /// <summary>
    /// A dimmed caption at the left of a card. The key is handed to the text, while position is
    /// measured from the card's left edge.
    /// </summary>
    private static UIText label(RectTransform parent, string name, string key, Vector2 position, float size = 26f)
    {
        UIText t = UIKit.text(parent, name, size, TextAlignment.Left, key);
        UIKit.place(t.RectTransform, new Vector2(0f, 0.5f), position, new Vector2(260, 40), new Vector2(0f, 0.5f));
        t.Color = UIKit.inkDim;
        return t;
    }

    /// <summary>
    /// The counterpart of label at the right edge: a negative x is an inset, so -24 ends the number
    /// 24 units inside the card.
    /// </summary>
    private static UIText value(RectTransform parent, string name, Vector2 position, float size, Engine.Mathematics.Color color)
    {
        UIText t = UIKit.text(parent, name, size, TextAlignment.Right);
        UIKit.place(t.RectTransform, new Vector2(1f, 0.5f), position, new Vector2(240, 56), new Vector2(1f, 0.5f));
        t.Color = color;
        return t;
    }

    private static MiniGameOverScorePanel buildScore(RectTransform root)
    {
        RectTransform rt = card(root, "ScorePanel", new Vector2(-110f, 150f), new Vector2(520, 90));
        MiniGameOverScorePanel p = rt.SceneObject.AddComponent<MiniGameOverScorePanel>();
        label(rt, "Label", "MINI_GAME_OVER_SCORE", new Vector2(24f, 0f), 30f);
        p.scoreText = value(rt, "Value", new Vector2(-24f, 0f), 52f, UIKit.gold);
        rt.SceneObject.SetActive(false);
        return p;
    }

    private static MiniGameOverCoins buildCoins(RectTransform root)
    {
        RectTransform rt = card(root, "CoinsPanel", new Vector2(-110f, 50f), new Vector2(520, 90));
        MiniGameOverCoins p = rt.SceneObject.AddComponent<MiniGameOverCoins>();
        Image coin = UIKit.picture(rt, "Coin", UIPictures.load(UIPictures.coin), UIKit.gold);
        UIKit.place(coin.RectTransform, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(56, 56));
        p.coinsText = UIKit.text(rt, "Wallet", 40f, TextAlignment.Left);
        UIKit.place(p.coinsText.RectTransform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(100, 56), new Vector2(0f, 0.5f));
        p.coinsRewardText = value(rt, "Run", new Vector2(-24f, 0f), 40f, UIKit.cut);
        // Placed a second time to narrow the box from the 240 that value gives it to 100, leaving
        // room in the same row for the event coins.
        UIKit.place(p.coinsRewardText.RectTransform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(100, 56), new Vector2(1f, 0.5f));
        RectTransform events = UIKit.fill(UIKit.rect(rt, "EventCoins"));
        // Both event texts sit under this one object, so they can be shown or hidden together;
        // they start hidden.
        p.coinsEventContainer = events.SceneObject;
        p.coinsEventText = UIKit.text(events, "Wallet", 30f, TextAlignment.Left);
        UIKit.place(p.coinsEventText.RectTransform, new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(100, 44), new Vector2(0f, 0.5f));
        p.coinsEventText.Color = UIKit.push;
        p.coinsEventRewardText = UIKit.text(events, "Run", 30f, TextAlignment.Right);
        UIKit.place(p.coinsEventRewardText.RectTransform, new Vector2(1f, 0.5f), new Vector2(-140f, 0f), new Vector2(90, 44), new Vector2(1f, 0.5f));
        p.coinsEventRewardText.Color = UIKit.push;
        events.SceneObject.SetActive(false);
        rt.SceneObject.SetActive(false);
        return p;
    }

    private static MiniGameOverRewardPanel buildReward(RectTransform root)
    {
        RectTransform rt = card(root, "RewardPanel", new Vector2(-110f, -70f), new Vector2(520, 110));
        MiniGameOverRewardPanel p = rt.SceneObject.AddComponent<MiniGameOverRewardPanel>();
        label(rt, "Label", "MINI_GAME_OVER_COINS", new Vector2(24f, 20f));
        p.coinsText = UIKit.text(rt, "Coins", 44f, TextAlignment.Left);
        UIKit.place(p.coinsText.RectTransform, new Vector2(0f, 0.5f), new Vector2(24f, -22f), new Vector2(160, 56), new Vector2(0f, 0.5f));
        p.coinsText.Color = UIKit.gold;
        UIText plus = UIKit.text(rt, "Plus", 44f);
        UIKit.place(plus.RectTransform, new Vector2(0f, 0.5f), new Vector2(190f, -22f), new Vector2(40, 56));
        plus.Text = "+";
        plus.Color = UIKit.cut;
        // The plus sign, the bonus and the best-score message are separate objects, so the panel
        // can reveal them apart from the base amount.
        p.coinsPlusSign = plus.SceneObject;
        p.coinsBonusText = UIKit.text(rt, "Bonus", 44f, TextAlignment.Left);
        UIKit.place(p.coinsBonusText.RectTransform, new Vector2(0f, 0.5f), new Vector2(236f, -22f), new Vector2(90, 56), new Vector2(0f, 0.5f));
        p.coinsBonusText.Color = UIKit.cut;
        UIText best = UIKit.text(rt, "BestScore", 28f, TextAlignment.Right, "MINI_GAME_OVER_BEST_SCORE");
        UIKit.place(best.RectTransform, new Vector2(1f, 0.5f), new Vector2(-24f, 20f), new Vector2(260, 40), new Vector2(1f, 0.5f));
        best.Color = UIKit.cut;
        p.coinsBestScoreMessage = best.SceneObject;
        RectTransform events = UIKit.place(UIKit.rect(rt, "EventCoins"), new Vector2(1f, 0.5f), new Vector2(-24f, -22f), new Vector2(150, 56), new Vector2(1f, 0.5f));
        p.coinsEventPanel = events.SceneObject;
        p.coinsEventText = UIKit.text(events, "Value", 36f, TextAlignment.Right);
        UIKit.fill(p.coinsEventText.RectTransform);
        p.coinsEventText.Color = UIKit.push;
        events.SceneObject.SetActive(false);
        rt.SceneObject.SetActive(false);
        return p;
    }

    private static MiniGameOverRankingPanel buildRanking(RectTransform root, MiniGameOver parent)
    {
        RectTransform rt = card(root, "RankingPanel", new Vector2(400f, 40f), new Vector2(420, 420));
        MiniGameOverRankingPanel p = rt.SceneObject.AddComponent<MiniGameOverRankingPanel>();
        // The panel needs its window because the leaderboard's answer is kept there, not in the
        // panel.
        p.parent = parent;
        UIText title = UIKit.text(rt, "Title", 32f, key: "MINI_GAME_OVER_RANKING");
        UIKit.place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -32f), new Vector2(380, 44));
        title.Color = UIKit.gold;
        RectTransform rows = UIKit.place(UIKit.rect(rt, "Rows"), new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(380, 220));
        p.rankingPanel = rows.SceneObject;
        // Rows are 44 high and centred on y = 88, 44, 0, -44 and -88, which exactly fills the
        // container's height of 220.
        for (int i = 0; i < 5; i++)
        {
            (UIText id, UIText score) = row(rows, "Row" + i, 88f - (i * 44f));
            // The two lists are filled in step, so one index gives the name and the score of the
            // same row.
            p.leaderboardUserTextID.Add(id);
            p.leaderboardUserTextScore.Add(score);
        }
        rows.SceneObject.SetActive(false);
        RectTransform mine = UIKit.place(UIKit.rect(rt, "Player"), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(380, 50));
        Image mineBack = UIKit.panelImage(mine, "Back", UIKit.panelLight);
        UIKit.fill(mineBack.RectTransform);
        (p.userTextID, p.userTextScore) = row(mine, "Row", 0f);
        // The player's own row has its own container, apart from the five above, so it can be
        // shown independently of them.
        p.bestScorePanel = mine.SceneObject;
        UIText note = UIKit.text(rt, "NoRanking", 24f, key: "MINI_GAME_OVER_NO_RANKING");
        UIKit.place(note.RectTransform, new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(360, 160));
        note.WordWrap = true;
        note.Color = UIKit.inkDim;
        // The notice, the rows and the busy icon are separate objects in the same card; rows and
        // icon start hidden.
        p.gameCenterPanel = note.SceneObject;
        p.loading = UIKit.busyIcon(rt, "Loading", UIKit.gold).SceneObject;
        p.loading.SetActive(false);
        rt.SceneObject.SetActive(false);
        return p;
    }

    /// <summary>
    /// Builds one ranking line and returns its two texts for the caller to store. The name gets 250
    /// units and the score 120, aligned to opposite edges of a 380 wide row.
    /// </summary>
    private static (UIText id, UIText score) row(RectTransform parent, string name, float y)
    {
        RectTransform rt = UIKit.place(UIKit.rect(parent, name), new Vector2(0.5f), new Vector2(0f, y), new Vector2(380, 44));
        UIText id = UIKit.text(rt, "Name", 24f, TextAlignment.Left);
        UIKit.place(id.RectTransform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(250, 40), new Vector2(0f, 0.5f));
        UIText score = UIKit.text(rt, "Score", 24f, TextAlignment.Right);
        UIKit.place(score.RectTransform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(120, 40), new Vector2(1f, 0.5f));
        score.Color = UIKit.gold;
        return (id, score);
    }
}
