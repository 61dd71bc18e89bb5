/*
 * Turns the text of a content file into its canonical form. Format refuses text with comments,
 * parses it twice (the game's reader for located errors, then a JsonNode tree), lets Names swap
 * enum and layer numbers for names in that tree, and has Write print it recursively. Which objects
 * Names touches depends on the path's suffix, so the relative path matters as much as the text.
 * The names come from the game's registered types and layers, which is why Program.Format builds a
 * ContentChecker and a ContentManager before its first call here. FirstDifference finds the line
 * where a file departs from that form.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.ContentCheck;

/// <summary>
/// The one form every content file is written in, so that diffs show only what changed:
/// <list type="bullet">
/// <item>two spaces of indent, one member or item a line;</item>
/// <item>vectors and colours (objects of x/y/z/w or r/g/b/a numbers) on one line, and short lists of plain values;</item>
/// <item>numbers in their shortest form that reads back to the same value (floats as floats);</item>
/// <item>enums and layers by name where the file gives a number (scene, template, asset and animator files, whose
/// fields the game's types describe); layer masks as their layers' names, flag enums as their flags' names.</item>
/// </list>
/// Comments are not part of the form: a file that holds one is reported, never rewritten, so no note is lost.
/// </summary>
public static class ContentFormatter
{
    /// <summary>The longest line a list of plain values is kept on.</summary>
    public const int LineWidth = 120;

    /// <summary>
    /// Used for the node tree only. Trailing commas are accepted on reading and vanish on writing,
    /// since Write puts a comma only between items. The depth limit is the constant of the game's
    /// own reader.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = ContentNode.MaxDepth };

    /// <summary>Whether the formatter handles this file (every JSON file of the content folder).</summary>
    public static bool Handles(string relativePath) => relativePath.EndsWith(".json", StringComparison.Ordinal);

    /// <summary>
    /// The canonical text of a file, or null with <paramref name="problem"/> set when the file cannot be written in it
    /// (not JSON, or it holds comments).
    /// </summary>
    public static string? Format(string text, string relativePath, out string? problem)
    {
        problem = null;
        // Must come before parsing: ReadOptions skips comments, so the tree would not hold them
        // and the rewritten file would lose them silently.
        if (HasComment(text))
        {
            problem = $"{relativePath}: holds a comment; the canonical form has none (move the note into the content's README or a field) and the file was left as it is.";
            return null;
        }
        JsonNode? root;
        try
        {
            // The game's own reader first: it places a key given twice or an escaped lone surrogate, which the
            // node tree below would only throw on later, unplaced.
            _ = ContentNode.Parse(text.TrimStart('\uFEFF'), relativePath);
            // A leading byte order mark is trimmed for both parses. As the output is built from
            // the tree, the canonical text has none at its start.
            root = JsonNode.Parse(text.TrimStart('\uFEFF'), documentOptions: ReadOptions);
        }
        catch (ContentException e)
        {
            problem = e.Message;
            return null;
        }
        catch (JsonException e)
        {
            // JsonException counts lines and positions from zero, so both get 1 added; a missing
            // one counts as zero and is shown as 1. The column is a count of UTF-8 bytes, so it
            // runs ahead of the character column after non-ASCII text.
            problem = $"{relativePath}({(e.LineNumber ?? 0) + 1},{(e.BytePositionInLine ?? 0) + 1}): $: Not valid JSON: {e.Message}";
            return null;
        }
        // A file that holds just the literal null parses to a null root. There is nothing to name
        // in it, and Write still prints "null".
        if (root is not null)
        {
            Names.Apply(root, relativePath);
        }
        var output = new StringBuilder(text.Length);
        Write(output, root, 0);
        // Line ends are a bare '\n' everywhere, with one after the last line, so a file saved with
        // "\r\n" is not equal to its canonical text.
        output.Append('\n');
        return output.ToString();
    }

    /// <summary>The first line (1-based) where two texts differ, and that line of the first text.</summary>
    public static (int Line, string Text) FirstDifference(string actual, string canonical)
    {
        // Only the first text has its line ends evened out, because Format writes no "\r\n". Two
        // texts that differ in line ends alone therefore show no differing line.
        string[] a = actual.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        string[] b = canonical.Split('\n');
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            // Past the end of the shorter text a line counts as empty, so an extra line is found
            // only if it holds something.
            string x = i < a.Length ? a[i] : string.Empty;
            string y = i < b.Length ? b[i] : string.Empty;
            if (x != y)
            {
                return (i + 1, x);
            }
        }
        return (0, string.Empty);
    }

    /// <summary>
    /// Writes a node from the current position: the caller has already put down the indent and key,
    /// and adds the comma or line break after it. The depth is the node's own level, so members are
    /// indented at depth + 1 and the closing bracket at depth. The order of the cases matters:
    /// empty and one-line forms are tried before the general object and array.
    /// </summary>
    private static void Write(StringBuilder output, JsonNode? node, int depth)
    {
        switch (node)
        {
            case null:
                output.Append("null");
                break;
            case JsonValue value:
                WriteValue(output, value);
                break;
            case JsonObject obj when obj.Count == 0:
                output.Append("{}");
                break;
            case JsonObject obj when IsVectorLike(obj):
                output.Append("{ ");
                bool first = true;
                foreach (KeyValuePair<string, JsonNode?> member in obj)
                {
                    output.Append(first ? string.Empty : ", ");
                    first = false;
                    WriteString(output, member.Key);
                    output.Append(": ");
                    Write(output, member.Value, depth + 1);
                }
                output.Append(" }");
                break;
            case JsonObject obj:
                {
                    output.Append("{\n");
                    int i = 0;
                    foreach (KeyValuePair<string, JsonNode?> member in obj)
                    {
                        Indent(output, depth + 1);
                        WriteString(output, member.Key);
                        output.Append(": ");
                        Write(output, member.Value, depth + 1);
                        // The counter goes up before the comparison, so the last member gets a
                        // line break without a comma.
                        output.Append(++i < obj.Count ? ",\n" : "\n");
                    }
                    Indent(output, depth);
                    output.Append('}');
                    break;
                }
            case JsonArray array when array.Count == 0:
                output.Append("[]");
                break;
            // OneLine both decides and builds the text; when it gives null, the array falls to the
            // next case and is written one item a line.
            case JsonArray array when OneLine(array, depth) is string line:
                output.Append(line);
                break;
            case JsonArray array:
                {
                    output.Append("[\n");
                    for (int i = 0; i < array.Count; i++)
                    {
                        Indent(output, depth + 1);
                        Write(output, array[i], depth + 1);
                        output.Append(i + 1 < array.Count ? ",\n" : "\n");
                    }
                    Indent(output, depth);
                    output.Append(']');
                    break;
                }
        }
    }

    /// <summary>A list of plain values (or of vectors) on one line when it fits.</summary>
    private static string? OneLine(JsonArray array, int depth)
    {
        // A nested list or an object that is not vector-like rules out one line, and so does an
        // empty object. What passes is written without line breaks, so the length measured below
        // is that of a single line.
        foreach (JsonNode? item in array)
        {
            if (item is JsonArray || (item is JsonObject o && !IsVectorLike(o)))
            {
                return null;
            }
        }
        var line = new StringBuilder("[");
        for (int i = 0; i < array.Count; i++)
        {
            line.Append(i == 0 ? string.Empty : ", ");
            Write(line, array[i], depth + 1);
        }
        line.Append(']');
        // The width is the indent, the text with its brackets, and a fixed 24. At depth 2 that is
        // 4 + length + 24, so a list of up to 92 characters stays on one line and one of 93 is
        // broken up. The key before the list is not known here and does not change the result.
        return depth * 2 + line.Length + 24 <= LineWidth ? line.ToString() : null;
    }

    /// <summary>
    /// True for one to four members, all numbers, with every key from x/y/z/w or every key from
    /// r/g/b/a. Order and completeness do not matter: {"y": 1} passes, while {"x": 1, "r": 2}
    /// clears both flags and fails.
    /// </summary>
    private static bool IsVectorLike(JsonObject obj)
    {
        if (obj.Count is 0 or > 4)
        {
            return false;
        }
        bool xyz = true;
        bool rgb = true;
        foreach (KeyValuePair<string, JsonNode?> member in obj)
        {
            if (member.Value is not JsonValue v || v.GetValueKind() != JsonValueKind.Number)
            {
                return false;
            }
            xyz &= member.Key is "x" or "y" or "z" or "w";
            rgb &= member.Key is "r" or "g" or "b" or "a";
        }
        return xyz || rgb;
    }

    private static void WriteValue(StringBuilder output, JsonValue value)
    {
        switch (value.GetValueKind())
        {
            case JsonValueKind.String:
                WriteString(output, value.GetValue<string>());
                break;
            case JsonValueKind.Number:
                // The number goes over as JSON text and not as a double, so that Number can keep
                // all digits of a large whole number.
                output.Append(Number(value.ToJsonString()));
                break;
            case JsonValueKind.True:
                output.Append("true");
                break;
            case JsonValueKind.False:
                output.Append("false");
                break;
            default:
                output.Append("null");
                break;
        }
    }

    /// <summary>The shortest text that reads back to the same number; a value a float holds exactly is written as that float.</summary>
    public static string Number(string raw)
    {
        // Whole numbers are tried as long first, because a double cannot hold each one above 2^53:
        // 9007199254740993 would come back as 9007199254740992.
        if (long.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole))
        {
            return whole.ToString(CultureInfo.InvariantCulture);
        }
        double d = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
        // A number too large for a double, such as 1e999, parses to infinity, which JSON cannot
        // express, so its text is kept as it stands.
        if (!double.IsFinite(d))
        {
            return raw;
        }
        // Whole values written with a point or exponent lose it: 5.0 becomes 5 and 1e3 becomes
        // 1000. The bound keeps the cast well inside the range of long; larger values are written
        // by the code below.
        if (d == Math.Floor(d) && Math.Abs(d) < 1e15)
        {
            return ((long)d).ToString(CultureInfo.InvariantCulture);
        }
        // A value a float holds exactly (most content fields are floats, and 0.10000000149011612 is the float 0.1
        // widened) is written as that float's shortest text; any other as the double's.
        float f = (float)d;
        // For 0.10000000149011612 the cast to float and back gives the same double, so the float's
        // text "0.1" is used. For 0.1 itself the round trip gives a different double, so the
        // double's text is used, which is "0.1" too; a second formatting thus changes nothing.
        string text = (double)f == d ? f.ToString("R", CultureInfo.InvariantCulture) : d.ToString("R", CultureInfo.InvariantCulture);
        // "E+" has to be replaced before "E", or the plus sign would stay: 1E+20 becomes 1e20, and
        // 1E-05 becomes 1e-05.
        return text.Replace("E+", "e", StringComparison.Ordinal).Replace("E", "e", StringComparison.Ordinal);
    }

    private static void WriteString(StringBuilder output, string s)
    {
        output.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"':
                    output.Append("\\\"");
                    break;
                case '\\':
                    output.Append("\\\\");
                    break;
                case '\n':
                    output.Append("\\n");
                    break;
                case '\r':
                    output.Append("\\r");
                    break;
                case '\t':
                    output.Append("\\t");
                    break;
                case < ' ' or '\u2028' or '\u2029' or '\u200B' or '\uFEFF':
                    output.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    output.Append(c);
                    break;
            }
        }
        output.Append('"');
    }

    private static void Indent(StringBuilder output, int depth) => output.Append(' ', depth * 2);

    /// <summary>A comment outside strings.</summary>
    public static bool HasComment(string text)
    {
        bool inString = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inString)
            {
                if (c == '\\')
                {
                    // Skips the escaped character, so that \" does not end the string and the
                    // second backslash of \\ does not escape what follows.
                    i++;
                }
                else if (c == '"')
                {
                    inString = false;
                }
            }
            else if (c == '"')
            {
                inString = true;
            }
            else if (c == '/' && i + 1 < text.Length && text[i + 1] is '/' or '*')
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Turns enum and layer numbers into names, guided by the game's types.</summary>
    private static class Names
    {
        /// <summary>
        /// Changes the tree in place. The suffix picks the way in: scenes through their object
        /// list, templates as a single scene object, assets as a single typed object, animators by
        /// a search of the whole graph. Files with another suffix keep their numbers.
        /// </summary>
        public static void Apply(JsonNode root, string relativePath)
        {
            if (relativePath.EndsWith(ContentManager.SceneSuffix, StringComparison.Ordinal) && root is JsonObject scene)
            {
                SceneObjects(scene["objects"]);
            }
            else if (relativePath.EndsWith(ContentManager.TemplateSuffix, StringComparison.Ordinal) && root is JsonObject template)
            {
                SceneObject(template);
            }
            else if (relativePath.EndsWith(ContentManager.AssetSuffix, StringComparison.Ordinal) && root is JsonObject asset)
            {
                Typed(asset, null);
            }
            else if (relativePath.EndsWith(".animator.json", StringComparison.Ordinal))
            {
                // The states' behaviours are typed objects wherever they sit in the graph.
                TypedWherever(root);
            }
        }

        private static void TypedWherever(JsonNode? node)
        {
            if (node is JsonObject obj)
            {
                if (obj["$type"] is JsonValue)
                {
                    Typed(obj, null);
                }
                // The members are listed after Typed has run, because Typed puts new nodes in
                // place of the old ones; a list taken earlier would lead into detached nodes.
                // Objects that Typed has already gone through are visited again here, where enum
                // names, now strings, are left alone.
                foreach (KeyValuePair<string, JsonNode?> member in obj.ToList())
                {
                    TypedWherever(member.Value);
                }
            }
            else if (node is JsonArray array)
            {
                foreach (JsonNode? item in array)
                {
                    TypedWherever(item);
                }
            }
        }

        /// <summary>
        /// Anything but a list, such as a missing "objects" or "children", is passed over, as are
        /// items that are not objects. Together with SceneObject it walks the whole hierarchy.
        /// </summary>
        private static void SceneObjects(JsonNode? list)
        {
            if (list is JsonArray objects)
            {
                foreach (JsonNode? o in objects)
                {
                    if (o is JsonObject obj)
                    {
                        SceneObject(obj);
                    }
                }
            }
        }

        private static void SceneObject(JsonObject obj)
        {
            // The number stays when it does not fit an int or when no layer has a name for it.
            if (obj["layer"] is JsonValue layer && layer.GetValueKind() == JsonValueKind.Number
                && layer.TryGetValue(out int number) && LayerNames.NameOf(number) is string name)
            {
                obj["layer"] = name;
            }
            if (obj["components"] is JsonArray components)
            {
                foreach (JsonNode? c in components)
                {
                    if (c is JsonObject component)
                    {
                        Typed(component, null);
                    }
                }
            }
            if (obj["set"] is JsonObject overrides)
            {
                // Runs over a copy of the members, since the loop assigns to the object it reads.
                foreach (KeyValuePair<string, JsonNode?> member in overrides.ToList())
                {
                    int dot = member.Key.IndexOf('.', StringComparison.Ordinal);
                    // An override's key is a class and a member split at the first dot:
                    // "Lamp.mode" looks for "mode" in the class "Lamp". Keys with no dot, with
                    // nothing before it, or with an unknown class or member keep their value.
                    if (dot > 0 && ContentTypes.TryGetType(member.Key[..dot], out Type? owner)
                        && TypeModel.Find(owner!, member.Key[(dot + 1)..]) is ContentMember field)
                    {
                        overrides[member.Key] = Value(member.Value, field.Type);
                    }
                }
            }
            SceneObjects(obj["children"]);
        }

        /// <summary>An object whose class is its "$type" or the declared one.</summary>
        private static void Typed(JsonObject obj, Type? declared)
        {
            Type? type = declared;
            // A known "$type" wins over the declared class, so a field declared as a base class is
            // read with the members of the class really given. An unknown name leaves the declared
            // class in force.
            if (obj["$type"] is JsonValue t && t.TryGetValue(out string? name) && ContentTypes.TryGetType(name, out Type? named))
            {
                type = named;
            }
            // A class with a converter of its own need not be laid out by its members, so its
            // object is left as written, as is one whose class is unknown or cannot be mapped.
            if (type is null || ContentConverters.Has(type) || !TypeModel.IsMappable(type))
            {
                return;
            }
            foreach (KeyValuePair<string, JsonNode?> member in obj.ToList())
            {
                if (member.Key != "$type" && TypeModel.Find(type, member.Key) is ContentMember field)
                {
                    obj[member.Key] = Value(member.Value, field.Type);
                }
            }
        }

        /// <summary>
        /// Gives the node to store for a value of the given type. Each path returns a new node or a
        /// deep clone, because a JsonNode can have only one parent and assigning one that is still
        /// attached elsewhere throws. The layer mask and flags cases stand before the general ones
        /// for enums, lists and objects, which would otherwise take some of their values.
        /// </summary>
        private static JsonNode? Value(JsonNode? node, Type type)
        {
            Type inner = Nullable.GetUnderlyingType(type) ?? type;
            switch (node)
            {
                case JsonValue v when inner == typeof(LayerMask) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int bits):
                    return JsonNode.Parse(new LayerMask(bits).Describe());
                // Flags may be given as a number, a name or a list, and all are brought to the
                // form Describe gives. If FlagBits finds an unknown part, the value falls through
                // to the cases below.
                case JsonValue or JsonArray when FlagNames.IsFlags(inner) && FlagBits(node, inner) is long flags:
                    return JsonNode.Parse(FlagNames.Describe(inner, flags));
                case JsonValue v when inner.IsEnum && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long n):
                    {
                        object value = Enum.ToObject(inner, n);
                        // A number with no member of that value stays a number, as there is no
                        // name to put in its place.
                        return Enum.IsDefined(inner, value) && !inner.IsDefined(typeof(FlagsAttribute), false)
                            ? JsonValue.Create(Enum.GetName(inner, value))
                            : node.DeepClone();
                    }
                case JsonArray array when ElementType(inner) is Type element:
                    {
                        var copy = new JsonArray();
                        foreach (JsonNode? item in array)
                        {
                            copy.Add(Value(item?.DeepClone(), element));
                        }
                        return copy;
                    }
                case JsonObject obj when !inner.IsPrimitive && inner != typeof(string):
                    {
                        var copy = (JsonObject)obj.DeepClone();
                        // Only a dictionary's values are converted, by its second type argument;
                        // its keys are data, not members of a class.
                        if (inner.IsGenericType && inner.GetGenericTypeDefinition() == typeof(Dictionary<,>))
                        {
                            Type valueType = inner.GetGenericArguments()[1];
                            foreach (KeyValuePair<string, JsonNode?> member in copy.ToList())
                            {
                                copy[member.Key] = Value(member.Value?.DeepClone(), valueType);
                            }
                        }
                        else
                        {
                            Typed(copy, inner);
                        }
                        return copy;
                    }
                default:
                    return node?.DeepClone();
            }
        }

        /// <summary>The value a flag enum's number, name or list of names gives; null when a part is not a member (the load reports it).</summary>
        private static long? FlagBits(JsonNode node, Type type)
        {
            long bits = 0;
            // A single value is treated as a list of one. With members A = 1 and B = 4, the list
            // ["A", "b"] gives 1 | 4 = 5, as names match in any case; an empty list gives 0, not
            // null.
            foreach (JsonNode? part in node is JsonArray list ? list : (IEnumerable<JsonNode?>)[node])
            {
                if (part is JsonValue number && number.GetValueKind() == JsonValueKind.Number && number.TryGetValue(out long n))
                {
                    bits |= n;
                }
                else if (part is JsonValue name && name.TryGetValue(out string? text)
                    && Enum.GetNames(type).FirstOrDefault(m => string.Equals(m, text, StringComparison.OrdinalIgnoreCase)) is { } member)
                {
                    bits |= Convert.ToInt64(Enum.Parse(type, member), CultureInfo.InvariantCulture);
                }
                else
                {
                    return null;
                }
            }
            return bits;
        }

        /// <summary>
        /// Only arrays and List&lt;&gt; itself have an element type here. For a list declared in
        /// another way this is null, and Value clones its items without naming anything in them.
        /// </summary>
        private static Type? ElementType(Type type)
        {
            if (type.IsArray)
            {
                return type.GetElementType();
            }
            return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        }
    }
}
