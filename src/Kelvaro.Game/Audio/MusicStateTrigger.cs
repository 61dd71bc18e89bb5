using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Audio;

/// <summary>
/// A volume that puts the level music in one state while the hero is inside and its reason holds, and back to walking
/// when the reason ends, not before the state has held <see cref="minStopDuration"/> (scaled time). Bodies other than
/// the hero change nothing; in a scene whose music is not level music the trigger keeps its state but switches nothing.
/// It runs on its own engine frame call and is on the respawn's reset list while enabled.
/// </summary>
public abstract class MusicStateTrigger : TriggerAction
{
    public float minStopDuration = 1.5f;

    public bool isPlaying { get; protected set; }

    public bool isInside { get; private set; }

    public float stopTimer { get; private set; }

    /// <summary>The state this trigger holds the music in.</summary>
    protected abstract MusicState heldState { get; }

    /// <summary>Whether the reason for the state holds this frame (the hero inside is checked by the caller's rule).</summary>
    protected abstract bool isActive();

    protected override void OnEnable() => BehaviorManager.Instance?.registerReset(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterReset(this);

    public override void reset()
    {
        base.reset();
        stopTimer = 0f;
        isInside = false;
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

    /// <summary>The engine's own per-frame call, while the component is enabled (scaled time).</summary>
    protected override void Update()
    {
        if (stopTimer > 0f)
        {
            stopTimer -= World.Time.DeltaTime;
        }
        if (isActive())
        {
            if (!isPlaying)
            {
                isPlaying = true;
                stopTimer = minStopDuration;
                setMusic(heldState);
            }
        }
        else if (isPlaying && stopTimer <= 0f)
        {
            isPlaying = false;
            setMusic(MusicState.Walking);
        }
    }

    protected static void setMusic(MusicState state) => (AudioManager.Instance?.currentMusic as TovanLevelMusic)?.set(state);
}
