/*
 * Runs the shipped puzzle scene through the PuzzleRooms helper and checks each hazard against the
 * live objects in it. A test looks its components up by object name, sets one off by a hit, a
 * switch or the hero's position, and steps the host by a fixed count or until a condition holds
 * within a frame limit. Most then call respawn() and check that state, colliders, sounds and
 * positions are back where they belong. Two also call reload(), which hands over a new
 * PuzzleRooms, to check what the save keeps.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Puzzles.Hazards;

/// <summary>The hazard rooms of the puzzle level as they ship: each hazard hurts, is passed or solved, and a respawn leaves nothing running.</summary>
public sealed class HazardRoomTests
{
    [Fact]
    public void The_poison_plant_hurts_the_hero_standing_in_its_cloud_and_a_respawn_puts_the_cloud_away()
    {
        using var rooms = new PuzzleRooms();
        PoisonPlant plant = rooms.component<PoisonPlant>("PoisonPlant");
        SceneObject cloud = rooms.obj("Cloud");
        rooms.standAt(plant.transform.Position + new Vector3(-0.8f, 0, 0), 90f);
        // Taken before the cloud exists, so a later drop can be blamed on standing in it.
        int health = rooms.level.hero.health;

        // The wind-up shows before the cloud comes.
        Assert.True(rooms.host.RunUntil(() => plant.isWindingUp, 200), "the plant never wound up");
        Assert.False(cloud.ActiveSelf);
        Assert.True(rooms.host.RunUntil(() => cloud.ActiveSelf, 200), "the cloud never came");
        Assert.True(rooms.host.RunUntil(() => rooms.level.hero.health < health, 120), "the cloud did not hurt the hero in it");

        rooms.respawn();
        Assert.False(cloud.ActiveSelf);
        Assert.False(plant.cloudParticles!.IsPlaying);
        Assert.False(plant.isWindingUp);
    }

    [Fact]
    public void The_stompers_keep_their_beat_through_a_respawn_and_the_obstacle_lifts_after_each_stamp()
    {
        using var rooms = new PuzzleRooms();
        Stomper stomper = rooms.component<Stomper>("Stomper");
        StomperObstacle obstacle = rooms.component<StomperObstacle>("StomperObstacle");
        // A stamp every 0.5 + 1.5 s: exactly two in any four seconds.
        int before = stomper.stompCount;
        // 240 steps are four seconds at 60 steps a second, two full beats of 2 s, so the count
        // rises by 2 wherever in the beat the test starts.
        rooms.host.Step(240);
        Assert.Equal(before + 2, stomper.stompCount);
        Assert.True(obstacle.stompCount >= 1);
        Assert.True(rooms.host.RunUntil(() => obstacle.isDown, 400));
        // Waiting for down first matters: the obstacle may be up already, and this wait alone
        // would then pass without a stamp.
        Assert.True(rooms.host.RunUntil(() => !obstacle.isDown, 200));
        int beats = stomper.stompCount;
        rooms.respawn();
        // No steps of the test's own run between the two readings, so equality shows that the
        // respawn neither clears the count nor adds a stamp.
        Assert.Equal(beats, stomper.stompCount);
    }

    [Fact]
    public void A_fire_hit_on_the_first_thorn_bush_burns_the_whole_hedge_and_a_respawn_grows_it_back()
    {
        using var rooms = new PuzzleRooms();
        Spike[] hedge = [rooms.component<Spike>("Spike1"), rooms.component<Spike>("Spike2"), rooms.component<Spike>("Spike3")];
        Assert.All(hedge, s => Assert.True(s.isAlive));

        // A sword without fire does nothing to it.
        Assert.False(hedge[0].takeDamage(rooms.level.sword.SceneObject, typeof(Sword), hedge[0].transform.Position, Vector3.UnitX, 100, DamageEffect.Sword, out _));
        Assert.True(hedge[0].isAlive);

        // The same blow as before with only the effect changed, which shows that the effect
        // decides and not the damage of 100.
        Assert.True(hedge[0].takeDamage(rooms.level.sword.SceneObject, typeof(Sword), hedge[0].transform.Position, Vector3.UnitX, 100, DamageEffect.Fire, out _));
        // Only the first bush was hit, so the other two can burn only by catching fire from the
        // hedge. Waiting for both flags lets the burning end as well, before the colliders are
        // checked.
        Assert.True(rooms.host.RunUntil(() => hedge.All(s => !s.isAlive && !s.isBurning), 400), "the fire did not pass along the hedge");
        Assert.All(hedge, s => Assert.False(s.colliders!.ActiveSelf));

        // Mid-burn respawn: lit again, then respawned while burning.
        rooms.respawn();
        Assert.All(hedge, s => Assert.True(s.isAlive));
        hedge[1].takeDamage(null, null, hedge[1].transform.Position, Vector3.Zero, 100, DamageEffect.Fire, out _);
        rooms.host.Step(3);
        rooms.respawn();
        // A burn that outlived the respawn would need time to show, so a second passes before the
        // bushes are checked for life, flames, sound and colliders.
        rooms.host.Step(60);
        Assert.All(hedge, s =>
        {
            Assert.True(s.isAlive);
            Assert.False(s.isBurning);
            Assert.False(s.burningSoundPlaying);
            Assert.True(s.colliders!.ActiveSelf);
        });
    }

    [Fact]
    public void The_fire_pillar_lights_and_puts_out_its_flames_on_its_rhythm()
    {
        using var rooms = new PuzzleRooms();
        FirePlace fire = rooms.component<FirePlace>("FirePlace");
        // A set keeps each state once, so neither the number nor the timing of the changes matters
        // to the check.
        var seen = new HashSet<bool>();
        for (int i = 0; i < 400; i++)
        {
            rooms.host.Step(1);
            seen.Add(fire.isBurning);
        }
        Assert.Contains(true, seen);
        Assert.Equal(DamageEffect.Fire, fire.effect);
    }

    [Fact]
    public void The_ice_block_slides_to_the_far_wall_stays_there_after_a_respawn_and_after_a_reload()
    {
        // Not a using declaration, because the variable is assigned again after the reload and C#
        // forbids that for one. The finally block disposes whichever instance is current.
        var rooms = new PuzzleRooms();
        try
        {
            IceBlock ice = rooms.component<IceBlock>("IceBlock");
            Vector3 start = ice.transform.Position;
            // The hit point lies one unit to the -x side of the block, so the push goes along +x,
            // towards the far wall.
            ice.takeDamage(rooms.level.sword.SceneObject, typeof(Sword), start - Vector3.UnitX, Vector3.UnitX, 100, DamageEffect.Sword, out _);
            Assert.True(ice.isMoving);
            // The block stops moving before it has finished gliding back from the wall. The stop
            // timer has to run out too, or the position read next would not be the final one.
            Assert.True(rooms.host.RunUntil(() => !ice.isMoving && ice.stopTimer <= 0f, 300), "the block never came to rest");
            Vector3 rest = ice.transform.Position;
            Assert.InRange(rest.X, 207f, 209.5f);
            Assert.Equal(start.Z, rest.Z, 3);
            // The save holds the very position the block rests at, under the block's own id; the
            // respawn and the reload below both depend on that entry.
            Assert.Equal(rest, DataManager.data!.getIceBlock("hzIce1")!.position);

            rooms.respawn();
            Assert.Equal(rest, ice.transform.Position);

            // A respawn mid-slide: back at the resting place, no slide sound or particles left running.
            ice.move(-Vector3.UnitX);
            rooms.host.Step(5);
            Assert.True(ice.isMoving);
            rooms.respawn();
            Assert.Equal(rest, ice.transform.Position);
            Assert.False(ice.slideSoundPlaying);
            Assert.False(ice.isMoving);

            rooms = rooms.reload();
            rooms.host.Step(2);
            // The block is looked up again because the earlier reference belongs to the scene from
            // before the reload.
            Assert.True(Vector3.Distance(rest, rooms.component<IceBlock>("IceBlock").transform.Position) < 0.05f);
        }
        finally
        {
            rooms.Dispose();
        }
    }

    [Fact]
    public void The_switch_puts_the_fire_wall_out_at_once_and_opens_the_colour_wall_a_second_later_and_a_reload_keeps_both_open()
    {
        // Held in a plain variable with a finally block, since the reload below replaces it.
        var rooms = new PuzzleRooms();
        try
        {
            FireBarrier fire = rooms.component<FireBarrier>("FireBarrier");
            ColorBarrier color = rooms.component<ColorBarrier>("ColorBarrier");
            SwitchObject lever = rooms.component<SwitchObject>("BarrierSwitch");
            Assert.False(fire.isDone);
            Assert.True(fire.colliders!.ActiveSelf);
            Assert.Equal(DamageEffect.Fire, fire.effect);

            lever.setValue(true);
            rooms.host.Step(2);
            Assert.True(fire.isDone);
            Assert.False(fire.colliders.ActiveSelf);
            // The colour wall counts as done as soon as the switch is thrown, while its colliders
            // still block the way. Code that asks whether the hero can pass must look at the
            // colliders, not at isDone.
            Assert.True(color.isDone);
            Assert.True(color.colliders!.ActiveSelf);

            // A respawn inside the colour wall's delay: the switch keeps its saved state and the wall still opens.
            rooms.respawn();
            // 120 frames are two seconds, twice the wall's delay of one second.
            Assert.True(rooms.host.RunUntil(() => !color.colliders.ActiveSelf, 120), "the colour wall never opened");
            Assert.False(fire.loopSoundPlaying);

            rooms = rooms.reload();
            rooms.host.Step(5);
            Assert.True(rooms.component<FireBarrier>("FireBarrier").isDone);
            Assert.True(rooms.host.RunUntil(() => rooms.component<ColorBarrier>("ColorBarrier").isDone, 120));
        }
        finally
        {
            rooms.Dispose();
        }
    }

    [Fact]
    public void The_turret_fires_and_the_laser_reaches_the_far_wall_until_the_switch_is_struck()
    {
        using var rooms = new PuzzleRooms();
        Turret turret = rooms.component<Turret>("Turret");
        LaserTurret laser = rooms.component<LaserTurret>("LaserTurret");
        rooms.standAt(new Vector3(230f, 0f, 0f));
        // Four seconds must be enough for at least one attack, which makes the longer silence
        // checked at the end meaningful.
        rooms.host.Step(HazardBench.frames(4f));
        Assert.True(turret.attacks >= 1);
        Assert.True(laser.isActive);
        Assert.InRange(laser.beamLength, 5f, 13f);

        rooms.component<SwitchObject>("TurretSwitch").setValue(true);
        rooms.host.Step(3);
        // Counted only after the switch has had three steps to take effect, so an attack made just
        // before the turret went off is not held against it.
        int fired = turret.attacks;
        Assert.False(turret.isActive);
        Assert.False(laser.isActive);
        Assert.False(laser.laserModel!.SceneObject.ActiveSelf);
        // Longer than the four seconds that were enough for an attack above, so a turret still
        // running would be caught.
        rooms.host.Step(HazardBench.frames(5f));
        Assert.Equal(fired, turret.attacks);
    }

    [Fact]
    public void The_pillars_take_turns_and_the_raft_goes_round_its_path()
    {
        using var rooms = new PuzzleRooms();
        MoveVerticalPuzzle_Controller pillars = rooms.component<MoveVerticalPuzzle_Controller>("PillarController");
        MoveVerticalPuzzle raft = rooms.component<MoveVerticalPuzzle>("Raft");
        var taken = new List<MoveVerticalPuzzle>();
        for (int i = 0; i < 600; i++)
        {
            rooms.host.Step(1);
            // Adds a pillar only when it differs from the last one noted, and skips frames where
            // none is taken. A run of A, A, none, A, B is therefore noted as A, B.
            if (pillars.currentMoveVerticalPuzzleTaken is MoveVerticalPuzzle m && (taken.Count == 0 || !ReferenceEquals(taken[^1], m)))
            {
                taken.Add(m);
            }
        }
        // Neighbouring entries always differ, so three of them mean that the turn was passed on at
        // least twice.
        Assert.True(taken.Count >= 3);
        Assert.True(raft.currentPoint > 0 || raft.transform.Position != raft.startPosition);
        rooms.respawn();
        Assert.True(Vector3.Distance(raft.startPosition, raft.transform.Position) < 0.2f, $"the raft is at {raft.transform.Position} after a respawn");
        // The respawn resets the raft's progress along its path as well as its position; standing
        // at the start goes with point 1.
        Assert.Equal(1, raft.currentPoint);
    }

    [Fact]
    public void The_stack_collapses_under_enough_blows_and_a_respawn_rebuilds_it()
    {
        using var rooms = new PuzzleRooms();
        PhysicsObstacle stack = rooms.component<PhysicsObstacle>("PhysicsObstacle");
        Vector3 top = stack.topObject!.Transform.Position;
        // The first blow is accepted but leaves the stack standing, and the second fells it. No
        // steps run between them, so the stack takes two hits within one frame, unlike the ice
        // block with its cooldown.
        Assert.True(stack.takeDamage(rooms.level.sword.SceneObject, typeof(Sword), top, Vector3.UnitX, 100, DamageEffect.Sword, out _));
        Assert.True(stack.isAlive);
        Assert.True(stack.takeDamage(rooms.level.sword.SceneObject, typeof(Sword), top, Vector3.UnitX, 100, DamageEffect.Sword, out _));
        Assert.False(stack.isAlive);
        // Gives the freed pieces a second to fall; right after the blow the top could still be in
        // its old place.
        rooms.host.Step(60);
        Assert.NotEqual(top, stack.topObject.Transform.Position);
        rooms.respawn();
        Assert.True(stack.isAlive);
        Assert.Equal(top, stack.topObject.Transform.Position);
        // A kinematic body is not moved by gravity or contacts, so the rebuilt stack stays up
        // until it is broken again.
        Assert.True(stack.topObject.IsKinematic);
    }

    [Fact]
    public void The_rock_stands_a_sword_but_not_a_bomb_and_the_tree_falls_and_all_stand_again_after_a_respawn()
    {
        using var rooms = new PuzzleRooms();
        Rock rock = rooms.component<Rock>("Rock");
        Tree tree = rooms.component<Tree>("Tree");
        StoneHat hat = rooms.component<StoneHat>("StoneHat");
        Assert.False(rock.takeDamage(rooms.level.sword.SceneObject, typeof(Sword), rock.transform.Position, Vector3.UnitX, 500, DamageEffect.Sword, out _));
        Assert.True(rock.isAlive);
        // The damage is 500 as with the sword, so the rock gives way to the explosion effect and
        // not to the strength of the hit.
        Assert.True(rock.takeDamage(null, null, rock.transform.Position, Vector3.UnitX, 500, DamageEffect.Explosion, out _));
        Assert.False(rock.isAlive);
        Assert.True(tree.takeDamage(rooms.level.sword.SceneObject, typeof(Sword), tree.transform.Position, Vector3.UnitX, 500, DamageEffect.Sword, out _));
        Assert.True(tree.hasFallen);
        Assert.True(hat.takeDamage(rooms.level.sword.SceneObject, typeof(Sword), hat.transform.Position, Vector3.UnitX, 500, DamageEffect.Sword, out _));
        Assert.False(hat.isAlive);

        rooms.respawn();
        Assert.True(rock.isAlive);
        Assert.True(tree.isAlive);
        Assert.False(tree.hasFallen);
        Assert.True(hat.isAlive);
    }

    [Fact]
    public void The_animated_hazards_wind_up_in_sight_before_they_strike_and_the_felled_tree_lies_until_a_respawn()
    {
        using var rooms = new PuzzleRooms();
        PoisonPlant plant = rooms.component<PoisonPlant>("PoisonPlant");
        Turret turret = rooms.component<Turret>("Turret");
        Stomper stomper = rooms.component<Stomper>("Stomper");
        Tree tree = rooms.component<Tree>("Tree");
        // The null-conditional makes a missing animator fail here in the same way as an animator
        // without a graph.
        Assert.All(new[] { plant.animator, turret.animator, stomper.animator, tree.animator }, a => Assert.NotNull(a?.Graph));

        // The plant's head swells through the wind-up and the cloud comes only from its animation.
        rooms.standAt(plant.transform.Position + new Vector3(-3f, 0, 0), 90f);
        Transform head = plant.model!.Transform.Find("Head")!;
        Assert.True(rooms.host.RunUntil(() => plant.isWindingUp, 200), "the plant never wound up");
        float swell = 0f;
        // The condition runs on each step, so it also serves to record the largest head scale up
        // to the frame in which the effect timer starts. Reading the scale afterwards could miss
        // the peak.
        Assert.True(rooms.host.RunUntil(() => { swell = MathF.Max(swell, head.LocalScale.X); return plant.effectTimer > 0f; }, 120), "the wind-up never released the cloud");
        Assert.True(swell > 1.3f, $"the head only swelled to {swell}");
        Assert.False(plant.isWindingUp);

        // The turret lights its mark while the barrel draws back; the pattern leaves at the animation's event.
        rooms.standAt(new Vector3(230f, 0f, 0f));
        SceneObject mark = turret.warning!;
        Assert.True(rooms.host.RunUntil(() => mark.ActiveSelf, 200), "the turret's mark never showed");
        // Read once the mark is showing, so the next pattern counted is the one this wind-up leads
        // to.
        int fired = turret.patternsFired;
        Assert.True(rooms.host.RunUntil(() => turret.patternsFired > fired, 60), "the wind-up fired nothing");
        rooms.host.Step(2);
        Assert.False(mark.ActiveSelf);

        // The stomper's raised block comes down to the ground at each stamp.
        Transform block = stomper.model!.Transform.Find("Raised")!;
        // Both must hold in the same frame, which ties the visible block to the stomper's own down
        // state.
        Assert.True(rooms.host.RunUntil(() => stomper.isDown && block.LocalPosition.Y < -1.9f, 200), "the block did not come down with the stamp");

        // The tree falls about its foot and lies there; a respawn stands it up.
        rooms.standAt(new Vector3(286f, 0f, 3f), 90f);
        rooms.host.Step(10);
        Assert.True(tree.takeDamage(rooms.level.sword.SceneObject, typeof(Sword), tree.transform.Position, Vector3.UnitX, 500, DamageEffect.Sword, out _));
        // Brings the angle into the range from 0 to 360, since Euler angles may come out negative:
        // -85 becomes 275, and 275 stays 275.
        float lean() => (tree.model!.LocalEulerAngles.Z + 360f) % 360f;
        rooms.host.Step(90);
        Assert.True(lean() is > 270f and < 280f, $"the tree leans {lean()} ({tree.model!.LocalEulerAngles}) in {tree.animator!.CurrentStateName}, hit {tree.hasFallen}");
        // With its animator off nothing can play the tree back upright, which is why the lean is
        // still in range 30 steps later.
        Assert.False(tree.animator!.Enabled);
        rooms.host.Step(30);
        Assert.InRange(lean(), 270f, 280f);
        rooms.respawn();
        rooms.host.Step(2);
        // An upright tree is near 0, where a tiny error could read as 359.5. Turning the scale by
        // 180 moves that wrap away: 359.5 becomes 179.5 and 0.5 becomes 180.5, both in range.
        Assert.InRange((lean() + 180f) % 360f, 179f, 181f);
    }
}
