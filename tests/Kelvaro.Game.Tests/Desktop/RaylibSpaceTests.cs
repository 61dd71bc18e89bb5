/*
 * Checks the conversion between the engine's coordinates and raylib's, which differ in the sign of
 * z. Points, triangle indices and matrices are converted by separate RaylibSpace methods that must
 * agree with one another, so the tests combine them: indices with vertices and normals, and
 * matrices with points. A change to one conversion has to be matched in the others.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Raylib;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Game.Tests.Desktop;

/// <summary>The engine's left-handed space against raylib's right-handed one.</summary>
public sealed class RaylibSpaceTests
{
    public static TheoryData<PrimitiveMesh> Shapes => new() { PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Wedge, PrimitiveMesh.Plane };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Converted_triangles_wind_counter_clockwise_outwards_as_OpenGL_draws_front_faces(PrimitiveMesh kind)
    {
        Mesh mesh = PrimitiveMeshes.Get(kind);
        var indices = new ushort[mesh.Triangles.Length];
        // Negating z mirrors a shape and so turns its winding round. The order of the indices can
        // therefore only be judged together with converted vertices, as the loop does.
        RaylibSpace.ToRaylibTriangles(mesh.Triangles, indices);
        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector3 a = RaylibSpace.ToRaylib(mesh.Vertices[indices[i]]);
            Vector3 b = RaylibSpace.ToRaylib(mesh.Vertices[indices[i + 1]]);
            Vector3 c = RaylibSpace.ToRaylib(mesh.Vertices[indices[i + 2]]);
            // Right-handed: a counter-clockwise front has its cross product along the outward normal.
            Vector3 outward = RaylibSpace.ToRaylib(mesh.Normals![indices[i]] + mesh.Normals[indices[i + 1]] + mesh.Normals[indices[i + 2]]);
            // Only the sign matters, so the summed normal need not have unit length. The strict
            // comparison also rejects a triangle without area, whose cross product is zero.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f, $"{kind} triangle {i / 3}");
        }
    }

    [Fact]
    public void A_converted_transform_moves_converted_points_where_the_engine_moves_them()
    {
        // System.Numerics applies these from left to right: scale, rotate, then move. The uneven
        // scale and the turn about three axes make a swapped order or a missed sign show up in the
        // result.
        Matrix4x4 engine = Matrix4x4.CreateScale(2f, 1f, 3f)
            * Matrix4x4.CreateFromQuaternion(MathX.FromEuler(20f, 75f, -10f))
            * Matrix4x4.CreateTranslation(4f, -1f, 6f);
        Matrix4x4 raylib = RaylibSpace.ToRaylibMatrix(engine);

        foreach (Vector3 p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.5f, -0.25f, 0.75f) })
        {
            // Both routes must meet at one point: transform in the engine and then convert, or
            // convert first and then transform with the converted matrix.
            Vector3 expected = RaylibSpace.ToRaylib(Vector3.Transform(p, engine));
            Vector3 actual = RaylibSpace.TransformRaylib(raylib, RaylibSpace.ToRaylib(p));
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{p}: {actual} instead of {expected}");
        }
        // Raylib's layout keeps the translation in the last column and leaves the bottom row free for the instance colour.
        Assert.Equal(new Vector4(4f, -1f, -6f, 1f), new Vector4(raylib.M14, raylib.M24, raylib.M34, raylib.M44));
        // System.Numerics keeps a translation in M41 to M43, so zeros here show that it was moved
        // to the last column and not just copied there.
        Assert.Equal(Vector3.Zero, new Vector3(raylib.M41, raylib.M42, raylib.M43));
    }

    [Fact]
    public void Forward_and_right_keep_their_places_on_screen()
    {
        // Engine +Z (forward) is raylib -Z (into the screen); +X stays right and +Y up.
        Assert.Equal(-Vector3.UnitZ, RaylibSpace.ToRaylib(Vector3.UnitZ));
        Assert.Equal(Vector3.UnitX, RaylibSpace.ToRaylib(Vector3.UnitX));
        Assert.Equal(new Vector3(1f, 2f, 3f), RaylibSpace.ToEngine(RaylibSpace.ToRaylib(new Vector3(1f, 2f, 3f))));
    }
}
