using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Level;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// The gadget level's story rooms (teleport, bridges, prison, cutscene, camera and meadow) on the headless host, with
/// their pieces found by object name and the hero stood where a room's test begins.
/// </summary>
internal sealed class StoryRoomsLevel : IDisposable
{
    public static readonly Vector3 teleportRoom = new(110f, 0f, -9f);
    public static readonly Vector3 bridgeWestOfOnce = new(82f, 0f, -7f);
    public static readonly Vector3 bridgeEastOfOnce = new(94f, 0f, -7f);
    public static readonly Vector3 prisonRoom = new(70f, 0f, -4f);
    public static readonly Vector3 cutsceneRoom = new(52f, 0f, -10f);
    public static readonly Vector3 cameraRoom = new(32f, 0f, 0f);
    public static readonly Vector3 meadow = new(11f, 0f, -6f);

    public StoryRoomsLevel(Action<Kelvaro.Engine.Hosting.HeadlessHost>? beforeBoot = null)
    {
        level = new HeroLevel("GadgetRooms", beforeBoot);
    }

    public HeroLevel level { get; }

    public Kelvaro.Engine.Hosting.HeadlessHost host => level.host;

    public Kelvaro.Game.Players.Player hero => level.hero;

    /// <summary>The component of a kind on the object of that name (switched off ones included).</summary>
    public T piece<T>(string objectName)
        where T : Component
        => level.world.FindObjectsOfType<T>(includeInactive: true).Single(c => c.SceneObject.Name == objectName);

    /// <summary>The hero's own call into a volume, as his body makes it when he overlaps it.</summary>
    public void enter(TriggerAction volume) => volume.triggerEnter(null, hero.SceneObject);

    public void Dispose() => level.Dispose();
}
