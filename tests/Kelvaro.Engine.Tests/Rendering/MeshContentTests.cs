/*
 * Checks meshes that are described in content or built by the generators. Read turns a JSON
 * fragment into the mesh of a MeshRenderer, and the theories then judge its bounds, its winding,
 * or the path of the error it raises. Other tests cover recolouring one renderer without touching
 * the shared primitive, and the winding of a concave extrusion, where Inside serves as an
 * independent point test.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class MeshContentTests
{
    /// <summary>
    /// Goes through the same member reader as a whole content object, with "$" as the root path, so
    /// the paths in its errors start at the fragment itself.
    /// </summary>
    private static Mesh Read(string json)
    {
        var renderer = new MeshRenderer();
        ContentReader.ReadMembers(ContentNode.Parse(json, "Prop.template.json"), renderer, new ContentReadContext("Prop.template.json"), "$");
        return renderer.Mesh!;
    }

    [Theory]
    // the mesh as content writes it; the size of the box around it
    [InlineData("""{ "mesh": { "lathe": [[0.5, 0], [0.8, 0.5], [0.3, 1.2]], "segments": 12 } }""", 1.6f, 1.2f, 1.6f)]
    [InlineData("""{ "mesh": { "extrude": [[0, 1], [1, -1], [0, -0.4], [-1, -1]], "depth": 0.4 } }""", 2f, 2f, 0.4f)]
    [InlineData("""{ "mesh": { "roundedBox": { "x": 2, "y": 1, "z": 1 }, "radius": 0.2 } }""", 2f, 1f, 1f)]
    [InlineData("""{ "mesh": { "vertices": [[0, 0, 0], [0, 1, 0], [1, 0, 0]], "triangles": [0, 1, 2], "color": "#FF0000" } }""", 1f, 1f, 0f)]
    public void A_mesh_in_content_is_built_whole_with_its_faces_out(string json, float x, float y, float z)
    {
        Mesh mesh = Read(json);
        Assert.Null(mesh.Validate());
        (Vector3 min, Vector3 max) = mesh.Bounds;
        // The sizes follow from the input: the lathe's widest radius of 0.8 gives 1.6 across, and
        // its profile ends at a height of 1.2. The extruded outline spans 2 by 2 and takes its z
        // size from the depth of 0.4.
        Vector3 size = max - min;
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        Assert.Equal(z, size.Z, 2);
        Assert.NotNull(mesh.Normals);
        // Only the mesh listed vertex by vertex may come without texture coordinates.
        Assert.True(mesh.Uvs is not null || json.Contains("vertices", StringComparison.Ordinal));
        // Every face looks away from the middle of a closed solid (the listed triangle is open, so it is not judged).
        if (z > 0f)
        {
            Vector3 centre = (min + max) * 0.5f;
            int[] t = mesh.Triangles;
            int outward = 0;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
                Vector3 face = Vector3.Cross(b - a, c - a);
                Vector3 mid = (a + b + c) / 3f;
                // A lathed face is judged against the direction away from the y axis, because its
                // slope could tilt it towards the centre of the box. The other solids are measured
                // from that centre.
                Vector3 from = json.Contains("lathe", StringComparison.Ordinal) ? new Vector3(mid.X, 0f, mid.Z) : mid - centre;
                // A triangle with next to no area has no usable direction, so it is counted as
                // outward instead of failing the test.
                if (face.LengthSquared() < 1e-10f || Vector3.Dot(face, from) > 0f)
                {
                    outward++;
                }
            }
            Assert.Equal(t.Length / 3, outward);
        }
        else
        {
            Assert.All(mesh.Colors!, c => Assert.Equal(Color.Red, c));
        }
    }

    [Theory]
    [InlineData("""{ "mesh": { "lathe": [[0.5, 0]] } }""", "$.mesh.lathe")]
    [InlineData("""{ "mesh": { "vertices": [[0, 0, 0]], "triangles": [0, 1, 2] } }""", "$.mesh")]
    [InlineData("""{ "mesh": { "sphere": 1 } }""", "$.mesh.sphere")]
    [InlineData("""{ "mesh": { "extrude": [[0, 1], [1], [2, 2]] } }""", "$.mesh.extrude[1]")]
    public void A_mesh_that_does_not_fit_together_is_reported_where_it_is_written(string json, string at)
    {
        // The path is as narrow as the fault allows: one bad point gives its index, as in
        // extrude[1], while triangles that name vertices 1 and 2 of a single vertex concern two
        // members and give the mesh itself.
        ContentException e = Assert.Throws<ContentException>(() => Read(json));
        Assert.Equal(at, e.JsonPath);
    }

    [Fact]
    public void Recolouring_one_prop_leaves_the_shared_primitive_alone()
    {
        var world = new World(new SteppedClock());
        MeshRenderer a = world.CreateObject("Crate A").AddComponent<MeshRenderer>();
        MeshRenderer b = world.CreateObject("Crate B").AddComponent<MeshRenderer>();
        a.SetVertexColors(Color.Blue);
        Assert.All(a.DrawnMesh!.Colors!, c => Assert.Equal(Color.Blue, c));
        // The second crate must still hold the very same shared object, since a recolour written
        // into it would show on each box that uses it.
        Assert.Same(PrimitiveMeshes.Get(PrimitiveMesh.Box), b.DrawnMesh);
        Assert.Null(b.DrawnMesh!.Colors);
        Assert.Equal(b.DrawnMesh.Vertices.Length, a.DrawnMesh.Vertices.Length);
    }

    [Fact]
    public void Every_face_of_an_extruded_concave_outline_looks_out_of_the_solid()
    {
        // A U whose notch holds the middle of its box, given clockwise: facing away from the middle would turn the
        // notch's walls inwards.
        Vector2[] u = [new(-2, 2), new(-1, 2), new(-1, -1), new(1, -1), new(1, 2), new(2, 2), new(2, -2), new(-2, -2)];
        Mesh mesh = MeshGenerators.Extrude(u, 1f);
        int[] t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[t[i]], b = mesh.Vertices[t[i + 1]], c = mesh.Vertices[t[i + 2]];
            Vector3 face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Vector3 mid = (a + b + c) / 3f;
            // A step along the face leaves the solid; a step against it goes in.
            Assert.False(Inside(u, mid + (face * 0.05f), 0.5f), $"triangle {i / 3} at {mid} faces {face}");
            Assert.True(Inside(u, mid - (face * 0.05f), 0.5f), $"triangle {i / 3} at {mid} faces {face}");
        }
    }

    /// <summary>Inside the outline pushed from -half to +half along z (crossings of a ray along +x).</summary>
    private static bool Inside(Vector2[] outline, Vector3 p, float half)
    {
        // A point exactly on a cap counts as outside.
        if (MathF.Abs(p.Z) >= half)
        {
            return false;
        }
        bool inside = false;
        // j trails i by one and starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            Vector2 a = outline[i];
            Vector2 b = outline[j];
            // The first half picks edges with one end above the point and one not, which also
            // skips level edges and keeps the division from being by zero. For the U and the point
            // (0, 0), the ray crosses the walls at x = 1 and x = 2; two flips leave it outside, in
            // the notch.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)))
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
