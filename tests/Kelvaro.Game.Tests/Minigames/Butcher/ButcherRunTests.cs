/*
 * Tests the rules of ButcherRun without a scene. The helper started builds a run from small round
 * tuning values and a View that records each callback; the tests then drive it through step, cut,
 * openRequest and setCombo and read the run's fields and the View's lists. Each later step takes a
 * quarter of a second off the clock, so step counts stand for time: 4 steps are a second, 20 are
 * five. The call with first set to true opens the first request and leaves the clock alone.
 */
using Kelvaro.Game.Minigames.Butcher;
using Kelvaro.Game.Tests.Level;

namespace Kelvaro.Game.Tests.Minigames.Butcher;

/// <summary>The butcher's rules off the scene: the clock, the ladder, requests, points, combo and time given back.</summary>
public sealed class ButcherRunTests
{
    /// <summary>Records what the run shows; hands out a power-up when asked.</summary>
    private sealed class View : IButcherRunView
    {
        public readonly List<float> clock = [];
        public readonly List<int> extra = [];
        public readonly List<(int value, int multiplier)> combos = [];
        public readonly List<(int index, bool completed)> lines = [];
        public readonly List<int> completedPoints = [];
        public readonly List<ButcherPowerUpData> executed = [];
        public int warnings;
        public int draws;

        /// <summary>
        /// The run sets this when a power-up request is completed; the View never clears it, so a
        /// test sets it to false to play the end of the power-up.
        /// </summary>
        public bool powerUpBusy { get; set; }

        public void clockChanged(float globalTime) => clock.Add(globalTime);

        public void extraTime(int seconds) => extra.Add(seconds);

        public void comboChanged(int comboValue, int comboMultiplier) => combos.Add((comboValue, comboMultiplier));

        public void timeIsFinishing() => warnings++;

        /// <summary>
        /// No card is made, so requests here carry a null card and the run has to work without one.
        /// </summary>
        public RequestBehaviour? openCard(RequestData request) => null;

        public void lineCut(RequestBehaviour? card, int index, bool completed) => lines.Add((index, completed));

        public void requestCompleted(RequestData request, int points) => completedPoints.Add(points);

        /// <summary>
        /// Counting the draws shows when the run asks for a power-up: at the opening of a request
        /// or not at all.
        /// </summary>
        public ButcherPowerUpData? drawPowerUp()
        {
            draws++;
            return new ButcherPowerUpData();
        }

        public void executePowerUp(ButcherPowerUpData powerUp) => executed.Add(powerUp);
    }

    /// <summary>
    /// Base values chosen for easy sums: a request with one line lasts 1 × 8 + 6 = 14 seconds. Zero
    /// switches off special requests, power-ups, the pause between requests and the multiplier's
    /// ceiling. The change is applied last, so a test overrides only what it is about.
    /// </summary>
    private static ButcherManagerData tuning(Action<ButcherManagerData>? change = null)
    {
        var d = new ButcherManagerData
        {
            minimumGameplayTime = 60f,
            timeMultiplierAddedToGlobalTime = 1f,
            scorePerVegetable = 1,
            scorePerRequest = 5,
            scorePerSecondsRemaining = 10,
            scoreMultiplierPerSpecialRequest = 3,
            followRequestsToIncreaseCombo = true,
            followVegetablesToIncreaseCombo = false,
            maxComboMultiplier = 0,
            specialRequestPercentage = 0,
            minRequestAmount = 1,
            maxRequestAmount = 3,
            timeGivenToCutEachVegetable = 8f,
            timeBonusPerRequest = 6f,
            timeBetweenRequests = 5f,
            freeTimeBetweenRequests = 0f,
            requestsBetweenPowerUps = 0,
        };
        change?.Invoke(d);
        return d;
    }

    /// <summary>
    /// The run is started but not stepped, so no request is open until the test calls step or
    /// openRequest.
    /// </summary>
    private static (ButcherRun run, View view) started(Action<ButcherManagerData>? change = null)
    {
        var view = new View();
        var run = new ButcherRun(tuning(change), view);
        run.start();
        return (run, view);
    }

    /// <summary>Cuts every line of the request at <paramref name="at"/>, in order.</summary>
    private static void complete(ButcherRun run, int at = 0)
    {
        // The request is fetched once before cutting, because completing it takes it out of
        // run.requests and the index would then point elsewhere.
        RequestData r = run.requests[at].data;
        foreach (VegetableTypeAndCutted line in r.vegetables.ToList())
        {
            run.cut(line.vegetableType);
        }
    }

    /// <summary>
    /// The comparison is strict: a draw of 15 at 15 percent is not special, while 14 is. With draws
    /// from 0 to 99, zero percent never hits and 100 always does.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(99, 0, false)]
    [InlineData(0, 1, true)]
    [InlineData(14, 15, true)]
    [InlineData(15, 15, false)]
    [InlineData(98, 99, true)]
    [InlineData(99, 99, false)]
    [InlineData(99, 100, true)]
    public void A_request_is_special_when_the_draw_is_below_the_percentage(int r, int percentage, bool special)
        => Assert.Equal(special, ButcherRun.isSpecialRequest(r, percentage));

    [Fact]
    public void At_zero_percent_no_request_is_special_even_on_the_lowest_draw()
    {
        // Scripts the draw to 0, the lowest there is: 0 is not below 0 percent, but it is below 1
        // percent.
        using var random = new ScriptedRandom(0).Use();
        (ButcherRun run, _) = started(d => d.specialRequestPercentage = 0);
        Assert.False(run.createRequestData().giveMorePoints);
        (run, _) = started(d => d.specialRequestPercentage = 1);
        Assert.True(run.createRequestData().giveMorePoints);
    }

    /// <summary>
    /// The argument counts the requests created before this one, so with k = 3 the indexes 2, 5 and
    /// 8 are due, which are the third, sixth and ninth requests. Minus one acts like 1, and zero
    /// turns power-ups off.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { false, false, true, false, false, true, false, false, true })]
    [InlineData(1, new[] { true, true, true })]
    [InlineData(-1, new[] { true, true, true })]
    [InlineData(0, new[] { false, false, false })]
    public void Power_up_requests_fall_due_every_k_th_request(int k, bool[] due)
    {
        for (int created = 0; created < due.Length; created++)
        {
            Assert.Equal(due[created], ButcherRun.isPowerUpDue(created, k));
        }
    }

    /// <summary>
    /// The special factor multiplies only the points for seconds, not the flat points per request:
    /// 3.5 × 10 × 3 + 5 = 110, and with no time left a special request pays just the 5.
    /// </summary>
    [Theory]
    // remaining, special, points per second, per request, special factor, points
    [InlineData(3.5f, false, 10, 5, 3, 40)]
    [InlineData(3.5f, true, 10, 5, 3, 110)]
    [InlineData(0f, true, 10, 5, 3, 5)]
    [InlineData(1.25f, false, 2, 10, 1, 12)] // 12.5 rounds to the even 12
    [InlineData(1.75f, false, 2, 10, 1, 14)] // 13.5 rounds to the even 14
    [InlineData(1.3f, false, 2, 10, 1, 13)]
    public void Completed_request_points_count_the_seconds_left(float remaining, bool special, int perSecond, int perRequest, int factor, int points)
    {
        ButcherManagerData d = tuning(x =>
        {
            x.scorePerSecondsRemaining = perSecond;
            x.scorePerRequest = perRequest;
            x.scoreMultiplierPerSpecialRequest = factor;
        });
        Assert.Equal(points, ButcherRun.requestPoints(d, remaining, special));
    }

    /// <summary>
    /// A ceiling of 0 means no limit, so 9 stays 9; with a ceiling of 3, 4 is cut down to 3.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(0, 9, 9)]
    [InlineData(3, 2, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(3, 4, 3)]
    public void The_combo_multiplier_stops_at_its_ceiling_unless_that_is_zero(int ceiling, int asked, int kept)
        => Assert.Equal(kept, ButcherRun.capMultiplier(ceiling, asked));

    [Fact]
    public void The_ladder_climbs_at_two_and_four_completed_requests_and_sets_the_lines_per_request()
    {
        (ButcherRun run, _) = started(d => d.maxRequestAmount = 1);
        // rung, requests completed to climb, fewest and most lines on it
        (int rung, int climbAt, int min, int max)[] ladder = [(0, 2, 1, 1), (1, 4, 1, 2), (2, 6, 2, 2)];
        Assert.Equal(ladder.Length, Difficulty.difficulties.Count);
        for (int completed = 0; completed < 8; completed++)
        {
            // Completed counts 0 and 1 are on the first rung, 2 and 3 on the second, and 4 onwards
            // on the last. The last rung's own figure of 6 leads nowhere, so the index stays at 2
            // for counts 6 and 7.
            int expected = completed >= 4 ? 2 : completed >= 2 ? 1 : 0;
            Assert.Equal(expected, run.difficultyIndex);
            (int rung, int climbAt, int min, int max) = ladder[expected];
            Difficulty d = Difficulty.difficulties[rung];
            Assert.Equal((climbAt, min, max, 1f), (d.requestsAmount, d.minVegetablePerRequest, d.maxVegetablePerRequest, d.timeMultiplier));
            for (int draw = 0; draw < 4; draw++)
            {
                // createRequestData only builds the data and opens nothing, so these draws do not
                // touch the completed count; the request that moves the ladder is the one opened
                // below.
                int lines = run.createRequestData().vegetables.Count;
                Assert.InRange(lines, min, max);
            }
            run.openRequest();
            complete(run, run.requests.Count - 1);
        }
        Assert.Equal(8, run.completedRequestsAmount);
    }

    [Fact]
    public void Every_fifteen_lines_ask_for_each_kind_three_times()
    {
        (ButcherRun run, _) = started();
        var lines = new List<VegetableType>();
        // Nothing is completed here, so the run stays on the first rung with one line per request.
        // Thirty requests give thirty lines, two full blocks of 15; a partial block would fail the
        // count.
        for (int i = 0; i < 30; i++)
        {
            lines.AddRange(run.createRequestData().vegetables.Select(v => v.vegetableType));
        }
        foreach (IEnumerable<VegetableType> block in lines.Chunk(15))
        {
            Assert.All(Enum.GetValues<VegetableType>(), kind => Assert.Equal(3, block.Count(k => k == kind)));
        }
    }

    [Fact]
    public void A_request_waits_per_vegetable_plus_a_bonus()
    {
        ButcherManagerData d = tuning();
        // 8 × 1 + 6 = 14 and 8 × 2 + 6 = 22; both rungs have a time multiplier of 1, which leaves
        // the sums as they are.
        Assert.Equal(14f, ButcherRun.requestTime(d, 1, Difficulty.difficulties[0]));
        Assert.Equal(22f, ButcherRun.requestTime(d, 2, Difficulty.difficulties[2]));
        Assert.Equal(14f, started().run.createRequestData().requestTime);
    }

    [Fact]
    public void The_first_request_opens_at_once_and_a_sixty_second_clock_ends_a_quarter_second_after_zero()
    {
        (ButcherRun run, View view) = started();
        Assert.False(run.step(first: true));
        Assert.Single(run.requests);
        Assert.Equal(60f, run.globalTime);
        int steps = 0;
        while (!run.step(first: false))
        {
            steps++;
            // Stops the loop if the clock never runs out, so a broken clock fails the test and
            // does not hang it.
            Assert.True(steps < 1000);
        }
        // 240 steps bring it to 0, which still plays; the 241st ends the run at 60.25 s.
        Assert.Equal(240, steps);
        Assert.Equal(-0.25f, run.globalTime);
        Assert.Equal(0f, view.clock[^2]);
    }

    [Fact]
    public void Below_a_tenth_of_the_clock_a_warning_sounds_every_second()
    {
        (ButcherRun run, View view) = started();
        run.step(first: true);
        // Stops at 6.25, one step above 6, which is a tenth of the 60-second clock.
        while (run.globalTime > 6.25f)
        {
            run.step(first: false);
        }
        Assert.Equal(0, view.warnings);
        run.step(first: false); // 6.0: not below a tenth yet
        Assert.Equal(0, view.warnings);
        // These steps reach 5.75, 5.5 and 5.25. The first warning comes at 5.0, a full second
        // after the limit was reached, and the next at 4.0.
        for (int i = 0; i < 3; i++)
        {
            run.step(first: false);
        }
        Assert.Equal(0, view.warnings);
        run.step(first: false); // the fourth step below 6 s
        Assert.Equal(1, view.warnings);
        for (int i = 0; i < 4; i++)
        {
            run.step(first: false);
        }
        Assert.Equal(2, view.warnings);
    }

    [Fact]
    public void A_frozen_clock_stands_still_and_drops_time_but_requests_keep_coming()
    {
        (ButcherRun run, View view) = started(d => d.maxRequestAmount = 9);
        run.step(first: true);
        run.isGlobalTimePaused = true;
        // Forty steps are ten seconds, enough for the five-second spacing to bring another
        // request; the limit of 9 keeps the maximum from hiding it.
        for (int i = 0; i < 40; i++)
        {
            run.step(first: false);
        }
        Assert.Equal(60f, run.globalTime);
        Assert.True(run.requests.Count >= 2, $"{run.requests.Count} requests after 10 frozen seconds");
        // Time taken during the freeze is lost, not kept for later, and no label is shown for it.
        run.addGlobalTime(-20f);
        Assert.Equal(60f, run.globalTime);
        Assert.Empty(view.extra);
    }

    /// <summary>
    /// The label shows the amount asked for, not the part that fitted: from 50, adding 30 stops at
    /// 60 but still reads 30. Halves round to the even number, so 2.5 shows 2 and 3.5 shows 4.
    /// There is no lower limit: 10 less 25 leaves -15.
    /// </summary>
    [Theory]
    // start, amount, clock after, label shown
    [InlineData(50f, 30f, 60f, 30)]
    [InlineData(50f, 2.5f, 52.5f, 2)]
    [InlineData(50f, 3.5f, 53.5f, 4)]
    [InlineData(10f, -25f, -15f, -25)]
    public void Time_given_back_never_lifts_the_clock_above_its_start(float start, float amount, float after, int label)
    {
        (ButcherRun run, View view) = started();
        run.globalTime = start;
        run.addGlobalTime(amount);
        Assert.Equal(after, run.globalTime);
        Assert.Equal([label], view.extra);
    }

    [Fact]
    public void A_clock_pushed_below_zero_ends_the_run_at_the_next_step()
    {
        (ButcherRun run, _) = started();
        run.step(first: true);
        // Taking 70 from 60 leaves the clock at -10 without ending anything; the end is reported
        // by the return value of the next step.
        run.addGlobalTime(-70f);
        Assert.True(run.step(first: false));
    }

    [Fact]
    public void Continuous_requests_keep_the_floor_come_on_their_spacing_and_stop_at_the_most()
    {
        (ButcherRun run, _) = started(d =>
        {
            d.minRequestAmount = 2;
            d.maxRequestAmount = 3;
            d.timeBetweenRequests = 5f;
        });
        run.step(first: true);
        Assert.Single(run.requests);
        run.step(first: false); // below the floor of 2: another at once
        Assert.Equal(2, run.requests.Count);
        // Nineteen steps are 4.75 seconds since the second request, one step short of the spacing.
        for (int i = 0; i < 19; i++)
        {
            run.step(first: false);
        }
        Assert.Equal(2, run.requests.Count);
        run.step(first: false); // 5 s since the last
        Assert.Equal(3, run.requests.Count);
        // Ten more seconds would be time for two further requests, so it is the maximum of 3 that
        // holds them back.
        for (int i = 0; i < 40; i++)
        {
            run.step(first: false);
        }
        Assert.Equal(3, run.requests.Count);
    }

    [Fact]
    public void Later_in_the_run_the_floor_of_open_requests_changes()
    {
        ButcherManagerData d = tuning(x =>
        {
            x.changeMinRequestAmountAfterSomeTime = true;
            x.timeToChangeMinRequestAmount = 20f;
            x.minRequestAmount = 1;
            x.minRequestAmountAfterSomeTime = 3;
        });
        // The second argument is the time left. At 40 of 60 seconds exactly 20 have passed and the
        // old floor still holds; the change comes only once more than 20 have passed, as at 39.75.
        Assert.Equal(1, ButcherRun.minimumOpenRequests(d, 40f));
        Assert.Equal(3, ButcherRun.minimumOpenRequests(d, 39.75f));
        d.changeMinRequestAmountAfterSomeTime = false;
        Assert.Equal(1, ButcherRun.minimumOpenRequests(d, 10f));
    }

    [Fact]
    public void One_at_a_time_requests_wait_their_pause_after_the_last_closes()
    {
        (ButcherRun run, _) = started(d => d.freeTimeBetweenRequests = 2f);
        run.step(first: true);
        Assert.Single(run.requests);
        // Five seconds with the request still open bring no second one, although the usual spacing
        // has passed: with a pause set, a new request waits for the close.
        for (int i = 0; i < 20; i++)
        {
            run.step(first: false);
        }
        Assert.Single(run.requests);
        complete(run);
        // The pause of 2 seconds is eight steps: after seven nothing is open, and the eighth
        // brings the next request.
        for (int i = 0; i < 7; i++)
        {
            run.step(first: false);
        }
        Assert.Empty(run.requests);
        run.step(first: false);
        Assert.Single(run.requests);
    }

    [Fact]
    public void Cuts_tick_off_the_first_request_asking_and_a_completed_one_pays_points_times_the_multiplier_and_time()
    {
        (ButcherRun run, View view) = started();
        run.step(first: true);
        RequestData r = run.requests[0].data;
        // Leaves exactly 3.5 seconds on the request, and the clock is lowered to 40 so that the
        // time given back is not cut off at 60.
        r.pastTime = r.requestTime - 3.5f;
        run.globalTime = 40f;
        VegetableType other = Enum.GetValues<VegetableType>().First(k => k != r.vegetables[0].vegetableType);
        run.cut(other);
        Assert.Equal(0, run.score);
        Assert.Empty(view.lines);
        run.cut(r.vegetables[0].vegetableType);
        // 1 for the line, then (3.5 × 10 + 5) × 2: the first open request completed raises the multiplier to 2.
        Assert.Equal(1 + 80, run.score);
        Assert.Equal([80], view.completedPoints);
        // The combo value reported is the points before multiplying, 35 + 5 = 40, next to the
        // multiplier already raised to 2.
        Assert.Equal((40, 2), view.combos[^1]);
        Assert.Equal(43.5f, run.globalTime);
        Assert.Empty(run.requests);
        Assert.Equal(1, run.completedRequestsAmount);
    }

    [Fact]
    public void Completing_the_second_open_request_resets_the_multiplier_and_a_time_out_breaks_the_combo()
    {
        (ButcherRun run, View view) = started(d => d.timeGivenToCutEachVegetable = 0f);
        run.setCombo(0, 3);
        RequestData first = run.openRequest().data;
        RequestData second = run.openRequest().data;
        // A cut goes to the first open request that asks for its kind, so the second request gets
        // a different kind; the modulo wraps round the five kinds.
        second.vegetables[0].vegetableType = (VegetableType)(((int)first.vegetables[0].vegetableType + 1) % 5);
        run.cut(second.vegetables[0].vegetableType);
        Assert.Equal(1, run.comboMultiplier);
        Assert.Same(first, run.requests[0].data);
        run.setCombo(9, 4);
        // The card is null here, as the View makes none; the time-out still sets combo value and
        // multiplier back to 0 and 1.
        run.endRequestTime(run.requests[0].card!);
        Assert.Equal((0, 1), view.combos[^1]);
    }

    [Fact]
    public void A_timed_out_request_scores_no_seconds()
    {
        (ButcherRun run, View view) = started();
        RequestData r = run.openRequest().data;
        // Marks the request as timed out, so its remaining seconds count as nothing: only the flat
        // 5 is paid, times the raised multiplier of 2, and no time is given back.
        r.hasResetTime = true;
        complete(run);
        Assert.Equal([5 * 2], view.completedPoints);
        Assert.Empty(view.extra);
    }

    [Theory]
    // follow requests, follow vegetables, multiplier after completing the first open request from 2
    [InlineData(true, false, 3)]
    [InlineData(false, true, 2)]
    [InlineData(false, false, 3)]
    public void The_combo_rule_picks_the_multiplier_of_a_completed_request(bool followRequests, bool followVegetables, int after)
    {
        (ButcherRun run, View view) = started(d =>
        {
            d.followRequestsToIncreaseCombo = followRequests;
            d.followVegetablesToIncreaseCombo = followVegetables;
        });
        run.openRequest();
        run.setCombo(0, 1);
        run.setCombo(0, 2);
        view.combos.Clear();
        VegetableType kind = run.requests[0].data.vegetables[0].vegetableType;
        run.cut(kind);
        // With the vegetable rule the right cut itself raises the multiplier first (2 to 3), and completion keeps it.
        Assert.Equal(followVegetables ? after + 1 : after, run.comboMultiplier);
    }

    [Fact]
    public void Following_vegetables_a_wrong_cut_sets_the_multiplier_back_to_one()
    {
        (ButcherRun run, _) = started(d =>
        {
            d.followRequestsToIncreaseCombo = false;
            d.followVegetablesToIncreaseCombo = true;
        });
        run.openRequest();
        run.setCombo(0, 4);
        VegetableType wanted = run.requests[0].data.vegetables[0].vegetableType;
        // The next kind, wrapped at five, is never the wanted one, and with a single request open
        // no other can take the cut.
        run.cut((VegetableType)(((int)wanted + 1) % 5));
        Assert.Equal(1, run.comboMultiplier);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_due_power_up_waits_while_one_is_open_or_running_and_a_power_up_request_is_never_special(bool executeOnComplete)
    {
        (ButcherRun run, View view) = started(d =>
        {
            d.requestsBetweenPowerUps = 2;
            d.specialRequestPercentage = 100;
            d.executePowerUpOnRequestComplete = executeOnComplete;
            d.maxRequestAmount = 9;
        });
        RequestData a = run.openRequest().data;
        RequestData b = run.openRequest().data;
        Assert.Null(a.powerUp);
        Assert.True(a.giveMorePoints);
        Assert.NotNull(b.powerUp);
        Assert.False(b.giveMorePoints);
        // With execution on completion, the power-up is drawn as soon as the request opens;
        // otherwise the request carries one without any draw from the view.
        Assert.Equal(executeOnComplete ? 1 : 0, view.draws);
        run.openRequest();
        RequestData d4 = run.openRequest().data; // due, but the second request still carries one
        Assert.Null(d4.powerUp);
        // The fourth request's power-up is not dropped but counted as owed until a later request
        // can carry it.
        Assert.Equal(1, run.powerUpsToCreate);
        complete(run, 1);
        Assert.True(view.powerUpBusy);
        Assert.Equal(executeOnComplete ? 1 : 0, view.executed.Count);
        Assert.Null(run.openRequest().data.powerUp); // a power-up is on its way
        view.powerUpBusy = false;
        Assert.NotNull(run.openRequest().data.powerUp); // the sixth: due itself, and the fourth's still waits
        // The fourth's debt and the sixth's own make two; the sixth request takes one of them, so
        // one remains.
        Assert.Equal(1, run.powerUpsToCreate);
    }
}
