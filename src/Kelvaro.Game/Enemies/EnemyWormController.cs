/*
 * Lets the animation clip decide when the worm can be hurt and when its cloud opens, besides
 * playing particles and sounds.
 */
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Enemies;

/// <summary>Takes the cloud worm's clip events (coming up, breathing, going down) to its enemy.</summary>
[ContentType("EnemyWormController")]
public class EnemyWormController : BaseBehavior
{
    public EnemyWorm? enemy;

    public ParticleSystem? mouthParticles;

    public void hide()
    {
        if (enemy is not null)
        {
            // From here takeDamage returns false and leaves the full damage in overDamage.
            enemy.isHidden = true;
        }
    }

    public void show()
    {
        if (enemy is not null)
        {
            enemy.isHidden = false;
        }
    }

    /// <summary>
    /// No end event is needed: the worm's own routine calls finishAttack 0.3 seconds after the
    /// cloud opens.
    /// </summary>
    public void processAttack() => enemy?.processAttack();

    public void playMouthParticles() => mouthParticles?.Play();

    public void playEmergeAudio() => AudioManager.Instance?.playWormEmerge(transform, transform.Position);

    public void playBurrowAudio() => AudioManager.Instance?.playWormBurrow(transform, transform.Position);
}
