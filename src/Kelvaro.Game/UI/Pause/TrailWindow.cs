/*
 * Gives the paged item list its trail side, with trails passing through the base class as ints and
 * cast back to CharmTrailType here. The trail helper finds the data behind a type for the tiles,
 * the worn trail and the details. A submitted item goes from itemClicked to trailClicked, which
 * toggles it in the save and calls refresh.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// The pause menu's trail tab: the owned sword trails in pages of twelve. Submitting a trail wears it (the sword may
/// say a line about it); submitting the worn one takes it off.
/// </summary>
[ContentType("TrailWindow")]
public sealed class TrailWindow : PagedItemsWindow
{
    protected override Engine.Mathematics.Color colour => UIKit.gold;

    /// <summary>
    /// None is filtered out because it marks an empty slot; with no save the list is empty.
    /// </summary>
    protected override List<int> ownedItems()
        => DataManager.data?.trailList.Where(t => t != CharmTrailType.None).Select(t => (int)t).ToList() ?? [];

    protected override int equippedItem => (int)(DataManager.data?.equippedTrail ?? CharmTrailType.None);

    private static CharmTrail? trail(int type) => PauseKit.charms?.getCharm((CharmTrailType)type);

    protected override Sprite? tilePicture(int type) => PauseKit.charmPicture(trail(type));

    protected override void showEquipped(int type, bool anyOwned)
    {
        equippedLocked.SetActiveCustom(!anyOwned);
        // Null when no trail is owned, none is worn or the charm is not found; both pictures are
        // then hidden.
        CharmTrail? data = anyOwned && type != PagedItem.none ? trail(type) : null;
        equippedBigArt?.SceneObject.SetActiveCustom(data is not null);
        equippedMidIcon?.SceneObject.SetActiveCustom(data is not null);
        if (data is not null)
        {
            // Falls back to the charm's ordinary picture when its big art does not load.
            PauseKit.show(equippedBigArt, UIPictures.load(UIPictures.folder + data.bigArt) ?? PauseKit.charmPicture(data), colour);
            PauseKit.show(equippedMidIcon, PauseKit.charmPicture(data), colour);
        }
    }

    protected override (Sprite? Picture, string Name, string Description, bool Button, string ButtonKey) details(int type)
    {
        CharmTrail? data = trail(type);
        // The button is offered for the worn trail too, with the unequip text, because a second
        // submit takes it off.
        return (PauseKit.charmPicture(data), data?.charmName ?? string.Empty, data?.charmDescription ?? string.Empty, true,
            type == equippedItem ? SelectedCharmFrame.unequipKey : SelectedCharmFrame.equipKey);
    }

    public override void itemClicked(int type) => trailClicked((CharmTrailType)type);

    public void trailClicked(CharmTrailType type)
    {
        // Being public, this checks ownership itself and does not rely on the list having offered
        // only owned trails.
        if (lockInterface || DataManager.data is not { } save || type == CharmTrailType.None || !save.hasCharm(type))
        {
            return;
        }
        if (type == save.equippedTrail)
        {
            AudioManager.Instance?.playButtonPress();
            // Taking a trail off is stored as wearing None; the sword's line is left to the other
            // branch.
            save.setCharm(CharmTrailType.None);
        }
        else
        {
            AudioManager.Instance?.playPauseWindowChangeTabTrails();
            save.setCharm(type);
            OneLinerManager.Instance?.playDialogCharm(type, false);
        }
        refresh();
    }

    /// <summary>
    /// The last argument is the number of CharmTrailType members less one, for None.
    /// </summary>
    public static TrailWindow build(RectTransform parent, InputData? input)
        => build<TrailWindow>(parent, "TrailTab", "PAUSE_EQUIPPED", "PAUSE_NO_TRAILS", input, Enum.GetValues<CharmTrailType>().Length - 1);
}
