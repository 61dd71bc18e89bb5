/*
 * Keeps one portrait marker per hub character and places it at the left or right screen edge.
 * build creates the containers, the slots and the items and stores them in the component's fields;
 * player is left for other code to set. To show a marker, a character type is mapped to its item,
 * a side is chosen by comparing X positions, and show hands the item that side's container, a free
 * slot and a rotation. A slot's active flag is the only record here of whether it is taken.
 * Hiding, clearing and fading work on the items alone and don't touch the slots.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Hub.Windows;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub;

/// <summary>
/// The edge indicators of the hub: a character with something new that is out of view gets its indicator in the
/// first free slot of the screen edge on its side (turned to point left on the left edge). A side with no free slot
/// shows no more.
/// </summary>
[ContentType("HubCharacterIndicators")]
public sealed class HubCharacterIndicators : BaseBehavior, IReset
{
    /// <summary>
    /// Reference point for choosing the side. While it is null, activateIndicator does nothing, but
    /// the left and right variants still work because they don't read it.
    /// </summary>
    public Transform? player;

    public RectTransform? staticLeftContainer;

    public RectTransform? staticRightContainer;

    /// <summary>
    /// Searched from index 0, so the order of the list is the order in which slots fill up.
    /// </summary>
    public List<RectTransform> leftContainerList = [];

    public List<RectTransform> rightContainerList = [];

    public HubCharacterIndicatorItem? swordsmithIndicator;

    public HubCharacterIndicatorItem? shopkeeperIndicator;

    public HubCharacterIndicatorItem? taskmasterIndicator;

    public HubCharacterIndicatorItem? butcherIndicator;

    public HubCharacterIndicatorItem? bobbyIndicator;

    public HubCharacterIndicatorItem? archerIndicator;

    public HubCharacterIndicatorItem? gardenerIndicator;

    public HubCharacterIndicatorItem? deliveryManIndicator;

    /// <summary>
    /// A half turn about Y maps +X to -X, so an arrow on the ring's right side ends up on its left.
    /// </summary>
    private static readonly Quaternion leftTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>
    /// Registration lasts only while the component is enabled, so this must stay paired with
    /// OnDisable.
    /// </summary>
    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    /// <summary>
    /// Read from the fields at each use, so items assigned later are included and unset ones come
    /// through as null. A new character has to be added here as well as in getCharacterTransform,
    /// or clearing and fading would miss it.
    /// </summary>
    private IEnumerable<HubCharacterIndicatorItem?> items
        => [swordsmithIndicator, shopkeeperIndicator, taskmasterIndicator, butcherIndicator, bobbyIndicator, archerIndicator, gardenerIndicator, deliveryManIndicator];

    /// <summary>
    /// Returns the indicator item, not a transform. A type without an indicator gives null, which
    /// callers take as nothing to do.
    /// </summary>
    public HubCharacterIndicatorItem? getCharacterTransform(CharacterType type) => type switch
    {
        CharacterType.Swordsmith => swordsmithIndicator,
        CharacterType.Shopkeeper => shopkeeperIndicator,
        CharacterType.Taskmaster => taskmasterIndicator,
        CharacterType.Butcher => butcherIndicator,
        CharacterType.Bobby => bobbyIndicator,
        CharacterType.Gardener => gardenerIndicator,
        CharacterType.Archer => archerIndicator,
        CharacterType.DeliveryMan => deliveryManIndicator,
        _ => null,
    };

    /// <summary>Shows the character's indicator on the edge of the side it stands on, seen from the avatar.</summary>
    public void activateIndicator(CharacterType type, Vector3 characterPosition)
    {
        if (player is null)
        {
            return;
        }
        // Only X counts, and a tie goes right: with the player at 4, a character at 3.5 goes left
        // and one at 4 goes right.
        if (characterPosition.X < player.Position.X)
        {
            activateIndicatorLeft(type);
        }
        else
        {
            activateIndicatorRight(type);
        }
    }

    public void activateIndicatorLeft(CharacterType type) => show(type, leftContainerList, staticLeftContainer, leftTurn);

    public void activateIndicatorRight(CharacterType type) => show(type, rightContainerList, staticRightContainer, Quaternion.Identity);

    public void deactivateIndicator(CharacterType type)
    {
        // Items that are already inactive are skipped, so repeating the call does nothing more.
        if (getCharacterTransform(type) is { } item && item.SceneObject.ActiveSelf)
        {
            item.hideIndicator();
        }
    }

    /// <summary>Hides the indicator of every character listed, whatever its notification says now.</summary>
    public void deactivateIndicators(IEnumerable<CharacterType> types)
    {
        foreach (CharacterType type in types)
        {
            deactivateIndicator(type);
        }
    }

    public void clearIndicators()
    {
        foreach (HubCharacterIndicatorItem? item in items)
        {
            // Unlike deactivateIndicator, this reaches inactive items too and calls deactivate
            // instead of hideIndicator.
            item?.deactivate();
        }
    }

    public void reset() => clearIndicators();

    public void fadeOutIndicators() => fade(true);

    public void fadeInIndicators() => fade(false);

    private void fade(bool fadeOut)
    {
        foreach (HubCharacterIndicatorItem? item in items)
        {
            if (item is not null && item.SceneObject.ActiveSelf)
            {
                if (fadeOut)
                {
                    item.fadeOutIndicator();
                }
                else
                {
                    item.fadeInIndicator();
                }
            }
        }
    }

    private void show(CharacterType type, List<RectTransform> slots, RectTransform? container, Quaternion rotation)
    {
        if (getCharacterTransform(type) is not { } item || container is null)
        {
            return;
        }
        // Gives null when the list is empty or each slot is active; the request is then dropped,
        // not queued.
        RectTransform? free = slots.Find(s => !s.SceneObject.ActiveSelf);
        if (free is not null)
        {
            item.showIndicator(container, free, rotation);
        }
    }

    // ---- layout ----

    public const string itemAnimator = "Animators/Hub/Indicator";

    /// <summary>
    /// The height formula in build, 120 - i * 120, gives 120, 0 and -120, which is centred only for
    /// three slots. A fourth would land at -240 and leave the column lopsided.
    /// </summary>
    public const int slotsPerSide = 3;

    private static readonly (CharacterType type, string portrait)[] characters =
    [
        (CharacterType.Swordsmith, "Swordsmith"),
        (CharacterType.Shopkeeper, "Shopkeeper"),
        (CharacterType.Taskmaster, "Taskmaster"),
        (CharacterType.Butcher, "Butcher"),
        (CharacterType.Bobby, "Bobby"),
        (CharacterType.Archer, "Archer"),
        (CharacterType.Gardener, "Gardener"),
        (CharacterType.DeliveryMan, "DeliveryMan"),
    ];

    /// <summary>Builds the edge indicators on the hub's HUD: three slots at each side and one portrait per character.</summary>
    public static HubCharacterIndicators build(RectTransform canvas)
    {
        RectTransform root = UIKit.fill(UIKit.rect(canvas, "CharacterIndicators"));
        HubCharacterIndicators indicators = root.SceneObject.AddComponent<HubCharacterIndicators>();
        indicators.staticLeftContainer = UIKit.fill(UIKit.rect(root, "ShownLeft"));
        indicators.staticRightContainer = UIKit.fill(UIKit.rect(root, "ShownRight"));
        for (int i = 0; i < slotsPerSide; i++)
        {
            // Anchored to the middle of the left edge and 70 inwards; the right slot mirrors this
            // with anchor X 1 and offset -70.
            indicators.leftContainerList.Add(slot(root, "LeftSlot" + i, new Vector2(0f, 0.5f), new Vector2(70f, 120f - (i * 120f))));
            indicators.rightContainerList.Add(slot(root, "RightSlot" + i, new Vector2(1f, 0.5f), new Vector2(-70f, 120f - (i * 120f))));
        }
        RectTransform homes = UIKit.fill(UIKit.rect(root, "Homes"));
        foreach ((CharacterType type, string portrait) in characters)
        {
            HubCharacterIndicatorItem item = buildItem(homes, indicators, type.ToString(), "Pictures/Portraits/" + portrait);
            switch (type)
            {
                case CharacterType.Swordsmith: indicators.swordsmithIndicator = item; break;
                case CharacterType.Shopkeeper: indicators.shopkeeperIndicator = item; break;
                case CharacterType.Taskmaster: indicators.taskmasterIndicator = item; break;
                case CharacterType.Butcher: indicators.butcherIndicator = item; break;
                case CharacterType.Bobby: indicators.bobbyIndicator = item; break;
                case CharacterType.Archer: indicators.archerIndicator = item; break;
                case CharacterType.Gardener: indicators.gardenerIndicator = item; break;
                // Catches each type without its own case, so a new row in characters needs a case
                // above or it would replace the delivery man's item.
                default: indicators.deliveryManIndicator = item; break;
            }
        }
        return indicators;
    }

    private static RectTransform slot(RectTransform root, string name, Vector2 anchor, Vector2 position)
    {
        RectTransform s = UIKit.place(UIKit.rect(root, name), anchor, position, new Vector2(96, 96), new Vector2(0.5f));
        // Inactive means free to show, so each slot has to start this way.
        s.SceneObject.SetActive(false);
        return s;
    }

    /// <summary>A portrait in a gold ring with an arrow pointing off the right edge (turned for the left one).</summary>
    private static HubCharacterIndicatorItem buildItem(RectTransform homes, HubCharacterIndicators parent, string name, string portrait)
    {
        RectTransform home = UIKit.place(UIKit.rect(homes, name + "Home"), new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96));
        Image ring = UIKit.image(home, name + "Indicator", UIKit.circleSprite, UIKit.gold);
        UIKit.place(ring.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(96, 96));
        ring.SceneObject.AddComponent<CanvasGroup>();
        Image face = UIKit.picture(ring.RectTransform, "Portrait", UIPictures.load(portrait), UIKit.push);
        UIKit.place(face.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(82, 82));
        // Anchored at the ring's right edge and 8 further out. As a child of the ring it turns
        // with it, which is how one arrow serves both sides.
        RectTransform arrow = UIKit.diamond(ring.RectTransform, "Arrow", new Vector2(1f, 0.5f), new Vector2(8f, 0f), 26f);
        arrow.SceneObject.GetComponent<Image>()!.Color = UIKit.gold;
        HubCharacterIndicatorItem item = ring.SceneObject.AddComponent<HubCharacterIndicatorItem>();
        item.parent = parent;
        item.parentContainer = home;
        item.indicatorTransform = ring.RectTransform;
        item.followTarget = ring.SceneObject.AddComponent<FollowRectTransform>();
        item.indicatorAnimator = HubTravelSubWindow.animated(ring.RectTransform, itemAnimator);
        // Starts hidden, so deactivateIndicator and the fades skip the item until it is shown.
        ring.SceneObject.SetActive(false);
        return item;
    }
}
