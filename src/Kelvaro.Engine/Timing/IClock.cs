namespace Kelvaro.Engine.Timing;

/// <summary>
/// The source of real elapsed time for the frame loop. The desktop host uses <see cref="RealClock"/>; tests use
/// <see cref="SteppedClock"/>, which only moves when told to, so every test run sees the same times.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}

/// <summary>A clock that tests move by hand, or that advances by a fixed step every time the world runs a frame.</summary>
public sealed class SteppedClock : IClock
{
    public SteppedClock(double stepPerFrame = 1.0 / 60.0)
    {
        StepPerFrame = stepPerFrame;
    }

    public double Now { get; private set; }

    /// <summary>How far the world moves the clock before each frame (0 leaves it to the test).</summary>
    public double StepPerFrame { get; set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock never runs backwards.");
        }
        Now += seconds;
    }
}
