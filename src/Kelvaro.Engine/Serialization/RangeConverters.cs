/*
 * Reads and writes values that are either one constant or a min and max pair, for numbers and for
 * colours. Both converters give the node to RangeParts.Read, which finds the two ends in any of
 * the three shapes and returns them boxed, or null on failure. The converter then unboxes them
 * into its own range type, or returns ContentReader.Skip. Writing uses a single value for a
 * constant and a two-item list otherwise, so the object shape is read but not written.
 */
using System.Text.Json;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering.Particles;

namespace Kelvaro.Engine.Serialization;

/// <summary>A number that is a constant or a random pick: <c>2.5</c>, <c>[1, 3]</c> or <c>{ "min": 1, "max": 3 }</c>.</summary>
internal sealed class FloatRangeConverter : IContentConverter
{
    public object? Read(ContentNode node, Type type, ContentReadContext context, string path)
    {
        // The pattern fails on a null result. The type passed here must agree with the casts
        // below, since the ends come back as plain objects.
        if (RangeParts.Read(node, context, path, "a number", typeof(float)) is not (object a, object b))
        {
            return ContentReader.Skip;
        }
        return new FloatRange((float)a, (float)b);
    }

    public void Write(Utf8JsonWriter writer, object value, ContentWriteContext context)
    {
        var range = (FloatRange)value;
        // A bare number reads back as a range with equal ends: 2.5 becomes (2.5, 2.5).
        if (range.IsConstant)
        {
            ContentWriter.WriteFloat(writer, range.Min);
            return;
        }
        writer.WriteStartArray();
        ContentWriter.WriteFloat(writer, range.Min);
        ContentWriter.WriteFloat(writer, range.Max);
        writer.WriteEndArray();
    }
}

/// <summary>A colour that is a constant or a random pick: <c>"#FFAA00"</c>, <c>["#FF0000", "#FFFF00"]</c> or <c>{ "min", "max" }</c>.</summary>
internal sealed class ColorRangeConverter : IContentConverter
{
    public object? Read(ContentNode node, Type type, ContentReadContext context, string path)
    {
        if (RangeParts.Read(node, context, path, "a colour", typeof(Color)) is not (object a, object b))
        {
            return ContentReader.Skip;
        }
        return new ColorRange((Color)a, (Color)b);
    }

    public void Write(Utf8JsonWriter writer, object value, ContentWriteContext context)
    {
        var range = (ColorRange)value;
        if (range.Min == range.Max)
        {
            writer.WriteStringValue(range.Min.ToHex());
            return;
        }
        writer.WriteStartArray();
        writer.WriteStringValue(range.Min.ToHex());
        writer.WriteStringValue(range.Max.ToHex());
        writer.WriteEndArray();
    }
}

/// <summary>The shared reading of a constant-or-range value.</summary>
internal static class RangeParts
{
    public static (object, object)? Read(ContentNode node, ContentReadContext context, string path, string what, Type type)
    {
        // Both ends start as the node itself, so a single value needs no branch of its own: it is
        // read twice and gives equal ends. The list and object shapes replace the nodes and their
        // paths together, so that a problem is reported at the end it belongs to.
        ContentNode? low = node;
        ContentNode? high = node;
        string lowPath = path;
        string highPath = path;
        if (node.Kind == ContentNodeKind.Array)
        {
            if (node.Items.Count != 2)
            {
                context.Report(node, path, $"A range is [min, max], found {node.Items.Count} values.");
                return null;
            }
            (low, high, lowPath, highPath) = (node.Items[0], node.Items[1], ContentPath.Index(path, 0), ContentPath.Index(path, 1));
        }
        else if (node.Kind == ContentNodeKind.Object)
        {
            (low, high, lowPath, highPath) = (node["min"], node["max"], ContentPath.Key(path, "min"), ContentPath.Key(path, "max"));
            // Runs before the check for missing ends, so in strict content { "mn": 1, "max": 3 }
            // reports the unknown "mn" as well as the missing "min".
            foreach (KeyValuePair<string, ContentNode> kv in node.Members)
            {
                if (kv.Key is not ("min" or "max") && context.IsStrict)
                {
                    context.Report(kv.Value, ContentPath.Key(path, kv.Key), $"Unknown key \"{kv.Key}\" for a range (known: min, max).");
                }
            }
            if (low is null || high is null)
            {
                context.Report(node, path, $"A range needs \"min\" and \"max\", each {what}.");
                return null;
            }
        }
        // Both ends are read before either is tested, so a bad min does not keep max from being
        // read. They are returned in the order written: [3, 1] gives (3, 1).
        object? a = ContentReader.ReadValue(low, type, context, lowPath);
        object? b = ContentReader.ReadValue(high, type, context, highPath);
        // A null end counts as failure, because the converters unbox both ends into value types.
        return a is null || b is null || ReferenceEquals(a, ContentReader.Skip) || ReferenceEquals(b, ContentReader.Skip) ? null : (a, b);
    }
}
