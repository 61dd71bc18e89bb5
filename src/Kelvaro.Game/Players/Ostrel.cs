using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players;

/// <summary>
/// The swoosh behind the spinning blade: a ribbon between two moving ends, the blade's base and its tip. While it
/// emits it samples both ends, adding a sample only when the ribbon object has moved far enough or the tip's path
/// bends enough, smooths the newest stretch with a Catmull-Rom spline, fades each sample over its life by the colour
/// and width ramps, and rebuilds its mesh every frame. The level's one <see cref="TrailDisplay"/> draws the mesh.
/// </summary>
[ContentType("Ostrel")]
public sealed class Ostrel : Behaviour
{
    /// <summary>One sample of the two ends, in world space, with the game time it was taken.</summary>
    public sealed class Point
    {
        public float timeCreated;
        public Vector3 basePosition;
        public Vector3 tipPosition;
    }

    public bool _emit = true;
    public bool _use = true;

    /// <summary>0 emits without limit; a positive time counts down while emitting and stops emission at its end.</summary>
    public float _emitTime;
    public Material? _material;
    public float _lifeTime = 1f;

    /// <summary>Colour over a sample's life; empty: white fading out.</summary>
    public Color[] _colors = [];

    /// <summary>Extra width over a sample's life, as a fraction of the base-to-tip span; empty: none.</summary>
    public float[] _sizes = [];
    public float _minVertexDistance = 0.1f;
    public float _maxVertexDistance = 10f;

    /// <summary>Bend of the tip's path, degrees, that forces a new sample.</summary>
    public float _maxAngle = 3f;
    public bool _autoDestruct;
    public int subdivisions = 4;
    public Transform? _base;
    public Transform? _tip;

    private readonly List<Point> _points = [];
    private readonly List<Point> _smoothedPoints = [];
    private readonly List<Vector3> _splineTips = [];
    private readonly List<Vector3> _splineBases = [];
    private DynamicMesh? _trailMesh;
    private Vector3 _lastPosition;
    private float _minVertexDistanceSqr;
    private float _maxVertexDistanceSqr;
    private bool _started;

    /// <summary>Soft white ribbons blended by alpha, for a template that names no material.</summary>
    public static Material DefaultMaterial { get; } = new("Ribbon", Color.White) { Unlit = true, Transparent = true, DoubleSided = true };

    public bool Emit
    {
        get => _emit;
        set => _emit = value;
    }

    /// <summary>Switches the whole ribbon on or off; switched off it wipes what it showed, which nothing would age out.</summary>
    public bool Use
    {
        set
        {
            _use = value;
            if (!value)
            {
                wipe();
            }
        }
    }

    public DynamicMesh TrailMesh => _trailMesh ??= new DynamicMesh(SceneObject.Name + "TrailMesh");

    public IReadOnlyList<Point> points => _points;

    public IReadOnlyList<Point> smoothedPoints => _smoothedPoints;

    /// <summary>The level's ribbon display takes this ribbon's material and mesh.</summary>
    public void RefreshMesh() => TrailDisplay.forLevel(World)?.show(_material ?? DefaultMaterial, TrailMesh);

    public void setBase(Transform? item) => _base = item;

    public void setTip(Transform? item) => _tip = item;

    /// <summary>Wipes the ribbon at once and stops emitting; the next emission starts a new ribbon.</summary>
    public void clear()
    {
        _emit = false;
        wipe();
    }

    private void wipe()
    {
        _points.Clear();
        _smoothedPoints.Clear();
        TrailMesh.Clear();
    }

    /// <summary>
    /// A ribbon whose object leaves the hierarchy stops its frames, but the level's display would go on drawing its
    /// last mesh: it is wiped, and starts afresh when the object comes back.
    /// </summary>
    protected override void OnDisable() => wipe();

    protected override void Update() => step((float)World.Time.TimeSinceStart, World.Time.DeltaTime);

    /// <summary>One frame of the ribbon at game time <paramref name="now"/>.</summary>
    public void step(float now, float deltaTime)
    {
        if (!_use)
        {
            return;
        }
        if (!_started)
        {
            _started = true;
            _lastPosition = Transform.Position;
            _minVertexDistanceSqr = _minVertexDistance * _minVertexDistance;
            _maxVertexDistanceSqr = _maxVertexDistance * _maxVertexDistance;
        }
        if (_emit && _emitTime != 0f)
        {
            _emitTime -= deltaTime;
            if (_emitTime == 0f)
            {
                _emitTime = -1f;
            }
            if (_emitTime < 0f)
            {
                _emit = false;
            }
        }
        if (!_emit && _points.Count == 0 && _autoDestruct)
        {
            World.Destroy(SceneObject);
        }
        if (_emit && _base is not null && _tip is not null)
        {
            sample(now);
        }
        age(_points, now);
        age(_smoothedPoints, now);
        if (_smoothedPoints.Count > 1)
        {
            buildMesh(now);
        }
        else
        {
            // One sample spans nothing; the mesh of the frame before must not stay on screen, frozen, until the
            // newest raw sample (younger than its smoothed copies) ages out too.
            if (TrailMesh.VertexCount > 0)
            {
                TrailMesh.Clear();
            }
        }
    }

    private void sample(float now)
    {
        Vector3 basePosition = _base!.Position;
        Vector3 tipPosition = _tip!.Position;
        float d2 = Vector3.DistanceSquared(_lastPosition, Transform.Position);
        if (d2 <= _minVertexDistanceSqr)
        {
            follow(basePosition, tipPosition);
            return;
        }
        int n = _points.Count;
        if (n >= 3)
        {
            float a = angle(_points[n - 3].tipPosition, _points[n - 2].tipPosition, _points[n - 1].tipPosition);
            if (a <= _maxAngle && d2 <= _maxVertexDistanceSqr)
            {
                follow(basePosition, tipPosition);
                return;
            }
        }
        var p = new Point { basePosition = basePosition, tipPosition = tipPosition, timeCreated = now };
        _points.Add(p);
        _lastPosition = Transform.Position;
        int copies = _points.Count == 1 ? 1 : subdivisions + 1;
        for (int i = 0; i < copies; i++)
        {
            _smoothedPoints.Add(p);
        }
        if (_points.Count >= 4)
        {
            smooth();
        }
    }

    /// <summary>The newest sample follows the blade until motion or a bend asks for a new one.</summary>
    private void follow(Vector3 basePosition, Vector3 tipPosition)
    {
        if (_points.Count > 0)
        {
            Point last = _points[^1];
            last.basePosition = basePosition;
            last.tipPosition = tipPosition;
        }
        if (_smoothedPoints.Count > 0 && !ReferenceEquals(_smoothedPoints[^1], _points.Count > 0 ? _points[^1] : null))
        {
            Point last = _smoothedPoints[^1];
            last.basePosition = basePosition;
            last.tipPosition = tipPosition;
        }
    }

    private void smooth()
    {
        int n = _points.Count;
        Point p0 = _points[n - 4], p1 = _points[n - 3], p2 = _points[n - 2], p3 = _points[n - 1];
        catmullRom(p0.tipPosition, p1.tipPosition, p2.tipPosition, p3.tipPosition, subdivisions, _splineTips);
        catmullRom(p0.basePosition, p1.basePosition, p2.basePosition, p3.basePosition, subdivisions, _splineBases);
        int k = _splineTips.Count;
        float t0 = p0.timeCreated;
        float t1 = p3.timeCreated;
        for (int i = 0; i < k; i++)
        {
            int index = _smoothedPoints.Count - k + i;
            if (index >= 0 && index < _smoothedPoints.Count)
            {
                _smoothedPoints[index] = new Point
                {
                    basePosition = _splineBases[i],
                    tipPosition = _splineTips[i],
                    timeCreated = t0 + ((t1 - t0) * Math.Clamp(i / (float)k, 0f, 1f)),
                };
            }
        }
    }

    /// <summary>
    /// An open Catmull-Rom spline through four points (the ends doubled so it passes through all four): each of the
    /// three segments in <paramref name="slices"/> + 1 steps, then the last point.
    /// </summary>
    public static void catmullRom(Vector3 a, Vector3 b, Vector3 c, Vector3 d, int slices, List<Vector3> into)
    {
        into.Clear();
        ReadOnlySpan<Vector3> p = [a, a, b, c, d, d];
        int steps = Math.Max(0, slices) + 1;
        for (int segment = 0; segment < 3; segment++)
        {
            for (int j = 0; j < steps; j++)
            {
                into.Add(MathX.CatmullRom(p[segment], p[segment + 1], p[segment + 2], p[segment + 3], j / (float)steps));
            }
        }
        into.Add(d);
    }

    /// <summary>The bend in degrees between the two steps a→b and b→c; 0 when either has no length.</summary>
    public static float angle(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 u = b - a;
        Vector3 v = c - b;
        float lu = u.Length();
        float lv = v.Length();
        if (lu <= 0f || lv <= 0f)
        {
            return 0f;
        }
        float cos = Math.Clamp(Vector3.Dot(u, v) / (lu * lv), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    private void age(List<Point> list, float now)
    {
        // A plain compaction: a predicate capturing the time would be made twice a frame.
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (!(now - list[i].timeCreated > _lifeTime))
            {
                list[kept++] = list[i];
            }
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    private void buildMesh(float now)
    {
        DynamicMesh mesh = TrailMesh;
        mesh.Clear();
        int c = _smoothedPoints.Count;
        for (int n = 0; n < c; n++)
        {
            Point p = _smoothedPoints[n];
            float t = _lifeTime > 0f ? (now - p.timeCreated) / _lifeTime : 1f;
            Color color = _colors.Length == 0 ? fade(t) : ramp(_colors, t);
            float w = _sizes.Length == 0 ? 0f : ramp(_sizes, t);
            Vector3 s = p.tipPosition - p.basePosition;
            float u = n / (float)c;
            mesh.AddVertex(p.basePosition - (s * (w * 0.5f)), color, new Vector2(u, 0f));
            mesh.AddVertex(p.tipPosition + (s * (w * 0.5f)), color, new Vector2(u, 1f));
            if (n >= 1)
            {
                int i = 2 * n;
                mesh.AddTriangle(i - 2, i - 1, i);
                mesh.AddTriangle(i + 1, i, i - 1);
            }
        }
    }

    private static Color fade(float t)
    {
        float v = 1f - Math.Clamp(t, 0f, 1f);
        return new Color(v, v, v, v);
    }

    /// <summary>The ramp's value at <paramref name="t"/> (0 the newest end, 1 the end of life), between its two nearest entries.</summary>
    public static float ramp(float[] a, float t)
    {
        (int lo, int hi, float f) = rampSpan(a.Length, t);
        return a[lo] + ((a[hi] - a[lo]) * f);
    }

    public static Color ramp(Color[] a, float t)
    {
        (int lo, int hi, float f) = rampSpan(a.Length, t);
        Color x = a[lo];
        Color y = a[hi];
        return new Color(x.R + ((y.R - x.R) * f), x.G + ((y.G - x.G) * f), x.B + ((y.B - x.B) * f), x.A + ((y.A - x.A) * f));
    }

    private static (int Lo, int Hi, float F) rampSpan(int length, float t)
    {
        float x = t * (length - 1);
        int lo = (int)MathF.Floor(x);
        int hi = Math.Clamp((int)MathF.Ceiling(x), 1, Math.Max(1, length - 1));
        float f = lo == hi ? 0f : Math.Clamp((x - lo) / (hi - lo), 0f, 1f);
        lo = Math.Clamp(lo, 0, length - 1);
        hi = Math.Clamp(hi, 0, length - 1);
        return (lo, hi, f);
    }
}
