/*
 * Forwards attack calls to an EnemyTall and, for its stomp, take-off and leg cuts, spawns pooled
 * particles at a pivot before asking AudioManager for the matching sound. The effect methods share
 * play, whose result depends on the pivot alone, so a sound can be heard with no particle template
 * set. Without an enemy, nothing here has any effect.
 */
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Game.Enemies;

/// <summary>Takes the tall bird's jump clip events to the bird, and plays the stomp, take-off and leg-cut effects.</summary>
[ContentType("EnemyTallController")]
public class EnemyTallController : BaseBehavior
{
    public EnemyTall? enemy;

    public Transform? stompPivot;

    public Transform? jumpStartPivot;

    public Transform? legCutPivot;

    public Transform? stompParticles;

    public Transform? jumpStartParticles;

    public Transform? firstLegCutParticles;

    public Transform? legCutParticles;

    /// <summary>
    /// The stomp is centred on where the bird is at this call, so the moment of the call decides
    /// whom it reaches.
    /// </summary>
    public void processAttack() => enemy?.processAttack();

    /// <summary>
    /// Ends the jump on the bird: its solid body comes back and the cooldown for its current state
    /// starts.
    /// </summary>
    public void finishAttack() => enemy?.finishAttack();

    public void setInvul()
    {
    }

    public void playStompParticles()
    {
        // The enemy is tested first so that nothing spawns without one; a true result proves
        // stompPivot is not null below.
        if (enemy is not null && play(stompParticles, stompPivot))
        {
            AudioManager.Instance?.playTallBirdStomp(stompPivot, stompPivot!.Position);
        }
    }

    public void playJumpStartParticles()
    {
        if (enemy is not null && play(jumpStartParticles, jumpStartPivot))
        {
            AudioManager.Instance?.playTallBirdJump(jumpStartPivot, jumpStartPivot!.Position);
        }
    }

    public void playFirstLegCutParticles()
    {
        if (enemy is not null && play(firstLegCutParticles, legCutPivot))
        {
            AudioManager.Instance?.playTallBirdFirstLegCut(legCutPivot, legCutPivot!.Position);
        }
    }

    public void playLegCutParticles()
    {
        if (enemy is not null && play(legCutParticles, legCutPivot))
        {
            AudioManager.Instance?.playTallBirdLegCut(legCutPivot, legCutPivot!.Position);
        }
    }

    /// <summary>Plays the particles at the pivot (when both are set); true when the pivot is there for the sound.</summary>
    private static bool play(Transform? template, Transform? pivot)
    {
        if (pivot is null)
        {
            return false;
        }
        if (template is not null && PoolManager.Instance?.spawn(PoolType.Enemy, template, pivot.Position, pivot.Rotation) is Transform spawned)
        {
            // The spawn call is given only position and rotation, so the pivot's scale is set
            // here.
            spawned.LocalScale = pivot.LocalScale;
            spawned.SceneObject.GetComponent<ParticleSystem>()?.Play();
        }
        return true;
    }
}
