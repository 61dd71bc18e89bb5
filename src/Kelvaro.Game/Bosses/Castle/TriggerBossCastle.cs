using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>
/// The volume at the entrance of the queen's arena: the hero walking in takes the bridge away behind him, once;
/// the level reset brings the bridge back and arms the volume again. It does not start the fight.
/// </summary>
[ContentType("TriggerBossCastle")]
public sealed class TriggerBossCastle : TriggerAction
{
    public Animator? bridgeAnimator;

    /// <summary>The volume is on the respawn's reset list (from its first switch-on until destroyed).</summary>
    public bool initialized { get; private set; }

    /// <summary>The volume has fired since the last reset.</summary>
    public bool hasFired { get; private set; }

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
        if (!target.CompareTag(StringHelper.player) || hasFired)
        {
            return;
        }
        hasFired = true;
        setTrigger(bridgeAnimator, StringHelper.deactivate);
        if (GetComponent<Collider>() is Collider own)
        {
            own.Enabled = false;
        }
    }

    public override void reset()
    {
        hasFired = false;
        if (GetComponent<Collider>() is Collider own)
        {
            own.Enabled = true;
        }
        setTrigger(bridgeAnimator, StringHelper.reset);
    }
}
