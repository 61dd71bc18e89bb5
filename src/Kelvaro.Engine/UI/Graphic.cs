using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.UI;

/// <summary>
/// Something the interface draws (an image, a text). Its colour is multiplied by the tint a selectable sets
/// (<see cref="TintColor"/>) and by the alpha of the canvas groups above it. With <see cref="RaycastTarget"/> it
/// takes pointer hits for its object.
/// </summary>
public abstract class Graphic : Behaviour
{
    [Serialized]
    public Color Color { get; set; } = Color.White;

    [Serialized]
    public bool RaycastTarget { get; set; } = true;

    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private float _fadeTime;
    private float _fadeDuration;

    /// <summary>The multiplier a selectable's colour transition sets (part way through a fade while one runs).</summary>
    public Color TintColor { get; private set; } = Color.White;

    public RectTransform RectTransform => SceneObject.RectTransform ?? throw new InvalidOperationException($"'{Name}' needs an interface object for its {GetType().Name}.");

    /// <summary>The canvas this graphic draws in.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds of unscaled time
    /// (menus fade while the game is frozen); 0 sets it now.</summary>
    public void CrossFadeColor(Color target, float duration = 0f)
    {
        if (duration <= 0f || !IsAttached)
        {
            TintColor = target;
            _fadeTo = target;
            _fadeDuration = 0f;
            return;
        }
        _fadeFrom = TintColor;
        _fadeTo = target;
        _fadeTime = 0f;
        _fadeDuration = duration;
        World.Module<UISystem>().StartFade(this);
    }

    /// <summary>Moves a running fade on; false once it is done.</summary>
    internal bool AdvanceFade(float delta)
    {
        if (_fadeDuration <= 0f)
        {
            return false;
        }
        _fadeTime += delta;
        float t = Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f);
        TintColor = Color.LerpUnclamped(_fadeFrom, _fadeTo, t);
        if (t >= 1f)
        {
            _fadeDuration = 0f;
            return false;
        }
        return true;
    }

    /// <summary>Sets the alpha of <see cref="Color"/>.</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(alpha);

    /// <summary>Adds this graphic's triangles.</summary>
    protected internal abstract void Populate(UIDrawContext context);

    /// <summary>The colour a vertex gets: own colour, tint, groups' alpha.</summary>
    protected Color FinalColor(UIDrawContext context, Color color)
    {
        Color c = color * TintColor;
        return c with { A = c.A * context.Alpha };
    }

    /// <summary>Adds a quad given in this graphic's local rectangle coordinates (y up).</summary>
    protected void AddLocalQuad(UIDrawContext context, Text.TexturePage? texture, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        // Corners clockwise from the top left, on screen; texture v grows downwards.
        Vector2 p0 = context.ToScreen(this, new Vector2(min.X, max.Y));
        Vector2 p1 = context.ToScreen(this, new Vector2(max.X, max.Y));
        Vector2 p2 = context.ToScreen(this, new Vector2(max.X, min.Y));
        Vector2 p3 = context.ToScreen(this, new Vector2(min.X, min.Y));
        context.DrawList.AddQuad(texture, context.Clip, p0, p1, p2, p3, new Vector2(uvMin.X, uvMin.Y), new Vector2(uvMax.X, uvMin.Y), new Vector2(uvMax.X, uvMax.Y), new Vector2(uvMin.X, uvMax.Y), color);
    }
}

/// <summary>What a graphic draws into, with the state of the walk that reached it.</summary>
public sealed class UIDrawContext
{
    private UIProjection _project = UIProjection.Screen(Vector2.Zero);

    // How the graphic shows on screen: the same as _project except on a world canvas, whose list is in its own units.
    private UIProjection _seen = UIProjection.Screen(Vector2.Zero);

    internal UIDrawContext(UISystem system, UIDrawList drawList)
    {
        System = system;
        DrawList = drawList;
    }

    public UISystem System { get; }

    public UIDrawList DrawList { get; }

    /// <summary>The clip rectangle in screen pixels (y down), or null.</summary>
    public RectF? Clip { get; internal set; }

    /// <summary>The product of the canvas groups' alpha above the graphic.</summary>
    public float Alpha { get; internal set; } = 1f;

    public Canvas? Canvas { get; internal set; }

    internal void SetProjection(in UIProjection project, in UIProjection seen)
    {
        _project = project;
        _seen = seen;
    }

    /// <summary>A point of the graphic's local space to screen pixels (y down); on a world canvas, to the canvas's
    /// own units (y down).</summary>
    public Vector2 ToScreen(Graphic graphic, Vector2 local)
        => _project.Project(Vector3.Transform(new Vector3(local, 0f), graphic.Transform.LocalToWorldMatrix));

    /// <summary>Screen pixels per local unit of the graphic (for rasterising text at the size it is seen).</summary>
    public float PixelScale(Graphic graphic)
    {
        Matrix4x4 m = graphic.Transform.LocalToWorldMatrix;
        Vector2 a = _seen.Project(Vector3.Transform(Vector3.Zero, m));
        Vector2 b = _seen.Project(Vector3.Transform(Vector3.UnitY, m));
        float s = Vector2.Distance(a, b);
        return float.IsFinite(s) && s > 1e-4f ? s : 1f;
    }
}
