using System.Text;
using System.Text.Json;

namespace Kelvaro.Engine.Serialization;

/// <summary>The outcome of a lenient read: the value (when the text was JSON at all) and what was wrong with it.</summary>
public sealed class ContentReadResult<T>(T? value, IReadOnlyList<ContentIssue> issues, bool parsed)
    where T : class
{
    /// <summary>The value read; members with problems keep their defaults. Null when the text was not JSON of the right shape.</summary>
    public T? Value { get; } = value;

    public IReadOnlyList<ContentIssue> Issues { get; } = issues;

    /// <summary>False when the text was not JSON (or not an object); <see cref="Value"/> is null then.</summary>
    public bool Parsed { get; } = parsed;

    /// <summary>Read with nothing to report.</summary>
    public bool IsClean => Parsed && Issues.Count == 0;
}

/// <summary>
/// The JSON mapper's front door for whole documents: content files (strict), player files such as saves (lenient),
/// and writing for saves and tools.
/// </summary>
public static class ContentJson
{
    private static readonly JsonWriterOptions Indented = new() { Indented = true, IndentSize = 2 };
    private static readonly JsonWriterOptions Compact = new() { Indented = false };

    /// <summary>Reads our own content: any problem is a <see cref="ContentException"/> naming file, line and path.</summary>
    public static T ReadStrict<T>(string json, string file, IContentResolver? resolver = null)
        where T : class
    {
        var context = new ContentReadContext(file, ContentMode.Strict, resolver);
        ContentNode root = ContentNode.Parse(json, file);
        object? value = ContentReader.ReadValue(root, typeof(T), context, "$");
        context.ResolveLocalReferences();
        context.RunInlineAssetHooks();
        return value as T ?? throw root.Error("$", $"Expected a {typeof(T).Name}, found {root.KindName}.");
    }

    /// <summary>Reads a file a player's machine wrote: unknown keys are ignored; wrong types are reported and keep defaults. Never throws on bad text.</summary>
    public static ContentReadResult<T> ReadLenient<T>(string json, string file)
        where T : class
        => ReadLenient<T>(Encoding.UTF8.GetBytes(json), file);

    /// <summary>Reads a file's bytes as a player's machine wrote them; bytes that are not UTF-8 are an issue with their place, never an exception.</summary>
    public static ContentReadResult<T> ReadLenient<T>(ReadOnlySpan<byte> utf8, string file)
        where T : class
    {
        var context = new ContentReadContext(file, ContentMode.Lenient);
        ContentNode root;
        try
        {
            root = ContentNode.Parse(utf8, file);
        }
        catch (ContentException e)
        {
            return new ContentReadResult<T>(null, [e.Issue], parsed: false);
        }
        if (root.Kind != ContentNodeKind.Object)
        {
            return new ContentReadResult<T>(null, [root.Issue("$", $"Expected an object, found {root.KindName}.")], parsed: false);
        }
        object? value = ContentReader.ReadValue(root, typeof(T), context, "$");
        if (value is not T typed)
        {
            return new ContentReadResult<T>(null, context.Issues, parsed: false);
        }
        return new ContentReadResult<T>(typed, context.Issues, parsed: true);
    }

    /// <summary>Reads the keys of a JSON object into an existing object (the members it leaves out keep their values).</summary>
    public static IReadOnlyList<ContentIssue> ReadInto(object target, string json, string file, ContentMode mode, IContentResolver? resolver = null)
    {
        var context = new ContentReadContext(file, mode, resolver);
        ContentNode root = ContentNode.Parse(json, file);
        ContentReader.ReadMembers(root, target, context, "$", static key => key == ContentReader.TypeKey);
        context.ResolveLocalReferences();
        return context.Issues;
    }

    /// <summary>Writes a value as JSON text (indented, two spaces, as our content files are).</summary>
    public static string Write(object value, bool indented = true, ContentWriteContext? context = null)
        => Encoding.UTF8.GetString(WriteUtf8(value, indented, context));

    public static byte[] WriteUtf8(object value, bool indented = true, ContentWriteContext? context = null)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, indented ? Indented : Compact))
        {
            ContentWriter.WriteValue(writer, value, value.GetType(), context ?? new ContentWriteContext());
        }
        return stream.ToArray();
    }
}
