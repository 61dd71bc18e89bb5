using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.UI.Hud;

/// <summary>
/// Keeps a row as wide as its content: the width becomes the children's widths plus the row's spacing between
/// each two of them, and the next resizer up the hierarchy is resized after it, so nested rows grow together.
/// </summary>
[ContentType("ResizeParentWidth")]
public sealed class ResizeParentWidth : Behaviour
{
    public ResizeParentWidth? parentToResize;

    public HorizontalLayoutGroup? horizontalLayoutGroup;

    public RectTransform? rectTransform;

    protected override void Awake() => findParts();

    /// <summary>Looks up the row's own layout parts and the next resizer above it.</summary>
    public void findParts()
    {
        horizontalLayoutGroup = GetComponent<HorizontalLayoutGroup>();
        rectTransform = SceneObject.RectTransform;
        parentToResize = null;
        for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ResizeParentWidth>() is { } above && !ReferenceEquals(above, this))
            {
                parentToResize = above;
                break;
            }
        }
    }

    public void RefreshSize()
    {
        for (ResizeParentWidth? r = this; r is not null; r = r.parentToResize)
        {
            r.resizeSelf();
        }
    }

    /// <summary>
    /// Children hidden by the game take no room, as in the layout group itself; the spacing lies between children,
    /// so one child adds none.
    /// </summary>
    private void resizeSelf()
    {
        if (rectTransform is null)
        {
            return;
        }
        float width = 0f;
        int shown = 0;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is RectTransform child && child.SceneObject.ActiveSelf)
            {
                width += child.Size.X;
                shown++;
            }
        }
        if (shown > 1 && horizontalLayoutGroup is not null)
        {
            width += horizontalLayoutGroup.Spacing * (shown - 1);
        }
        if (horizontalLayoutGroup is not null)
        {
            width += horizontalLayoutGroup.Padding.Left + horizontalLayoutGroup.Padding.Right;
        }
        rectTransform.SizeDelta = new System.Numerics.Vector2(width, rectTransform.SizeDelta.Y);
    }
}
