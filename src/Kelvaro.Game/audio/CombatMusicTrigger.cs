/*
 * Turns two inputs, the hero's presence and unfinished spawners, into one playing state. The
 * trigger callbacks only record presence in isInside; managedUpdate, registered with the
 * BehaviorManager while the component is enabled, polls the spawners and decides each switch.
 * isPlaying latches the result, so a music change is requested only on a transition, not on every
 * update.
 */
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Audio;

/// <summary>
/// While the hero is inside and enemies of its fight are still around, the level music plays its combat layer; it
/// falls back to walking when the fight is over or the hero leaves, but not before the state has held a minimum time.
/// </summary>
[ContentType("CombatMusicTrigger")]
public sealed class CombatMusicTrigger : TriggerAction, IUpdatable
{
    public EnemySpawner?[] spawnerList = [];

    /// <summary>
    /// Seconds counted from the start of combat, not from the end of the fight: with 1.6, a fight
    /// over after 1 second holds about 0.6 more, while one of 10 seconds falls back at once.
    /// </summary>
    public float minStopDuration = 1.6f;

    public bool hasEnemies { get; private set; }

    public bool isPlaying { get; private set; }

    public bool isInside { get; private set; }

    public float stopTimer { get; private set; }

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

    public override void reset()
    {
        base.reset();
        // With the timer at zero and isInside false, a combat state still held in isPlaying ends
        // at the next managedUpdate, unless the hero enters again first.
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

    public void managedUpdate()
    {
        if (stopTimer > 0f)
        {
            stopTimer -= World.Time.DeltaTime;
        }
        hasEnemies = false;
        foreach (EnemySpawner? spawner in spawnerList)
        {
            // Null slots are skipped, so an empty list never starts combat.
            if (spawner is not null && !spawner.isDone)
            {
                hasEnemies = true;
                break;
            }
        }
        if (isInside && hasEnemies)
        {
            if (!isPlaying)
            {
                isPlaying = true;
                stopTimer = minStopDuration;
                (AudioManager.Instance?.currentMusic as TovanLevelMusic)?.set(MusicState.Combat);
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
