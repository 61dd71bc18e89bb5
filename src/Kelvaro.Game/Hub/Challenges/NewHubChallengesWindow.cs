/*
 * Runs the hub's challenge carousel: it opens the window, fills the cards from the current tab,
 * turns them on input and passes the chosen challenge on to be started. The tab's selectedCard and
 * selectedChallengeTab together decide what is shown; the card and counter methods read them
 * afresh, so both must be set before those methods run. A turn moves selectedCard first, then
 * slides the grid, and gridAnimationEnd rewrites the cards once the slide is over. Meanwhile
 * isAnimating makes further turns and tab changes return early, so the end of a turn has to reach
 * gridAnimationEnd. The static build method makes the whole window from code and leaves it
 * inactive until it is opened.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Text;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Challenges;

/// <summary>
/// The taskmaster's challenges as a carousel of cards under tabs (one tab per area). The centre card is the chosen
/// challenge; the carousel turns both ways round; a tab whose challenges are all done shows its check. A challenge
/// starts only once the player has confirmed it.
/// </summary>
[ContentType("NewHubChallengesWindow")]
public sealed class NewHubChallengesWindow : HubPagedWindow
{
    /// <summary>
    /// These three strings name animator parameters: a bool on each tab's animator, and two
    /// triggers on the grid's. Renaming one means renaming it in the animator graph too.
    /// </summary>
    public const string isActive = "isActive";
    public const string rotateLeft = "rotateLeft";
    public const string rotateRight = "rotateRight";
    /// <summary>
    /// Both the distance between neighbouring cards in build and the length of the tweened slide.
    /// The two must stay equal, or a turn would stop with no card exactly in the centre.
    /// </summary>
    public const float cardSpacing = 224f;
    public const float turnSeconds = 0.25f;
    public const string portraitsPath = "Data/Dialogue/CharacterPortraits";

    /// <summary>One tab of the carousel: its header, its challenges, and the counters kept while the window is open.</summary>
    public sealed class ChallengeTab
    {
        public SceneObject? buttonHeaderTab;

        public Animator? tabAnimator;

        /// <summary>The header's background and label, gold and dark while the tab is the current one.</summary>
        public Image? tabBackground;

        public UIText? tabLabel;

        public SceneObject? tabCheckedIcon;

        public QuestChallengeData[] challengesData = [];

        /// <summary>
        /// Zero-based index into challengesData of the centre card. It goes back to 0 when the
        /// window opens and is set again on a tab change, so a tab's place is not remembered.
        /// </summary>
        public int selectedCard;

        /// <summary>
        /// Counted once, as the window opens; changing tabs shows this stored number without asking
        /// the save again.
        /// </summary>
        public int totalCompletedChallenges;
    }

    public Image? characterImage;

    public CharacterPortraitData? portraitData;

    public FadeBackgroundData? backgroundData;

    public Image? backgroundImage;

    public ChallengeTab[] challengeTabs = [];

    public HubChallengeCard[] challengeCards = [];

    public int selectedChallengeTab;

    public Animator? challengesGrid;

    public RectTransform? challengesGridTransform;

    public HubChallengeGrid? gridCallback;

    public Button? playButton;

    public UIText? completedChallenges;

    public UIText? totalChallenges;

    public UIText? currentChallenge;

    /// <summary>
    /// Shows the length of the current tab's list, the same number as totalChallenges, and not how
    /// many challenges are unlocked. It is the right half of the position counter, as in 2/5.
    /// </summary>
    public UIText? availableChallenges;

    public string[] challengeMessages = [];

    public UIText? messageText;

    public TeleType? teleType;

    public BaseConfirmWindow? confirmWindow;

    /// <summary>
    /// The slot in challengeCards that shows selectedCard. Of the five cards build makes, slot 2 is
    /// the middle one, with two neighbours on either side.
    /// </summary>
    public int centerCardIndex = 2;

    /// <summary>
    /// One object serves every press of this window: startChallenge hands it over, and
    /// challengeConfirmed and challengeStarted read the result back from it.
    /// </summary>
    private readonly HubChallengeStart.Answer _answer = new();

    /// <summary>
    /// Null when the index lies outside the array, as it does with no tabs at all.
    /// currentChallenges then becomes an empty array, so a list with a length above zero proves
    /// that currentTab is not null; the uses of currentTab! rest on that.
    /// </summary>
    private ChallengeTab? currentTab => selectedChallengeTab >= 0 && selectedChallengeTab < challengeTabs.Length ? challengeTabs[selectedChallengeTab] : null;

    private QuestChallengeData[] currentChallenges => currentTab?.challengesData ?? [];

    /// <summary>The challenge on the centre card, or none when the tab is empty.</summary>
    public QuestChallengeData? selectedChallenge
        => currentChallenges.Length == 0 ? null : currentChallenges[clampCardIndex(currentTab!.selectedCard)];

    /// <summary>Whether the player said yes to the last start.</summary>
    public bool challengeConfirmed => _answer.confirmed;

    /// <summary>Whether the last start was confirmed and the challenge's level is on its way.</summary>
    public bool challengeStarted => _answer.started;

    protected override IEnumerator _openWindow()
    {
        // Held here and released on the last line of the routine. isAnimating covers the same
        // span, so turns and tab changes are ignored until the window has finished opening.
        holdInterface(this);
        isAnimating = true;
        selectedChallengeTab = 0;
        SceneObject.SetActiveCustom(true);
        // Each tab starts over at its first challenge with a fresh count of completed ones, which
        // also sets its check. Only tab 0 is drawn as current, to match selectedChallengeTab.
        for (int t = 0; t < challengeTabs.Length; t++)
        {
            ChallengeTab tab = challengeTabs[t];
            tab.selectedCard = 0;
            tab.totalCompletedChallenges = getCompletedChallengesCount(tab.challengesData, tab.tabCheckedIcon);
            setTabActive(tab, t == 0);
        }
        // Every highlight is cleared first because setTabCards only touches the centre card's; one
        // left on another slot would stay lit.
        foreach (HubChallengeCard card in challengeCards)
        {
            card.enableSelection(false);
        }
        if (backgroundImage is not null && backgroundData is not null)
        {
            backgroundData.setColorImage(backgroundImage);
        }
        if (characterImage is not null && portraitData?.getPortrait(CharacterType.Taskmaster) is { } portrait)
        {
            characterImage.Sprite = portrait;
            characterImage.Color = Color.White;
        }
        setMessage();
        // Needs the tab and card indices reset above, since the cards, the counters and the play
        // button are all worked out from them.
        setTabCards();
        updateCardPositionCounter();
        updateTabCompletedChallenges();
        showGuidesForCurrentInput();
        AudioManager.Instance?.playWindowOpen();
        virtualCamera?.SetActiveCustom(true);
        if (animator is { IsInitialized: true } a)
        {
            a.Update(0f);
        }
        if (challengesGrid is { IsInitialized: true } grid)
        {
            grid.Update(0f);
        }
        yield return null;
        setCategoryBackground();
        // Counted in unscaled time, so a slowed or stopped game clock does not keep the window
        // locked.
        yield return Wait.UnscaledSeconds(0.5);
        isAnimating = false;
        releaseInterface(this);
    }

    /// <summary>
    /// The challenge index a card slot shows, wrapped round the tab's challenges both ways. With no challenges there
    /// is nothing to wrap round: 0, and the cards and the play button hide.
    /// </summary>
    public int clampCardIndex(int i)
    {
        int n = currentChallenges.Length;
        // In C# the remainder of a negative number is negative or zero, hence the added n and the
        // second remainder. With three challenges, -1 gives -1, then 2, and stays 2, the last one;
        // 4 gives 1, then 4, then 1.
        return n == 0 ? 0 : ((i % n) + n) % n;
    }

    /// <summary>
    /// The same wrap for tabs: one step left of tab 0 among three gives tab 2. With no tabs it
    /// returns 0, which is not a usable index, so changePage checks for that case first.
    /// </summary>
    public int clampPageIndex(int t)
    {
        int n = challengeTabs.Length;
        return n == 0 ? 0 : ((t % n) + n) % n;
    }

    public void setTabCards()
    {
        QuestChallengeData[] challenges = currentChallenges;
        for (int k = 0; k < challengeCards.Length; k++)
        {
            HubChallengeCard card = challengeCards[k];
            card.SceneObject.SetActiveCustom(challenges.Length > 0);
            if (challenges.Length > 0)
            {
                // Slot k shows the challenge k - centerCardIndex places from the selected one.
                // With five challenges and selectedCard 0, slots 0 to 4 show 3, 4, 0, 1, 2. With
                // only two, the same slots show 0, 1, 0, 1, 0, so short lists repeat instead of
                // leaving gaps.
                card.setCardData(challenges[clampCardIndex(k + currentTab!.selectedCard - centerCardIndex)]);
            }
        }
        if (centerCardIndex >= 0 && centerCardIndex < challengeCards.Length)
        {
            challengeCards[centerCardIndex].enableSelection(challenges.Length > 0);
        }
        checkPlayButton();
    }

    /// <summary>
    /// Shown only when the centre challenge has an unlock condition and it holds now. An empty tab,
    /// or a challenge without a condition, ends in null along the chain and so hides the button.
    /// </summary>
    public void checkPlayButton()
        => playButton?.SceneObject.SetActiveCustom(selectedChallenge?.unlockCondition?.validate() ?? false);

    public void directionalInputLeft() => directionalInput(UIDirections.Left);

    public void directionalInputRight() => directionalInput(UIDirections.Right);

    public void directionalInput(UIDirections direction)
    {
        // Going past this test also binds tab, known to hold at least one challenge. Up and down,
        // an empty tab and a turn still under way all leave the carousel as it is.
        if (direction is not (UIDirections.Left or UIDirections.Right) || isAnimating || currentTab is not { challengesData.Length: > 0 } tab)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        // The highlight goes off while the cards move; setTabCards lights the centre slot again at
        // the end of the turn.
        if (centerCardIndex >= 0 && centerCardIndex < challengeCards.Length)
        {
            challengeCards[centerCardIndex].enableSelection(false);
        }
        bool left = direction == UIDirections.Left;
        // The choice changes at once, but the cards and the position counter keep their old
        // contents until gridAnimationEnd, so the cards slide with the pictures they had.
        tab.selectedCard = clampCardIndex(tab.selectedCard + (left ? -1 : 1));
        isAnimating = true;
        if (canAnimate(challengesGrid))
        {
            setTrigger(challengesGrid, left ? rotateLeft : rotateRight);
        }
        else if (challengesGridTransform is not null)
        {
            // Without an animator the carousel slides one card and calls back at the end, as the turn animations do.
            World.Tweens().Kill(challengesGridTransform);
            // Turning left moves the grid right by one spacing, which brings the previous
            // challenge's card into the centre; turning right does the opposite.
            challengesGridTransform.TweenAnchoredPosition(new Vector2(left ? cardSpacing : -cardSpacing, 0f), turnSeconds)
                .SetEase(Ease.OutCubic).SetUpdate(true).OnComplete(() => gridCallback?.OnAnimationEnd());
        }
        else
        {
            // With nothing to move, the turn ends within this same call and isAnimating is cleared
            // straight away.
            gridAnimationEnd();
        }
    }

    /// <summary>
    /// Puts the grid back and rewrites the cards in one call, so the jump back does not show. With
    /// five challenges and a left turn from 0, the slots held 3, 4, 0, 1, 2 and 4 slid into the
    /// centre; now the slots hold 2, 3, 4, 0, 1, with 4 in the centre slot at rest.
    /// </summary>
    public void gridAnimationEnd()
    {
        isAnimating = false;
        if (challengesGridTransform is not null)
        {
            challengesGridTransform.AnchoredPosition = Vector2.Zero;
        }
        setTabCards();
        updateCardPositionCounter();
    }

    public void updateCardPositionCounter()
    {
        availableChallenges.setText(NumberText.of(currentChallenges.Length));
        // One-based for the player: index 0 reads as 1. An empty tab reads 0 of 0.
        currentChallenge.setText(NumberText.of(currentChallenges.Length == 0 ? 0 : (currentTab?.selectedCard ?? 0) + 1));
    }

    public void updateTabCompletedChallenges()
    {
        totalChallenges.setText(NumberText.of(currentChallenges.Length));
        completedChallenges.setText(NumberText.of(currentTab?.totalCompletedChallenges ?? 0));
    }

    /// <summary>
    /// May pass -1, or the tab count when going right; changePage wraps either one round.
    /// </summary>
    public override void changePageLeft() => changePage(selectedChallengeTab - 1);

    public override void changePageRight() => changePage(selectedChallengeTab + 1);

    public void changePage(int tabIndex)
    {
        if (isAnimating || challengeTabs.Length == 0)
        {
            return;
        }
        int t = clampPageIndex(tabIndex);
        // With a single tab, every step wraps back to it, so this returns before any sound or
        // turn.
        if (t == selectedChallengeTab)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        // The old tab must be dimmed before selectedChallengeTab changes, since currentTab looks
        // it up through that index.
        if (currentTab is { } old)
        {
            setTabActive(old, false);
        }
        selectedChallengeTab = t;
        ChallengeTab tab = challengeTabs[t];
        setTabActive(tab, true);
        // Wrapped against the new tab's list, as selectedChallengeTab has already moved. The left
        // turn below then takes 1 to 0. With one challenge both steps give 0; with none, the turn
        // returns early and nothing is locked.
        tab.selectedCard = clampCardIndex(1);
        setTabCards();
        updateCardPositionCounter();
        updateTabCompletedChallenges();
        // One turn back, so a newly chosen tab shows its first challenge after the carousel has moved.
        directionalInput(UIDirections.Left);
    }

    public void setMessage()
    {
        if (challengeMessages.Length == 0 || messageText is null)
        {
            return;
        }
        // No characters are visible before the text is replaced, so the new line does not flash up
        // whole before teleType writes it.
        messageText.MaxVisibleCharacters = 0;
        LocalizationManager.Instance?.setFont(messageText, false, true);
        // The upper bound is the last index, and a null pick falls back to the first message.
        int pick = BetterRandom.between(0, challengeMessages.Length - 1) ?? 0;
        messageText.setText(LocalizationManager.Instance?.getTextDialog(challengeMessages[pick]) ?? string.Empty);
        teleType?.write();
    }

    public override void updateGuide()
    {
        if (leftGuide is null || rightGuide is null)
        {
            Log.Error(HubUI.logTag, "NewHubChallengesWindow - Header Guides are null!");
            return;
        }
        (string left, string right) = HubPageGuides.tabGuides(currentInput, currentKeyboard);
        leftGuide.setText(left);
        rightGuide.setText(right);
    }

    /// <summary>The play button's press: asks, then starts the centre challenge when the player says yes.</summary>
    public void startChallenge() => HubChallengeStart.press(this, confirmWindow, selectedChallenge, _answer);

    /// <summary>Tabs by the tab actions only (no alternates), walks the cards with left and right, and starts on submit; nothing while the confirm window asks.</summary>
    protected override void turnPages(InputData input)
    {
        if (!input.isInputInitialized || confirmWindow is { isOpen: true })
        {
            return;
        }
        int turn = HubPageGuides.pageTurn(input, alternates: false);
        // Tabs, cards and submit are tested separately within one call. If a tab change has begun
        // a turn, a left or right in the same call is dropped through isAnimating. Left wins when
        // both directions are down.
        if (turn != 0)
        {
            changePage(selectedChallengeTab + turn);
        }
        if (input.getUIDirectionDown(UIDirections.Left))
        {
            directionalInput(UIDirections.Left);
        }
        else if (input.getUIDirectionDown(UIDirections.Right))
        {
            directionalInput(UIDirections.Right);
        }
        if (input.getSubmitDown())
        {
            startChallenge();
        }
    }

    /// <summary>The cards keep the selection to themselves: only the play button takes it, when it shows.</summary>
    protected override void setFirstSelectedButton() => UISelection.select(playButton);

    /// <summary>The taskmaster's alert: the challenges whose condition holds, over every tab.</summary>
    public int getAvailableChallengesCount() => challengeTabs.Where(t => t.challengesData.Length > 0).Sum(t => getAvailableChallengesCount(t.challengesData));

    /// <summary>
    /// Null entries and challenges without a condition count as unavailable. Completion is not
    /// looked at here, only whether the condition holds.
    /// </summary>
    public static int getAvailableChallengesCount(QuestChallengeData[] data)
        => data.Count(c => c?.unlockCondition?.validate() ?? false);

    /// <summary>The completed challenges of a list; the check shows when every one of them is done.</summary>
    public static int getCompletedChallengesCount(QuestChallengeData[] data, SceneObject? checkedIcon)
    {
        // Without save data nothing counts as done. A null entry is not done either, yet it is
        // part of data.Length, so it keeps the check hidden.
        int done = data.Count(c => c is not null && (DataManager.data?.isQuestCompleted(c.id) ?? false));
        // The length test matters for an empty list, where 0 == 0 would otherwise show the check.
        checkedIcon?.SetActiveCustom(data.Length > 0 && done == data.Length);
        return done;
    }

    /// <summary>
    /// Changes the tab's look only; the caller moves selectedChallengeTab. Tabs made by build have
    /// no tabAnimator, so there the two colours alone mark the current one.
    /// </summary>
    private void setTabActive(ChallengeTab tab, bool active)
    {
        setBool(tab.tabAnimator, isActive, active);
        if (tab.tabBackground is not null)
        {
            tab.tabBackground.Color = active ? UIKit.gold : UIKit.buttonNormal;
        }
        if (tab.tabLabel is not null)
        {
            tab.tabLabel.Color = active ? UIKit.panel : UIKit.ink;
        }
    }

    /// <summary>
    /// Builds the card window: the area tabs on top, the carousel of five cards in the middle with its arrows, the
    /// counters and the play button below, and the taskmaster with a line of his at the bottom left.
    /// </summary>
    public static NewHubChallengesWindow build(RectTransform canvas, HubUI? hud, InputData? input, HubChallengeCatalogue? catalogue,
        BaseConfirmWindow? confirm, CharacterPortraitData? portraits)
    {
        HubWindowFrame frame = HubWindowFrame.build(canvas, "NewChallengesWindow", StringHelper.challengesTitle, UIKit.harm);
        NewHubChallengesWindow window = frame.root.SceneObject.AddComponent<NewHubChallengesWindow>();
        frame.attach(window, hud, input, eventCoins: false);
        window.confirmWindow = confirm;
        window.portraitData = portraits;
        window.challengeMessages = catalogue?.challengeMessages ?? [];
        RectTransform card = frame.card;

        HubChallengeTabData[] tabs = catalogue?.tabs ?? [];
        window.challengeTabs = new ChallengeTab[tabs.Length];
        RectTransform header = UIKit.place(UIKit.rect(card, "Tabs"), new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(760, 56), new Vector2(0.5f, 1f));
        // The tabs share the header's width, so four areas fit between the two guides as well as three.
        float tabPitch = tabs.Length > 3 ? 184f : 230f;
        for (int t = 0; t < tabs.Length; t++)
        {
            // A copy for the click handler. The handlers would otherwise share the loop variable
            // t, and after the loop each would ask for tab number tabs.Length.
            int index = t;
            // Centres the row on the header: three tabs sit at -230, 0 and 230, four at -276, -92,
            // 92 and 276. The button is 14 narrower than the pitch, which leaves the gap between
            // neighbours.
            Button tabButton = HubShopkeeperWindow.tileButton(header, "Tab" + t, new Vector2((t - ((tabs.Length - 1) / 2f)) * tabPitch, 0f), new Vector2(tabPitch - 14f, 50));
            tabButton.Navigation = new NavigationLinks(NavigationMode.None);
            // The tab's own colour shows through: the button only shades it when pointed at or pressed.
            tabButton.Colors = new ColorBlock(Color.White, new Color(0.9f, 0.95f, 1f), new Color(0.8f, 0.8f, 0.8f), Color.White, new Color(0.5f, 0.5f, 0.5f, 0.8f), 1f, 0.08f);
            tabButton.OnClick.AddListener(() => window.changePage(index));
            UIText label = UIKit.text(tabButton.RectTransform, "Label", 24f, key: tabs[t].titleKey);
            UIKit.fill(label.RectTransform, 6f);
            Image check = UIKit.image(tabButton.RectTransform, "Checked", UIKit.circleSprite, UIKit.cut);
            UIKit.place(check.RectTransform, new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(24, 24), new Vector2(1f, 1f));
            window.challengeTabs[t] = new ChallengeTab
            {
                buttonHeaderTab = tabButton.SceneObject,
                tabBackground = tabButton.SceneObject.GetComponent<Image>(),
                tabLabel = label,
                tabCheckedIcon = check.SceneObject,
                challengesData = tabs[t].challengesData ?? [],
            };
        }
        window.leftGuide = UIKit.text(header, "LeftGuide", 28f);
        UIKit.place(window.leftGuide.RectTransform, new Vector2(0f, 0.5f), new Vector2(-20f, 0f), new Vector2(60, 50));
        window.rightGuide = UIKit.text(header, "RightGuide", 28f);
        UIKit.place(window.rightGuide.RectTransform, new Vector2(1f, 0.5f), new Vector2(20f, 0f), new Vector2(60, 50));

        RectTransform view = UIKit.place(UIKit.rect(card, "Carousel"), new Vector2(0.5f), new Vector2(0f, -8f), new Vector2(1100, 330));
        // Clips the cards to the view. At rest the outer ones end at 536 from the centre, inside
        // the 550 half width; during a slide one moves past that edge and is cut off.
        view.SceneObject.AddComponent<RectMask2D>();
        window.challengesGridTransform = UIKit.fill(UIKit.rect(view, "Cards"));
        window.gridCallback = window.challengesGridTransform.SceneObject.AddComponent<HubChallengeGrid>();
        // The callback needs its window to report the end of a turn, so this link is set before
        // any turn can start.
        window.gridCallback.challengesWindow = window;
        window.challengeCards = new HubChallengeCard[5];
        for (int k = 0; k < window.challengeCards.Length; k++)
        {
            float scale = k == window.centerCardIndex ? 1f : 0.88f;
            // Positions run from -448 to 448 in steps of cardSpacing. The centre card is 200 by
            // 300, the others 176 by 264.
            window.challengeCards[k] = HubChallengeCard.build(window.challengesGridTransform, "Card" + k, new Vector2((k - window.centerCardIndex) * cardSpacing, 0f), new Vector2(200, 300) * scale);
        }
        // The arrows call the same methods as left and right input, so presses during a turn are
        // ignored in the same way.
        arrow(card, "Left", -1f, window.directionalInputLeft);
        arrow(card, "Right", 1f, window.directionalInputRight);

        // Two pairs around the middle: on the left the selected position over the tab's length, on
        // the right the completed count over the same length. The slashes are fixed text, so they
        // are not kept.
        RectTransform counters = UIKit.place(UIKit.rect(card, "Counters"), new Vector2(0.5f, 0f), new Vector2(0f, 124f), new Vector2(500, 40));
        window.currentChallenge = counter(counters, "Current", -150f, UIKit.ink);
        counter(counters, "Of", -120f, UIKit.inkDim).setText("/");
        window.availableChallenges = counter(counters, "Available", -90f, UIKit.inkDim);
        Image done = UIKit.image(counters, "Done", UIKit.circleSprite, UIKit.cut);
        UIKit.place(done.RectTransform, new Vector2(0.5f), new Vector2(50f, 0f), new Vector2(26, 26));
        window.completedChallenges = counter(counters, "Completed", 90f, UIKit.cut);
        counter(counters, "OfTotal", 120f, UIKit.inkDim).setText("/");
        window.totalChallenges = counter(counters, "Total", 150f, UIKit.inkDim);

        window.playButton = UIKit.button(card, "Play", "PLAY", new Vector2(240, 62));
        UIKit.place(window.playButton.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(240, 62), new Vector2(0.5f, 0f));
        window.playButton.OnClick.AddListener(window.startChallenge);

        window.characterImage = UIKit.picture(card, "Taskmaster", null, UIKit.harm);
        UIKit.place(window.characterImage.RectTransform, new Vector2(0f, 0f), new Vector2(40f, 20f), new Vector2(110, 110), new Vector2(0f, 0f));
        Image bubble = UIKit.panelImage(card, "Message", UIKit.panelLight);
        UIKit.place(bubble.RectTransform, new Vector2(0f, 0f), new Vector2(160f, 40f), new Vector2(300, 70), new Vector2(0f, 0f));
        window.messageText = UIKit.text(bubble.RectTransform, "Text", 20f);
        window.messageText.WordWrap = true;
        UIKit.fill(window.messageText.RectTransform, 10f);
        window.teleType = bubble.SceneObject.AddComponent<TeleType>();
        window.teleType.text = window.messageText;
        // Typing starts from setMessage, once the line has been chosen, and not when the bubble is
        // enabled.
        window.teleType.playOnEnable = false;
        frame.root.SceneObject.SetActive(false);
        return window;
    }

    private static UIText counter(RectTransform parent, string name, float x, Color colour)
    {
        UIText text = UIKit.text(parent, name, 28f);
        text.Color = colour;
        UIKit.place(text.RectTransform, new Vector2(0.5f), new Vector2(x, 0f), new Vector2(50, 40));
        return text;
    }

    /// <summary>
    /// The sign of side does two jobs: -1 puts the button on the left with "&lt;", 1 on the right
    /// with "&gt;".
    /// </summary>
    private static void arrow(RectTransform parent, string name, float side, Action onPress)
    {
        Button b = HubShopkeeperWindow.tileButton(parent, name, new Vector2(side * 560f, 10f), new Vector2(50, 90));
        b.Navigation = new NavigationLinks(NavigationMode.None);
        UIText chevron = UIKit.text(b.RectTransform, "Arrow", 34f);
        UIKit.fill(chevron.RectTransform);
        chevron.setText(side < 0f ? "<" : ">");
        b.OnClick.AddListener(() => onPress());
    }
}
