using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Enemies;

/// <summary>Takes the cast clip's events to its wizard: the cast moment (with its flash of particles) and the end.</summary>
[ContentType("EnemyWizardController")]
public class EnemyWizardController : BaseBehavior
{
    public EnemyWizard? enemy;

    public ParticleSystem? attackParticles;

    public void processAttack()
    {
        if (enemy is null)
        {
            return;
        }
        attackParticles?.Play();
        enemy.processAttack();
    }

    public void finishAttack() => enemy?.finishAttack();
}
