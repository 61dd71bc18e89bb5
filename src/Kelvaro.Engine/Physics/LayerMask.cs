using System.Globalization;
using System.Text.Json;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// A set of physics layers, one bit per layer. Content writes it as the layers' names (<c>["Player", "Sword"]</c>, or
/// one name), every layer as <c>"Everything"</c>, none as <c>[]</c>. Our content gives names: a plain number there is
/// an error that says the names it stands for; player files, read leniently, still take one.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask None = new(0);

    public static readonly LayerMask Everything = new(-1);

    /// <summary>The mask of the named layers; an unknown name adds nothing.</summary>
    public static LayerMask Of(params ReadOnlySpan<string> names) => new(PhysicsLayers.GetMask(names));

    public bool Contains(int layer) => layer is >= 0 and < PhysicsLayers.Count && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name content gives the mask of every layer.</summary>
    public const string EverythingName = "Everything";

    /// <summary>The mask as content writes it: <c>"Everything"</c>, or the list of its layers' names (a layer with no name by its number).</summary>
    public string Describe()
    {
        if (Value == -1)
        {
            return $"\"{EverythingName}\"";
        }
        var items = new List<string>();
        for (int layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            if (Contains(layer))
            {
                items.Add(LayerNames.NameOf(layer) is { } name ? $"\"{name}\"" : layer.ToString(CultureInfo.InvariantCulture));
            }
        }
        return "[" + string.Join(", ", items) + "]";
    }

    internal sealed class Converter : IContentConverter
    {
        public object? Read(ContentNode node, Type type, ContentReadContext context, string path)
        {
            switch (node.Kind)
            {
                case ContentNodeKind.Number when int.TryParse(node.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int bits):
                    if (context.IsStrict)
                    {
                        context.Report(node, path, $"{node.Text} is a layer mask written as a number; content names its layers: write {new LayerMask(bits).Describe()}.");
                        return ContentReader.Skip;
                    }
                    return new LayerMask(bits);
                case ContentNodeKind.String when node.Text == EverythingName:
                    return Everything;
                case ContentNodeKind.String:
                    return readNames([node], context, path, single: true);
                case ContentNodeKind.Array:
                    return readNames(node.Items, context, path, single: false);
                default:
                    context.Report(node, path, $"Expected a layer name, a list of layer names or a whole number, found {node.KindName}.");
                    return ContentReader.Skip;
            }
        }

        private static object readNames(IReadOnlyList<ContentNode> items, ContentReadContext context, string path, bool single)
        {
            int bits = 0;
            for (int i = 0; i < items.Count; i++)
            {
                ContentNode item = items[i];
                if (item.Kind == ContentNodeKind.String && LayerNames.TryGetLayer(item.Text!, out int layer))
                {
                    bits |= 1 << layer;
                }
                else if (item.Kind == ContentNodeKind.Number && int.TryParse(item.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int unnamed)
                    && unnamed is >= 0 and < PhysicsLayers.Count && (!context.IsStrict || LayerNames.NameOf(unnamed) is null))
                {
                    // A layer with no name is written by its number.
                    bits |= 1 << unnamed;
                }
                else
                {
                    context.Report(item, single ? path : ContentPath.Index(path, i), $"{item} is not a layer (a name, or 0 to 31 for a layer without one: {string.Join(", ", LayerNames.Names)}; or \"{EverythingName}\" alone).");
                    return ContentReader.Skip;
                }
            }
            return new LayerMask(bits);
        }

        public void Write(Utf8JsonWriter writer, object value, ContentWriteContext context)
        {
            var mask = (LayerMask)value;
            if (mask == Everything)
            {
                writer.WriteStringValue(EverythingName);
                return;
            }
            writer.WriteStartArray();
            for (int layer = 0; layer < PhysicsLayers.Count; layer++)
            {
                if (mask.Contains(layer))
                {
                    string? name = LayerNames.NameOf(layer);
                    if (name is null)
                    {
                        writer.WriteNumberValue(layer);
                    }
                    else
                    {
                        writer.WriteStringValue(name);
                    }
                }
            }
            writer.WriteEndArray();
        }
    }
}
