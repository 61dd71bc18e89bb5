using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.UI;

/// <summary>Something with sizes a layout group reads: minimum, preferred and flexible width and height. A negative
/// value means "no opinion". Of several on one object, the highest priority with an opinion wins.</summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}

/// <summary>Something that sets rectangles during a layout pass: horizontal sizes first, then vertical ones (a text's
/// height depends on the width it was given).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>Where a layout group puts its children when they do not fill it.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

/// <summary>Padding inside a layout group, in canvas units.</summary>
public struct RectOffset(float left, float right, float top, float bottom)
{
    public float Left = left;
    public float Right = right;
    public float Top = top;
    public float Bottom = bottom;

    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Top + Bottom;
}

/// <summary>Overrides the sizes a layout group reads for its object, or takes it out of the layout.</summary>
[ContentType("LayoutElement")]
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    [Serialized]
    public bool IgnoreLayout { get; set; }

    [Serialized]
    public float MinWidth { get; set; } = -1;

    [Serialized]
    public float PreferredWidth { get; set; } = -1;

    [Serialized]
    public float FlexibleWidth { get; set; } = -1;

    [Serialized]
    public float MinHeight { get; set; } = -1;

    [Serialized]
    public float PreferredHeight { get; set; } = -1;

    [Serialized]
    public float FlexibleHeight { get; set; } = -1;

    [Serialized]
    public int LayoutPriority { get; set; } = 1;
}

/// <summary>Reads the sizes of an object from its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis == 0 ? static e => e.MinWidth : static e => e.MinHeight, 0);

    /// <summary>The preferred size, never below the minimum.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis)
        => Math.Max(GetMinSize(rect, axis), Get(rect, axis == 0 ? static e => e.PreferredWidth : static e => e.PreferredHeight, 0));

    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis == 0 ? static e => e.FlexibleWidth : static e => e.FlexibleHeight, 0);

    /// <summary>True when a layout element on the object asks to be left out.</summary>
    public static bool IgnoresLayout(SceneObject o) => o.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };

    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        float result = fallback;
        int priority = int.MinValue;
        IReadOnlyList<Component> components = rect.SceneObject.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            Component c = components[ci];
            if (c is not ILayoutElement e || (c is Behaviour b && !b.Enabled))
            {
                continue;
            }
            float v = read(e);
            if (v < 0)
            {
                continue;
            }
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                result = v;
            }
            else if (e.LayoutPriority == priority && v > result)
            {
                result = v;
            }
        }
        return result;
    }
}

/// <summary>Runs a layout pass over a hierarchy now.</summary>
public static class LayoutRebuilder
{
    /// <summary>Sets every size fitter's and layout group's rectangles below (and at) <paramref name="root"/>, widths first
    /// from the top down, then heights. Inactive objects are skipped.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        Pass(root, horizontal: true);
        Pass(root, horizontal: false);
    }

    private static void Pass(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        // Fitters size the object before its own group places the children in it.
        IReadOnlyList<Component> components = rect.SceneObject.Components;
        for (int ci = 0; ci < components.Count; ci++)
        {
            Component c = components[ci];
            if (c is ContentSizeFitter { Enabled: true } fitter)
            {
                Run(fitter, horizontal);
            }
        }
        for (int ci = 0; ci < components.Count; ci++)
        {
            Component c = components[ci];
            if (c is ILayoutController controller and not ContentSizeFitter && c is Behaviour { Enabled: true })
            {
                Run(controller, horizontal);
            }
        }
        ChildList children = rect.Children;
        for (int ki = 0; ki < children.Count; ki++)
        {
            Transform child = children[ki];
            if (child is RectTransform childRect)
            {
                Pass(childRect, horizontal);
            }
        }
    }

    private static void Run(ILayoutController controller, bool horizontal)
    {
        if (horizontal)
        {
            controller.SetLayoutHorizontal();
        }
        else
        {
            controller.SetLayoutVertical();
        }
    }
}

/// <summary>What a <see cref="ContentSizeFitter"/> sizes an axis to.</summary>
public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>Sizes its rectangle to what its content asks for (a text, or a layout group's children).</summary>
[ContentType("ContentSizeFitter")]
public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    [Serialized]
    public FitMode HorizontalFit { get; set; }

    [Serialized]
    public FitMode VerticalFit { get; set; }

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);

    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || SceneObject.RectTransform is not RectTransform rt)
        {
            return;
        }
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        if (MathF.Abs(rt.Size.ToArrayValue(axis) - size) > 1e-4f)
        {
            rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}

internal static class VectorAxis
{
    public static float ToArrayValue(this System.Numerics.Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
