/*
 * Boots the real puzzle level through BallRooms, sends bombs, keys and ricochet shots through its
 * cannons, and steps frames until the expected state shows. Each test owns a fresh level, finds
 * its objects by id and places the hero before anything is spawned or struck. Cannons are loaded
 * by calling their intake directly, and bounce cannons are fired by dealing them damage. Waits go
 * through RunUntil with a frame limit, so a chain that stalls fails the test instead of hanging
 * it.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Objectives;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>The cannon room and the bounce cannon room of the puzzle rooms level as they ship.</summary>
public sealed class CannonRoomTests
{
    /// <summary>
    /// The pickup makes the bomb the sword's current attachable object, the state that the intake
    /// and suction checks start from. Every call spawns a new bomb from the same spawner.
    /// </summary>
    private static BombSword carriedBomb(BallRooms rooms)
    {
        BombSword bomb = rooms.level.spawned<BombSword>(rooms.find<BombSpawner>("cannonRoomBombs"));
        rooms.level.pickUp(bomb);
        return bomb;
    }

    [Fact]
    public void A_bomb_carried_into_the_first_cannon_is_passed_over_the_wall_to_the_second_and_blows_the_crate_up()
    {
        using var rooms = new BallRooms();
        Cannon first = rooms.find<Cannon>("cannonRoomCannonA");
        Cannon second = rooms.find<Cannon>("cannonRoomCannonB");
        BreakableObject crate = rooms.find<BreakableObject>("cannonRoomCrate");
        SceneObject gate = rooms.obj("cannonRoomGate");
        rooms.level.teleport(new Vector3(353f, 0f, -5f));
        BombSword bomb = carriedBomb(rooms);
        // Shows that the level starts with the cannon unloaded, so the change seen below comes
        // from the intake call.
        Assert.True(first.isEmpty);

        // The hero walks the bomb to the cannon: the intake takes it off the sword.
        first.attachableObjectColliderEnter(bomb);
        Assert.False(first.isEmpty);
        Assert.Same(bomb, first.cannonElement);
        Assert.Null(rooms.level.sword.currentAttachableObject);
        // A loaded cannon takes nothing else.
        BombSword other = rooms.level.spawned<BombSword>(rooms.find<BombSpawner>("cannonRoomBombs"));
        // This bomb was spawned but never picked up, and it is offered while the first is still
        // inside; only the identity check below shows that it was refused.
        first.attachableObjectColliderEnter(other);
        Assert.Same(bomb, first.cannonElement);

        // The two shots are awaited in order, the second with a longer limit because it includes
        // the flight over the wall and the second cannon's own loading.
        Assert.True(rooms.host.RunUntil(() => first.shotCount == 1, 60), "the first cannon never fired");
        Assert.True(rooms.host.RunUntil(() => second.shotCount == 1, 200), $"the bomb was not passed on: it lies at {bomb.transform.Position}");
        Assert.True(first.isEmpty);
        // An empty cannon must also be willing to load again, which this separate flag reports.
        Assert.True(first.attachableCannonElement);
        Assert.True(rooms.host.RunUntil(() => !crate.isAlive, 200), $"the crate stands; the bomb at {bomb.transform.Position}");
        Assert.True(second.isEmpty);
        Assert.False(bomb.isActive);
        // The gate is read three frames after the crate's end, giving its reaction time to run.
        rooms.host.Step(3);
        Assert.False(gate.ActiveSelf);

        // A respawn brings the crate and the gate back with both cannons empty.
        rooms.respawn();
        Assert.True(crate.isAlive);
        Assert.True(gate.ActiveSelf);
        Assert.True(first.isEmpty && second.isEmpty);
    }

    [Fact]
    public void A_respawn_while_the_bomb_flies_leaves_the_cannons_empty_and_nothing_flying()
    {
        using var rooms = new BallRooms();
        Cannon first = rooms.find<Cannon>("cannonRoomCannonA");
        rooms.level.teleport(new Vector3(353f, 0f, -5f));
        BombSword bomb = carriedBomb(rooms);
        first.attachableObjectColliderEnter(bomb);
        Assert.True(rooms.host.RunUntil(() => first.shotCount == 1, 60));
        // Twenty frames after the shot the bomb is still in flight, which the isAttaching check
        // confirms; a respawn after the landing would test nothing new.
        rooms.host.Step(20);
        Assert.True(bomb.isAttaching);
        rooms.respawn();
        // The long wait gives a flight that survived the respawn time to arrive. Checked at once,
        // the zero shot count and the standing crate would pass even if the bomb were still on its
        // way.
        rooms.host.Step(120);
        Assert.True(first.isEmpty);
        Assert.True(rooms.find<Cannon>("cannonRoomCannonB").isEmpty);
        Assert.Equal(0, rooms.find<Cannon>("cannonRoomCannonB").shotCount);
        Assert.True(rooms.find<BreakableObject>("cannonRoomCrate").isAlive);
    }

    [Fact]
    public void The_bounce_cannon_fires_once_per_cooldown_and_two_ricochet_shots_break_the_barrier()
    {
        using var rooms = new BallRooms();
        BounceCannon cannon = rooms.find<BounceCannon>("bounceRoomCannon");
        BounceProjectileObstacle barrier = rooms.find<BounceProjectileObstacle>("bounceRoomBarrier");
        SceneObject gate = rooms.obj("bounceRoomGate");
        rooms.level.teleport(new Vector3(378f, 0f, 3f));

        // The return value tells whether the hit was accepted. The hit direction is +X, and the
        // shot is expected to leave the same way.
        Assert.True(cannon.takeDamage(rooms.level.sword.SceneObject, typeof(Kelvaro.Game.Players.Sword), cannon.transform.Position, Vector3.UnitX, 100, Kelvaro.Game.Players.DamageEffect.Sword, out _));
        BounceProjectile shot = cannon.projectil!;
        Assert.True(shot.isActive);
        // For a unit direction, a dot product above 0.99 means within about 8 degrees of +X.
        Assert.True(Vector3.Dot(shot.direction, Vector3.UnitX) > 0.99f);
        // Struck again within the cooldown: no second shot.
        rooms.host.Step(10);
        Assert.False(cannon.takeDamage(rooms.level.sword.SceneObject, typeof(Kelvaro.Game.Players.Sword), cannon.transform.Position, Vector3.UnitX, 100, Kelvaro.Game.Players.DamageEffect.Sword, out _));
        Assert.Equal(1, cannon.shotCount);

        Assert.True(rooms.host.RunUntil(() => barrier.bounceCounter == 1, 200), $"the shot never reached the barrier: at {shot.transform.Position} going {shot.direction}");
        Assert.True(barrier.isAlive);
        // The sword does nothing to it.
        Assert.False(barrier.takeDamage(rooms.level.sword.SceneObject, typeof(Kelvaro.Game.Players.Sword), barrier.transform.Position, Vector3.UnitZ, 100, Kelvaro.Game.Players.DamageEffect.Sword, out _));
        // The refused sword hit must leave the count at the one bounce made by the shot.
        Assert.Equal(1, barrier.bounceCounter);
        // Waiting for the first shot to end makes its bounce total final, and ensures that the
        // barrier's next bounce comes from a second shot.
        Assert.True(rooms.host.RunUntil(() => !shot.isActive, 300));
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Equal(3, shot.totalBounces);

        // By now the whole first flight and thirty more frames have passed since the accepted hit,
        // so the cooldown is over and the next hit must be accepted.
        rooms.host.Step(30);
        Assert.True(cannon.takeDamage(rooms.level.sword.SceneObject, typeof(Kelvaro.Game.Players.Sword), cannon.transform.Position, Vector3.UnitX, 100, Kelvaro.Game.Players.DamageEffect.Sword, out _));
        // The barrier still holds the first shot's bounce, so one more is enough to break it.
        Assert.True(rooms.host.RunUntil(() => !barrier.isAlive, 200));
        rooms.host.Step(3);
        Assert.False(rooms.obj("bounceRoomBarrierSolid").ActiveSelf);
        Assert.False(gate.ActiveSelf);

        rooms.respawn();
        Assert.True(barrier.isAlive);
        Assert.Equal(0, barrier.bounceCounter);
        Assert.True(gate.ActiveSelf);
    }

    [Fact]
    public void The_cannon_sucks_only_while_the_hero_carries_something_within_its_range()
    {
        using var rooms = new BallRooms();
        Cannon first = rooms.find<Cannon>("cannonRoomCannonA");
        rooms.level.teleport(new Vector3(353f, 0f, -5f));
        // Here the hero is in range with empty hands, so being near is shown not to start the
        // suction by itself.
        rooms.host.Step(2);
        Assert.False(first.isSucking);
        BombSword bomb = carriedBomb(rooms);
        rooms.host.Step(2);
        Assert.True(first.isSucking);
        // Out of its range (10) with the bomb still on the blade: the suction stops.
        rooms.level.teleport(new Vector3(366.5f, 0f, -6f));
        rooms.host.Step(2);
        // The bomb must still be on the sword, or the suction could have stopped for lack of a
        // carried object and not because of the distance: the hero moved 13.5 along X.
        Assert.Same(bomb, rooms.level.sword.currentAttachableObject);
        Assert.False(first.isSucking);
    }

    [Fact]
    public void A_shot_whose_arc_meets_a_wall_is_called_off_there_and_the_bomb_goes_off()
    {
        using var rooms = new BallRooms();
        Cannon first = rooms.find<Cannon>("cannonRoomCannonA");
        Cannon second = rooms.find<Cannon>("cannonRoomCannonB");
        // Flattens the arc before loading. With the height the level ships with, the same shot
        // clears the wall, as the first test shows.
        first._shotHeight = 0.2f;
        rooms.level.teleport(new Vector3(353f, 0f, -5f));
        BombSword bomb = carriedBomb(rooms);
        first.attachableObjectColliderEnter(bomb);
        Assert.True(rooms.host.RunUntil(() => first.shotCount == 1, 60));
        Assert.True(rooms.host.RunUntil(() => !bomb.isActive, 120), $"the bomb flew on: {bomb.transform.Position}");
        Assert.True(first.isEmpty);
        Assert.Null(first.cannonElement);
        // No shot from the second cannon and a standing crate together show that the bomb ended
        // short of both.
        Assert.Equal(0, second.shotCount);
        Assert.True(rooms.find<BreakableObject>("cannonRoomCrate").isAlive);
    }

    /// <summary>
    /// The number of keys already lying; with the landed one they make two or three, so the even
    /// gaps are 180 or 120 degrees.
    /// </summary>
    public static TheoryData<int> lyingKeys => [1, 2];

    /// <summary>
    /// A key sent down the cannons' chain onto keys already lying at its end: the landed one and those lying within
    /// reach fly apart to even places on the last cannon's circle.
    /// </summary>
    [Theory]
    [MemberData(nameof(lyingKeys))]
    public void A_key_that_lands_among_lying_keys_spreads_them_evenly_round_the_landing_point(int lying)
    {
        using var rooms = new BallRooms();
        Cannon first = rooms.find<Cannon>("cannonRoomCannonA");
        Cannon last = rooms.find<Cannon>("cannonRoomCannonB");
        // The last cannon's destination is both where the shot key comes down and the centre from
        // which the offsets below are measured.
        Vector3 landing = last._shotDestination!.Position;
        Transform template = rooms.level.world.Module<Engine.Content.ContentManager>().LoadTemplate("Templates/Puzzles/TotemKey").Transform;
        TotemKey key(Vector3 at)
        {
            // Takes the key from the level pool, as the respawn of the level expects, and fails
            // with a null reference if the pool or the component is absent.
            TotemKey k = PoolManager.Instance!.spawn(PoolType.Level, template, at, Quaternion.Identity)!.SceneObject.GetComponent<TotemKey>()!;
            k.activate();
            return k;
        }
        var keys = new List<TotemKey>();
        for (int i = 0; i < lying; i++)
        {
            // Keys lie at (0, 0.2) and (0.3, 0.2) in X and Z from the landing point, about 0.2 and
            // 0.36 away, so no two share a spot.
            keys.Add(key(landing + new Vector3(0.3f * i, 0f, 0.2f)));
        }
        rooms.level.teleport(new Vector3(353f, 0f, -5f));
        TotemKey shot = key(new Vector3(353f, 0f, -3f));
        rooms.host.Step(5);
        first.attachableObjectColliderEnter(shot);
        Assert.True(rooms.host.RunUntil(() => first.shotCount == 1, 60), "the cannon never fired");
        Assert.True(rooms.host.RunUntil(() => last.shotCount == 1, 300), $"the key was not passed on: it lies at {shot.transform.Position}");
        // This wait only means something after the last cannon has fired, since that cannon is
        // also empty before the key reaches it.
        Assert.True(rooms.host.RunUntil(() => last.isEmpty, 200), "the key never landed");
        // Turns the spread time into frames at 60 a second, with ten to spare, so positions are
        // read once the keys have settled.
        rooms.host.Step((int)(Cannon.spreadDuration * 60) + 10);

        keys.Add(shot);
        var angles = new List<float>();
        foreach (TotemKey k in keys)
        {
            Vector3 off = k.transform.Position - landing;
            // Height is dropped so that the radius is measured on the ground plane.
            off.Y = 0f;
            Assert.InRange(off.Length(), last.totemKeyRadius - 0.1f, last.totemKeyRadius + 0.1f);
            angles.Add(MathF.Atan2(off.Z, off.X) * 180f / MathF.PI);
        }
        // Sorting puts neighbours on the circle next to each other, whatever order the keys were
        // spawned in.
        angles.Sort();
        float step = 360f / keys.Count;
        for (int i = 0; i < angles.Count; i++)
        {
            // The last key's neighbour is the first one a full turn on. With angles -170, -50 and
            // 70 the gaps are 120, 120 and (-170 + 360) - 70 = 120.
            float gap = ((i + 1 < angles.Count ? angles[i + 1] : angles[0] + 360f) - angles[i]);
            Assert.InRange(gap, step - 2f, step + 2f);
        }
    }
}
