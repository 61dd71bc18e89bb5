using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;

namespace Kelvaro.Engine.UI;

/// <summary>
/// The interface of one world: its canvases, its selectables, the event system that routes input to them, the fonts and
/// glyph atlas its texts use, and the draw list a backend draws. It adds two frame systems: input to events in the
/// Update phase, and layout (every canvas's layout groups and size fitters) in the LateUpdate phase, so what is drawn
/// has been laid out in the same frame.
/// </summary>
public sealed class UISystem : IWorldModule<UISystem>
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<Graphic> _fading = [];
    private readonly List<GraphicEntry> _entries = [];
    private readonly List<Canvas> _sorted = [];
    private readonly UIDrawList _drawList = new();
    private UIDrawContext? _context;
    private FontLibrary? _fonts;
    private SpriteAtlas? _buttonSprites;
    private int _registrations;

    private UISystem(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Update, "UI events", ProcessEvents);
        world.AddSystem(FramePhase.LateUpdate, "UI layout", RebuildLayouts);
    }

    public static UISystem Create(World world) => new(world);

    public World World => _world;

    /// <summary>The screen (window) size in pixels, from the world's <see cref="Screen"/> (the host keeps it current).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            Screen screen = _world.Module<Screen>();
            return new Vector2(screen.Width, screen.Height);
        }
        set => _world.Module<Screen>().SetSize((int)value.X, (int)value.Y);
    }

    private IUIInputSource? _defaultInputSource;

    /// <summary>The input an event system's input module reads when it has no source of its own: the world's input
    /// system (so recorded runs replay the menus too) unless a host or test sets another.</summary>
    public IUIInputSource? DefaultInputSource
    {
        get => _defaultInputSource ??= _world.ExistingModule<Input.InputSystem>() is null ? null : new InputSystemUISource(_world);
        set => _defaultInputSource = value;
    }

    /// <summary>The fonts of the interface (the system's fonts unless a host sets others first).</summary>
    public FontLibrary Fonts
    {
        get => _fonts ??= new FontLibrary();
        set => _fonts = value;
    }

    /// <summary>The glyphs rasterised for the interface's texts.</summary>
    public GlyphAtlas Glyphs { get; } = new();

    /// <summary>The 24 controller and keyboard glyphs, drawn on first use.</summary>
    public SpriteAtlas ButtonSprites
    {
        get => _buttonSprites ??= ButtonGlyphs.Build(Fonts.Family(FontScript.Latin).Bold ?? Fonts.Family(FontScript.Latin).Regular);
        set => _buttonSprites = value;
    }

    /// <summary>The script a text uses when it names no family (the language setting switches it).</summary>
    public FontScript DefaultScript { get; set; } = FontScript.Latin;

    /// <summary>The event system of this world: the most recently enabled one.</summary>
    public EventSystem? EventSystem { get; internal set; }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Every enabled selectable, in the order they were enabled.</summary>
    public IReadOnlyList<Selectable> Selectables => _selectables;

    /// <summary>The list built by the last <see cref="BuildDrawList"/>.</summary>
    public UIDrawList DrawList => _drawList;

    /// <summary>Lays out every canvas now (also done every frame in the LateUpdate phase).</summary>
    public void RebuildLayouts()
    {
        foreach (Canvas canvas in _canvases)
        {
            canvas.FitToScreen(ScreenSize);
        }
        foreach (Canvas canvas in _canvases)
        {
            if (!canvas.IsNested)
            {
                LayoutRebuilder.ForceRebuildLayoutImmediate(canvas.RectTransform);
            }
        }
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            if (!_fading[i].AdvanceFade(_world.Time.UnscaledDeltaTime))
            {
                _fading.RemoveAt(i);
            }
        }
        // States that depend on canvas groups follow them.
        for (int i = _selectables.Count - 1; i >= 0; i--)
        {
            if (i < _selectables.Count)
            {
                _selectables[i].RefreshState();
            }
        }
    }

    /// <summary>Builds the draw list of every active canvas, back to front.</summary>
    public UIDrawList BuildDrawList()
    {
        _drawList.Clear();
        UIDrawContext context = _context ??= new UIDrawContext(this, _drawList);
        foreach (Canvas canvas in SortedCanvases())
        {
            // World-space canvases are drawn by the world renderer, in the scene (see WorldCanvasDrawing).
            if (canvas.RenderMode == RenderMode.WorldSpace)
            {
                continue;
            }
            canvas.FitToScreen(ScreenSize);
            UIProjection project = ProjectionFor(canvas, null);
            Populate(canvas, context, project, project);
        }
        return _drawList;
    }

    /// <summary>
    /// Fills <paramref name="context"/>'s list with one world-space canvas as <paramref name="camera"/> sees it:
    /// positions in the canvas's own units (x right, y down, from its pivot), texts rasterised at the size they show
    /// on screen. The renderer places the list in the world with the canvas's transform.
    /// </summary>
    internal void BuildWorldCanvas(Canvas canvas, Camera? camera, UIDrawContext context)
    {
        context.DrawList.Clear();
        Populate(canvas, context, LocalProjection(canvas), ProjectionFor(canvas, camera));
    }

    private void Populate(Canvas canvas, UIDrawContext context, in UIProjection project, in UIProjection seen)
    {
        CollectEntries(canvas, project);
        context.Canvas = canvas;
        context.SetProjection(project, seen);
        foreach (GraphicEntry entry in _entries)
        {
            context.Clip = entry.Clip;
            context.Alpha = entry.Alpha;
            entry.Graphic.Populate(context);
        }
    }

    /// <summary>From the world to a world canvas's own plane, y down: the space its draw list and clips are in.</summary>
    private static UIProjection LocalProjection(Canvas canvas) => new(true, Vector2.Zero, canvas.RectTransform.WorldToLocalMatrix, 1f, true, 0f);

    /// <summary>
    /// The topmost object under a screen point (pixels, y up) that takes pointer hits. Screen-space canvases lie over
    /// the world, so they are asked first; among world-space canvases the one the camera's ray meets first wins.
    /// </summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        var screenDown = new Vector2(screenPoint.X, ScreenSize.Y - screenPoint.Y);
        List<Canvas> sorted = SortedCanvases();
        SceneObject? nearest = null;
        float nearestDistance = float.PositiveInfinity;
        for (int c = sorted.Count - 1; c >= 0; c--)
        {
            Canvas canvas = sorted[c];
            if (canvas.RenderMode == RenderMode.WorldSpace)
            {
                if (RaycastWorldCanvas(canvas, screenPoint, out float distance) is SceneObject hit && distance < nearestDistance)
                {
                    nearest = hit;
                    nearestDistance = distance;
                }
                continue;
            }
            canvas.FitToScreen(ScreenSize);
            UIProjection project = ProjectionFor(canvas, null);
            CollectEntries(canvas, project);
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                GraphicEntry e = _entries[i];
                if (!e.BlocksRaycasts || !e.Graphic.RaycastTarget)
                {
                    continue;
                }
                if (e.Clip is RectF clip && !clip.Contains(screenDown))
                {
                    continue;
                }
                if (Hits(e.Graphic, project, screenDown))
                {
                    return e.Graphic.SceneObject;
                }
            }
        }
        return nearest;
    }

    /// <summary>The topmost graphic of a world canvas on the camera's ray through a screen point, with how far along
    /// the ray it lies.</summary>
    private SceneObject? RaycastWorldCanvas(Canvas canvas, Vector2 screenPoint, out float distance)
    {
        distance = float.PositiveInfinity;
        Camera? camera = canvas.WorldCamera ?? Camera.MainOf(_world);
        if (camera is null)
        {
            return null;
        }
        (Vector3 origin, Vector3 direction) = camera.ScreenPointToRay(screenPoint);
        UIProjection local = LocalProjection(canvas);
        CollectEntries(canvas, local);
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            GraphicEntry e = _entries[i];
            if (!e.BlocksRaycasts || !e.Graphic.RaycastTarget)
            {
                continue;
            }
            RectTransform rt = e.Graphic.RectTransform;
            if (!RayMeetsPlane(rt, origin, direction, out float t))
            {
                continue;
            }
            Vector3 world = origin + (direction * t);
            Vector3 p = rt.InverseTransformPoint(world);
            if (!rt.Rect.Contains(new Vector2(p.X, p.Y)))
            {
                continue;
            }
            if (e.Clip is RectF clip && !clip.Contains(local.Project(world)))
            {
                continue;
            }
            distance = t;
            return e.Graphic.SceneObject;
        }
        return null;
    }

    /// <summary>Where along a ray it meets the plane of a rectangle; false when it runs beside it or the plane is behind.</summary>
    private static bool RayMeetsPlane(RectTransform rect, Vector3 origin, Vector3 direction, out float t)
    {
        Vector3 normal = rect.Forward;
        float along = Vector3.Dot(direction, normal);
        t = MathF.Abs(along) < 1e-6f ? -1f : Vector3.Dot(rect.Position - origin, normal) / along;
        return t >= 0f && float.IsFinite(t);
    }

    /// <summary>Where a screen point (pixels, y up) lands on the plane of a rectangle, in world space: straight through
    /// for the screen-space canvases, along the camera's ray for a world-space one. False when the ray misses the plane.</summary>
    public bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 world)
    {
        world = default;
        Canvas? canvas = rect.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas is null || canvas.RenderMode != RenderMode.WorldSpace)
        {
            world = new Vector3(screenPoint, rect.Position.Z);
            return true;
        }
        Camera? camera = canvas.WorldCamera ?? Camera.MainOf(_world);
        if (camera is null)
        {
            return false;
        }
        (Vector3 origin, Vector3 direction) = camera.ScreenPointToRay(screenPoint);
        if (!RayMeetsPlane(rect, origin, direction, out float t))
        {
            return false;
        }
        world = origin + (direction * t);
        return true;
    }

    /// <summary>A screen point (pixels, y up) in the local space of a rectangle (any canvas mode).</summary>
    public bool ScreenPointToLocalPoint(RectTransform rect, Vector2 screenPoint, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, out Vector3 world))
        {
            return false;
        }
        Vector3 p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>True when a screen point (pixels, y up) falls inside the rectangle.</summary>
    public bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
        => ScreenPointToLocalPoint(rect, screenPoint, out Vector2 local) && rect.Rect.Contains(local);

    /// <summary>Where a world point of a canvas shows on screen (pixels, y up); NaN when it is behind the camera.</summary>
    public Vector2 WorldToScreenPoint(Canvas canvas, Vector3 world)
    {
        Vector2 down = ProjectionFor(canvas, null).Project(world);
        return new Vector2(down.X, ScreenSize.Y - down.Y);
    }

    /// <summary>The screen point (pixels, y up) of a local point of a rectangle.</summary>
    public Vector2 LocalPointToScreenPoint(RectTransform rect, Vector2 local)
    {
        Canvas? canvas = rect.SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
        Vector3 world = rect.TransformPoint(new Vector3(local, 0f));
        return canvas is null ? new Vector2(world.X, world.Y) : WorldToScreenPoint(canvas, world);
    }

    internal void StartFade(Graphic graphic)
    {
        if (!_fading.Contains(graphic))
        {
            _fading.Add(graphic);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.RegistrationOrder = ++_registrations;
            _canvases.Add(canvas);
            canvas.FitToScreen(ScreenSize);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(Selectable selectable)
    {
        if (!_selectables.Contains(selectable))
        {
            _selectables.Add(selectable);
        }
    }

    internal void Unregister(Selectable selectable) => _selectables.Remove(selectable);

    private void ProcessEvents()
    {
        if (EventSystem is { IsActiveAndEnabled: true } es)
        {
            es.Process();
        }
    }

    private List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        foreach (Canvas c in _canvases)
        {
            if (!c.IsNested && c.IsActiveAndEnabled)
            {
                _sorted.Add(c);
            }
        }
        // The cached delegate: sorting through an IComparer makes a fresh delegate on every call.
        _sorted.Sort(CanvasOrder.Comparison);
        return _sorted;
    }

    /// <summary>World space first, then camera space, then overlays; then sorting layer and order.</summary>
    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public static readonly CanvasOrder Instance = new();

        public static readonly Comparison<Canvas> Comparison = Instance.Compare;

        public int Compare(Canvas? a, Canvas? b)
        {
            int mode = ModeRank(a!.RenderMode).CompareTo(ModeRank(b!.RenderMode));
            if (mode != 0)
            {
                return mode;
            }
            int layer = a.SortingLayer.CompareTo(b.SortingLayer);
            if (layer != 0)
            {
                return layer;
            }
            int order = a.SortingOrder.CompareTo(b.SortingOrder);
            return order != 0 ? order : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
        }
    }

    private static int ModeRank(RenderMode mode) => mode switch
    {
        RenderMode.WorldSpace => 0,
        RenderMode.ScreenSpaceCamera => 1,
        _ => 2,
    };

    /// <summary>From a canvas's world space to the screen, through <paramref name="camera"/> for a world canvas (its
    /// own camera, or the main one, when null).</summary>
    private UIProjection ProjectionFor(Canvas canvas, Camera? camera)
    {
        Vector2 screen = ScreenSize;
        if (canvas.RenderMode != RenderMode.WorldSpace)
        {
            return UIProjection.Screen(screen);
        }
        camera ??= canvas.WorldCamera ?? Camera.MainOf(_world);
        if (camera is null)
        {
            return UIProjection.Nowhere;
        }
        float f = camera.Orthographic
            ? screen.Y / 2f / Math.Max(camera.OrthographicSize, 1e-4f)
            : screen.Y / 2f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new UIProjection(true, screen, camera.Transform.WorldToLocalMatrix, f, camera.Orthographic, camera.NearClipPlane);
    }

    private static bool Hits(Graphic g, in UIProjection project, Vector2 p)
    {
        Span<Vector3> world = stackalloc Vector3[4];
        g.RectTransform.GetWorldCorners(world);
        Span<Vector2> q = stackalloc Vector2[4];
        for (int i = 0; i < 4; i++)
        {
            q[i] = project.Project(world[i]);
        }
        // Inside a convex quad: the point is on the same side of all four edges.
        float sign = 0;
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = q[i];
            Vector2 b = q[(i + 1) % 4];
            float cross = ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
            if (MathF.Abs(cross) < 1e-6f)
            {
                continue;
            }
            if (sign == 0)
            {
                sign = MathF.Sign(cross);
            }
            else if (MathF.Sign(cross) != sign)
            {
                return false;
            }
        }
        return sign != 0;
    }

    private void CollectEntries(Canvas canvas, in UIProjection project)
    {
        _entries.Clear();
        Walk(canvas.SceneObject, null, 1f, true, project);
    }

    private void Walk(SceneObject o, RectF? clip, float alpha, bool blocks, in UIProjection project)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        if (o.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = (group.IgnoreParentGroups || blocks) && group.BlocksRaycasts;
        }
        Mask? mask = o.GetComponent<Mask>();
        bool masking = (mask is { Enabled: true }) || o.GetComponent<RectMask2D>() is { Enabled: true };
        IReadOnlyList<Component> components = o.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            Component c = components[ci];
            if (c is Graphic { Enabled: true } g && alpha > 0f && !(mask is { Enabled: true, ShowMaskGraphic: false }))
            {
                _entries.Add(new GraphicEntry(g, clip, alpha, blocks));
            }
        }
        if (masking && o.RectTransform is RectTransform rt)
        {
            clip = Intersect(clip, ScreenBounds(rt, project));
        }
        ChildList children = o.Transform.Children;
        for (int ki = 0; ki < children.Count; ki++)
        {
            Transform child = children[ki];
            Walk(child.SceneObject, clip, alpha, blocks, project);
        }
    }

    private static RectF ScreenBounds(RectTransform rt, in UIProjection project)
    {
        Span<Vector3> world = stackalloc Vector3[4];
        rt.GetWorldCorners(world);
        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        foreach (Vector3 w in world)
        {
            Vector2 s = project.Project(w);
            min = Vector2.Min(min, s);
            max = Vector2.Max(max, s);
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static RectF Intersect(RectF? a, RectF b)
    {
        if (a is not RectF r)
        {
            return b;
        }
        float x0 = Math.Max(r.X, b.X);
        float y0 = Math.Max(r.Y, b.Y);
        float x1 = Math.Min(r.X + r.Width, b.X + b.Width);
        float y1 = Math.Min(r.Y + r.Height, b.Y + b.Height);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private readonly record struct GraphicEntry(Graphic Graphic, RectF? Clip, float Alpha, bool BlocksRaycasts);
}

/// <summary>From a canvas's world space to screen pixels (y down): the screen modes flip y; world space goes through a camera.</summary>
internal readonly record struct UIProjection(bool World, Vector2 ScreenSize, Matrix4x4 View, float Focal, bool Orthographic, float Near)
{
    public static UIProjection Screen(Vector2 size) => new(false, size, Matrix4x4.Identity, 1f, false, 0f);

    /// <summary>For a world canvas with no camera: every point is off screen.</summary>
    public static UIProjection Nowhere => new(true, Vector2.Zero, Matrix4x4.Identity, float.NaN, false, 0f);

    public Vector2 Project(Vector3 p)
    {
        if (!World)
        {
            return new Vector2(p.X, ScreenSize.Y - p.Y);
        }
        Vector3 v = Vector3.Transform(p, View);
        if (!Orthographic && v.Z < Near)
        {
            return new Vector2(float.NaN, float.NaN);
        }
        float k = Orthographic ? Focal : Focal / v.Z;
        return new Vector2((ScreenSize.X / 2f) + (v.X * k), (ScreenSize.Y / 2f) - (v.Y * k));
    }
}
