using System.Numerics;
using Kelvaro.Game.Puzzles;

namespace Kelvaro.Game.Tests.Puzzles;

public sealed class BallRoomTests
{
    [Fact]
    public void Probe()
    {
        using var rooms = new BallRooms();
        RollingBall ball = rooms.ball("wearRoomSpawner");
        RollingBallGoal goal = rooms.find<RollingBallGoal>("wearRoomGoal");
        Console.WriteLine($"ball at {ball.transform.Position} id {ball.id}");
        rooms.push(ball, Vector3.UnitX);
        for (int i = 0; i < 60; i++)
        {
            rooms.host.Step(10);
            Console.WriteLine($"{i}: ball {ball.transform.Position} active {ball.isActive} dir {ball.direction} goal {goal.ballCounter} obst {rooms.find<RollingBallObstacle>("wearRoomObstacle").bounceCounter} reached {ball.targetReached} gate {rooms.obj("wearRoomGate").ActiveSelf}");
        }
        Assert.True(goal.isDone);
    }
}
