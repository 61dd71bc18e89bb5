/*
 * Sets up a world with physics and navigation and places boxes and agents in it for the navigation
 * tests. The colliders are only the input: a test places its blocks, calls Nav.Build and then asks
 * for paths. Blocks added or removed later need another Build before the mesh reflects them.
 */
using System.Numerics;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Navigation;

/// <summary>A small level of boxes: the floor's top is at y = 0, 20 x 20 m around the origin unless told otherwise.</summary>
internal sealed class NavFixture
{
    public NavFixture(float cellSize = 0.25f, double frameTime = 0.02)
    {
        World = new World(new SteppedClock(frameTime)) { RethrowCallbackErrors = true };
        Physics = World.Module<PhysicsWorld>();
        Nav = World.Module<NavigationWorld>();
        // The cell size must be set before Build, which lays the grid out with it.
        Nav.Settings.CellSize = cellSize;
    }

    public World World { get; }

    public PhysicsWorld Physics { get; }

    public NavigationWorld Nav { get; }

    /// <summary>
    /// The centre given is that of the top face. A floor of size (20, 1, 20) at the origin becomes
    /// a box centred at y = -0.5, so walkers stand at y = 0.
    /// </summary>
    public SceneObject Floor(Vector3 centre, Vector3 size, string name = "Floor")
        => Block(name, centre - new Vector3(0, size.Y / 2f, 0), size);

    public SceneObject Block(string name, Vector3 centre, Vector3 size, int layer = 0)
    {
        SceneObject o = World.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public NavMeshAgent Agent(string name, Vector3 at)
    {
        SceneObject o = World.CreateObject(name);
        o.Transform.Position = at;
        return o.AddComponent<NavMeshAgent>();
    }
}
