using System.Collections;
using System.Text;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Services;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Services;

/// <summary>
/// xUnit makes a new instance for each test case, so the folder name, world and clock below aren't
/// shared between cases.
/// </summary>
public sealed class LocalGamesServiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-games-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The clock steps 0.1 seconds a frame, so time depends on the frames run and not on the
    /// machine. Callback errors are rethrown because some helpers assert inside callbacks.
    /// </summary>
    private readonly World _world = new(new SteppedClock(0.1)) { RethrowCallbackErrors = true };
    /// <summary>
    /// Stands still unless a test advances it, which lets a test compare stored dates exactly.
    /// </summary>
    private readonly FixedWallClock _wall = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Many tests keep no state on disk, so the folder may not exist, and deleting a missing folder
    /// would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Services made here share one dispatcher and one wall clock. Pass the folder when state must
    /// outlive the service; leave it null otherwise. The normal latency of 0.3 is about three
    /// frames, and the slow one of 30 is far enough away to tell the two apart.
    /// </summary>
    private LocalGamesService Make(string? folder = null, IReadOnlySet<string>? lowerIsBetter = null)
        => new(_world.Module<MainThreadDispatcher>(), new LocalGamesServiceOptions
        {
            StateFolder = folder,
            PlayerName = "Hero",
            WallClock = _wall,
            Latency = 0.3,
            SlowLatency = 30,
            LowerIsBetterBoards = lowerIsBetter ?? new HashSet<string>(),
        });

    /// <summary>
    /// Gives a service that is ready for requests. Activation has to come first, since a sign-in
    /// before it is answered with InternalError.
    /// </summary>
    private LocalGamesService SignedIn(string? folder = null)
    {
        LocalGamesService s = Make(folder);
        s.Activate();
        ServiceStatus? status = null;
        s.SignInManually(r => status = r);
        Assert.True(_world.RunUntil(() => status is not null, 10));
        Assert.Equal(ServiceStatus.Success, status);
        return s;
    }

    /// <summary>Waits like the game's callers do: frame by frame on unscaled time, giving up after the time-out.</summary>
    private static IEnumerator WaitWithTimeout(World world, Func<bool> answered, double timeout, Action<bool> ended)
    {
        double timer = 0;
        // The answer is tested before the timer, so one that arrives on the very frame the time
        // runs out still counts as in time.
        while (!answered())
        {
            if (timer >= timeout)
            {
                ended(false);
                yield break;
            }
            // Unscaled time keeps running while the game is paused; scaled time would leave the
            // wait stuck at a time scale of 0.
            timer += world.Time.UnscaledDeltaTime;
            yield return null;
        }
        ended(true);
    }

    [Fact]
    public void A_silent_sign_in_that_never_answers_leaves_the_callers_time_out_in_charge()
    {
        LocalGamesService s = Make();
        s.Activate();
        // The switch is set before the request it is meant to affect.
        s.Switches[ServiceOperation.SignInSilent] = ServiceMode.Never;
        ServiceStatus? status = null;
        bool? answeredInTime = null;
        s.SignInSilently(r => status = r);
        _world.Routines.Start(WaitWithTimeout(_world, () => status is not null, 20, ok => answeredInTime = ok), RoutineSegment.LateUpdate);
        // Pausing the game shows that the time-out doesn't lean on scaled time.
        _world.Time.TimeScale = 0;

        Assert.True(_world.RunUntil(() => answeredInTime is not null, 400));
        Assert.False(answeredInTime);
        // Adding 0.1 about 200 times picks up rounding, and the routine ends on a frame boundary,
        // hence a range around 20.
        Assert.InRange(_world.Time.UnscaledTime, 19.9, 20.5);
        // Long after the caller gave up, the request must still be silent and be counted as
        // unanswered.
        _world.RunFrames(600);
        Assert.Null(status);
        Assert.False(s.IsSignedIn);
        Assert.Equal(1, s.UnansweredRequests);
    }

    [Fact]
    public void Posting_a_score_while_signed_out_answers_false_at_once()
    {
        LocalGamesService s = Make();
        s.Activate();
        // A list shows how often the callback ran as well as what it said, so a second answer
        // would be noticed.
        var answers = new List<bool>();
        s.ReportScore(500, "BOARD_ARENA", answers.Add);
        Assert.Equal([false], answers);
        s.ReportAchievementProgress("ACH_1", 100, answers.Add);
        Assert.Equal([false, false], answers);
        // No frame has run, and nothing may be left queued that would answer again later.
        Assert.Equal(0, _world.Module<MainThreadDispatcher>().PendingCount);
    }

    /// <summary>
    /// The last row has no remembered sign-in, so the silent way ends in SignInRequired even in
    /// Normal mode.
    /// </summary>
    [Theory]
    [InlineData(ServiceMode.Normal, false, ServiceStatus.Success)]
    [InlineData(ServiceMode.Fail, false, ServiceStatus.NetworkError)]
    [InlineData(ServiceMode.Refuse, false, ServiceStatus.NotAuthorized)]
    [InlineData(ServiceMode.Cancel, false, ServiceStatus.Canceled)]
    [InlineData(ServiceMode.Slow, false, ServiceStatus.Success)]
    [InlineData(ServiceMode.Normal, true, ServiceStatus.SignInRequired)]
    public void Sign_in_answers_later_by_its_switch(ServiceMode mode, bool silent, ServiceStatus expected)
    {
        LocalGamesService s = Make();
        s.Activate();
        s.Switches.SetAll(mode);
        ServiceStatus? status = null;
        if (silent)
        {
            s.SignInSilently(r => status = r);
        }
        else
        {
            s.SignInManually(r => status = r);
        }
        // The callback may not run inside the call, nor on the first frame, since 0.1 seconds is
        // less than the latency of 0.3.
        Assert.Null(status);
        _world.RunFrame();
        Assert.Null(status);
        Assert.True(_world.RunUntil(() => status is not null, 400));
        Assert.Equal(expected, status);
        Assert.Equal(expected == ServiceStatus.Success, s.IsSignedIn);
        Assert.Equal(expected == ServiceStatus.Success ? "Hero" : null, s.LocalPlayer?.Name);
        // Slow must take the full 30 seconds; the other modes, refusals included, answer within
        // one.
        Assert.True(mode == ServiceMode.Slow ? _world.Time.UnscaledTime >= 30 : _world.Time.UnscaledTime < 1);
    }

    [Fact]
    public void Sign_in_before_activation_fails_and_a_remembered_sign_in_succeeds_silently_next_run()
    {
        Directory.CreateDirectory(_folder);
        LocalGamesService early = Make(_folder);
        ServiceStatus? status = null;
        // This service was not activated, so the request is still answered, but with an error.
        early.SignInManually(r => status = r);
        _world.RunUntil(() => status is not null, 10);
        Assert.Equal(ServiceStatus.InternalError, status);

        // The manual sign-in leaves its mark in the state folder. The new service on the same
        // folder finds it, and that is what lets the silent sign-in succeed where it would
        // otherwise ask for a manual one.
        SignedIn(_folder);
        LocalGamesService nextRun = Make(_folder);
        nextRun.Activate();
        status = null;
        nextRun.SignInSilently(r => status = r);
        _world.RunUntil(() => status is not null, 10);
        Assert.Equal(ServiceStatus.Success, status);
    }

    [Fact]
    public void A_board_ranks_the_player_among_seeded_rivals_and_keeps_the_best_score_across_runs()
    {
        LocalGamesService s = SignedIn(_folder);
        LeaderboardScoreData? before = null;
        s.LoadScores("BOARD_ARENA", LeaderboardStart.TopScores, 5, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, r => before = r);
        _world.RunUntil(() => before is not null, 10);
        Assert.Equal(ServiceStatus.Success, before!.Status);
        Assert.Equal(5, before.Scores.Count);
        Assert.Equal([1, 2, 3, 4, 5], before.Scores.Select(r => r.Rank));
        Assert.True(before.Scores.Zip(before.Scores.Skip(1)).All(p => p.First.Value >= p.Second.Value));
        // The player has no score yet, which the result shows as rank -1 and not as a missing
        // entry.
        Assert.Equal(-1, before.PlayerScore!.Rank);

        // One more than the best rival puts the player first whatever the seeded scores are.
        long top = before.Scores[0].Value;
        bool? accepted = null;
        s.ReportScore(top + 1, "BOARD_ARENA", r => accepted = r);
        _world.RunUntil(() => accepted is not null, 10);
        // Cleared so that the next wait is for the second answer; left at true, RunUntil would be
        // satisfied at once.
        accepted = null;
        // A worse score is accepted too, but the checks on the next run show that the best one
        // stays.
        s.ReportScore(1, "BOARD_ARENA", r => accepted = r);
        _world.RunUntil(() => accepted is not null, 10);
        Assert.True(accepted);

        LocalGamesService nextRun = SignedIn(_folder);
        LeaderboardScoreData? after = null;
        nextRun.LoadScores("BOARD_ARENA", LeaderboardStart.TopScores, 5, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, r => after = r);
        _world.RunUntil(() => after is not null, 10);
        Assert.Equal(("local-player", top + 1, 1), (after!.Scores[0].UserId, after.Scores[0].Value, after.Scores[0].Rank));
        Assert.Equal((top + 1, 1), (after.PlayerScore!.Value, after.PlayerScore.Rank));
        // The rivals keep their order between runs and move down one place: the old ranks 1 to 4
        // are now 2 to 5.
        Assert.Equal(before.Scores.Take(4).Select(r => r.UserId), after.Scores.Skip(1).Select(r => r.UserId));

        IReadOnlyList<UserProfile>? names = null;
        // Six ids go in and five profiles come back, because the unknown one is left out.
        nextRun.LoadUserProfiles([.. after.Scores.Select(r => r.UserId), "nobody"], r => names = r);
        _world.RunUntil(() => names is not null, 10);
        Assert.Equal("Hero", names![0].UserName);
        Assert.Equal(5, names.Count);
    }

    [Fact]
    public void A_lower_is_better_board_ranks_the_smallest_time_first()
    {
        LocalGamesService s = new(_world.Module<MainThreadDispatcher>(), new LocalGamesServiceOptions { WallClock = _wall, LowerIsBetterBoards = new HashSet<string> { "TIME" } });
        s.Activate();
        s.SignInManually(_ => { });
        _world.RunFrames(5);
        // The good time comes first and the bad one second. If the board kept the latest or the
        // largest value, the player would end with 9999.
        s.ReportScore(1, "TIME", _ => { });
        _world.RunFrames(5);
        s.ReportScore(9999, "TIME", _ => { });
        _world.RunFrames(5);
        LeaderboardScoreData? data = null;
        s.LoadScores("TIME", LeaderboardStart.TopScores, 3, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, r => data = r);
        _world.RunUntil(() => data is not null, 10);
        Assert.Equal((1L, 1), (data!.PlayerScore!.Value, data.PlayerScore.Rank));
        // The player holds the first place, so the two rivals behind are compared to see that they
        // rise too.
        Assert.True(data.Scores[1].Value < data.Scores[2].Value);
    }

    /// <summary>
    /// With equal play times the stored copy wins; the other device's copy must be strictly longer
    /// to replace it.
    /// </summary>
    [Theory]
    [InlineData(7200.0, 3600.0, "other")]
    [InlineData(1800.0, 3600.0, "stored")]
    [InlineData(3600.0, 3600.0, "stored")]
    public void A_cloud_open_with_a_conflict_hands_back_the_longer_played_copy(double otherSeconds, double storedSeconds, string expected)
    {
        LocalGamesService s = SignedIn();
        Commit(s, "kelvaro_slot01", "stored", TimeSpan.FromSeconds(storedSeconds));

        // The situation is changed after the commit, because Commit opens the saved game itself
        // and would otherwise meet the conflict too.
        s.Switches.SavedGames = SavedGameSituation.Conflict;
        s.SetOtherDeviceCopy("kelvaro_slot01", Encoding.UTF8.GetBytes("other"), TimeSpan.FromSeconds(otherSeconds), "other device");
        (SavedGameMetadata meta, string text) = OpenAndRead(s, "kelvaro_slot01", ConflictResolutionStrategy.UseLongestPlaytime);
        Assert.Equal(expected, text);
        Assert.Equal(TimeSpan.FromSeconds(Math.Max(otherSeconds, storedSeconds)), meta.TotalTimePlayed);

        // With the conflict switched off, a second open must give the same copy, which shows that
        // the winner was stored and not just handed back once.
        s.Switches.SavedGames = SavedGameSituation.Normal;
        Assert.Equal(expected, OpenAndRead(s, "kelvaro_slot01", ConflictResolutionStrategy.UseLongestPlaytime).text);
    }

    [Theory]
    [InlineData(ConflictResolutionStrategy.UseMostRecentlySaved, "other")]
    [InlineData(ConflictResolutionStrategy.UseOriginal, "stored")]
    public void The_other_strategies_keep_the_newer_or_the_original_copy(ConflictResolutionStrategy strategy, string expected)
    {
        LocalGamesService s = SignedIn();
        Commit(s, "slot", "stored", TimeSpan.FromHours(5));
        // The minute makes the other copy the newer one. Its play time of 1 hour against 5 is the
        // shorter, so a service that went by play time would fail the first row.
        _wall.Advance(TimeSpan.FromMinutes(1));
        s.Switches.SavedGames = SavedGameSituation.Conflict;
        s.SetOtherDeviceCopy("slot", Encoding.UTF8.GetBytes("other"), TimeSpan.FromHours(1), "other device");
        Assert.Equal(expected, OpenAndRead(s, "slot", strategy).text);
    }

    [Fact]
    public void A_second_device_copy_replaces_this_devices_and_a_commit_keeps_bytes_time_and_description()
    {
        LocalGamesService s = SignedIn();
        SavedGameMetadata? written = Commit(s, "kelvaro_slot02", "mine", TimeSpan.FromMinutes(5));
        Assert.Equal(("Saved game at noon", TimeSpan.FromMinutes(5)), (written!.Description, written.TotalTimePlayed));

        s.Switches.SavedGames = SavedGameSituation.SecondDeviceCopy;
        // This copy has 1 minute against the 5 committed. It still replaces the stored one, since
        // this situation is no conflict and the longest-playtime strategy isn't applied.
        s.SetOtherDeviceCopy("kelvaro_slot02", Encoding.UTF8.GetBytes("theirs"), TimeSpan.FromMinutes(1), "theirs");
        Assert.Equal("theirs", OpenAndRead(s, "kelvaro_slot02", ConflictResolutionStrategy.UseLongestPlaytime).text);
    }

    [Fact]
    public void Saved_games_refuse_bad_names_closed_snapshots_and_signed_out_players_at_once()
    {
        LocalGamesService s = SignedIn();
        var statuses = new List<ServiceStatus>();
        // No frame runs before the check, so the four refusals must come inside the calls. The
        // names cover the empty one, a path upwards, a separator, and a length of 101.
        foreach (string bad in (string[])["", "../escape", "a/b", new string('x', 101)])
        {
            s.OpenWithAutomaticConflictResolution(bad, SavedGameDataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (st, _) => statuses.Add(st));
        }
        Assert.Equal(Enumerable.Repeat(ServiceStatus.BadInput, 4), statuses);

        SavedGameMetadata committed = Commit(s, "slot", "x", TimeSpan.Zero)!;
        statuses.Clear();
        // Committing closed the snapshot, so its metadata no longer serves for reading.
        s.ReadBinaryData(committed, (st, _) => statuses.Add(st));
        s.SignOut();
        s.OpenWithAutomaticConflictResolution("slot", SavedGameDataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (st, _) => statuses.Add(st));
        Assert.Equal([ServiceStatus.BadInput, ServiceStatus.NotSignedIn], statuses);
    }

    [Fact]
    public void Deleting_an_opened_saved_game_removes_it()
    {
        LocalGamesService s = SignedIn();
        Commit(s, "slot", "x", TimeSpan.Zero);
        // Opened again because the metadata returned by a commit is closed.
        SavedGameMetadata meta = OpenAndRead(s, "slot", ConflictResolutionStrategy.UseLongestPlaytime).meta;
        s.Delete(meta);
        _world.RunFrames(5);
        Assert.Null(s.PeekSavedGame("slot"));
    }

    [Fact]
    public void Achievement_progress_only_rises_and_loads_back()
    {
        LocalGamesService s = SignedIn();
        // The fall from 100 to 50 is still answered with true, but the stored progress stays at
        // 100.
        foreach (double p in (double[])[40, 100, 50])
        {
            bool? ok = null;
            s.ReportAchievementProgress("ACH_CHALLENGE", p, r => ok = r);
            _world.RunUntil(() => ok is not null, 10);
            Assert.True(ok);
        }
        IReadOnlyList<ServiceAchievement>? list = null;
        s.LoadAchievements((_, r) => list = r);
        _world.RunUntil(() => list is not null, 10);
        ServiceAchievement a = list!.Single();
        // Single also shows that three reports made one achievement, and the date can be compared
        // exactly because the wall clock stands still.
        Assert.Equal(("ACH_CHALLENGE", 100.0, true, _wall.UtcNow), (a.Id, a.PercentCompleted, a.Completed, a.LastReportedDate));
    }

    [Fact]
    public void A_broken_state_file_is_kept_aside_and_the_service_starts_fresh()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "games-service.json");
        File.WriteAllText(path, "{ \"boards\": [ broken");
        // Signing in makes the service read the broken file, move its text aside and write a new
        // one, so the assertions below find the two files next to each other.
        LocalGamesService s = SignedIn(_folder);
        Assert.True(File.Exists(path + ".corrupt-1"));
        Assert.Equal("{ \"boards\": [ broken", File.ReadAllText(path + ".corrupt-1"));
        Assert.True(s.IsSignedIn);
        Assert.Contains("rememberSignIn", File.ReadAllText(path));
    }

    [Fact]
    public void A_state_file_with_nulls_in_it_keeps_what_it_can()
    {
        Directory.CreateDirectory(_folder);
        // Nulls stand at several depths: a whole board, one row of a board, an achievement and a
        // saved game. The sound values beside them, the remembered sign-in and the score of 7,
        // must survive.
        File.WriteAllText(Path.Combine(_folder, "games-service.json"), """
            { "rememberSignIn": true,
              "boards": { "A": null, "B": [ null, { "userId": "local-player", "value": 7 } ] },
              "achievements": { "X": null }, "savedGames": { "s": null }, "unknown": 1 }
            """);
        LocalGamesService s = Make(_folder);
        s.Activate();
        ServiceStatus? signedIn = null;
        s.SignInSilently(r => signedIn = r);
        _world.RunUntil(() => signedIn is not null, 10);
        Assert.Equal(ServiceStatus.Success, signedIn);
        LeaderboardScoreData? a = null;
        LeaderboardScoreData? b = null;
        s.LoadScores("A", LeaderboardStart.TopScores, 5, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, r => a = r);
        s.LoadScores("B", LeaderboardStart.TopScores, 5, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, r => b = r);
        IReadOnlyList<ServiceAchievement>? achievements = null;
        s.LoadAchievements((_, r) => achievements = r);
        // The three requests run side by side, so the wait ends when the last of them has
        // answered.
        _world.RunUntil(() => a is not null && b is not null && achievements is not null, 10);
        // A null board reads as one without a player score, and the seeded rivals still fill its
        // five places.
        Assert.Equal(5, a!.Scores.Count);
        Assert.Equal(7, b!.PlayerScore!.Value);
        Assert.Empty(achievements!);
    }

    [Fact]
    public void Service_screens_and_the_access_point_follow_the_sign_in()
    {
        LocalGamesService s = Make();
        // Asking before activation has no effect. The leaderboard below needs more: it stays
        // closed until the player is signed in.
        s.ShowAccessPoint();
        Assert.False(s.IsAccessPointVisible);
        s.Activate();
        s.ShowLeaderboardUI("BOARD");
        Assert.Equal(ServiceScreen.None, s.OpenScreen);

        s.SignInManually(_ => { });
        _world.RunFrames(5);
        var seen = new List<ServiceScreen>();
        // Subscribed after the sign-in, so the list holds the changes made from here on: two
        // screens shown and one close. The access point adds no entry, as it isn't a screen.
        s.ScreenChanged += seen.Add;
        s.ShowLeaderboardUI("BOARD");
        Assert.Equal((ServiceScreen.Leaderboard, "BOARD"), (s.OpenScreen, s.OpenScreenBoard));
        s.ShowAchievementsUI();
        s.CloseScreen();
        s.ShowAccessPoint();
        Assert.Equal([ServiceScreen.Leaderboard, ServiceScreen.Achievements, ServiceScreen.None], seen);
        Assert.True(s.IsAccessPointVisible && s.IsAccessPointAvailable);
    }

    /// <summary>
    /// Stores text under a name through the full path of open, commit and wait. The name needn't
    /// exist yet, as opening a new one succeeds. Call it while the switches are normal, or the open
    /// inside it meets the switched situation.
    /// </summary>
    private SavedGameMetadata? Commit(LocalGamesService s, string name, string text, TimeSpan played)
    {
        SavedGameMetadata meta = OpenAndRead(s, name, ConflictResolutionStrategy.UseLongestPlaytime).meta;
        SavedGameMetadata? written = null;
        ServiceStatus? status = null;
        s.CommitUpdate(meta, new SavedGameUpdate(played, "Saved game at noon"), Encoding.UTF8.GetBytes(text), (st, m) => (status, written) = (st, m));
        // The snapshot closes inside the call, before the commit is answered, so it can't be used
        // for a second commit while the first is under way.
        Assert.False(meta.IsOpen);
        _world.RunUntil(() => status is not null, 10);
        Assert.Equal(ServiceStatus.Success, status);
        return written;
    }

    /// <summary>
    /// Opens a saved game and reads its bytes, running frames for the two answers in turn. The
    /// metadata it returns is still open, which Commit and the delete test rely on.
    /// </summary>
    private (SavedGameMetadata meta, string text) OpenAndRead(LocalGamesService s, string name, ConflictResolutionStrategy strategy)
    {
        SavedGameMetadata? meta = null;
        s.OpenWithAutomaticConflictResolution(name, SavedGameDataSource.ReadCacheOrNetwork, strategy, (st, m) =>
        {
            // Checked inside the callback, so a failed open reports its status and doesn't end as
            // a null in the read below.
            Assert.Equal(ServiceStatus.Success, st);
            meta = m;
        });
        _world.RunUntil(() => meta is not null, 10);
        byte[]? bytes = null;
        s.ReadBinaryData(meta!, (st, b) => bytes = b);
        _world.RunUntil(() => bytes is not null, 10);
        return (meta!, Encoding.UTF8.GetString(bytes!));
    }

    /// <summary>
    /// A well-formed file with an unusable number is mended: 1e308 seconds is beyond what a
    /// TimeSpan holds, 1e999 is beyond a double, and a negative time makes no sense, so they open
    /// as 0. Bytes that aren't UTF-8 (0x28 can't follow 0xC3), a wrong type or a wrong root put the
    /// whole file aside, and the open then finds a new, empty game.
    /// </summary>
    public static TheoryData<string, byte[], bool, double> DamagedStateFiles => new()
    {
        // case, file, kept aside, the play time an open of "slot" then gives
        { "a play time of 1e308", Encoding.UTF8.GetBytes("""{ "savedGames": { "slot": { "playedSeconds": 1e308, "description": "d" } } }"""), false, 0 },
        { "a negative play time", Encoding.UTF8.GetBytes("""{ "savedGames": { "slot": { "playedSeconds": -5 } } }"""), false, 0 },
        { "a sound play time", Encoding.UTF8.GetBytes("""{ "savedGames": { "slot": { "playedSeconds": 90 } } }"""), false, 90 },
        { "a play time past any number", Encoding.UTF8.GetBytes("""{ "savedGames": { "slot": { "playedSeconds": 1e999 } } }"""), false, 0 },
        { "a stray byte in a description", [.. "{ \"savedGames\": { \"slot\": { \"description\": \""u8, 0xC3, 0x28, .. "\" } } }"u8], true, 0 },
        { "a null description", Encoding.UTF8.GetBytes("""{ "savedGames": { "slot": { "playedSeconds": 3, "description": null } } }"""), false, 3 },
        { "a byte-order mark", [0xEF, 0xBB, 0xBF, .. """{ "savedGames": { "slot": { "playedSeconds": 4 } } }"""u8], false, 4 },
        { "text for a number", Encoding.UTF8.GetBytes("""{ "savedGames": { "slot": { "playedSeconds": "long" } } }"""), true, 0 },
        { "an array at the top", Encoding.UTF8.GetBytes("[1, 2]"), true, 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedStateFiles))]
    public void A_damaged_state_file_is_mended_or_kept_aside_and_a_cloud_open_still_answers(string name, byte[] file, bool keptAside, double played)
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "games-service.json");
        File.WriteAllBytes(path, file);
        var log = new Diagnostics.RecordingLogSink();
        // Added before the service is made, because the damaged file is read and reported while it
        // starts and signs in.
        Diagnostics.Log.AddSink(log);
        LocalGamesService s;
        try
        {
            s = SignedIn(_folder);
        }
        finally
        {
            // The log is shared by the whole process, so the sink comes off even when the sign-in
            // fails; otherwise it would go on collecting from other tests.
            Diagnostics.Log.RemoveSink(log);
        }

        Assert.True(keptAside == File.Exists(path + ".corrupt-1"), name);
        if (keptAside)
        {
            // One line, in the one format: file(line,col): $.path: message.
            Assert.Contains(log.Entries, e => e.Tag == "GamesService" && e.Message.Contains(path + "(1,", StringComparison.Ordinal));
        }
        SavedGameMetadata? opened = null;
        ServiceStatus? status = null;
        s.OpenWithAutomaticConflictResolution("slot", SavedGameDataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime, (st, m) => (status, opened) = (st, m));
        // An answer must come whatever the file held, since a game waiting for its save would
        // otherwise hang.
        Assert.True(_world.RunUntil(() => status is not null, 10), name);
        Assert.Equal(ServiceStatus.Success, status);
        Assert.Equal(played, opened!.TotalTimePlayed.TotalSeconds);
    }
}


/// <summary>
/// Kept apart from the tests above because it needs background writes, where the disk may lag
/// behind the state in memory.
/// </summary>
public sealed class LocalGamesServiceBackgroundWriteTests
{
    [Fact]
    public async Task Background_writes_leave_the_newest_state_on_disk()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kelvaro-games-bg-" + Guid.NewGuid().ToString("N"));
        try
        {
            var world = new World(new SteppedClock(0.1));
            var options = new LocalGamesServiceOptions { StateFolder = folder, BackgroundWrites = true };
            var s = new LocalGamesService(world.Module<MainThreadDispatcher>(), options);
            s.Activate();
            s.SignInManually(_ => { });
            world.RunFrames(5);
            // The scores rise from 1000 to 20000 and each round changes the state again, so writes
            // can pile up. If an older one landed last, the next run would read a smaller best
            // score.
            for (int i = 1; i <= 20; i++)
            {
                s.ReportScore(i * 1000, "BOARD", _ => { });
                world.RunFrames(4);
            }
            // The second service reads the file when it starts, so the pending writes have to be
            // finished first.
            await s.Flushed;

            var next = new LocalGamesService(world.Module<MainThreadDispatcher>(), options);
            next.Activate();
            next.SignInSilently(_ => { });
            world.RunFrames(5);
            LeaderboardScoreData? data = null;
            next.LoadScores("BOARD", LeaderboardStart.TopScores, 1, LeaderboardCollection.Public, LeaderboardTimeSpan.AllTime, r => data = r);
            world.RunUntil(() => data is not null, 10);
            Assert.Equal(20_000, data!.PlayerScore!.Value);
            // A leftover temporary file would mean that a write hadn't been completed.
            Assert.False(File.Exists(Path.Combine(folder, "games-service.json.tmp")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>
/// Checks the text lines of the service's screens, which follow the open screen and the current
/// state.
/// </summary>
public sealed class ServiceScreenTextTests
{
    [Fact]
    public void A_board_screen_lists_the_top_ten_and_the_player_below_them()
    {
        var world = new World(new SteppedClock(0.1));
        var s = new LocalGamesService(world.Module<MainThreadDispatcher>(), new LocalGamesServiceOptions { PlayerName = "Hero", KnownAchievementIds = ["ACH_A"] });
        s.Activate();
        s.SignInManually(_ => { });
        world.RunFrames(5);
        s.ShowLeaderboardUI("ARENA");
        IReadOnlyList<string> before = s.ScreenLines();
        Assert.Equal("Leaderboard ARENA", before[0]);
        // One title, one line for each rival, and one for the player, who is listed even without a
        // score.
        Assert.Equal(1 + LocalGamesService.Rivals.Count + 1, before.Count);
        Assert.Contains("Hero: no score yet", before[^1]);

        s.ReportScore(1, "ARENA", _ => { });
        world.RunFrames(5);
        IReadOnlyList<string> after = s.ScreenLines();
        // A score of 1 is below the rivals' scores, so the player comes eighth and last. The line
        // is made of the padded rank, the name with its mark, two blanks and the score.
        Assert.Matches(@"^\s+8\. Hero \(you\)  1$", after[^1]);

        s.ShowAchievementsUI();
        // A known achievement is listed at 0% though no progress was reported for it.
        Assert.Equal(["Achievements", "ACH_A: 0%"], s.ScreenLines());
        s.CloseScreen();
        Assert.Empty(s.ScreenLines());
    }
}
