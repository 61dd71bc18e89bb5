using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Desktop.Gallery;

/// <summary>
/// A scroll bar beside a scroll view: its first child is the handle, as long as the part of the content that shows
/// and placed where that part is. It follows the view; it is not dragged itself.
/// </summary>
internal sealed class GalleryScrollbar : Behaviour
{
    public ScrollRect? Scroll { get; set; }

    protected override void LateUpdate()
    {
        if (Scroll?.Content is not RectTransform content || Transform.ChildCount == 0 || Transform.GetChild(0).SceneObject.RectTransform is not RectTransform handle)
        {
            return;
        }
        float contentHeight = content.Rect.Height;
        float viewHeight = Scroll.ViewRect.Rect.Height;
        float shown = contentHeight <= viewHeight ? 1f : viewHeight / contentHeight;
        float bottom = (1f - shown) * Math.Clamp(Scroll.VerticalNormalizedPosition, 0f, 1f);
        handle.AnchorMin = new Vector2(0f, bottom);
        handle.AnchorMax = new Vector2(1f, bottom + shown);
        handle.OffsetMin = Vector2.Zero;
        handle.OffsetMax = Vector2.Zero;
    }
}
