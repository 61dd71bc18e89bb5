/*
 * Exercises the platform services without a window: the main thread dispatcher, the two background
 * workers, service start-up, reviews, vibration and language detection, then the desktop setup
 * that applies command line flags. Most of the first class shares a world whose clock moves by a
 * fixed 0.1 a frame, so delays can be checked by counting frames. Operations answer in a later
 * frame, so those tests start one, see that it is not done, run frames and then read its result.
 */
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Platform;

public sealed class PlatformPiecesTests
{
    /// <summary>
    /// Errors thrown in callbacks are rethrown so that they fail the test; the dispatcher test
    /// turns this off because it posts a callback that throws.
    /// </summary>
    private readonly World _world = new(new SteppedClock(0.1)) { RethrowCallbackErrors = true };

    /// <summary>
    /// Counting from the first frame, the fourth comes 0.3 later and is the first past the 0.25
    /// delay, and the sixth comes 0.5 later and delivers "late". The time scale is 0 throughout, so
    /// scaled time would never get there.
    /// </summary>
    [Fact]
    public void The_dispatcher_delivers_in_a_later_frame_after_the_delay_on_unscaled_time_in_due_order()
    {
        MainThreadDispatcher d = _world.Module<MainThreadDispatcher>();
        var order = new List<string>();
        d.Post(() => order.Add("late"), 0.5);
        d.Post(() => order.Add("first"));
        d.Post(() => order.Add("second"));
        d.Post(() => throw new InvalidOperationException("boom"), 0.25);
        d.Post(() => order.Add("after the throw"), 0.25);
        Assert.Empty(order);
        _world.Time.TimeScale = 0;
        _world.RethrowCallbackErrors = false;

        _world.RunFrame();
        Assert.Equal(["first", "second"], order);
        _world.RunFrames(2);
        Assert.Equal(["first", "second"], order);
        _world.RunFrame();
        // The callback that threw was due at the same time and posted earlier, yet the one after
        // it still ran.
        Assert.Equal(["first", "second", "after the throw"], order);
        _world.RunFrame();
        Assert.Equal(3, order.Count);
        _world.RunFrame();
        Assert.Equal(["first", "second", "after the throw", "late"], order);
        Assert.Equal(0, d.PendingCount);
    }

    [Fact]
    public async Task The_inline_worker_takes_one_item_at_a_time_and_frees_itself_after_the_hold_even_when_work_throws()
    {
        var worker = new InlineWorker(_world.Module<MainThreadDispatcher>());
        // Starts as a plain exception, neither null nor an IOException, so the check below can
        // only pass if the done callback replaced it.
        Exception? reported = new();
        BackgroundWork? first = worker.TryQueue(() => throw new IOException("disk full"), holdSeconds: 2, done: e => reported = e);
        Assert.NotNull(first);
        Assert.True(worker.IsBusy);
        Assert.Null(worker.TryQueue(() => { }));

        // 15 frames are about 1.5 seconds, short of the 2 second hold even though the work has
        // already failed. The 10 after them carry the clock past it.
        _world.RunFrames(15);
        Assert.True(worker.IsBusy);
        _world.RunFrames(10);
        Assert.False(worker.IsBusy);
        Assert.IsType<IOException>(reported);
        Assert.True(first!.Completion.IsCompleted);
        // The error is the task's result, so awaiting it returns the exception instead of throwing
        // it.
        Assert.IsType<IOException>(await first.Completion);
        Assert.NotNull(worker.TryQueue(() => { }));
    }

    [Fact]
    public async Task The_thread_pool_worker_clears_its_flag_when_the_work_throws()
    {
        var worker = new ThreadPoolWorker(_world.Module<MainThreadDispatcher>());
        // Holds the work on its thread until the second TryQueue has been refused. Without it the
        // work could end first and that check would depend on timing.
        var gate = new ManualResetEventSlim();
        BackgroundWork? work = worker.TryQueue(() =>
        {
            gate.Wait();
            throw new UnauthorizedAccessException("read only");
        });
        Assert.NotNull(work);
        Assert.Null(worker.TryQueue(() => { }));
        gate.Set();
        Assert.IsType<UnauthorizedAccessException>(await work!.Completion);
        // No frame is run here, so the busy flag must already be clear by the time Completion
        // finishes.
        Assert.False(worker.IsBusy);
    }

    [Fact]
    public void Platform_services_start_later_and_a_failure_comes_back_as_a_value()
    {
        PlatformServices p = _world.Module<PlatformServices>();
        PlatformOperation ok = p.InitializeServices("production");
        Assert.False(ok.IsDone);
        _world.RunFrame();
        Assert.True(ok.Succeeded);
        Assert.Equal("production", p.Environment);

        p.InitializeFailure = "no network";
        PlatformOperation failed = p.InitializeServices("production");
        // A malformed name gets its own error even while InitializeFailure is set, so the name
        // check wins over the set failure.
        PlatformOperation bad = p.InitializeServices("prod; rm -rf /");
        string? seen = null;
        // Subscribing after the call is in time, because the operation completes only when a frame
        // runs.
        failed.Completed += op => seen = op.Error;
        _world.RunFrame();
        Assert.Equal(("no network", "no network"), (failed.Error, seen));
        Assert.Contains("not an environment name", bad.Error);
    }

    /// <summary>
    /// The launch needs the ReviewInfo from a finished request, so the two run in order. A failed
    /// request has a code and a null result.
    /// </summary>
    [Fact]
    public void A_review_request_and_launch_answer_later_and_a_failure_carries_its_code()
    {
        var review = new DesktopReviewService(_world.Module<MainThreadDispatcher>());
        ReviewOperation<ReviewInfo> request = review.RequestReviewFlow();
        Assert.False(request.IsDone);
        Assert.True(_world.RunUntil(() => request.IsDone, 10));
        Assert.Equal(ReviewErrorCode.NoError, request.Code);
        ReviewOperation<bool> launch = review.LaunchReviewFlow(request.Result!);
        Assert.True(_world.RunUntil(() => launch.IsDone, 10));
        Assert.True(launch.Succeeded);

        review.FailWith = ReviewErrorCode.ServiceUnavailable;
        ReviewOperation<ReviewInfo> failed = review.RequestReviewFlow();
        _world.RunUntil(() => failed.IsDone, 10);
        Assert.Equal((ReviewErrorCode.ServiceUnavailable, null), (failed.Code, failed.Result));
        Assert.False(failed.Succeeded);
    }

    /// <summary>
    /// Notes each call and reports success, so a test can see which strength and duration were
    /// passed on.
    /// </summary>
    private sealed class Rumble : IVibrationOutput
    {
        public readonly List<(float, float)> Calls = [];

        public bool Vibrate(float strength, float seconds)
        {
            Calls.Add((strength, seconds));
            return true;
        }
    }

    [Fact]
    public void Vibration_goes_to_the_input_layer_when_it_gives_an_output()
    {
        var v = new DeviceVibration();
        // With no output there is nothing to vibrate, and the call says so by returning false.
        Assert.False(v.Vibrate());
        var rumble = new Rumble();
        v.Output = rumble;
        Assert.True(v.Vibrate());
        Assert.Equal([(DeviceVibration.HandheldStrength, DeviceVibration.HandheldSeconds)], rumble.Calls);
    }

    /// <summary>
    /// The encoding and the "@" part do not affect the result. For Chinese the region or script
    /// decides, TW and Hant giving traditional and CN simplified, while a bare "zh" stays general.
    /// "C", "POSIX" and an empty name carry no language.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("fr_CA", SystemLanguage.French)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void The_device_language_comes_from_the_locale_name(string locale, SystemLanguage expected)
        => Assert.Equal(expected, DeviceInfo.FromLocaleName(locale));

    [Fact]
    public void The_device_language_follows_the_c_library_order_of_variables()
    {
        // LANGUAGE holds a list split by colons and comes first; its "C" entry names no language,
        // so ja_JP is taken. With it removed, LC_ALL goes before LANG.
        var env = new Dictionary<string, string> { ["LANGUAGE"] = "C:ja_JP", ["LC_ALL"] = "ko_KR", ["LANG"] = "en_US.UTF-8" };
        Assert.Equal(SystemLanguage.Japanese, DeviceInfo.FromEnvironment(k => env.GetValueOrDefault(k)));
        env.Remove("LANGUAGE");
        Assert.Equal(SystemLanguage.Korean, DeviceInfo.FromEnvironment(k => env.GetValueOrDefault(k)));
        Assert.Equal(SystemLanguage.Unknown, DeviceInfo.FromEnvironment(_ => null));
    }

    /// <summary>
    /// These are the defaults before any desktop setup runs; the setup replaces the launcher
    /// checked here with a SystemUrlLauncher.
    /// </summary>
    [Fact]
    public void The_platform_module_starts_headless_with_the_network_setting_on()
    {
        PlatformServices p = _world.Module<PlatformServices>();
        Assert.True(p.HasInternet);
        Assert.Same(p.LocalGames, p.Games);
        Assert.False(p.Device.IsHandheld);
        Assert.IsType<RecordingUrlLauncher>(p.Links.Launcher);
    }
}

public sealed class DesktopPlatformSetupTests
{
    /// <summary>
    /// Each row has one bad flag, and the error must begin with that flag's name. Snapshots taken
    /// before and after show that the services were left as they were.
    /// </summary>
    [Theory]
    [InlineData("sometimes", null, "--games-service")]
    [InlineData(null, "Klingon", "--language")]
    [InlineData(null, "xx_YY", "--language")]
    public void A_bad_flag_is_named_and_nothing_changes(string? games, string? language, string message)
    {
        var world = new World();
        PlatformServices p = world.Module<PlatformServices>();
        PlatformSnapshot before = new(p);
        string? error = DesktopPlatformSetup.Apply(p, new DesktopPlatformOptions { DataFolder = "/nonexistent", GamesServiceFlag = games, LanguageFlag = language });
        Assert.StartsWith(message, error);
        Assert.Equal(before, new PlatformSnapshot(p));
        // The same message comes from the check a window run makes before its window opens.
        Assert.Equal(error, DesktopPlatformSetup.FlagProblem(games, language));
    }

    /// <summary>
    /// The language is given here as a locale name, while the last check passes a plain lower case
    /// language name; the setup takes both forms.
    /// </summary>
    [Fact]
    public void The_desktop_setup_takes_the_flags()
    {
        var world = new World();
        PlatformServices p = world.Module<PlatformServices>();
        string folder = Path.Combine(Path.GetTempPath(), "kelvaro-desktop-" + Guid.NewGuid().ToString("N"));
        Assert.Null(DesktopPlatformSetup.Apply(p, new DesktopPlatformOptions
        {
            DataFolder = folder,
            GamesServiceFlag = "signin:never",
            LanguageFlag = "zh_TW",
            Offline = true,
            ServicesStartFailure = "down",
        }));
        Assert.Equal(Kelvaro.Engine.Services.ServiceMode.Never, p.LocalGames!.Switches[Kelvaro.Engine.Services.ServiceOperation.SignInSilent]);
        Assert.Equal(SystemLanguage.ChineseTraditional, p.Device.Language);
        Assert.False(p.HasInternet);
        Assert.IsType<SystemUrlLauncher>(p.Links.Launcher);
        Assert.IsType<ThreadPoolWorker>(p.Worker);
        Assert.Equal(SystemLanguage.Japanese, DesktopPlatformSetup.ParseLanguage("japanese"));
    }

    /// <summary>
    /// A record struct compares by its fields, so one equality check covers them all, and a swapped
    /// service or launcher object shows up as a difference.
    /// </summary>
    private readonly record struct PlatformSnapshot(object Games, object Launcher, SystemLanguage Language, bool Internet)
    {
        public PlatformSnapshot(PlatformServices p)
            : this(p.Games, p.Links.Launcher, p.Device.Language, p.HasInternet)
        {
        }
    }
}
