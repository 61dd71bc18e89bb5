/*
 * Captures a device's polled input as text and later plays it back through the same IInputDevice
 * interface. RecordingInputDevice wraps another device, uses InputRecordingFormat to write a line
 * whenever the polled state changes, and adds the end line on Dispose. ReplayInputDevice reads all
 * it needs in its constructor, so its Poll only steps through a parsed list. Both sides count
 * polls and use that count as their only clock, so a replay lines up with its recording only if it
 * is polled at the same rhythm. WriteLine and ReadLine must change together, because the reader
 * refuses a missing key or an unknown name.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Input;

/// <summary>
/// The recorded-input file: a header line, then one JSON line for each polled frame whose state differs from the
/// frame before, giving the frame number (counted from 1 at the first poll) and the whole state:
/// <code>
/// {"format":"kelvaro-input","version":1}
/// {"frame":1,"keys":[],"mouse":[640,360],"buttons":[],"wheel":0,"touches":[],"pads":[{"id":0,"name":"Pad","buttons":["A"],"axes":[0,0.8,0,0,0,0]}]}
/// {"end":600}
/// </code>
/// The last line gives the number of frames recorded, so a replay releases everything after the same frame.
/// </summary>
public static class InputRecordingFormat
{
    /// <summary>
    /// Repeats the number in Version as literal text. CheckHeader compares against Version, so the
    /// two must change together or new recordings would be refused on replay.
    /// </summary>
    public const string Header = "{\"format\":\"kelvaro-input\",\"version\":1}";

    /// <summary>
    /// Builds the whole line in memory. The writer's default output is not indented and escapes
    /// line breaks inside strings, so even an odd pad name keeps the frame on one line, which the
    /// line-by-line reader depends on.
    /// </summary>
    public static string WriteLine(long frame, InputFrame f)
    {
        var buffer = new MemoryStream();
        // Disposing the writer flushes its last bytes into the buffer, so the buffer may only be
        // read after this block.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WriteStartArray("keys");
            // Starts at 1, so the entry at index 0 is never written. Held keys go out by enum name
            // rather than number, so renumbering the enum keeps old recordings readable but
            // renaming a member does not.
            for (int k = 1; k < f.Keys.Length; k++)
            {
                if (f.Keys[k])
                {
                    w.WriteStringValue(((Key)k).ToString());
                }
            }
            w.WriteEndArray();
            w.WriteStartArray("mouse");
            // Utf8JsonWriter throws on NaN or infinity, so each number in the frame has to be
            // finite to be recorded.
            w.WriteNumberValue(f.MousePosition.X);
            w.WriteNumberValue(f.MousePosition.Y);
            w.WriteEndArray();
            w.WriteStartArray("buttons");
            for (int b = 0; b < f.MouseButtons.Length; b++)
            {
                if (f.MouseButtons[b])
                {
                    w.WriteStringValue(((MouseButton)b).ToString());
                }
            }
            w.WriteEndArray();
            w.WriteNumber("wheel", f.MouseWheel);
            w.WriteStartArray("touches");
            foreach (TouchPoint t in f.Touches)
            {
                w.WriteStartArray();
                w.WriteNumberValue(t.Id);
                w.WriteNumberValue(t.Position.X);
                w.WriteNumberValue(t.Position.Y);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("pads");
            foreach (GamepadState g in f.Gamepads)
            {
                w.WriteStartObject();
                w.WriteNumber("id", g.Id);
                w.WriteString("name", g.Name);
                w.WriteStartArray("buttons");
                for (int b = 0; b < g.Buttons.Length; b++)
                {
                    if (g.Buttons[b])
                    {
                        w.WriteStringValue(((GamepadButton)b).ToString());
                    }
                }
                w.WriteEndArray();
                w.WriteStartArray("axes");
                // Axes are written by position without names, so their order in the array is part
                // of the format.
                foreach (float a in g.Axes)
                {
                    w.WriteNumberValue(a);
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The most gamepads one frame may list (more than any machine connects).</summary>
    public const int MaxGamepads = 16;

    /// <summary>The most touch points one frame may list.</summary>
    public const int MaxTouches = 20;

    /// <summary>The version this build writes and reads.</summary>
    public const int Version = 1;

    /// <summary>Checks the first line; a located error when it is not a header this build reads.</summary>
    public static void CheckHeader(string? line, string file)
    {
        if (line is null)
        {
            throw new ContentException(file, 1, 1, "$", "The file is empty: a recorded input file starts with the kelvaro-input header.");
        }
        ContentNode header;
        try
        {
            header = ContentNode.Parse(line, file);
        }
        catch (ContentException)
        {
            // Replaces the parser's syntax error, since for a file of some other kind the useful
            // news is that it is no recording at all.
            throw new ContentException(file, 1, 1, "$", "Not a recorded input file (the first line is not the kelvaro-input header).");
        }
        if (header["format"] is not { Kind: ContentNodeKind.String, Text: "kelvaro-input" })
        {
            throw new ContentException(file, 1, 1, "$", "Not a recorded input file (the first line is not the kelvaro-input header).");
        }
        ContentNode? version = header["version"];
        // Compares the number as text, so with Version 1 a header saying 1.0 is refused as well as
        // one saying 2.
        if (version is not { Kind: ContentNodeKind.Number } || version.Text != Version.ToString(CultureInfo.InvariantCulture))
        {
            throw new ContentException(file, version?.Line ?? 1, version?.Column ?? 1, "$.version",
                $"Version {version?.ToString() ?? "(missing)"} of the recorded input format; this build reads version {Version}.");
        }
    }

    /// <summary>The frame count of an end line; -1 when the line is not a sound end line.</summary>
    public static long ReadEnd(string line)
    {
        try
        {
            ContentNode end = ContentNode.Parse(line, "(end)");
            // NumberStyles.None takes digits only: 600 gives 600, while -5, 600.0 and 6e2 all give
            // -1. As a valid count is never negative, -1 cannot be confused with one.
            return end["end"] is { Kind: ContentNodeKind.Number } e && long.TryParse(e.Text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : -1;
        }
        catch (ContentException)
        {
            return -1;
        }
    }

    /// <summary>
    /// Reads one frame line (line <paramref name="lineNumber"/> of <paramref name="file"/>) into <paramref name="into"/>
    /// (cleared first); a bad line is a <see cref="ContentException"/> naming the file, the line, the column and the path.
    /// </summary>
    public static long ReadLine(string line, InputFrame into, string file, int lineNumber)
    {
        ContentNode r;
        try
        {
            r = ContentNode.Parse(line, file);
        }
        catch (ContentException e)
        {
            // The parser was given a single line and cannot know where it stands in the file, so
            // the error is rebuilt with the caller's line number while its column, path and
            // problem are kept.
            throw new ContentException(file, lineNumber, e.Column, e.JsonPath, e.Problem);
        }
        var reader = new LineReader(file, lineNumber);
        // Clearing comes after the parse, so malformed JSON leaves the frame as it was. A fault
        // found further down leaves it partly filled, and the caller should then discard it.
        into.Clear();
        reader.Object(r, "$");
        long frame = reader.Whole(reader.Member(r, "frame", "$"), "$.frame", 0, long.MaxValue);
        // The cap counts entries, not distinct keys. A key listed twice within it just sets the
        // same flag again.
        ContentNode keys = reader.Array(reader.Member(r, "keys", "$"), "$.keys", (int)Key.Count);
        for (int i = 0; i < keys.Items.Count; i++)
        {
            into.Keys[(int)reader.Name<Key>(keys.Items[i], ContentPath.Index("$.keys", i), (int)Key.Count)] = true;
        }
        ContentNode mouse = reader.Array(reader.Member(r, "mouse", "$"), "$.mouse", 2);
        // LineReader.Array only sets an upper limit, so [640] passes it and is caught here, while
        // [1,2,3] has already failed there.
        if (mouse.Items.Count != 2)
        {
            throw reader.Error(mouse, "$.mouse", "The mouse is [x, y].");
        }
        into.MousePosition = new Vector2(reader.Number(mouse.Items[0], "$.mouse[0]"), reader.Number(mouse.Items[1], "$.mouse[1]"));
        ContentNode buttons = reader.Array(reader.Member(r, "buttons", "$"), "$.buttons", into.MouseButtons.Length);
        for (int i = 0; i < buttons.Items.Count; i++)
        {
            into.MouseButtons[(int)reader.Name<MouseButton>(buttons.Items[i], ContentPath.Index("$.buttons", i), into.MouseButtons.Length)] = true;
        }
        into.MouseWheel = reader.Number(reader.Member(r, "wheel", "$"), "$.wheel");
        ContentNode touches = reader.Array(reader.Member(r, "touches", "$"), "$.touches", MaxTouches);
        for (int i = 0; i < touches.Items.Count; i++)
        {
            string at = ContentPath.Index("$.touches", i);
            ContentNode t = reader.Array(touches.Items[i], at, 3);
            if (t.Items.Count != 3)
            {
                throw reader.Error(t, at, "A touch is [id, x, y].");
            }
            // Touch ids may be any int, negative ones included, whereas pad ids below must be 0 or
            // more.
            int id = (int)reader.Whole(t.Items[0], at + "[0]", int.MinValue, int.MaxValue);
            into.Touches.Add(new TouchPoint(id, new Vector2(reader.Number(t.Items[1], at + "[1]"), reader.Number(t.Items[2], at + "[2]"))));
        }
        ContentNode pads = reader.Array(reader.Member(r, "pads", "$"), "$.pads", MaxGamepads);
        for (int i = 0; i < pads.Items.Count; i++)
        {
            string at = ContentPath.Index("$.pads", i);
            ContentNode p = pads.Items[i];
            reader.Object(p, at);
            int id = (int)reader.Whole(reader.Member(p, "id", at), at + ".id", 0, int.MaxValue);
            ContentNode name = reader.Member(p, "name", at);
            if (name.Kind != ContentNodeKind.String)
            {
                throw reader.Error(name, at + ".name", $"Expected the pad's name as text, found {name.KindName}.");
            }
            // The kind check above is what justifies the null-forgiving mark on Text. The returned
            // state already belongs to the frame, so the buttons and axes below are filled in
            // place.
            GamepadState g = into.AddGamepad(id, name.Text!);
            ContentNode padButtons = reader.Array(reader.Member(p, "buttons", at), at + ".buttons", (int)GamepadButton.Count);
            for (int b = 0; b < padButtons.Items.Count; b++)
            {
                g.Buttons[(int)reader.Name<GamepadButton>(padButtons.Items[b], ContentPath.Index(at + ".buttons", b), (int)GamepadButton.Count)] = true;
            }
            // No cap here, unlike the other lists: the loop stops at whichever is shorter, the
            // list or the pad's own array. Entries past the array are ignored without even being
            // checked as numbers.
            ContentNode axes = reader.Array(reader.Member(p, "axes", at), at + ".axes", int.MaxValue);
            for (int a = 0; a < axes.Items.Count && a < g.Axes.Length; a++)
            {
                // Out-of-range travel is pulled in rather than refused: 1.2 reads as 1.
                g.Axes[a] = Math.Clamp(reader.Number(axes.Items[a], ContentPath.Index(at + ".axes", a)), -1f, 1f);
            }
        }
        return frame;
    }

    /// <summary>Reads the parts of one line; every fault names the file, the line of the file, the column and the path.</summary>
    private readonly struct LineReader(string file, int lineNumber)
    {
        /// <summary>
        /// Takes only the column from the node. The line comes from the struct, since a node's own
        /// line would be relative to the single line parsed.
        /// </summary>
        public ContentException Error(ContentNode at, string path, string message) => new(file, lineNumber, at.Column, path, message);

        public void Object(ContentNode node, string path)
        {
            if (node.Kind != ContentNodeKind.Object)
            {
                throw Error(node, path, $"Expected an object, found {node.KindName}.");
            }
        }

        /// <summary>
        /// A missing key has no position of its own, so the error points at the object that should
        /// hold it.
        /// </summary>
        public ContentNode Member(ContentNode node, string key, string path)
            => node[key] ?? throw Error(node, path, $"The key \"{key}\" is missing.");

        /// <summary>
        /// Hands the node back so that calls can be nested around Member. The limit is checked
        /// before the caller loops over the entries.
        /// </summary>
        public ContentNode Array(ContentNode node, string path, int most)
        {
            if (node.Kind != ContentNodeKind.Array)
            {
                throw Error(node, path, $"Expected an array, found {node.KindName}.");
            }
            if (node.Items.Count > most)
            {
                throw Error(node, path, string.Create(CultureInfo.InvariantCulture, $"{node.Items.Count} entries; a frame holds at most {most}."));
            }
            return node;
        }

        public float Number(ContentNode node, string path)
        {
            // The finite check also refuses numbers too large for a float, such as 1e50, which can
            // parse to infinity.
            if (node.Kind != ContentNodeKind.Number || !float.TryParse(node.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            {
                throw Error(node, path, $"Expected a finite number, found {node}.");
            }
            return v;
        }

        public long Whole(ContentNode node, string path, long least, long most)
        {
            // Only an optional sign and digits are accepted, so 3.0 and 1e2 are refused even
            // though they are whole in value. Both limits are inclusive.
            if (node.Kind != ContentNodeKind.Number || !long.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) || v < least || v > most)
            {
                throw Error(node, path, string.Create(CultureInfo.InvariantCulture, $"Expected a whole number from {least} to {most}, found {node}."));
            }
            return v;
        }

        /// <summary>A member of <typeparamref name="T"/> by its exact name, below <paramref name="count"/> (so "Count" is no key).</summary>
        public T Name<T>(ContentNode node, string path, int count)
            where T : struct, Enum
        {
            // Enum.TryParse also accepts numeric text such as "5" and comma-separated lists.
            // Comparing with the value's own name rules those out, and the index check then keeps
            // the result usable as an array index below count.
            if (node.Kind == ContentNodeKind.String && Enum.TryParse(node.Text, ignoreCase: false, out T v)
                && string.Equals(Enum.GetName(v), node.Text, StringComparison.Ordinal)
                && Convert.ToInt32(v, CultureInfo.InvariantCulture) is int index && index >= 0 && index < count)
            {
                return v;
            }
            throw Error(node, path, $"Unknown {typeof(T).Name} {node}.");
        }
    }
}

/// <summary>Passes a device's input through unchanged and writes every frame to a recording.</summary>
public sealed class RecordingInputDevice : IInputDevice, IDisposable
{
    private readonly IInputDevice _inner;
    private readonly TextWriter _writer;
    private readonly InputFrame _last = new();
    private long _frame;
    /// <summary>
    /// Needed because _last starts as a new, empty frame: a first poll with nothing held could
    /// equal it and would otherwise leave no line.
    /// </summary>
    private bool _wroteAny;
    private bool _ended;

    /// <summary>
    /// Takes over the writer, which Dispose closes, and writes the header at once so that it
    /// precedes any frame line. The inner device is not disposed here.
    /// </summary>
    public RecordingInputDevice(IInputDevice inner, TextWriter writer)
    {
        _inner = inner;
        _writer = writer;
        _writer.WriteLine(InputRecordingFormat.Header);
    }

    public void Poll(InputFrame frame)
    {
        _inner.Poll(frame);
        _frame++;
        if (!_wroteAny || !frame.SameAs(_last))
        {
            _writer.WriteLine(InputRecordingFormat.WriteLine(_frame, frame));
            _last.CopyFrom(frame);
            _wroteAny = true;
        }
    }

    /// <summary>
    /// Output calls go straight to the wrapped device and leave no trace in the recording.
    /// </summary>
    public bool SetVibration(int gamepadId, float leftMotor, float rightMotor, float seconds) => _inner.SetVibration(gamepadId, leftMotor, rightMotor, seconds);

    public void SetCursorVisible(bool visible) => _inner.SetCursorVisible(visible);

    public bool SetCursorImage(CursorImage? image, Vector2 hotSpot) => _inner.SetCursorImage(image, hotSpot);

    /// <summary>Writes the end line (the number of frames recorded) and closes the writer.</summary>
    public void Dispose()
    {
        // A second call must do nothing, as the writer is already closed by then. For the same
        // reason Dispose has to come after the last Poll.
        if (_ended)
        {
            return;
        }
        _ended = true;
        // Must start with exactly the text the replay constructor looks for, with no added spaces.
        // After 600 polls it gives {"end":600}, even if the last frame line is much earlier.
        _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"end\":{_frame}}}"));
        _writer.Flush();
        _writer.Dispose();
    }
}

/// <summary>
/// Plays a recording back, frame by frame: each poll gives the state recorded for that frame (a frame without a line
/// keeps the state before it). After the recording's last frame the input is released. A bad line ends the replay
/// there, logged with its line number.
/// </summary>
public sealed class ReplayInputDevice : IInputDevice
{
    /// <summary>
    /// Kept in file order and never sorted; Poll uses them up from the front.
    /// </summary>
    private readonly List<(long Frame, InputFrame State)> _frames = [];
    private readonly InputFrame _state = new();
    private readonly long _endFrame;
    /// <summary>
    /// Index of the first entry in _frames not yet applied.
    /// </summary>
    private int _next;
    private long _frame;

    public ReplayInputDevice(TextReader reader, string name)
    {
        InputRecordingFormat.CheckHeader(reader.ReadLine(), name);
        int lineNumber = 1;
        string? line;
        long end = -1;
        while ((line = reader.ReadLine()) is not null)
        {
            lineNumber++;
            if (line.Length == 0)
            {
                continue;
            }
            if (line.StartsWith("{\"end\":", StringComparison.Ordinal))
            {
                end = InputRecordingFormat.ReadEnd(line);
                // Anything after the end line is ignored, even if that line was unsound and left
                // end at -1.
                break;
            }
            // Each line needs a frame of its own, because the list keeps it for the whole replay.
            var state = new InputFrame();
            try
            {
                long frame = InputRecordingFormat.ReadLine(line, state, name, lineNumber);
                _frames.Add((frame, state));
            }
            catch (ContentException e)
            {
                // Frames read before the bad line are kept and still play.
                Diagnostics.Log.Error("Input", $"{e.Message} The replay stops before this line.");
                break;
            }
        }
        // Without a sound end line the last frame line read marks the end: lines for frames 1 and
        // 4 give 4, so the release comes on poll 5. With no frames either, it is 0 and Finished is
        // true from the start.
        _endFrame = end >= 0 ? end : (_frames.Count > 0 ? _frames[^1].Frame : 0);
    }

    public static ReplayInputDevice FromFile(string path)
    {
        using var reader = new StreamReader(path, Encoding.UTF8);
        // The reader can be closed on return because the constructor does all of its reading
        // before it finishes.
        return new ReplayInputDevice(reader, path);
    }

    /// <summary>True once every recorded frame has been given out.</summary>
    public bool Finished => _frame >= _endFrame;

    /// <summary>The number of frames the recording covers.</summary>
    public long FrameCount => _endFrame;

    public void Poll(InputFrame frame)
    {
        _frame++;
        // Applies each entry that is due, the later one winning. With lines for frames 1 and 4,
        // polls 2 and 3 repeat the first state and poll 4 switches to the second.
        while (_next < _frames.Count && _frames[_next].Frame <= _frame)
        {
            _state.CopyFrom(_frames[_next].State);
            _next++;
        }
        // Runs after the loop, so an entry numbered beyond the end frame is cleared again before
        // it can reach the caller. With an end of 600, poll 600 still gives the recorded state and
        // poll 601 the released one.
        if (_frame > _endFrame)
        {
            _state.Clear();
        }
        frame.CopyFrom(_state);
    }

    /// <summary>
    /// Reports success without doing anything, so InputPlayer.SetVibration counts the pad as
    /// rumbling and logs no warning during a replay.
    /// </summary>
    public bool SetVibration(int gamepadId, float leftMotor, float rightMotor, float seconds) => true;

    public void SetCursorVisible(bool visible)
    {
    }

    public bool SetCursorImage(CursorImage? image, Vector2 hotSpot) => true;
}
