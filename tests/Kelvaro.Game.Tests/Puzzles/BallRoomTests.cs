/*
 * Plays the shipped ball rooms through success, failure, respawn and reload, and checks that
 * balls, goals, obstacles, gates and the save agree. A spawner gives its ball an id, a goal or
 * obstacle reacts to the ball, and the gate follows some frames later, which is why many checks
 * step a few frames first. The ball's record in the save ties the tests together: it decides which
 * balls come back and where. Some tests shorten timers or raise damage in the spawner's data so
 * that an outcome arrives within a few frames.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>The ball rooms of the puzzle rooms level as they ship: solved, failed, reset part-way and reloaded.</summary>
public sealed class BallRoomTests
{
    private const string goalSpawner = "goalRoomSpawner";

    [Fact]
    public void A_ball_pushed_into_the_goal_opens_the_gate_and_one_destroyed_there_closes_it_again()
    {
        using var rooms = new BallRooms();
        Assert.Equal(BallRooms.checkpointId, rooms.level.spawner!.checkpoint!.id);
        RollingBall ball = rooms.ball(goalSpawner);
        RollingBallGoal goal = rooms.find<RollingBallGoal>("goalRoomGoal");
        SceneObject gate = rooms.obj("goalRoomGate");
        Assert.Equal("PuzzleBalls-Goal_01", ball.id);
        Assert.Equal(0, goal.ballCounter);
        Assert.False(goal.isDone);
        Assert.True(gate.ActiveSelf);

        rooms.push(ball, Vector3.UnitX);
        Assert.True(ball.isActive);
        // The goal counts as done when the ball reaches it. The ball's own targetReached comes
        // later, once it has been drawn to the goal point.
        Assert.True(rooms.host.RunUntil(() => goal.isDone, 300), $"the ball never reached the goal: {ball.transform.Position}");
        Assert.Same(goal, ball.goal);
        Assert.True(rooms.host.RunUntil(() => ball.targetReached, 60));
        Assert.True(Vector3.Distance(ball.transform.Position, rooms.obj("goalRoomGoalPoint").Transform.Position) < 0.01f);
        rooms.host.Step(5);
        Assert.False(gate.ActiveSelf);

        // Held by the goal it ignores the sword.
        Assert.False(ball.takeDamage(rooms.level.sword.SceneObject, typeof(Sword), ball.transform.Position, -Vector3.UnitX, 100, DamageEffect.Sword, out _));
        Assert.True(ball.targetReached);

        // Failing it: the held ball goes off inside the goal; the goal empties, the gate closes, a fresh ball comes.
        ball.explode();
        // The record changes within explode itself, before any frame runs; the goal and the gate
        // need the frames below.
        Assert.False(rooms.save.getObjectState("PuzzleBalls-Goal_01")!.isSpawned);
        rooms.host.Step(5);
        Assert.Equal(0, goal.ballCounter);
        Assert.False(goal.isDone);
        Assert.True(gate.ActiveSelf);
        RollingBall fresh = rooms.ball(goalSpawner);
        // The replacement takes over the number freed by the blast, so it reuses the same save
        // record, which is marked as spawned again.
        Assert.Equal("PuzzleBalls-Goal_01", fresh.id);
        Assert.True(Vector3.Distance(fresh.transform.Position, rooms.spawner(goalSpawner).transform.Position) < 0.05f);
        Assert.True(rooms.save.getObjectState("PuzzleBalls-Goal_01")!.isSpawned);
    }

    [Fact]
    public void A_respawn_while_the_ball_rolls_leaves_nothing_rolling_and_the_goal_empty()
    {
        using var rooms = new BallRooms();
        RollingBall ball = rooms.ball(goalSpawner);
        RollingBallGoal goal = rooms.find<RollingBallGoal>("goalRoomGoal");
        rooms.push(ball, Vector3.UnitX);
        Assert.True(rooms.host.RunUntil(() => goal.isDone, 300));
        rooms.respawn();

        RollingBallSpawner spawner = rooms.spawner(goalSpawner);
        Assert.Equal(0, goal.ballCounter);
        Assert.Empty(goal.ballList);
        Assert.True(rooms.obj("goalRoomGate").ActiveSelf);
        // The ball comes back where its record last placed it: it never rested elsewhere, so at the spawn point.
        RollingBall back = Assert.Single(spawner.objectList);
        Assert.False(back.isActive);
        Assert.Null(back.goal);
        Assert.True(Vector3.Distance(back.transform.Position, spawner.transform.Position) < 0.05f);
        // Searches the whole world and not just the spawner's list, so a ball that was dropped
        // from the list but kept rolling would be found.
        Assert.All(rooms.world.FindObjectsOfType<RollingBall>(), b => Assert.False(b.isActive));
        rooms.host.Step(60);
        Assert.False(back.isActive);
        Assert.False(goal.isDone);
    }

    [Fact]
    public void A_ball_that_slows_to_rest_is_saved_there_brought_back_by_a_respawn_and_by_reloading_the_save()
    {
        byte[] file;
        Vector3 rest;
        // A block rather than a using declaration, so the first level is disposed before the saved
        // bytes are loaded into a second one. The resting place and the file are declared outside
        // to outlive it.
        using (var rooms = new BallRooms())
        {
            RollingBallSpawner spawner = rooms.spawner(goalSpawner);
            spawner._data!.countdownToStop = 0.5f;
            // The ball rolls for half a second and then takes 0.4 seconds to slow down, so it
            // rests well within the limit of 120 frames.
            spawner._data.stopMovementDuration = 0.4f;
            RollingBall ball = rooms.ball(goalSpawner);
            rooms.push(ball, -Vector3.UnitZ);
            // Cleared after the push, so a true flag later must come from the ball coming to rest.
            DataManager.hasChanged = false;
            Assert.True(rooms.untilResting(ball, 120));
            rest = ball.transform.Position;
            // The push goes towards -z, and a rest beyond -2 proves that the recorded place
            // differs from the spawn point.
            Assert.True(rest.Z < -2f, $"rested at {rest}");
            ObjectState record = rooms.save.getObjectState(ball.id)!;
            Assert.True(record.isSpawned);
            Assert.True(Vector3.Distance(record.position, rest) < 0.01f);
            Assert.True(DataManager.hasChanged, "the resting place was recorded without marking the save changed");

            rooms.respawn();
            RollingBall back = Assert.Single(spawner.objectList);
            Assert.True(Vector3.Distance(back.transform.Position, rest) < 0.05f, $"came back at {back.transform.Position}");
            Assert.False(back.isActive);
            file = BallRooms.saveFile();
        }

        using var again = new BallRooms(saveFile: file);
        RollingBall reloaded = again.ball(goalSpawner);
        Assert.Single(again.spawner(goalSpawner).objectList);
        Assert.True(Vector3.Distance(reloaded.transform.Position, rest) < 0.05f, $"reloaded at {reloaded.transform.Position}");
        Assert.Equal("PuzzleBalls-Goal_01", reloaded.id);
    }

    [Fact]
    public void A_ball_that_stops_at_once_keeps_its_previous_record()
    {
        using var rooms = new BallRooms();
        RollingBallSpawner spawner = rooms.spawner(goalSpawner);
        // Only the countdown is shortened here; the slowing time is left as it ships, unlike in
        // the test above.
        spawner._data!.countdownToStop = 0.3f;
        RollingBall ball = rooms.ball(goalSpawner);
        rooms.push(ball, -Vector3.UnitZ);
        Assert.True(rooms.untilResting(ball, 60));
        Assert.True(ball.transform.Position.Z < -1f);
        // The ball lies more than a unit away, yet its record still names the spawn point, so a
        // respawn would put it back there.
        Assert.True(Vector3.Distance(rooms.save.getObjectState(ball.id)!.position, spawner.transform.Position) < 0.05f);
    }

    [Fact]
    public void Only_this_spawners_saved_balls_come_back_and_none_from_outside_its_area()
    {
        var mine = new Vector3(306f, 0.5f, 3f);
        // The records are added before the level loads, because the spawner brings saved balls
        // back while loading. Of the four only Goal_02 qualifies.
        using var rooms = new BallRooms(save =>
        {
            save.objectStateList.Add(new ObjectState("PuzzleBalls-Goal_02", true, mine));
            // Another spawner whose prefix begins with this one's, and a record far outside the room.
            save.objectStateList.Add(new ObjectState("PuzzleBalls-Goal_2_01", true, new Vector3(308f, 0.5f, -3f)));
            save.objectStateList.Add(new ObjectState("PuzzleBalls-Goal_03", true, new Vector3(-500f, 0.5f, 0f)));
            // Lies inside the room but is marked as not spawned, so position alone must not bring
            // a ball back.
            save.objectStateList.Add(new ObjectState("PuzzleBalls-Goal_04", false, new Vector3(306f, 0.5f, -3f)));
        });
        RollingBallSpawner spawner = rooms.spawner(goalSpawner);
        RollingBall restored = Assert.Single(spawner.objectList);
        Assert.Equal("PuzzleBalls-Goal_02", restored.id);
        Assert.True(Vector3.Distance(restored.transform.Position, mine) < 0.05f);
        // The record outside the area is left out with a log entry that names its id, so the loss
        // can be traced.
        Assert.Contains(rooms.level.log.Entries, e => e.Message.Contains("PuzzleBalls-Goal_03", StringComparison.Ordinal));
        // A restored ball is not held to the maximum out: with one out, the spawner makes no other.
        rooms.host.Step(30);
        Assert.Single(spawner.objectList);
    }

    [Fact]
    public void Two_bounces_wear_the_obstacle_down_and_the_ball_rolls_through_into_the_goal_behind()
    {
        using var rooms = new BallRooms();
        RollingBallObstacle obstacle = rooms.find<RollingBallObstacle>("wearRoomObstacle");
        RollingBallGoal goal = rooms.find<RollingBallGoal>("wearRoomGoal");
        RollingBall ball = rooms.ball("wearRoomSpawner");
        rooms.push(ball, Vector3.UnitX);
        // Moves the hero aside to z = 5 once the ball is rolling, out of the line along which it
        // comes back.
        rooms.level.teleport(new Vector3(329f, 0f, 5f));
        Assert.True(rooms.host.RunUntil(() => obstacle.bounceCounter == 1, 200));
        Assert.True(obstacle.isAlive);
        Assert.True(ball.direction.X < 0f, "the first bounce did not throw the ball back");
        // No second push is given; the ball must return to the obstacle by itself and wear it out
        // with the second bounce.
        Assert.True(rooms.host.RunUntil(() => !obstacle.isAlive, 400), "the ball never came back to the obstacle");
        Assert.True(rooms.host.RunUntil(() => goal.isDone, 200), $"the ball did not roll on into the goal: {ball.transform.Position}");
        rooms.host.Step(3);
        Assert.False(rooms.obj("wearRoomObstacleSolid").ActiveSelf);
        Assert.False(rooms.obj("wearRoomGate").ActiveSelf);

        // A sword hit does nothing to an obstacle and shrinks the sword on it.
        Assert.False(obstacle.takeDamage(rooms.level.sword.SceneObject, typeof(Sword), obstacle.transform.Position, Vector3.UnitX, 100, DamageEffect.Sword, out _));
        Assert.True(obstacle.enableSwordShrink());

        // An obstacle with no group stands again at the respawn.
        rooms.respawn();
        Assert.True(obstacle.isAlive);
        Assert.Equal(0, obstacle.bounceCounter);
        Assert.True(rooms.obj("wearRoomObstacleSolid").ActiveSelf);
        Assert.True(rooms.obj("wearRoomGate").ActiveSelf);
    }

    [Fact]
    public void A_ball_below_the_scenes_fall_height_is_lost_and_a_fresh_one_takes_its_number()
    {
        using var rooms = new BallRooms();
        SceneData scene = MainManager.Instance!.currentScene!;
        Assert.Equal(SceneData.defaultFallHeight, scene.fallHeight);
        RollingBall ball = rooms.ball(goalSpawner);
        // Below the floor but still above the default fall height, so this first frame must not
        // remove the ball.
        ball.rigidbody!.Position = new Vector3(304f, -9.5f, 0f);
        rooms.host.Step(1);
        Assert.True(ball.SceneObject.ActiveSelf, "lost above the fall height");
        // Raising the limit to -2 puts the same ball below it without moving the ball.
        scene.fallHeight = -2f;
        rooms.host.Step(1);
        // The old reference may be in use again as the fresh ball, so being active is no failure
        // in itself. It fails only if the ball is active, belongs to this spawner and is still
        // below the limit.
        Assert.False(ball.SceneObject.ActiveSelf && ReferenceEquals(ball.spawner, rooms.spawner(goalSpawner)) && ball.transform.Position.Y < -2f);
        Assert.DoesNotContain(rooms.spawner(goalSpawner).objectList, b => b.transform.Position.Y < -2f);
        RollingBall fresh = rooms.ball(goalSpawner);
        Assert.Equal("PuzzleBalls-Goal_01", fresh.id);
        Assert.True(fresh.transform.Position.Y > 0f);
    }

    [Fact]
    public void A_burning_sword_lights_the_ball_and_goes_out_and_the_fuse_ends_in_a_blast()
    {
        using var rooms = new BallRooms();
        RollingBallSpawner spawner = rooms.spawner(goalSpawner);
        spawner._data!.explosionFuseTime = 1f;
        RollingBall ball = rooms.ball(goalSpawner);
        rooms.level.sword.debugSetFire();
        // Makes sure the sword burns before the push, since that hit is what lights the fuse.
        Assert.Equal(DamageEffect.Fire, rooms.level.sword.swordEffect);
        rooms.push(ball, -Vector3.UnitZ);
        Assert.True(ball.isFuseActive);
        Assert.Equal(DamageEffect.RollingBallOnFire, ball.effect);
        // Lighting the ball uses up the fire, and the sword is back to its plain effect.
        Assert.Equal(DamageEffect.Sword, rooms.level.sword.swordEffect);
        // The fuse burns on at rest against the wall and goes off after its second.
        Assert.True(rooms.host.RunUntil(() => ball.explosionCount == 1, 70), "the fuse never went off");
        RollingBall fresh = rooms.ball(goalSpawner);
        // The replacement must start unlit and at rest, whether or not it reuses the object that
        // blew up.
        Assert.False(fresh.isFuseActive);
        Assert.False(fresh.isActive);
    }

    [Fact]
    public void A_rolling_ball_runs_an_enemy_down()
    {
        using var rooms = new BallRooms();
        RollingBallSpawner spawner = rooms.spawner(goalSpawner);
        // Large enough for a single contact to kill the minion, so the test does not depend on its
        // health.
        spawner._data!.damage = 1000;
        RollingBall ball = rooms.ball(goalSpawner);
        Kelvaro.Game.Enemies.EnemySpawner pen = rooms.find<Kelvaro.Game.Enemies.EnemySpawner>("goalRoomMinion");
        pen.spawn();
        Assert.True(rooms.host.RunUntil(() => pen.enemy is not null, 120), "no minion came out");
        Kelvaro.Game.Enemies.EnemyBase minion = pen.enemy!;
        rooms.push(ball, -Vector3.UnitZ);
        // The ball rolls towards -z, so the hero is moved to the +z side, leaving the ball to meet
        // the minion alone.
        rooms.level.teleport(new Vector3(302f, 0f, 5f), 90f);
        Assert.True(rooms.host.RunUntil(() => !minion.isAlive, 120), $"the minion stands: ball {ball.transform.Position} minion {minion.transform.Position}");
    }

    [Fact]
    public void An_obstacle_in_a_group_completes_it_when_worn_out_and_comes_back_broken_after_a_respawn()
    {
        using var rooms = new BallRooms();
        SceneObject groupObject = rooms.world.CreateObject("ObstacleGroup", null, rooms.obj("wearRoomObstacle").Scene);
        // Built while inactive so that the group id, the bounce count and the solid part are set
        // before the components start when the object is activated below.
        groupObject.SetActive(false);
        PuzzleGroup group = groupObject.AddComponent<PuzzleGroup>();
        group.id = "PuzzleBalls-WearGroup";
        SceneObject obstacleObject = rooms.world.CreateObject("GroupObstacle", groupObject.Transform);
        SceneObject solid = rooms.world.CreateObject("Solid", obstacleObject.Transform);
        RollingBallObstacle obstacle = obstacleObject.AddComponent<RollingBallObstacle>();
        obstacle._bouncesToDestroy = 2;
        obstacle._obstacleCollider = solid;
        groupObject.SetActive(true);
        rooms.host.Step(3);
        // The obstacle finds its group through its parent; nothing in the test assigns it.
        Assert.Same(group, obstacle.group);
        Assert.True(obstacle.isAlive);

        // The result tells whether the obstacle still stands after the bounce: true for the first
        // of two, false for the one that breaks it, and false again once it is broken.
        Assert.True(obstacle.bounce(DamageEffect.RollingBall));
        Assert.False(obstacle.bounce(DamageEffect.RollingBall));
        rooms.host.Step(2);
        Assert.True(group.isDone);
        Assert.Contains("PuzzleBalls-WearGroup", rooms.save.puzzlesDone);
        Assert.False(solid.ActiveSelf);

        rooms.respawn();
        // Unlike the obstacle without a group, which stands again after a respawn, this one stays
        // broken because its group's id is among the puzzles done in the save.
        Assert.False(obstacle.isAlive);
        Assert.False(solid.ActiveSelf);
        Assert.False(obstacle.bounce(DamageEffect.RollingBall));
    }
}
