using System.Numerics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>
/// A rail's curve: cubic Bezier segments through <see cref="points"/> in the owner's local space (anchor, two
/// handles, anchor, two handles, anchor, ...; two points make a straight line). It answers its length and the world
/// point at a fraction of that length, walking a table of samples made once per owner pose.
/// </summary>
public sealed class BezierPath
{
    private const int samplesPerSegment = 32;

    /// <summary>Anchors and handles in the owner's local space.</summary>
    public Vector3[] points = [];

    private Vector3[] _samples = [];
    private float[] _distances = [];
    private Matrix4x4 _sampledPose;

    /// <summary>The curve's length in world units under <paramref name="owner"/>'s pose.</summary>
    public float length(Transform owner)
    {
        sample(owner);
        return _distances.Length == 0 ? 0f : _distances[^1];
    }

    /// <summary>The world point at <paramref name="fraction"/> (clamped to 0..1) of the curve's length.</summary>
    public Vector3 pointAt(Transform owner, float fraction)
    {
        sample(owner);
        if (_samples.Length == 0)
        {
            return owner.Position;
        }
        if (_samples.Length == 1)
        {
            return _samples[0];
        }
        float target = Math.Clamp(fraction, 0f, 1f) * _distances[^1];
        int hi = Array.BinarySearch(_distances, target);
        if (hi >= 0)
        {
            return _samples[hi];
        }
        hi = Math.Min(~hi, _samples.Length - 1);
        int lo = Math.Max(hi - 1, 0);
        float span = _distances[hi] - _distances[lo];
        float t = span <= 0f ? 0f : (target - _distances[lo]) / span;
        return Vector3.Lerp(_samples[lo], _samples[hi], t);
    }

    private void sample(Transform owner)
    {
        Matrix4x4 pose = owner.LocalToWorldMatrix;
        if (_samples.Length > 0 && pose == _sampledPose)
        {
            return;
        }
        _sampledPose = pose;
        var local = new List<Vector3>();
        if (points.Length == 1)
        {
            local.Add(points[0]);
        }
        else if (points.Length >= 2 && points.Length < 4)
        {
            local.Add(points[0]);
            local.Add(points[^1]);
        }
        else if (points.Length >= 4)
        {
            local.Add(points[0]);
            for (int s = 0; (s * 3) + 3 < points.Length; s++)
            {
                Vector3 p0 = points[s * 3], p1 = points[(s * 3) + 1], p2 = points[(s * 3) + 2], p3 = points[(s * 3) + 3];
                for (int i = 1; i <= samplesPerSegment; i++)
                {
                    float t = i / (float)samplesPerSegment;
                    float u = 1f - t;
                    local.Add((u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3));
                }
            }
        }
        _samples = new Vector3[local.Count];
        _distances = new float[local.Count];
        for (int i = 0; i < local.Count; i++)
        {
            _samples[i] = Vector3.Transform(local[i], pose);
            _distances[i] = i == 0 ? 0f : _distances[i - 1] + Vector3.Distance(_samples[i - 1], _samples[i]);
        }
    }
}
