using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>The puzzle rooms level with the hero in the ball rooms, and the verbs of those rooms.</summary>
internal sealed class BallRooms : IDisposable
{
    public const string scene = "PuzzleRooms";

    public BallRooms(Action<HeadlessHost>? beforeBoot = null)
    {
        level = new HeroLevel(scene, beforeBoot);
        host.Step(2);
    }

    public HeroLevel level { get; }

    public HeadlessHost host => level.host;

    public World world => level.world;

    public T find<T>(string id)
        where T : Component
        => world.FindObjectsOfType<T>(includeInactive: true).First(c => c.SceneObject.Id == id);

    public SceneObject obj(string id) => world.FindObjectsOfType<Transform>(includeInactive: true).First(t => t.SceneObject.Id == id).SceneObject;

    public RollingBallSpawner spawner(string id) => find<RollingBallSpawner>(id);

    /// <summary>The one ball the spawner has out (after a few frames for it to appear).</summary>
    public RollingBall ball(string spawnerId)
    {
        RollingBallSpawner s = spawner(spawnerId);
        Assert.True(host.RunUntil(() => s.objectList.Count > 0, 120), $"{spawnerId} made no ball");
        return s.objectList[^1];
    }

    /// <summary>Stands the hero just behind the ball, facing along <paramref name="towards"/>, and strikes it with the sword.</summary>
    public void push(RollingBall ball, Vector3 towards)
    {
        Vector3 d = Vector3.Normalize(new Vector3(towards.X, 0f, towards.Z));
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        level.teleport(new Vector3(ball.transform.Position.X, 0f, ball.transform.Position.Z) - (d * 1.6f), yaw);
        level.sword.processHit(ball, ball.transform.Position, d);
        host.Step(1);
    }

    public SaveState save => Kelvaro.Game.Save.DataManager.data!;

    public void Dispose() => level.Dispose();
}
