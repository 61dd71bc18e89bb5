using System.Collections;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>
/// A power-up that lends the hero a charm's effect for a while: it starts the effect, counts its time down (which
/// drives the widget's bar) and, for the kinds that need it, takes the effect back at the end.
/// </summary>
public abstract class GardenerLentCharmData : GardenerPowerUpData
{
    public float effectDuration = 10f;

    public override float duration => effectDuration;

    /// <summary>Lends the effect to the hero.</summary>
    protected abstract void lend(Player hero);

    /// <summary>Takes the effect back (at the end of the countdown and on a reset); most lent effects end by themselves.</summary>
    protected virtual void takeBack(Player hero)
    {
    }

    public override void reset()
    {
        base.reset();
        elapsedDuration = 0f;
        if (hero is Player h)
        {
            takeBack(h);
        }
    }

    public override IEnumerator executeShuffledPowerUp()
    {
        if (hero is not Player h)
        {
            yield break;
        }
        lend(h);
        yield return countDown();
        if (hero is Player after)
        {
            takeBack(after);
        }
    }
}
