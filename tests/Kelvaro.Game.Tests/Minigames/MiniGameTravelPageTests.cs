/*
 * Walks the hub's travel board to its minigame page and checks the panels of the hosts. The
 * helpers find the board, the page and a host's panel in a HubWindowWorld; openPage must have run
 * before a panel's contents are checked, and signIn comes before it when scores are wanted.
 * Unlocked minigames come from flags in the SaveState given to the world. Sign-in and score posts
 * answer through callbacks, so the tests step the host until the answer is there.
 */
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Hub;
using Kelvaro.Game.UI.Windows;
using static Kelvaro.Game.Services.GameCenterManager;

namespace Kelvaro.Game.Tests.Minigames;

/// <summary>The travel board's minigame page: open and locked minigames, the best score and rank, the start.</summary>
public sealed class MiniGameTravelPageTests
{
    private static HubTravelBoardWindow board(HubWindowWorld w) => (HubTravelBoardWindow)w.ui.hubTravelWindow!;

    /// <summary>
    /// Index 1 is the same one that headerItemSelect takes to slide to this page.
    /// </summary>
    private static HubTravelMiniGameWindow page(HubWindowWorld w) => Assert.IsType<HubTravelMiniGameWindow>(board(w).subWindows[1]);

    /// <summary>
    /// Fails at once if the page holds no panel for the host, or more than one.
    /// </summary>
    private static HubTravelMiniGamePanel panel(HubWindowWorld w, CharacterType host) => page(w).panels.Single(p => p.miniGameCharacter == host);

    /// <summary>Opens the board, slides to the minigame page and waits for it to settle.</summary>
    private static void openPage(HubWindowWorld w)
    {
        Assert.True(w.ui.showTravelWindow());
        // The board starts on its map, and the header is used only when the map is open and
        // neither it nor the board is still moving.
        Assert.True(w.host.RunUntil(() => board(w).map!.isOpen && !board(w).map!.isOpening && !board(w).isAnimating, 900), "the board never settled");
        board(w).headerItemSelect(1);
        Assert.True(w.host.RunUntil(() => page(w).isOpen && !board(w).isAnimating, 300), "the minigame page never came in");
        w.host.Step(3);
    }

    private static void signIn(HubWindowWorld w)
    {
        // Null means that no answer has come yet, which keeps waiting apart from a refused
        // sign-in.
        bool? ok = null;
        Authenticate(r => ok = r);
        Assert.True(w.host.RunUntil(() => ok is not null, 300));
        Assert.True(ok);
    }

    [Fact]
    public void Signed_in_an_open_minigame_shows_the_players_best_score_and_rank_and_a_locked_one_shows_its_lock()
    {
        // This flag opens the Butcher's minigame and leaves Bobby's locked, so one page shows both
        // kinds of panel.
        using var w = new HubWindowWorld(new SaveState { isMiniGameZidezozezuvUnlocked = true });
        signIn(w);
        bool? posted = null;
        ReportScore(4321, LeaderboardType.ARENA_LEADERBOARD, ok => posted = ok);
        // The post must be answered before the page opens, since the page reads the score when it
        // comes in.
        Assert.True(w.host.RunUntil(() => posted is not null, 120));

        openPage(w);
        HubTravelMiniGamePanel butcher = panel(w, CharacterType.Butcher);
        // The score panel turns active once its data has arrived; until then its texts are not
        // worth reading.
        Assert.True(w.host.RunUntil(() => butcher.miniGamePanelScoreData!.ActiveSelf, 300), "the score never came");
        Assert.Equal("4321", butcher.miniBestScoreText!.Text);
        Assert.Equal("1", butcher.miniBestPositionText!.Text);
        Assert.False(butcher.miniGamePanelScoreLoading!.ActiveSelf);
        Assert.False(page(w).gameCenterPanel!.ActiveSelf);
        Assert.True(butcher.isMiniGameUnlocked);
        HubTravelMiniGamePanel bobby = panel(w, CharacterType.Bobby);
        Assert.False(bobby.isMiniGameUnlocked);
        Assert.True(bobby.miniGameLocked!.ActiveSelf);
        Assert.True(UISelection.isSelected(butcher.miniGamePanelButton));

        // A later opening in the same visit shows what the first answer wrote, without asking again.
        board(w).headerItemSelect(0);
        // The page has to be fully closed before it is chosen again, or the second opening would
        // not be a new one.
        Assert.True(w.host.RunUntil(() => !page(w).isOpen && !board(w).isAnimating, 300));
        board(w).headerItemSelect(1);
        Assert.True(w.host.RunUntil(() => page(w).isOpen && !board(w).isAnimating, 300));
        w.host.Step(2);
        Assert.True(butcher.scoreAlreadyCalculated);
        Assert.True(butcher.miniGamePanelScoreData!.ActiveSelf);
        Assert.Equal("4321", butcher.miniBestScoreText!.Text);
    }

    [Fact]
    public void Signed_out_the_scores_hide_and_the_page_says_why()
    {
        // No sign-in is made here. Minigames are unlocked so that the hidden scores come from
        // being signed out and not from a lock.
        using var w = new HubWindowWorld(new SaveState { isMiniGameZidezozezuvUnlocked = true, isMiniGameTimeTrialUnlocked = true });
        openPage(w);
        Assert.False(panel(w, CharacterType.Butcher).miniGamePanelScore!.ActiveSelf);
        Assert.False(panel(w, CharacterType.Bobby).miniGamePanelScore!.ActiveSelf);
        Assert.True(page(w).gameCenterPanel!.ActiveSelf);
    }

    [Fact]
    public void The_first_open_minigame_takes_the_selection_and_a_refused_start_leaves_the_page()
    {
        using var w = new HubWindowWorld(new SaveState { isMiniGameGardenerUnlocked = true });
        openPage(w);
        HubTravelMiniGamePanel gardener = panel(w, CharacterType.Gardener);
        // The Gardener's is the one minigame unlocked in this save, so the selection must land on
        // its panel.
        Assert.True(UISelection.isSelected(gardener.miniGamePanelButton));

        // A locked one says so and asks nothing.
        panel(w, CharacterType.Butcher).playMiniGame();
        w.host.Step(2);
        Assert.Equal(HubTravelMiniGamePanel.lockedKey, page(w).refusalLine!.lastKey);
        // A locked panel puts its refusal on the page's own line and never reaches the confirm
        // window.
        Assert.False(w.ui.confirmWindow!.isOpen);

        // An open minigame asks first, and no keeps the page.
        gardener.playMiniGame();
        Assert.True(w.host.RunUntil(() => w.ui.confirmWindow!.isOpen, 30));
        Assert.Equal(Kelvaro.Game.Localization.LocalizationManager.Instance!.getTextUI("MINIGAME_START_QUESTION"), w.ui.confirmWindow!.descriptionText!.Text);
        w.ui.confirmWindow!.setResult(false);
        // The answer takes some frames to play out, so the page is checked after it has come to
        // rest.
        Assert.True(w.host.RunUntil(() => !page(w).isAnimating, 120));
        Assert.True(page(w).isOpen);
        // The scene name is what a start would change, so it shows that the refusal did not
        // travel.
        Assert.NotEqual(Kelvaro.Game.Core.Boot.SceneName.MG03_Gardener, Kelvaro.Game.Core.Boot.MainManager.Instance!.currentSceneName);
        gardener.playMiniGame();
        Assert.True(w.host.RunUntil(() => w.ui.confirmWindow.isOpen, 30), "a new press after a no is not taken");
    }

    /// <summary>
    /// The Shepherd's row shares ARENA_LEADERBOARD with the Butcher; the other hosts listed have
    /// boards of their own.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.Butcher, LeaderboardType.ARENA_LEADERBOARD)]
    [InlineData(CharacterType.Bobby, LeaderboardType.TIMETRIAL2_LEADERBOARD)]
    [InlineData(CharacterType.Gardener, LeaderboardType.GARDENER_LEADERBOARD)]
    [InlineData(CharacterType.Archer, LeaderboardType.DEFENDER_LEADERBOARD)]
    [InlineData(CharacterType.Shepherd, LeaderboardType.ARENA_LEADERBOARD)]
    public void Each_host_posts_to_its_own_leaderboard(CharacterType host, LeaderboardType board)
        => Assert.Equal(board, Kelvaro.Game.Minigames.MiniGameOver.getLeaderboardType(host));
}
