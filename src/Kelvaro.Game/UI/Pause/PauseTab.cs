/*
 * Builds and drives a plain pause tab whose content depends on one enum value. build makes the
 * card, its title, a centred row of image slots and the detail line, and leaves the card inactive.
 * openWindow then fills it through refresh and activates it. refresh reads the save, switches on
 * kind, and hands each picture to show, which draws it or a dim ring in its place.
 */
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// One tab of the pause menu: a panel with its heading and a row of pictures it fills from the save when it opens
/// (the level and the coins on the status tab; the charms, the trail and the hero as worn on the others).
/// </summary>
[ContentType("PauseTab")]
public sealed class PauseTab : BaseWindow
{
    public PauseTabKind kind;

    public UIText? detailText;

    public Image[] pictures = [];

    public BaseWindow? parent;

    public override void setDependency(BaseWindow parent) => this.parent = parent;

    public override void reset() => exclusiveFocus = false;

    public override void openWindow()
    {
        // Filled before it is activated, so the tab does not appear with the values of its last
        // opening.
        refresh();
        SceneObject.SetActiveCustom(true);
    }

    public override void closeWindow() => SceneObject.SetActiveCustom(false);

    /// <summary>Fills the pictures and the line of detail from the save.</summary>
    public void refresh()
    {
        // The save and the charm manager may both be missing; the reads below then fall back to
        // zero coins or to None.
        SaveState? save = DataManager.data;
        CharmManager? charms = DataManager.Instance?.charmManager;
        string detail = string.Empty;
        switch (kind)
        {
            case PauseTabKind.Status:
                show(0, UIPictures.load(UIPictures.coin), UIKit.gold);
                // Without a MainManager no level name is looked up, and the detail is a line break
                // followed by the coins.
                if (MainManager.Instance is not null)
                {
                    detail = LocalizationManager.Instance?.getTextUI(StringHelper.getCurrentLevelName()) ?? string.Empty;
                }
                // Pads to at least three digits: 7 shows as 007, while 1234 keeps its four.
                detail += "\n" + (save?.coins ?? 0).ToString("000", CultureInfo.InvariantCulture);
                break;
            case PauseTabKind.Charms:
                CharmActiveType active = save?.equippedCharmActiveType ?? CharmActiveType.None;
                show(0, active == CharmActiveType.None ? null : UIPictures.charm(charms?.getCharm(active)), UIKit.push);
                for (int i = 0; i < 2; i++)
                {
                    // The list may hold fewer than two passives; a missing entry counts as None
                    // and gives an empty slot instead of an index error.
                    CharmPassiveType passive = save is not null && i < save.equippedCharmPassiveList.Count ? save.equippedCharmPassiveList[i] : CharmPassiveType.None;
                    // Slot 0 belongs to the active charm, so the two passives go to slots 1 and 2.
                    show(1 + i, passive == CharmPassiveType.None ? null : UIPictures.charm(charms?.getCharm(passive)), UIKit.cut);
                }
                break;
            case PauseTabKind.Trails:
                CharmTrailType trail = save?.equippedTrail ?? CharmTrailType.None;
                show(0, trail == CharmTrailType.None ? null : UIPictures.load(UIPictures.trail), UIKit.gold);
                break;
            case PauseTabKind.Skins:
                show(0, UIPictures.load(UIPictures.character), UIKit.gold);
                break;
            // Settings ends here: its pictures stay untouched and the detail line is cleared
            // below.
            default:
                break;
        }
        detailText?.setText(detail);
    }

    /// <summary>A picture in its slot, or an empty slot (a dim ring) when there is nothing to show.</summary>
    private void show(int index, Sprite? picture, Engine.Mathematics.Color colour)
    {
        // The slot count is chosen in build, so a picture beyond the row is dropped silently.
        if (index >= pictures.Length)
        {
            return;
        }
        Image img = pictures[index];
        img.SceneObject.SetActiveCustom(true);
        if (picture is null)
        {
            img.Sprite = UIKit.ringSprite;
            img.Color = new Engine.Mathematics.Color(colour.R, colour.G, colour.B, 0.35f);
            return;
        }
        UIKit.setPicture(img, picture, colour);
    }

    public static PauseTab build(RectTransform parent, PauseTabKind kind, string titleKey, int slots)
    {
        Image card = UIKit.panelImage(parent, kind + "Tab", UIKit.panel);
        UIKit.place(card.RectTransform, new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(900, 370));
        PauseTab tab = card.SceneObject.AddComponent<PauseTab>();
        tab.kind = kind;
        UIText title = UIKit.text(card.RectTransform, "Title", 44f, key: titleKey);
        UIKit.place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(820, 60));
        title.Color = UIKit.gold;
        tab.pictures = new Image[slots];
        for (int i = 0; i < slots; i++)
        {
            Image img = UIKit.picture(card.RectTransform, "Picture" + i, null, UIKit.inkDim);
            // Centres the row on the card: three slots land at -170, 0 and 170, two at -85 and 85.
            // The float divisor matters, since integer division would put two slots at 0 and 170.
            UIKit.place(img.RectTransform, new Vector2(0.5f), new Vector2((i - ((slots - 1) / 2f)) * 170f, 20f), new Vector2(120, 120));
            tab.pictures[i] = img;
        }
        tab.detailText = UIKit.text(card.RectTransform, "Detail", 32f);
        UIKit.place(tab.detailText.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(820, 90));
        card.SceneObject.SetActive(false);
        return tab;
    }
}
