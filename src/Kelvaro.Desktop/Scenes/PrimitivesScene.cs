/*
 * Fills a grid with primitives so that the renderer has a known number of shapes to draw. Build
 * sets the fog, camera and sun, lays the ground, then derives each shape's cell, mesh, material
 * and turn from its index alone, so the same count gives the same scene.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using static Kelvaro.Desktop.Scenes.SceneKit;

namespace Kelvaro.Desktop.Scenes;

/// <summary>
/// A field of primitives for timing the renderer (<c>--scene Primitives300 --fps 0 --stats</c>): every shape, in
/// six colours, on a ground, all in view, with fog and a sun.
/// </summary>
internal static class PrimitivesScene
{
    public const string Name = "Primitives300";

    public static Scene Build(World world, int count = 300)
    {
        Scene scene = world.CreateScene(Name);
        Engine.Mathematics.Color sky = Hex("#B4C7D9");
        RenderSettings look = world.Module<RenderSettings>();
        look.Fog = true;
        look.FogColor = sky;
        look.FogStart = 25f;
        look.FogEnd = 90f;
        MainCamera(world, scene, new Vector3(0f, 16f, -22f), new Vector3(0f, 0f, 12f), sky);
        Sun(world, scene, new Vector3(50f, 30f, 0f));

        Material[] materials =
        [
            new("Red", Hex("#D9483B")), new("Gold", Hex("#F2B33D")), new("Blue", Hex("#3F7FD9")),
            new("Green", Hex("#4FA85A")), new("Stone", Hex("#9A9EA6")), new("Chalk", Hex("#EDEDE6")),
        ];
        PrimitiveMesh[] shapes = [PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder, PrimitiveMesh.Capsule, PrimitiveMesh.Wedge];
        Shape(world, scene, "Ground", PrimitiveMesh.Plane, materials[4], new Vector3(0f, 0f, 12f), new Vector3(5f, 1f, 5f));
        int columns = 20;
        // The ground counts as one of the shapes, so the default of 300 adds 299 here. A count of
        // 1 or less leaves just the ground.
        for (int i = 0; i < count - 1; i++)
        {
            int row = i / columns;
            int column = i % columns;
            var position = new Vector3((column - (columns / 2f)) * 1.8f, 0.5f, row * 1.9f);
            // The material moves on after each full run of five meshes, so 30 shapes cover every
            // pairing of mesh and colour. Shape 7 is a gold cylinder turned by 119 degrees.
            Shape(world, scene, $"Shape {i}", shapes[i % shapes.Length], materials[(i / shapes.Length) % materials.Length], position, new Vector3(0.9f, 0.9f, 0.9f), yaw: i * 17f);
        }
        return scene;
    }
}
