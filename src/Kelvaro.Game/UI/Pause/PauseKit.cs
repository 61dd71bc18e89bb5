using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// What the pause menu's tabs share: their card, a picture with its name beneath, the pictures of charms, trails and
/// skins (a plain disc in the kind's colour when one has no picture), and the equipment lookups of the save.
/// </summary>
public static class PauseKit
{
    /// <summary>The size of a tab's card at the reference resolution.</summary>
    public static readonly Vector2 cardSize = new(1000, 370);

    /// <summary>A tab's card: a panel in the middle of the menu, hidden until the menu slides it in.</summary>
    public static Image card(RectTransform parent, string name)
    {
        Image card = UIKit.panelImage(parent, name, UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(0.5f), new Vector2(0f, 5f), cardSize);
        return card;
    }

    /// <summary>A heading text at the given place of a card, in the gold of titles.</summary>
    public static UIText heading(RectTransform parent, string name, string key, Vector2 position, Vector2 size, float fontSize = 28f)
    {
        UIText t = UIKit.text(parent, name, fontSize, key: key);
        UIKit.place(t.RectTransform, new Vector2(0.5f), position, size);
        t.Color = UIKit.gold;
        return t;
    }

    /// <summary>A plain text at the given place of a card.</summary>
    public static UIText label(RectTransform parent, string name, Vector2 position, Vector2 size, float fontSize = 24f, TextAlignment alignment = TextAlignment.Center)
    {
        UIText t = UIKit.text(parent, name, fontSize, alignment);
        UIKit.place(t.RectTransform, new Vector2(0.5f), position, size);
        return t;
    }

    /// <summary>A square picture at the given place of a card.</summary>
    public static Image picture(RectTransform parent, string name, Vector2 position, float size, Color colour)
    {
        Image img = UIKit.picture(parent, name, null, colour);
        UIKit.place(img.RectTransform, new Vector2(0.5f), position, new Vector2(size, size));
        return img;
    }

    /// <summary>Shows a picture, or the plain disc of the kind's colour when there is none.</summary>
    public static void show(Image? image, Sprite? picture, Color colour)
    {
        if (image is not null)
        {
            UIKit.setPicture(image, picture, colour);
        }
    }

    /// <summary>An empty slot's look: a dim ring of the kind's colour.</summary>
    public static void showEmpty(Image? image, Color colour)
    {
        if (image is null)
        {
            return;
        }
        image.Sprite = UIKit.ringSprite;
        image.Color = new Color(colour.R, colour.G, colour.B, 0.45f);
    }

    public static Sprite? charmPicture(CharmData? data)
        => data is null ? null : UIPictures.load(UIPictures.folder + data.iconDetailed) ?? UIPictures.charm(data);

    public static Sprite? skinPicture(SkinData? data, bool big)
        => UIPictures.load(data is null ? null : UIPictures.folder + (big ? data.bigArt : data.midIcon)) ?? UIPictures.load(UIPictures.character);

    public static CharmManager? charms => DataManager.Instance?.charmManager;

    public static SkinData? skin(SkinType type) => DataManager.Instance?.skinManager?.getSkin(type);

    /// <summary>Writes a key's text in the language's font; without a language manager the text stays as it is.</summary>
    public static void setKey(UIText? text, string? key, params object?[]? args)
        => LocalizationManager.Instance?.setTextAndFontWithMask(key, text, false, args);

    /// <summary>
    /// The charm rules of a challenge or a restricted minigame are in force: the level's hero exists and plays under
    /// them. The hub has no hero and never restricts.
    /// </summary>
    public static bool restricted => PlayerSpawner.Instance?.player is { hasCharmRestriction: true };

    /// <summary>The active charm shown: the challenge's forced one under the rules, else the saved one.</summary>
    public static CharmActiveType equippedActive
        => restricted ? Save.Quests.QuestManager.forcedActiveCharm : DataManager.data?.equippedCharmActiveType ?? CharmActiveType.None;

    /// <summary>
    /// The passive slots the tabs work on: under the rules a new list with only the forced charm; otherwise the save's
    /// own list (so a write into it changes the save), whose length is the number of unlocked slots.
    /// </summary>
    public static List<CharmPassiveType> equippedPassives
        => restricted ? [Save.Quests.QuestManager.forcedPassiveCharm] : DataManager.data?.equippedCharmPassiveList ?? [];

    /// <summary>The entry of a passive list, or none past its end.</summary>
    public static CharmPassiveType entry(List<CharmPassiveType> list, int index)
        => index >= 0 && index < list.Count ? list[index] : CharmPassiveType.None;

    /// <summary>Whether the scene shown is one of the minigames.</summary>
    public static bool isMiniGame => MainManager.Instance?.isMiniGameLevel ?? false;

    /// <summary>Shows one object and hides the other.</summary>
    public static void either(SceneObject? shown, SceneObject? hidden, bool first)
    {
        shown.SetActiveCustom(first);
        hidden.SetActiveCustom(!first);
    }
}
