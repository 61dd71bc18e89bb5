/*
 * Builds a Mesh from an object node and writes one out as plain lists. Read uses the first of
 * "lathe", "extrude", "roundedBox" and "vertices" that is present, and passes it to a generator or
 * to Listed; "name" and "color" work with all four. Points2 and Numbers turn nested arrays into
 * rows of a fixed width, and Float fetches an optional number. When no mesh comes out of a branch,
 * its null becomes ContentReader.Skip. Write knows nothing of generators, so a generated mesh is
 * read back through Listed.
 */
using System.Numerics;
using System.Text.Json;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Engine.Serialization;

/// <summary>
/// A mesh written in content: built by a generator,
/// <c>{ "lathe": [[radius, height], ..], "segments": 16 }</c>, <c>{ "extrude": [[x, y], ..], "depth": 0.3 }</c>,
/// <c>{ "roundedBox": {x,y,z}, "radius": 0.1, "segments": 3 }</c>, or listed,
/// <c>{ "vertices": [[x, y, z], ..], "triangles": [..], "uvs": [[u, v], ..], "colors": ["#RRGGBB", ..] }</c>; any of
/// them may add <c>"color"</c> (every vertex) and <c>"name"</c>.
/// </summary>
internal sealed class MeshConverter : IContentConverter
{
    /// <summary>
    /// Serves both the check for unknown keys and the text of its message. A key newly read below
    /// must be added here too, or strict content that uses it is reported.
    /// </summary>
    private static readonly string[] Keys = ["name", "lathe", "extrude", "roundedBox", "segments", "depth", "radius", "vertices", "triangles", "uvs", "colors", "color"];

    public object? Read(ContentNode node, Type type, ContentReadContext context, string path)
    {
        if (node.IsNull)
        {
            return null;
        }
        if (node.Kind != ContentNodeKind.Object)
        {
            context.Report(node, path, $"Expected a mesh ({{ \"lathe\" | \"extrude\" | \"roundedBox\" | \"vertices\", .. }}), found {node.KindName}.");
            return ContentReader.Skip;
        }
        // An unknown key is reported and reading goes on. The check does not depend on the shape:
        // "depth" beside "lathe" passes and is not used.
        foreach (KeyValuePair<string, ContentNode> kv in node.Members)
        {
            if (!Keys.Contains(kv.Key) && context.IsStrict)
            {
                context.Report(kv.Value, ContentPath.Key(path, kv.Key), $"Unknown key \"{kv.Key}\" for a mesh (known: {string.Join(", ", Keys)}).");
            }
        }
        string name = node["name"]?.Text ?? "Mesh";
        // 16 stands in when the key is absent and also when its value does not read as a whole
        // number.
        int segments = node["segments"] is { } sn && ContentReader.ReadValue(sn, typeof(int), context, ContentPath.Key(path, "segments")) is int s ? s : 16;
        Mesh? mesh;
        // The order of these branches is the precedence: with both "lathe" and "vertices" present,
        // the lathe is built and the vertices are not read.
        if (node["lathe"] is { } lathe)
        {
            // Two points are the fewest that make a line to turn around the axis.
            mesh = Points2(lathe, context, ContentPath.Key(path, "lathe"), 2) is { } profile ? MeshGenerators.Lathe(profile, segments, name) : null;
        }
        else if (node["extrude"] is { } extrude)
        {
            float depth = Float(node, "depth", context, path, 0.2f);
            // Three points are the fewest that enclose an area.
            mesh = Points2(extrude, context, ContentPath.Key(path, "extrude"), 3) is { } outline ? MeshGenerators.Extrude(outline, depth, name) : null;
        }
        else if (node["roundedBox"] is { } box)
        {
            // The rounded box has its own default of 3 segments. The node is tested again because
            // the variable already holds 16 when the key is absent: no key gives 3, "segments": 8
            // gives 8.
            mesh = ContentReader.ReadValue(box, typeof(Vector3), context, ContentPath.Key(path, "roundedBox")) is Vector3 size
                ? MeshGenerators.RoundedBox(size, Float(node, "radius", context, path, 0.1f), node["segments"] is null ? 3 : segments, name)
                : null;
        }
        else if (node["vertices"] is { } vertices)
        {
            mesh = Listed(node, vertices, name, context, path);
        }
        else
        {
            context.Report(node, path, "A mesh needs one of \"lathe\", \"extrude\", \"roundedBox\" or \"vertices\".");
            return ContentReader.Skip;
        }
        if (mesh is null)
        {
            return ContentReader.Skip;
        }
        // Comes after the mesh is built because it needs the final vertex count: 24 vertices get
        // 24 copies. It replaces any "colors" that Listed has set. A colour that cannot be read
        // leaves the mesh as it was.
        if (node["color"] is { } colorNode && ContentReader.ReadValue(colorNode, typeof(Color), context, ContentPath.Key(path, "color")) is Color color)
        {
            mesh.Colors = [.. Enumerable.Repeat(color, mesh.Vertices.Length)];
        }
        return mesh;
    }

    public void Write(Utf8JsonWriter writer, object value, ContentWriteContext context)
    {
        var mesh = (Mesh)value;
        writer.WriteStartObject();
        writer.WriteString("name", mesh.Name);
        // Normals are not written, since Listed calculates them again from the vertices and
        // triangles.
        writer.WriteStartArray("vertices");
        foreach (Vector3 v in mesh.Vertices)
        {
            writer.WriteStartArray();
            ContentWriter.WriteFloat(writer, v.X);
            ContentWriter.WriteFloat(writer, v.Y);
            ContentWriter.WriteFloat(writer, v.Z);
            writer.WriteEndArray();
        }
        writer.WriteEndArray();
        writer.WriteStartArray("triangles");
        foreach (int t in mesh.Triangles)
        {
            writer.WriteNumberValue(t);
        }
        writer.WriteEndArray();
        // An absent key tells Listed to leave the property alone, so a mesh without uvs or colours
        // gets no empty list in the content.
        if (mesh.Uvs is { } uvs)
        {
            writer.WriteStartArray("uvs");
            foreach (Vector2 uv in uvs)
            {
                writer.WriteStartArray();
                ContentWriter.WriteFloat(writer, uv.X);
                ContentWriter.WriteFloat(writer, uv.Y);
                writer.WriteEndArray();
            }
            writer.WriteEndArray();
        }
        if (mesh.Colors is { } colors)
        {
            writer.WriteStartArray("colors");
            foreach (Color c in colors)
            {
                writer.WriteStringValue(c.ToHex());
            }
            writer.WriteEndArray();
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Only the vertices are required. Triangles, uvs or colours that are absent or cannot be read
    /// leave the new mesh's own value in place, and Validate then judges the result.
    /// </summary>
    private static Mesh? Listed(ContentNode node, ContentNode verticesNode, string name, ContentReadContext context, string path)
    {
        float[][]? vertices = Numbers(verticesNode, context, ContentPath.Key(path, "vertices"), 3);
        if (vertices is null)
        {
            return null;
        }
        var mesh = new Mesh(name) { Vertices = [.. vertices.Select(v => new Vector3(v[0], v[1], v[2]))] };
        if (node["triangles"] is { } t && ContentReader.ReadValue(t, typeof(int[]), context, ContentPath.Key(path, "triangles")) is int[] triangles)
        {
            mesh.Triangles = triangles;
        }
        if (node["uvs"] is { } u && Numbers(u, context, ContentPath.Key(path, "uvs"), 2) is { } uvs)
        {
            mesh.Uvs = [.. uvs.Select(v => new Vector2(v[0], v[1]))];
        }
        if (node["colors"] is { } c && ContentReader.ReadValue(c, typeof(Color[]), context, ContentPath.Key(path, "colors")) is Color[] colors)
        {
            mesh.Colors = colors;
        }
        // Runs once all the lists are set, because it compares them with each other, and before
        // the normals, so a mesh with a problem is dropped without calculating them.
        if (mesh.Validate() is { } problem)
        {
            context.Report(node, path, $"The mesh does not fit together: {problem}.");
            return null;
        }
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// The fallback covers both an absent key and a value that does not read as a number.
    /// </summary>
    private static float Float(ContentNode node, string key, ContentReadContext context, string path, float fallback)
        => node[key] is { } n && ContentReader.ReadValue(n, typeof(float), context, ContentPath.Key(path, key)) is float f ? f : fallback;

    private static List<Vector2>? Points2(ContentNode node, ContentReadContext context, string path, int atLeast)
    {
        float[][]? points = Numbers(node, context, path, 2);
        if (points is null)
        {
            return null;
        }
        // Numbers accepts a list of any length, even an empty one, so the lower limit is enforced
        // here.
        if (points.Length < atLeast)
        {
            context.Report(node, path, $"Expected at least {atLeast} points, found {points.Length}.");
            return null;
        }
        return [.. points.Select(p => new Vector2(p[0], p[1]))];
    }

    /// <summary>
    /// Each row of the result has exactly the given width, which is why callers index v[0] to v[2]
    /// without checking. An empty list gives an empty array; null means failure alone.
    /// </summary>
    private static float[][]? Numbers(ContentNode node, ContentReadContext context, string path, int width)
    {
        if (node.Kind != ContentNodeKind.Array)
        {
            context.Report(node, path, $"Expected a list of [{width} numbers], found {node.KindName}.");
            return null;
        }
        var result = new float[node.Items.Count][];
        for (int i = 0; i < result.Length; i++)
        {
            ContentNode item = node.Items[i];
            // The kind and the count are tested before the elements, and the first bad row ends
            // the read. What passes holds only number nodes, as the cast to float below expects.
            if (item.Kind != ContentNodeKind.Array || item.Items.Count != width || item.Items.Any(n => n.Kind != ContentNodeKind.Number))
            {
                context.Report(item, ContentPath.Index(path, i), $"Expected {width} numbers, found {item}.");
                return null;
            }
            result[i] = [.. item.Items.Select(n => (float)ContentReader.ReadValue(n, typeof(float), context, path)!)];
        }
        return result;
    }
}
