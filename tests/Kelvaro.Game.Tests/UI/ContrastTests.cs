using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub.Challenges;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.Hub.Swordsmith;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Hub;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Frontend;
using Kelvaro.Game.UI.Windows;
using Color = Kelvaro.Engine.Mathematics.Color;

namespace Kelvaro.Game.Tests.UI;

/// <summary>
/// Every text of the interface against what it is drawn on: the panels and plates behind it in its canvas over a
/// world that may be as light or as dark as the worst case. An outlined text is read against its own outline.
/// </summary>
public sealed class ContrastTests
{
    /// <summary>The title with its hidden windows: the save-slot cards, the conflict cards and the games-service corner.</summary>
    [Fact]
    public void Every_text_of_the_title_reads_against_what_it_sits_on()
    {
        using var level = new HeroLevel(scene: null);
        Assert.True(level.host.RunUntil(() => level.world.FindObjectOfType<MainMenu>() is { isReady: true } m && m.menuWindow!.isOpen, 900));
        level.host.Step(30);
        assertReadable(level, static canvas => canvas.SceneObject.Name is "CanvasMenu" or "CanvasAccessPoint");
    }

    [Fact]
    public void Every_text_of_a_level_its_hud_windows_and_conversation_reads_against_what_it_sits_on()
    {
        using var level = new HeroLevel();
        level.host.Step(30);
        assertReadable(level, static _ => true);
    }

    /// <summary>The village as it ships, its action bubbles, hints and corner buttons.</summary>
    [Fact]
    public void Every_text_of_the_village_reads_against_what_it_sits_on()
    {
        using var village = new HubWorldVillage();
        assertReadable(village, static _ => true, minimum: 1, shownOnly: true);
    }

    /// <summary>
    /// Each of the village's windows, opened as its character opens it on a save that shows its marks (bought items,
    /// owned and missing charms, a finished challenge, finished levels), then brought through its states: every tile
    /// selected in turn, and a refusal for too few coins.
    /// </summary>
    [Theory]
    [InlineData("shop")]
    [InlineData("swordsmith")]
    [InlineData("challenge cards")]
    [InlineData("challenge grid")]
    [InlineData("travel map")]
    [InlineData("deliveryman")]
    public void Every_text_of_a_village_window_in_each_of_its_states_reads_against_what_it_sits_on(string window)
    {
        var save = new SaveState { coins = 20, coinsEvent = 5, completedLevels = [SceneName.A1_L1], isMiniGameGardenerUnlocked = true };
        save.purchasedItems.Add("PART_HEART_01");
        save.unlockCharm(CharmActiveType.Tornado);
        save.unlockCharm(CharmPassiveType.Mirror);
        save.completedQuests.Add("Quest-Challenge-01");
        using var w = new HubWindowWorld(save);
        DataManager.Instance!.wallClock = new FixedWallClock(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        MainManager.Instance!.isMiniGameEventsEnabled = true;
        HubUI ui = w.ui;
        void settle(Func<bool> done)
        {
            Assert.True(w.host.RunUntil(done, 900), $"the {window} never settled");
            w.host.Step(2);
        }
        void check() => assertReadable(w, static _ => true, minimum: 4, shownOnly: true);

        switch (window)
        {
            case "shop":
                Assert.True(ui.showShopkeeperWindow());
                HubShopkeeperWindow shop = ui.shopkeeperWindow!;
                settle(() => !shop.isAnimating);
                Assert.True(shop.eventBanner!.ActiveInHierarchy, "the season's banner is not up");
                foreach (HubShopkeeperItem tile in shop.shopItems.Where(t => t.itemData is not null && t.SceneObject.ActiveInHierarchy))
                {
                    tile.setButtonSelected();
                    w.host.Step(2);
                    check();
                }
                HubShopkeeperItem heart = shop.shopItems.First(t => t.itemData?.itemName == "SHOP_HEART_PART" && !t.itemData.isPurchased());
                heart.setButtonSelected();
                w.host.Step(1);
                w.tap(Key.Enter);
                w.tap(Key.Enter);
                Assert.True(shop.itemSelected!.refusalLine!.isShown);
                check();
                break;
            case "swordsmith":
                Assert.True(ui.showSwordsmithWindow());
                HubSwordsmithWindow forge = ui.swordsmithWindow!;
                settle(() => !forge.isAnimating);
                check();
                forge.upgradeCharm();
                w.host.Step(2);
                Assert.True(forge.refusalLine!.isShown);
                check();
                break;
            case "challenge cards":
                ui.useNewChallengeWindow = true;
                Assert.True(ui.showChallengesWindow());
                settle(() => !ui.newChallengesWindow!.isAnimating);
                check();
                break;
            case "challenge grid":
                ui.useNewChallengeWindow = false;
                Assert.True(ui.showChallengesWindow());
                HubChallengesWindow grid = ui.challengesWindow!;
                settle(() => !grid.isAnimating);
                foreach (HubChallengeItem tile in grid.challenges.Where(t => t.SceneObject.ActiveInHierarchy))
                {
                    tile.setButtonSelected();
                    w.host.Step(2);
                    check();
                }
                break;
            case "travel map":
                Assert.True(ui.showTravelWindow());
                settle(() => ((HubTravelBoardWindow)ui.hubTravelWindow!).map is { isOpen: true, isOpening: false });
                check();
                break;
            case "deliveryman":
                Assert.True(ui.showDeliverymanWindow());
                settle(() => ui.deliverymanWindow is { isOpen: true, isAnimating: false });
                check();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(window));
        }
    }

    [Theory]
    // Text colour, background, the ratio of their lighter luminance to their darker (each plus 0.05).
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 1f, 1f, 3.98f)]
    public void The_contrast_ratio_is_the_lighter_luminance_over_the_darker(float r, float g, float b, float br, float bg, float bb, float ratio)
        => Assert.Equal(ratio, UIKit.contrastRatio(new Color(r, g, b), new Color(br, bg, bb)), 2);

    [Theory]
    [InlineData(18f, 4.5f)]
    [InlineData(23.9f, 4.5f)]
    [InlineData(24f, 3f)]
    [InlineData(54f, 3f)]
    public void Small_text_needs_more_contrast_than_large_text(float size, float needed)
        => Assert.Equal(needed, UIKit.minimumContrast(size));

    /// <summary>
    /// Checks every text of the chosen canvases. With <paramref name="shownOnly"/> only what is on screen now is read,
    /// against what is on screen under it: for windows whose hidden parts show in turns (a requirement in place of the
    /// buy button, a locked face in place of an open one), each state is checked by bringing it up.
    /// </summary>
    private static void assertReadable(Kelvaro.Game.Tests.Core.HostedGame level, Func<Canvas, bool> which, int minimum = 20, bool shownOnly = false)
    {
        var failures = new List<string>();
        int checkedTexts = 0;
        foreach (Canvas canvas in level.world.FindObjectsOfType<Canvas>(includeInactive: true).Where(which))
        {
            var order = new List<SceneObject>();
            preorder(canvas.SceneObject, order);
            for (int i = 0; i < order.Count; i++)
            {
                if (order[i].GetComponent<UIText>() is not { } text || text.Color.A <= 0f || (shownOnly && !shown(text)))
                {
                    continue;
                }
                if (!onScreen(canvas, text))
                {
                    continue;
                }
                checkedTexts++;
                float ratio = worstContrast(text, order, i, shownOnly);
                float needed = UIKit.minimumContrast(text.FontSize);
                if (ratio < needed)
                {
                    failures.Add($"{path(order[i])} ({text.FontSize:0}): {ratio:0.00} < {needed}");
                }
            }
        }
        Assert.True(checkedTexts > minimum, $"only {checkedTexts} texts were found");
        Assert.True(failures.Count == 0, $"{failures.Count} of {checkedTexts} texts are hard to read:\n" + string.Join("\n", failures));
    }

    /// <summary>A measuring text parked off the canvas is never seen.</summary>
    private static bool onScreen(Canvas canvas, UIText text)
    {
        Vector2 centre = centreOf(text.RectTransform);
        (Vector2 min, Vector2 max) = boundsOf(canvas.RectTransform);
        return centre.X >= min.X && centre.X <= max.X && centre.Y >= min.Y && centre.Y <= max.Y;
    }

    /// <summary>The lowest contrast of a text over what is drawn before it under its centre, over a light or a dark world.</summary>
    private static float worstContrast(UIText text, List<SceneObject> order, int index, bool shownOnly)
    {
        if (text.Style is TextStyle.Outline or TextStyle.ColoredOutline)
        {
            return UIKit.contrastRatio(text.Color, text.Style == TextStyle.Outline ? Color.Black : text.OutlineColor);
        }
        Vector2 centre = centreOf(text.RectTransform);
        float worst = float.MaxValue;
        foreach (Color world in new[] { Color.White, Color.Black })
        {
            foreach (Color below in backdrops(text.SceneObject, order, index, centre, world, shownOnly))
            {
                worst = MathF.Min(worst, UIKit.contrastRatio(text.Color, below));
            }
        }
        return worst;
    }

    /// <summary>Every colour the text may sit on: the world under the images drawn before it, each button state apart.</summary>
    private static IEnumerable<Color> backdrops(SceneObject textObject, List<SceneObject> order, int index, Vector2 centre, Color world, bool shownOnly)
    {
        var stacks = new List<Color> { world };
        for (int i = 0; i < index; i++)
        {
            SceneObject o = order[i];
            if (o.GetComponent<Image>() is not { } image || !covers(image, centre) || (shownOnly ? !shown(image) : !shownWith(o, textObject)))
            {
                continue;
            }
            Color[] tints = o.GetComponent<Selectable>() is { } button && ReferenceEquals(button.TargetGraphic ?? image, image)
                ? [button.Colors.NormalColor, button.Colors.HighlightedColor, button.Colors.PressedColor, button.Colors.SelectedColor]
                : [Color.White];
            var next = new List<Color>();
            foreach (Color below in stacks)
            {
                foreach (Color tint in tints)
                {
                    next.Add(UIKit.over(image.Color * tint, below));
                }
            }
            stacks = next;
        }
        return stacks;
    }

    /// <summary>An image that fills its rectangle (not a frame, a ring or a fading edge) and covers the point.</summary>
    private static bool covers(Image image, Vector2 point)
    {
        if (image.Sprite == UIKit.frameSprite || image.Sprite == UIKit.ringSprite || image.Sprite == UIKit.busySprite || image.Sprite == UIKit.vignetteSprite || image.Color.A <= 0f)
        {
            return false;
        }
        (Vector2 min, Vector2 max) = boundsOf(image.RectTransform);
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }

    private static bool shown(Behaviour b) => b.IsActiveAndEnabled;

    /// <summary>Whether the image shows whenever the text does: every object between it and their common parent is on.</summary>
    private static bool shownWith(SceneObject image, SceneObject text)
    {
        var textChain = new HashSet<SceneObject>();
        for (Transform? t = text.Transform; t is not null; t = t.Parent)
        {
            textChain.Add(t.SceneObject);
        }
        for (Transform? t = image.Transform; t is not null && !textChain.Contains(t.SceneObject); t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }

    private static Vector2 centreOf(RectTransform rect)
    {
        (Vector2 min, Vector2 max) = boundsOf(rect);
        return (min + max) / 2f;
    }

    private static (Vector2 Min, Vector2 Max) boundsOf(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (Vector3 c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return (min, max);
    }

    private static void preorder(SceneObject o, List<SceneObject> order)
    {
        order.Add(o);
        foreach (Transform child in o.Transform.Children)
        {
            preorder(child.SceneObject, order);
        }
    }

    private static string path(SceneObject o)
    {
        var names = new List<string>();
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }
        names.Reverse();
        return string.Join("/", names);
    }
}
