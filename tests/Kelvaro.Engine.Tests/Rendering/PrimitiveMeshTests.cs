/*
 * Checks the primitive meshes and the rules a hand-built Mesh keeps. The theories fetch a shape
 * from PrimitiveMeshes.Get and compare its bounds, normals and winding with expected values, while
 * the later tests cover sharing, validation messages and the tracking of version and bounds.
 * Facing rests on one convention: fronts are clockwise in a left-handed space, so Cross(b - a, c -
 * a) points out of the front. Get hands out a shared instance, so the test that overwrites a
 * vertex takes its own mesh from Build.
 */
using System.Numerics;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    /// <summary>
    /// Expected lowest and highest corner of each shape, centred on the origin. Capsule and
    /// cylinder are 1 wide and 2 tall, the plane is 10 by 10 with no height, and the quad has no
    /// depth.
    /// </summary>
    public static TheoryData<PrimitiveMesh, Vector3, Vector3> ShapeBounds => new()
    {
        { PrimitiveMesh.Box, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Sphere, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Capsule, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Cylinder, new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f) },
        { PrimitiveMesh.Plane, new(-5f, 0f, -5f), new(5f, 0f, 5f) },
        { PrimitiveMesh.Wedge, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 0.5f) },
        { PrimitiveMesh.Quad, new(-0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f) },
    };

    /// <summary>Closed shapes with a point well inside each (the wedge's middle sits low and towards its tall back).</summary>
    public static TheoryData<PrimitiveMesh, Vector3> ClosedShapes => new()
    {
        { PrimitiveMesh.Box, Vector3.Zero },
        { PrimitiveMesh.Sphere, Vector3.Zero },
        { PrimitiveMesh.Capsule, Vector3.Zero },
        { PrimitiveMesh.Cylinder, Vector3.Zero },
        { PrimitiveMesh.Wedge, new(0f, -0.25f, -0.25f) },
    };

    [Theory]
    [MemberData(nameof(ShapeBounds))]
    public void Each_shape_fills_its_documented_box_and_its_arrays_fit(PrimitiveMesh kind, Vector3 min, Vector3 max)
    {
        Mesh mesh = PrimitiveMeshes.Get(kind);
        // Validate returns null when the arrays agree and a message when they do not.
        Assert.Null(mesh.Validate());
        Assert.NotNull(mesh.Normals);
        (Vector3 lo, Vector3 hi) = mesh.Bounds;
        // The corner may be off by just under 1e-4 in total distance, which leaves room for float
        // rounding.
        Assert.True(Vector3.Distance(lo, min) < 1e-4f, $"{kind} min {lo}, expected {min}");
        Assert.True(Vector3.Distance(hi, max) < 1e-4f, $"{kind} max {hi}, expected {max}");
        Assert.All(mesh.Normals!, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_watertight_and_every_front_faces_outwards(PrimitiveMesh kind, Vector3 inside)
    {
        Mesh mesh = PrimitiveMeshes.Get(kind);
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        // Counts each directed edge by the positions of its ends, not by vertex index, because
        // faces that meet at a corner may use separate vertices there with different normals.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]];
            Vector3 b = v[t[i + 1]];
            Vector3 c = v[t[i + 2]];
            // Clockwise seen from outside in a left-handed space: the cross product points out.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 centroid = (a + b + c) / 3f;
            // For the box's top face the centroid has y = 0.5 and the inside point y = 0, so an
            // upward normal gives a positive product. An inward triangle gives a negative one and
            // a triangle without area gives 0, so both fail.
            Assert.True(Vector3.Dot(face, centroid - inside) > 0f, $"{kind} triangle {i / 3} faces inwards");
            Vector3 vertexNormals = mesh.Normals![t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0f, $"{kind} triangle {i / 3} disagrees with its normals");
            foreach ((Vector3 from, Vector3 to) in new[] { (a, b), (b, c), (c, a) })
            {
                (Vector3, Vector3) key = (Round(from), Round(to));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // Watertight and consistently wound: every edge is walked once each way.
        foreach (((Vector3 from, Vector3 to), int count) in edges)
        {
            // At a hole the border edge has count 1 and its reverse is missing, which reads as 0.
            // A single flipped triangle walks a shared edge twice one way and never the other, so
            // that fails too.
            Assert.True(edges.GetValueOrDefault((to, from)) == count, $"{kind} edge {from} -> {to} has no opposite");
        }
    }

    [Theory]
    [InlineData(PrimitiveMesh.Plane, 0f, 1f, 0f)]
    [InlineData(PrimitiveMesh.Quad, 0f, 0f, -1f)]
    public void Flat_shapes_face_their_documented_side(PrimitiveMesh kind, float x, float y, float z)
    {
        Mesh mesh = PrimitiveMeshes.Get(kind);
        var expected = new Vector3(x, y, z);
        for (int i = 0; i < mesh.Triangles.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Triangles[i]];
            // Normalizing lets the result be compared with a unit axis. A triangle without area
            // becomes NaN here, and NaN < 1e-5f is false, so it fails as well.
            Vector3 face = Vector3.Normalize(Vector3.Cross(mesh.Vertices[mesh.Triangles[i + 1]] - a, mesh.Vertices[mesh.Triangles[i + 2]] - a));
            Assert.True(Vector3.Distance(face, expected) < 1e-5f, $"{kind} faces {face}");
        }
    }

    [Fact]
    public void Shapes_are_shared_and_a_built_copy_is_independent()
    {
        Mesh shared = PrimitiveMeshes.Get(PrimitiveMesh.Sphere);
        Assert.Same(shared, PrimitiveMeshes.Get(PrimitiveMesh.Sphere));
        Mesh copy = PrimitiveMeshes.Build(PrimitiveMesh.Sphere);
        // Writes to the built copy, because a write to the shared sphere would reach every other
        // user of it.
        copy.Vertices[0] = new Vector3(9f, 9f, 9f);
        Assert.NotEqual(copy.Vertices[0], shared.Vertices[0]);
        Assert.NotEqual(shared.Id, copy.Id);
        Assert.Throws<ArgumentOutOfRangeException>(() => PrimitiveMeshes.Get(PrimitiveMesh.None));
    }

    /// <summary>
    /// With three vertices the valid indices are 0 to 2. The cases give two indices, which cannot
    /// form a triangle, then an index one past the end, then one below the start.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, 3, "not a multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, 3, "triangle index 3")]
    [InlineData(new[] { 0, -1, 2 }, 3, "triangle index -1")]
    public void A_built_mesh_whose_arrays_disagree_says_what_is_wrong(int[] triangles, int vertexCount, string expected)
    {
        var mesh = new Mesh("broken") { Vertices = new Vector3[vertexCount], Triangles = triangles };
        Assert.Contains(expected, mesh.Validate());
    }

    [Fact]
    public void Changing_a_built_mesh_moves_its_version_and_bounds()
    {
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 2] };
        int version = mesh.Version;
        // Bounds are read before the change, so a box kept from this reading would show up as
        // stale after the new vertices are assigned.
        Assert.Equal(Vector3.UnitX + Vector3.UnitY, mesh.Bounds.Max);
        mesh.Vertices = [Vector3.Zero, new Vector3(4f, 0f, 0f), Vector3.UnitY];
        Assert.True(mesh.Version > version);
        Assert.Equal(new Vector3(4f, 1f, 0f), mesh.Bounds.Max);
    }

    /// <summary>
    /// Rounds to three decimals so that corners computed along different paths give equal
    /// dictionary keys despite tiny float differences.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
