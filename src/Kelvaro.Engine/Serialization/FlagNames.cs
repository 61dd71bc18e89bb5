using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Kelvaro.Engine.Serialization;

/// <summary>
/// Flag enums (<see cref="FlagsAttribute"/>, such as a body's constraints) in content: by name, never as a number.
/// One member's value is its name (<c>"FreezeRotation"</c>); any other mix a list of names
/// (<c>["FreezePositionY", "FreezePositionZ", "FreezeRotation"]</c>), the widest members first taken, written in the
/// order of their values. Our content gives the names: a number there is an error that says which names it stands for.
/// Player files, read leniently, still take a number.
/// </summary>
public static class FlagNames
{
    public static bool IsFlags(Type type) => type.IsEnum && type.IsDefined(typeof(FlagsAttribute), false);

    /// <summary>
    /// The canonical names of a value: one name when a member has the value, else the members that make it up (widest
    /// first), ordered by value; bits no member holds are left in <paramref name="rest"/>.
    /// </summary>
    public static List<string> Names(Type type, long value, out long rest)
    {
        if (Enum.GetName(type, Enum.ToObject(type, value)) is { } whole)
        {
            rest = 0;
            return [whole];
        }
        var taken = new List<long>();
        long left = value;
        foreach (long member in Members(type).OrderByDescending(v => BitOperations.PopCount((ulong)v)).ThenByDescending(v => v))
        {
            if (member != 0 && (member & left) == member)
            {
                taken.Add(member);
                left &= ~member;
            }
        }
        rest = left;
        return [.. taken.Order().Select(v => Enum.GetName(type, Enum.ToObject(type, v))!)];
    }

    /// <summary>The names as content writes them: one name as a string, several as a list (a bit no member holds as its number).</summary>
    public static void Write(Utf8JsonWriter writer, Enum value)
    {
        Type type = value.GetType();
        List<string> names = Names(type, Convert.ToInt64(value, CultureInfo.InvariantCulture), out long rest);
        if (names.Count == 1 && rest == 0)
        {
            writer.WriteStringValue(names[0]);
            return;
        }
        writer.WriteStartArray();
        foreach (string name in names)
        {
            writer.WriteStringValue(name);
        }
        if (rest != 0)
        {
            writer.WriteNumberValue(rest);
        }
        writer.WriteEndArray();
    }

    /// <summary>How a value is named, for messages: <c>"FreezeRotation"</c> or <c>["FreezePositionY", "FreezeRotation"]</c>.</summary>
    public static string Describe(Type type, long value)
    {
        List<string> names = Names(type, value, out long rest);
        IEnumerable<string> items = names.Select(n => $"\"{n}\"").Concat(rest != 0 ? [rest.ToString(CultureInfo.InvariantCulture)] : []);
        return names.Count == 1 && rest == 0 ? items.First() : "[" + string.Join(", ", items) + "]";
    }

    /// <summary>
    /// Reads a list of member names (numbers too in player files), or, from our content, refuses a bare number with the
    /// names to write instead. Single names are read as any enum's.
    /// </summary>
    public static object? Read(ContentNode node, Type type, ContentReadContext context, string path)
    {
        if (node.Kind == ContentNodeKind.Number)
        {
            string hint = long.TryParse(node.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number)
                ? $": write {Describe(type, number)}"
                : string.Empty;
            context.Report(node, path, $"{node.Text} is a {type.Name} written as a number; content names its flags ({string.Join(", ", Enum.GetNames(type))}){hint}.");
            return ContentReader.Skip;
        }
        long bits = 0;
        for (int i = 0; i < node.Items.Count; i++)
        {
            ContentNode item = node.Items[i];
            string itemPath = ContentPath.Index(path, i);
            if (item.Kind == ContentNodeKind.String && Enum.GetNames(type).FirstOrDefault(n => string.Equals(n, item.Text, StringComparison.OrdinalIgnoreCase)) is { } name)
            {
                bits |= Convert.ToInt64(Enum.Parse(type, name), CultureInfo.InvariantCulture);
            }
            else if (item.Kind == ContentNodeKind.Number && !context.IsStrict && long.TryParse(item.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long raw))
            {
                bits |= raw;
            }
            else
            {
                context.Report(item, itemPath, $"{item} is not {NamedEnumConverter.Article(type.Name)} {type.Name} flag ({string.Join(", ", Enum.GetNames(type))}).");
                return ContentReader.Skip;
            }
        }
        return Enum.ToObject(type, bits);
    }

    private static IEnumerable<long> Members(Type type)
    {
        foreach (object v in Enum.GetValues(type))
        {
            yield return Convert.ToInt64(v, CultureInfo.InvariantCulture);
        }
    }
}
