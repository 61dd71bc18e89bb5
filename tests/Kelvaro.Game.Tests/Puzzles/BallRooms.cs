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

    public const string checkpointId = "PUZZLEROOMS-BALLS";

    /// <summary>Boots the level from a save whose run stands at the ball rooms' checkpoint; <paramref name="change"/> alters that save first.</summary>
    public BallRooms(Action<SaveState>? change = null, byte[]? saveFile = null)
    {
        level = new HeroLevel(scene, host => seed(host, change, saveFile));
        host.Step(2);
    }

    public static void seed(HeadlessHost host, Action<SaveState>? change = null, byte[]? saveFile = null)
    {
        if (saveFile is not null)
        {
            host.Data.Write(HeroLevel.slotOneFile, saveFile);
            return;
        }
        HeroLevel.seedSeenIntro(host, save =>
        {
            save.checkpointID = checkpointId;
            change?.Invoke(save);
        });
    }

    /// <summary>The save in hand as the file the game would write.</summary>
    public static byte[] saveFile() => SaveText.writeUtf8(DataManager.data!);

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

    public SaveState save => DataManager.data!;

    /// <summary>A checkpoint respawn: the pools emptied, the hero back at the checkpoint, every reset run.</summary>
    public void respawn()
    {
        level.spawner!.spawn();
        host.Step(2);
    }

    /// <summary>Steps until the ball rests (or the frames run out); true when it came to rest.</summary>
    public bool untilResting(RollingBall ball, int frames = 600) => host.RunUntil(() => !ball.isActive || ball.targetReached, frames);

    public void Dispose() => level.Dispose();
}
