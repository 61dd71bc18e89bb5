using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Rendering.Trails;

/// <summary>
/// A line through <see cref="Positions"/> (world space, or the object's own with <see cref="UseWorldSpace"/> off),
/// drawn as a strip facing the camera: <see cref="StartWidth"/> to <see cref="EndWidth"/> wide and coloured along
/// <see cref="ColorGradient"/> (or <see cref="StartColor"/> to <see cref="EndColor"/>).
/// </summary>
[ContentType("LineRenderer")]
public sealed class LineRenderer : Behaviour, IDrawSource
{
    private Vector3[] _world = new Vector3[8];
    private float[] _widths = new float[8];
    private Color[] _colors = new Color[8];

    public List<Vector3> Positions = [];

    public bool UseWorldSpace = true;

    public bool Loop;

    public float StartWidth = 0.1f;

    public float EndWidth = 0.1f;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    public Gradient? ColorGradient;

    public Material? Material;

    public DynamicMesh Mesh { get; } = new("Line");

    public int PositionCount => Positions.Count;

    public bool IsVisible => Positions.Count >= 2 && IsActiveAndEnabled;

    public (Vector3 Centre, float Radius) WorldBounds => (Vector3.Zero, -1f);

    public void SetPosition(int index, Vector3 position)
    {
        while (Positions.Count <= index)
        {
            Positions.Add(position);
        }
        Positions[index] = position;
    }

    public void AddDraws(DrawList list)
    {
        int n = Positions.Count;
        if (_world.Length < n)
        {
            _world = new Vector3[n * 2];
            _widths = new float[n * 2];
            _colors = new Color[n * 2];
        }
        Matrix4x4 m = UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? (float)i / (n - 1) : 0f;
            _world[i] = UseWorldSpace ? Positions[i] : Vector3.Transform(Positions[i], m);
            _widths[i] = StartWidth + ((EndWidth - StartWidth) * t);
            _colors[i] = ColorGradient?.Evaluate(t) ?? Color.LerpUnclamped(StartColor, EndColor, t);
        }
        StripBuilder.Build(Mesh, _world.AsSpan(0, n), _widths.AsSpan(0, n), _colors.AsSpan(0, n), list.CameraPosition, Loop);
        Material material = Material ?? TrailRenderer.DefaultMaterial;
        list.Add(new DrawItem(DrawKind.Dynamic, SceneObject, PrimitiveMeshes.Get(PrimitiveMesh.Quad), material, material.Color, Matrix4x4.CreateTranslation(_world[0]), Mesh));
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        World.Module<RenderRegistry>().Add(this);
    }

    // A behaviour that never woke gets no OnDestroy; it is never visible either (destroyed), so it draws nothing.
    protected internal override void OnDestroy() => World.Module<RenderRegistry>().Remove(this);
}
