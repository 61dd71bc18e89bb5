/*
 * Checks how command-line flags become PlayOptions, and what start-up does with them before and
 * after a run. PlayOptionTable.Parse returns either options or an error text, CommandTable.Run
 * turns a bad command line into exit code and usage text, and GameSetup checks the values that
 * need knowledge of the game and picks the data folder. Two tests cover StartupProfile, whose
 * Begin and Finish work on a profile file in a given folder. Tests that touch the disk use
 * temporary paths and remove them themselves.
 */
using Kelvaro.Desktop.Commands;
using Kelvaro.Desktop.Play;

namespace Kelvaro.Game.Tests.Desktop;

public sealed class PlayOptionsTests
{
    [Fact]
    public void Every_flag_sets_its_option_in_either_spelling()
    {
        // Both spellings, "--name value" and "--name=value", are mixed in one line. The value -7
        // starts with a dash and must still be taken as the seed, and 0 is the lowest frame rate
        // allowed, since -1 is refused in the test of bad flags below.
        PlayOptions? o = PlayOptionTable.Parse(
            ["--scene", "Greybox", "--frames=120", "--headless", "--seed", "-7", "--dump-state", "out/state.json", "--fps", "0", "--stats", "--stepped", "--size", "2520x1080"],
            out string? error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("Greybox", o.Scene);
        Assert.Equal(120, o.Frames);
        Assert.True(o.Headless);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("out/state.json", o.DumpStatePath);
        Assert.Equal(0, o.Fps);
        Assert.True(o.Stats);
        Assert.True(o.SteppedClock);
        Assert.Equal((2520, 1080), o.Size);
        Assert.Null(o.ScreenshotPath);
    }

    [Fact]
    public void No_flags_play_the_game_in_the_window_with_seed_zero()
    {
        PlayOptions o = PlayOptionTable.Parse([], out _)!;
        // A null scene and a null frame count mean that neither was asked for; the frame rate
        // falls back to 60.
        Assert.Equal((null, null, false, 0, 60), (o.Scene, o.Frames, o.Headless, o.Seed, o.Fps));
    }

    /// <summary>
    /// The first string of a row is a piece of the expected message and the rest become the
    /// arguments. In "--frames --headless" the second flag must not be swallowed as the value of
    /// the first. The seed 4294967296 is 2 to the power 32, too large for an int, yet it must be
    /// reported as out of range and not as something other than a number.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--sceen'", "--sceen", "Greybox")]
    [InlineData("unexpected argument 'Greybox'", "Greybox")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a value", "--frames", "--headless")]
    [InlineData("--frames: 'ten' is not a whole number", "--frames", "ten")]
    [InlineData("--frames: 0 is out of range", "--frames", "0")]
    [InlineData("--frames: '1.5' is not a whole number", "--frames=1.5")]
    [InlineData("--seed: 4294967296 is out of range", "--seed", "4294967296")]
    [InlineData("--fps: -1 is out of range", "--fps=-1")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--size: '1280' is not a size such as 1280x720", "--size", "1280")]
    [InlineData("--size: '-5x10' is not a size", "--size=-5x10")]
    [InlineData("--size: 100x100 is out of range", "--size", "100x100")]
    [InlineData("--tutorial: expected the name of a tutorial (playHealthFlaskTutorial, ", "--tutorial", "playFlask")]
    [InlineData("--scene: expected a scene name", "--scene=")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "a.png")]
    public void A_bad_flag_or_value_is_named(string expected, params string[] args)
    {
        // A failed parse gives no options at all, so a caller cannot go on with half-filled ones.
        Assert.Null(PlayOptionTable.Parse(args, out string? error));
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// Each row holds a command line, its exit code and a piece of the text on stderr. The later
    /// rows parse well but fail when the value is looked up: Klingon is not a known language, while
    /// fi_FI is understood as Finnish and refused because the game has no such texts.
    /// </summary>
    public static TheoryData<string[], int, string> CommandLines => new()
    {
        { [], ExitCodes.Usage, "usage: kelvaro COMMAND" },
        { ["fly"], ExitCodes.Usage, "unknown command 'fly'" },
        { ["play", "--bogus"], ExitCodes.Usage, "usage: kelvaro play" },
        { ["play", "--headless", "--frames", "2", "--scene", "NoSuchScene"], ExitCodes.Usage, "no scene named 'NoSuchScene'" },
        { ["check-image"], ExitCodes.Usage, "usage: kelvaro check-image PATH" },
        { ["play", "--headless", "--frames", "1", "--games-service", "signin:explode"], ExitCodes.Usage, "--games-service: " },
        { ["play", "--headless", "--frames", "1", "--language", "Klingon"], ExitCodes.Usage, "--language: 'Klingon'" },
        { ["play", "--headless", "--frames", "1", "--language", "Swedish"], ExitCodes.Usage, "--language: the game has no Swedish texts" },
        { ["play", "--headless", "--frames", "1", "--language", "fi_FI"], ExitCodes.Usage, "--language: the game has no Finnish texts" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void Bad_command_lines_print_usage_to_stderr_and_exit_2(string[] args, int code, string expected)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(code, CommandTable.Run(args, stdout, stderr));
        Assert.Contains(expected, stderr.ToString());
        // Errors must stay off stdout, so that a script reading the command's output never takes a
        // message for a result.
        Assert.Equal("", stdout.ToString());
    }

    /// <summary>
    /// FlagProblem is called directly with options, so these checks need no window. A null
    /// expectation marks flags that must be accepted, as in the last row, where pt_BR shows that a
    /// locale code works as well as a language name.
    /// </summary>
    [Theory]
    [InlineData("signin:explode", null, "--games-service: ")]
    [InlineData(null, "Klingon", "--language: 'Klingon' is neither a language name")]
    [InlineData(null, "Swedish", "--language: the game has no Swedish texts")]
    [InlineData("signin:never", "pt_BR", null)]
    public void A_window_run_names_a_bad_flag_before_its_window_opens(string? games, string? language, string? expected)
    {
        string? problem = GameSetup.FlagProblem(new PlayOptions { GamesService = games, Language = language });
        if (expected is null)
        {
            Assert.Null(problem);
        }
        else
        {
            // The message has to begin with the name of the flag, which is stricter than the
            // containment checks above.
            Assert.StartsWith(expected, problem);
        }
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_leaves_the_start_without_its_profile()
    {
        // GetTempFileName also creates the file, which is what blocks a folder from being made
        // beneath it.
        string file = Path.GetTempFileName();
        try
        {
            // A file where the folder would go: the start goes on, compiling as it goes.
            StartupProfile.Begin(Path.Combine(file, "kelvaro"));
            Assert.False(Directory.Exists(Path.Combine(file, "kelvaro")));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_start_s_profile_takes_the_place_of_the_shared_one_and_leaves_no_copy_behind()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kelvaro-profile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A profile the runtime cannot read (two games wrote it at once, a disk fault): it is recorded anew.
            string shared = Path.Combine(folder, StartupProfile.FileName);
            File.WriteAllText(shared, "not a profile");
            // The unreadable file must be in place before Begin, so that the start meets it. Begin
            // must cope with it without throwing.
            StartupProfile.Begin(folder);
            // Something for the recording to hold: a method this process has not compiled yet.
            var fresh = new List<(decimal, Guid, TimeSpan)> { (1m, Guid.Empty, TimeSpan.Zero) };
            Assert.Single(fresh);
            StartupProfile.Finish();
            // The second call is deliberate: finishing twice must neither throw nor disturb the
            // profile already put in place.
            StartupProfile.Finish();

            // Comparing the full listing, and not just the existence of the shared file, catches a
            // working copy left beside it.
            Assert.Equal([shared], Directory.GetFiles(folder));
            Assert.NotEqual("not a profile", File.ReadAllText(shared));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Help_goes_to_stdout_and_lists_every_flag_and_scene()
    {
        var stdout = new StringWriter();
        Assert.Equal(ExitCodes.Ok, CommandTable.Run(["play", "--help"], stdout, new StringWriter()));
        string help = stdout.ToString();
        // The flags are read from the option table itself, so a newly added option that is missing
        // from the help fails here without a change to this test.
        Assert.All(PlayOptionTable.Options, o => Assert.Contains(o.Name, help));
        Assert.Contains("Greybox", help);
        Assert.Contains("Primitives300", help);
    }

    [Theory]
    [InlineData(false, false, false)]   // plain play keeps the player's own saves
    [InlineData(true, false, true)]     // a run of a set number of frames is a check: a fresh folder
    [InlineData(false, true, true)]     // so is a replay
    public void Checks_and_replays_get_a_fresh_data_folder_and_plain_play_the_player_s_own(bool frames, bool replay, bool fresh)
    {
        // Either a frame count or an input file is enough to make the run a check; with both null
        // it is plain play.
        var o = new PlayOptions { Frames = frames ? 60 : null, InputFile = replay ? "run.input" : null };

        string? folder = GameSetup.RunDataFolder(o);

        // Null means that no special folder was chosen, so the player's own is used.
        Assert.Equal(fresh, folder is not null);
        if (folder is not null)
        {
            Assert.True(Directory.Exists(folder));
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
            var other = new PlayOptions { Frames = 60 };
            // A second check running at the same time must not share saves with the first, so two
            // sets of options must give two folders.
            Assert.NotEqual(folder, GameSetup.RunDataFolder(other));
            // With a file inside, the folder can only be removed by a recursive delete, as after a
            // run that saved.
            File.WriteAllText(Path.Combine(folder, "Kelvaro_Slot01"), "{}");

            // Cleanup is handed the options and not the path, so the same object that went to
            // RunDataFolder has to be passed here.
            GameSetup.RemoveTemporaryDataFolder(o);
            GameSetup.RemoveTemporaryDataFolder(other);
            Assert.False(Directory.Exists(folder), "the run's fresh folder outlived the run");
            Assert.False(Directory.Exists(other.DataDir));
        }
    }

    [Fact]
    public void Data_names_the_folder_for_saves_and_settings_even_for_a_check()
    {
        // Neither "slots" nor its parent exists yet, so the chosen folder has to be created along
        // with the levels above it.
        string dir = Path.Combine(Path.GetTempPath(), "kelvaro-data-" + Guid.NewGuid().ToString("N"), "slots");
        PlayOptions o = PlayOptionTable.Parse(["--data", dir, "--frames", "10"], out string? error)!;
        Assert.Null(error);

        // --frames 10 alone would give a temporary folder; --data has to win over that.
        Assert.Equal(Path.GetFullPath(dir), GameSetup.RunDataFolder(o));
        GameSetup.RemoveTemporaryDataFolder(o);
        Assert.True(Directory.Exists(dir), "the folder the user named went with the run");
        // The uniquely named folder is the parent of "slots", so that is the one to delete.
        Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
    }

    [Fact]
    public void A_window_check_saves_into_its_own_folder_not_the_player_s()
    {
        var world = new Kelvaro.Engine.World(new Kelvaro.Engine.Timing.SteppedClock(1.0 / 60.0));
        var o = new PlayOptions { Frames = 30 };

        // Null is the answer for a world that was set up without a problem; otherwise the modules
        // read below could not be relied on.
        Assert.Null(GameSetup.ConfigureWorld(world, o));

        Assert.Equal(Kelvaro.Game.Core.Quality.QualityType.Default, world.Module<Kelvaro.Game.Core.Quality.DeviceQuality>().firstRunQuality);
        string data = world.Module<Kelvaro.Engine.Platform.DataFolder>().Root;
        Assert.StartsWith(Path.GetTempPath(), data, StringComparison.Ordinal);
        Assert.NotEqual(Path.GetFullPath(Kelvaro.Engine.Platform.PlatformPaths.DataFolder()), data);
        // Preferences have to sit directly in the same folder as the saves, or a check could still
        // change the player's settings.
        Assert.Equal(data, Path.GetDirectoryName(world.Module<Kelvaro.Engine.Platform.PreferenceStore>().FilePath));
        Directory.Delete(data, recursive: true);
    }
}
