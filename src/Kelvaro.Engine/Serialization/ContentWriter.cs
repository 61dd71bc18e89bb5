using System.Collections;
using System.Numerics;
using System.Text.Json;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Serialization;

/// <summary>What a writer needs to know to write references: ids of the objects being written, paths of loaded content.</summary>
public sealed class ContentWriteContext
{
    private readonly List<string> _problems = [];

    /// <summary>The id under which an object of the written file is referenced, or null when it is not in the file.</summary>
    public Func<SceneObject, string?>? IdOf { get; init; }

    /// <summary>The content path of a template, data asset or material, or null when it was not loaded from a file.</summary>
    public Func<object, string?>? PathOf { get; init; }

    /// <summary>Values that could not be written faithfully (a reference to an object outside the file); they were written as null.</summary>
    public IReadOnlyList<string> Problems => _problems;

    public void Problem(string message) => _problems.Add(message);

    /// <summary>How deep the writer is in nested objects and lists; a cycle of plain objects stops it instead of overflowing the stack.</summary>
    internal int Depth { get; set; }
}

/// <summary>
/// The writing half of the mapper, the inverse of <see cref="ContentReader"/>: saves and tools write with it, and what
/// it writes reads back to equal values. Enums are written as numbers, flag enums by their names (<see cref="FlagNames"/>);
/// floats that are not finite as the strings "Infinity", "-Infinity" and "NaN".
/// </summary>
public static class ContentWriter
{
    public const int MaximumDepth = 64;

    // A list type's element type, looked up once: asking the type makes a new array each time.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Type> ElementTypes = new();

    public static void WriteValue(Utf8JsonWriter writer, object? value, Type declared, ContentWriteContext context)
    {
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        if (context.Depth >= MaximumDepth)
        {
            throw new InvalidOperationException($"Writing went {MaximumDepth} levels deep at a {value.GetType().Name}: the objects refer to each other in a cycle.");
        }
        context.Depth++;
        try
        {
            WriteValueInner(writer, value, declared, context);
        }
        finally
        {
            context.Depth--;
        }
    }

    private static void WriteValueInner(Utf8JsonWriter writer, object value, Type declared, ContentWriteContext context)
    {
        Type type = value.GetType();
        IContentConverter? converter = ContentConverters.For(type);
        if (converter is not null)
        {
            converter.Write(writer, value, context);
            return;
        }
        switch (value)
        {
            case string s:
                writer.WriteStringValue(s);
                return;
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            case Enum e when FlagNames.IsFlags(type):
                FlagNames.Write(writer, e);
                return;
            case Enum e:
                writer.WriteNumberValue(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case float f:
                WriteFloat(writer, f);
                return;
            case double d:
                WriteDouble(writer, d);
                return;
            case decimal m:
                writer.WriteNumberValue(m);
                return;
            case ulong u:
                writer.WriteNumberValue(u);
                return;
            case char c:
                writer.WriteStringValue(c.ToString());
                return;
            case Vector2 v2:
                writer.WriteStartObject();
                WriteFloat(writer, "x", v2.X);
                WriteFloat(writer, "y", v2.Y);
                writer.WriteEndObject();
                return;
            case Vector3 v3:
                WriteVector3(writer, v3);
                return;
            case Vector4 v4:
                WriteXyzw(writer, v4.X, v4.Y, v4.Z, v4.W);
                return;
            case Quaternion q:
                WriteXyzw(writer, q.X, q.Y, q.Z, q.W);
                return;
            case Color color:
                WriteColor(writer, color);
                return;
            case SceneObject o:
                WriteObjectReference(writer, o, context);
                return;
            case Component component:
                WriteObjectReference(writer, component.SceneObject, context);
                return;
        }
        if (type.IsPrimitive)
        {
            writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        if (value is IDictionary dictionary)
        {
            writer.WriteStartObject();
            Type valueType = type.IsGenericType ? type.GetGenericArguments()[1] : typeof(object);
            foreach (DictionaryEntry entry in dictionary)
            {
                string key = entry.Key is Enum e
                    ? Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    : Convert.ToString(entry.Key, System.Globalization.CultureInfo.InvariantCulture)!;
                writer.WritePropertyName(key);
                WriteValue(writer, entry.Value, valueType, context);
            }
            writer.WriteEndObject();
            return;
        }
        if (value is IEnumerable sequence)
        {
            Type element = ElementTypes.GetOrAdd(type, static t => t.IsArray ? t.GetElementType()! : t.IsGenericType ? t.GetGenericArguments()[0] : typeof(object));
            writer.WriteStartArray();
            if (sequence is IList list)
            {
                // By index: a list's enumerator seen as an interface is a new object each time.
                for (int i = 0; i < list.Count; i++)
                {
                    WriteValue(writer, list[i], element, context);
                }
            }
            else
            {
                foreach (object? item in sequence)
                {
                    WriteValue(writer, item, element, context);
                }
            }
            writer.WriteEndArray();
            return;
        }
        if (value is DataAsset && context.PathOf?.Invoke(value) is { } assetPath)
        {
            writer.WriteStringValue(assetPath);
            return;
        }
        writer.WriteStartObject();
        // Subclasses need their name to read back; a data asset always carries it, as its file does.
        if (type != declared || value is DataAsset)
        {
            string? name = ContentTypes.NameOf(type);
            if (name is null && type != declared)
            {
                context.Problem($"{type.FullName} has no content type name; it is written as a {declared.Name}.");
            }
            else if (name is not null)
            {
                writer.WriteString(ContentReader.TypeKey, name);
            }
        }
        WriteMembers(writer, value, context);
        writer.WriteEndObject();
    }

    /// <summary>Writes every mapped member of <paramref name="value"/> as keys of the object being written.</summary>
    public static void WriteMembers(Utf8JsonWriter writer, object value, ContentWriteContext context, Func<ContentMember, bool>? include = null)
    {
        // By index: the members seen as a read-only list would hand out a new enumerator for every object written.
        IReadOnlyList<ContentMember> members = TypeModel.MembersOf(value.GetType());
        for (int i = 0; i < members.Count; i++)
        {
            ContentMember member = members[i];
            if (!member.InContent || (include is not null && !include(member)))
            {
                continue;
            }
            writer.WritePropertyName(member.Key);
            if (ContentFieldWriters.For(member) is { } direct && ContentConverters.For(member.Type) is null)
            {
                direct(writer, value);
            }
            else
            {
                WriteValue(writer, member.Get(value), member.Type, context);
            }
        }
    }

    public static void WriteVector3(Utf8JsonWriter writer, Vector3 v)
    {
        writer.WriteStartObject();
        WriteFloat(writer, "x", v.X);
        WriteFloat(writer, "y", v.Y);
        WriteFloat(writer, "z", v.Z);
        writer.WriteEndObject();
    }

    public static void WriteFloat(Utf8JsonWriter writer, string key, float value)
    {
        writer.WritePropertyName(key);
        WriteFloat(writer, value);
    }

    public static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    internal static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    private static void WriteColor(Utf8JsonWriter writer, Color color)
    {
        static bool IsByte(float f) => f is >= 0f and <= 1f && MathF.Round(f * 255f) / 255f == f;
        if (IsByte(color.R) && IsByte(color.G) && IsByte(color.B) && IsByte(color.A))
        {
            string hex = color.ToHex();
            writer.WriteStringValue(color.A >= 1f ? hex[..7] : hex);
            return;
        }
        writer.WriteStartObject();
        WriteFloat(writer, "r", color.R);
        WriteFloat(writer, "g", color.G);
        WriteFloat(writer, "b", color.B);
        WriteFloat(writer, "a", color.A);
        writer.WriteEndObject();
    }

    private static void WriteObjectReference(Utf8JsonWriter writer, SceneObject target, ContentWriteContext context)
    {
        string? reference = context.IdOf?.Invoke(target) ?? context.PathOf?.Invoke(target);
        if (reference is null)
        {
            context.Problem($"A reference to {target.Name}, which is not in the file, is written as null.");
            writer.WriteNullValue();
            return;
        }
        writer.WriteStringValue(reference);
    }

    private static void WriteXyzw(Utf8JsonWriter writer, float x, float y, float z, float w)
    {
        writer.WriteStartObject();
        WriteFloat(writer, "x", x);
        WriteFloat(writer, "y", y);
        WriteFloat(writer, "z", z);
        WriteFloat(writer, "w", w);
        writer.WriteEndObject();
    }
}
