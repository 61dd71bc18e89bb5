/*
 * Relays parameterless calls to the enemy, its mouth particles and the audio; getDirection raises
 * the aiming flag that the enemy's processAttack lowers again.
 */
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Enemies;

/// <summary>Takes the burrower's clip events (coming up, spitting, going down) to its enemy.</summary>
[ContentType("EnemyRangedController")]
public class EnemyRangedController : BaseBehavior
{
    public EnemyRanged? enemy;

    public ParticleSystem? mouthParticles;

    public void hide()
    {
        if (enemy is not null)
        {
            enemy.isHidden = true;
        }
    }

    public void show()
    {
        if (enemy is not null)
        {
            enemy.isHidden = false;
            // Needs isHidden already false: takeDamage refuses hits while it is true, so the sword
            // test would hurt nothing.
            enemy.testSwordCollision();
        }
    }

    /// <summary>
    /// Cancels the attack instead of spitting when projectilPivot is unset or not above the enemy's
    /// position.
    /// </summary>
    public void processAttack() => enemy?.processAttack();

    public void getDirection()
    {
        if (enemy is not null)
        {
            enemy.isGettingDirection = true;
        }
    }

    public void playMouthParticles() => mouthParticles?.Play();

    public void playEmergeAudio() => AudioManager.Instance?.playWormEmerge(transform, transform.Position);

    public void playBurrowAudio() => AudioManager.Instance?.playWormBurrow(transform, transform.Position);
}
