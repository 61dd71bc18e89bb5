/*
 * Arranges child rectangles in rows, columns or grids and reports how much room the arrangement
 * needs. LayoutRebuilder drives it: one pass calls SetLayoutHorizontal from the top of the
 * hierarchy down, and a second calls SetLayoutVertical, so heights can rely on widths already set.
 * In the other direction, Totals feeds the size properties, which a parent group or a
 * ContentSizeFitter reads through LayoutUtility. The row and column groups share one algorithm
 * that swaps its behaviour by axis, while the grid works out cell counts and ignores what its
 * children ask for. Both place children through GetStartOffset and SetChildAlongAxis, which
 * measure from the top left.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.UI;

/// <summary>
/// Base of the layout groups: places the active children of its rectangle (those not ignoring layout) inside the
/// padding, and reports the size it needs as a layout element. Children are anchored to the group's top left.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    /// <summary>
    /// One buffer reused by RectChildren to avoid allocating on each read. A list obtained earlier
    /// is this same object, so reading the property again clears and refills it under whoever still
    /// holds it.
    /// </summary>
    private readonly List<RectTransform> _children = [];

    [Serialized]
    public RectOffset Padding { get; set; }

    [Serialized]
    public TextAnchor ChildAlignment { get; set; }

    /// <summary>
    /// Throws when the object has no RectTransform, so size queries and placement that reach this
    /// property need an interface object.
    /// </summary>
    public RectTransform RectTransform => SceneObject.RectTransform ?? throw new InvalidOperationException($"'{Name}' needs an interface object for its layout group.");

    /// <summary>
    /// Computed afresh on each read by walking the children. A child that is itself a layout group
    /// answers from its own Totals, so the cost grows with nesting.
    /// </summary>
    public virtual float MinWidth => Totals(0).Min;

    public virtual float PreferredWidth => Totals(0).Preferred;

    public virtual float FlexibleWidth => Totals(0).Flexible;

    public virtual float MinHeight => Totals(1).Min;

    public virtual float PreferredHeight => Totals(1).Preferred;

    public virtual float FlexibleHeight => Totals(1).Flexible;

    /// <summary>
    /// Below LayoutElement's default of 1, so a LayoutElement on the same object overrides the
    /// group's figures wherever its value is not negative, and leaves the others to the group.
    /// </summary>
    public int LayoutPriority => 0;

    /// <summary>The children this group places, in sibling order.</summary>
    protected List<RectTransform> RectChildren
    {
        get
        {
            _children.Clear();
            ChildList children = Transform.Children;
            for (int ti = 0; ti < children.Count; ti++)
            {
                Transform t = children[ti];
                // Children without a RectTransform, inactive ones and those that opt out are
                // skipped here, so they take no space in Totals and are not moved.
                if (t is RectTransform rt && t.SceneObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(t.SceneObject))
                {
                    _children.Add(rt);
                }
            }
            return _children;
        }
    }

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Min, preferred and flexible size along an axis, padding included.</summary>
    protected abstract (float Min, float Preferred, float Flexible) Totals(int axis);

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along the axis, by the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = RectTransform.Size.ToArrayValue(axis);
        // Negative when the content is larger than the group. The overflow then follows the
        // alignment too: centred content spills equally over both sides of the padded area.
        float surplus = available - required;
        // Relies on the numbering of TextAnchor: the remainder by 3 is the column and the quotient
        // is the row, halved to 0, 0.5 or 1. MiddleRight is 5, giving 1 across and 0.5 down.
        float alignment = axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;
        // With a width of 200, padding of 10 on each side and content of 100, the surplus is 80;
        // centred, the content starts at 10 + 40 = 50.
        return (axis == 0 ? Padding.Left : Padding.Top) + (surplus * alignment);
    }

    /// <summary>Puts a child at <paramref name="pos"/> from the group's left (axis 0) or top (axis 1) edge, with a size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float? size = null)
    {
        // Without a size the child keeps its current one. It is still written to SizeDelta,
        // because the anchors are about to be collapsed onto one edge, where SizeDelta is the
        // whole size.
        float s = size ?? child.Size.ToArrayValue(axis);
        // Each setter re-places the child's subtree, so only changed values are written (layout runs every frame).
        if (axis == 0)
        {
            // The anchored position locates the pivot, not the left edge: pos 10, size 100 and
            // pivot 0.5 give 60. The Y parts are passed back unchanged so this pass leaves the
            // vertical placement alone.
            Set(child, new Vector2(0f, child.AnchorMin.Y), new Vector2(0f, child.AnchorMax.Y), new Vector2(s, child.SizeDelta.Y), new Vector2(pos + (s * child.Pivot.X), child.AnchoredPosition.Y));
        }
        else
        {
            // Y points up, so distances down from the top edge become negative, and the pivot is
            // measured from the bottom. Pos 10, size 40 and pivot 0.25 give -(10 + 30) = -40.
            Set(child, new Vector2(child.AnchorMin.X, 1f), new Vector2(child.AnchorMax.X, 1f), new Vector2(child.SizeDelta.X, s), new Vector2(child.AnchoredPosition.X, -(pos + (s * (1f - child.Pivot.Y)))));
        }
    }

    private static void Set(RectTransform child, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        if (child.AnchorMin != anchorMin)
        {
            child.AnchorMin = anchorMin;
        }
        if (child.AnchorMax != anchorMax)
        {
            child.AnchorMax = anchorMax;
        }
        if (child.SizeDelta != sizeDelta)
        {
            child.SizeDelta = sizeDelta;
        }
        if (child.AnchoredPosition != anchoredPosition)
        {
            child.AnchoredPosition = anchoredPosition;
        }
    }
}

/// <summary>Shared arithmetic of the horizontal and vertical groups.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// A separate copy of the children for placement. Totals reads RectChildren again while the
    /// arrangement is in use, which would undo a reversed order if both shared one buffer.
    /// </summary>
    private readonly List<RectTransform> _arranged = [];

    [Serialized]
    public float Spacing { get; set; }

    /// <summary>The group sets its children's widths (from their layout sizes); off, it only places them.</summary>
    [Serialized]
    public bool ChildControlWidth { get; set; } = true;

    [Serialized]
    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Children share any spare width even when they are not flexible.</summary>
    [Serialized]
    public bool ChildForceExpandWidth { get; set; }

    [Serialized]
    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Places the last child first.</summary>
    [Serialized]
    public bool ReverseArrangement { get; set; }

    /// <summary>
    /// Tells which axis the children follow one another on: Y when true, X when false. On the other
    /// axis each child is fitted to the group by itself.
    /// </summary>
    protected abstract bool IsVertical { get; }

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    protected override (float Min, float Preferred, float Flexible) Totals(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        // True when the axis runs across the arrangement: height for a row, width for a column.
        // Across it the largest child decides the size; along it the children add up.
        bool alongOther = IsVertical ^ (axis == 1);
        float totalMin = padding;
        float totalPreferred = padding;
        float totalFlexible = 0;
        List<RectTransform> children = RectChildren;
        foreach (RectTransform child in children)
        {
            (float min, float preferred, float flexible) = ChildSizes(child, axis, control, expand);
            if (alongOther)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a spacing after each child, but there is none after the last. Children of
        // 50 and 30 with spacing 5 and padding 20 give 20 + 55 + 35 - 5 = 105.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        return (totalMin, Math.Max(totalMin, totalPreferred), totalFlexible);
    }

    private static (float Min, float Preferred, float Flexible) ChildSizes(RectTransform child, int axis, bool control, bool expand)
    {
        float min;
        float preferred;
        float flexible;
        if (!control)
        {
            // A child whose size is not controlled counts at its current size, as both minimum and
            // preferred, so it cannot shrink or stretch.
            min = child.Size.ToArrayValue(axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (expand)
        {
            // Raises the share to at least 1 and keeps larger ones, so a child with 3 still gets
            // three times the share of one with none. For an uncontrolled child this widens its
            // cell, not the child.
            flexible = Math.Max(flexible, 1);
        }
        return (min, preferred, flexible);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        float size = RectTransform.Size.ToArrayValue(axis);
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignmentOnAxis = axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;
        bool alongOther = IsVertical ^ (axis == 1);
        List<RectTransform> children = _arranged;
        children.Clear();
        children.AddRange(RectChildren);
        if (ReverseArrangement)
        {
            // Changes the outcome only along the arrangement; across it, each child's place does
            // not depend on the order.
            children.Reverse();
        }
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (alongOther)
        {
            float inner = size - padding;
            foreach (RectTransform child in children)
            {
                (float min, float preferred, float flexible) = ChildSizes(child, axis, control, expand);
                // A child that is not flexible stops at its preferred size, a flexible one may
                // fill the space. With 180 inside the padding, minimum 50 and preferred 120, the
                // first gets 120 and the second 180.
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The cell is larger than the child only when expansion is forced. A child of
                    // 100 in a cell of 180 moves 40 when centred.
                    float offsetInCell = (required - child.Size.ToArrayValue(axis)) * alignmentOnAxis;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }
        (float totalMin, float totalPreferred, float totalFlexible) = Totals(axis);
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0;
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            if (totalFlexible == 0)
            {
                // Nobody can absorb the surplus, so the whole run is shifted by the alignment.
                // Padding is taken off because GetStartOffset adds it again.
                pos = GetStartOffset(axis, totalPreferred - padding);
            }
            else
            {
                // Surplus per unit of flexibility: 90 spare with shares of 1 and 2 gives 30, so
                // the children grow by 30 and 60.
                flexibleMultiplier = surplus / totalFlexible;
            }
        }
        // How far children grow from minimum to preferred. Totals of 100 and 200 in a size of 150
        // give 0.5, so a child with 40 and 80 gets 60. Equal totals would divide by zero; 0 loses
        // nothing then, since each child's two sizes match.
        float minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        foreach (RectTransform child in children)
        {
            (float min, float preferred, float flexible) = ChildSizes(child, axis, control, expand);
            float childSize = min + ((preferred - min) * minMaxLerp) + (flexible * flexibleMultiplier);
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float offsetInCell = (childSize - child.Size.ToArrayValue(axis)) * alignmentOnAxis;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the cell, not the child's own size, so uncontrolled children in expanded
            // cells stay evenly shared out.
            pos += childSize + Spacing;
        }
    }
}

/// <summary>Places its children in a row, left to right.</summary>
[ContentType("HorizontalLayoutGroup")]
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Places its children in a column, top to bottom.</summary>
[ContentType("VerticalLayoutGroup")]
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Which corner a grid starts filling from.</summary>
public enum GridCorner
{
    /// <summary>
    /// Place decodes these numbers: an odd value starts at the right, and 2 or more starts at the
    /// bottom. Renumbering them would change the fill direction.
    /// </summary>
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

/// <summary>Whether a grid fills rows first or columns first.</summary>
public enum GridAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>How a grid decides its number of columns or rows.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

/// <summary>Places its children in cells of one size, row by row (or column by column).</summary>
[ContentType("GridLayoutGroup")]
public sealed class GridLayoutGroup : LayoutGroup
{
    [Serialized]
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    [Serialized]
    public Vector2 Spacing { get; set; }

    [Serialized]
    public GridCorner StartCorner { get; set; }

    [Serialized]
    public GridAxis StartAxis { get; set; }

    [Serialized]
    public GridConstraint Constraint { get; set; }

    /// <summary>
    /// Used only with a fixed column or row count; values below 1 count as 1, which also keeps the
    /// divisions valid.
    /// </summary>
    [Serialized]
    public int ConstraintCount { get; set; } = 2;

    public override void SetLayoutHorizontal() => Place(0);

    public override void SetLayoutVertical() => Place(1);

    protected override (float Min, float Preferred, float Flexible) Totals(int axis)
    {
        int count = RectChildren.Count;
        int constraint = Math.Max(1, ConstraintCount);
        if (axis == 0)
        {
            (int minColumns, int preferredColumns) = Constraint switch
            {
                GridConstraint.FixedColumnCount => (constraint, constraint),
                GridConstraint.FixedRowCount => ((count + constraint - 1) / constraint, (count + constraint - 1) / constraint),
                _ => (1, (int)MathF.Ceiling(MathF.Sqrt(count))),
            };
            // Drops the spacing after the last column: 3 columns of 100 with spacing 10 and
            // padding 20 need 20 + 330 - 10 = 340.
            float Width(int columns) => Padding.Horizontal + ((CellSize.X + Spacing.X) * columns) - (columns > 0 ? Spacing.X : 0);
            // The -1 means no opinion, so LayoutUtility falls back to 0 and a parent does not
            // stretch the grid unless told to. With the flexible constraint the preferred shape is
            // roughly square: 10 children ask for 4 columns.
            return (Width(minColumns), Width(preferredColumns), -1);
        }
        (int columnsNow, int rows) = Grid(count);
        _ = columnsNow;
        // The row count can depend on the group's present width, so this height is meaningful only
        // after the horizontal pass has set it.
        float height = Padding.Vertical + ((CellSize.Y + Spacing.Y) * rows) - (rows > 0 ? Spacing.Y : 0);
        return (height, height, -1);
    }

    /// <summary>Columns and rows for <paramref name="count"/> cells at the group's present width.</summary>
    private (int Columns, int Rows) Grid(int count)
    {
        int constraint = Math.Max(1, ConstraintCount);
        Vector2 size = RectTransform.Size;
        int columns;
        int rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = constraint;
                // Integer division rounded up: 7 children in 3 columns need 3 rows.
                rows = (count + columns - 1) / columns;
                break;
            case GridConstraint.FixedRowCount:
                rows = constraint;
                columns = (count + rows - 1) / rows;
                break;
            default:
                // One spacing is added because n columns have only n - 1 gaps: width 340, padding
                // 20, cell 100 and spacing 10 give 330 / 110 = 3. The small extra keeps an exact
                // fit from being floored to one column fewer.
                columns = CellSize.X + Spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                rows = count == 0 ? 0 : (count + columns - 1) / columns;
                if (StartAxis == GridAxis.Vertical)
                {
                    // Filling by columns reverses the dependency: the present height decides the
                    // rows, and the columns follow from the child count, replacing the values
                    // computed from the width.
                    rows = CellSize.Y + Spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                    columns = count == 0 ? 0 : (count + rows - 1) / rows;
                }
                break;
        }
        return (Math.Max(columns, 0), Math.Max(rows, 0));
    }

    private void Place(int axis)
    {
        List<RectTransform> children = RectChildren;
        int count = children.Count;
        (int columns, int rows) = Grid(count);
        // A grid without children ends here. Going on could divide by a zero cell count below.
        if (columns == 0 || rows == 0)
        {
            return;
        }
        int perMainAxis = StartAxis == GridAxis.Horizontal ? columns : rows;
        // Counts only the columns in use, so that alignment centres the visible block: 2 children
        // in a grid with room for 5 columns occupy 2.
        int actualColumns = StartAxis == GridAxis.Horizontal ? Math.Min(columns, count) : (count + perMainAxis - 1) / perMainAxis;
        int actualRows = StartAxis == GridAxis.Horizontal ? (count + perMainAxis - 1) / perMainAxis : Math.Min(rows, count);
        Vector2 required = new(
            (actualColumns * CellSize.X) + ((actualColumns - 1) * Spacing.X),
            (actualRows * CellSize.Y) + ((actualRows - 1) * Spacing.Y));
        float start = GetStartOffset(axis, axis == 0 ? required.X : required.Y);
        int cornerX = (int)StartCorner % 2;
        int cornerY = (int)StartCorner / 2;
        for (int i = 0; i < count; i++)
        {
            // Child 5 with 3 cells per line lands at column 2, row 1 when filling rows, and at
            // column 1, row 2 when filling columns.
            int x = StartAxis == GridAxis.Horizontal ? i % perMainAxis : i / perMainAxis;
            int y = StartAxis == GridAxis.Horizontal ? i / perMainAxis : i % perMainAxis;
            if (cornerX == 1)
            {
                // Mirrors within the used columns, so of three the first child takes the last, and
                // an incomplete row leaves its gap on the left.
                x = actualColumns - 1 - x;
            }
            if (cornerY == 1)
            {
                y = actualRows - 1 - y;
            }
            if (axis == 0)
            {
                SetChildAlongAxis(children[i], 0, start + ((CellSize.X + Spacing.X) * x), CellSize.X);
            }
            else
            {
                SetChildAlongAxis(children[i], 1, start + ((CellSize.Y + Spacing.Y) * y), CellSize.Y);
            }
        }
    }
}
