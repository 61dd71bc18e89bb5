using System.Numerics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>At <see cref="Canvas.PlaneDistance"/> in front of a camera, filling its view (drawn like an overlay,
    /// under the overlays).</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle placed in the 3D world by its own transform (speech balloons, world labels).</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a piece of interface. Its rect transform covers the screen (for the screen-space modes) in canvas units:
/// screen pixels divided by the scale factor of the <see cref="CanvasScaler"/> on the same object. Canvases draw in the
/// order of <see cref="RenderMode"/> (world, camera, overlay), then <see cref="SortingLayer"/>, then
/// <see cref="SortingOrder"/>; inside a canvas, in hierarchy order (later siblings on top).
/// </summary>
[ContentType("Canvas")]
public sealed class Canvas : Behaviour
{
    private RenderMode _renderMode;

    /// <summary>Switching to world space keeps the canvas's present size, centred on its own position, at scale 1.</summary>
    [Serialized]
    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (value == RenderMode.WorldSpace && _renderMode != RenderMode.WorldSpace && IsAttached && SceneObject.RectTransform is RectTransform rt)
            {
                Vector2 size = rt.Size;
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
                rt.SizeDelta = size;
                rt.AnchoredPosition = Vector2.Zero;
                rt.LocalScale = Vector3.One;
                ScaleFactor = 1f;
            }
            _renderMode = value;
        }
    }

    /// <summary>The camera of a camera-space or world-space canvas (the main camera when null).</summary>
    [Serialized]
    public Camera? WorldCamera { get; set; }

    /// <summary>How far in front of the camera a camera-space canvas stands.</summary>
    [Serialized]
    public float PlaneDistance { get; set; } = 100f;

    [Serialized]
    public int SortingLayer { get; set; }

    [Serialized]
    public int SortingOrder { get; set; }

    /// <summary>Canvas units to screen pixels, set by the scaler (1 without one).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform RectTransform => SceneObject.RectTransform ?? throw new InvalidOperationException($"Canvas '{Name}' needs an interface object (CreateUIObject).");

    /// <summary>True when this canvas sits inside another one (it then draws as part of it).</summary>
    public bool IsNested => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>(includeInactive: true) is not null;

    internal int RegistrationOrder { get; set; }

    private WorldCanvasDrawing? _drawing;

    protected internal override void OnEnable()
    {
        World.Module<UISystem>().Register(this);
        // Every canvas offers itself to the renderer; it only draws there while it is in world space.
        _drawing ??= new WorldCanvasDrawing(this);
        World.Module<RenderRegistry>().Add(_drawing);
    }

    protected internal override void OnDisable()
    {
        World.Module<UISystem>().Unregister(this);
        if (_drawing is not null)
        {
            World.Module<RenderRegistry>().Remove(_drawing);
        }
    }

    /// <summary>Fits the root rectangle to the screen for the screen-space modes.</summary>
    internal void FitToScreen(Vector2 screen)
    {
        if (RenderMode == RenderMode.WorldSpace || IsNested)
        {
            return;
        }
        float scale = GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFor(screen) : 1f;
        RectTransform rt = RectTransform;
        Vector2 root = screen / scale;
        bool changed = rt.RootSize != root || ScaleFactor != scale || rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.One
            || rt.SizeDelta != Vector2.Zero || rt.AnchoredPosition != screen / 2f || rt.LocalScale != new Vector3(scale, scale, 1f);
        if (!changed)
        {
            return;
        }
        ScaleFactor = scale;
        rt.RootSize = root;
        rt.LocalScale = new Vector3(scale, scale, 1f);
        rt.LocalRotation = Quaternion.Identity;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        // The root's anchored position is in screen pixels: the canvas centre sits at the screen centre.
        rt.AnchoredPosition = screen / 2f;
    }
}

/// <summary>How a <see cref="CanvasScaler"/> picks the scale factor.</summary>
public enum ScaleMode
{
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
}

/// <summary>
/// Scales a canvas so that it looks the same at every resolution: with <see cref="ScaleMode.ScaleWithScreenSize"/> the
/// canvas is <see cref="ReferenceResolution"/> big, matched by width (0), by height (1, our windows' choice), or in
/// between, on a logarithmic blend.
/// </summary>
[ContentType("CanvasScaler")]
public sealed class CanvasScaler : Behaviour
{
    [Serialized]
    public ScaleMode Mode { get; set; } = ScaleMode.ScaleWithScreenSize;

    [Serialized]
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    [Serialized]
    public float MatchWidthOrHeight { get; set; } = 1f;

    /// <summary>The factor for <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    [Serialized]
    public float ScaleFactor { get; set; } = 1f;

    public float ScaleFor(Vector2 screen)
    {
        if (Mode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
        {
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        }
        float logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
        float logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
        float t = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * t));
    }
}

/// <summary>Fades and switches off a part of the interface: alpha multiplies every graphic below; without
/// <see cref="Interactable"/> no control below can be used; without <see cref="BlocksRaycasts"/> the pointer passes
/// through.</summary>
[ContentType("CanvasGroup")]
public sealed class CanvasGroup : Behaviour
{
    [Serialized]
    public float Alpha { get; set; } = 1f;

    [Serialized]
    public bool Interactable { get; set; } = true;

    [Serialized]
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one are not taken into account.</summary>
    [Serialized]
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips everything below its object to its rectangle (the parent graphic still draws, unless
/// <see cref="ShowMaskGraphic"/> is off). Clipping is to the rectangle's screen bounds.</summary>
[ContentType("Mask")]
public sealed class Mask : Behaviour
{
    [Serialized]
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>Clips everything below to this rectangle without needing a graphic.</summary>
[ContentType("RectMask2D")]
public sealed class RectMask2D : Behaviour
{
}
