using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>Switches one target on (or re-arms it) when the hero walks in, once per respawn: its collider is off until the reset.</summary>
[ContentType("TriggerActivator")]
public class TriggerActivator : TriggerAction
{
    public BaseBehavior? target;

    /// <summary>Registered for the respawn reset (from the first switch-on until destroyed).</summary>
    public bool initialized { get; private set; }

    protected override void OnEnable()
    {
        if (!initialized && BehaviorManager.Instance is BehaviorManager manager)
        {
            initialized = true;
            manager.registerReset(this);
        }
    }

    protected override void OnDestroy()
    {
        BehaviorManager.Instance?.unregisterReset(this);
        base.OnDestroy();
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player))
        {
            return;
        }
        fire();
    }

    public override void reset()
    {
        if (GetComponent<Collider>() is Collider own)
        {
            own.Enabled = true;
        }
    }

    protected virtual void fire()
    {
        target?.activate();
        if (GetComponent<Collider>() is Collider own)
        {
            own.Enabled = false;
        }
    }
}
