/*
 * Builds a scene that exercises collision, triggers and pathfinding together, with one moving
 * agent and six loose balls. Build lays down the solids through Solid, which adds a box collider
 * to what SceneKit.Shape makes; the zones, balls and walker call Shape directly because they need
 * other components. The order matters at the end: the navigation mesh is built once the solids and
 * the jump link stand, and the walker is added and sent off only after that.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using static Kelvaro.Desktop.Scenes.SceneKit;

namespace Kelvaro.Desktop.Scenes;

/// <summary>
/// The physics and navigation test ground: walls, a ramp up to a ledge, trigger volumes, a gap with a jump link,
/// falling balls and a walker that goes round the walls. Best seen with the debug overlay (--debug-physics or F3).
/// </summary>
internal static class PhysicsScene
{
    public const string Name = "PhysicsTest";

    public static Scene Build(World world)
    {
        Scene scene = world.CreateScene(Name);
        Engine.Mathematics.Color sky = Hex("#A9C8E0");
        world.Module<RenderSettings>().AmbientColor = Hex("#5C6678");
        MainCamera(world, scene, new Vector3(-9f, 14f, -16f), new Vector3(0f, 0f, 1f), sky);
        Sun(world, scene, new Vector3(50f, 35f, 0f)).Intensity = 0.85f;

        var ground = new Material("Ground", Hex("#7DAA5A"));
        var stone = new Material("Stone", Hex("#9A9EA6"));
        var ball = new Material("Ball", Hex("#3F7FD9"));
        var zone = new Material("Zone", new Engine.Mathematics.Color(1f, 0.6f, 0.15f, 0.35f)) { Transparent = true };

        // The top lies at y = 0 (-0.5 + 0.5) and the slab ends at x = 8 (-2 + 10). The far ground
        // starts at x = 9 (11 - 2), which leaves a gap one unit wide.
        Solid(world, scene, "Ground", ground, new Vector3(-2f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        Solid(world, scene, "Far ground", ground, new Vector3(11f, -0.5f, 0f), new Vector3(4f, 1f, 20f));
        Solid(world, scene, "Wall", stone, new Vector3(-3f, 1f, 0f), new Vector3(10f, 2f, 0.5f));
        Solid(world, scene, "Wall 2", stone, new Vector3(3f, 1f, 4f), new Vector3(0.5f, 2f, 6f));
        Solid(world, scene, "Ledge", stone, new Vector3(-8f, 0.75f, -6f), new Vector3(4f, 1.5f, 6f));
        SceneObject ramp = Solid(world, scene, "Ramp", stone, new Vector3(-4.1f, 0.7f, -6f), new Vector3(4.4f, 0.2f, 2f));
        // The slope rises 1.5, the height of the ledge, over a run of 4, about 20.6 degrees. The
        // negative angle about Z lowers the +X end to the ground and lifts the -X end to the
        // ledge's side at x = -6. Change the ledge's height and this angle together.
        ramp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.Atan2(1.5f, 4f));

        SceneObject gate = Shape(world, scene, "Gate zone", PrimitiveMesh.Box, zone, new Vector3(4f, 1f, -4f), new Vector3(3f, 2f, 3f));
        gate.Layer = PhysicsLayers.TriggerLayer;
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        SceneObject pad = Shape(world, scene, "Pad zone", PrimitiveMesh.Sphere, zone, new Vector3(-5f, 1f, 5f), new Vector3(2.4f, 2.4f, 2.4f));
        pad.Layer = PhysicsLayers.TriggerLayer;
        pad.AddComponent<SphereCollider>().IsTrigger = true;

        // Two rows of three, each ball one unit higher than the last, over the gate zone so that
        // they fall through it. Ball 4 starts at (4.1, 7, -3.3).
        for (int i = 0; i < 6; i++)
        {
            SceneObject b = Shape(world, scene, $"Ball {i}", PrimitiveMesh.Sphere, ball, new Vector3(3.5f + ((i % 3) * 0.6f), 3f + i, -4f + ((i / 3) * 0.7f)), new Vector3(0.6f));
            b.AddComponent<SphereCollider>();
            b.AddComponent<Rigidbody>();
        }

        SceneObject jump = world.CreateObject("Jump link", scene: scene);
        jump.Transform.Position = new Vector3(8.2f, 0f, 6f);
        jump.AddComponent<OffMeshLink>().EndOffset = new Vector3(1.6f, 0f, 0f);

        NavigationWorld nav = world.Module<NavigationWorld>();
        // At this point the walker does not exist yet, so its own collider cannot be part of the
        // mesh, and SetDestination below has a mesh to plan on.
        nav.Build();
        SceneObject walker = Shape(world, scene, "Walker", PrimitiveMesh.Capsule, new Material("Walker", Hex("#D9483B")), new Vector3(-2f, 1f, -3f), Vector3.One);
        walker.AddComponent<CapsuleCollider>().IsTrigger = false;
        Rigidbody body = walker.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        NavMeshAgent agent = walker.AddComponent<NavMeshAgent>();
        agent.BaseOffset = 1f;
        // The straight line from (-2, -3) to (11, 7) in x and z meets the first wall near x = 1.9,
        // and the target lies beyond the gap, so the walker has to plan a way round and across.
        agent.SetDestination(new Vector3(11f, 0f, 7f));
        return scene;
    }

    /// <summary>
    /// Adds no Rigidbody, which is what makes the piece static.
    /// </summary>
    private static SceneObject Solid(World world, Scene scene, string name, Material material, Vector3 position, Vector3 size)
    {
        SceneObject o = Shape(world, scene, name, PrimitiveMesh.Box, material, position, size);
        o.AddComponent<BoxCollider>();
        return o;
    }
}
