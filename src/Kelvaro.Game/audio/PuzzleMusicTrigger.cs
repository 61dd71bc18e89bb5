using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Audio;

/// <summary>
/// While the hero is inside and its puzzle is unsolved (or it has none), the level music plays its puzzle layer; it
/// falls back to walking when the reason ends, but not before the state has held a minimum time.
/// </summary>
[ContentType("PuzzleMusicTrigger")]
public sealed class PuzzleMusicTrigger : TriggerAction, IUpdatable
{
    public SceneObject? puzzleObject;

    public float minStopDuration = 1.5f;

    public IPuzzle? puzzle { get; private set; }

    public bool isPlaying { get; private set; }

    public bool isInside { get; private set; }

    public float stopTimer { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        puzzle = puzzleObject?.GetComponent<IPuzzle>();
    }

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerReset(this);
        BehaviorManager.Instance?.registerUpdate(this);
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterReset(this);
        BehaviorManager.Instance?.unregisterUpdate(this);
    }

    /// <summary>
    /// Re-arms after a respawn. A trigger that was holding the puzzle layer hands the music back to walking, so the
    /// music does not stay in the puzzle state with nobody left to end it.
    /// </summary>
    public override void reset()
    {
        base.reset();
        stopTimer = 0f;
        isInside = false;
        if (isPlaying)
        {
            isPlaying = false;
            (AudioManager.Instance?.currentMusic as TovanLevelMusic)?.set(MusicState.Walking);
        }
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            isInside = true;
        }
    }

    public override void triggerExit(Collider? other, SceneObject target)
    {
        if (target.CompareTag(StringHelper.player))
        {
            isInside = false;
        }
    }

    public void managedUpdate()
    {
        if (stopTimer > 0f)
        {
            stopTimer -= World.Time.DeltaTime;
        }
        bool active = isInside && (puzzle is null || !puzzle.isDone);
        if (active)
        {
            if (!isPlaying)
            {
                isPlaying = true;
                stopTimer = minStopDuration;
                (AudioManager.Instance?.currentMusic as TovanLevelMusic)?.set(MusicState.Puzzle);
            }
        }
        else if (isPlaying && stopTimer <= 0f)
        {
            isPlaying = false;
            (AudioManager.Instance?.currentMusic as TovanLevelMusic)?.set(MusicState.Walking);
        }
    }

    public void managedFixedUpdate()
    {
    }

    public void managedLateUpdate()
    {
    }
}
