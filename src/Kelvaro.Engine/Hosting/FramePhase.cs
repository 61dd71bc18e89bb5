namespace Kelvaro.Engine.Hosting;

/// <summary>
/// The phases of one frame, in the order they run. This order is the engine's contract with gameplay code:
/// <list type="number">
/// <item><see cref="Input"/>: the input devices are polled.</item>
/// <item><see cref="SceneLoading"/>: asynchronous scene loads and unloads advance.</item>
/// <item>Start: behaviours enabled since the last frame get their Start.</item>
/// <item>As many physics steps as the accumulated scaled time allows, each: <see cref="PhysicsStep"/> (simulation,
/// contact and trigger callbacks), <see cref="FixedUpdate"/> (behaviour callbacks), <see cref="FixedRoutines"/>.</item>
/// <item>Start again (behaviours enabled during the physics steps), then <see cref="Update"/> (behaviour callbacks).</item>
/// <item><see cref="UpdateRoutines"/> (scaled time).</item>
/// <item><see cref="Tweens"/>.</item>
/// <item><see cref="Animators"/>.</item>
/// <item><see cref="LateUpdate"/> (behaviour end-of-frame callbacks).</item>
/// <item><see cref="LateRoutines"/> (unscaled time: keep running while the game is frozen).</item>
/// <item><see cref="EndOfFrame"/> (end-of-frame routines and systems).</item>
/// <item><see cref="Destroy"/>: objects and components destroyed this frame are removed.</item>
/// <item><see cref="Render"/>: the backend draws the world as it now stands.</item>
/// </list>
/// </summary>
public enum FramePhase
{
    Input = 0,
    SceneLoading = 1,
    PhysicsStep = 2,
    FixedUpdate = 3,
    FixedRoutines = 4,
    Update = 5,
    UpdateRoutines = 6,
    Tweens = 7,
    Animators = 8,
    LateUpdate = 9,
    LateRoutines = 10,
    EndOfFrame = 11,
    Destroy = 12,
    Render = 13,
}
