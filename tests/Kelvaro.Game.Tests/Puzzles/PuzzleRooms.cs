using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>The developer level of puzzle rooms as it ships, with the hero at its start, and the verbs its rooms need.</summary>
internal sealed class PuzzleRooms : IDisposable
{
    public const string scene = "PuzzleRooms";

    public PuzzleRooms(Action<HeadlessHost>? beforeBoot = null)
    {
        level = new HeroLevel(scene, beforeBoot);
    }

    public HeroLevel level { get; }

    public HeadlessHost host => level.host;

    public World world => level.world;

    /// <summary>The component on the object of that name (or on that object's parent of that name).</summary>
    public T component<T>(string objectName)
        where T : Component
        => world.FindObjectsOfType<T>(includeInactive: true).First(c => c.SceneObject.Name == objectName || c.SceneObject.Transform.Parent?.SceneObject.Name == objectName);

    public SceneObject obj(string name) => world.FindObjectsOfType<Transform>(includeInactive: true).First(t => t.SceneObject.Name == name).SceneObject;

    /// <summary>The hero dies and comes back at the start: every reset runs.</summary>
    public void respawn()
    {
        level.spawner!.spawn();
        host.Step(3);
    }

    /// <summary>Stands the hero at a place, facing along +z unless told.</summary>
    public void standAt(Vector3 p, float yaw = 0f) => level.teleport(p, yaw);

    /// <summary>The save as it would be written now.</summary>
    public byte[] written() => SaveText.writeUtf8(DataManager.data!);

    /// <summary>Writes the save, closes this run and opens the level again from that file.</summary>
    public PuzzleRooms reload()
    {
        byte[] bytes = written();
        level.Dispose();
        return new PuzzleRooms(h => h.Data.Write(HeroLevel.slotOneFile, bytes));
    }

    public void Dispose() => level.Dispose();
}
