using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Physics;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level.Carriers;

/// <summary>
/// The carriers' rooms of the gadget level as they ship (rail, lift, two ice floors, vault, wall slider, west to east),
/// with the verbs their tests use: stand somewhere, walk until something holds, die there and come back.
/// </summary>
internal sealed class CarrierRooms : IDisposable
{
    public const string scene = "GadgetRooms";

    public CarrierRooms() => level = new HeroLevel(scene);

    public HeroLevel level { get; }

    public GearRail rail => level.world.FindObjectsOfType<GearRail>().Single();

    public Lift lift => level.world.FindObjectsOfType<Lift>().Single();

    public IceGround ice(IceGround.MovementType mode) => level.world.FindObjectsOfType<IceGround>().Single(i => i.mode == mode);

    public SwordVault vault => level.world.FindObjectsOfType<SwordVault>().Single();

    public WallSlider slider => level.world.FindObjectsOfType<WallSlider>().Single();

    public Player hero => level.hero;

    /// <summary>Stands the hero at <paramref name="at"/> facing <paramref name="yaw"/> with a sword of <paramref name="size"/>.</summary>
    public void stand(Vector3 at, float yaw, float size)
    {
        level.teleport(at, yaw);
        level.sword.setSizeDirectly(size, 0f);
    }

    /// <summary>Walks forward until <paramref name="until"/> holds (or the frames run out); answers whether it held.</summary>
    public bool walkUntil(Func<bool> until, int frames = 180)
    {
        level.hold(Key.W);
        bool held = level.host.RunUntil(until, frames);
        level.releaseAll();
        return held;
    }

    /// <summary>The hero dies where he is; the carriers see it at that frame's end.</summary>
    public void die()
    {
        hero.kill();
        level.host.Step(3);
    }

    /// <summary>Spawns the hero again at the room's checkpoint, as play-again does, and lets the restore run.</summary>
    public void respawnAt(string checkpointId)
    {
        level.spawner!.checkpoint = level.checkpoint(checkpointId);
        level.spawner.spawn();
        level.host.Step(3);
    }

    /// <summary>
    /// What a carrier must have given back once it lets the hero go, died or not: each row names what is still held.
    /// </summary>
    public IEnumerable<string> stillHeld()
    {
        Player h = hero;
        if (Player.lockGameplay)
        {
            yield return "the gameplay lock";
        }
        if (Player.invulnerable)
        {
            yield return "the invulnerability";
        }
        if (h.movement!.ignoreGravity)
        {
            yield return "the hero's gravity";
        }
        if (h.movement.body!.IsKinematic)
        {
            yield return "the hero's kinematic body";
        }
        if (h.sword!.body!.IsKinematic)
        {
            yield return "the sword's kinematic body";
        }
        if (h.sword.animator?.bladeCollider is Collider blade && !blade.Enabled)
        {
            yield return "the blade's collider";
        }
        if (!ReferenceEquals(h.transform.Parent, level.spawner!.transform))
        {
            yield return $"the hero's parent {h.transform.Parent?.SceneObject.Name}";
        }
        if (h.isOnGearRail || h.isOnIceGround)
        {
            yield return "the rail or ice flag";
        }
        if (h.animator!.slidingIceGroundLoop is not null)
        {
            yield return "the ice slide's loop";
        }
        if (level.world.Time.TimeScale < 1f)
        {
            yield return "a freeze";
        }
        if (rail.isPlayerSnapped || rail.isAnimating || rail.gearRailLoop is not null)
        {
            yield return "the rail's ride";
        }
        if (lift.isAnimating)
        {
            yield return "the lift's ride";
        }
        if (ice(IceGround.MovementType.Fixed4).isAnimating || ice(IceGround.MovementType.Fixed8).isAnimating)
        {
            yield return "an ice slide";
        }
        if (vault.isAnimating)
        {
            yield return "the vault's swing";
        }
        if (slider.isAnimating || slider.isLoopPlaying || slider.spawnedWallSliderParticle is not null)
        {
            yield return "the wall slide, its loop or its sparks";
        }
    }

    public void Dispose() => level.Dispose();
}
