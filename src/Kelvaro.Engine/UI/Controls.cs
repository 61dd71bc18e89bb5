/*
 * Implements the interface controls that turn pointer and navigation events into clicks, slider
 * values and scrolled content. Button sends left clicks and submits through one guarded press. In
 * Slider, pointer, move and property changes end in Set, which limits the value, stores it, moves
 * the fill and handle anchors, and only then raises the event. ScrollRect has two routes: dragging
 * and the wheel go through MoveContentTo, which moves first and then corrects by measured bounds,
 * while normalized positions compute the needed shift directly. Both routes measure content and
 * viewport in the viewport's local space, and a drag has effect only after OnBeginDrag has
 * recorded its starting points.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.UI;

/// <summary>A control that does something when clicked, submitted (keyboard or pad) or tapped.</summary>
[ContentType("Button")]
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>
    /// Right and middle clicks are ignored here, while a submit has no button to check and goes
    /// straight to Press.
    /// </summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        // Checked at the moment of the press, so a button that is disabled or not interactable by
        // then raises nothing.
        if (IsActiveAndEnabled && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value in a range, shown by a fill rectangle (its right anchor follows the value) and a handle (its anchors follow
/// the value), changed by dragging or clicking along it and by left/right moves (up/down for vertical sliders), in steps
/// of a tenth of the range (or 1 for whole numbers). Moves across the slider's axis navigate as usual.
/// </summary>
[ContentType("Slider")]
public class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    /// <summary>
    /// Written only by Set, which keeps it in step with the limits, the rounding and the visuals.
    /// </summary>
    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;

    [Serialized]
    public RectTransform? FillRect { get; set; }

    [Serialized]
    public RectTransform? HandleRect { get; set; }

    [Serialized]
    public SliderDirection Direction { get; set; }

    [Serialized]
    public float MinValue
    {
        get => _minValue;
        set
        {
            // The limit is stored before Set runs again on the old value, so the value may move
            // and notify. With a value of 0.2, raising the minimum from 0 to 0.5 changes the value
            // to 0.5 and raises the event.
            _minValue = value;
            Set(_value, notify: true);
        }
    }

    [Serialized]
    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
        }
    }

    [Serialized]
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            // Turning this on rounds the present value at once; turning it off leaves the rounded
            // value as it is.
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    [Serialized]
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        // A range narrower than 1e-6 gives 0 instead of dividing by almost nothing. From 10 to 20,
        // a value of 15 gives 0.5. With the limits swapped the signs cancel, so the fraction still
        // counts from MinValue towards MaxValue.
        get => MathF.Abs(_maxValue - _minValue) < 1e-6f ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        // The fraction is not limited here; a result outside the range is caught by Set.
        set => Value = _minValue + ((_maxValue - _minValue) * value);
    }

    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Horizontal and Reversed together split the four directions into an axis and a sense, which
    /// is what the rest of the class works with.
    /// </summary>
    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// A range of 0 to 50 steps by 5, or by 1 with whole numbers.
    /// </summary>
    private float StepSize => _wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;

    /// <summary>
    /// Limits, rounds and redraws exactly like Value but raises no event, so a listener can write
    /// back to the slider without calling itself again.
    /// </summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        bool along = Horizontal ? eventData.MoveDir is MoveDirection.Left or MoveDirection.Right : eventData.MoveDir is MoveDirection.Up or MoveDirection.Down;
        // An explicit link along the slider's own axis wins over changing the value, so that
        // direction navigates away. The && binds before the ||, so moves across the axis go to the
        // base class in every navigation mode.
        if (!along || Navigation.Mode == NavigationMode.Explicit && ExplicitLinkFor(eventData.MoveDir) is not null)
        {
            base.OnMove(eventData);
            return;
        }
        bool increase = eventData.MoveDir is MoveDirection.Right or MoveDirection.Up;
        if (Reversed)
        {
            // On a reversed slider a move to the right or up heads for the minimum, so the value
            // follows the handle on screen.
            increase = !increase;
        }
        Value = _value + (increase ? StepSize : -StepSize);
        // Marked as used even when the value was already at its limit, and the base class is not
        // called, so a slider at its end does not pass the move on.
        eventData.Use();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            // The value jumps to the pressed point without waiting for a drag.
            UpdateDrag(eventData);
        }
    }

    /// <summary>
    /// Empty, yet implementing the interface makes the slider count as a begin-drag handler. A
    /// handler search that starts inside it stops here and does not reach a scroll view around it.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Left)
        {
            UpdateDrag(eventData);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // FillRect, HandleRect and Direction do not redraw when set, so the anchors are brought up
        // to date here; later changes show at the next Set.
        UpdateVisuals();
    }

    /// <summary>
    /// The default arm serves Down. None never arrives, because OnMove asks only for directions
    /// along the slider's axis.
    /// </summary>
    private Selectable? ExplicitLinkFor(MoveDirection d) => d switch
    {
        MoveDirection.Left => Navigation.SelectOnLeft,
        MoveDirection.Right => Navigation.SelectOnRight,
        MoveDirection.Up => Navigation.SelectOnUp,
        _ => Navigation.SelectOnDown,
    };

    private void UpdateDrag(PointerEventData eventData)
    {
        // Anchors are fractions of the parent rectangle, so the pointer is measured against the
        // parent of the fill, else of the handle, else the slider's own rectangle.
        RectTransform? area = FillRect?.Parent as RectTransform ?? HandleRect?.Parent as RectTransform ?? SceneObject.RectTransform;
        if (area is null)
        {
            return;
        }
        Vector3 local = area.InverseTransformPoint(new Vector3(eventData.Position, 0f));
        RectF r = area.Rect;
        // With a left edge of -100 and a width of 200, a local X of 50 gives 0.75, or a value
        // fraction of 0.25 when reversed. The small minimum size avoids dividing by zero on a
        // collapsed rectangle.
        float t = Horizontal ? (local.X - r.X) / Math.Max(r.Width, 1e-4f) : (local.Y - r.Y) / Math.Max(r.Height, 1e-4f);
        t = Math.Clamp(t, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float value, bool notify)
    {
        // Sorting the limits keeps Math.Clamp from throwing when the minimum is above the maximum,
        // as can happen while the two are set one after the other.
        float lo = Math.Min(_minValue, _maxValue);
        float hi = Math.Max(_minValue, _maxValue);
        // NaN and infinities fall back to the lower limit, so they never reach the anchors.
        float v = float.IsFinite(value) ? Math.Clamp(value, lo, hi) : lo;
        if (_wholeNumbers)
        {
            // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }
        bool changed = v != _value;
        _value = v;
        // Runs even for an unchanged value, since a new limit alters its fraction. It reads
        // _value, so it must follow the assignment, and it precedes the event so that listeners
        // see the finished state.
        UpdateVisuals();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (FillRect is not null)
        {
            // The fill spans its parent fully across the axis and is anchored at the end where the
            // value starts. At 0.25 it covers 0 to 0.25, or 0.75 to 1 when reversed.
            Vector2 min = Vector2.Zero;
            Vector2 max = Vector2.One;
            if (Reversed)
            {
                SetAxis(ref min, axis, 1f - t);
            }
            else
            {
                SetAxis(ref max, axis, t);
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            // Starts from the handle's present anchors so that those across the axis are kept;
            // along the axis both meet at one point.
            Vector2 min = HandleRect.AnchorMin;
            Vector2 max = HandleRect.AnchorMax;
            float p = Reversed ? 1f - t : t;
            SetAxis(ref min, axis, p);
            SetAxis(ref max, axis, p);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}

/// <summary>How far a scroll view's content may move.</summary>
public enum MovementType
{
    /// <summary>
    /// Content may leave the viewport, and normalized positions outside 0 to 1 are accepted.
    /// </summary>
    Unrestricted = 0,

    /// <summary>Kept inside like <see cref="Clamped"/> (no spring-back animation here).</summary>
    Elastic = 1,
    Clamped = 2,
}

/// <summary>
/// A window onto content larger than itself: the content rectangle moves inside the viewport by dragging, the scroll
/// wheel or <see cref="NormalizedPosition"/> (0 at the left or bottom, 1 at the right or top), only along the enabled
/// axes, and (unless unrestricted) never further than its edges.
/// </summary>
[ContentType("ScrollRect")]
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Content position and pointer position at the start of a drag; the pointer is in the
    /// viewport's local space.
    /// </summary>
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;

    [Serialized]
    public RectTransform? Content { get; set; }

    /// <summary>The visible area (its own rectangle when not set).</summary>
    [Serialized]
    public RectTransform? Viewport { get; set; }

    [Serialized]
    public bool Horizontal { get; set; } = true;

    [Serialized]
    public bool Vertical { get; set; } = true;

    [Serialized]
    public MovementType MovementType { get; set; } = MovementType.Clamped;

    [Serialized]
    public float ScrollSensitivity { get; set; } = 20f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public bool Dragging { get; private set; }

    public RectTransform ViewRect => Viewport ?? SceneObject.RectTransform ?? throw new InvalidOperationException($"'{Name}' needs an interface object.");

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each axis that moves raises its own event, so setting both can notify twice, the
            // first time with the old vertical position.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || eventData.Button != PointerButton.Left || !IsActiveAndEnabled)
        {
            return;
        }
        Dragging = true;
        _dragStartContent = Content.AnchoredPosition;
        // Measured from where the button went down, not from the present position, so movement
        // made before the drag was recognised is included.
        _dragStartPointer = LocalPointer(eventData.PressPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Dragging || Content is null)
        {
            return;
        }
        // Taken from the start of the drag rather than added up step by step. After pulling past
        // an edge, the content stays there until the pointer has come back by the excess.
        Vector2 delta = LocalPointer(eventData.Position) - _dragStartPointer;
        MoveContentTo(_dragStartContent + delta);
    }

    public void OnEndDrag(PointerEventData eventData) => Dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }
        Vector2 delta = eventData.ScrollDelta;
        // One wheel axis scrolls whichever axis is enabled.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y))
        {
            delta = new Vector2(0, delta.X);
        }
        // On a horizontal-only view a wheel delta of (0, -1) becomes (-1, 0), which at sensitivity
        // 20 moves the content 20 to the left and shows what lies further right.
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X))
        {
            delta = new Vector2(delta.Y, 0);
        }
        // Turning the wheel towards the player (negative) shows what is further down: the content moves up.
        MoveContentTo(Content.AnchoredPosition + (new Vector2(delta.X, -delta.Y) * ScrollSensitivity));
    }

    /// <summary>Moves the content (anchored position), keeping to the enabled axes and the movement rule.</summary>
    public void MoveContentTo(Vector2 anchoredPosition)
    {
        if (Content is null)
        {
            return;
        }
        Vector2 current = Content.AnchoredPosition;
        if (!Horizontal)
        {
            anchoredPosition.X = current.X;
        }
        if (!Vertical)
        {
            anchoredPosition.Y = current.Y;
        }
        Content.AnchoredPosition = anchoredPosition;
        if (MovementType != MovementType.Unrestricted)
        {
            // ClampOffset measures the content where it now stands, so the unrestricted move has
            // to be applied first.
            Content.AnchoredPosition += ClampOffset();
        }
        // Compares the final position with the first one, so a move that was wholly undone by the
        // clamp raises no event.
        if (Content.AnchoredPosition != current)
        {
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private Vector2 LocalPointer(Vector2 screen)
    {
        Vector3 p = ViewRect.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Content and view bounds in the viewport's local space.</summary>
    private (Vector2 ContentMin, Vector2 ContentMax, Vector2 ViewMin, Vector2 ViewMax) Bounds()
    {
        // Callers must have checked that Content is set. Taking the extremes of all four
        // transformed corners gives an upright box even for rotated or scaled content.
        RectTransform view = ViewRect;
        RectF vr = view.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        Vector2 min = new(float.MaxValue);
        Vector2 max = new(float.MinValue);
        foreach (Vector3 c in corners)
        {
            Vector3 l = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return (min, max, vr.Min, vr.Max);
    }

    private float GetNormalized(int axis)
    {
        if (Content is null)
        {
            return 0f;
        }
        (Vector2 cMin, Vector2 cMax, Vector2 vMin, Vector2 vMax) = Bounds();
        float contentSize = Axis(cMax - cMin, axis);
        float viewSize = Axis(vMax - vMin, axis);
        // Content that fits has nothing to scroll, and dividing by the difference would be
        // meaningless, so the answer is only 0 or 1, depending on whether its low edge lies below
        // the viewport's.
        if (contentSize <= viewSize + 1e-4f)
        {
            return Axis(vMin, axis) > Axis(cMin, axis) ? 1f : 0f;
        }
        // The part hidden before the low edge over the whole hidden length: with a view of 0 to
        // 100 and content from -150 to 150, 150 / 200 gives 0.75.
        return (Axis(vMin, axis) - Axis(cMin, axis)) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content is null || !float.IsFinite(value))
        {
            return;
        }
        if (MovementType != MovementType.Unrestricted)
        {
            value = Math.Clamp(value, 0f, 1f);
        }
        (Vector2 cMin, Vector2 cMax, Vector2 vMin, Vector2 vMax) = Bounds();
        float contentSize = Axis(cMax - cMin, axis);
        float viewSize = Axis(vMax - vMin, axis);
        float hidden = contentSize - viewSize;
        // The reverse of GetNormalized: with a view of 0 to 100 and content 300 long, 0.25 puts
        // the low edge at -50. For smaller content the hidden length is negative, so 1 aligns the
        // high edges.
        float newMin = Axis(vMin, axis) - (value * hidden);
        float offset = newMin - Axis(cMin, axis);
        if (MathF.Abs(offset) < 1e-4f)
        {
            return;
        }
        // From the viewport's space to the content's parent space (scales cancel for the usual setup).
        float scale = Content.Parent is Transform p ? Axis(new Vector2(p.LossyScale.X, p.LossyScale.Y), axis) : 1f;
        float viewScale = Axis(new Vector2(ViewRect.LossyScale.X, ViewRect.LossyScale.Y), axis);
        // Multiplying by the viewport's scale gives world units, and dividing by the parent's
        // scale gives anchored units. A zero parent scale counts as 1 to avoid dividing by zero.
        float delta = offset * viewScale / (scale == 0 ? 1f : scale);
        Vector2 before = Content.AnchoredPosition;
        Content.AnchoredPosition = axis == 0 ? before with { X = before.X + delta } : before with { Y = before.Y + delta };
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>
    /// Returns the shift that closes a gap between content and viewport edges, each axis on its
    /// own. With a view of 0 to 100, content at 20 to 320 gives -20 and content at -220 to 80 gives
    /// 20. Larger content cannot leave a gap at both ends, so one test at most applies.
    /// </summary>
    private Vector2 ClampOffset()
    {
        (Vector2 cMin, Vector2 cMax, Vector2 vMin, Vector2 vMax) = Bounds();
        Vector2 offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float contentSize = Axis(cMax - cMin, axis);
            float viewSize = Axis(vMax - vMin, axis);
            float o;
            if (contentSize <= viewSize)
            {
                // Small content stays at the top (vertical) or left (horizontal) edge.
                o = axis == 0 ? Axis(vMin, axis) - Axis(cMin, axis) : Axis(vMax, axis) - Axis(cMax, axis);
            }
            else if (Axis(cMin, axis) > Axis(vMin, axis))
            {
                o = Axis(vMin, axis) - Axis(cMin, axis);
            }
            else if (Axis(cMax, axis) < Axis(vMax, axis))
            {
                o = Axis(vMax, axis) - Axis(cMax, axis);
            }
            else
            {
                o = 0;
            }
            if (axis == 0)
            {
                offset.X = o;
            }
            else
            {
                offset.Y = o;
            }
        }
        return offset;
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
