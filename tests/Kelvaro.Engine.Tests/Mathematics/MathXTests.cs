/*
 * Checks the engine's rotation, rounding, smoothing and curve helpers against known values and
 * against System.Numerics. Angles are in degrees, and the axes follow the engine's convention: Z
 * is forward, X is right and Y is up. Results are compared with tolerances, through Near where
 * whole vectors are compared, because the calculations round.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;

namespace Kelvaro.Engine.Tests.Mathematics;

public sealed class MathXTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, 5f)]
    [InlineData(80f, 300f, 200f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Quaternion q = MathX.FromEuler(x, y, z);
        Quaternion back = MathX.FromEuler(MathX.ToEuler(q));
        // The rotations are compared and not the angles, since different angle triples can
        // describe the same rotation.
        Assert.True(MathX.QuaternionAngle(q, back) < 0.01f);
    }

    [Fact]
    public void Positive_yaw_turns_forward_towards_right_and_euler_applies_z_then_x_then_y()
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(0, 90, 0));
        Assert.Equal(1f, f.X, 5);
        Quaternion zxy = MathX.FromEuler(30, 40, 50);
        // In a quaternion product the right-hand factor turns the vector first, so this order
        // means Z, then X, then Y.
        Quaternion manual = MathX.AngleAxis(40, Vector3.UnitY) * MathX.AngleAxis(30, Vector3.UnitX) * MathX.AngleAxis(50, Vector3.UnitZ);
        Assert.True(MathX.QuaternionAngle(zxy, manual) < 0.01f);
        Assert.Equal(90f, MathX.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(Vector3.UnitX, Vector3.UnitY)), new Near());
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-2.5f, -2)]
    [InlineData(3.5f, 4)]
    public void Rounding_takes_halves_to_the_even_neighbour(float value, int expected)
        => Assert.Equal(expected, MathX.RoundHalfToEven(value));

    /// <summary>
    /// Zero and negative smooth times must not divide by zero. The 600 steps of 1/60 s give ten
    /// seconds to settle from 0 to 10.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(0.3f)]
    public void Smooth_damp_settles_without_overshoot_or_nan_for_any_smooth_time(float smoothTime)
    {
        float value = 0f;
        float velocity = 0f;
        for (int i = 0; i < 600; i++)
        {
            value = MathX.SmoothDamp(value, 10f, ref velocity, smoothTime, 1f / 60f);
            Assert.False(float.IsNaN(value));
            Assert.True(value <= 10f + 1e-4f);
        }
        Assert.Equal(10f, value, 3);
    }

    [Fact]
    public void Bezier_by_distance_walks_the_curve_at_even_steps()
    {
        Vector3 p0 = Vector3.Zero;
        Vector3 p3 = new(10, 0, 0);
        Vector3 mid = MathX.BezierByDistance(p0, new Vector3(3.333f, 0, 0), new Vector3(6.666f, 0, 0), p3, 5f);
        Assert.Equal(5f, mid.X, 2);
        // A distance past the curve's length stops at its end point.
        Assert.Equal(p3, MathX.BezierByDistance(p0, p0, p3, p3, 100f));
    }

    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Equality within a tolerance has no matching hash, so a constant keeps the rule that
        /// equal vectors have equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
