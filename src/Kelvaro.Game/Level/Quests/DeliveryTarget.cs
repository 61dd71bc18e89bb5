using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Attachables;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Level.Quests;

/// <summary>
/// Where the hero delivers what the sword carries: an object of the target's type is taken off the sword and counts
/// as a delivery; a bomb that touches it is destroyed; anything else is left alone.
/// </summary>
[ContentType("DeliveryTarget")]
public class DeliveryTarget : BaseBehavior, IDeliveryDestination, IAttachableObjectReceiver
{
    public GenericTargetType? type;

    public GenericTargetType? targetType => type;

    public void attachableObjectColliderEnter(IAttachableObject attachableObject)
    {
        if (attachableObject is AbstractSwordObject item && type is not null && ReferenceEquals(item.targetType, type))
        {
            item.detachFromSword(false);
            (item as QuestSwordItem)?.deliver();
            item.deactivate();
            AudioManager.Instance?.playFeedbackPositive();
            QuestManager.Instance?.updateQuestProgress(this, true);
        }
        else if (attachableObject.attachableType == AttachableObjectType.Bomb)
        {
            attachableObject.detachFromSword(true);
        }
    }
}
