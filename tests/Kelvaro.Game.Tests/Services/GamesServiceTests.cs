/*
 * Drives the static GameCenterManager calls against a LocalGamesService whose Switches decide, per
 * operation, how it answers: normally, with a failure, a cancel, late or not at all. A test builds
 * a fresh GameWorld, sets its switches before making the request, and captures what the callback
 * receives. Requests that need the service get their answer only as frames run, so those tests
 * step the world with RunUntil; requests settled on the spot are checked with no frame in between.
 * Unqualified names such as Authenticate, isBusy and ReportScore come from GameCenterManager
 * through the static using.
 */
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Services;
using Kelvaro.Engine.Text;
using Kelvaro.Game.Tests.Core;
using static Kelvaro.Game.Services.GameCenterManager;

namespace Kelvaro.Game.Tests.Services;

/// <summary>Sign-in, score posts and leaderboard fetches against the local games service and its switches.</summary>
public sealed class GamesServiceTests
{
    private static LocalGamesService local(GameWorld game) => game.world.Module<PlatformServices>().LocalGames!;

    /// <summary>
    /// Of the four modes only Normal signs the player in. Never has no answer from the service, so
    /// its false has to come from the manager's own timeout.
    /// </summary>
    [Theory]
    [InlineData(ServiceMode.Normal, true)]
    [InlineData(ServiceMode.Fail, false)]
    [InlineData(ServiceMode.Cancel, false)]
    [InlineData(ServiceMode.Never, false)]
    public void A_manual_sign_in_ends_once_and_clears_busy_even_when_the_service_never_answers(ServiceMode mode, bool expected)
    {
        using var game = new GameWorld(withMainScene: false);
        local(game).Switches[ServiceOperation.SignInManual] = mode;
        // A list rather than a single value, so that a second callback, say a timeout after a
        // refusal, would fail the comparison with one expected answer.
        var answers = new List<bool>();

        Authenticate(answers.Add);
        Assert.True(isBusy);
        // Runs two seconds past the timeout at 60 frames a second, enough for the Never row to
        // give up.
        game.world.RunUntil(() => false, (int)((signInTimeout + 2) * 60));

        Assert.Equal([expected], answers);
        Assert.False(isBusy);
        Assert.Equal(expected, IsAuthenticated());
    }

    [Fact]
    public void Signing_in_again_while_signed_in_answers_true_at_once_without_asking_the_service()
    {
        using var game = new GameWorld(withMainScene: false);
        AchievementRuleTests.signIn(game);
        // Set after the first sign-in has succeeded: if the second request reached the service it
        // would now be refused, so a true answer shows that the service was not asked.
        local(game).Switches[ServiceOperation.SignInManual] = ServiceMode.Fail;
        bool? answer = null;

        Authenticate(ok => answer = ok);

        Assert.True(answer);
        Assert.False(isBusy);
    }

    [Fact]
    public void A_score_posted_while_signed_out_answers_false_at_once()
    {
        using var game = new GameWorld(withMainScene: false);
        bool? answer = null;

        ReportScore(120, LeaderboardType.ARENA_LEADERBOARD, ok => answer = ok);

        // No frame has run since the call. An unanswered callback would leave null, which
        // Assert.False also rejects.
        Assert.False(answer);
    }

    [Fact]
    public void A_posted_score_shows_on_the_fetched_board_with_the_players_row()
    {
        using var game = new GameWorld(withMainScene: false);
        AchievementRuleTests.signIn(game);
        bool? posted = null;
        ReportScore(100000, LeaderboardType.GARDENER_LEADERBOARD, ok => posted = ok);
        // RunUntil returns false if the 120 frames pass without an answer, so a missing callback
        // fails here and a refused post fails on the next assertion.
        Assert.True(game.world.RunUntil(() => posted is not null, 120));
        Assert.True(posted);

        GetLeaderboardResult? result = null;
        GetLeaderboard(LeaderboardType.GARDENER_LEADERBOARD, r => result = r);
        Assert.True(game.world.RunUntil(() => result is not null, 120));

        Assert.Equal(ResponseTypes.Success, result!.responseType);
        Assert.Equal(leaderboardRows, result.userList!.Count);
        // A score of 100000 beats the local rivals, so the player takes position 1 and Mirela
        // moves to the second row. Names are compared in escaped form because the manager prepares
        // them for rich text.
        Assert.Equal((RichText.Escape("You"), 100000, 1), (result.userList[0].userID, result.userList[0].userScore, result.userList[0].userPosition));
        Assert.Equal(RichText.Escape("Mirela"), result.userList[1].userID);
        Assert.Equal((1, RichText.Escape("You")), (result.userScore!.userPosition, result.userScore.userID));
    }

    /// <summary>
    /// Guards the join between score rows and profiles. Matching by index would give the rows the
    /// wrong names once the profile answer is reversed or shortened.
    /// </summary>
    [Fact]
    public void Names_answered_in_another_order_are_matched_to_their_rows_by_id_and_shown_as_plain_text()
    {
        using var game = new GameWorld(withMainScene: false);
        PlatformServices platform = game.world.Module<PlatformServices>();
        LocalGamesService inner = platform.LocalGames!;
        // Reverses the profiles, leaves out rival-03 and puts markup in the name of rival-02. The
        // scores themselves pass through unchanged, so the five rows keep their ranks.
        platform.UseGamesService(new RelayGamesService(inner, answer =>
            [.. answer.Reverse().Where(p => p.Id != "rival-03").Select(p => p.Id == "rival-02" ? p with { UserName = "<color=red>Tobin</color>" } : p)]));
        AchievementRuleTests.signIn(game);

        GetLeaderboardResult? result = null;
        GetLeaderboard(LeaderboardType.DEFENDER_LEADERBOARD, r => result = r);
        Assert.True(game.world.RunUntil(() => result is not null, 120));

        Assert.Equal(ResponseTypes.Success, result!.responseType);
        // The third name is empty because the profile of rival-03 was dropped: its row stays in
        // place without a name.
        string[] shown = ["Mirela", "<color=red>Tobin</color>", string.Empty, "Pellow", "Quinna"];
        Assert.Equal(shown.Select(n => n.Length == 0 ? n : RichText.Escape(n)), result.userList!.Select(r => r.userID));
        // Proves that escaping changes the tagged name; if RichText.Escape returned its input, the
        // comparison above would pass with live markup.
        Assert.NotEqual("<color=red>Tobin</color>", result.userList![1].userID);
        Assert.Equal([1, 2, 3, 4, 5], result.userList!.Select(r => r.userPosition));
    }

    [Theory]
    [InlineData(ServiceOperation.LoadScores, ServiceMode.Fail, ResponseTypes.GenericError)]
    [InlineData(ServiceOperation.LoadScores, ServiceMode.Never, ResponseTypes.TimeoutError)]
    [InlineData(ServiceOperation.LoadProfiles, ServiceMode.Slow, ResponseTypes.TimeoutError)]
    [InlineData(ServiceOperation.LoadScores, ServiceMode.Slow, ResponseTypes.TimeoutError)]
    public void A_leaderboard_fetch_ends_exactly_once_and_a_late_answer_is_dropped(ServiceOperation op, ServiceMode mode, ResponseTypes expected)
    {
        using var game = new GameWorld(withMainScene: false);
        AchievementRuleTests.signIn(game);
        local(game).Switches[op] = mode;
        // With game time stopped, the timeout rows can pass only if the fetch measures its limit
        // in time that ignores TimeScale.
        game.world.Time.TimeScale = 0;
        var results = new List<ResponseTypes>();

        GetLeaderboard(LeaderboardType.TIMETRIAL2_LEADERBOARD, r => results.Add(r.responseType));
        // Keeps going for 2400 frames, 40 seconds, instead of stopping at the first result, so
        // that a late answer from a Slow service has time to arrive and would show up as a second
        // entry.
        game.world.RunUntil(() => false, 60 * 40);

        Assert.Equal([expected], results);
    }

    [Fact]
    public void A_leaderboard_fetch_while_signed_out_is_not_authenticated_at_once()
    {
        using var game = new GameWorld(withMainScene: false);
        GetLeaderboardResult? result = null;

        GetLeaderboard(LeaderboardType.ARENA_LEADERBOARD, r => result = r);

        Assert.Equal(ResponseTypes.NotAuthenticated, result?.responseType);
        Assert.Null(result!.userList);
    }

    [Fact]
    public void A_service_screen_asked_for_while_signed_out_signs_in_first_and_shows_nothing_when_canceled()
    {
        using var game = new GameWorld(withMainScene: false);
        LocalGamesService service = local(game);
        // The first request is canceled at sign-in and must leave no screen open; the second, with
        // the switch back to Normal, shows that the cancel does not block a later attempt.
        service.Switches[ServiceOperation.SignInManual] = ServiceMode.Cancel;
        ShowAchievementsUI();
        game.world.RunUntil(() => false, 60);
        Assert.Equal(ServiceScreen.None, service.OpenScreen);

        service.Switches[ServiceOperation.SignInManual] = ServiceMode.Normal;
        ShowAchievementsUI();
        game.world.RunUntil(() => false, 60);
        Assert.Equal(ServiceScreen.Achievements, service.OpenScreen);
    }
}
