using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.Tweens;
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

    /// <summary>The way back from an action button (buy, upgrade, play) to the tile it acts on: right, and nowhere else.</summary>
    public static void wayBack(Button? action, Selectable? target)
    {
        if (action is not null)
        {
            action.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnRight: target);
        }
    }

    /// <summary>The little jump of a detail panel's picture when something is bought or upgraded.</summary>
    public static void punch(Transform picture)
    {
        World.Current!.Tweens().Kill(picture);
        picture.LocalScale = new Vector3(1.25f);
        picture.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>A price or reward badge of a detail panel: a coin in the kind's colour and the amount.</summary>
    public static SceneObject coinBadge(RectTransform parent, string name, Color colour, Vector2 size, out UIText text)
    {
        Image badge = UIKit.panelImage(parent, name, UIKit.panel);
        UIKit.place(badge.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 118f), size, new Vector2(0.5f, 0f));
        Image coin = UIKit.image(badge.RectTransform, "Coin", UIKit.circleSprite, colour);
        UIKit.place(coin.RectTransform, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(30, 30), new Vector2(0.5f));
        text = UIKit.text(badge.RectTransform, "Amount", 28f, TextAlignment.Right);
        text.Color = colour;
        UIKit.place(text.RectTransform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(size.X - 60f, 44), new Vector2(1f, 0.5f));
        return badge.SceneObject;
    }

    /// <summary>A detail panel's large picture on its soft halo, near the panel's top.</summary>
    public static Image detailPicture(RectTransform panel, string name, Color fallback, float size)
    {
        Image halo = UIKit.image(panel, "Halo", UIKit.circleSprite, new Color(1f, 1f, 1f, 0.08f));
        UIKit.place(halo.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -105f), new Vector2(size + 40f, size + 40f), new Vector2(0.5f));
        Image picture = UIKit.picture(panel, name, null, fallback);
        UIKit.place(picture.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -105f), new Vector2(size, size), new Vector2(0.5f));
        return picture;
    }

    /// <summary>A challenge's badges: one picture when it has fewer than two, else one per picture in the row.</summary>
    public static void showBadges(Image? single, Image[] multiple, string[] pictures)
    {
        bool one = pictures.Length < 2;
        if (single is not null)
        {
            single.SceneObject.SetActiveCustom(one);
            if (one)
            {
                UIKit.setPicture(single, UIPictures.load(pictures.FirstOrDefault()), UIKit.harm);
            }
        }
        for (int i = 0; i < multiple.Length; i++)
        {
            bool shown = !one && i < pictures.Length;
            multiple[i].SceneObject.SetActiveCustom(shown);
            if (shown)
            {
                UIKit.setPicture(multiple[i], UIPictures.load(pictures[i]), UIKit.harm);
            }
        }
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
