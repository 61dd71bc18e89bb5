/*
 * Gives the paged item list its outfit side: what is owned, what is worn, and how tiles, the worn
 * outfit and the details look. Outfits pass through the base class as ints and are cast back to
 * SkinType here. A submitted item arrives at itemClicked, and skinClicked stores it in the save
 * and calls refresh.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// The pause menu's outfit tab: the owned outfits in pages of twelve (materials not yet made into outfits stay out).
/// Submitting one wears it; the worn one has no button, since an outfit is never taken off, only changed.
/// </summary>
[ContentType("PlayerSkinWindow")]
public sealed class PlayerSkinWindow : PagedItemsWindow
{
    protected override Engine.Mathematics.Color colour => UIKit.gold;

    /// <summary>
    /// None is a marker and not an outfit, so it is filtered out; with no save the list is empty.
    /// </summary>
    protected override List<int> ownedItems()
        => DataManager.data?.skinList.Where(s => s != SkinType.None).Select(s => (int)s).ToList() ?? [];

    protected override int equippedItem => (int)(DataManager.data?.equippedSkin ?? SkinType.None);

    protected override Sprite? tilePicture(int type) => PauseKit.skinPicture(PauseKit.skin((SkinType)type), big: false);

    protected override void showEquipped(int type, bool anyOwned)
    {
        if (!anyOwned)
        {
            return;
        }
        // With nothing worn only the middle icon is hidden, and the method returns before touching
        // the big art.
        equippedMidIcon?.SceneObject.SetActiveCustom(type != PagedItem.none);
        if (type == PagedItem.none)
        {
            return;
        }
        SkinData? data = PauseKit.skin((SkinType)type);
        PauseKit.show(equippedBigArt, PauseKit.skinPicture(data, big: true), colour);
        PauseKit.show(equippedMidIcon, PauseKit.skinPicture(data, big: false), colour);
    }

    protected override (Sprite? Picture, string Name, string Description, bool Button, string ButtonKey) details(int type)
    {
        SkinData? data = PauseKit.skin((SkinType)type);
        // The folder is prefixed only when the outfit has data; if that load gives nothing, the
        // general character picture stands in.
        Sprite? picture = UIPictures.load(data is null ? null : UIPictures.folder + data.bigIcon) ?? UIPictures.load(UIPictures.character);
        return (picture, data?.skinName ?? string.Empty, data?.skinDescription ?? string.Empty, type != equippedItem, SelectedCharmFrame.equipKey);
    }

    public override void itemClicked(int type) => skinClicked((SkinType)type);

    public void skinClicked(SkinType type)
    {
        // Submitting the worn outfit returns here, before the sound and the write to the save.
        if (lockInterface || DataManager.data is not { } save || type == save.equippedSkin)
        {
            return;
        }
        AudioManager.Instance?.playPauseWindowChangeTabClothes();
        save.setSkin(type);
        refresh();
    }

    /// <summary>
    /// The last argument is the number of SkinType members less one, for None, which ownedItems
    /// leaves out.
    /// </summary>
    public static PlayerSkinWindow build(RectTransform parent, InputData? input)
        => build<PlayerSkinWindow>(parent, "SkinTab", "PAUSE_WORN", "PAUSE_NO_SKINS", input, Enum.GetValues<SkinType>().Length - 1);
}
