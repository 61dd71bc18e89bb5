/*
 * Decides by a random draw whether an enemy runs from the hero's blade, and steers it while it
 * does. OnStateEnter makes the draw and either sets up the run or fires "next" at once;
 * OnStateUpdate then moves the enemy through fleeStep until the blade is far enough away or the
 * timer runs out. The draw and the angle are kept in canFlee and angleVariation, so they hold for
 * the whole run.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Choices;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>
/// Runs from the sword by chance (<see cref="fleePercent"/> of 101 draws): away from the blade's nearest point, a
/// little off straight, while the blade is near or for a time; then "next" with the enemy's flee cooldown started.
/// </summary>
[ContentType("FleeBehavior")]
public sealed class FleeBehavior : BaseStateBehavior<EnemyBase>
{
    public const float ANGLE_VARIATION_TO_FLEE = 45f;

    public bool useTimer;

    public bool useSwordRadiusDistance;

    public float distanceLimit;

    public float timeLimit;

    public float enemyFleeCooldown;

    public int fleePercent;

    public bool canFlee { get; private set; }

    public float angleVariation { get; private set; }

    public float timer { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not EnemyBase enemy || !enemy.isAlive)
        {
            return;
        }
        // With fleePercent 30 the draws 0 to 29 pass, 30 of 101; with 0 none does. A missing draw
        // counts as 100, which fails for percentages up to 100.
        canFlee = (BetterRandom.between(0, 100) ?? 100) < fleePercent;
        if (canFlee && enemy.canFlee)
        {
            if (useTimer)
            {
                timer = timeLimit;
            }
            // Drawn once per run in whole degrees, so the enemy keeps a steady slant instead of
            // jittering each frame.
            angleVariation = BetterRandom.between(-45, 45) ?? 0;
            enemy.setState(EnemyState.Flee);
            return;
        }
        // A failed draw also starts the cooldown, but an enemy that already can't flee keeps the
        // one it has.
        if (enemy.canFlee)
        {
            enemy.setFleeCooldown(enemyFleeCooldown);
        }
        AIMath.next(animator);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!canFlee || parent is not EnemyBase enemy)
        {
            return;
        }
        Vector3 position = enemy.transform.Position;
        // Without a blade the enemy's own position stands in, which gives distance 0 and a zero
        // flee direction.
        Vector3 closestPoint = AIMath.hero?.sword?.animator?.bladeCollider is Engine.Physics.BoxCollider blade ? blade.ClosestPoint(position) : position;
        if (useSwordRadiusDistance)
        {
            if ((position - closestPoint).LengthSquared() < distanceLimit * distanceLimit)
            {
                fleeStep(enemy, closestPoint);
            }
            else
            {
                enemy.setFleeCooldown(enemyFleeCooldown);
                AIMath.next(animator);
            }
        }
        if (useTimer)
        {
            if (timer > 0f && enemy.isAlive)
            {
                timer -= enemy.World.Time.DeltaTime;
                fleeStep(enemy, closestPoint);
            }
            // Tested in the same frame as the last step, so a run of 0.5 seconds ends on the
            // update that uses up the time. A dead enemy's timer stands still.
            if (timer <= 0f)
            {
                enemy.setFleeCooldown(enemyFleeCooldown);
                AIMath.next(animator);
            }
        }
    }

    private void fleeStep(EnemyBase enemy, Vector3 closestPoint)
    {
        // A blade point at the origin and an enemy at (2, 0, 0) give (1, 0, 0); a variation of 45
        // turns that to about (0.71, 0, -0.71).
        Vector3 direction = AIMath.normalizedOrZero(enemy.transform.Position - closestPoint);
        enemy.movement?.moveDirection(AIMath.rotateAboutUp(direction, angleVariation));
    }
}
