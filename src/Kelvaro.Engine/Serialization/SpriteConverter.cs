using System.Numerics;
using System.Text.Json;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering.Pictures;
using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.Serialization;

/// <summary>
/// A picture named in content: <c>"Pictures/Icons/Coin"</c> (its own size), or
/// <c>{ "picture": "Pictures/Icons/Coin", "width": 64, "height": 64, "border": {..}, "columns": 4, "rows": 2, "cell": 5 }</c>
/// (drawn at that size; a nine-slice border in pixels; one cell of a sprite sheet).
/// </summary>
internal sealed class SpriteConverter : IContentConverter
{
    private static readonly string[] Keys = ["picture", "width", "height", "border", "columns", "rows", "cell"];

    public object? Read(ContentNode node, Type type, ContentReadContext context, string path)
    {
        if (node.IsNull)
        {
            return null;
        }
        if (context.Resolver is not ContentManager content)
        {
            context.Report(node, path, "Pictures cannot be named in this file.");
            return ContentReader.Skip;
        }
        if (node.Kind == ContentNodeKind.String)
        {
            return Load(node, path, context, () => PictureLibrary.For(content).Load(node.Text!));
        }
        if (node.Kind != ContentNodeKind.Object)
        {
            context.Report(node, path, $"Expected a picture path or {{ \"picture\", \"width\", \"height\", .. }}, found {node.KindName}.");
            return ContentReader.Skip;
        }
        string? picture = null;
        int width = 0, height = 0, columns = 0, rows = 0, cell = -1;
        Vector4 border = Vector4.Zero;
        foreach (KeyValuePair<string, ContentNode> kv in node.Members)
        {
            string p = ContentPath.Key(path, kv.Key);
            object? v = kv.Key switch
            {
                "picture" => ContentReader.ReadValue(kv.Value, typeof(string), context, p),
                "border" => ContentReader.ReadValue(kv.Value, typeof(Vector4), context, p),
                _ when Keys.Contains(kv.Key) => ContentReader.ReadValue(kv.Value, typeof(int), context, p),
                _ => null,
            };
            switch (kv.Key, v)
            {
                case ("picture", string s):
                    picture = s;
                    break;
                case ("border", Vector4 b):
                    border = b;
                    break;
                case ("width", int n):
                    width = n;
                    break;
                case ("height", int n):
                    height = n;
                    break;
                case ("columns", int n):
                    columns = n;
                    break;
                case ("rows", int n):
                    rows = n;
                    break;
                case ("cell", int n):
                    cell = n;
                    break;
                default:
                    if (!Keys.Contains(kv.Key) && context.IsStrict)
                    {
                        context.Report(kv.Value, p, $"Unknown key \"{kv.Key}\" for a picture (known: {string.Join(", ", Keys)}).");
                    }
                    break;
            }
        }
        if (picture is null)
        {
            context.Report(node, path, "A picture needs its \"picture\" path.");
            return ContentReader.Skip;
        }
        if (cell >= 0 || columns > 0 || rows > 0)
        {
            int count = Math.Max(1, columns) * Math.Max(1, rows);
            if (cell < 0 || cell >= count)
            {
                context.Report(node, ContentPath.Key(path, "cell"), $"A sprite sheet of {Math.Max(1, columns)} x {Math.Max(1, rows)} has cells 0 to {count - 1}, not {cell}.");
                return ContentReader.Skip;
            }
            return Load(node, path, context, () => PictureLibrary.For(content).LoadSheet(picture, columns, rows, width, height)[cell]);
        }
        return Load(node, path, context, () => PictureLibrary.For(content).LoadSliced(picture, border, width, height));
    }

    public void Write(Utf8JsonWriter writer, object value, ContentWriteContext context)
    {
        var sprite = (Sprite)value;
        writer.WriteStartObject();
        writer.WriteString("picture", sprite.Name.Split('#')[0]);
        writer.WriteNumber("width", sprite.Width);
        writer.WriteNumber("height", sprite.Height);
        if (sprite.Border != Vector4.Zero)
        {
            writer.WritePropertyName("border");
            ContentWriter.WriteValue(writer, sprite.Border, typeof(Vector4), context);
        }
        writer.WriteEndObject();
    }

    private static object Load(ContentNode node, string path, ContentReadContext context, Func<Sprite> load)
    {
        try
        {
            return load();
        }
        catch (ContentException e)
        {
            context.Report(node, path, e.Issue.Message);
            return ContentReader.Skip;
        }
    }
}
