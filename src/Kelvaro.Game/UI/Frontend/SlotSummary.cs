using System.Globalization;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Frontend;

/// <summary>
/// The summary of a save on a slot card: level and area, play time, coins, the equipped charms and the hearts. A
/// document with missing lists (a damaged or very old file) reads them as empty.
/// </summary>
public sealed class SlotSummary
{
    public const int heartPositions = 10;

    public UIText? slotTitle;
    public UIText? levelName;
    public UIText? gameTime;
    public UIText? percentage;
    public UIText? coins;
    public UIText? coinsEvent;
    public SceneObject? coinsEventFrame;
    public SceneObject? statsFrame;
    public SceneObject? infoFrame;
    public Image? areaImage;
    public Image? trailIcon;
    public Image? skillIcon;
    public Image? passive01Icon;
    public Image? passive02Icon;
    public SceneObject? passive02Frame;
    public SceneObject? passive02Locked;
    public SceneObject[] lifebarFillList = [];
    public SceneObject[] lifebarEmptyList = [];

    /// <summary>The area colours of the card's band: grasslands, mountains, caverns, castle.</summary>
    public static readonly Engine.Mathematics.Color[] areaColors =
    [
        new(0.36f, 0.66f, 0.32f), new(0.45f, 0.55f, 0.75f), new(0.45f, 0.32f, 0.6f), new(0.66f, 0.3f, 0.32f),
    ];

    /// <summary>The level a save shows: the intro as the first level; the hub, menus, extras and minigames as the furthest story level done.</summary>
    public static SceneName getCurrentLevel(SaveState save)
    {
        SceneName scene = save.currentScene;
        if (scene == SceneName.GameIntro)
        {
            return SceneName.A1_L1;
        }
        if (scene is SceneName.MainMenu or SceneName.HUB or SceneName.GameComplete || (int)scene >= (int)SceneName.DLC_One_A1)
        {
            SceneName best = SceneName.A1_L1;
            foreach (SceneName done in save.completedLevels ?? [])
            {
                if ((int)done <= (int)SceneName.A4_L4_Boss && (int)done > (int)best)
                {
                    best = done;
                }
            }
            return best;
        }
        return scene;
    }

    /// <summary>0 grasslands, 1 mountains, 2 caverns, 3 castle (every other scene: 0).</summary>
    public static int getCurrentArea(SceneName level) => level switch
    {
        >= SceneName.A1_L1 and <= SceneName.A1_L4_Boss or SceneName.DLC_One_A1 => 0,
        >= SceneName.A2_L1 and <= SceneName.A2_L4_Boss or SceneName.DLC_One_A2 => 1,
        >= SceneName.A3_L1 and <= SceneName.A3_L4_Boss or SceneName.DLC_One_A3 => 2,
        >= SceneName.A4_L1 and <= SceneName.A4_L4_Boss or SceneName.DLC_One_A4 => 3,
        _ => 0,
    };

    /// <summary>Play time as hh:mm:ss (3,723 s read 01:02:03); past 99 hours the hours keep counting.</summary>
    public static string formatPlayTime(double seconds)
    {
        long total = double.IsFinite(seconds) && seconds > 0 ? (long)seconds : 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", total / 3600, total / 60 % 60, total % 60);
    }

    /// <summary>The hero's stats, whose base health and pieces per heart the hearts follow.</summary>
    public const string heroStatsPath = "Data/Player/HeroStats";

    /// <summary>Read from <see cref="heroStatsPath"/> the first time a save is shown; set it to show other stats.</summary>
    public PlayerStats? heroStats;

    /// <summary>
    /// Hearts shown: the hearts the hero has in a level with this save, its stats' base health (100 a heart) and one
    /// more for every full set of heart pieces. Without stats, 5 and one more for every four pieces.
    /// </summary>
    public static int heartCount(SaveState save, PlayerStats? stats = null)
    {
        int pieces = Math.Max(0, save.healthUpgrade);
        if (stats is null)
        {
            return 5 + (pieces / 4);
        }
        int upgrades = stats.healthUpgradePieces > 0 ? pieces / stats.healthUpgradePieces : 0;
        return (stats.maxHealth / 100) + upgrades;
    }

    private static PlayerStats? loadHeroStats()
    {
        try
        {
            return World.Current?.Module<ContentManager>().LoadAsset<PlayerStats>(heroStatsPath);
        }
        catch (ContentException e)
        {
            Log.Warning("UI", $"The slot cards count hearts without the hero's stats: {e.Message}");
            return null;
        }
    }

    /// <summary>Shows a save (or the empty look); the title is written by the card, which knows its slot or side.</summary>
    public void show(SaveState? data)
    {
        bool filled = data is not null;
        statsFrame?.SetActiveCustom(filled);
        infoFrame?.SetActiveCustom(filled);
        if (data is null)
        {
            return;
        }
        LocalizationManager? language = LocalizationManager.Instance;
        SceneName level = getCurrentLevel(data);
        language?.setTextAndFont(StringHelper.getCurrentLevelName(level), levelName, false);
        if (areaImage is not null)
        {
            areaImage.Color = areaColors[getCurrentArea(level)];
        }
        percentage.setText(string.Empty);
        gameTime.setText(formatPlayTime(data.totalPlayTime));
        coins.setText(NumberText.threeDigits(data.coins));
        coinsEventFrame?.SetActiveCustom(data.coinsEvent > 0);
        coinsEvent.setText(NumberText.threeDigits(data.coinsEvent));
        List<CharmPassiveType> passives = data.equippedCharmPassiveList ?? [];
        icon(trailIcon, data.equippedTrail != CharmTrailType.None, UIKit.gold);
        icon(skillIcon, data.equippedCharmActiveType != CharmActiveType.None, UIKit.push);
        icon(passive01Icon, passives.Count > 0 && passives[0] != CharmPassiveType.None, UIKit.cut);
        bool secondSlot = passives.Count >= 2;
        passive02Frame?.SetActiveCustom(secondSlot);
        passive02Locked?.SetActiveCustom(!secondSlot);
        icon(passive02Icon, secondSlot && passives[1] != CharmPassiveType.None, UIKit.cut);
        heroStats ??= loadHeroStats();
        int hearts = heartCount(data, heroStats);
        for (int p = 0; p < lifebarFillList.Length; p++)
        {
            lifebarFillList[p].SetActiveCustom(p < hearts);
            if (p < lifebarEmptyList.Length)
            {
                lifebarEmptyList[p].SetActiveCustom(p >= hearts);
            }
        }
    }

    /// <summary>
    /// A save's card as a button (the save slots' and the conflict's alike): a panel that lights when pointed at, with a
    /// gold frame while selected, at <paramref name="position"/> from the parent's centre.
    /// </summary>
    public static Button card(RectTransform parent, string name, Vector2 position)
    {
        Image card = UIKit.panelImage(parent, name, Engine.Mathematics.Color.White);
        UIKit.place(card.RectTransform, new Vector2(0.5f), position, new Vector2(370, 440));
        card.RaycastTarget = true;
        Button b = card.SceneObject.AddComponent<Button>();
        b.TargetGraphic = card;
        b.Colors = new ColorBlock(UIKit.panel, UIKit.panelLight, UIKit.buttonNormal, new Engine.Mathematics.Color(0.24f, 0.3f, 0.48f), UIKit.panel, 1f, 0.08f);
        Image frame = UIKit.image(card.RectTransform, "Frame", UIKit.frameSprite, UIKit.gold, sliced: true);
        UIKit.fill(frame.RectTransform, -4f);
        frame.SceneObject.AddComponent<SelectedOnly>().selectable = b;
        return b;
    }

    /// <summary>The card's content: title, a band in the area's colour with the level, the stats and the equipment.</summary>
    public static SlotSummary build(RectTransform card)
    {
        var s = new SlotSummary();
        s.slotTitle = UIKit.text(card, "SlotTitle", 26f);
        UIKit.place(s.slotTitle.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(340, 40));
        s.slotTitle.Color = UIKit.gold;
        RectTransform info = UIKit.fill(UIKit.rect(card, "Info"));
        s.infoFrame = info.SceneObject;
        Image band = UIKit.panelImage(info, "Area", areaColors[0]);
        UIKit.place(band.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -104f), new Vector2(330, 86));
        s.areaImage = band;
        // The band takes the area's light colour: its texts carry the kit's dark outline to read on every area.
        s.levelName = UIKit.overWorld(UIKit.text(band.RectTransform, "Level", 28f));
        UIKit.fill(s.levelName.RectTransform, 6f);
        s.percentage = UIKit.overWorld(UIKit.text(info, "Percentage", 20f));
        UIKit.place(s.percentage.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(300, 24));
        RectTransform stats = UIKit.fill(UIKit.rect(card, "Stats"));
        s.statsFrame = stats.SceneObject;
        s.gameTime = stat(stats, "Time", -186f, UIKit.inkDim);
        s.coins = stat(stats, "Coins", -226f, UIKit.gold);
        Image coin = UIKit.image(stats, "CoinIcon", UIKit.circleSprite, UIKit.gold);
        UIKit.place(coin.RectTransform, new Vector2(0.5f, 1f), new Vector2(-120f, -226f), new Vector2(26, 26));
        RectTransform eventFrame = UIKit.place(UIKit.rect(stats, "EventCoins"), new Vector2(0.5f, 1f), new Vector2(100f, -226f), new Vector2(120, 30));
        s.coinsEventFrame = eventFrame.SceneObject;
        s.coinsEvent = UIKit.overWorld(UIKit.text(eventFrame, "Count", 24f));
        UIKit.fill(s.coinsEvent.RectTransform);
        s.coinsEvent.Color = UIKit.push;
        s.trailIcon = slot(stats, "Trail", -105f, out _);
        s.skillIcon = slot(stats, "Skill", -35f, out _);
        s.passive01Icon = slot(stats, "Passive1", 35f, out _);
        s.passive02Icon = slot(stats, "Passive2", 105f, out SceneObject frame2);
        s.passive02Frame = frame2;
        Image locked = UIKit.image(stats, "Passive2Locked", UIKit.ringSprite, new Engine.Mathematics.Color(1f, 1f, 1f, 0.25f));
        UIKit.place(locked.RectTransform, new Vector2(0.5f, 1f), new Vector2(105f, -280f), new Vector2(50, 50));
        s.passive02Locked = locked.SceneObject;
        var fills = new SceneObject[heartPositions];
        var empties = new SceneObject[heartPositions];
        for (int p = 0; p < heartPositions; p++)
        {
            var at = new Vector2(-135f + (p * 30f), -336f);
            Image empty = UIKit.image(stats, "HeartEmpty" + p, UIKit.heartSprite, new Engine.Mathematics.Color(1f, 1f, 1f, 0.12f));
            UIKit.place(empty.RectTransform, new Vector2(0.5f, 1f), at, new Vector2(26, 26));
            Image fill = UIKit.image(stats, "Heart" + p, UIKit.heartSprite, UIKit.harm);
            UIKit.place(fill.RectTransform, new Vector2(0.5f, 1f), at, new Vector2(26, 26));
            fills[p] = fill.SceneObject;
            empties[p] = empty.SceneObject;
        }
        s.lifebarFillList = fills;
        s.lifebarEmptyList = empties;
        return s;
    }

    private static void icon(Image? image, bool shown, Engine.Mathematics.Color color)
    {
        if (image is null)
        {
            return;
        }
        image.SceneObject.SetActiveCustom(shown);
        image.Color = color;
    }

    private static UIText stat(RectTransform parent, string name, float y, Engine.Mathematics.Color color)
    {
        UIText t = UIKit.text(parent, name, 26f);
        UIKit.place(t.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(200, 34));
        t.Color = color;
        return t;
    }

    private static Image slot(RectTransform parent, string name, float x, out SceneObject frame)
    {
        Image ring = UIKit.image(parent, name, UIKit.ringSprite, new Engine.Mathematics.Color(1f, 1f, 1f, 0.5f));
        UIKit.place(ring.RectTransform, new Vector2(0.5f, 1f), new Vector2(x, -280f), new Vector2(50, 50));
        frame = ring.SceneObject;
        Image icon = UIKit.image(ring.RectTransform, "Icon", UIKit.circleSprite, UIKit.push);
        UIKit.fill(icon.RectTransform, 9f);
        return icon;
    }
}
