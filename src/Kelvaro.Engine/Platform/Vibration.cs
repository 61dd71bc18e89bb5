using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Platform;

/// <summary>A device that can rumble; the input layer gives one for the gamepad.</summary>
public interface IVibrationOutput
{
    /// <summary>Rumbles at <paramref name="strength"/> (0..1) for <paramref name="seconds"/>; false when no device can.</summary>
    bool Vibrate(float strength, float seconds);
}

/// <summary>
/// The device's own vibration (a handheld's buzz). The desktop has none, so it goes to the input layer's output
/// when one is attached; otherwise it is logged and reports false.
/// </summary>
public sealed class DeviceVibration
{
    /// <summary>Strength and length of a handheld's one standard buzz.</summary>
    public const float HandheldStrength = 1f;

    public const float HandheldSeconds = 0.4f;

    public IVibrationOutput? Output { get; set; }

    /// <summary>How many vibrations were asked for (a handheld build and the debug overlay read it).</summary>
    public int Requests { get; private set; }

    private bool _saidNone;

    public bool Vibrate()
    {
        Requests++;
        if (Output is null)
        {
            // Said once: a fight asks for a buzz at every hit, and the count keeps the rest.
            if (!_saidNone)
            {
                _saidNone = true;
                Log.Debug("Platform", "Vibration asked for; this device has none.");
            }
            return false;
        }
        return Output.Vibrate(HandheldStrength, HandheldSeconds);
    }
}
