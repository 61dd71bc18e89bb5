using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Cameras;

/// <summary>A signal on six axes (three of position, three of rotation) sampled by time since it started.</summary>
public interface ISignalSource6D
{
    /// <summary>Seconds the raw signal lasts; 0 or less for an endless signal.</summary>
    float SignalDuration { get; }

    void GetSignal(float timeSinceSignalStart, out Vector3 position, out Quaternion rotation);
}

/// <summary>One sine wave of a signal axis: cycles per second, height, and where in its cycle it starts (radians).</summary>
public struct SignalWave
{
    public float Frequency;
    public float Amplitude;
    public float Phase;

    public SignalWave(float frequency, float amplitude, float phase = 0f)
    {
        Frequency = frequency;
        Amplitude = amplitude;
        Phase = phase;
    }
}

/// <summary>
/// A procedural six-axis signal: each axis is a sum of sine waves (position in world units, rotation in degrees).
/// <see cref="Duration"/> gives it an end, which lets an impulse stretch or loop it; 0 leaves it endless.
/// </summary>
[ContentType("SixAxisSignal")]
public sealed class SixAxisSignal : ISignalSource6D
{
    public SignalWave[] PositionX = [];

    public SignalWave[] PositionY = [];

    public SignalWave[] PositionZ = [];

    public SignalWave[] RotationX = [];

    public SignalWave[] RotationY = [];

    public SignalWave[] RotationZ = [];

    public float Duration;

    public float SignalDuration => Duration;

    /// <summary>A bump mostly along world up and down, with a little sideways jitter and roll.</summary>
    public static SixAxisSignal Bump() => new()
    {
        PositionX = [new SignalWave(9f, 0.15f, 0.3f)],
        PositionY = [new SignalWave(12f, 1f), new SignalWave(21f, 0.3f, 1.1f)],
        PositionZ = [new SignalWave(7f, 0.1f, 2f)],
        RotationZ = [new SignalWave(10f, 0.8f, 0.5f)],
    };

    public void GetSignal(float timeSinceSignalStart, out Vector3 position, out Quaternion rotation)
    {
        float t = timeSinceSignalStart;
        position = new Vector3(Sum(PositionX, t), Sum(PositionY, t), Sum(PositionZ, t));
        rotation = MathX.FromEuler(Sum(RotationX, t), Sum(RotationY, t), Sum(RotationZ, t));
    }

    private static float Sum(SignalWave[] waves, float t)
    {
        float v = 0f;
        foreach (SignalWave w in waves)
        {
            v += w.Amplitude * MathF.Sin((2f * MathF.PI * w.Frequency * t) + w.Phase);
        }
        return v;
    }
}
