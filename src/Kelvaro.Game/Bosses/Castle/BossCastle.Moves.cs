/*
 * Carries out the queen's charges, jump and punches, and begins her ranged and ice attacks. A
 * preparing method sets currentAttack; then attack moves her along a line in a physics-step
 * routine, or jumpTo moves her to a point with a tween. While she aims, target and attackDirection
 * feed each other: the charge takes its direction from target, the super charge its target from
 * the direction. probeCollisions cuts a move short at walls and pillars, guided by the
 * collisionTimer and stopTimer that the run sets. A run, or a probe that stops one, ends in
 * finishAttack, which clears currentAttack and the aiming flags.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>The queen's body attacks: the charge and the super charge with their probes, the jump and its stomp, the punches.</summary>
public sealed partial class BossCastle
{
    /// <summary>The arena's middle, from which the wall-safe point looks outwards.</summary>
    public const float arenaCenterX = 0f;

    /// <summary>
    /// The middle along z. A point exactly on it counts as the lower side in getPosition, while a
    /// point exactly on arenaCenterX counts as the right side.
    /// </summary>
    public const float arenaCenterZ = 36f;

    /// <summary>The jump's flight when the model has no jump clip to time it.</summary>
    public const float defaultJumpDuration = 0.6667f;

    /// <summary>The name of the model's jump clip, whose first event is the landing.</summary>
    public const string jumpClip = "Queen_Jump";

    /// <summary>The stop timer's value while a run is at full speed.</summary>
    public const float runningStopTimer = -100f;

    /// <summary>
    /// One over the square root of two, so a direction with this on both x and z has length 1 and a
    /// cast distance along it is in world units.
    /// </summary>
    private const float diagonal = 0.70710677f;

    /// <summary>
    /// What blocks her body: the aiming, run, jump and punch casts and the charge's rays use it,
    /// while the super charge's rays look at pilarLayer instead.
    /// </summary>
    public LayerMask movementLayer;
    public LayerMask pilarLayer;
    public LayerMask stompLayer;
    /// <summary>
    /// Units per second; the run multiplies it by the fixed step, so 20 at a step of 0.02 moves her
    /// 0.4 units each time.
    /// </summary>
    public float chargeVelocity;
    /// <summary>
    /// Seconds the charge takes to brake from full speed to rest after passing its target; zero or
    /// less skips the braking.
    /// </summary>
    public float timeToStop;
    public float superChargetimeToStop;
    /// <summary>
    /// The reach of the landing's overlap test; stompFullDamageRadius then splits the hits inside
    /// it into full and half damage.
    /// </summary>
    public float stompRadius;
    public float stompFullDamageRadius;
    public float punchForce;
    public float punchStrongForce;
    public Transform? chargeFeedback;
    public Transform? superChargeFeedback;
    public SceneObject? superChargeDamage;
    public BossPillar?[] pilarList = [];
    public SceneObject? jumpTargetAntecipationPrefab;

    /// <summary>
    /// Reused by each stomp to avoid an allocation; its length caps a stomp at five colliders
    /// looked at.
    /// </summary>
    private readonly Collider?[] _stompBuffer = new Collider?[5];

    /// <summary>
    /// Where the current move should end: the point a charge or super charge runs to, or the spot
    /// just short of a wall that stops a punch. The jump keeps its own jumpTarget.
    /// </summary>
    public Vector3 target { get; private set; }

    /// <summary>
    /// True when the last punch found a wall in its reach, so that target is valid as its stopping
    /// point.
    /// </summary>
    public bool hasTarget { get; private set; }

    public Vector3 jumpTarget { get; private set; }

    /// <summary>
    /// Tells the phase of a run: runningStopTimer at full speed, the seconds left while braking,
    /// and 0 once stopped. The probes compare it to learn whether the model still has to be told to
    /// stop.
    /// </summary>
    public float stopTimer { get; private set; }

    /// <summary>
    /// Where she stood when the probes last ran to their end, or where the run began; the direction
    /// of movement is measured from here.
    /// </summary>
    public Vector3 lastPosition { get; private set; }

    public Vector3 movementDirection { get; private set; }

    public Vector3 left { get; private set; }

    /// <summary>
    /// While this is above zero the wall and pillar probes are held back.
    /// </summary>
    public float collisionTimer { get; private set; }

    /// <summary>
    /// Zero until the first jump measures the clip, then kept for later jumps.
    /// </summary>
    public float jumpDuration { get; private set; }

    /// <summary>
    /// Set when a jump is to keep her colliders off for its whole flight; updateAiming then leaves
    /// them alone and processStomp turns them on again.
    /// </summary>
    public bool disableColliders { get; private set; }

    public SceneObject? jumpAntecipation { get; private set; }

    public int punchCount { get; private set; }

    private PhysicsWorld physics => World.Module<PhysicsWorld>();

    private static Vector3 flatNormalized(Vector3 v)
    {
        v.Y = 0f;
        return normalized(v);
    }

    /// <summary>
    /// Gives zero for a vector too short to have a direction instead of dividing by almost nothing.
    /// Callers that cast or rotate along the result test for a squared length above 1e-10, the
    /// square of this limit.
    /// </summary>
    private static Vector3 normalized(Vector3 v)
    {
        float length = v.Length();
        return length <= 1e-5f ? Vector3.Zero : v / length;
    }

    private void place(Vector3 p)
    {
        transform.Position = p;
        // The body gets the same position as the transform, so the physics step does not go on
        // from the old place.
        if (movement?.body is Rigidbody body)
        {
            body.Position = p;
        }
    }

    /// <summary>
    /// A point kept off the arena's walls: a short cast from the arena's middle side of <paramref name="p"/> outwards
    /// along the diagonal; a wall met puts the point 0.75 off it, on the floor.
    /// </summary>
    public Vector3 getPosition(Vector3 p)
    {
        // Points away from the middle on both axes: for p = (5, 0, 40) both signs are positive,
        // since 5 is not below 0 and 40 is above 36.
        var d = new Vector3(p.X < arenaCenterX ? -diagonal : diagonal, 0f, p.Z > arenaCenterZ ? diagonal : -diagonal);
        // The cast starts two units back towards the middle and is two units long, so it ends
        // above p: it finds a wall that p lies in or behind, not one well beyond p.
        if (physics.SphereCast(p + (Vector3.UnitY * 2f) - (2f * d), 0.45f, d, out RaycastHit hit, 2f, movementLayer, QueryTriggerInteraction.Ignore))
        {
            Vector3 safe = hit.Point + (hit.Normal * 0.75f);
            return safe with { Y = 0f };
        }
        return p;
    }

    // ---- Preparing ----

    public void chargeAttack()
    {
        if (!canAttack)
        {
            return;
        }
        currentAttack = AttackType.Charge;
        // Until the aim is taken the run ends where she stands, never at an old target.
        target = transform.Position;
        // Keeps the probes quiet during the preparation; updateAiming renews it while the aiming
        // line shows.
        collisionTimer = 1f;
        movement?.stop();
    }

    public void superChargeAttack()
    {
        if (!canAttack)
        {
            return;
        }
        // The pillars show their warning from the preparation on; finishAttack stops it however
        // the attack ends.
        foreach (BossPillar? pillar in pilarList)
        {
            pillar?.playAntecipation();
        }
        currentAttack = AttackType.SuperCharge;
        target = transform.Position;
        collisionTimer = 1f;
        movement?.stop();
    }

    public void jumpAttack(bool disableColliders)
    {
        if (!canAttack)
        {
            return;
        }
        this.disableColliders = disableColliders;
        if (disableColliders)
        {
            colliders.SetActiveCustom(false);
        }
        currentAttack = AttackType.Jump;
        movement?.stop();
    }

    /// <summary>The one attack the simple-attack state starts: punching, a ranged pattern, the fire ball or the ice walls.</summary>
    public void simpleAttack(AttackType type)
    {
        if (!canAttack)
        {
            return;
        }
        // A set overrideAttack wins over the type the caller asked for.
        AttackType attack = overrideAttack != AttackType.None ? overrideAttack : type;
        currentAttack = attack;
        movement?.stop();
        isAttacking = true;
        canAttack = false;
        hitboxCollider.SetActiveCustom(false);
        defenceCollider.SetActiveCustom(true);
        attackArea.SetActiveCustom(true);
        switch (attack)
        {
            case AttackType.Punching:
                isGettingDirection = true;
                bossAnimator?.startPunching();
                // Rewinds the punch sounds, so each series begins with the first one.
                punchCount = 0;
                break;
            case AttackType.RangedSurround or AttackType.RangedThree or AttackType.RangedFive or AttackType.RangedLine or AttackType.RangedCross:
                isGettingDirection = true;
                bossAnimator?.startRanged();
                AudioManager.Instance?.playCastleBossRangedAttack(transform);
                break;
            case AttackType.RangedFireBall:
                isGettingDirection = true;
                bossAnimator?.startFireBall();
                AudioManager.Instance?.playCastleBossRangedAttack(transform);
                break;
            case AttackType.IceWall:
                isGettingDirection = true;
                bossAnimator?.startIceWall();
                break;
        }
    }

    // ---- The run ----

    public void attack() => attack(attackDirection);

    /// <summary>The straight run of a charge or a super charge along <paramref name="direction"/>, moved each physics step.</summary>
    public override void attack(Vector3 direction)
    {
        // Besides being free, she must have a charge or super charge prepared: with another
        // currentAttack the last branch returns before anything has changed.
        if (!canAttack || attackTimer > 0f)
        {
            return;
        }
        if (currentAttack == AttackType.SuperCharge)
        {
            isAttacking = true;
            canAttack = false;
            showTargetFeedback = false;
            superChargeFeedback?.SceneObject.SetActiveCustom(false);
            hitboxCollider.SetActiveCustom(false);
            defenceCollider.SetActiveCustom(true);
            superChargeDamage.SetActiveCustom(true);
            // A zero direction has no look rotation, so the damage area then keeps the one it had.
            if (superChargeDamage is not null && direction.LengthSquared() > 1e-10f)
            {
                superChargeDamage.Transform.Rotation = Engine.Mathematics.MathX.LookRotation(direction, Vector3.UnitY);
            }
        }
        else if (currentAttack == AttackType.Charge)
        {
            isAttacking = true;
            canAttack = false;
            showTargetFeedback = false;
            chargeFeedback?.SceneObject.SetActiveCustom(false);
            hitboxCollider.SetActiveCustom(false);
            defenceCollider.SetActiveCustom(true);
            attackArea.SetActiveCustom(true);
        }
        else
        {
            return;
        }
        movement?.stop();
        // Ends the re-aiming before the direction is stored, so the line stays fixed for the run.
        isGettingDirection = false;
        attackDirection = direction;
        bossAnimator?.setDirection(direction, false);
        World.Routines.Start(runRoutine(), RoutineSegment.FixedUpdate, guid);
    }

    private IEnumerator runRoutine()
    {
        // Step, direction and kind of attack are read once here, so the run keeps to the line it
        // started with.
        float step = World.Time.FixedDeltaTime;
        Vector3 dir = attackDirection;
        bool superCharge = currentAttack == AttackType.SuperCharge;
        Vector3 position = transform.Position;
        // Speed falls evenly to zero while braking, so the stopping distance is about half of
        // speed times time: at 20 units a second and 0.5 seconds, 5 units beyond the target.
        float reach = Vector3.Distance(position, target) + (chargeVelocity * 0.5f * timeToStop);
        bool hasWall = false;
        Vector3 wallPoint = default;
        if (dir.LengthSquared() > 1e-10f && physics.SphereCast(position + (Vector3.UnitY * 2f), 0.45f, dir, out RaycastHit hit, reach, movementLayer, QueryTriggerInteraction.Ignore))
        {
            hasWall = true;
            // The cast runs two units above her, so the height is put back to her own; the half
            // unit along the normal keeps her body out of the wall.
            wallPoint = (hit.Point + (hit.Normal * 0.5f)) with { Y = position.Y };
        }
        lastPosition = position;
        // A short grace before the probes begin, so that movementDirection can be measured from
        // real movement first.
        collisionTimer = 0.05f;
        if (movement?.body is Rigidbody body)
        {
            // A kinematic body is not pushed by forces or contacts, so only the positions set by
            // place move her.
            body.IsKinematic = true;
        }
        stopTimer = runningStopTimer;
        // Runs until the target is no longer ahead. She may pass it by less than one step, and a
        // zero direction or a target where she stands ends the loop at once.
        while (Vector3.Dot(target - transform.Position, dir) > 0f)
        {
            place(transform.Position + (dir * chargeVelocity * step));
            yield return null;
        }
        // The super charge has no braking: it snaps back onto the target, which removes the
        // overshoot, and stops there.
        if (superCharge)
        {
            place(target);
            bossAnimator?.stopCharge();
            movement?.stop();
            yield return null;
            finishAttack();
            yield break;
        }
        float braking = timeToStop;
        // With no braking time the loop is skipped, which also avoids the division by zero inside
        // it.
        stopTimer = Math.Max(braking, 0f);
        bossAnimator?.stopCharge();
        while (stopTimer > 0f)
        {
            // Goes from 0 to 1 over the braking: with 0.5 seconds in all and 0.2 left, t is 0.6
            // and she moves at 40% of chargeVelocity.
            float t = Math.Clamp((braking - stopTimer) / braking, 0f, 1f);
            place(transform.Position + (dir * chargeVelocity * (1f - t) * step));
            stopTimer -= step;
            // The wall point is level with her or behind, so she is put back on it and the braking
            // ends early.
            if (hasWall && Vector3.Dot(wallPoint - transform.Position, dir) <= 0f)
            {
                stopTimer = 0f;
                place(wallPoint);
            }
            // The last step falls through without waiting; the single wait after the loop is then
            // the only pause before the attack finishes.
            if (stopTimer > 0f)
            {
                yield return null;
            }
        }
        movement?.stop();
        yield return null;
        finishAttack();
    }

    /// <summary>The physics step's probes: rays ahead of a run for walls (and for pillars in the super charge), and a punch's stop at its wall.</summary>
    private void probeCollisions()
    {
        if (currentAttack is AttackType.Charge or AttackType.SuperCharge)
        {
            Vector3 position = transform.Position;
            // Standing still gives no direction, so the last one is kept rather than replaced by
            // zero.
            if (Vector3.DistanceSquared(position, lastPosition) >= 1e-10f)
            {
                movementDirection = normalized(position - lastPosition);
                // The sideways axis for spreading the rays: moving along +z it is -x.
                left = normalized(Vector3.Cross(movementDirection, Vector3.UnitY));
            }
            // lastPosition is not advanced on this path, so while the timer holds, the direction
            // is measured over the whole way from the run's start.
            if (collisionTimer > 0f || !isAttacking)
            {
                return;
            }
            if (currentAttack == AttackType.Charge)
            {
                probeCharge(position);
            }
            else
            {
                probeSuperCharge(position);
            }
            lastPosition = position;
            return;
        }
        // A punch is driven by an impulse, not by the run routine, so its wall stop is checked
        // here. hasTarget stays set, so she is held at that point on later steps too.
        if (currentAttack == AttackType.Punching && hasTarget && Vector3.Dot(target - transform.Position, attackDirection) <= 0f)
        {
            place(target);
            movement?.stop();
        }
    }

    /// <summary>
    /// Sideways offsets in units: one ray down the middle and one 0.6 to each side, covering a
    /// front 1.2 wide.
    /// </summary>
    private static readonly float[] chargeRays = [0f, 0.6f, -0.6f];

    /// <summary>The order the super charge's rays are cast in: the first pillar met in it is the one struck.</summary>
    public static readonly float[] superChargeRays = [0f, 0.75f, -0.75f, 1.5f, -1.5f];

    private void probeCharge(Vector3 position)
    {
        foreach (float k in chargeRays)
        {
            if (physics.Raycast(position + (Vector3.UnitY * 0.5f) + (left * k), movementDirection, 0.8f, movementLayer, QueryTriggerInteraction.Ignore))
            {
                // Read before finishAttack. While braking, runRoutine has already called
                // stopCharge, so it is called here only for a run cut short at full speed.
                bool running = stopTimer == runningStopTimer;
                collisionTimer = 0.3f;
                finishAttack();
                if (running)
                {
                    bossAnimator?.stopCharge();
                }
                return;
            }
        }
    }

    private void probeSuperCharge(Vector3 position)
    {
        bool any = false;
        IDamageTarget? struck = null;
        foreach (float k in superChargeRays)
        {
            if (!physics.Raycast(position + (Vector3.UnitY * 0.5f) + (left * k), movementDirection, out RaycastHit hit, 0.8f, pilarLayer, QueryTriggerInteraction.Ignore))
            {
                continue;
            }
            // Any hit on the pillar layer ends the run, even when nothing that can take damage is
            // found on it.
            any = true;
            // Only the first target found counts: with hits at 0.75 and -1.5 the pillar at 0.75 is
            // struck. A tagged collider without a damage target leaves the search open for the
            // later rays.
            if (struck is null && hit.Collider is Collider c && c.SceneObject.CompareTag(StringHelper.obstacle))
            {
                struck = c.SceneObject.GetComponent<ColliderContainer>()?.damageTarget ?? c.SceneObject.GetComponentInParent<IDamageTarget>();
            }
        }
        if (!any)
        {
            return;
        }
        bool running = stopTimer == runningStopTimer;
        collisionTimer = 0.3f;
        finishAttack();
        if (running)
        {
            bossAnimator?.stopCharge();
        }
        // The attack is finished before the blow lands, so what bossTakeDamage sets is not cleared
        // again by finishAttack. A target already dead stops her but hurts neither side.
        if (struck is { isAlive: true })
        {
            struck.takeDamage(SceneObject, typeof(BossCastle), position, Vector3.Zero, pillarDamage, DamageEffect.Explosion, out _);
            bossTakeDamage();
        }
    }

    // ---- Aiming, at the end of every frame ----

    private void updateAiming()
    {
        Vector3 position = transform.Position;
        if (currentAttack == AttackType.Charge && isGettingDirection && player is not null)
        {
            // Follows the hero only while she is aiming; afterwards the last point stays as the
            // end of the run.
            target = getPosition(player.transform.Position);
        }
        else if (currentAttack == AttackType.SuperCharge && isGettingDirection)
        {
            // Without a wall in the way the super charge runs 20 units along its aim, past the
            // hero; with one it ends half a unit in front of it.
            target = position + (attackDirection * 20f);
            if (attackDirection.LengthSquared() > 1e-10f
                && physics.SphereCast(position + (Vector3.UnitY * 2f), 0.45f, attackDirection, out RaycastHit hit, 20f, movementLayer, QueryTriggerInteraction.Ignore))
            {
                target = (hit.Point + (hit.Normal * 0.5f)) with { Y = position.Y };
            }
        }
        if (currentAttack is AttackType.Charge or AttackType.SuperCharge && showTargetFeedback)
        {
            bool charge = currentAttack == AttackType.Charge;
            Transform? line = charge ? chargeFeedback : superChargeFeedback;
            // The line covers the way to the target plus the braking distance: 10 units away at
            // speed 20 with 0.5 seconds to stop gives 15.
            float length = Vector3.Distance(position, target) + (chargeVelocity * 0.5f * (charge ? timeToStop : superChargetimeToStop));
            if (line is not null)
            {
                line.SceneObject.SetActiveCustom(true);
                line.LocalScale = new Vector3(1f, 1f, length);
                if (attackDirection.LengthSquared() > 1e-10f)
                {
                    line.Rotation = Engine.Mathematics.MathX.LookRotation(attackDirection, Vector3.UnitY);
                }
            }
            collisionTimer = 1f;
        }
        if (currentAttack == AttackType.Jump && !disableColliders && isAttacking && bossAnimator?.bodyCenter is Transform center)
        {
            // In the jump her colliders follow the model: on while its body centre is within 0.2
            // of her own height, off while the clip lifts it further away.
            colliders.SetActiveCustom(MathF.Abs(position.Y - center.Position.Y) < 0.2f);
        }
        // Keeps her from ending a frame below the floor, which is at height 0.
        if (position.Y < 0f)
        {
            place(position with { Y = 0f });
        }
        if (jumpAntecipation is not null && player is not null)
        {
            Vector3 hero = player.transform.Position;
            // The marker follows the hero over the ground but stays on the floor even if the hero
            // is above it.
            jumpAntecipation.Transform.Position = new Vector3(hero.X, 0f, hero.Z);
        }
    }

    /// <summary>Re-aims each frame while the model's events ask: at the charge's target, else at the hero.</summary>
    public override void updateAttackDirection()
    {
        // The charge aims at the wall-safe target rather than at the hero, so direction and end
        // point agree. With no hero the aim is her own place, which gives a zero direction.
        Vector3 aim = currentAttack == AttackType.Charge ? target : player?.transform.Position ?? transform.Position;
        attackDirection = flatNormalized(aim - transform.Position);
        bossAnimator?.setDirection(attackDirection, false);
    }

    // ---- The jump ----

    /// <summary>A jump onto a wall-safe point near <paramref name="position"/>, timed to land with the model's jump clip.</summary>
    public void jumpTo(Vector3 position)
    {
        if (!canAttack || attackTimer > 0f)
        {
            return;
        }
        AudioManager.Instance?.playCastleBossJumpAttack(transform);
        isAttacking = true;
        canAttack = false;
        attackArea.SetActiveCustom(false);
        movement?.stop();
        isGettingDirection = false;
        Vector3 from = transform.Position;
        jumpTarget = getPosition(position);
        attackDirection = normalized(jumpTarget - from);
        bossAnimator?.setDirection(attackDirection, false);
        float distance = Vector3.Distance(from, jumpTarget);
        // getPosition guards only the landing spot; this cast guards the way there and shortens
        // the jump to half a unit before a wall. The distance test skips a jump on the spot, which
        // has no direction to cast in.
        if (distance > 1e-5f && physics.SphereCast(from + (Vector3.UnitY * 2f), 0.45f, attackDirection, out RaycastHit hit, distance, movementLayer, QueryTriggerInteraction.Ignore))
        {
            jumpTarget = (hit.Point + (hit.Normal * 0.5f)) with { Y = from.Y };
        }
        if (jumpDuration <= 0f)
        {
            jumpDuration = measuredJumpDuration();
        }
        // A tween still moving her would fight the new one over the same position.
        World.Tweens().Kill(transform);
        transform.TweenPosition(jumpTarget, jumpDuration);
    }

    private float measuredJumpDuration()
    {
        if (bossAnimator?.animator?.Graph is Engine.Animation.AnimatorGraph graph)
        {
            foreach (Engine.Animation.AnimatorState state in graph.States)
            {
                if (state.Clip is { Name: jumpClip } clip)
                {
                    // The time of the clip's first event is the flight time, so the tween arrives
                    // when the landing event fires. A clip with no events, or with its first at
                    // time 0, gets the default.
                    return clip.Events.Count > 0 && clip.Events[0].Time > 0f ? clip.Events[0].Time : defaultJumpDuration;
                }
            }
        }
        return defaultJumpDuration;
    }

    /// <summary>The landing: the camera shakes and the hero within reach is struck, fully near the middle, half at the edge.</summary>
    public void processStomp()
    {
        if (currentAttack != AttackType.Jump)
        {
            return;
        }
        shakeController?.shake();
        Array.Clear(_stompBuffer);
        int count = physics.OverlapSphere(transform.Position, stompRadius, _stompBuffer, stompLayer, QueryTriggerInteraction.Collide);
        for (int i = 0; i < count; i++)
        {
            if (_stompBuffer[i] is not Collider c || !c.SceneObject.CompareTag(StringHelper.player) || player is null)
            {
                continue;
            }
            Vector3 hero = player.transform.Position;
            // Measured between the two positions, not to the collider that was hit: with a
            // full-damage radius of 2, a hero at 2.0 takes 100 and one at 2.1 takes 50.
            int damage = stompDamage(Vector3.Distance(transform.Position, hero), stompFullDamageRadius);
            Vector3 direction = normalized(hero - transform.Position);
            // A hero exactly at the landing point gives no direction, so the blow pushes along the
            // jump instead.
            if (direction == Vector3.Zero)
            {
                direction = attackDirection;
            }
            player.takeDamage(SceneObject, typeof(BossCastle), transform.Position, direction, damage, DamageEffect.Stomper, out _);
            // One blow a landing, even if several of the hero's colliders are within reach.
            break;
        }
        // Reached with or without a hit, so colliders switched off for the flight come back on
        // landing.
        colliders.SetActiveCustom(true);
    }

    /// <summary>The stomp's blow at a distance from the landing: 100 within the full-damage radius (its edge included), else 50.</summary>
    public static int stompDamage(float distance, float fullDamageRadius) => distance <= fullDamageRadius ? 100 : 50;

    public void spawnJumpAntecipation()
    {
        // The field holds a single marker, so an earlier one goes back to the pool first;
        // otherwise nothing would be left to despawn it by.
        clearJumpAntecipation();
        if (jumpTargetAntecipationPrefab is not null && player is not null
            && PoolManager.Instance?.spawn(PoolType.Enemy, jumpTargetAntecipationPrefab.Transform, player.transform.Position, Quaternion.Identity) is Transform marker)
        {
            jumpAntecipation = marker.SceneObject;
        }
    }

    public void clearJumpAntecipation()
    {
        if (jumpAntecipation is not null)
        {
            PoolManager.Instance?.despawn(PoolType.Enemy, jumpAntecipation.Transform);
            jumpAntecipation = null;
        }
    }

    // ---- The punches ----

    public void punch() => punchWith(punchForce, 5f);

    /// <summary>
    /// Plays its own sound and so advances punchCount; punch leaves the sound to a separate
    /// playPunchAudio call.
    /// </summary>
    public void punchStrong()
    {
        playPunchAudio();
        punchWith(punchStrongForce, 6f);
    }

    private void punchWith(float force, float reach)
    {
        if (currentAttack != AttackType.Punching)
        {
            // A punch event of a clip her reset or a hit has already cut short.
            return;
        }
        // Fixes the aim first, so the impulse and the wall cast below use the same direction.
        isGettingDirection = false;
        bossAnimator?.setDirection(attackDirection, true);
        movement?.applyImpulse(attackDirection * force);
        // Forgets the wall of the punch before, which would otherwise stop this one in the wrong
        // place.
        hasTarget = false;
        Vector3 from = transform.Position;
        if (attackDirection.LengthSquared() > 1e-10f
            && physics.SphereCast(from + (Vector3.UnitY * 2f), 0.45f, attackDirection, out RaycastHit hit, reach, movementLayer, QueryTriggerInteraction.Ignore))
        {
            hasTarget = true;
            target = (hit.Point + (hit.Normal * 0.5f)) with { Y = from.Y };
        }
    }

    /// <summary>The sound of the next punch: three of them, then silence.</summary>
    public void playPunchAudio()
    {
        switch (punchCount)
        {
            case 0: AudioManager.Instance?.playCastleBossPunchAttack01(transform); break;
            case 1: AudioManager.Instance?.playCastleBossPunchAttack02(transform); break;
            case 2: AudioManager.Instance?.playCastleBossPunchAttack03(transform); break;
        }
        // Counts on past the third punch, which is what keeps the later ones silent until
        // simpleAttack sets it back to 0.
        punchCount++;
    }

    // ---- The end of every attack ----

    public override void finishAttack()
    {
        // Comes before the rest of the clean-up, so no routine moves her on afterwards. runRoutine
        // calls this method as its last step and so loses nothing by it.
        killRoutines();
        foreach (BossPillar? pillar in pilarList)
        {
            pillar?.stopAntecipation();
        }
        // Cleared before the base class finishes the attack, so code that runs from there already
        // sees no attack; late punch and stomp events are ignored from here on as well.
        currentAttack = AttackType.None;
        base.finishAttack();
        movement?.stop();
        hasTarget = false;
        showTargetFeedback = false;
        isVulnerable = false;
        chargeFeedback?.SceneObject.SetActiveCustom(false);
        superChargeFeedback?.SceneObject.SetActiveCustom(false);
        // Reverses the swap made when the attack began: the hitbox returns and the defence
        // collider goes.
        hitboxCollider.SetActiveCustom(true);
        defenceCollider.SetActiveCustom(false);
        superChargeDamage.SetActiveCustom(false);
    }

    public void playUltraChargeLoop()
    {
        // Asking again while the loop plays does nothing; a second loop would replace the stored
        // one, which could then no longer be stopped.
        if (_ultraChargeLoop is not { IsPlaying: true })
        {
            _ultraChargeLoop = AudioManager.Instance?.playCastleBossUltraChargeChargingLoop(transform);
        }
    }

    public void stopUltraChargeLoop()
    {
        _ultraChargeLoop?.Stop();
        // Drops the stopped sound, so a repeated call does nothing and the next play starts a new
        // loop.
        _ultraChargeLoop = null;
    }
}
