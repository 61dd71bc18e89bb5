using System.Numerics;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// What changed in the geometry queries see, as world boxes: every collider that moved, resized, came, went or
/// changed layer or trigger flag leaves a box holding where it was and where it is now. Whoever keeps a query's
/// answer (a blob shadow's ground) keeps the <see cref="Version"/> it was found at and asks <see cref="Crosses"/>
/// whether anything since then lies along its ray; nothing crossing it means the ray would answer the same. The
/// log is a ring: an answer older than the ring holds is simply asked again.
/// </summary>
internal sealed class QueryChangeLog
{
    /// <summary>A little room round every box, so a shape's face lying exactly on the ray is never missed by rounding.</summary>
    private const float Pad = 1e-3f;

    private readonly Vector3[] _min;
    private readonly Vector3[] _max;
    private long _forgetBefore;

    public QueryChangeLog(int capacity = 4096)
    {
        _min = new Vector3[capacity];
        _max = new Vector3[capacity];
    }

    /// <summary>Counts every change so far; an answer found at one version still holds while nothing after it crosses its ray.</summary>
    public long Version { get; private set; }

    /// <summary>Something changed inside the box.</summary>
    public void Add(Vector3 min, Vector3 max)
    {
        int slot = (int)(Version % _min.Length);
        _min[slot] = min - new Vector3(Pad);
        _max[slot] = max + new Vector3(Pad);
        Version++;
    }

    /// <summary>Something changed that any query may see (a setting every query reads): every kept answer is asked again.</summary>
    public void ChangeEverything()
    {
        Version++;
        _forgetBefore = Version;
    }

    /// <summary>Whether a change after <paramref name="since"/> lies along the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Crosses(Vector3 from, Vector3 to, long since)
    {
        if (since >= Version)
        {
            return false;
        }
        if (since < _forgetBefore || Version - since > _min.Length)
        {
            return true;
        }
        Vector3 d = to - from;
        for (long v = since; v < Version; v++)
        {
            int slot = (int)(v % _min.Length);
            if (SegmentMeetsBox(from, d, _min[slot], _max[slot]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The slab test: whether <c>from + t d</c> for some t in [0, 1] lies in the box.</summary>
    internal static bool SegmentMeetsBox(Vector3 from, Vector3 d, Vector3 min, Vector3 max)
    {
        float enter = 0f;
        float leave = 1f;
        return Slab(from.X, d.X, min.X, max.X, ref enter, ref leave)
            && Slab(from.Y, d.Y, min.Y, max.Y, ref enter, ref leave)
            && Slab(from.Z, d.Z, min.Z, max.Z, ref enter, ref leave);
    }

    private static bool Slab(float from, float d, float min, float max, ref float enter, ref float leave)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return from >= min && from <= max;
        }
        float t0 = (min - from) / d;
        float t1 = (max - from) / d;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }
}
