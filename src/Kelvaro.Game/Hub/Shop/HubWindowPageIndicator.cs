using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Shop;

/// <summary>One dot of a paged window's page row: the gold marker shows on the page being looked at.</summary>
[ContentType("HubWindowPageIndicator")]
public sealed class HubWindowPageIndicator : BaseBehavior
{
    public SceneObject? selectedIndicator;

    public void setState(bool selected) => selectedIndicator?.SetActiveCustom(selected);

    /// <summary>A dim ring with a gold dot inside it, for the page row under a grid.</summary>
    public static HubWindowPageIndicator build(RectTransform parent, string name, Vector2 position)
    {
        Image ring = UIKit.image(parent, name, UIKit.ringSprite, UIKit.inkDim);
        UIKit.place(ring.RectTransform, new Vector2(0.5f), position, new Vector2(22, 22));
        Image dot = UIKit.image(ring.RectTransform, "Selected", UIKit.circleSprite, UIKit.gold);
        UIKit.place(dot.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(14, 14));
        HubWindowPageIndicator indicator = ring.SceneObject.AddComponent<HubWindowPageIndicator>();
        indicator.selectedIndicator = dot.SceneObject;
        return indicator;
    }
}
