using System.Collections;
using Kelvaro.Engine;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>
/// A timed effect of the butcher run (good or bad). The assets are shared and outlive a run: their routines carry
/// the asset's own tag, and the manager that set them up kills them on reset, at the end and when it goes. A plain
/// one (no kind) waits its duration; it also marks a request that will release a power-up item.
/// </summary>
[ContentType("ButcherPowerUpData")]
public class ButcherPowerUpData : BasePowerUpData
{
    /// <summary>An instant effect shows its slot this long.</summary>
    public const float instantDuration = 3f;

    /// <summary>The border of a card carrying it, and the colour of the clock while the freeze runs.</summary>
    public Color requestBorderColor = new(0.925f, 0f, 0.549f, 1f);

    public string requestIcon = string.Empty;

    public bool isInstant;

    public float effectDuration = 5f;

    /// <summary>The tag of its routines; empty until it is set up.</summary>
    public string guid { get; private set; } = string.Empty;

    public ButcherPowerUpManager? butcherPowerUpManager { get; private set; }

    public override float duration => isInstant ? instantDuration : effectDuration;

    public void Initialize(ButcherPowerUpManager manager)
    {
        butcherPowerUpManager = manager;
        isPowerUpRunning = false;
        guid = System.Guid.NewGuid().ToString();
    }

    public override void reset()
    {
        isPowerUpRunning = false;
        elapsedDuration = duration;
        killRoutines();
    }

    public override void execute()
    {
        isPowerUpRunning = true;
        if (World.Current is World world && guid.Length > 0)
        {
            world.Routines.Start(_execute(), RoutineSegment.Update, guid);
        }
    }

    public void killRoutines()
    {
        if (guid.Length > 0)
        {
            World.Current?.Routines.KillByTag(guid);
        }
    }

    /// <summary>The effect: <see cref="begin"/>, the count-down of its duration on scaled time, then <see cref="end"/>.</summary>
    protected virtual IEnumerator _execute()
    {
        if (!begin())
        {
            yield break;
        }
        elapsedDuration = duration;
        while (elapsedDuration > 0f)
        {
            yield return null;
            elapsedDuration -= World.Current?.Time.DeltaTime ?? 0f;
        }
        end();
    }

    /// <summary>What the effect does when it starts; false when it cannot run (it has ended itself then).</summary>
    protected virtual bool begin() => true;

    /// <summary>What the effect undoes when its time is over; a good one hands back to the manager.</summary>
    protected virtual void end() => onFinish();

    /// <summary>A good effect is over: the manager may hand out the next.</summary>
    public virtual void onFinish()
    {
        isPowerUpRunning = false;
        butcherPowerUpManager?.OnFinishPowerUp(this);
    }

    /// <summary>A bad effect is over (the manager times those itself).</summary>
    protected void stop() => isPowerUpRunning = false;

    protected static ButcherManager? butcher => ButcherManager.instance;
}
