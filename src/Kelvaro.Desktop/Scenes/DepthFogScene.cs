using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Level;
using static Kelvaro.Desktop.Scenes.SceneKit;
using Color = Kelvaro.Engine.Mathematics.Color;

namespace Kelvaro.Desktop.Scenes;

/// <summary>
/// A picture to read depth and fog from (<c>--scene DepthFog</c>): unlit white squares facing the camera at growing
/// distances, one row in the scene's fog and one in the first level's fog (through the level's own fog settings on
/// the material), and two pairs of squares where a near one stands in front of a bigger far one, made in both orders.
/// Every square is placed by where it shows on screen, so a test can read its colour back at a known pixel.
/// </summary>
internal static class DepthFogScene
{
    public const string Name = "DepthFog";

    /// <summary>The camera's vertical field of view; it stands at the origin looking along +Z.</summary>
    public const float FieldOfView = 55f;

    public const float SceneFogStart = 10f;
    public const float SceneFogEnd = 50f;

    public const string LevelFog = "Data/Level/Fog/Grassland";

    public static readonly Color SceneFogColor = Hex("#3366CC");
    public static readonly Color Background = Color.Black;
    public static readonly Color Near = Hex("#E61A1A");
    public static readonly Color Far = Hex("#1AB34D");

    /// <summary>A square: where its centre shows (-1 to 1 across and up the screen), how far along the view it stands, and its size on screen (of the screen's height).</summary>
    public sealed record Square(string Name, float ScreenX, float ScreenY, float Depth, float ScreenSize);

    public static readonly Square[] SceneFogRow =
        [.. new[] { 4f, 12f, 20f, 28f, 36f, 44f, 52f }.Select((z, i) => new Square($"Scene fog {z}", -0.78f + (i * 0.26f), 0f, z, 0.09f))];

    public static readonly Square[] LevelFogRow =
        [.. new[] { 10f, 18f, 26f, 34f, 42f, 50f, 58f, 66f }.Select((z, i) => new Square($"Level fog {z}", -0.84f + (i * 0.24f), 0.55f, z, 0.09f))];

    /// <summary>Near square, far square behind it (bigger), made near first.</summary>
    public static readonly (Square Near, Square Far) NearFirst = (new("Near first", -0.5f, -0.5f, 5f, 0.12f), new("Far after", -0.5f, -0.5f, 8f, 0.3f));

    /// <summary>The same, made far first.</summary>
    public static readonly (Square Near, Square Far) FarFirst = (new("Near after", 0.5f, -0.5f, 5f, 0.12f), new("Far first", 0.5f, -0.5f, 8f, 0.3f));

    /// <summary>Where a square's centre stands in the world, for a screen of the given shape.</summary>
    public static Vector3 WorldCentre(Square s, float aspect)
    {
        float t = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        return new Vector3(s.ScreenX * s.Depth * t * aspect, s.ScreenY * s.Depth * t, s.Depth);
    }

    public static Scene Build(World world)
    {
        Scene scene = world.CreateScene(Name);
        RenderSettings look = world.Module<RenderSettings>();
        look.Fog = true;
        look.FogColor = SceneFogColor;
        look.FogColorBottom = null;
        look.FogHeight = 0f;
        look.FogStart = SceneFogStart;
        look.FogEnd = SceneFogEnd;
        look.AmbientColor = Color.White;
        Camera camera = MainCamera(world, scene, Vector3.Zero, Vector3.UnitZ, Background);
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200f;
        float aspect = world.Module<Screen>().Aspect;

        var white = new Material("Fog probe", Color.White) { Unlit = true, DoubleSided = true };
        foreach (Square s in SceneFogRow)
        {
            Place(world, scene, s, white, aspect);
        }
        // The level's fog reaches a material through the level's fog settings, as a level's materials get it.
        var levelWhite = new Material("Level fog probe", Color.White) { Unlit = true, DoubleSided = true };
        SceneObject reference = world.CreateObject("Level fog reference", scene: scene);
        reference.SetActive(false);
        MaterialSetPosition fog = reference.AddComponent<MaterialSetPosition>();
        fog.fogData = world.Module<ContentManager>().LoadAsset<LevelFogData>(LevelFog);
        fog.matList = [levelWhite];
        reference.SetActive(true);
        foreach (Square s in LevelFogRow)
        {
            Place(world, scene, s, levelWhite, aspect);
        }

        var near = new Material("Near", Near) { Unlit = true, DoubleSided = true };
        var far = new Material("Far", Far) { Unlit = true, DoubleSided = true };
        Place(world, scene, NearFirst.Near, near, aspect);
        Place(world, scene, NearFirst.Far, far, aspect);
        Place(world, scene, FarFirst.Far, far, aspect);
        Place(world, scene, FarFirst.Near, near, aspect);
        return scene;
    }

    private static void Place(World world, Scene scene, Square s, Material material, float aspect)
    {
        float t = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float size = s.ScreenSize * 2f * s.Depth * t;
        Shape(world, scene, s.Name, PrimitiveMesh.Quad, material, WorldCentre(s, aspect), new Vector3(size, size, 1f));
    }
}
