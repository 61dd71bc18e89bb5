using System.Numerics;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>
/// The sliding block of the ice puzzles. A hit pushes it along the world axis away from the struck side; it slides at
/// <see cref="movementVelocity"/> until a wall is within <see cref="offset"/>, glides back a little while it slows
/// over <see cref="timeToStop"/>, and its resting place is saved, so respawns and reloads find it where it stopped.
/// It never breaks and never changes the sword.
/// </summary>
[ContentType("IceBlock")]
public sealed class IceBlock : BreakableObject
{
    /// <summary>Seconds after a hit in which further hits are ignored.</summary>
    public const float hitCooldown = 0.6f;

    /// <summary>The cosine of 45 degrees: a hit must lean more than this towards forward or back to push along z.</summary>
    public const float axisThreshold = 0.7071f;

    /// <summary>Height of the wall rays above the block's base, and their spread to either side.</summary>
    public const float rayHeight = 0.8f;
    public const float raySide = 0.9f;

    /// <summary>The ground ray starts this far above the block and is this long.</summary>
    public const float groundRayUp = 2f;
    public const float groundRayLength = 2.5f;

    /// <summary>A wall nearer than this is pushed back from along the slide.</summary>
    public const float wallGap = 1f;

    /// <summary>A saved place farther than this from where the level puts the block is not believed.</summary>
    public const float maxSavedDistance = 500f;

    public string id = string.Empty;
    public LayerMask groundLayer;
    public LayerMask collisionLayer;
    public float movementVelocity = 6f;
    public float timeToStop = 0.3f;
    public float offset = 1.1f;
    public ParticleSystem? movementParticles;

    private SoundHandle? _slide;

    // The rays look past the block's own colliders; the buffer is made once.
    private readonly RaycastHit[] _hits = new RaycastHit[4];

    public bool initilized { get; private set; }

    public Vector3 startPosition { get; private set; }

    public bool isMoving { get; private set; }

    public Vector3 movementDirection { get; private set; }

    public float hitTimer { get; private set; }

    public float stopTimer { get; private set; }

    public bool hasBeingHit { get; private set; }

    public bool isGrounded { get; private set; }

    public float targetY { get; private set; }

    /// <summary>The slide loop plays.</summary>
    public bool slideSoundPlaying => _slide is { IsReleased: false };

    /// <summary>The world axis a hit from <paramref name="hitPoint"/> pushes a block at <paramref name="position"/> along.</summary>
    public static Vector3 pushAxis(Vector3 position, Vector3 hitPoint)
    {
        Vector3 d = position - hitPoint;
        d.Y = 0f;
        return axisOf(d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero);
    }

    /// <summary>The world axis for a flat unit push direction: forward or back only when it leans past 45 degrees that way.</summary>
    public static Vector3 axisOf(Vector3 d)
    {
        float forward = Vector3.Dot(d, Vector3.UnitZ);
        if (forward > axisThreshold)
        {
            return Vector3.UnitZ;
        }
        if (forward > -axisThreshold)
        {
            return d.X > 0f ? Vector3.UnitX : -Vector3.UnitX;
        }
        return -Vector3.UnitZ;
    }

    public override void reset()
    {
        if (!initilized)
        {
            initilized = true;
            startPosition = transform.Position;
        }
        if (DataManager.data is not null)
        {
            transform.Position = getStartPosition();
        }
        if (rigidbody is Rigidbody body)
        {
            if (!body.IsKinematic)
            {
                body.Velocity = Vector3.Zero;
            }
            body.IsKinematic = true;
            body.Position = transform.Position;
        }
        isMoving = false;
        stopTimer = 0f;
        movementDirection = Vector3.Zero;
        hitTimer = 0f;
        movementParticles?.Stop();
        stopSlideSound();
        hasBeingHit = false;
        isGrounded = false;
        base.reset();
    }

    /// <summary>The saved resting place when the save has a believable one for <see cref="id"/>, else where the level put the block.</summary>
    public Vector3 getStartPosition()
    {
        if (DataManager.data?.getIceBlock(id) is not IceBlockState saved)
        {
            return startPosition;
        }
        Vector3 p = saved.position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || Vector3.Distance(p, startPosition) > maxSavedDistance)
        {
            Log.Warning("VSK Save", $"The ice block {id} was saved at {p}, which is not in its level; it starts where the level puts it.");
            return startPosition;
        }
        return p;
    }

    /// <summary>A push, never a break: true when the hit counted (outside the cooldown), whether or not a wall let the block move.</summary>
    protected override bool internalTakeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        overDamage = damage;
        if (hitTimer > 0f)
        {
            return false;
        }
        hitTimer = hitCooldown;
        Vector3 axis = pushAxis(transform.Position, hitPoint);
        AudioManager.Instance?.playIceBlockHit(transform, transform.Position);
        if (effect is DamageEffect.Explosion || !hasBeingHit)
        {
            move(axis);
            if (effect is not DamageEffect.Explosion && isMoving)
            {
                hasBeingHit = true;
            }
        }
        OneLinerManager.Instance?.playDialog(this, []);
        return true;
    }

    /// <summary>Starts a slide along a unit world axis unless a wall is right there.</summary>
    public void move(Vector3 direction)
    {
        if (testCollision(direction))
        {
            return;
        }
        movementDirection = direction;
        isMoving = true;
        if (!slideSoundPlaying)
        {
            _slide = AudioManager.Instance?.playIceBlockSlide(transform);
        }
    }

    /// <summary>A wall within <see cref="offset"/> ahead, on one of three rays across the block's face.</summary>
    public bool testCollision(Vector3 direction) => wallAhead(direction, out _);

    private bool wallAhead(Vector3 direction, out float distance)
    {
        distance = float.PositiveInfinity;
        Vector3 cross = Vector3.Cross(direction, Vector3.UnitY);
        Vector3 side = cross.LengthSquared() > 1e-12f ? Vector3.Normalize(cross) : Vector3.Zero;
        Vector3 origin = transform.Position + (Vector3.UnitY * rayHeight);
        PhysicsWorld physics = World.Module<PhysicsWorld>();
        foreach (Vector3 start in (ReadOnlySpan<Vector3>)[origin, origin + (side * raySide), origin - (side * raySide)])
        {
            if (firstOther(physics, start, direction, offset, collisionLayer, out RaycastHit hit))
            {
                distance = hit.Distance;
                return true;
            }
        }
        return false;
    }

    private bool isOwn(Collider? c) => c is not null && (c.SceneObject == SceneObject || c.Transform.IsChildOf(transform));

    /// <summary>The nearest hit along the ray that is not the block itself.</summary>
    private bool firstOther(PhysicsWorld physics, Vector3 origin, Vector3 direction, float length, LayerMask mask, out RaycastHit hit)
    {
        int found = physics.RaycastAll(origin, direction, _hits, length, mask.Value, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < found; i++)
        {
            if (!isOwn(_hits[i].Collider))
            {
                hit = _hits[i];
                return true;
            }
        }
        hit = default;
        return false;
    }

    protected override void FixedUpdate()
    {
        if (!initilized)
        {
            return;
        }
        float step = World.Time.FixedDeltaTime;
        if (isMoving)
        {
            if (wallAhead(movementDirection, out float distance))
            {
                isMoving = false;
                stopTimer = timeToStop;
                hasBeingHit = false;
                // Too near the wall: back off along the slide, never up or down.
                if (distance < wallGap)
                {
                    transform.Position -= movementDirection * (wallGap - distance);
                }
                movementDirection = -movementDirection;
                AudioManager.Instance?.playIceBlockBumb(transform, transform.Position);
            }
            else
            {
                if (movementParticles is { IsPlaying: false })
                {
                    movementParticles.Play();
                }
                transform.Position += movementDirection * movementVelocity * step;
            }
        }
        if (!isMoving && stopTimer > 0f)
        {
            float t = timeToStop > 0f ? Math.Clamp((timeToStop - stopTimer) / timeToStop, 0f, 1f) : 1f;
            transform.Position += movementDirection * movementVelocity * (1f - t) * step;
            stopTimer -= step;
            if (stopTimer <= 0f)
            {
                movementParticles?.Stop();
                stopSlideSound();
                hasBeingHit = false;
                DataManager.data?.setIceBlockState(id, transform.Position);
            }
        }
        groundTest();
        if (rigidbody is Rigidbody body)
        {
            body.Position = transform.Position;
        }
    }

    private void groundTest()
    {
        isGrounded = firstOther(World.Module<PhysicsWorld>(), transform.Position + (Vector3.UnitY * groundRayUp), -Vector3.UnitY, groundRayLength, groundLayer, out RaycastHit hit);
        if (isGrounded)
        {
            targetY = hit.Point.Y;
        }
    }

    protected override void Update()
    {
        if (hitTimer > 0f)
        {
            hitTimer -= World.Time.DeltaTime;
        }
    }

    protected override void LateUpdate()
    {
        transform.Rotation = Quaternion.Identity;
        if (isGrounded)
        {
            Vector3 p = transform.Position;
            p.Y = targetY;
            transform.Position = p;
        }
    }

    /// <summary>Places the block and saves the place.</summary>
    public void updatePosition(Vector3 position)
    {
        transform.Position = position;
        DataManager.data?.setIceBlockState(id, transform.Position);
    }

    /// <summary>The place with its height on the ground under it (unchanged without ground).</summary>
    public Vector3 getGroundedPosition(Vector3 position)
    {
        if (firstOther(World.Module<PhysicsWorld>(), position + (Vector3.UnitY * groundRayUp), -Vector3.UnitY, groundRayLength, groundLayer, out RaycastHit hit))
        {
            position.Y = hit.Point.Y;
        }
        return position;
    }

    private void stopSlideSound()
    {
        _slide?.Stop();
        _slide = null;
    }

    protected override void OnDisable()
    {
        stopSlideSound();
        base.OnDisable();
    }
}
