using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames;

/// <summary>
/// A timed minigame power-up (or power-down) that runs its own effect. A minigame's power-up manager decides when one
/// is granted and which, then calls <see cref="reset"/> and <see cref="execute"/>; the power-up widget shows its icon,
/// its name and, while <see cref="isPowerUpRunning"/>, how much of <see cref="duration"/> is left.
/// </summary>
[ContentType("BasePowerUpData")]
public class BasePowerUpData : DataAsset
{
    public const string logTag = "Minigames";

    /// <summary>The icon's content path ("Pictures/…").</summary>
    public string sprite = string.Empty;

    /// <summary>The name's text key; empty shows no name.</summary>
    public string localizedName = string.Empty;

    /// <summary>The effect is active.</summary>
    public virtual bool isPowerUpRunning { get; set; }

    /// <summary>How long the effect lasts, in seconds.</summary>
    public virtual float duration => 0f;

    /// <summary>The time left of the effect, counted down from <see cref="duration"/> to 0.</summary>
    public virtual float elapsedDuration { get; set; }

    public virtual void reset() => isPowerUpRunning = false;

    public virtual void execute() => Log.Debug(logTag, "Executing Power Up - " + ToString());
}
