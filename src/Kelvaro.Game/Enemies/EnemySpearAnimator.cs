/*
 * Copies the active state of a melee enemy's defenceCollider to attackParticles after the base
 * late update.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Enemies;

/// <summary>The spear carrier's animator: spear particles show while the spear is raised.</summary>
[ContentType("EnemySpearAnimator")]
public sealed class EnemySpearAnimator : EnemyAnimator
{
    public SceneObject? attackParticles;

    public override void managedLateUpdate()
    {
        base.managedLateUpdate();
        if (attackParticles is null || enemy is not EnemyMelee melee)
        {
            return;
        }
        // A missing collider counts as lowered, and so does one under an inactive parent, which
        // hides the particles.
        bool raised = melee.defenceCollider is not null && melee.defenceCollider.ActiveInHierarchy;
        attackParticles.SetActiveCustom(raised);
    }
}
