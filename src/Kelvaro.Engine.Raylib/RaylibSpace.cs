using System.Numerics;
using EngineColor = Kelvaro.Engine.Mathematics.Color;

namespace Kelvaro.Engine.Raylib;

/// <summary>
/// The one place where engine space meets raylib's. The engine is left-handed (Y up, +Z forward, +X right) with
/// System.Numerics row-vector matrices; raylib is right-handed with column-vector matrices. Mirroring Z maps one onto
/// the other: points and directions negate Z, a matrix M becomes S·M·S (S the Z mirror) and is transposed into
/// raylib's layout. The mirror leaves the picture as it was, so front faces stay clockwise on screen; OpenGL wants
/// them counter-clockwise, so every triangle's last two corners swap on the way over.
/// </summary>
public static class RaylibSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A point or direction in engine space, in raylib space.</summary>
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>A point or direction in raylib space, in engine space.</summary>
    public static Vector3 ToEngine(Vector3 raylib) => new(raylib.X, raylib.Y, -raylib.Z);

    /// <summary>An engine transform (mesh to world, row vectors), as the matrix raylib's drawing functions take.</summary>
    public static Matrix4x4 ToRaylibMatrix(Matrix4x4 engine) => Matrix4x4.Transpose(Mirror * engine * Mirror);

    /// <summary>Applies a matrix in raylib's layout (column vectors) to a point.</summary>
    public static Vector3 TransformRaylib(Matrix4x4 raylibMatrix, Vector3 point)
        => Vector3.Transform(point, Matrix4x4.Transpose(raylibMatrix));

    /// <summary>
    /// Engine triangles (clockwise fronts) as raylib's 16-bit index list (counter-clockwise fronts). The caller has
    /// checked every index fits.
    /// </summary>
    public static void ToRaylibTriangles(ReadOnlySpan<int> engine, Span<ushort> raylib)
    {
        for (int t = 0; t + 2 < engine.Length; t += 3)
        {
            raylib[t] = (ushort)engine[t];
            raylib[t + 1] = (ushort)engine[t + 2];
            raylib[t + 2] = (ushort)engine[t + 1];
        }
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
