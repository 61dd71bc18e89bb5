using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Shop;

/// <summary>
/// The frame the hub's character windows share, built in code: a dimmed screen and the large card with its header
/// row, the category label on its own background at the left, the wallets and the close button at the right. Each
/// window lays its own content out on <see cref="card"/> below the header.
/// </summary>
public sealed class HubWindowFrame
{
    public static readonly Vector2 cardSize = new(1200, 660);

    private HubWindowFrame(RectTransform root, RectTransform card, UIText category, RectTransform categoryBackground, Button close)
    {
        this.root = root;
        this.card = card;
        this.category = category;
        this.categoryBackground = categoryBackground;
        this.close = close;
    }

    public RectTransform root { get; }

    public RectTransform card { get; }

    public UIText category { get; }

    public RectTransform categoryBackground { get; }

    public Button close { get; }

    public static HubWindowFrame build(RectTransform canvas, string name, string categoryKey, Color accent)
    {
        RectTransform root = UIKit.windowRoot(canvas, name);
        UIKit.fill(UIKit.image(root, "Backdrop", null, UIKit.backdrop).RectTransform);
        Image card = UIKit.panelImage(root, "Card", UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(0.5f), Vector2.Zero, cardSize);
        Image border = UIKit.image(card.RectTransform, "Border", UIKit.frameSprite, accent, sliced: true);
        UIKit.fill(border.RectTransform);

        Image background = UIKit.panelImage(card.RectTransform, "CategoryBackground", accent);
        UIKit.place(background.RectTransform, new Vector2(0f, 1f), new Vector2(30f, -20f), new Vector2(260, 56), new Vector2(0f, 1f));
        UIText category = UIKit.text(background.RectTransform, "Category", 36f, key: categoryKey);
        category.Color = UIKit.panel;
        category.Style = TextStyle.Default;
        UIKit.fill(category.RectTransform);

        Button close = UIKit.button(card.RectTransform, "Close", "BACK", new Vector2(150, 56), 24f);
        UIKit.place(close.RectTransform, new Vector2(1f, 1f), new Vector2(-30f, -20f), new Vector2(150, 56), new Vector2(1f, 1f));
        return new HubWindowFrame(root, card.RectTransform, category, background.RectTransform, close);
    }

    /// <summary>Gives the window its frame: the hub, the input, the label, the close button and the wallets.</summary>
    public void attach(HubCharacterWindow window, HubUI? hud, InputData? input, bool eventCoins)
    {
        window.hud = hud;
        window.inputData = input;
        window.categoryText = category;
        window.categoryBackground = categoryBackground;
        window.closeButton = close.SceneObject;
        close.OnClick.AddListener(window.backAction);
        window.coinsHeader = HubCoinsHeader.build(card, "Coins", new Vector2(1f, 1f), new Vector2(-196f, -20f), false);
        if (eventCoins)
        {
            window.coinsEventHeader = HubCoinsHeader.build(card, "EventCoins", new Vector2(1f, 1f), new Vector2(-430f, -20f), true);
        }
    }

    /// <summary>The page row under a grid: an arrow with its glyph at each end and a dot per page between them.</summary>
    public void pageRow(RectTransform parent, Vector2 position, int pageCount, out HubWindowPageIndicator[] indicators,
        out SceneObject? left, out SceneObject? right, out UIText? leftGuide, out UIText? rightGuide, Action onLeft, Action onRight)
    {
        RectTransform row = UIKit.place(UIKit.rect(parent, "Pages"), new Vector2(0.5f), position, new Vector2(560, 50));
        indicators = new HubWindowPageIndicator[pageCount];
        for (int i = 0; i < pageCount; i++)
        {
            indicators[i] = HubWindowPageIndicator.build(row, "Page" + i, new Vector2((i - ((pageCount - 1) / 2f)) * 34f, 0f));
        }
        left = arrow(row, "Left", -1f, onLeft, out leftGuide);
        right = arrow(row, "Right", 1f, onRight, out rightGuide);
    }

    private static SceneObject arrow(RectTransform row, string name, float side, Action onPress, out UIText guide)
    {
        Button b = HubShopkeeperWindow.tileButton(row, name, new Vector2(side * 190f, 0f), new Vector2(56, 44));
        b.Navigation = new NavigationLinks(NavigationMode.None);
        UIText chevron = UIKit.text(b.RectTransform, "Arrow", 30f);
        UIKit.fill(chevron.RectTransform);
        chevron.setText(side < 0f ? "<" : ">");
        b.OnClick.AddListener(() => onPress());
        guide = UIKit.text(b.RectTransform, "Guide", 28f);
        UIKit.place(guide.RectTransform, new Vector2(0.5f), new Vector2(side * 62f, 0f), new Vector2(60, 44));
        return b.SceneObject;
    }
}
