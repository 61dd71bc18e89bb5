using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Level;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>A1_L1 as it ships, with the hero respawned at the glade's checkpoint, and the verbs of its rooms.</summary>
internal sealed class RoomsLevel : IDisposable
{
    public const string gladeCheckpoint = "A1-L1-CHECKPOINT03";

    public RoomsLevel()
    {
        level = new HeroLevel();
        level.spawner!.checkpoint = level.checkpoint(gladeCheckpoint);
        level.spawner.spawn();
        level.host.Step(3);
    }

    public HeroLevel level { get; }

    public Kelvaro.Engine.Hosting.HeadlessHost host => level.host;

    public Player hero => level.hero;

    public T component<T>(string objectName)
        where T : Component
        => level.world.FindObjectsOfType<T>(includeInactive: true).First(c => c.SceneObject.Name == objectName || c.SceneObject.Transform.Parent?.SceneObject.Name == objectName);

    public IEnumerable<T> all<T>()
        where T : Component
        => level.world.FindObjectsOfType<T>(includeInactive: true);

    /// <summary>One sword blow on a damage target, as the blade's contact makes it.</summary>
    public void strike(IDamageTarget target, Vector3 from)
    {
        level.sword.processHit(target, target.targetObject!.Transform.Position, Vector3.Normalize(target.targetObject.Transform.Position - from));
        host.Step(1);
    }

    /// <summary>The blade touches a trigger volume (a switch, a goal).</summary>
    public void touch(TriggerAction volume) => volume.triggerEnter(volume.GetComponent<Collider>(), level.sword.SceneObject);

    /// <summary>The live pick-ups out of the item pool, with the arming each was spawned with.</summary>
    public List<(Item Item, int Serial)> pickUps()
        => [.. PoolManager.Instance!.itemPool!.Spawned.Select(o => o.GetComponent<Item>()).Where(i => i is not null && i.isActive).Select(i => (i!, i!.spawnSerial))];

    public void Dispose() => level.Dispose();
}
