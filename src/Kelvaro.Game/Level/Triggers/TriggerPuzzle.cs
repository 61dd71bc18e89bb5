/*
 * Each entry restarts one countdown, and Update writes puzzleState to the puzzle in the frame
 * where it runs out.
 */
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Puzzles.Logic;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>Sets a flag a delay after the last entry of any body (the hero, the sword, an enemy).</summary>
[ContentType("TriggerPuzzle")]
public sealed class TriggerPuzzle : TriggerAction
{
    public DummyPuzzle? puzzleObject;
    public bool puzzleState = true;
    public float puzzleStateDelay = 5f;

    public float elapsedStateTime { get; private set; }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (puzzleObject is not null)
        {
            // With the default of 5, a second entry 3 seconds after the first moves the change to
            // 8 seconds after the first.
            elapsedStateTime = puzzleStateDelay;
        }
    }

    protected override void Update()
    {
        // Zero or below means idle, which keeps the flag from being set again every frame.
        if (elapsedStateTime <= 0f)
        {
            return;
        }
        elapsedStateTime -= World.Time.DeltaTime;
        if (elapsedStateTime <= 0f)
        {
            puzzleObject?.set(puzzleState);
        }
    }
}
