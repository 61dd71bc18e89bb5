using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level.Triggers;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>
/// The volume at the entrance of the queen's arena: the hero walking in takes the bridge away behind him, once;
/// the level reset brings the bridge back and arms the volume again. It does not start the fight (it names no target).
/// </summary>
[ContentType("TriggerBossCastle")]
public sealed class TriggerBossCastle : TriggerActivator
{
    public Animator? bridgeAnimator;

    /// <summary>The volume has fired since the last reset.</summary>
    public bool hasFired { get; private set; }

    protected override void fire()
    {
        if (hasFired)
        {
            return;
        }
        hasFired = true;
        setTrigger(bridgeAnimator, StringHelper.deactivate);
        base.fire();
    }

    public override void reset()
    {
        hasFired = false;
        base.reset();
        setTrigger(bridgeAnimator, StringHelper.reset);
    }
}
