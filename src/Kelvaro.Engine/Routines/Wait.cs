namespace Kelvaro.Engine.Routines;

/// <summary>
/// What a routine yields to wait. <c>yield return null</c> waits one run of its segment (one frame, or one physics
/// step in the fixed segment); a yielded <see cref="System.Collections.IEnumerator"/> runs as a nested routine and
/// is waited for; a yielded <see cref="RoutineHandle"/> waits for that routine to end.
/// </summary>
public abstract class WaitInstruction
{
    private protected WaitInstruction()
    {
    }
}

/// <summary>Waits seconds on the clock of the routine's segment.</summary>
public sealed class WaitSeconds(double seconds) : WaitInstruction
{
    public double Seconds { get; } = seconds;
}

/// <summary>Waits seconds of unscaled time, whatever the segment.</summary>
public sealed class WaitUnscaledSeconds(double seconds) : WaitInstruction
{
    public double Seconds { get; } = seconds;
}

/// <summary>Waits a number of runs of the routine's segment.</summary>
public sealed class WaitFrames(int frames) : WaitInstruction
{
    public int Frames { get; } = frames;
}

/// <summary>Waits until the next physics step has run (the routine resumes in its own segment after it).</summary>
public sealed class WaitForPhysicsStep : WaitInstruction
{
    internal static readonly WaitForPhysicsStep Instance = new();
}

/// <summary>Waits while the condition holds (tested once per segment run, first at the next run).</summary>
public sealed class WaitWhile(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits until the condition holds (tested once per segment run, first at the next run).</summary>
public sealed class WaitUntil(Func<bool> condition) : WaitInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Short names for the wait instructions.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(double seconds) => new(seconds);

    public static WaitUnscaledSeconds UnscaledSeconds(double seconds) => new(seconds);

    public static WaitFrames Frames(int frames) => new(frames);

    public static WaitForPhysicsStep PhysicsStep => WaitForPhysicsStep.Instance;

    public static WaitWhile While(Func<bool> condition) => new(condition);

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
