using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Hud;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Minigames;

/// <summary>The coin counter of a minigame scene: it shows the coins of the run, not the wallet.</summary>
[ContentType("HUDCoinsMiniGame")]
public class HUDCoinsMiniGame : HUDCoins
{
    public override void managedLateUpdate()
    {
        if (!SceneObject.ActiveInHierarchy || coinsText is null || DataManager.data is not { } save)
        {
            return;
        }
        write(coinsText, NumberText.of(save.miniGameRunCoins));
        if (coinsTextEvent is not null)
        {
            write(coinsTextEvent, NumberText.of(save.miniGameRunEventCoins));
        }
    }

    /// <summary>Lays out the counter as the level's: a pill in the top right corner, hidden until coins are picked up.</summary>
    public static new HUDCoinsMiniGame build(RectTransform parent)
    {
        Image pill = UIKit.panelImage(parent, "MiniGameCoins", new Engine.Mathematics.Color(0.08f, 0.1f, 0.18f, 0.8f));
        UIKit.place(pill.RectTransform, new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(170, 52));
        Image coin = UIKit.image(pill.RectTransform, "Coin", UIKit.circleSprite, UIKit.gold);
        UIKit.place(coin.RectTransform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(34, 34), new Vector2(0f, 0.5f));
        HUDCoinsMiniGame c = pill.SceneObject.AddComponent<HUDCoinsMiniGame>();
        c.coinsText = UIKit.text(pill.RectTransform, "Count", 32f, TextAlignment.Right);
        UIKit.place(c.coinsText.RectTransform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(110, 44), new Vector2(1f, 0.5f));
        c.coinsText.Color = UIKit.gold;
        pill.SceneObject.SetActive(false);
        return c;
    }
}
