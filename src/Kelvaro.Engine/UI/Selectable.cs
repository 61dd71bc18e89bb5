using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.UI;

/// <summary>The visual state of a selectable.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}

/// <summary>How a selectable shows its state.</summary>
public enum Transition
{
    None = 0,

    /// <summary>The target graphic is tinted with the state's colour of <see cref="Selectable.Colors"/>.</summary>
    ColorTint = 1,

    /// <summary>The state's trigger of <see cref="Selectable.AnimationTriggers"/> is fired on the object's animator.</summary>
    Animation = 2,
}

/// <summary>Which neighbours a selectable moves to.</summary>
public enum NavigationMode
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,

    /// <summary>The nearest selectable in the direction of the move.</summary>
    Automatic = 3,

    /// <summary>The links set in <see cref="Navigation"/>.</summary>
    Explicit = 4,
}

/// <summary>A selectable's navigation: its mode and, for explicit navigation, its four neighbours.</summary>
public record struct NavigationLinks(NavigationMode Mode, Selectable? SelectOnUp = null, Selectable? SelectOnDown = null, Selectable? SelectOnLeft = null, Selectable? SelectOnRight = null)
{
    public static NavigationLinks DefaultNavigation => new(NavigationMode.Automatic);
}

/// <summary>The tint of each state.</summary>
public record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static ColorBlock DefaultColorBlock => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>The trigger names fired for each state.</summary>
public record struct AnimationTriggers(string NormalTrigger = "Normal", string HighlightedTrigger = "Highlighted", string PressedTrigger = "Pressed", string SelectedTrigger = "Selected", string DisabledTrigger = "Disabled");

/// <summary>An animator that a selectable fires its state triggers on (the animation module implements it).</summary>
public interface IAnimationTriggerTarget
{
    void SetTrigger(string name);

    void ResetTrigger(string name);
}

/// <summary>
/// The base of every control that can be selected by keyboard, pad or pointer: its state (normal, highlighted under the
/// pointer, pressed, selected, disabled when not interactable or inside a group that is not), the state's colour or
/// animation, and navigation to its neighbours. Explicit links skip a neighbour that is hidden or not interactable and
/// go on along the same direction from it.
/// </summary>
[ContentType("Selectable")]
public class Selectable : Behaviour, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private SelectionState? _shownState;

    [Serialized]
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            RefreshState();
        }
    }

    [Serialized]
    public Transition Transition { get; set; } = Transition.ColorTint;

    [Serialized]
    public ColorBlock Colors { get; set; } = ColorBlock.DefaultColorBlock;

    /// <summary>Mutable copy so a window can rename one trigger (the game swaps "Selected" for a touch variant).</summary>
    [Serialized]
    public AnimationTriggers AnimationTriggers { get; set; } = new();

    [Serialized]
    public NavigationLinks Navigation { get; set; } = NavigationLinks.DefaultNavigation;

    /// <summary>The graphic a colour transition tints (the image on the same object when not set).</summary>
    [Serialized]
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Called with a trigger name whenever the animation transition fires one.</summary>
    public event Action<string>? AnimationTriggered;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (IsPointerDown)
            {
                return SelectionState.Pressed;
            }
            if (HasSelection)
            {
                return SelectionState.Selected;
            }
            return IsPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public RectTransform RectTransform => SceneObject.RectTransform ?? throw new InvalidOperationException($"'{Name}' needs an interface object.");

    /// <summary>Interactable itself and inside groups that all allow interaction.</summary>
    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                if (!group.Interactable)
                {
                    return false;
                }
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }
        return true;
    }

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select()
    {
        EventSystem? es = World.Module<UISystem>().EventSystem;
        if (es is null || es.AlreadySelecting)
        {
            return;
        }
        es.SetSelectedGameObject(SceneObject);
    }

    public Selectable? FindSelectableOnLeft() => FindInDirection(MoveDirection.Left);

    public Selectable? FindSelectableOnRight() => FindInDirection(MoveDirection.Right);

    public Selectable? FindSelectableOnUp() => FindInDirection(MoveDirection.Up);

    public Selectable? FindSelectableOnDown() => FindInDirection(MoveDirection.Down);

    /// <summary>
    /// The nearest usable selectable in a world direction (in the interface's plane). A candidate must lie beyond
    /// this one in that direction and within reach to the side: no further off to the side than it is ahead, or than
    /// this one is wide. The closest wins, a step to the side counting twice a step ahead, so the next row down is
    /// found before a row further away that happens to be straight below.
    /// </summary>
    public Selectable? FindSelectable(Vector3 direction)
    {
        var d = Vector2.Normalize(new Vector2(direction.X, direction.Y));
        var side = new Vector2(-d.Y, d.X);
        (Vector2 centre, float minAhead, float maxAhead, float minSide, float maxSide) own = Extent(this, d, side);
        float ownWidth = own.maxSide - own.minSide;
        float best = float.PositiveInfinity;
        float bestDistance = float.PositiveInfinity;
        Selectable? bestPick = null;
        foreach (Selectable s in World.Module<UISystem>().Selectables)
        {
            if (ReferenceEquals(s, this) || !s.IsUsable() || s.Navigation.Mode == NavigationMode.None)
            {
                continue;
            }
            (Vector2 centre, float minAhead, float maxAhead, float minSide, float maxSide) other = Extent(s, d, side);
            if (Vector2.Dot(other.centre - own.centre, d) <= 0f)
            {
                continue;
            }
            float ahead = other.minAhead - own.maxAhead;
            float overlapAllowed = MathF.Min(own.maxAhead - own.minAhead, other.maxAhead - other.minAhead) / 2f;
            if (ahead < -overlapAllowed)
            {
                continue;
            }
            float aside = MathF.Max(0f, MathF.Max(own.minSide - other.maxSide, other.minSide - own.maxSide));
            if (aside > MathF.Max(ahead, ownWidth))
            {
                continue;
            }
            float score = MathF.Max(ahead, 0f) + (2f * aside);
            float distance = Vector2.DistanceSquared(other.centre, own.centre);
            if (score < best || (score == best && distance < bestDistance))
            {
                best = score;
                bestDistance = distance;
                bestPick = s;
            }
        }
        return bestPick;
    }

    /// <summary>A selectable's rectangle in world space: its centre, and its extent along a direction and across it.</summary>
    private static (Vector2 Centre, float MinAhead, float MaxAhead, float MinSide, float MaxSide) Extent(Selectable s, Vector2 d, Vector2 side)
    {
        RectF r = s.RectTransform.Rect;
        Transform t = s.Transform;
        float minA = float.PositiveInfinity, maxA = float.NegativeInfinity, minS = float.PositiveInfinity, maxS = float.NegativeInfinity;
        ReadOnlySpan<Vector2> corners = [new(r.X, r.Y), new(r.X + r.Width, r.Y), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y + r.Height)];
        foreach (Vector2 c in corners)
        {
            Vector3 w = t.TransformPoint(new Vector3(c, 0f));
            var p = new Vector2(w.X, w.Y);
            float a = Vector2.Dot(p, d);
            float b = Vector2.Dot(p, side);
            minA = MathF.Min(minA, a);
            maxA = MathF.Max(maxA, a);
            minS = MathF.Min(minS, b);
            maxS = MathF.Max(maxS, b);
        }
        Vector3 centre = t.TransformPoint(new Vector3(r.Center, 0f));
        return (new Vector2(centre.X, centre.Y), minA, maxA, minS, maxS);
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        Selectable? next = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (next is not null)
        {
            eventData.SelectedObject = next.SceneObject;
            eventData.Use();
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        if (IsInteractable() && Navigation.Mode != NavigationMode.None)
        {
            eventData.EventSystem.SetSelectedGameObject(SceneObject, eventData);
        }
        IsPointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        IsPointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        RefreshState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        RefreshState();
    }

    /// <summary>Shows the current state (colour or trigger) when it changed.</summary>
    public void RefreshState(bool instant = false)
    {
        if (!IsAttached)
        {
            return;
        }
        SelectionState state = CurrentSelectionState;
        if (!instant && _shownState == state)
        {
            return;
        }
        _shownState = state;
        switch (Transition)
        {
            case Transition.ColorTint:
                Graphic? target = TargetGraphic ?? GetComponent<Graphic>();
                ColorBlock c = Colors;
                Color tint = state switch
                {
                    SelectionState.Highlighted => c.HighlightedColor,
                    SelectionState.Pressed => c.PressedColor,
                    SelectionState.Selected => c.SelectedColor,
                    SelectionState.Disabled => c.DisabledColor,
                    _ => c.NormalColor,
                };
                target?.CrossFadeColor(tint * c.ColorMultiplier, instant ? 0f : c.FadeDuration);
                break;
            case Transition.Animation:
                AnimationTriggers t = AnimationTriggers;
                string trigger = state switch
                {
                    SelectionState.Highlighted => t.HighlightedTrigger,
                    SelectionState.Pressed => t.PressedTrigger,
                    SelectionState.Selected => t.SelectedTrigger,
                    SelectionState.Disabled => t.DisabledTrigger,
                    _ => t.NormalTrigger,
                };
                foreach (Component comp in SceneObject.Components)
                {
                    if (comp is IAnimationTriggerTarget animator)
                    {
                        foreach (string other in (string[])[t.NormalTrigger, t.HighlightedTrigger, t.PressedTrigger, t.SelectedTrigger, t.DisabledTrigger])
                        {
                            animator.ResetTrigger(other);
                        }
                        animator.SetTrigger(trigger);
                    }
                }
                AnimationTriggered?.Invoke(trigger);
                break;
        }
    }

    protected internal override void OnEnable()
    {
        World.Module<UISystem>().Register(this);
        EventSystem? es = World.Module<UISystem>().EventSystem;
        HasSelection = es is not null && ReferenceEquals(es.CurrentSelectedGameObject, SceneObject);
        _shownState = null;
        RefreshState(instant: true);
    }

    protected internal override void OnDisable()
    {
        World.Module<UISystem>().Unregister(this);
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
    }

    /// <summary>Active, enabled and interactable: a target navigation may land on.</summary>
    internal bool IsUsable() => IsActiveAndEnabled && IsInteractable();

    private Selectable? FindInDirection(MoveDirection direction)
    {
        NavigationLinks nav = Navigation;
        switch (nav.Mode)
        {
            case NavigationMode.Explicit:
                return FollowExplicit(direction);
            case NavigationMode.Horizontal when direction is MoveDirection.Up or MoveDirection.Down:
            case NavigationMode.Vertical when direction is MoveDirection.Left or MoveDirection.Right:
            case NavigationMode.None:
                return null;
            default:
                Vector3 d = direction switch
                {
                    MoveDirection.Left => -Vector3.UnitX,
                    MoveDirection.Right => Vector3.UnitX,
                    MoveDirection.Up => Vector3.UnitY,
                    _ => -Vector3.UnitY,
                };
                return FindSelectable(Vector3.Transform(d, Transform.Rotation));
        }
    }

    private Selectable? FollowExplicit(MoveDirection direction)
    {
        var visited = new HashSet<Selectable> { this };
        Selectable? next = Link(this, direction);
        while (next is not null && visited.Add(next))
        {
            if (next.IsUsable())
            {
                return next;
            }
            // A hidden or switched-off neighbour passes the move on along its own link.
            next = Link(next, direction);
        }
        return null;
    }

    private static Selectable? Link(Selectable s, MoveDirection direction) => direction switch
    {
        MoveDirection.Left => s.Navigation.SelectOnLeft,
        MoveDirection.Right => s.Navigation.SelectOnRight,
        MoveDirection.Up => s.Navigation.SelectOnUp,
        MoveDirection.Down => s.Navigation.SelectOnDown,
        _ => null,
    };
}
