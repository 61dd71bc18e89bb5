namespace Kelvaro.Engine.Routines;

/// <summary>
/// Where in the frame a routine runs, and which clock its waits read:
/// <see cref="Update"/> after the per-frame callbacks, on scaled time (freezes at time scale 0);
/// <see cref="FixedUpdate"/> in every physics step, on fixed time;
/// <see cref="LateUpdate"/> after the end-of-frame callbacks, on unscaled time (keeps running while frozen);
/// <see cref="EndOfFrame"/> last, on scaled time.
/// </summary>
public enum RoutineSegment
{
    Update = 0,
    FixedUpdate = 1,
    LateUpdate = 2,
    EndOfFrame = 3,
}
