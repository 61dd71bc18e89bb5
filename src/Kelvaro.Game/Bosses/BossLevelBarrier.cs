using System.Collections;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Level;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Bosses;

/// <summary>
/// A barrier of a boss level that the sword cuts through once. The cut sounds, shakes the camera and plays its
/// animation; at the animation's end (<see cref="finish"/>) the barrier is done and recorded among the save's solved
/// puzzles, so it stays cut after a respawn or a resume for the rest of the level run. What depends on it reads
/// <see cref="isDone"/>.
/// </summary>
[ContentType("BossLevelBarrier")]
public sealed class BossLevelBarrier : TriggerAction, IPuzzle
{
    /// <summary>The puzzle objective's id in the save.</summary>
    public string id = string.Empty;

    /// <summary>Triggers "reset" (whole) and "hit" (cut); the "hit" animation's end calls <see cref="finish"/>.</summary>
    public Animator? animator;

    public ShakeController? shakeController;

    /// <summary>The cut has finished.</summary>
    public bool isDone { get; private set; }

    /// <summary>Not yet cut.</summary>
    public bool isAlive { get; private set; } = true;

    protected override IEnumerator? StartRoutine()
    {
        while (DataManager.data is null)
        {
            yield return null;
        }
        reset();
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!isAlive || !target.CompareTag(StringHelper.sword))
        {
            return;
        }
        isAlive = false;
        AudioManager.Instance?.playMounBossPartCutLevel(transform);
        setTrigger(animator, StringHelper.hit);
        shakeController?.shake();
    }

    /// <summary>The cut's animation has ended: done, and kept in the save.</summary>
    public void finish()
    {
        // A reset during the cut's animation made the barrier whole again: its late end records nothing.
        if (isAlive)
        {
            return;
        }
        isDone = true;
        DataManager.data?.finishPuzzleObjective(id);
    }

    /// <summary>Whole again, unless the save says it was cut in this level run.</summary>
    public override void reset()
    {
        isDone = false;
        isAlive = true;
        setTrigger(animator, StringHelper.reset);
        if (DataManager.data is SaveState save && save.puzzlesDone.Contains(id))
        {
            isDone = true;
            isAlive = false;
            setTrigger(animator, StringHelper.hit);
        }
    }
}
