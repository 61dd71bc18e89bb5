/*
 * Chooses between fleeing and going on by the distance to the tip of the hero's sword. Entry and
 * each update run the same test, which keeps no state, so a trigger can fire on every frame spent
 * here.
 */
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>"flee" while the sword's tip is within the sword's proximity radius; otherwise "next" (unless ignored).</summary>
[ContentType("ProximitySwordBehavior")]
public sealed class ProximitySwordBehavior : BaseStateBehavior<EnemyBase>
{
    public bool ignoreNext;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        test(animator);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => test(animator);

    private void test(Animator animator)
    {
        if (parent is EnemyBase enemy && AIMath.hero?.sword is Sword sword)
        {
            float r = sword.proximityRadius;
            // Compared as squares; a tip exactly at the radius counts as near.
            if ((sword.swordTipPivot.Position - enemy.transform.Position).LengthSquared() <= r * r)
            {
                AIMath.flee(animator);
                return;
            }
        }
        // Also reached when the enemy, the hero or the sword is missing, so their absence counts
        // as no threat.
        if (!ignoreNext)
        {
            AIMath.next(animator);
        }
    }
}
