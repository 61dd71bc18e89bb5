/*
 * Shows one challenge of the paged grid and reports its selection to the owning window.
 * initializeItem works out once whether the challenge is available and completed, and keeps both
 * flags; each later selection passes them on with the index, so the window need not check the
 * challenge again to choose the panel's content. build only creates the tile and its handlers, so
 * initializeItem must run before a selection can reach a window.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Hub.Shop;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Challenges;

/// <summary>One tile of the paged challenge grid: locked, or the challenge's name and badges, faded once completed.</summary>
[ContentType("HubChallengeItem")]
public sealed class HubChallengeItem : BaseSelectableItem
{
    /// <summary>
    /// White with an alpha of 0.6, so a completed tile differs from an open one only in its
    /// opacity.
    /// </summary>
    public static readonly Color whiteCompleted = new(1f, 1f, 1f, 0.6f);

    public SceneObject? locked;

    public SceneObject? unlocked;

    public Image? backgroundImage;

    public UIText? challengeText;

    public SceneObject? completedIcon;

    public Image? singleIcon;

    public Image[] multipleIcons = [];

    /// <summary>
    /// The position in the window's whole challenge list, not within a page: with four tiles a
    /// page, the second tile of the second page has index 5.
    /// </summary>
    public int index;

    public HubChallengesWindow? parent;

    /// <summary>
    /// Worked out in initializeItem and not followed afterwards: a condition that starts to hold
    /// while the window is open shows only after the next initialisation.
    /// </summary>
    public bool isChallengeAvailable { get; private set; }

    public bool isChallengeCompleted { get; private set; }

    public void initializeItem(HubChallengesWindow? parent, QuestChallengeData? data, int index)
    {
        this.parent = parent;
        this.index = index;
        // A missing challenge and one without a condition are treated alike: locked and not
        // completed, whatever the save says. Both flags are written because tiles are initialised
        // again at each opening.
        if (data?.unlockCondition is not { } condition)
        {
            isChallengeAvailable = false;
            isChallengeCompleted = false;
            HubShopkeeperWindow.setTileEnabled(button, false);
            locked?.SetActiveCustom(true);
            unlocked?.SetActiveCustom(false);
            return;
        }
        isChallengeAvailable = condition.validate();
        isChallengeCompleted = DataManager.data?.isQuestCompleted(data.id) ?? false;
        HubShopkeeperWindow.setTileEnabled(button, isChallengeAvailable);
        locked?.SetActiveCustom(!isChallengeAvailable);
        unlocked?.SetActiveCustom(isChallengeAvailable);
        // Needs both flags. The mark hangs on the button, outside the unlocked panel, so hiding
        // that panel does not hide it.
        completedIcon?.SetActiveCustom(isChallengeCompleted && isChallengeAvailable);
        // The rest only fills pieces inside the unlocked panel, which is hidden for a locked tile.
        if (!isChallengeAvailable)
        {
            return;
        }
        LocalizationManager.Instance?.setTextAndFont(data.title, challengeText, true);
        // The sprite is replaced only when a picture loads; on a freshly built tile the plain
        // panel sprite remains otherwise.
        if (backgroundImage is not null && UIPictures.load(data.screenshot, 256) is { } picture)
        {
            backgroundImage.Sprite = picture;
        }
        HubWindowFrame.showBadges(singleIcon, multipleIcons, data.iconFlat);
        setCompletedState();
    }

    /// <summary>
    /// Writes the colour in both cases, so a tile initialised again for an open challenge loses the
    /// fade of a completed one. The single icon and the multiple ones are coloured whether or not
    /// they are showing.
    /// </summary>
    public void setCompletedState()
    {
        Color c = isChallengeCompleted ? whiteCompleted : Color.White;
        if (backgroundImage is not null)
        {
            backgroundImage.Color = c;
        }
        if (singleIcon is not null)
        {
            singleIcon.Color = c;
        }
        foreach (Image icon in multipleIcons)
        {
            icon.Color = c;
        }
    }

    /// <summary>
    /// Reports to the window directly besides OnSelect, so the detail panel is refreshed without
    /// relying on a selection event. selectChallenge must therefore bear being called twice for one
    /// selection.
    /// </summary>
    public void setButtonSelected()
    {
        if (button is null)
        {
            return;
        }
        UISelection.select(button);
        parent?.selectChallenge(index, isChallengeAvailable, isChallengeCompleted);
    }

    /// <summary>The tile's press: pads and keys go on to the play button; a touch only selects the tile.</summary>
    public void setPlayButtonSelected()
    {
        if (currentInputSource != InputSourceType.Touch)
        {
            // Passes this tile's own button along as the play button's way back, so the player
            // returns to the tile they came from.
            parent?.challengeSelected?.setPlayButtonSelected(button);
        }
    }

    public override void OnSelect(BaseEventData eventData) => parent?.selectChallenge(index, isChallengeAvailable, isChallengeCompleted);

    public static HubChallengeItem build(RectTransform parent, string name, Vector2 position, Vector2 size, InputData? input)
    {
        HubChallengeItem tile = HubShopkeeperWindow.tile<HubChallengeItem>(parent, name, position, size, input);
        Button b = tile.button!;
        RectTransform open = UIKit.fill(UIKit.rect(b.RectTransform, "Unlocked"), 6f);
        tile.unlocked = open.SceneObject;
        tile.backgroundImage = UIKit.image(open, "Background", UIKit.panelSprite, Color.White);
        UIKit.fill(tile.backgroundImage.RectTransform);
        tile.challengeText = UIKit.text(open, "Title", 22f);
        // Laid over the challenge's picture, which can be as light as its sky.
        tile.challengeText.Style = TextStyle.Outline;
        UIKit.place(tile.challengeText.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(size.X - 16f, 32f), new Vector2(0.5f, 0f));
        tile.singleIcon = UIKit.picture(open, "Icon", null, UIKit.harm);
        UIKit.place(tile.singleIcon.RectTransform, new Vector2(0.5f), new Vector2(0f, 14f), new Vector2(56, 56));
        tile.multipleIcons = new Image[2];
        for (int i = 0; i < tile.multipleIcons.Length; i++)
        {
            tile.multipleIcons[i] = UIKit.picture(open, "Icon" + i, null, UIKit.harm);
            // The two icons sit at -30 and +30; being 52 wide, they leave a gap of 8. They share
            // the height of the single icon, so either layout is centred on the same spot.
            UIKit.place(tile.multipleIcons[i].RectTransform, new Vector2(0.5f), new Vector2((i - 0.5f) * 60f, 14f), new Vector2(52, 52));
        }
        Image done = UIKit.image(b.RectTransform, "Completed", UIKit.circleSprite, UIKit.cut);
        UIKit.place(done.RectTransform, new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(30, 30), new Vector2(1f, 1f));
        tile.completedIcon = done.SceneObject;
        RectTransform closed = UIKit.fill(UIKit.rect(b.RectTransform, "Locked"), 6f);
        tile.locked = closed.SceneObject;
        UIText lockText = UIKit.text(closed, "Text", 22f, key: Core.StringHelper.challengeLocked);
        lockText.Color = UIKit.inkDim;
        lockText.Style = TextStyle.Outline;
        UIKit.fill(lockText.RectTransform);
        // The check reads parent when it is called, not now: parent is still null here and is set
        // by initializeItem.
        HubShopkeeperWindow.finishTile(tile, tile.setPlayButtonSelected, () => ReferenceEquals(tile.parent?.lastSelectedItem, tile));
        return tile;
    }
}
