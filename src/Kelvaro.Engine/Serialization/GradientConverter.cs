/*
 * Turns a content node into a Gradient and writes one back. Read picks the shape by node kind: a
 * string or a list of stops becomes a gradient at once, while an object has its keys gathered
 * first and passed on in a single SetKeys call at the end. Stops parses the timed lists and takes
 * a callback for the value half, so colours and alphas go through the same checks. Failure travels
 * as null out of Stops and as ContentReader.Skip out of Read. Write produces the object shape
 * alone, which Read takes back.
 */
using System.Text.Json;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;

namespace Kelvaro.Engine.Serialization;

/// <summary>
/// A colour gradient in content, in one of three shapes: a colour (<c>"#RRGGBBAA"</c>, the same everywhere), a list
/// of stops <c>[[time, "#RRGGBBAA"], ..]</c> (each stop sets colour and alpha), or
/// <c>{ "colors": [[time, "#RRGGBB"], ..], "alphas": [[time, alpha], ..], "mode": "blend" | "fixed" }</c>.
/// </summary>
internal sealed class GradientConverter : IContentConverter
{
    public object? Read(ContentNode node, Type type, ContentReadContext context, string path)
    {
        switch (node.Kind)
        {
            // A written null is a value of its own and gives a null gradient; Skip is kept for
            // input that could not be read.
            case ContentNodeKind.Null:
                return null;
            case ContentNodeKind.String:
                // The type test sends both null and the Skip marker to Skip, so a gradient is
                // built only from a real colour.
                return ContentReader.ReadValue(node, typeof(Color), context, path) is Color c ? Gradient.Constant(c) : ContentReader.Skip;
            case ContentNodeKind.Array:
                if (Stops(node, context, path, "a colour", (n, at) => ContentReader.ReadValue(n, typeof(Color), context, at)) is not { } stops)
                {
                    return ContentReader.Skip;
                }
                // Each stop is split into a colour key and an alpha key at the same time, with the
                // colour's own alpha set to 1 so that transparency lives in the alpha keys. A stop
                // [0.5, "#FF000000"] gives opaque red at 0.5 and alpha 0 at 0.5.
                return new Gradient(
                    [.. stops.Select(s => new GradientColorKey(s.Time, (Color)s.Value with { A = 1f }))],
                    [.. stops.Select(s => new GradientAlphaKey(s.Time, ((Color)s.Value).A))]);
            case ContentNodeKind.Object:
                break;
            default:
                context.Report(node, path, $"Expected a gradient (a colour, a list of [time, colour] stops, or {{ \"colors\", \"alphas\", \"mode\" }}), found {node.KindName}.");
                return ContentReader.Skip;
        }
        var gradient = new Gradient();
        GradientColorKey[] colors = [];
        GradientAlphaKey[] alphas = [];
        // Remembered instead of returning at once, so a bad "colors" list does not hide the
        // problems of "alphas".
        bool failed = false;
        foreach (KeyValuePair<string, ContentNode> kv in node.Members)
        {
            string p = ContentPath.Key(path, kv.Key);
            switch (kv.Key)
            {
                case "colors":
                    List<(float Time, object Value)>? cs = Stops(kv.Value, context, p, "a colour", (n, at) => ContentReader.ReadValue(n, typeof(Color), context, at));
                    failed |= cs is null;
                    // The empty array only fills the variable after a failure: the flag set above
                    // ends the read before SetKeys could see it.
                    colors = cs is null ? [] : [.. cs.Select(s => new GradientColorKey(s.Time, (Color)s.Value))];
                    break;
                case "alphas":
                    // A value that is not a number gives null without being read, and Stops then
                    // reports the stop.
                    List<(float Time, object Value)>? al = Stops(kv.Value, context, p, "a number", (n, at) => n.Kind == ContentNodeKind.Number ? ContentReader.ReadValue(n, typeof(float), context, at) : null);
                    failed |= al is null;
                    alphas = al is null ? [] : [.. al.Select(s => new GradientAlphaKey(s.Time, (float)s.Value))];
                    break;
                case "mode":
                    // Matched exactly, so "Fixed" is unknown. An unknown mode is reported but does
                    // not fail the gradient, which keeps the mode it was constructed with.
                    if (kv.Value.Text is "blend" or "fixed")
                    {
                        gradient.Mode = kv.Value.Text == "fixed" ? GradientMode.Fixed : GradientMode.Blend;
                    }
                    else
                    {
                        context.Report(kv.Value, p, $"Unknown gradient mode {kv.Value} (blend, fixed).");
                    }
                    break;
                default:
                    if (context.IsStrict)
                    {
                        context.Report(kv.Value, p, $"Unknown key \"{kv.Key}\" for a gradient (known: colors, alphas, mode).");
                    }
                    break;
            }
        }
        if (failed)
        {
            return ContentReader.Skip;
        }
        // A key left out of the content arrives here as an empty array; { "mode": "fixed" } passes
        // two of them.
        gradient.SetKeys(colors, alphas);
        return gradient;
    }

    public void Write(Utf8JsonWriter writer, object value, ContentWriteContext context)
    {
        var gradient = (Gradient)value;
        writer.WriteStartObject();
        // Only Fixed is written. Without the key, Read leaves the mode that a new Gradient starts
        // with.
        if (gradient.Mode == GradientMode.Fixed)
        {
            writer.WriteString("mode", "fixed");
        }
        // Colour and alpha keys can differ in number and in time, so they go out as two lists and
        // not as merged [time, colour] stops.
        writer.WriteStartArray("colors");
        foreach (GradientColorKey k in gradient.ColorKeys)
        {
            writer.WriteStartArray();
            ContentWriter.WriteFloat(writer, k.Time);
            writer.WriteStringValue(k.Color.ToHex());
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        writer.WriteStartArray("alphas");
        foreach (GradientAlphaKey k in gradient.AlphaKeys)
        {
            writer.WriteStartArray();
            ContentWriter.WriteFloat(writer, k.Time);
            ContentWriter.WriteFloat(writer, k.Alpha);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    /// <summary>[[time, value], ..]; null (reported) when a stop is not a time and one value.</summary>
    private static List<(float Time, object Value)>? Stops(ContentNode node, ContentReadContext context, string path, string what, Func<ContentNode, string, object?> read)
    {
        // An empty list is refused too, so a result that is not null holds at least one stop.
        if (node.Kind != ContentNodeKind.Array || node.Items.Count == 0)
        {
            context.Report(node, path, $"Expected a list of one or more [time, {what}] stops, found {node.KindName}.");
            return null;
        }
        var stops = new List<(float, object)>(node.Items.Count);
        for (int i = 0; i < node.Items.Count; i++)
        {
            ContentNode s = node.Items[i];
            string p = ContentPath.Index(path, i);
            // The shape is checked before anything is read: the callback runs only for a pair
            // whose first item is a number.
            object? v = s.Kind == ContentNodeKind.Array && s.Items.Count == 2 && s.Items[0].Kind == ContentNodeKind.Number ? read(s.Items[1], ContentPath.Index(p, 1)) : null;
            // The first bad stop ends the whole list; later stops are not looked at.
            if (v is null || ReferenceEquals(v, ContentReader.Skip))
            {
                context.Report(s, p, $"A stop is [time, {what}], found {s}.");
                return null;
            }
            stops.Add(((float)ContentReader.ReadValue(s.Items[0], typeof(float), context, p)!, v));
        }
        return stops;
    }
}
