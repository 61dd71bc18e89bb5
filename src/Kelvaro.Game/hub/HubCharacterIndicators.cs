/*
 * Assigns the hub's character indicators to slots on the left and right screen edges. A caller
 * names a character and, through activateIndicator, its position; the side is chosen by comparing
 * X with the player, and show hands the character's item to a slot there. Whether the character is
 * out of view is for the caller to decide. No table of taken slots is kept: a slot counts as free
 * while its scene object is inactive. The component is registered for resets while enabled, and a
 * reset clears the items.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Hub;

/// <summary>
/// The edge indicators of the hub: a character with something new that is out of view gets its indicator in the
/// first free slot of the screen edge on its side (turned to point left on the left edge). A side with no free slot
/// shows no more.
/// </summary>
[ContentType("HubCharacterIndicators")]
public sealed class HubCharacterIndicators : BaseBehavior, IReset
{
    public Transform? player;

    public RectTransform? staticLeftContainer;

    public RectTransform? staticRightContainer;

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
    /// Half a turn about the vertical axis: an indicator pointing along +X then points along -X.
    /// </summary>
    private static readonly Quaternion leftTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    /// <summary>
    /// Bulk operations go through this list and single lookups through getCharacterTransform, so a
    /// new character needs an entry in both. Unassigned fields come out as null, and callers must
    /// skip them.
    /// </summary>
    private IEnumerable<HubCharacterIndicatorItem?> items
        => [swordsmithIndicator, shopkeeperIndicator, taskmasterIndicator, butcherIndicator, bobbyIndicator, archerIndicator, gardenerIndicator, deliveryManIndicator];

    /// <summary>
    /// Null means either a type without an indicator or a field left unassigned; callers treat both
    /// as nothing to show or hide.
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
        // Only X counts, and a tie goes right: with the player at X 2, a character at 1.9 goes
        // left and one at 2 goes right.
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
        // An item that is already inactive is left alone, so hideIndicator runs only on one that
        // is showing.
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

    /// <summary>
    /// Calls deactivate on every assigned item, active or not, where deactivateIndicator calls
    /// hideIndicator on active ones only.
    /// </summary>
    public void clearIndicators()
    {
        foreach (HubCharacterIndicatorItem? item in items)
        {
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
            // Fading touches active items only, so fading in does not bring up an indicator that
            // was not showing.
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
        // List order is the filling order: with slot 0 active and slots 1 and 2 inactive, slot 1
        // is taken. With none free, Find returns null and the request is dropped, not queued.
        RectTransform? free = slots.Find(s => !s.SceneObject.ActiveSelf);
        if (free is not null)
        {
            item.showIndicator(container, free, rotation);
        }
    }
}
