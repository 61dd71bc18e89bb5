using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.TimeFreeze;

/// <summary>
/// Freezes and unfreezes the game by the engine's time scale. Freezes are counted: the game runs again only when
/// the last one is released. Scale changes ramp over unscaled time; every completed scene load resets to running.
/// </summary>
[ContentType("TimeManager")]
public sealed class TimeManager : Singleton<TimeManager>
{
    private RoutineHandle _ramp;

    /// <summary>Outstanding freezes.</summary>
    public int count { get; private set; }

    public bool isLocked => count > 0;

    public void disableTimeScale(float duration)
    {
        count++;
        setTimeScale(0f, duration);
    }

    public void enableTimeScale(float duration)
    {
        if (count > 0)
        {
            count--;
            if (count > 0)
            {
                return;
            }
        }
        count = 0;
        setTimeScale(1f, duration);
    }

    /// <summary>Cancels the ramp in progress and moves the scale to <paramref name="timeScale"/>, at once or over unscaled seconds.</summary>
    public void setTimeScale(float timeScale, float duration)
    {
        World.Routines.Kill(_ramp);
        _ramp = RoutineHandle.None;
        if (duration > 0f)
        {
            _ramp = startRoutine(ramp(World.Time.TimeScale, timeScale, duration), RoutineSegment.LateUpdate);
        }
        else
        {
            _setTimeScale(timeScale);
        }
    }

    public void _setTimeScale(float timeScale) => World.Time.TimeScale = Math.Max(0f, timeScale);

    /// <summary>Running again at once: no freezes, no ramp, scale 1.</summary>
    public void reset()
    {
        count = 0;
        World.Routines.Kill(_ramp);
        _ramp = RoutineHandle.None;
        _setTimeScale(1f);
    }

    private IEnumerator ramp(float from, float to, float duration)
    {
        double start = World.Time.UnscaledTime;
        while (true)
        {
            float t = (float)Math.Min(1.0, (World.Time.UnscaledTime - start) / duration);
            _setTimeScale(from + ((to - from) * t));
            if (t >= 1f)
            {
                yield break;
            }
            yield return null;
        }
    }
}
