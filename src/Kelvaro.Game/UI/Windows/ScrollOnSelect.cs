using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.UI.Windows;

/// <summary>On an entry of a scroll view: when the entry is selected the view scrolls to centre it (within its ends).</summary>
[ContentType("ScrollOnSelect")]
public sealed class ScrollOnSelect : Behaviour, ISelectHandler
{
    public ScrollRect? scrollRect;

    public void OnSelect(BaseEventData eventData)
    {
        if (scrollRect is not null && SceneObject.RectTransform is { } own)
        {
            BaseWindow.centreOn(scrollRect, own);
        }
    }
}
