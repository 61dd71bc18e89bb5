using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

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
    public const string Header = "{\"format\":\"kelvaro-input\",\"version\":1}";

    public static string WriteLine(long frame, InputFrame f)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("frame", frame);
            w.WriteStartArray("keys");
            for (int k = 1; k < f.Keys.Length; k++)
            {
                if (f.Keys[k])
                {
                    w.WriteStringValue(((Key)k).ToString());
                }
            }
            w.WriteEndArray();
            w.WriteStartArray("mouse");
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

    /// <summary>The frame count of an end line; -1 when the line is not a sound end line.</summary>
    public static long ReadEnd(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.TryGetProperty("end", out JsonElement e) && e.TryGetInt64(out long n) && n >= 0 ? n : -1;
        }
        catch (JsonException)
        {
            return -1;
        }
    }

    /// <summary>Reads one frame line into <paramref name="into"/> (cleared first); throws <see cref="FormatException"/> on a bad line.</summary>
    public static long ReadLine(string line, InputFrame into, string where)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            JsonElement r = doc.RootElement;
            into.Clear();
            long frame = r.GetProperty("frame").GetInt64();
            foreach (JsonElement k in r.GetProperty("keys").EnumerateArray())
            {
                into.Keys[(int)Parse<Key>(k.GetString(), where)] = true;
            }
            JsonElement mouse = r.GetProperty("mouse");
            into.MousePosition = new Vector2(mouse[0].GetSingle(), mouse[1].GetSingle());
            foreach (JsonElement b in r.GetProperty("buttons").EnumerateArray())
            {
                into.MouseButtons[(int)Parse<MouseButton>(b.GetString(), where)] = true;
            }
            into.MouseWheel = r.GetProperty("wheel").GetSingle();
            foreach (JsonElement t in r.GetProperty("touches").EnumerateArray())
            {
                into.Touches.Add(new TouchPoint(t[0].GetInt32(), new Vector2(t[1].GetSingle(), t[2].GetSingle())));
            }
            foreach (JsonElement p in r.GetProperty("pads").EnumerateArray())
            {
                GamepadState g = into.AddGamepad(p.GetProperty("id").GetInt32(), p.GetProperty("name").GetString() ?? "");
                foreach (JsonElement b in p.GetProperty("buttons").EnumerateArray())
                {
                    g.Buttons[(int)Parse<GamepadButton>(b.GetString(), where)] = true;
                }
                int i = 0;
                foreach (JsonElement a in p.GetProperty("axes").EnumerateArray())
                {
                    if (i < g.Axes.Length)
                    {
                        g.Axes[i++] = Math.Clamp(a.GetSingle(), -1f, 1f);
                    }
                }
            }
            return frame;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            throw new FormatException($"{where}: {e.Message}", e);
        }
    }

    private static T Parse<T>(string? text, string where)
        where T : struct, Enum
        => Enum.TryParse(text, ignoreCase: false, out T v) && Enum.IsDefined(v)
            ? v
            : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{where}: unknown {typeof(T).Name} '{text}'"));
}

/// <summary>Passes a device's input through unchanged and writes every frame to a recording.</summary>
public sealed class RecordingInputDevice : IInputDevice, IDisposable
{
    private readonly IInputDevice _inner;
    private readonly TextWriter _writer;
    private readonly InputFrame _last = new();
    private long _frame;
    private bool _wroteAny;
    private bool _ended;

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

    public bool SetVibration(int gamepadId, float leftMotor, float rightMotor, float seconds) => _inner.SetVibration(gamepadId, leftMotor, rightMotor, seconds);

    public void SetCursorVisible(bool visible) => _inner.SetCursorVisible(visible);

    public bool SetCursorImage(CursorImage? image, Vector2 hotSpot) => _inner.SetCursorImage(image, hotSpot);

    /// <summary>Writes the end line (the number of frames recorded) and closes the writer.</summary>
    public void Dispose()
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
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
    private readonly List<(long Frame, InputFrame State)> _frames = [];
    private readonly InputFrame _state = new();
    private readonly long _endFrame;
    private int _next;
    private long _frame;

    public ReplayInputDevice(TextReader reader, string name)
    {
        string? header = reader.ReadLine();
        if (header is null || !header.Contains("\"kelvaro-input\"", StringComparison.Ordinal))
        {
            throw new FormatException($"{name}: not a recorded input file (the first line is not the kelvaro-input header)");
        }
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
                break;
            }
            var state = new InputFrame();
            try
            {
                long frame = InputRecordingFormat.ReadLine(line, state, string.Create(CultureInfo.InvariantCulture, $"{name}: line {lineNumber}"));
                _frames.Add((frame, state));
            }
            catch (FormatException e)
            {
                Diagnostics.Log.Error("Input", $"The replay stops before this line: {e.Message}");
                break;
            }
        }
        _endFrame = end >= 0 ? end : (_frames.Count > 0 ? _frames[^1].Frame : 0);
    }

    public static ReplayInputDevice FromFile(string path)
    {
        using var reader = new StreamReader(path, Encoding.UTF8);
        return new ReplayInputDevice(reader, path);
    }

    /// <summary>True once every recorded frame has been given out.</summary>
    public bool Finished => _frame >= _endFrame;

    /// <summary>The number of frames the recording covers.</summary>
    public long FrameCount => _endFrame;

    public void Poll(InputFrame frame)
    {
        _frame++;
        while (_next < _frames.Count && _frames[_next].Frame <= _frame)
        {
            _state.CopyFrom(_frames[_next].State);
            _next++;
        }
        if (_frame > _endFrame)
        {
            _state.Clear();
        }
        frame.CopyFrom(_state);
    }

    public bool SetVibration(int gamepadId, float leftMotor, float rightMotor, float seconds) => true;

    public void SetCursorVisible(bool visible)
    {
    }

    public bool SetCursorImage(CursorImage? image, Vector2 hotSpot) => true;
}
