/*
 * Switches the damage colliders of a set of spikes together and resets them together, skipping a
 * null array or a null entry.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The spikes of one spike obstacle, switched together; a burnt spike stays harmless.</summary>
[ContentType("GardernerSpikeGroup")]
public sealed class GardernerSpikeGroup : BaseBehavior
{
    public Spike[] spikes = [];

    public Animator? spikeGroupAnimator;

    public void resetSpikes()
    {
        foreach (Spike spike in spikes ?? [])
        {
            spike?.reset();
        }
    }

    public void enableSpikeDamage()
    {
        foreach (Spike spike in spikes ?? [])
        {
            // A spike whose isAlive is false has its collider switched off here, not left as it
            // was.
            spike?.setDamageColliderState(spike.isAlive);
        }
    }

    public void disableSpikeDamage()
    {
        foreach (Spike spike in spikes ?? [])
        {
            spike?.setDamageColliderState(false);
        }
    }
}
