using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Rendering.Trails;

/// <summary>
/// A trail behind a moving object: while <see cref="Emitting"/> it drops a point every
/// <see cref="MinVertexDistance"/> it moves, and every point fades out and goes after <see cref="Time"/> seconds.
/// The points are drawn as a strip facing the camera, <see cref="Width"/> wide times <see cref="WidthCurve"/> and
/// coloured by <see cref="ColorGradient"/> (both from the newest point, 0, to the oldest, 1). Its buffers are kept,
/// so a trail allocates nothing once it has grown. <see cref="Release"/> lets a trail outlive its owner: it stays where
/// it is, fades out, then goes back to its pool (or is destroyed).
/// </summary>
[ContentType("TrailRenderer")]
public sealed class TrailRenderer : Behaviour, IDrawSource
{
    private Vector3[] _points = new Vector3[32];
    private float[] _times = new float[32];
    private float[] _widths = new float[32];
    private Color[] _colors = new Color[32];
    private int _count;
    private bool _released;

    // What the mesh was last built from: built again only when one of them moved, so a trail whose points, clock and
    // camera stand still (a paused game) keeps its mesh, and the renderer keeps what it uploaded.
    private int _pointsVersion;
    private int _builtPointsVersion = -1;
    private float _builtNow;
    private Vector3 _builtCamera;
    private float _builtWidth;
    private float _builtTime;
    private AnimationCurve? _builtCurve;
    private Gradient? _builtGradient;

    /// <summary>Seconds a point lives.</summary>
    public float Time = 0.5f;

    /// <summary>How far the object moves before a new point is dropped.</summary>
    public float MinVertexDistance = 0.1f;

    public float Width = 0.3f;

    /// <summary>Width factor from the newest point (0) to the oldest (1); null for an even width.</summary>
    public AnimationCurve? WidthCurve;

    /// <summary>Colour from the newest point (0) to the oldest (1); null for white fading out.</summary>
    public Gradient? ColorGradient;

    public bool Emitting = true;

    public bool UseUnscaledTime;

    public Material? Material;

    /// <summary>Soft white strips blended by alpha.</summary>
    public static Material DefaultMaterial { get; } = new("Trail", Color.White) { Unlit = true, Transparent = true, DoubleSided = true };

    public int PointCount => _count;

    public DynamicMesh Mesh { get; } = new("Trail");

    public bool IsVisible => _count >= 2 && IsActiveAndEnabled;

    public (Vector3 Centre, float Radius) WorldBounds => (Vector3.Zero, -1f);

    /// <summary>The points, oldest first, in world space.</summary>
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _count);

    /// <summary>Removes every point at once.</summary>
    public void Clear()
    {
        _count = 0;
        _pointsVersion++;
        Mesh.Clear();
    }

    /// <summary>
    /// Lets the trail go: it leaves its parent where it stands, stops emitting, fades out, and once its last point is
    /// gone goes back to its pool (or is destroyed when it did not come from one). Call before the owner switches
    /// off: a trail switched off with its owner cannot fade.
    /// </summary>
    public void Release()
    {
        Emitting = false;
        _released = true;
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null, worldPositionStays: true);
        }
        FinishIfFaded();
    }

    /// <summary>Moves the trail on by one frame: the manager calls this once a frame.</summary>
    public void Step()
    {
        float now = Now();
        int drop = 0;
        while (drop < _count && now - _times[drop] > Time)
        {
            drop++;
        }
        if (drop > 0)
        {
            Array.Copy(_points, drop, _points, 0, _count - drop);
            Array.Copy(_times, drop, _times, 0, _count - drop);
            _count -= drop;
            _pointsVersion++;
        }
        if (Emitting)
        {
            Vector3 p = Transform.Position;
            if (_count == 0 || Vector3.DistanceSquared(_points[_count - 1], p) >= MinVertexDistance * MinVertexDistance)
            {
                Append(p, now);
            }
            else if (_count >= 2 && (_points[_count - 1] != p || _times[_count - 1] != now))
            {
                // The newest point follows the object until it has gone far enough for a new one.
                _points[_count - 1] = p;
                _times[_count - 1] = now;
                _pointsVersion++;
            }
        }
        FinishIfFaded();
    }

    public void AddDraws(DrawList list)
    {
        float now = Now();
        if (_pointsVersion != _builtPointsVersion || now != _builtNow || list.CameraPosition != _builtCamera || Width != _builtWidth || Time != _builtTime
            || !ReferenceEquals(WidthCurve, _builtCurve) || !ReferenceEquals(ColorGradient, _builtGradient))
        {
            Build(now, list.CameraPosition);
        }
        Material material = Material ?? DefaultMaterial;
        list.Add(new DrawItem(DrawKind.Dynamic, SceneObject, PrimitiveMeshes.Get(PrimitiveMesh.Quad), material, material.Color, Matrix4x4.CreateTranslation(_count > 0 ? _points[_count - 1] : Transform.Position), Mesh));
    }

    private void Build(float now, Vector3 camera)
    {
        _builtPointsVersion = _pointsVersion;
        _builtNow = now;
        _builtCamera = camera;
        _builtWidth = Width;
        _builtTime = Time;
        _builtCurve = WidthCurve;
        _builtGradient = ColorGradient;
        if (_widths.Length < _count)
        {
            Array.Resize(ref _widths, _points.Length);
            Array.Resize(ref _colors, _points.Length);
        }
        for (int i = 0; i < _count; i++)
        {
            float t = Time > 0f ? Math.Clamp((now - _times[i]) / Time, 0f, 1f) : 1f;
            _widths[i] = Width * (WidthCurve?.Evaluate(t) ?? 1f);
            _colors[i] = ColorGradient?.Evaluate(t) ?? new Color(1f, 1f, 1f, 1f - t);
        }
        StripBuilder.Build(Mesh, _points.AsSpan(0, _count), _widths.AsSpan(0, _count), _colors.AsSpan(0, _count), camera);
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        World.Module<RenderRegistry>().Add(this);
    }

    protected internal override void OnEnable()
    {
        World.Module<TrailSystem>().Register(this);
        Clear();
        _released = false;
    }

    protected internal override void OnDisable() => World.ExistingModule<TrailSystem>()?.Unregister(this);

    // A behaviour that never woke gets no OnDestroy; it is never visible either (destroyed), so it draws nothing.
    protected internal override void OnDestroy()
    {
        World.Module<RenderRegistry>().Remove(this);
        World.ExistingModule<TrailSystem>()?.Unregister(this);
        Clear();
    }

    private void Append(Vector3 p, float now)
    {
        if (_count == _points.Length)
        {
            Array.Resize(ref _points, _points.Length * 2);
            Array.Resize(ref _times, _points.Length);
        }
        _points[_count] = p;
        _times[_count] = now;
        _count++;
        _pointsVersion++;
    }

    private void FinishIfFaded()
    {
        if (!_released || _count > 0 || IsDestroyed)
        {
            return;
        }
        _released = false;
        if (World.ExistingModule<PoolKit>()?.PoolOf(SceneObject) is Pool pool)
        {
            pool.Despawn(SceneObject);
        }
        else
        {
            World.Destroy(SceneObject);
        }
    }

    private float Now() => (float)(UseUnscaledTime ? World.Time.UnscaledTime : World.Time.TimeSinceStart);
}
