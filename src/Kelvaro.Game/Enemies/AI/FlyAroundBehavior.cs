/*
 * Steers a bird around the hero and picks the moment to attack. Each OnStateUpdate first measures
 * ground, distance and direction, then blends the push from nearby birds with one of three moves:
 * back off, close in or circle. The resulting force goes to the bird's movement, and attackWindow,
 * which relies on the values measured in that same update, decides whether to fire "next". After
 * that isRunning stays false until the state is entered again.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Enemies.AI;

/// <summary>
/// Circles the hero in the air, keeping between <see cref="minDistance"/> and <see cref="maxDistance"/> and apart
/// from the other birds, until an attack window opens: then "next".
/// </summary>
[ContentType("FlyAroundBehavior")]
public sealed class FlyAroundBehavior : BaseStateBehavior<EnemyBird>
{
    /// <summary>The reach of the attack window when there is no ground under the bird.</summary>
    public const float secureDistance = 1.5f;

    /// <summary>How long the last push away from another bird still counts.</summary>
    public const float steeringDuration = 0.5f;

    public float minDistance = 3f;

    public float maxDistance = 6f;

    /// <summary>How far ahead (towards the hero) the way must be clear for a dive.</summary>
    public float forwardOffsetTest = 3f;

    /// <summary>Birds closer than this push each other apart.</summary>
    public float proximityRadius = 2f;

    public LayerMask obstacleLayer = new(1);

    public LayerMask groundLayer = new(1 << 8);

    public bool isRunning { get; private set; } = true;

    public bool isGrounded { get; private set; }

    /// <summary>
    /// Horizontal distance to the hero, squared, so it must be compared with squared limits: the
    /// defaults 3 and 6 become 9 and 36.
    /// </summary>
    public float sqrDistance { get; private set; }

    public Vector3 playerDirection { get; private set; }

    public float steeringTimer { get; private set; }

    public Vector3 currentSteering { get; private set; }

    /// <summary>
    /// Either -1 or 1 while circling; 0 means that no side has been drawn since the state was
    /// entered.
    /// </summary>
    public float turnDirection { get; private set; }

    public float turnTimer { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        if (parent is not EnemyBird bird || !bird.isAlive)
        {
            return;
        }
        bird.setState(EnemyState.Wander);
        // Zero forces a fresh draw on the first circling update, so no side is carried over from
        // an earlier visit.
        turnDirection = 0f;
        turnTimer = 0f;
        isRunning = true;
        isGrounded = true;
        steeringTimer = 0f;
        currentSteering = Vector3.Zero;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!isRunning || parent is not EnemyBird bird || !bird.isAlive || bird.movement is not MovementBase movement || movement.isStunned
            || AIMath.hero is not Player hero)
        {
            return;
        }
        PhysicsWorld physics = bird.World.Module<PhysicsWorld>();
        float safeHeight = bird.birdStats?.safeHeight ?? 2f;
        Vector3 at = bird.transform.Position;
        Vector3 heroAt = hero.transform.Position;
        // The ray starts 0.5 above the bird, so with a safeHeight of 2 it is 4 long and finds
        // ground down to 3.5 below the bird.
        isGrounded = physics.Raycast(at + (Vector3.UnitY * 0.5f), -Vector3.UnitY, safeHeight + 2f, groundLayer, QueryTriggerInteraction.Ignore);
        sqrDistance = Vector3.DistanceSquared(at with { Y = heroAt.Y }, heroAt);
        playerDirection = AIMath.flatDirection(at, heroAt);

        Vector3 s = EnemyBird.spreadSteering(at, proximityRadius);
        if (s.LengthSquared() > 1e-10f)
        {
            // At length 1.8 the push outweighs the unit-length move it is added to: straight
            // against it, 0.8 is left in the direction of the push.
            currentSteering = Vector3.Normalize(s) * 1.8f;
            steeringTimer = steeringDuration;
        }
        else if (steeringTimer > 0f)
        {
            // The last push fades out by time and not at once, so two birds that have just parted
            // don't swing straight back together.
            steeringTimer -= bird.World.Time.DeltaTime;
            if (steeringTimer <= 0f)
            {
                currentSteering = Vector3.Zero;
            }
        }

        Vector3 desired;
        // Too close, the bird backs off; beyond maxDistance it closes in; exactly on either limit
        // it circles.
        if (sqrDistance < minDistance * minDistance)
        {
            bird.setState(EnemyState.Flee);
            desired = currentSteering - playerDirection;
        }
        else if (sqrDistance > maxDistance * maxDistance)
        {
            bird.setState(EnemyState.Wander);
            desired = playerDirection + currentSteering;
        }
        else
        {
            // Runs down only while circling, so backing off or closing in leaves the remaining
            // turn time untouched.
            turnTimer -= bird.World.Time.DeltaTime;
            if (turnTimer <= 0f || turnDirection == 0f)
            {
                newTurn();
            }
            bird.setState(EnemyState.Wander);
            // For a hero straight along +X the tangent is +Z, and turnDirection picks that side or
            // the opposite one.
            Vector3 tangent = new(-playerDirection.Z, 0f, playerDirection.X);
            desired = currentSteering + (tangent * turnDirection);
            // A blocked path draws a new turn at once instead of waiting for the timer; the new
            // heading is tested on the next update.
            if (movement.testCollision(normalized(desired)))
            {
                newTurn();
                turnDirection = -turnDirection;
                desired = currentSteering + (tangent * turnDirection);
            }
        }
        // Normalizing first means that steering changes only the heading, while the strength stays
        // at wanderForce.
        Vector3 force = normalized(desired) * (bird.stats?.wanderForce ?? 0f);
        // Guards the Normalize below, which would turn a zero vector into NaN.
        if (force.LengthSquared() > 0f)
        {
            // The conversion gets a unit direction, and the strength is multiplied back in
            // afterwards.
            movement.move(movement.convertDirection(Vector3.Normalize(force)) * force.Length());
        }
        if (attackWindow(bird, hero, physics, safeHeight))
        {
            isRunning = false;
            if (hero.isAlive)
            {
                AIMath.next(animator);
            }
        }
    }

    private void newTurn()
    {
        // Each turn lasts 1.5 to 3 seconds, with even odds for either side.
        turnTimer = AIMath.range(1.5f, 3f);
        turnDirection = AIMath.range(0f, 1f) < 0.5f ? -1f : 1f;
    }

    private bool attackWindow(EnemyBird bird, Player hero, PhysicsWorld physics, float safeHeight)
    {
        if (!hero.isAlive)
        {
            return false;
        }
        float y = bird.transform.Position.Y;
        float heroY = hero.transform.Position.Y;
        // With the hero at height 0 and a safeHeight of 2, the bird must be at -0.01 or higher and
        // below 2.2.
        if (y < heroY - 0.01f || y >= heroY + safeHeight + 0.2f || !bird.canAttack || bird.isAttackCooldown)
        {
            return false;
        }
        float limit;
        Vector3 at = bird.transform.Position;
        if (isGrounded)
        {
            // Over ground the dive needs a clear way towards the hero, measured from 1 below the
            // bird, no obstacle close beneath it, and at least minDistance of run-up.
            if (physics.Raycast(at - Vector3.UnitY, playerDirection, forwardOffsetTest, obstacleLayer, QueryTriggerInteraction.Ignore)
                || physics.Raycast(at + (Vector3.UnitY * 0.5f), -Vector3.UnitY, safeHeight - 0.5f, obstacleLayer, QueryTriggerInteraction.Ignore)
                || sqrDistance < minDistance * minDistance)
            {
                return false;
            }
            limit = maxDistance * maxDistance;
        }
        else
        {
            // Without ground the obstacle and run-up tests are skipped, but the reach shrinks to
            // 1.5, so the squared distance may be 2.25 at most.
            limit = secureDistance * secureDistance;
        }
        return sqrDistance <= limit && bird.isAtMaxHeight;
    }

    private static Vector3 normalized(Vector3 v) => v.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(v);
}
