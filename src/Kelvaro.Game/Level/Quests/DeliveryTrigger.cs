using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Level.Quests;

/// <summary>A goal volume for herded enemies (and rolling balls): every entry of an enemy of its type counts as a delivery.</summary>
[ContentType("DeliveryTrigger")]
public class DeliveryTrigger : TriggerAction, IDeliveryDestination
{
    public GenericTargetType? type;

    public GenericTargetType? targetType => type;

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (type is not null && target.GetComponent<EnemyBase>() is EnemyBase enemy && ReferenceEquals(enemy.stats, type))
        {
            QuestManager.Instance?.updateQuestProgress(this, true);
        }
    }
}
