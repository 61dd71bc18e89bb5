using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Windows;

/// <summary>
/// The wallet at the top of a character window: the save's coins (or event coins), and after a purchase the amount
/// counting down from what the player had to what is left.
/// </summary>
[ContentType("HubCoinsHeader")]
public sealed class HubCoinsHeader : BaseBehavior
{
    public bool useEventCoins;

    public float coinTextSpentAnimationTime = 1f;

    public UIText? coinText;

    /// <summary>The value the text shows (the tween's current value during a purchase).</summary>
    public float shownValue { get; private set; }

    protected override void OnEnable() => updateCoins();

    public void updateCoins()
    {
        if (DataManager.data is { } save)
        {
            setGoldValue(useEventCoins ? save.coinsEvent : save.coins);
        }
    }

    public void setGoldValue(float value)
    {
        shownValue = value;
        if (coinText is not null)
        {
            coinText.Text = string.Format(CultureInfo.InvariantCulture, StringHelper.simple, (int)value);
        }
    }

    /// <summary>Counts the shown amount from <paramref name="previousCoins"/> to the save's; returns how long it takes.</summary>
    public float coinPurchaseAnimation(float previousCoins)
    {
        float target = DataManager.data is { } save ? (useEventCoins ? save.coinsEvent : save.coins) : previousCoins;
        World.Tweens().Kill(this);
        setGoldValue(previousCoins);
        World.Tweens().TweenFloat(this, () => shownValue, setGoldValue, target, coinTextSpentAnimationTime).SetEase(Ease.OutCubic).SetUpdate(true);
        return coinTextSpentAnimationTime;
    }

    protected override void OnDisable() => World.Tweens().Kill(this);

    /// <summary>A gold coin and the amount beside it, anchored at a corner of a window.</summary>
    public static HubCoinsHeader build(RectTransform parent, string name, Vector2 anchor, Vector2 position, bool eventCoins)
    {
        RectTransform root = UIKit.place(UIKit.rect(parent, name), anchor, position, new Vector2(220, 56));
        Image back = UIKit.panelImage(root, "Back", UIKit.panel);
        UIKit.fill(back.RectTransform);
        Image coin = UIKit.image(root, "Coin", UIKit.circleSprite, eventCoins ? UIKit.push : UIKit.gold);
        UIKit.place(coin.RectTransform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(36, 36), new Vector2(0.5f));
        UIText text = UIKit.text(root, "Amount", 30f, TextAlignment.Right);
        UIKit.place(text.RectTransform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(150, 48), new Vector2(1f, 0.5f));
        text.Color = eventCoins ? UIKit.push : UIKit.gold;
        HubCoinsHeader header = root.SceneObject.AddComponent<HubCoinsHeader>();
        header.coinText = text;
        header.useEventCoins = eventCoins;
        return header;
    }
}
