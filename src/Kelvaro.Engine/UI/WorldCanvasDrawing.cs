using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.UI;

/// <summary>
/// A world-space canvas as the renderer sees it: one transparent item in the scene's draw list, sorted with the
/// other blended things by distance and tested against the depth of what is already drawn, so walls hide labels
/// behind them. The backend asks for its triangles with <see cref="Build"/> when it reaches the item.
/// </summary>
public sealed class WorldCanvasDrawing : IDrawSource
{
    /// <summary>Interface colours as they are: unlit, blended, seen from both sides.</summary>
    public static readonly Material Material = new("World canvas", Color.White) { Unlit = true, Transparent = true, DoubleSided = true };

    private readonly Canvas _canvas;
    private UIDrawContext? _context;

    internal WorldCanvasDrawing(Canvas canvas)
    {
        _canvas = canvas;
    }

    public Canvas Canvas => _canvas;

    public SceneObject SceneObject => _canvas.SceneObject;

    public bool IsVisible => !_canvas.IsDestroyed && _canvas.IsActiveAndEnabled && _canvas.RenderMode == RenderMode.WorldSpace
        && !_canvas.IsNested && SceneObject.RectTransform is not null;

    /// <summary>Canvas units to the world: the list's y runs down, the canvas's own y up.</summary>
    public Matrix4x4 LocalToWorld => Matrix4x4.CreateScale(1f, -1f, 1f) * _canvas.RectTransform.LocalToWorldMatrix;

    public (Vector3 Centre, float Radius) WorldBounds
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            _canvas.RectTransform.GetWorldCorners(corners);
            Vector3 centre = (corners[0] + corners[1] + corners[2] + corners[3]) / 4f;
            float radius = 0f;
            foreach (Vector3 c in corners)
            {
                radius = MathF.Max(radius, Vector3.Distance(c, centre));
            }
            // Text and images may reach past the canvas's own rectangle; keep a margin.
            return (centre, (radius * 1.5f) + 0.01f);
        }
    }

    public void AddDraws(DrawList list)
        => list.Add(new DrawItem(DrawKind.Canvas, SceneObject, PrimitiveMeshes.Get(PrimitiveMesh.Quad), Material, Color.White, _canvas.RectTransform.LocalToWorldMatrix, this));

    /// <summary>The canvas's triangles for the camera about to draw it, in canvas units (x right, y down); place them
    /// with <see cref="LocalToWorld"/>. The list is reused, so a steady frame allocates nothing.</summary>
    public UIDrawList Build(Camera? camera)
    {
        UISystem ui = _canvas.World.Module<UISystem>();
        _context ??= new UIDrawContext(ui, new UIDrawList());
        ui.BuildWorldCanvas(_canvas, camera, _context);
        return _context.DrawList;
    }
}
