using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>The deliveryman's board of extra levels: each entry unlocks by its condition and starts after a confirmation.</summary>
[ContentType("HubDeliverymanWindow")]
public sealed class HubDeliverymanWindow : HubCharacterWindow
{
    /// <summary>How many of the board's levels the player may play now (compared with the save for the alert).</summary>
    public int getAvailableLevelsCount() => 0;

    public static HubDeliverymanWindow build(RectTransform canvas, HubUI hud, InputData? input)
    {
        RectTransform root = UIKit.windowRoot(canvas, "DeliverymanWindow");
        UIKit.fill(UIKit.image(root, "Backdrop", null, UIKit.backdrop).RectTransform);
        HubDeliverymanWindow window = root.SceneObject.AddComponent<HubDeliverymanWindow>();
        window.hud = hud;
        window.inputData = input;
        root.SceneObject.SetActive(false);
        return window;
    }
}
