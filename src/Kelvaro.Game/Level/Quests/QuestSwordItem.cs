using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Attachables;

namespace Kelvaro.Game.Level.Quests;

/// <summary>A quest's parcel: carried on the sword to a delivery target of its type; breaking it counts against the quest.</summary>
[ContentType("QuestSwordItem")]
public class QuestSwordItem : AbstractSwordObject
{
    public Transform? deliveryParticle;

    /// <summary>The spawner that brought it (set when spawned).</summary>
    public QuestSwordItemSpawner? parent { get; set; }

    public override AttachableObjectType attachableType => AttachableObjectType.QuestItem;

    public override void activate()
    {
        base.activate();
        if (rigidbody is Rigidbody rb && !rb.IsKinematic)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        AudioManager.Instance?.playTotemKeySpawn(transform, transform.Position);
    }

    protected override void InternalAttachToSword(Sword sword)
    {
        base.InternalAttachToSword(sword);
        OneLinerManager.Instance?.playDialog(this, []);
    }

    protected override void internalDestroy()
    {
        AudioManager.Instance?.playFeedbackNegative();
        base.internalDestroy();
    }

    /// <summary>Delivered: the delivery particle, and the spawner that brought it is done unless it never stops.</summary>
    public void deliver()
    {
        if (deliveryParticle is not null)
        {
            PoolManager.Instance?.spawn(PoolType.Level, deliveryParticle, transform.Position, deliveryParticle.LocalRotation);
        }
        if (parent is not null && !parent.isDone && !parent.unstoppableSpawn)
        {
            parent.setComplete();
        }
    }
}
