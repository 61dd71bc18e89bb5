/*
 * Checks what a user is told when a recording given to --input is damaged, and what still plays. A
 * bad line after a valid header is not fatal: Apply returns null, the fault goes to the log and
 * the frames before it replay. A bad header is fatal, and Apply returns the message itself. The
 * expected messages carry line, column and JSON path, so the tables depend on the exact text of
 * the lines they describe. Tests that need a file write it into a temporary folder of their own.
 */
using System.Text;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Input;

/// <summary>Damaged recorded-input files given to <c>--input</c>: one clear located message, the path said once, no crash.</summary>
public sealed class InputRecordingTests : IDisposable
{
    private const string Good = "{\"frame\":1,\"keys\":[\"Space\"],\"mouse\":[0,0],\"buttons\":[],\"wheel\":0,\"touches\":[],\"pads\":[]}";

    /// <summary>
    /// xUnit makes a new instance for each test case, so the unique name keeps cases from sharing
    /// rec.input, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-input-" + Guid.NewGuid().ToString("N"));

    public InputRecordingTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static int Count(string text, string part)
    {
        int n = 0;
        // Matches don't overlap, as the search goes on after the end of the last one: "aaa" holds
        // "aa" once. The part must not be empty, or the search would find the same place forever.
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }

    public static TheoryData<string, string, string> BrokenLines => new()
    {
        // case, the second line of the file, the message after the file name
        { "a key named Count", "{\"frame\":2,\"keys\":[\"Count\"],\"mouse\":[0,0],\"buttons\":[],\"wheel\":0,\"touches\":[],\"pads\":[]}", "(3,20): $.keys[0]: Unknown Key \"Count\"." },
        { "a pad button named Count", "{\"frame\":2,\"keys\":[],\"mouse\":[0,0],\"buttons\":[],\"wheel\":0,\"touches\":[],\"pads\":[{\"id\":0,\"name\":\"P\",\"buttons\":[\"Count\"],\"axes\":[]}]}", "(3,110): $.pads[0].buttons[0]: Unknown GamepadButton \"Count\"." },
        { "a mouse button past the three", "{\"frame\":2,\"keys\":[],\"mouse\":[0,0],\"buttons\":[\"Back\"],\"wheel\":0,\"touches\":[],\"pads\":[]}", "(3,47): $.buttons[0]: Unknown MouseButton \"Back\"." },
        { "a hundred thousand pads", "{\"frame\":2,\"keys\":[],\"mouse\":[0,0],\"buttons\":[],\"wheel\":0,\"touches\":[],\"pads\":[" + string.Join(',', Enumerable.Repeat("{\"id\":0,\"name\":\"P\",\"buttons\":[],\"axes\":[]}", 100_000)) + "]}", "(3,79): $.pads: 100000 entries; a frame holds at most 16." },
        { "seventeen pads", "{\"frame\":2,\"keys\":[],\"mouse\":[0,0],\"buttons\":[],\"wheel\":0,\"touches\":[],\"pads\":[" + string.Join(',', Enumerable.Range(0, 17).Select(i => "{\"id\":" + i + ",\"name\":\"P\",\"buttons\":[],\"axes\":[]}")) + "]}", "(3,79): $.pads: 17 entries; a frame holds at most 16." },
        { "twenty-one touches", "{\"frame\":2,\"keys\":[],\"mouse\":[0,0],\"buttons\":[],\"wheel\":0,\"touches\":[" + string.Join(',', Enumerable.Range(0, 21).Select(i => "[" + i + ",0,0]")) + "],\"pads\":[]}", "(3,69): $.touches: 21 entries; a frame holds at most 20." },
        { "a mouse past any number", "{\"frame\":2,\"keys\":[],\"mouse\":[1e999,0],\"buttons\":[],\"wheel\":0,\"touches\":[],\"pads\":[]}", "(3,31): $.mouse[0]: Expected a finite number, found 1e999." },
        { "a negative frame", "{\"frame\":-2,\"keys\":[],\"mouse\":[0,0],\"buttons\":[],\"wheel\":0,\"touches\":[],\"pads\":[]}", "(3,10): $.frame: Expected a whole number from 0 to 9223372036854775807, found -2." },
        { "a missing wheel", "{\"frame\":2,\"keys\":[],\"mouse\":[0,0],\"buttons\":[],\"touches\":[],\"pads\":[]}", "(3,1): $: The key \"wheel\" is missing." },
        { "not JSON", "{\"frame\":2,", "(3,11): $: Not valid JSON: Expected start of a property name or value, but instead reached end of data." },
    };

    [Theory]
    [MemberData(nameof(BrokenLines))]
    public void A_bad_line_ends_the_replay_there_with_one_located_message(string name, string line, string message)
    {
        string file = Path.Combine(_folder, "rec.input");
        File.WriteAllText(file, InputRecordingFormat.Header + "\n" + Good + "\n" + line + "\n{\"end\":10}\n");
        var world = new World(new SteppedClock(0.1)) { RethrowCallbackErrors = true };
        var log = new RecordingLogSink();
        Log.AddSink(log);
        try
        {
            // Null means the replay was accepted. The entry for the bad line is already in the log
            // at this point, before a frame has run.
            Assert.Null(InputDeviceSetup.Apply(world, new ScriptedInputDevice(), file, null, out _));
        }
        finally
        {
            Log.RemoveSink(log);
        }

        // Filtering by the folder's unique name picks out the entry about this file, and Single
        // fails if the same fault is logged twice.
        LogEntry error = Assert.Single(log.Entries, e => e.Tag == "Input" && e.Message.Contains(_folder, StringComparison.Ordinal));
        Assert.True(error.Message.StartsWith(file + message, StringComparison.Ordinal), $"{name}: {error.Message}");
        Assert.Equal(1, Count(error.Message, file));
        world.RunFrame();
        Assert.True(world.Module<InputSystem>().GetKey(Key.Space), "the good line before it still plays");
    }

    /// <summary>
    /// A version that is present but wrong is reported at its value, the 37th character of the
    /// first row. A missing one has no such place, so the message points at column 1.
    /// </summary>
    public static TheoryData<string, string> BrokenHeaders => new()
    {
        { "{\"format\":\"kelvaro-input\",\"version\":2}\n" + Good, "(1,37): $.version: Version 2 of the recorded input format; this build reads version 1." },
        { "{\"format\":\"kelvaro-input\"}\n" + Good, "(1,1): $.version: Version (missing) of the recorded input format; this build reads version 1." },
        { "{\"format\":\"other\",\"version\":1}\n", "(1,1): $: Not a recorded input file (the first line is not the kelvaro-input header)." },
        { "hello\n", "(1,1): $: Not a recorded input file (the first line is not the kelvaro-input header)." },
        { "", "(1,1): $: The file is empty: a recorded input file starts with the kelvaro-input header." },
    };

    [Theory]
    [MemberData(nameof(BrokenHeaders))]
    public void A_file_this_build_cannot_replay_is_refused_naming_it_once(string text, string message)
    {
        string file = Path.Combine(_folder, "rec.input");
        // Written without a byte order mark, so the last row gives a file of zero bytes.
        File.WriteAllText(file, text, new UTF8Encoding(false));
        var world = new World(new SteppedClock(0.1));

        string? error = InputDeviceSetup.Apply(world, new ScriptedInputDevice(), file, null, out _);

        // Full equality, unlike the prefix test for bad lines, also proves that the path is said
        // once and nothing follows the message.
        Assert.Equal("--input: " + file + message, error);
    }

    /// <summary>
    /// The counts sit exactly on the limits that the rows with 17 pads and 21 touches pass by one,
    /// so the two tests together fix the bounds at 16 and 20.
    /// </summary>
    [Fact]
    public void Sixteen_pads_and_twenty_touches_in_a_frame_replay()
    {
        string line = "{\"frame\":1,\"keys\":[],\"mouse\":[0,0],\"buttons\":[],\"wheel\":0,\"touches\":[" + string.Join(',', Enumerable.Range(0, 20).Select(i => "[" + i + ",1,2]"))
            + "],\"pads\":[" + string.Join(',', Enumerable.Range(0, 16).Select(i => "{\"id\":" + i + ",\"name\":\"P\",\"buttons\":[\"A\"],\"axes\":[0.5]}")) + "]}";
        var frame = new InputFrame();

        // The return value is the line's own frame number; the devices' state goes into the frame
        // passed in.
        Assert.Equal(1, InputRecordingFormat.ReadLine(line, frame, "full.input", 2));
        Assert.Equal(16, frame.Gamepads.Count);
        Assert.Equal(20, frame.Touches.Count);
        Assert.Equal(0.5f, frame.Gamepads[15].Axes[0]);
    }
}
