/*
 * Loads a scene written as JSON into a temporary folder and checks that its physics and navigation
 * settings reach the running world. The content module is rooted at that folder, the scene is
 * loaded by name, and frames are run until the ball has landed. Unloading the scene must then
 * clear both the physics and the navigation world.
 */
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Physics;

public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so parallel or repeated runs don't
    /// collide.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelvaro-physics-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after each test; it throws if the folder was never created, so a test here
    /// has to create it.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_scene_file_sets_up_colliders_bodies_triggers_and_the_navigation_surface()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Scenes", "Yard"));
        File.WriteAllText(Path.Combine(_root, "Scenes", "Yard", "Yard.scene.json"), """
        {
          "scene": "Yard",
          "objects": [
            { "id": "ground", "name": "Ground", "position": { "x": 0, "y": -0.5, "z": 0 },
              "components": [ { "$type": "BoxCollider", "size": { "x": 20, "y": 1, "z": 20 } },
                              { "$type": "NavMeshSurface", "cellSize": 0.5 } ] },
            { "id": "zone", "name": "Zone", "layer": "Trigger", "position": { "x": 0, "y": 1, "z": 0 },
              "components": [ { "$type": "SphereCollider", "radius": 1.5, "isTrigger": true } ] },
            { "id": "ball", "name": "Ball", "position": { "x": 0, "y": 4, "z": 0 },
              "components": [ { "$type": "SphereCollider", "radius": 0.5 },
                              { "$type": "Rigidbody", "mass": 3, "drag": 0.5, "constraints": "FreezeRotation" } ] }
          ]
        }
        """);
        var world = new World(new SteppedClock(0.02)) { RethrowCallbackErrors = true };
        world.SetModule(new ContentManager(world, _root));
        world.Module<SceneManager>().LoadScene("Yard");
        // 100 steps of 0.02 make 2 seconds, enough for the ball to drop 3.5 units and settle
        // despite its drag.
        world.RunFrames(100);

        SceneObject ball = world.FindObject("Ball")!;
        Rigidbody rb = ball.GetComponent<Rigidbody>()!;
        Assert.Equal(3f, rb.Mass);
        Assert.Equal(0.5f, rb.Drag);
        Assert.True(rb.FreezeRotation);
        // The ground is 1 thick and centred at -0.5, so its top is at 0 and a ball of radius 0.5
        // rests at 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Collider zone = world.FindObject("Zone")!.GetComponent<Collider>()!;
        Assert.True(zone.IsTrigger);
        Assert.Equal(PhysicsLayers.TriggerLayer, zone.Layer);
        // The zone spans heights -0.5 to 2.5, so the resting ball is still inside it.
        Assert.True(world.Module<PhysicsWorld>().AreOverlapping(zone, ball.GetComponent<Collider>()!));
        Assert.True(world.Module<NavigationWorld>().IsBuilt);
        Assert.True(world.Module<NavigationWorld>().SamplePosition(new Vector3(2, 0, 2), out _, 0.1f));

        // Unloading the scene takes its mesh with it.
        world.UnloadSceneNow(world.FindScene("Yard")!);
        Assert.False(world.Module<NavigationWorld>().SamplePosition(new Vector3(2, 0, 2), out _, 0.1f));
        // The scene made the only colliders in this world, so one left behind would show here.
        Assert.Empty(world.Module<PhysicsWorld>().Colliders);
    }
}
