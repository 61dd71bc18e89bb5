namespace Kelvaro.Engine.Rendering.Particles;

/// <summary>
/// A burst: <see cref="Count"/> particles at once, <see cref="Time"/> seconds into each loop of the emitter, repeated
/// <see cref="Cycles"/> times (0 for every <see cref="Interval"/> until the loop ends) <see cref="Interval"/> apart.
/// </summary>
public sealed class ParticleBurst
{
    public float Time;

    public FloatRange Count = new(10f);

    public int Cycles = 1;

    public float Interval = 0.01f;
}
