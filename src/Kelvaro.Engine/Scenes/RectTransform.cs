using System.Numerics;

namespace Kelvaro.Engine.Scenes;

/// <summary>A rectangle in the parent's rectangle, for interface objects.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The transform of interface objects: a rectangle placed by anchors (fractions of the parent's rectangle), a pivot,
/// an anchored position (pivot relative to the anchor reference point) and a size delta (size beyond the anchors'
/// span). Local position follows from these; y points up as in the rest of the world.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Size of the root rectangle for a root rect transform (a canvas sets it to the screen size).</summary>
    public Vector2 RootSize { get; set; } = new(1280f, 720f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            Apply();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            Apply();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            Apply();
        }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            Apply();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Apply();
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            Vector2 offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + (_sizeDelta * _pivot);
            Apply();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            Vector2 offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + (_sizeDelta * _pivot);
            Apply();
        }
    }

    /// <summary>The parent's rectangle in its own local space (the root size for a root).</summary>
    public RectF ParentRect => Parent is RectTransform p ? p.Rect : new RectF(-RootSize.X / 2f, -RootSize.Y / 2f, RootSize.X, RootSize.Y);

    /// <summary>This rectangle in its own local space (pivot at the origin).</summary>
    public RectF Rect
    {
        get
        {
            Vector2 size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The actual width and height: the anchors' span in the parent plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            RectF parent = ParentRect;
            return new Vector2(((_anchorMax.X - _anchorMin.X) * parent.Width) + _sizeDelta.X, ((_anchorMax.Y - _anchorMin.Y) * parent.Height) + _sizeDelta.Y);
        }
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        RectF parent = ParentRect;
        if (axis == 0)
        {
            _sizeDelta.X = size - ((_anchorMax.X - _anchorMin.X) * parent.Width);
        }
        else
        {
            _sizeDelta.Y = size - ((_anchorMax.Y - _anchorMin.Y) * parent.Height);
        }
        Apply();
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        RectF r = Rect;
        corners[0] = TransformPoint(new Vector3(r.X, r.Y, 0f));
        corners[1] = TransformPoint(new Vector3(r.X, r.Y + r.Height, 0f));
        corners[2] = TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0f));
        corners[3] = TransformPoint(new Vector3(r.X + r.Width, r.Y, 0f));
    }

    /// <summary>Recomputes the local position from the anchors; call after the parent's rectangle changed.</summary>
    public void Apply()
    {
        RectF parent = ParentRect;
        Vector2 anchorRef = new(
            parent.X + (parent.Width * (_anchorMin.X + ((_anchorMax.X - _anchorMin.X) * _pivot.X))),
            parent.Y + (parent.Height * (_anchorMin.Y + ((_anchorMax.Y - _anchorMin.Y) * _pivot.Y))));
        Vector2 p = anchorRef + _anchoredPosition;
        LocalPosition = new Vector3(p.X, p.Y, LocalPosition.Z);
        foreach (Transform child in Children)
        {
            (child as RectTransform)?.Apply();
        }
    }
}
