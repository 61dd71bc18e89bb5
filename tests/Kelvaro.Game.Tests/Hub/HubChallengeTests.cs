/*
 * Opens the carousel window or the paged grid in a HubWindowWorld and checks their contents, their
 * navigation and the way from a chosen challenge to an active quest. A flag on the ui picks which
 * of the two showChallengesWindow opens. Both windows raise isAnimating while they open, turn or
 * wait for an answer, so the tests wait for it to drop before they read the result. Progress comes
 * from the SaveState given to the world, and a start passes through confirmWindow before
 * QuestManager holds a quest.
 */
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub.Challenges;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>The taskmaster's two challenge windows on the shipped challenges: what they show and how a challenge starts.</summary>
public sealed class HubChallengeTests
{
    /// <summary>
    /// The flag has to be set before the window is shown, as it decides which one opens. Returns
    /// only once the opening animation is over, because the carousel ignores moves while it runs.
    /// </summary>
    private static NewHubChallengesWindow openCards(HubWindowWorld w)
    {
        w.ui.useNewChallengeWindow = true;
        NewHubChallengesWindow cards = w.ui.newChallengesWindow!;
        Assert.True(w.ui.showChallengesWindow());
        Assert.True(cards.isOpen);
        Assert.True(w.host.RunUntil(() => !cards.isAnimating, 120), "the card window never finished opening");
        return cards;
    }

    /// <summary>
    /// Counterpart of openCards with the flag off; the grid too is handed back only when it has
    /// finished opening.
    /// </summary>
    private static HubChallengesWindow openGrid(HubWindowWorld w)
    {
        w.ui.useNewChallengeWindow = false;
        HubChallengesWindow grid = w.ui.challengesWindow!;
        Assert.True(w.ui.showChallengesWindow());
        Assert.True(grid.isOpen);
        Assert.True(w.host.RunUntil(() => !grid.isAnimating, 120), "the grid never finished opening");
        return grid;
    }

    private static void settle(HubWindowWorld w, NewHubChallengesWindow cards)
        => Assert.True(w.host.RunUntil(() => !cards.isAnimating, 120), "the carousel never stopped turning");

    /// <summary>
    /// The last two characters of each card's challenge id, in card order from left to right. A
    /// card without data would throw here.
    /// </summary>
    private static string[] shownIds(NewHubChallengesWindow cards) => cards.challengeCards.Select(c => c.data!.id[^2..]).ToArray();

    /// <summary>
    /// Indices wrap by the number of challenges in the tab. Tab 0 holds 9, so -10 leaves -1 and
    /// lands on 8, and 12 lands on 3; tabs 1 and 2 hold 8, so -9 in tab 2 lands on 7.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 8)]
    [InlineData(0, -4, 5)]
    [InlineData(0, -10, 8)]
    [InlineData(0, 9, 0)]
    [InlineData(0, 12, 3)]
    [InlineData(1, -1, 7)]
    [InlineData(2, -9, 7)]
    public void Card_indices_wrap_round_the_tab_both_ways(int tab, int index, int expected)
    {
        using var w = new HubWindowWorld();
        NewHubChallengesWindow cards = openCards(w);
        cards.selectedChallengeTab = tab;
        Assert.Equal(expected, cards.clampCardIndex(index));
        // Pages are the four tabs, 0 to 3: one before the first is 3 and one past the last is 0.
        Assert.Equal(3, cards.clampPageIndex(-1));
        Assert.Equal(0, cards.clampPageIndex(4));
    }

    [Fact]
    public void The_carousel_centres_the_chosen_challenge_and_turns_round_both_ends()
    {
        using var w = new HubWindowWorld();
        NewHubChallengesWindow cards = openCards(w);

        // Five cards with the chosen one in the middle, at index 2. The two on its left come from
        // the end of the tab, since 01 is its first challenge.
        Assert.Equal(["11", "12", "01", "02", "03"], shownIds(cards));
        Assert.True(cards.challengeCards[2].selectionFrame!.ActiveSelf);
        Assert.False(cards.challengeCards[1].selectionFrame!.ActiveSelf);
        Assert.Equal("1", cards.currentChallenge!.Text);
        Assert.Equal("9", cards.availableChallenges!.Text);
        Assert.True(cards.playButton!.SceneObject.ActiveSelf, "the first challenge is open to everyone");

        cards.directionalInputLeft();
        Assert.True(cards.isAnimating);
        // This press arrives while the first turn still runs and is dropped: the result is 12, one
        // step back from 01, and not 11.
        cards.directionalInputLeft();
        settle(w, cards);
        Assert.Equal("12", cards.selectedChallenge!.id[^2..]);
        // The number shown counts from one, so index 8 reads as 9.
        Assert.Equal("9", cards.currentChallenge.Text);
        Assert.False(cards.playButton.SceneObject.ActiveSelf, "the last challenge of the grasslands waits for their boss");
        Assert.True(cards.challengeCards[2].lockedPanel!.ActiveSelf);

        cards.directionalInputRight();
        settle(w, cards);
        Assert.Equal("01", cards.selectedChallenge!.id[^2..]);
    }

    [Fact]
    public void Tabs_wrap_round_and_a_tab_whose_challenges_are_all_done_shows_its_check()
    {
        var save = new SaveState();
        // Challenge 06 and 19 to 25 make the eight of tab 2, so that tab alone is complete.
        save.completedQuests.AddRange(["Quest-Challenge-06", .. Enumerable.Range(19, 7).Select(n => "Quest-Challenge-" + n)]);
        using var w = new HubWindowWorld(save);
        NewHubChallengesWindow cards = openCards(w);
        Assert.True(cards.challengeTabs[2].tabCheckedIcon!.ActiveSelf);
        Assert.False(cards.challengeTabs[0].tabCheckedIcon!.ActiveSelf);

        cards.changePageRight();
        settle(w, cards);
        Assert.Equal(1, cards.selectedChallengeTab);
        Assert.Equal("04", cards.selectedChallenge!.id[^2..]);
        cards.changePageLeft();
        settle(w, cards);
        // Left from tab 0 wraps to tab 3, and the next left goes on to tab 2. Each turn is waited
        // out before the next press.
        cards.changePageLeft();
        settle(w, cards);
        Assert.Equal(3, cards.selectedChallengeTab);
        Assert.Equal("0", cards.completedChallenges!.Text);
        Assert.Equal("9", cards.totalChallenges!.Text);
        cards.changePageLeft();
        settle(w, cards);
        Assert.Equal(2, cards.selectedChallengeTab);
        Assert.Equal("8", cards.completedChallenges.Text);
        Assert.Equal("8", cards.totalChallenges.Text);
        // Done and locked are judged apart: the save lists this tab's quests as completed, but
        // nothing else in it meets the unlock condition.
        Assert.True(cards.challengeCards[2].lockedPanel!.ActiveSelf, "its first challenge waits for the second boss");
    }

    [Fact]
    public void A_tab_without_challenges_hides_its_cards_and_play_and_refuses_every_move()
    {
        using var w = new HubWindowWorld();
        NewHubChallengesWindow cards = openCards(w);
        // A single tab with no challenges, so the count to wrap by is zero. A remainder by zero
        // throws in C#, so clampCardIndex has to answer 0 before it wraps.
        cards.challengeTabs = [new NewHubChallengesWindow.ChallengeTab()];
        cards.selectedChallengeTab = 0;

        Assert.Equal(0, cards.clampCardIndex(-5));
        cards.setTabCards();
        Assert.All(cards.challengeCards, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.False(cards.playButton!.SceneObject.ActiveSelf);
        cards.directionalInputLeft();
        // isAnimating shows whether a move was taken up; still false means that it was refused at
        // once.
        Assert.False(cards.isAnimating);
        cards.startChallenge();
        Assert.False(cards.isAnimating);
    }

    [Fact]
    public void A_card_shows_its_coin_reward_until_the_challenge_is_done()
    {
        using var w = new HubWindowWorld();
        NewHubChallengesWindow cards = openCards(w);
        HubChallengeCard centre = cards.challengeCards[2];
        Assert.True(centre.rewardPanel!.ActiveSelf);
        Assert.True(centre.goldReward!.ActiveSelf);
        Assert.False(centre.itemReward!.ActiveSelf);
        Assert.Equal("5", centre.goldRewardAmount!.Text);

        w.save.completedQuests.Add("Quest-Challenge-01");
        // The save was changed behind the window's back, so the cards have to be filled again
        // before they show it.
        cards.setTabCards();
        Assert.False(centre.rewardPanel.ActiveSelf);
        Assert.True(centre.completedPanel!.ActiveSelf);

        // A challenge without an unlock condition shows as locked, never as the challenge the card showed before.
        centre.setCardData(new QuestChallengeData { id = "Quest-Challenge-99" });
        Assert.True(centre.lockedPanel!.ActiveSelf);
        Assert.False(centre.unlockedPanel!.ActiveSelf);
    }

    [Fact]
    public void A_challenge_starts_only_once_the_player_says_yes()
    {
        using var w = new HubWindowWorld();
        NewHubChallengesWindow cards = openCards(w);
        QuestChallengeData first = cards.selectedChallenge!;

        cards.startChallenge();
        w.host.Step(3);
        Assert.True(w.ui.confirmWindow!.isOpen, "no question was asked");
        Assert.Null(QuestManager.Instance!.activeQuest);
        Assert.True(cards.isAnimating, "the window waits for the answer");
        // A no ends the wait and leaves the window open with both flags down, so the same
        // challenge can be asked for again.
        w.ui.confirmWindow.setResult(false);
        Assert.True(w.host.RunUntil(() => !cards.isAnimating, 120));
        Assert.False(cards.challengeConfirmed || cards.challengeStarted);
        Assert.Null(QuestManager.Instance.activeQuest);
        Assert.True(cards.isOpen);

        cards.startChallenge();
        // Waiting for an empty result as well as an open window makes sure this is the new
        // question, not the old one still holding its no.
        Assert.True(w.host.RunUntil(() => w.ui.confirmWindow.isOpen && w.ui.confirmWindow.result is null, 120), "the question was not asked again");
        w.ui.confirmWindow.setResult(true);
        Assert.True(w.host.RunUntil(() => !cards.isAnimating, 120));
        Assert.True(cards.challengeConfirmed);
        // The quest manager takes it on once it has a level and a save; this stand-in scene is no level of the game.
        Assert.Equal(QuestManager.Instance.isInitialized, cards.challengeStarted);
        // Holds in both cases: a started challenge is the very one chosen, and one not started
        // leaves no active quest.
        Assert.Equal(cards.challengeStarted ? first : null, QuestManager.Instance.activeQuest);
    }

    [Fact]
    public void Without_a_free_question_window_no_challenge_starts()
    {
        using var w = new HubWindowWorld();
        HubChallengesWindow grid = openGrid(w);
        // With nobody to ask, the start has to end by itself within 30 frames and count as
        // unconfirmed, not as a yes.
        grid.confirmWindow = null;
        grid.startChallenge();
        Assert.True(w.host.RunUntil(() => !grid.isAnimating, 30));
        Assert.False(grid.challengeConfirmed || grid.challengeStarted);
        Assert.Null(QuestManager.Instance!.activeQuest);
    }

    [Fact]
    public void The_paged_grid_shows_four_challenges_a_page_and_no_panel_for_a_locked_one()
    {
        using var w = new HubWindowWorld(new SaveState { completedLevels = [SceneName.A1_L1] });
        HubChallengesWindow grid = openGrid(w);

        // The tabs hold 9, 8, 8 and 9 challenges, 34 together; at four a page that fills eight
        // pages and leaves two for a ninth.
        Assert.Equal(9, grid.pages);
        Assert.False(grid.leftNavigation!.ActiveSelf);
        Assert.True(grid.rightNavigation!.ActiveSelf);
        Assert.True(grid.challengeSelected!.SceneObject.ActiveSelf);
        Assert.Equal(3, grid.getAvailableChallengesCount());
        // The grid and the ui count differently: the same save gives 3 in one and 0 in the other,
        // so neither can stand in for the other.
        Assert.Equal(0, w.ui.getAvailableChallengesCount());

        HubChallengeItem locked = grid.challenges[1];
        Assert.False(locked.isChallengeAvailable);
        Assert.True(locked.locked!.ActiveSelf);
        // Selecting a locked item hides the detail panel that the first, open challenge had shown.
        locked.setButtonSelected();
        Assert.False(grid.challengeSelected.SceneObject.ActiveSelf, "a locked challenge shows its panel");

        grid.changePageRight();
        Assert.Equal(1, grid.selectedPage);
        Assert.True(grid.leftNavigation.ActiveSelf);
        Assert.True(grid.rightNavigation.ActiveSelf);
        // Items from index 4 up belong to the pages after the first: 34 less 4 is 30. They are
        // active on every later page, not just the one in view.
        Assert.Equal(30, grid.challenges.Count(c => c.SceneObject.ActiveSelf && c.index >= 4));
        // Turning the page moves the selection to that page's first item, index 1 times 4.
        Assert.Same(grid.challenges[4], grid.lastSelectedItem);
    }
}
