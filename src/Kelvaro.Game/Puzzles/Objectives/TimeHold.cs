using Kelvaro.Game.Core.TimeFreeze;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>
/// A show's pause of game time, taken at most once and given back at most once, so that whatever cuts a show short
/// (a respawn, a second show) can always give back what the show took, and never what it did not.
/// </summary>
public sealed class TimeHold
{
    public bool isHeld { get; private set; }

    /// <summary>Freezes game time over <paramref name="ramp"/> unscaled seconds, unless this hold already does.</summary>
    public void take(float ramp)
    {
        if (isHeld)
        {
            return;
        }
        isHeld = true;
        TimeManager.Instance?.disableTimeScale(ramp);
    }

    /// <summary>Lets game time run again over <paramref name="ramp"/> unscaled seconds, when this hold froze it.</summary>
    public void release(float ramp)
    {
        if (!isHeld)
        {
            return;
        }
        isHeld = false;
        TimeManager.Instance?.enableTimeScale(ramp);
    }
}
