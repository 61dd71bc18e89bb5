using System.Globalization;

namespace Kelvaro.Desktop.Play;

/// <summary>What <c>kelvaro play</c> was asked to do.</summary>
internal sealed class PlayOptions
{
    /// <summary>The scene to open instead of the game's start; null boots the game as a player would.</summary>
    public string? Scene { get; set; }

    /// <summary>Quit after this many frames; null plays until the window closes (headless: <see cref="HeadlessDefaultFrames"/>).</summary>
    public long? Frames { get; set; }

    public string? ScreenshotPath { get; set; }

    /// <summary>With --screenshot: also save a picture every this many frames (0: only the last frame).</summary>
    public long ScreenshotEvery { get; set; }

    public bool Headless { get; set; }

    public int Seed { get; set; }

    public string? DumpStatePath { get; set; }

    /// <summary>Open the games service's trophies screen once the player is signed in (a look at it).</summary>
    public bool Trophies { get; set; }

    /// <summary>A headless run's mix goes to this WAV file; null keeps it unheard.</summary>
    public string? AudioOutPath { get; set; }

    /// <summary>Frames per second of the window; 0 runs unpaced (for timing).</summary>
    public int Fps { get; set; } = 60;

    /// <summary>The window's size in pixels (the headless screen's too); null for 1280 x 720.</summary>
    public (int Width, int Height)? Size { get; set; }

    /// <summary>Print frame timing at exit.</summary>
    public bool Stats { get; set; }

    public bool Help { get; set; }

    /// <summary>The window's world steps exactly 1/60 s per frame instead of following the real clock, so a replayed input file plays as it does headless.</summary>
    public bool SteppedClock { get; set; }

    /// <summary>Log debug lines too.</summary>
    public bool Verbose { get; set; }

    /// <summary>A file that gets every log line as well as stderr; null for stderr only.</summary>
    public string? LogPath { get; set; }

    /// <summary>The content folder to play from; null finds the repository's content/ above the program.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Start with the physics and navigation overlay shown (F3 toggles it).</summary>
    public bool DebugPhysics { get; set; }

    /// <summary>A recorded input file to replay instead of the live devices.</summary>
    public string? InputFile { get; set; }

    /// <summary>Where to record this run's input.</summary>
    public string? RecordFile { get; set; }

    /// <summary>Switches for the local games service (fail, refuse, slow, never answer ...); null answers normally.</summary>
    public string? GamesService { get; set; }

    /// <summary>A quest id to arm in the opened scene, as the debug tools do; null for none.</summary>
    public string? Quest { get; set; }

    public bool Cheats { get; set; }

    /// <summary>A checkpoint id of the opened level to start the hero at instead of its start; null for the start.</summary>
    public string? Checkpoint { get; set; }

    /// <summary>A tutorial pop-up to open once the scene has loaded, by its name (playHintSystemTutorial ...); null for none.</summary>
    public string? Tutorial { get; set; }

    /// <summary>A window to open once the scene has loaded (a look at it without playing up to it): a hub window or any window class; null for none.</summary>
    public string? Window { get; set; }

    /// <summary>With <see cref="Window"/>: levels the save holds as finished just now (each shows its completion).</summary>
    public List<Game.Core.Boot.SceneName> Completed { get; } = [];

    /// <summary>A conversation key to begin once the level's hero stands (a look at the conversation window); null for none.</summary>
    public string? Conversation { get; set; }

    /// <summary>A one-liner sequence's content path to play once the level's hero stands; null for none.</summary>
    public string? OneLiner { get; set; }

    /// <summary>The language to report as the device's, by name or locale; null reads the environment.</summary>
    public string? Language { get; set; }

    /// <summary>Report no network.</summary>
    public bool Offline { get; set; }

    /// <summary>The graphics quality level by name (Low, Medium, High); null keeps the default.</summary>
    public string? Quality { get; set; }

    /// <summary>The folder for this run's saves and settings; null uses the player's own, or a fresh one for a throwaway run.</summary>
    public string? DataDir { get; set; }

    /// <summary>A save file the run's local games service holds as another device's cloud copy of slot 1, signed in from the start.</summary>
    public string? CloudCopy { get; set; }

    /// <summary>The fresh folder made for this run (see <see cref="WantsFreshData"/>), removed when the run ends.</summary>
    public string? TemporaryDataDir { get; set; }

    /// <summary>
    /// A window run with <c>--frames</c> or <c>--input</c> is a check or a replay, not play: unless <c>--data</c> names a
    /// folder it gets a fresh one, so it neither reads what earlier runs saved nor writes over the player's slots.
    /// </summary>
    public bool WantsFreshData => DataDir is null && (Frames is not null || InputFile is not null);

    /// <summary>Headless runs without --frames stop here, so a forgotten flag never spins forever.</summary>
    public const long HeadlessDefaultFrames = 600;
}

/// <summary>
/// One flag of <c>kelvaro play</c>: its name, the name of its value (null for a switch), its help line, and how it
/// sets the options (returning an error text for a bad value). New flags are one line in <see cref="PlayOptionTable.Options"/>.
/// </summary>
internal sealed record PlayOption(string Name, string? ValueName, string Help, Func<PlayOptions, string, string?> Apply);

/// <summary>The flags of <c>kelvaro play</c> and their parser.</summary>
internal static class PlayOptionTable
{
    public static readonly PlayOption[] Options =
    [
        new("--scene", "NAME", "open this scene instead of booting the game", (o, v) => Set(() => o.Scene = v, v.Length > 0, "a scene name")),
        new("--frames", "N", "quit after N frames", (o, v) => Long(v, 1, long.MaxValue, n => o.Frames = n)),
        new("--screenshot", "PATH", "save the last frame as a PNG (needs the window)", (o, v) => Set(() => o.ScreenshotPath = v, v.Length > 0, "a file path")),
        new("--screenshot-every", "N", "with --screenshot, also save every N frames (PATH-000120.png, ...)", (o, v) => Long(v, 1, long.MaxValue, n => o.ScreenshotEvery = n)),
        new("--headless", null, $"run without a window (stepped 1/60 s clock; {PlayOptions.HeadlessDefaultFrames} frames unless --frames)", (o, _) => Set(() => o.Headless = true)),
        new("--seed", "N", "seed of the run's random numbers (default 0)", (o, v) => Long(v, int.MinValue, int.MaxValue, n => o.Seed = (int)n)),
        new("--dump-state", "PATH", "write a JSON summary of the world at exit", (o, v) => Set(() => o.DumpStatePath = v, v.Length > 0, "a file path")),
        new("--audio-out", "FILE", "with --headless, write the run's sound mix to a WAV file", (o, v) => Set(() => o.AudioOutPath = v, v.Length > 0, "a file path")),
        new("--fps", "N", "frames per second of the window, 0 for unpaced (default 60)", (o, v) => Long(v, 0, 1000, n => o.Fps = (int)n)),
        new("--size", "WxH", "the window's size in pixels, e.g. 1024x768 or 2520x1080 (default 1280x720)", (o, v) => Size(v, size => o.Size = size)),
        new("--content", "DIR", "play the content in DIR instead of the repository's content/", (o, v) => Set(() => o.ContentRoot = v, Directory.Exists(Path.Combine(v, "Scenes")), "a content folder (one with a Scenes folder)")),
        new("--log", "PATH", "write the log to PATH as well as to stderr", (o, v) => Set(() => o.LogPath = v, v.Length > 0, "a file path")),
        new("--verbose", null, "log debug lines too", (o, _) => Set(() => o.Verbose = true)),
        new("--stats", null, "print frame timing at exit", (o, _) => Set(() => o.Stats = true)),
        new("--stepped", null, "window runs step 1/60 s per frame (replays play exactly as headless)", (o, _) => Set(() => o.SteppedClock = true)),
        new("--debug-physics", null, "show colliders, triggers and the navigation mesh (F3 toggles)", (o, _) => Set(() => o.DebugPhysics = true)),
        new("--input", "FILE", "replay a recorded input file instead of the keyboard, mouse and gamepads", (o, v) => Set(() => o.InputFile = v, v.Length > 0, "a file path")),
        new("--record", "FILE", "record this run's input to a file (replay it with --input)", (o, v) => Set(() => o.RecordFile = v, v.Length > 0, "a file path")),
        new("--games-service", "SWITCHES", "make the local games service fail, refuse, cancel, answer slowly or never (e.g. signin:fail,score:slow)", (o, v) => Set(() => o.GamesService = v, v.Length > 0, "a switch list")),
        new("--language", "NAME", "report this language as the device's (a name such as Japanese, or a locale such as pt_BR)", (o, v) => Set(() => o.Language = v, v.Length > 0, "a language")),
        new("--conversation", "KEY", "begin this conversation once the hero stands in the opened level (e.g. A1_L1_Intro)", (o, v) => Set(() => o.Conversation = v, v.Length > 0, "a conversation key")),
        new("--one-liner", "PATH", "play this one-liner sequence once the hero stands (e.g. Data/Dialogue/OneLiners/A1L1/FirstEnemy)", (o, v) => Set(() => o.OneLiner = v, v.Length > 0, "a content path")),
        new("--quest", "ID", "arm this quest or challenge in the opened scene (e.g. Quest-Challenge-01) and start the hero at its checkpoint", (o, v) => Set(() => o.Quest = v, v.Length > 0, "a quest id")),
        new("--checkpoint", "ID", "start the hero at this checkpoint of the opened level (e.g. A1-L1-CHECKPOINT-EAST)", (o, v) => Set(() => o.Checkpoint = v, v.Length > 0, "a checkpoint id")),
        new("--tutorial", "NAME", "open this tutorial pop-up once the scene has loaded (e.g. playHintSystemTutorial)", (o, v) => Set(() => o.Tutorial = v, Array.Exists(Game.Save.TutorialManager.all, t => t.name == v), "the name of a tutorial (" + string.Join(", ", Game.Save.TutorialManager.all.Select(t => t.name)) + ")")),
        new("--window", "NAME", "open this window once the scene has loaded: a hub window (" + string.Join(", ", HubWindowLook.Names) + ") or any window class, e.g. pausenew, levelcomplete, gameover, baseconfirm", (o, v) => Set(() => o.Window = v, HubWindowLook.Names.Contains(v) || WindowLook.Find(v) is not null, "a hub window (" + string.Join(", ", HubWindowLook.Names) + ") or a window class (" + string.Join(", ", WindowLook.Names) + ")")),
        new("--completed", "LEVELS", "with --window, levels finished just now, e.g. A1_L1,A1_L2 (they show their completion)", (o, v) => HubWindowLook.ParseLevels(v, o.Completed)),
        new("--cheats", null, "give the pause menu the developers' cheat panel", (o, _) => Set(() => o.Cheats = true)),
        new("--trophies", null, "open the games service's trophies screen once the player is signed in", (o, _) => Set(() => o.Trophies = true)),
        new("--offline", null, "report no network", (o, _) => Set(() => o.Offline = true)),
        new("--cloud-copy", "FILE", "start signed in, with this save file as another device's cloud copy of slot 1 (a cloud conflict where the save loads)", (o, v) => Set(() => o.CloudCopy = v, File.Exists(v), "a save file")),
        new("--quality", "NAME", "graphics quality level: Low, Medium or High (default High)", (o, v) => Set(() => o.Quality = v, v is "Low" or "Medium" or "High", "Low, Medium or High")),
        new("--data", "DIR", "keep this run's saves and settings in DIR (runs with --frames or --input get a fresh folder otherwise)", (o, v) => Set(() => o.DataDir = v, v.Length > 0, "a folder path")),
        new("--help", null, "show this help", (o, _) => Set(() => o.Help = true)),
    ];

    /// <summary>Parses the arguments after <c>play</c>; null and an error text for a bad flag or value.</summary>
    public static PlayOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new PlayOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            PlayOption? option = Array.Find(Options, o => string.Equals(o.Name, name, StringComparison.Ordinal));
            if (option is null)
            {
                error = arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'";
                return null;
            }
            string value = "";
            if (option.ValueName is not null)
            {
                if (inlineValue is not null)
                {
                    value = inlineValue;
                }
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    value = args[++i];
                }
                else
                {
                    error = $"{name} needs a value ({option.ValueName})";
                    return null;
                }
            }
            else if (inlineValue is not null)
            {
                error = $"{name} takes no value";
                return null;
            }
            string? problem = option.Apply(options, value);
            if (problem is not null)
            {
                error = $"{name}: {problem}";
                return null;
            }
        }
        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window; it cannot be used with --headless";
            return null;
        }
        if (!options.Headless && options.AudioOutPath is not null)
        {
            error = "--audio-out writes a headless run's mix; use it with --headless (a window plays to the sound device)";
            return null;
        }
        return options;
    }

    public static void WriteUsage(TextWriter to)
    {
        to.WriteLine("usage: kelvaro play [options]");
        foreach (PlayOption o in Options)
        {
            string flag = o.ValueName is null ? o.Name : $"{o.Name} {o.ValueName}";
            to.WriteLine($"  {flag,-20} {o.Help}");
        }
    }

    private static string? Set(Action set, bool valid = true, string? expected = null)
    {
        if (!valid)
        {
            return $"expected {expected}";
        }
        set();
        return null;
    }

    private static string? Size(string text, Action<(int, int)> set)
    {
        string[] parts = text.Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height))
        {
            return $"'{text}' is not a size such as 1280x720";
        }
        if (width is < 160 or > 7680 || height is < 120 or > 4320)
        {
            return $"{width}x{height} is out of range (160x120 to 7680x4320)";
        }
        set((width, height));
        return null;
    }

    private static string? Long(string text, long min, long max, Action<long> set)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n))
        {
            return $"'{text}' is not a whole number";
        }
        if (n < min || n > max)
        {
            return $"{n} is out of range ({min} to {max})";
        }
        set(n);
        return null;
    }
}
