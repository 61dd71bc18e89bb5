using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save;

/// <summary>How reading a save text went.</summary>
public enum SaveReadStatus
{
    /// <summary>A document was read (unknown enum values were replaced by defaults and logged).</summary>
    Ok = 0,

    /// <summary>The text was empty or only white space.</summary>
    Empty = 1,

    /// <summary>Not a save: broken JSON, a wrong type in a field, or a JSON document of something else.</summary>
    Corrupt = 2,

    /// <summary>A save from a newer build than this one; it is left alone so nothing in it is lost.</summary>
    TooNew = 3,

    /// <summary>Larger than any save can be: not read, so a file of millions of entries cannot eat the memory.</summary>
    TooLarge = 4,
}

/// <summary>The outcome of reading a save text.</summary>
public readonly record struct SaveReadResult(SaveReadStatus status, SaveState? state, string detail);

/// <summary>
/// The text form of a save document: one JSON object, no indentation, keys in field order, UTF-8. Reading is
/// lenient about keys it does not know (older and newer builds add fields) and strict about everything else.
/// </summary>
public static class SaveText
{
    /// <summary>
    /// The largest save text read. A real save of a finished game is some tens of kilobytes; a file past this is
    /// damage or somebody else's data, and reading it would take memory out of all proportion.
    /// </summary>
    public const int MAX_BYTES = 2 * 1024 * 1024;

    /// <summary>How deep a save's JSON may nest; the document itself is three levels deep.</summary>
    private const int MaxDepth = 16;

    private static readonly HashSet<string> KnownKeys = BuildKnownKeys();
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public static string write(SaveState state) => ContentJson.Write(state, indented: false);

    public static byte[] writeUtf8(SaveState state) => ContentJson.WriteUtf8(state, indented: false);

    /// <summary>How a save is written: compact, as <see cref="ContentJson.WriteUtf8"/> writes it unindented.</summary>
    internal static readonly JsonWriterOptions writerOptions = new() { Indented = false };

    /// <summary>
    /// Reads a save file's bytes. Never throws: whatever the bytes hold, the answer is a status, and a document that
    /// is read has been normalised (see <see cref="SaveNormalizer"/>). A leading byte-order mark is accepted.
    /// </summary>
    public static SaveReadResult read(byte[] bytes, string source)
    {
        if (bytes.Length > MAX_BYTES)
        {
            return tooLarge(bytes.Length);
        }
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Utf8Bom))
        {
            span = span[Utf8Bom.Length..];
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            return new SaveReadResult(SaveReadStatus.Corrupt, null, "not UTF-8 text");
        }
        return read(text, source);
    }

    /// <summary>The answer for a file of <paramref name="length"/> bytes, past <see cref="MAX_BYTES"/>.</summary>
    public static SaveReadResult tooLarge(long length)
        => new(SaveReadStatus.TooLarge, null, $"{length.ToString(CultureInfo.InvariantCulture)} bytes, more than a save can hold ({MAX_BYTES.ToString(CultureInfo.InvariantCulture)})");

    /// <summary>Reads a save text; never throws (see the other overload).</summary>
    public static SaveReadResult read(string text, string source)
    {
        if (text.Length > MAX_BYTES)
        {
            return tooLarge(text.Length);
        }
        try
        {
            return readText(text.StartsWith('\uFEFF') ? text[1..] : text, source);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever else the text holds (an escaped half of a surrogate pair, say) it is not a save this build can use.
            return new SaveReadResult(SaveReadStatus.Corrupt, null, $"unreadable ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>
    /// What orders a file among its slot's files (its write number and stamp), read quickly and quietly (the worker
    /// rotates files with it). False when the bytes are not this build's save at all; a damaged number reads as 0.
    /// </summary>
    public static bool readOrder(byte[] bytes, out long sequence, out string stamp)
    {
        sequence = 0;
        stamp = string.Empty;
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith(Utf8Bom))
        {
            span = span[Utf8Bom.Length..];
        }
        if (span.Length == 0 || span.Length > MAX_BYTES)
        {
            return false;
        }
        try
        {
            var reader = new Utf8JsonReader(span, new JsonReaderOptions { MaxDepth = MaxDepth });
            using JsonDocument doc = JsonDocument.ParseValue(ref reader);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.EnumerateObject().Any(static p => KnownKeys.Contains(p.Name)))
            {
                return false;
            }
            if (root.TryGetProperty("version", out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double version)
                && double.IsFinite(version) && version > SaveState.saveVersion)
            {
                return false;
            }
            if (root.TryGetProperty("writeSequence", out JsonElement n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt64(out long number)
                && number is >= 0 and <= SaveNormalizer.MAX_WRITE_SEQUENCE)
            {
                sequence = number;
            }
            if (root.TryGetProperty("lastUpdated", out JsonElement t) && t.ValueKind == JsonValueKind.String)
            {
                stamp = t.GetString() ?? string.Empty;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    private static SaveReadResult readText(string text, string source)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return new SaveReadResult(SaveReadStatus.Empty, null, "empty");
        }
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = MaxDepth }) as JsonObject;
        }
        catch (JsonException e)
        {
            return new SaveReadResult(SaveReadStatus.Corrupt, null, $"broken JSON ({e.Message})");
        }
        if (root is null)
        {
            return new SaveReadResult(SaveReadStatus.Corrupt, null, "not a JSON object");
        }
        if (!root.Any(static p => KnownKeys.Contains(p.Key)))
        {
            return new SaveReadResult(SaveReadStatus.Corrupt, null, "a JSON document that is not a save");
        }
        if (root["version"] is JsonValue v && v.TryGetValue(out double version) && double.IsFinite(version) && version > SaveState.saveVersion)
        {
            return new SaveReadResult(SaveReadStatus.TooNew, null, $"format version {version.ToString(CultureInfo.InvariantCulture)} is newer than {SaveState.saveVersion.ToString(CultureInfo.InvariantCulture)}");
        }
        SaveNormalizer.dropNulls(root, source);
        ContentReadResult<SaveState> result = ContentJson.ReadLenient<SaveState>(root.ToJsonString(), source);
        if (!result.Parsed || result.Value is null)
        {
            return new SaveReadResult(SaveReadStatus.Corrupt, null, result.Issues.Count > 0 ? result.Issues[0].ToString() : "unreadable");
        }
        if (result.Issues.Count > 0)
        {
            return new SaveReadResult(SaveReadStatus.Corrupt, null, result.Issues[0].ToString());
        }
        SaveState state = result.Value;
        SaveNormalizer.normalize(state, source);
        return new SaveReadResult(SaveReadStatus.Ok, state, string.Empty);
    }

    private static HashSet<string> BuildKnownKeys()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (FieldInfo f in typeof(SaveState).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            SerializedAttribute? named = f.GetCustomAttribute<SerializedAttribute>();
            keys.Add(named?.Name ?? f.Name);
        }
        return keys;
    }
}
