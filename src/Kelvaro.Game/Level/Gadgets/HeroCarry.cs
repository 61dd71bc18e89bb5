using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Save;
using Kelvaro.Engine.Physics;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>
/// The hold every hero-carrying gadget takes and gives back: gameplay locked (and, for most, the hero invulnerable),
/// gravity off, the hero's and the blade's bodies kinematic, the trail cleared and the blade's collider off while the
/// gadget moves him itself. A second carrier sees <see cref="isCarried"/> and refuses.
/// </summary>
public static class HeroCarry
{
    /// <summary>Another gadget already holds the hero (his movement ignores gravity).</summary>
    public static bool isCarried(Player? hero) => hero?.movement?.ignoreGravity ?? false;

    /// <summary>Takes the hero: the locks, no gravity, both bodies kinematic, interpolation off, the trail cleared.</summary>
    public static void take(Player hero, bool invulnerable, bool bladeColliderOff = true)
    {
        Player.lockGameplay = true;
        if (invulnerable)
        {
            Player.invulnerable = true;
        }
        if (hero.movement is MovementBase movement)
        {
            movement.ignoreGravity = true;
            if (movement.body is Rigidbody body)
            {
                body.Velocity = Vector3.Zero;
                body.IsKinematic = true;
                body.Interpolation = RigidbodyInterpolation.None;
            }
        }
        if (hero.sword is Sword sword)
        {
            if (sword.body is Rigidbody blade)
            {
                blade.AngularVelocity = Vector3.Zero;
                blade.IsKinematic = true;
            }
            sword.animator?.clearTrail();
            if (bladeColliderOff)
            {
                setBladeCollider(sword, false);
            }
        }
    }

    /// <summary>Gives the hero back: the locks cleared, gravity on, both bodies dynamic, the blade's collider on.</summary>
    public static void release(Player hero, bool invulnerable)
    {
        Player.lockGameplay = false;
        if (invulnerable)
        {
            Player.invulnerable = false;
        }
        if (hero.movement is MovementBase movement)
        {
            movement.ignoreGravity = false;
            if (movement.body is Rigidbody body)
            {
                body.IsKinematic = false;
                body.Interpolation = RigidbodyInterpolation.None;
            }
        }
        if (hero.sword is Sword sword)
        {
            if (sword.body is Rigidbody blade)
            {
                blade.IsKinematic = false;
            }
            setBladeCollider(sword, true);
        }
    }

    /// <summary>The blade's collider on or off (it lives on the sword's own object, which stays on).</summary>
    public static void setBladeCollider(Sword sword, bool on)
    {
        if (sword.animator?.bladeCollider is Collider blade)
        {
            blade.Enabled = on;
        }
    }

    /// <summary>Puts the hero's body at <paramref name="position"/> and keeps the blade's pivot with him.</summary>
    public static void place(Player hero, Vector3 position)
    {
        hero.transform.Position = position;
        if (hero.movement?.body is Rigidbody body && body.Position != position)
        {
            body.Position = position;
        }
        hero.sword?.followHero();
    }

    /// <summary>Points the blade along <paramref name="direction"/> (flattened; nothing for a vertical or zero one).</summary>
    public static void pointSword(Player hero, Vector3 direction)
    {
        direction.Y = 0f;
        if (hero.sword is not Sword sword || direction.LengthSquared() < 1e-10f)
        {
            return;
        }
        direction = Vector3.Normalize(direction);
        Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));
        setSwordRotation(sword, facing);
    }

    /// <summary>Sets the blade's rotation and its body's, stopping its spin.</summary>
    public static void setSwordRotation(Sword sword, Quaternion rotation)
    {
        sword.transform.Rotation = rotation;
        if (sword.body is Rigidbody blade)
        {
            blade.Rotation = rotation;
            blade.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>A spin of the blade about the vertical, as an impulse on its body.</summary>
    public static void spinSword(Player hero, float torque)
    {
        if (hero.sword?.body is Rigidbody blade && !blade.IsKinematic)
        {
            blade.AddTorque(Vector3.UnitY * torque, ForceMode.Impulse);
        }
    }

    /// <summary>The horizontal unit vector of <paramref name="v"/>, or zero when shorter than 0.00001.</summary>
    public static Vector3 flatUnit(Vector3 v)
    {
        v.Y = 0f;
        float length = v.Length();
        return length < 0.00001f ? Vector3.Zero : v / length;
    }

    /// <summary><paramref name="v"/> turned by <paramref name="degrees"/> about the vertical (positive: clockwise from above).</summary>
    public static Vector3 turn(Vector3 v, float degrees) => Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));

    /// <summary>The turn in degrees from <paramref name="from"/> to <paramref name="to"/> about the vertical, in (-180, 180]; 0 when either is zero.</summary>
    public static float signedAngle(Vector3 from, Vector3 to)
    {
        if (from == Vector3.Zero || to == Vector3.Zero)
        {
            return 0f;
        }
        float c = MathF.Atan2((from.Z * to.X) - (from.X * to.Z), (from.X * to.X) + (from.Z * to.Z)) * 180f / MathF.PI;
        return c <= -180f ? 180f : c;
    }

    /// <summary>The level's hero and his sword, when <paramref name="target"/> is the hero's body or his sword.</summary>
    public static bool touchedBy(SceneObject target, out Player hero, out Sword sword)
    {
        hero = null!;
        sword = null!;
        if (!target.CompareTag(StringHelper.player) && !target.CompareTag(StringHelper.sword))
        {
            return false;
        }
        if (PlayerSpawner.Instance?.player is not Player found || found.sword is not Sword blade)
        {
            return false;
        }
        (hero, sword) = (found, blade);
        return true;
    }

    /// <summary>Waits until the save is read and the spawner has a hero, then hands the hero over.</summary>
    public static IEnumerator waitForHero(Action<Player> found)
    {
        while (DataManager.data is null)
        {
            yield return null;
        }
        while (PlayerSpawner.Instance?.player is null)
        {
            yield return null;
        }
        found(PlayerSpawner.Instance!.player!);
    }
}
