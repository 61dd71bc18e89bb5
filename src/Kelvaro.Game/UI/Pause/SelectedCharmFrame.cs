/*
 * Common base of the charm detail panels: a subclass picks the charm and decides whether it may be
 * changed, and show draws the result. build adds the subclass's component to a root object and
 * puts everything visible on an inner panel. show and hide switch only that panel, so the root
 * with the component is left alone. A press of the equip button ends in the subclass's click.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Pause;

/// <summary>
/// The details of the charm under the cursor: its picture, name and description, and the equip (or unequip) button,
/// hidden while a change would be refused; the picture dims when the button is hidden.
/// </summary>
public abstract class SelectedCharmFrame : BaseBehavior
{
    public const string equipKey = "CHARMS_WINDOW_EQUIP";
    public const string unequipKey = "CHARMS_WINDOW_UNEQUIP";

    public SceneObject? charmFrame;

    public Image? charmIcon;

    public UIText? charmName;

    public UIText? charmDescription;

    public Button? equipButton;

    public UIText? buttonText;

    public Color normalState = Color.White;

    public Color blockedState = new(0.45f, 0.45f, 0.5f, 1f);

    /// <summary>
    /// build does not set this. The subclasses use it to pass on clicks and to ask about cooldowns;
    /// while it is null a click does nothing and no cooldown is seen.
    /// </summary>
    public CharmWindow? parent;

    /// <summary>Whether the equip button shows now.</summary>
    public bool buttonShown => equipButton is { } b && b.SceneObject.ActiveSelf && (charmFrame?.ActiveSelf ?? false);

    public void hide() => charmFrame.SetActiveCustom(false);

    protected void show(CharmData? charm, bool equippedHere, bool buttonAllowed, Color colour)
    {
        if (charm is null)
        {
            hide();
            return;
        }
        charmFrame.SetActiveCustom(true);
        // Must come before the tint below, which reads the sprite and the colour that this call
        // leaves on the icon.
        PauseKit.show(charmIcon, PauseKit.charmPicture(charm), colour);
        if (charmIcon is not null)
        {
            Color tint = buttonAllowed ? normalState : blockedState;
            // A plain circle carries its meaning in its colour, so the tint is multiplied into it:
            // white changes nothing, and a full red channel drops to 0.45 when blocked. Any other
            // sprite takes the tint alone.
            charmIcon.Color = charmIcon.Sprite == UIKit.circleSprite ? charmIcon.Color * tint : tint;
        }
        PauseKit.setKey(charmName, charm.charmName);
        PauseKit.setKey(charmDescription, charm.charmDescription);
        PauseKit.setKey(buttonText, equippedHere ? unequipKey : equipKey);
        equipButton?.SceneObject.SetActiveCustom(buttonAllowed);
    }

    public abstract void click();

    /// <summary>
    /// Generic because this class is abstract: the component added must be the concrete subclass,
    /// whose click the button then calls.
    /// </summary>
    protected static T build<T>(RectTransform parent, string name, Vector2 position)
        where T : SelectedCharmFrame, new()
    {
        RectTransform root = UIKit.place(UIKit.rect(parent, name), new Vector2(0.5f), position, new Vector2(400, 330));
        T frame = root.SceneObject.AddComponent<T>();
        Image panel = UIKit.panelImage(root, "Frame", UIKit.panelLight);
        UIKit.fill(panel.RectTransform);
        frame.charmFrame = panel.SceneObject;
        RectTransform p = panel.RectTransform;
        frame.charmIcon = PauseKit.picture(p, "Icon", new Vector2(0f, 100f), 100f, UIKit.push);
        frame.charmName = PauseKit.label(p, "Name", new Vector2(0f, 25f), new Vector2(380, 40), 28f);
        frame.charmName.Color = UIKit.gold;
        frame.charmDescription = PauseKit.label(p, "Description", new Vector2(0f, -50f), new Vector2(370, 100), 20f);
        Button equip = UIKit.button(p, "Equip", equipKey, new Vector2(200, 52), 24f);
        UIKit.place(equip.RectTransform, new Vector2(0.5f), new Vector2(0f, -130f), new Vector2(200, 52));
        // The list's submit equips for keys and pads; the button is for the pointer and stays out of their way.
        equip.Navigation = new NavigationLinks(NavigationMode.None);
        equip.OnClick.AddListener(() =>
        {
            // Checked at each press and not when the button is built, so a lock set later still
            // holds.
            if (!lockInterface)
            {
                frame.click();
            }
        });
        frame.equipButton = equip;
        // Found by the child's name, so renaming "Label" in the button builder would leave this
        // null.
        frame.buttonText = equip.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<UIText>();
        panel.SceneObject.SetActive(false);
        return frame;
    }
}
