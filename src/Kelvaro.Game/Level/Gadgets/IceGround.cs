using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>
/// A slippery floor. Stepping on it takes the hero's feet: he slides in a straight line at a fixed speed, in a
/// direction taken from his entry (snapped to four or eight world directions by the floor's mode), and can only spin
/// his sword. Walls deflect him along them or, met nearly head-on, send him back; leaving the ice pushes him on.
/// Several colliders on one ice object count as one floor.
/// </summary>
[ContentType("IceGround")]
public class IceGround : TriggerAction, IUpdatable
{
    /// <summary>How a slide's direction is chosen.</summary>
    public enum MovementType
    {
        Free = 0,
        Fixed4 = 1,
        Fixed8 = 2,
    }

    /// <summary>Cosine limits of the snapped directions: 45 degrees for four, 30 and 60 for eight.</summary>
    public const float fixed4Cos = 0.7071f;
    public const float fixed8CosNear = 0.866f;
    public const float fixed8CosFar = 0.5f;
    public const float diagonal = 0.70710677f;

    /// <summary>A shallow entry (within these many degrees of the edge) is turned by the second angle before snapping.</summary>
    public const float fixed4EntryLimit = 135f;
    public const float fixed4EntryTurn = 140f;
    public const float fixed8EntryLimit = 120f;
    public const float fixed8EntryTurn = 135f;

    /// <summary>A wall met at a cosine of this or beyond sends the hero straight back.</summary>
    public const float headOnCos = -0.95f;

    /// <summary>How far a wall contact moves the hero off the wall.</summary>
    public const float wallClearance = 0.1f;

    public MovementType mode = MovementType.Free;
    public float movementVelocity = 6f;
    public float knockbackForce = 10f;

    /// <summary>The hero slides on this floor.</summary>
    public bool isAnimating { get; private set; }

    public Player? player { get; private set; }

    public Vector3 velocity { get; private set; }

    /// <summary>How many of this floor's colliders the hero is inside.</summary>
    public int colliderCount { get; private set; }

    protected override IEnumerator? StartRoutine() => HeroCarry.waitForHero(hero => player = hero);

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerFixedUpdate(this);
        BehaviorManager.Instance?.registerReset(this);
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterFixedUpdate(this);
        BehaviorManager.Instance?.unregisterReset(this);
        // A floor culled away under a sliding hero lets him go, or he would stay locked on ice that is gone.
        reset();
    }

    /// <summary>
    /// The slide direction for an entry along <paramref name="v"/> across an edge whose inward normal is
    /// <paramref name="n"/> (both horizontal units or zero).
    /// </summary>
    public static Vector3 slideDirection(MovementType mode, Vector3 n, Vector3 v)
    {
        float e = HeroCarry.signedAngle(n, v);
        return mode switch
        {
            MovementType.Fixed4 => snap4(MathF.Abs(e) < fixed4EntryLimit ? HeroCarry.turn(n, e > 0f ? fixed4EntryTurn : -fixed4EntryTurn) : v),
            MovementType.Fixed8 => snap8(MathF.Abs(e) < fixed8EntryLimit ? HeroCarry.turn(n, e > 0f ? fixed8EntryTurn : -fixed8EntryTurn) : v),
            _ => v,
        };
    }

    /// <summary>The nearest of world forward, right, left and back.</summary>
    public static Vector3 snap4(Vector3 d)
    {
        float g = Vector3.Dot(d, Vector3.UnitZ);
        if (g > fixed4Cos)
        {
            return Vector3.UnitZ;
        }
        if (g > -fixed4Cos)
        {
            return d.X > 0f ? Vector3.UnitX : -Vector3.UnitX;
        }
        return -Vector3.UnitZ;
    }

    /// <summary>The nearest of the eight world directions.</summary>
    public static Vector3 snap8(Vector3 d)
    {
        float g = Vector3.Dot(d, Vector3.UnitZ);
        float s = d.X > 0f ? diagonal : -diagonal;
        if (g > fixed8CosNear)
        {
            return Vector3.UnitZ;
        }
        if (g > fixed8CosFar)
        {
            return new Vector3(s, 0f, diagonal);
        }
        if (g > -fixed8CosFar)
        {
            return d.X > 0f ? Vector3.UnitX : -Vector3.UnitX;
        }
        if (g > -fixed8CosNear)
        {
            return new Vector3(s, 0f, -diagonal);
        }
        return -Vector3.UnitZ;
    }

    /// <summary>
    /// The velocity after meeting a wall whose outward normal is <paramref name="n"/>: a glancing hit runs along
    /// the wall at the same speed, a nearly head-on one goes straight back, a wall behind changes nothing.
    /// </summary>
    public static Vector3 deflect(Vector3 velocity, Vector3 n)
    {
        float speed = velocity.Length();
        if (speed <= 0f)
        {
            return velocity;
        }
        Vector3 u = velocity / speed;
        float c = Vector3.Dot(n, u);
        if (c <= headOnCos)
        {
            return -velocity;
        }
        if (c < 0f)
        {
            Vector3 along = u - (c * n);
            return along.LengthSquared() < 1e-10f ? -velocity : Vector3.Normalize(along) * speed;
        }
        return velocity;
    }


    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player))
        {
            return;
        }
        if (isAnimating)
        {
            colliderCount++;
            return;
        }
        player ??= PlayerSpawner.Instance?.player;
        if (player is null)
        {
            return;
        }
        isAnimating = true;
        colliderCount = 1;
        Vector3 hero = player.transform.Position;
        Vector3 edge = other?.ClosestPointOnBounds(hero) ?? transform.Position;
        Vector3 n = HeroCarry.flatUnit(hero - edge);
        Vector3 v = HeroCarry.flatUnit(player.movement?.body?.Velocity ?? Vector3.Zero);
        velocity = slideDirection(mode, n, v) * movementVelocity;
        Player.lockGameplay = true;
        player.isOnIceGround = true;
        player.animator?.setSlidingIceGroundState(true);
        player.onCollisionEnter -= onCollisionEnter;
        player.onCollisionEnter += onCollisionEnter;
        OneLinerManager.Instance?.playDialog(this, []);
    }

    public void managedFixedUpdate()
    {
        if (!isAnimating || player is null || !player.isAlive || (player.animator?.isReviving ?? false))
        {
            return;
        }
        if (player.movement?.body is Rigidbody body)
        {
            body.Velocity = velocity;
        }
        InputData? input = player.inputData ?? MainManager.Instance?.inputData;
        float side = ((input?.getRight() ?? false) ? 1f : 0f) - ((input?.getLeft() ?? false) ? 1f : 0f);
        if (side != 0f && player.sword?.body is Rigidbody blade)
        {
            blade.AddTorque(Vector3.UnitY * (side * player.calcTorque() * World.Time.FixedDeltaTime), ForceMode.VelocityChange);
        }
    }

    /// <summary>The sliding hero met a wall.</summary>
    public void onCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0 || player is null)
        {
            return;
        }
        Vector3 n = HeroCarry.flatUnit(collision.GetContact(0).Normal);
        velocity = deflect(velocity, n);
        Vector3 p = player.transform.Position + (n * wallClearance);
        player.transform.Position = p;
        if (player.movement?.body is Rigidbody body)
        {
            body.Position = p;
        }
    }

    public override void triggerExit(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player) || !isAnimating)
        {
            return;
        }
        colliderCount--;
        if (colliderCount > 0)
        {
            return;
        }
        Vector3 direction = velocity.LengthSquared() > 0f ? Vector3.Normalize(velocity) : Vector3.Zero;
        release();
        player?.knockback(direction, knockbackForce, false);
    }

    /// <summary>Stops the slide and gives the hero his feet back (the lock, the ice flag, the slide animation).</summary>
    public override void reset()
    {
        if (isAnimating)
        {
            release();
        }
        isAnimating = false;
        colliderCount = 0;
        velocity = Vector3.Zero;
        if (player is not null)
        {
            player.onCollisionEnter -= onCollisionEnter;
        }
    }

    private void release()
    {
        isAnimating = false;
        colliderCount = 0;
        if (player is null)
        {
            return;
        }
        Player.lockGameplay = false;
        player.isOnIceGround = false;
        player.animator?.setSlidingIceGroundState(false);
        player.onCollisionEnter -= onCollisionEnter;
    }
}
