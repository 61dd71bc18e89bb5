/*
 * Turns JSON into an AnimationCurve and back. Read chooses by the kind of the node and brings
 * three shapes to one result; the bare list and the object's "keys" both go through ReadKeys, so
 * the same key rules hold for each. A refused value is reported to the context and comes back as
 * Skip or, from ReadKeys, as null. Write picks the bare list for a linear curve and the object for
 * other modes, both of which Read takes back. The class holds no state between calls.
 */
using System.Text.Json;
using Kelvaro.Engine.Animation;

namespace Kelvaro.Engine.Serialization;

/// <summary>
/// A designer curve in content, in one of three shapes: a number (a flat curve), a list of keys
/// <c>[[time, value], [time, value, inTangent, outTangent], ..]</c> (linear), or
/// <c>{ "keys": [..], "interpolation": "linear" | "constant" | "smooth" }</c>.
/// </summary>
internal sealed class AnimationCurveConverter : IContentConverter
{
    public object? Read(ContentNode node, Type type, ContentReadContext context, string path)
    {
        switch (node.Kind)
        {
            case ContentNodeKind.Null:
                // Null is a legal value here, so it gives null without a report, unlike the Skip
                // of a refused shape.
                return null;
            case ContentNodeKind.Number:
                // A flat curve is one key at time 0: 0.5 becomes the key (0, 0.5). A result that
                // is not a float means the number was not read, and it is passed on as Skip.
                return ContentReader.ReadValue(node, typeof(float), context, path) is float v ? new AnimationCurve(new Keyframe(0f, v)) : ContentReader.Skip;
            case ContentNodeKind.Array:
                return ReadKeys(node, context, path) is Keyframe[] keys ? new AnimationCurve(keys) : ContentReader.Skip;
            case ContentNodeKind.Object:
                break;
            default:
                context.Report(node, path, $"Expected a curve (a number, a list of [time, value] keys, or {{ \"keys\", \"interpolation\" }}), found {node.KindName}.");
                return ContentReader.Skip;
        }
        Keyframe[]? read = null;
        CurveInterpolation interpolation = CurveInterpolation.Linear;
        foreach (KeyValuePair<string, ContentNode> kv in node.Members)
        {
            string p = ContentPath.Key(path, kv.Key);
            switch (kv.Key)
            {
                case "keys":
                    read = ReadKeys(kv.Value, context, p);
                    break;
                case "interpolation":
                    // The match is exact, so "Linear" is unknown. Text is null for objects,
                    // arrays, booleans and null, which therefore land in the last arm too.
                    CurveInterpolation? mode = kv.Value.Text switch
                    {
                        "linear" => CurveInterpolation.Linear,
                        "constant" => CurveInterpolation.Constant,
                        "smooth" => CurveInterpolation.Smooth,
                        _ => null,
                    };
                    if (mode is null)
                    {
                        context.Report(kv.Value, p, $"Unknown interpolation {kv.Value} (linear, constant, smooth).");
                    }
                    else
                    {
                        interpolation = mode.Value;
                    }
                    break;
                default:
                    // Outside strict mode an unknown key is passed over without a report.
                    if (context.IsStrict)
                    {
                        context.Report(kv.Value, p, $"Unknown key \"{kv.Key}\" for a curve (known: keys, interpolation).");
                    }
                    break;
            }
        }
        // The check waits until the loop is done because the keys may come in any order. Null
        // covers both a missing "keys" and a list that ReadKeys refused.
        if (read is null)
        {
            context.Report(node, path, "A curve needs its \"keys\".");
            return ContentReader.Skip;
        }
        return new AnimationCurve(read) { Interpolation = interpolation };
    }

    public void Write(Utf8JsonWriter writer, object value, ContentWriteContext context)
    {
        var curve = (AnimationCurve)value;
        // Linear is what Read assumes when no mode is given, so the bare list loses nothing for
        // such a curve.
        bool plain = curve.Interpolation == CurveInterpolation.Linear;
        if (!plain)
        {
            writer.WriteStartObject();
            writer.WriteString("interpolation", curve.Interpolation switch
            {
                CurveInterpolation.Constant => "constant",
                CurveInterpolation.Smooth => "smooth",
                _ => "linear",
            });
            writer.WritePropertyName("keys");
        }
        writer.WriteStartArray();
        foreach (Keyframe k in curve.Keys)
        {
            writer.WriteStartArray();
            ContentWriter.WriteFloat(writer, k.Time);
            ContentWriter.WriteFloat(writer, k.Value);
            // NaN marks a tangent that is not set. With both unset the key has two numbers; with
            // one set it needs four, since three would be refused on reading, so the other is
            // written as 0: an out tangent of 2 alone gives [time, value, 0, 2].
            if (!float.IsNaN(k.InTangent) || !float.IsNaN(k.OutTangent))
            {
                ContentWriter.WriteFloat(writer, float.IsNaN(k.InTangent) ? 0f : k.InTangent);
                ContentWriter.WriteFloat(writer, float.IsNaN(k.OutTangent) ? 0f : k.OutTangent);
            }
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        if (!plain)
        {
            writer.WriteEndObject();
        }
    }

    /// <summary>
    /// All or nothing: the first bad key is reported at its own path and ends the read with null,
    /// so no partly filled array gets out. An empty list is refused as well, hence a returned array
    /// holds at least one key.
    /// </summary>
    private static Keyframe[]? ReadKeys(ContentNode node, ContentReadContext context, string path)
    {
        if (node.Kind != ContentNodeKind.Array || node.Items.Count == 0)
        {
            context.Report(node, path, $"Expected a list of one or more [time, value] keys, found {node.KindName}.");
            return null;
        }
        var keys = new Keyframe[node.Items.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            ContentNode k = node.Items[i];
            string p = ContentPath.Index(path, i);
            // Only two or four numbers pass, so [0, 1, 2] is refused; the length test below relies
            // on this to choose the constructor.
            if (k.Kind != ContentNodeKind.Array || (k.Items.Count != 2 && k.Items.Count != 4) || k.Items.Any(n => n.Kind != ContentNodeKind.Number))
            {
                context.Report(k, p, $"A key is [time, value] or [time, value, inTangent, outTangent] in numbers, found {k}.");
                return null;
            }
            float[] n = [.. k.Items.Select(x => (float)ContentReader.ReadValue(x, typeof(float), context, p)!)];
            keys[i] = n.Length == 2 ? new Keyframe(n[0], n[1]) : new Keyframe(n[0], n[1], n[2], n[3]);
        }
        return keys;
    }
}
