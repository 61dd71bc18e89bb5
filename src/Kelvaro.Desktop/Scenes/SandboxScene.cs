using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Rendering;
using static Kelvaro.Desktop.Scenes.SceneKit;

namespace Kelvaro.Desktop.Scenes;

/// <summary>
/// The renderer's sandbox: a grass ground with a path, a few blocks, ramps, pillars and round shapes in clear colours,
/// a low sun and light fog. The window opens here until the game's own start scene exists.
/// </summary>
internal static class SandboxScene
{
    public const string Name = "Sandbox";

    public static Engine.Scene.Scene Build(World world)
    {
        Engine.Scene.Scene scene = world.CreateScene(Name);
        Engine.Mathematics.Color sky = Hex("#A9C8E0");
        RenderSettings look = world.Module<RenderSettings>();
        look.AmbientColor = Hex("#5C6678");
        look.Fog = true;
        look.FogColor = sky;
        look.FogStart = 18f;
        look.FogEnd = 75f;

        MainCamera(world, scene, new Vector3(-7f, 7.5f, -15f), new Vector3(0f, 1f, 4f), sky);
        Sun(world, scene, new Vector3(50f, 35f, 0f)).Intensity = 0.85f;

        var grass = new Material("Grass", Hex("#7DAA5A"));
        var path = new Material("Path", Hex("#D8C7A0"));
        var stone = new Material("Stone", Hex("#9A9EA6"));
        var red = new Material("Hurts", Hex("#D9483B"));
        var gold = new Material("Cuttable", Hex("#F2B33D"));
        var blue = new Material("Pushable", Hex("#3F7FD9"));
        var wood = new Material("Wood", Hex("#A8703F"));
        var leaf = new Material("Leaves", Hex("#3E8C4A"));
        var white = new Material("Chalk", Hex("#EDEDE6"));

        Shape(world, scene, "Ground", PrimitiveMesh.Box, grass, new Vector3(0f, -0.5f, 20f), new Vector3(60f, 1f, 90f));
        Shape(world, scene, "Path", PrimitiveMesh.Box, path, new Vector3(0f, 0.01f, 10f), new Vector3(3f, 0.02f, 40f));

        // A stepped stone block with a ramp up to it.
        Shape(world, scene, "Block", PrimitiveMesh.Box, stone, new Vector3(5f, 1f, 6f), new Vector3(4f, 2f, 4f));
        Shape(world, scene, "Ramp", PrimitiveMesh.Wedge, stone, new Vector3(5f, 1f, 2f), new Vector3(4f, 2f, 4f), yaw: 180f);
        Shape(world, scene, "Crate", PrimitiveMesh.Box, blue, new Vector3(-3.5f, 0.6f, 4f), new Vector3(1.2f, 1.2f, 1.2f), yaw: 20f);
        Shape(world, scene, "Crate 2", PrimitiveMesh.Box, blue, new Vector3(-4.6f, 0.6f, 6.5f), new Vector3(1.2f, 1.2f, 1.2f), yaw: -10f);

        // Pillars along the path and a gate at its end.
        for (int i = 0; i < 4; i++)
        {
            float z = 10f + (i * 6f);
            Shape(world, scene, $"Pillar L{i}", PrimitiveMesh.Cylinder, white, new Vector3(-2.6f, 1.5f, z), new Vector3(0.8f, 1.5f, 0.8f));
            Shape(world, scene, $"Pillar R{i}", PrimitiveMesh.Cylinder, white, new Vector3(2.6f, 1.5f, z), new Vector3(0.8f, 1.5f, 0.8f));
        }
        Shape(world, scene, "Gate", PrimitiveMesh.Box, stone, new Vector3(0f, 3.3f, 28f), new Vector3(6.4f, 0.6f, 0.9f));

        // What hurts, what can be cut.
        Shape(world, scene, "Spikes", PrimitiveMesh.Box, red, new Vector3(0f, 0.15f, 16f), new Vector3(2.2f, 0.3f, 1.2f));
        Shape(world, scene, "Bush", PrimitiveMesh.Sphere, gold, new Vector3(-1.2f, 0.5f, 3f), Vector3.One);
        Shape(world, scene, "Bush 2", PrimitiveMesh.Sphere, gold, new Vector3(1.4f, 0.45f, 5.5f), new Vector3(0.9f, 0.9f, 0.9f));
        Shape(world, scene, "Sentinel", PrimitiveMesh.Capsule, red, new Vector3(-6f, 1f, 13f), Vector3.One);

        // Trees: a trunk and a round crown each.
        Vector3[] trees = [new(-9f, 0f, 9f), new(-11f, 0f, 18f), new(9f, 0f, 14f), new(12f, 0f, 24f), new(-7f, 0f, 30f), new(8f, 0f, 34f)];
        for (int i = 0; i < trees.Length; i++)
        {
            Shape(world, scene, $"Trunk {i}", PrimitiveMesh.Cylinder, wood, trees[i] + new Vector3(0f, 1f, 0f), new Vector3(0.5f, 1f, 0.5f));
            Shape(world, scene, $"Crown {i}", PrimitiveMesh.Sphere, leaf, trees[i] + new Vector3(0f, 2.8f, 0f), new Vector3(2.4f, 2.2f, 2.4f));
        }
        return scene;
    }
}
