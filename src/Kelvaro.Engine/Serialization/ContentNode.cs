using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kelvaro.Engine.Serialization;

/// <summary>The kind of a JSON value.</summary>
public enum ContentNodeKind
{
    Null = 0,
    Object = 1,
    Array = 2,
    String = 3,
    Number = 4,
    True = 5,
    False = 6,
}

/// <summary>
/// A parsed JSON value that remembers where it stood in its file (line and column), so every error the mapper finds
/// can point at the spot. Objects keep their keys in file order; a key given twice is a syntax error.
/// </summary>
public sealed class ContentNode
{
    /// <summary>How deep objects and arrays may nest in a file; deeper is a located error.</summary>
    public const int MaxDepth = 256;

    private static readonly List<KeyValuePair<string, ContentNode>> NoMembers = [];
    private static readonly List<ContentNode> NoItems = [];
    private List<KeyValuePair<string, ContentNode>>? _members;
    private List<ContentNode>? _items;

    private ContentNode(ContentNodeKind kind, string? text, string file, int line, int column)
    {
        Kind = kind;
        Text = text;
        File = file;
        Line = line;
        Column = column;
    }

    public ContentNodeKind Kind { get; }

    /// <summary>The string's value, or the number as written; null for other kinds.</summary>
    public string? Text { get; }

    public string File { get; }

    public int Line { get; }

    public int Column { get; }

    public IReadOnlyList<KeyValuePair<string, ContentNode>> Members => _members ?? NoMembers;

    public IReadOnlyList<ContentNode> Items => _items ?? NoItems;

    public bool IsNull => Kind == ContentNodeKind.Null;

    public string KindName => Kind switch
    {
        ContentNodeKind.Null => "null",
        ContentNodeKind.Object => "an object",
        ContentNodeKind.Array => "an array",
        ContentNodeKind.String => "a string",
        ContentNodeKind.Number => "a number",
        _ => "a boolean",
    };

    public ContentNode? this[string key] => TryGet(key, out ContentNode? node) ? node : null;

    public bool TryGet(string key, out ContentNode? node)
    {
        if (_members is not null)
        {
            foreach (KeyValuePair<string, ContentNode> kv in _members)
            {
                if (string.Equals(kv.Key, key, StringComparison.Ordinal))
                {
                    node = kv.Value;
                    return true;
                }
            }
        }
        node = null;
        return false;
    }

    /// <summary>
    /// The node a JSON path below this one names (<c>$.states[2].name</c>), or the deepest node on the way when the
    /// path leaves the tree (a missing key is placed at the object that lacks it).
    /// </summary>
    public ContentNode At(string jsonPath)
    {
        ContentNode node = this;
        int i = jsonPath.StartsWith('$') ? 1 : 0;
        while (i < jsonPath.Length)
        {
            ContentNode? next;
            if (jsonPath[i] == '.')
            {
                int end = i + 1;
                while (end < jsonPath.Length && jsonPath[end] != '.' && jsonPath[end] != '[')
                {
                    end++;
                }
                next = node[jsonPath[(i + 1)..end]];
                i = end;
            }
            else if (jsonPath[i] == '[' && jsonPath.IndexOf(']', i) is int close && close > i
                && int.TryParse(jsonPath.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            {
                next = index < node.Items.Count ? node.Items[index] : null;
                i = close + 1;
            }
            else
            {
                return node;
            }
            if (next is null)
            {
                return node;
            }
            node = next;
        }
        return node;
    }

    /// <summary>An issue placed at this node.</summary>
    public ContentIssue Issue(string jsonPath, string message) => new(File, Line, Column, jsonPath, message);

    /// <summary>An exception placed at this node.</summary>
    public ContentException Error(string jsonPath, string message) => new(Issue(jsonPath, message));

    public override string ToString() => Kind switch
    {
        ContentNodeKind.String => $"\"{Text}\"",
        ContentNodeKind.Number => Text!,
        ContentNodeKind.True => "true",
        ContentNodeKind.False => "false",
        ContentNodeKind.Null => "null",
        ContentNodeKind.Object => "{...}",
        _ => "[...]",
    };

    /// <summary>Makes a node in code (the instantiator and the tools build trees to feed the mapper).</summary>
    public static ContentNode FromString(string value, string file = "(code)") => new(ContentNodeKind.String, value, file, 0, 0);

    public static ContentNode FromNumber(double value, string file = "(code)")
        => new(ContentNodeKind.Number, value.ToString("R", CultureInfo.InvariantCulture), file, 0, 0);

    /// <summary>Parses JSON text (comments and trailing commas allowed). A syntax error is a <see cref="ContentException"/>.</summary>
    public static ContentNode Parse(string json, string file) => Parse(Encoding.UTF8.GetBytes(json), file);

    /// <summary>3 when the bytes start with a UTF-8 byte-order mark, else 0: what to skip before handing them to a JSON reader.</summary>
    public static int ByteOrderMarkLength(ReadOnlySpan<byte> utf8) => utf8.StartsWith("\uFEFF"u8) ? 3 : 0;

    public static ContentNode Parse(ReadOnlySpan<byte> utf8, string file)
    {
        // Skip a byte-order mark: editors on some systems write one.
        utf8 = utf8[ByteOrderMarkLength(utf8)..];
        var lines = new LineMap(utf8);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = MaxDepth,
        });
        try
        {
            if (!reader.Read())
            {
                throw new ContentException(file, 1, 1, "$", "The file is empty.");
            }
            ContentNode root = ReadValue(ref reader, file, lines, "$");
            if (reader.Read())
            {
                (int line, int column) = lines.Find(reader.TokenStartIndex);
                throw new ContentException(file, line, column, "$", "Unexpected text after the end of the document.");
            }
            return root;
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            int column = (int)(e.BytePositionInLine ?? 0) + 1;
            throw new ContentException(file, line, column, "$", "Not valid JSON: " + FirstSentence(e.Message), e);
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut].TrimEnd() : message;
    }

    private static ContentNode ReadValue(ref Utf8JsonReader reader, string file, LineMap lines, string path)
    {
        (int line, int column) = lines.Find(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                {
                    var node = new ContentNode(ContentNodeKind.Object, null, file, line, column) { _members = [] };
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        (int keyLine, int keyColumn) = lines.Find(reader.TokenStartIndex);
                        string key = ReadString(ref reader, file, keyLine, keyColumn, path);
                        if (node.TryGet(key, out _))
                        {
                            throw new ContentException(file, keyLine, keyColumn, path, $"The key \"{key}\" is given twice.");
                        }
                        reader.Read();
                        node._members.Add(new(key, ReadValue(ref reader, file, lines, ContentPath.Key(path, key))));
                    }
                    return node;
                }
            case JsonTokenType.StartArray:
                {
                    var node = new ContentNode(ContentNodeKind.Array, null, file, line, column) { _items = [] };
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        node._items.Add(ReadValue(ref reader, file, lines, ContentPath.Index(path, node._items.Count)));
                    }
                    return node;
                }
            case JsonTokenType.String:
                return new ContentNode(ContentNodeKind.String, ReadString(ref reader, file, line, column, path), file, line, column);
            case JsonTokenType.Number:
                return new ContentNode(ContentNodeKind.Number, Encoding.UTF8.GetString(reader.ValueSpan), file, line, column);
            case JsonTokenType.True:
                return new ContentNode(ContentNodeKind.True, null, file, line, column);
            case JsonTokenType.False:
                return new ContentNode(ContentNodeKind.False, null, file, line, column);
            case JsonTokenType.Null:
                return new ContentNode(ContentNodeKind.Null, null, file, line, column);
            default:
                throw new ContentException(file, line, column, path, $"Unexpected {reader.TokenType}.");
        }
    }

    /// <summary>
    /// A string token's text; bytes that are not UTF-8 (a stray byte written by another tool) and an escaped half of a
    /// surrogate pair standing alone (<c>\ud800</c>) are a located error.
    /// </summary>
    private static string ReadString(ref Utf8JsonReader reader, string file, int line, int column, string path)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            string problem = reader.HasValueSequence || !System.Text.Unicode.Utf8.IsValid(reader.ValueSpan)
                ? "The text holds bytes that are not UTF-8."
                : "The text holds an escaped half of a surrogate pair (\\uD800 to \\uDFFF) without its other half.";
            throw new ContentException(file, line, column, path, problem);
        }
    }

    /// <summary>Turns byte offsets into 1-based line and column numbers.</summary>
    private readonly struct LineMap
    {
        private readonly List<long> _lineStarts;

        public LineMap(ReadOnlySpan<byte> text)
        {
            _lineStarts = [0];
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] == (byte)'\n')
                {
                    _lineStarts.Add(i + 1);
                }
            }
        }

        public (int Line, int Column) Find(long offset)
        {
            int index = _lineStarts.BinarySearch(offset);
            if (index < 0)
            {
                index = ~index - 1;
            }
            return (index + 1, (int)(offset - _lineStarts[index]) + 1);
        }
    }
}

/// <summary>Builds the JSON paths used in error messages: <c>$.objects[2].components[0].size</c>.</summary>
public static class ContentPath
{
    public static string Key(string parent, string key)
    {
        foreach (char c in key)
        {
            if (!char.IsLetterOrDigit(c) && c != '_' && c != '$')
            {
                return $"{parent}[\"{key}\"]";
            }
        }
        return parent + "." + key;
    }

    public static string Index(string parent, int index) => parent + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
}
