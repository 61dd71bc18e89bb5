/*
 * Runs the paged challenge grid: build creates the pages, tiles and detail panel from the
 * catalogue, and _openWindow fills them afresh at each opening. Tiles and challenges are matched
 * by index, so challenges[i] shows challengesData[i]. A tile reports its selection to
 * selectChallenge, which remembers the index and fills or hides the detail panel; startChallenge
 * later reads that index. Page turns change selectedPage and let updateCurrentPage bring the
 * indicators, arrows, visible page and selection into line with it. Starting goes through
 * HubChallengeStart, which keeps the window busy until the player has answered.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Challenges;

/// <summary>
/// The taskmaster's challenges as pages of four tiles with a detail panel. A locked tile shows no panel, so it has no
/// play button; a challenge starts only once the player has confirmed it.
/// </summary>
[ContentType("HubChallengesWindow")]
public sealed class HubChallengesWindow : HubPagedWindow
{
    /// <summary>
    /// build places the tiles by a formula meant for two rows of two, so another number needs
    /// another layout there.
    /// </summary>
    public const int tilesPerPage = 4;
    /// <summary>
    /// Name of the grid animator's integer parameter that receives the page index.
    /// </summary>
    public const string stage = "stage";

    public QuestChallengeData[] challengesData = [];

    public Engine.Animation.Animator? challengesGrid;

    public RectTransform? challengesGridTransform;

    public HubChallengeSelected? challengeSelected;

    public HubChallengeItem[] challenges = [];

    public SceneObject? leftNavigation;

    public SceneObject? rightNavigation;

    /// <summary>
    /// The first tile of each page, indexed by page; a page turn selects this tile.
    /// </summary>
    public HubChallengeItem[] pageFirsts = [];

    /// <summary>The holder of each page's tiles; only the page looked at is shown.</summary>
    public SceneObject[] pageContainers = [];

    public RectTransform? pageIndicatorGrid;

    public HubWindowPageIndicator[] pageIndicators = [];

    public BaseConfirmWindow? confirmWindow;

    /// <summary>
    /// The tile that setFirstSelectedButton returns to. It is cleared at each opening and is null
    /// after a selection outside the tile range.
    /// </summary>
    public HubChallengeItem? lastSelectedItem;

    /// <summary>
    /// The pages the player can turn to, counted again at each opening from the tiles that were
    /// given a challenge.
    /// </summary>
    public int pages = 1;

    public int selectedPage;

    /// <summary>
    /// One object reused for each start: askAndStart clears both flags before asking, so the two
    /// properties below speak of the latest question only.
    /// </summary>
    private readonly HubChallengeStart.Answer _answer = new();

    /// <summary>Whether the player said yes to the last start.</summary>
    public bool challengeConfirmed => _answer.confirmed;

    /// <summary>Whether the last start was confirmed and the challenge's level is on its way.</summary>
    public bool challengeStarted => _answer.started;

    protected override IEnumerator _openWindow()
    {
        holdInterface(this);
        // Stays true until the opening is done; HubChallengeStart.press does nothing while it is
        // set, so no challenge can be started from a half-opened window.
        isAnimating = true;
        selecteItem = 0;
        selectedPage = 0;
        lastSelectedItem = null;
        if (challengesGridTransform is not null)
        {
            // The tiles must come back in the order build made them, since the loop below pairs
            // them with the challenges by index.
            challenges = [.. challengesGridTransform.SceneObject.GetComponentsInChildren<HubChallengeItem>(true)];
        }
        if (pageIndicatorGrid is not null)
        {
            pageIndicators = [.. pageIndicatorGrid.SceneObject.GetComponentsInChildren<HubWindowPageIndicator>(true)];
        }
        int initialised = 0;
        for (int i = 0; i < challenges.Length; i++)
        {
            // Tiles beyond the last challenge are hidden: six challenges on two pages leave the
            // last two of the eight tiles out.
            bool shown = i < challengesData.Length;
            challenges[i].SceneObject.SetActiveCustom(shown);
            if (shown)
            {
                challenges[i].initializeItem(this, challengesData[i], i);
                initialised++;
            }
        }
        // Counts only the tiles in use, so hidden spare tiles add no page.
        pages = HubPageGuides.pageCount(initialised, tilesPerPage);
        for (int i = 0; i < pageIndicators.Length; i++)
        {
            pageIndicators[i].SceneObject.SetActiveCustom(i < pages);
            pageIndicators[i].setState(i == 0);
        }
        leftNavigation?.SetActiveCustom(false);
        rightNavigation?.SetActiveCustom(pages > 1);
        // Needs selectedPage already back at 0, and must come before the first tile is selected,
        // because that tile lies in the first page's container.
        showPage();
        showGuidesForCurrentInput();
        AudioManager.Instance?.playWindowOpen();
        SceneObject.SetActiveCustom(true);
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
        selecteItem = 0;
        // Selecting the first tile also fills the detail panel, through selectChallenge. Without a
        // challenge there is no tile to do so, and the panel is hidden explicitly.
        if (challenges.Length > 0 && challenges[0].SceneObject.ActiveSelf)
        {
            challenges[0].setButtonSelected();
        }
        else
        {
            challengeSelected?.setChallenge(null, false);
        }
        // Waits in unscaled time, so a slowed or stopped game clock does not keep the window busy
        // and the interface held.
        yield return Wait.UnscaledSeconds(0.5);
        isAnimating = false;
        releaseInterface(this);
    }

    public void selectChallenge(int index, bool isChallengeAvailable, bool isChallengeCompleted)
    {
        AudioManager.Instance?.playButtonSelect();
        selecteItem = index;
        lastSelectedItem = index >= 0 && index < challenges.Length ? challenges[index] : null;
        // A locked tile or an index outside the list yields null, which hides the panel.
        // selecteItem still takes the index of a locked tile; press checks the unlock condition
        // again, so that challenge does not start.
        QuestChallengeData? data = isChallengeAvailable && index >= 0 && index < challengesData.Length ? challengesData[index] : null;
        challengeSelected?.setChallenge(data, isChallengeCompleted);
    }

    public void setPlayButtonSelected(Selectable? target) => challengeSelected?.setPlayButtonSelected(target);

    /// <summary>
    /// Prefers the tile last selected and falls back to the first tile of the current page; with
    /// neither, the selection stays where it is.
    /// </summary>
    protected override void setFirstSelectedButton()
    {
        if (lastSelectedItem is not null)
        {
            lastSelectedItem.setButtonSelected();
        }
        else if (firstTileOf(selectedPage) is { } first)
        {
            first.setButtonSelected();
        }
    }

    public override void changePageLeft()
    {
        if (selectedPage <= 0)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        selectedPage--;
        updateCurrentPage();
    }

    public override void changePageRight()
    {
        // Page indices run from 0 to pages - 1, so with three pages the turn from page 2 is
        // refused, without a sound.
        if (selectedPage >= pages - 1)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        selectedPage++;
        updateCurrentPage();
    }

    public void updateCurrentPage()
    {
        setInt(challengesGrid, stage, selectedPage);
        for (int i = 0; i < pageIndicators.Length; i++)
        {
            pageIndicators[i].setState(i == selectedPage);
        }
        leftNavigation?.SetActiveCustom(selectedPage > 0);
        rightNavigation?.SetActiveCustom(selectedPage < pages - 1);
        // Must precede the check below: a tile of the new page is not active in the hierarchy
        // until its container is shown.
        showPage();
        if (firstTileOf(selectedPage) is { } first && first.SceneObject.ActiveInHierarchy)
        {
            lastSelectedItem = first;
            // Goes through selectChallenge, so selecteItem moves to the new page as well and the
            // play button no longer refers to a challenge of the page just left.
            first.setButtonSelected();
            challengeSelected?.setPlayButtonNavigation(first.button);
        }
    }

    /// <summary>The panel's play button: asks, then starts the selected challenge when the player says yes.</summary>
    public void startChallenge()
    {
        // Becomes null when the index lies outside the list, and press then does nothing.
        QuestChallengeData? challenge = selecteItem >= 0 && selecteItem < challengesData.Length ? challengesData[selecteItem] : null;
        HubChallengeStart.press(this, confirmWindow, challenge, _answer, () =>
        {
            // Runs once the answer is in, whether yes or no, and while the window is still marked
            // busy; it brings the selection back from the question to a tile.
            setFirstSelectedButton();
            challengeSelected?.setPlayButtonNavigation(firstTileOf(selectedPage)?.button);
        });
    }

    /// <summary>The taskmaster's alert: the challenges whose condition holds.</summary>
    public int getAvailableChallengesCount() => NewHubChallengesWindow.getAvailableChallengesCount(challengesData);

    /// <summary>
    /// Null for a page without an entry, so callers need no range check of their own.
    /// </summary>
    private HubChallengeItem? firstTileOf(int page)
        => page >= 0 && page < pageFirsts.Length ? pageFirsts[page] : null;

    private void showPage()
    {
        for (int i = 0; i < pageContainers.Length; i++)
        {
            pageContainers[i].SetActiveCustom(i == selectedPage);
        }
    }

    /// <summary>Builds the paged grid: two by two tiles a page on the left with the page row, the detail panel on the right.</summary>
    public static HubChallengesWindow build(RectTransform canvas, HubUI? hud, InputData? input, HubChallengeCatalogue? catalogue, BaseConfirmWindow? confirm)
    {
        HubWindowFrame frame = HubWindowFrame.build(canvas, "ChallengesWindow", StringHelper.challengesTitle, UIKit.harm);
        HubChallengesWindow window = frame.root.SceneObject.AddComponent<HubChallengesWindow>();
        frame.attach(window, hud, input, eventCoins: false);
        window.confirmWindow = confirm;
        // Without a catalogue the list is empty: the window can still open, but with no tiles and
        // no detail panel.
        window.challengesData = catalogue?.challengesData ?? [];
        // At least one page is built even without challenges, so the arrays and the page row are
        // never made for zero pages.
        int pageTotal = Math.Max(1, HubPageGuides.pageCount(window.challengesData.Length, tilesPerPage));
        window.challengesGridTransform = UIKit.place(UIKit.rect(frame.card, "Grid"), new Vector2(0.5f), new Vector2(-230f, 30f), new Vector2(600, 420));
        window.pageContainers = new SceneObject[pageTotal];
        window.pageFirsts = new HubChallengeItem[pageTotal];
        for (int p = 0; p < pageTotal; p++)
        {
            RectTransform page = UIKit.fill(UIKit.rect(window.challengesGridTransform, "Page" + p));
            window.pageContainers[p] = page.SceneObject;
            for (int i = 0; i < tilesPerPage; i++)
            {
                // Column from the remainder, row from the integer division: tiles 0 to 3 land at
                // (-145, 100), (145, 100), (-145, -100) and (145, -100). At 270 by 180 each, they
                // leave a gap of 20 both ways.
                Vector2 at = new(((i % 2) - 0.5f) * 290f, (0.5f - (i / 2)) * 200f);
                // The number in the name runs on across pages: the third tile of the second page
                // is Challenge6.
                HubChallengeItem tile = HubChallengeItem.build(page, "Challenge" + ((p * tilesPerPage) + i), at, new Vector2(270, 180), input);
                if (i == 0)
                {
                    window.pageFirsts[p] = tile;
                }
            }
        }
        frame.pageRow(window.challengesGridTransform, new Vector2(0f, -245f), pageTotal, out HubWindowPageIndicator[] indicators, out window.leftNavigation, out window.rightNavigation,
            out window.leftGuide, out window.rightGuide, window.changePageLeft, window.changePageRight);
        window.pageIndicators = indicators;
        // The row is found through the first indicator's parent; _openWindow collects the
        // indicators from it again. It is null when there are no indicators, and the array set
        // above is then kept.
        window.pageIndicatorGrid = indicators.Length > 0 ? indicators[0].SceneObject.Transform.Parent as RectTransform : null;
        window.challengeSelected = HubChallengeSelected.build(frame.card, new Vector2(330f, -20f), new Vector2(420, 520));
        window.challengeSelected.playButton!.OnClick.AddListener(window.startChallenge);
        // Built hidden; _openWindow activates the object once the tiles and pages are filled.
        frame.root.SceneObject.SetActive(false);
        return window;
    }
}
