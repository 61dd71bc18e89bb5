/*
 * Assembles two showcase scenes in code and returns each one filled. Build and BuildBlades follow
 * the same path: create the scene, make it active, add camera, sun and ground, then add the
 * exhibits. Build places skins from the catalogue, while BuildBlades calls blade twice to put a
 * sword under a spinning root and hook a ribbon to it. A skin or ribbon template that does not
 * load is left out and the rest of the scene is still built.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Catalogues;
using static Kelvaro.Desktop.Scenes.SceneKit;

namespace Kelvaro.Desktop.Gallery;

/// <summary>
/// The hero's looks (<c>--scene Looks</c>): twelve skins side by side in two rows, each built from its catalogue
/// entry as the hero wears it. <c>--scene LooksBlades</c>: the shortest and the longest blade spinning with their
/// ribbons, each drawn by its own display.
/// </summary>
internal static class LooksGallery
{
    public const string Name = "Looks";
    public const string BladesName = "LooksBlades";

    /// <summary>
    /// The order is the layout: the first six stand in the row nearer the camera and the next six
    /// behind them, so a thirteenth entry would start a third row.
    /// </summary>
    private static readonly SkinType[] Shown =
    [
        SkinType.Default_Commoner, SkinType.Wizard, SkinType.Knight, SkinType.Snowman, SkinType.Basketball, SkinType.Shark,
        SkinType.HailQueen, SkinType.Rudolph, SkinType.PotOfGold, SkinType.FoolCourt, SkinType.Saint, SkinType.BirdFloat,
    ];

    public static Scene Build(World world)
    {
        Scene scene = world.CreateScene(Name);
        world.ActiveScene = scene;
        MainCamera(world, scene, new Vector3(0f, 3.2f, -9.5f), new Vector3(0f, 1.3f, 1.2f), Hex("#9FB8D6"));
        Sun(world, scene, new Vector3(45f, 20f, 0f));
        Shape(world, scene, "Ground", PrimitiveMesh.Box, new Material("Grass", Hex("#88C95E")), new Vector3(0f, -0.5f, 2f), new Vector3(30f, 1f, 14f));
        SkinManager? skins = world.Module<ContentManager>().LoadAsset<SkinManager>("Data/Skins/SkinCatalogue");
        for (int i = 0; i < Shown.Length; i++)
        {
            int row = i / 6;
            int column = i % 6;
            // Subtracting 2.5 centres the six columns on x = 0, from -4.25 to 4.25. Index 8 is row
            // 1, column 2, so it stands at x = -0.85, z = 2.6.
            Vector3 at = new((column - 2.5f) * 1.7f, 0f, row * 2.6f);
            // A missing catalogue, entry or model leaves a gap, and the others keep their places
            // because the position comes from the index alone.
            if (skins?.getSkin(Shown[i]) is SkinData data && world.Module<ContentManager>().LoadResource<SceneObject>(data.modelPath) is SceneObject template)
            {
                SceneObject model = world.Instantiate(template, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + 0.35f));
                model.Name = $"Model ({Shown[i]})";
            }
        }
        return scene;
    }

    public static Scene BuildBlades(World world)
    {
        Scene scene = world.CreateScene(BladesName);
        world.ActiveScene = scene;
        MainCamera(world, scene, new Vector3(0f, 9f, -8f), new Vector3(0f, 0.5f, 1f), Hex("#9FB8D6"));
        Sun(world, scene, new Vector3(50f, 30f, 0f));
        Shape(world, scene, "Ground", PrimitiveMesh.Box, new Material("Grass", Hex("#88C95E")), new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 20f));
        blade(world, scene, new Vector3(-5f, 0.8f, 1f), 1.2f, "Templates/Player/Trails/Unicorn", 6f);
        blade(world, scene, new Vector3(2.5f, 0.8f, 1f), 7f, "Templates/Player/Trails/Colors", 3f);
        return scene;
    }

    /// <summary>
    /// The sword's parts hang from root and lie along its local z axis, so turning root sweeps them
    /// round pivot. The spin is in radians per second.
    /// </summary>
    private static void blade(World world, Scene scene, Vector3 pivot, float length, string trail, float spin)
    {
        SceneObject root = world.CreateObject("Blade", null, scene);
        root.Transform.Position = pivot;
        root.AddComponent<GallerySpin>().Speed = spin;
        var steel = new Material("Steel", Hex("#7A8CA6"));
        Shape(world, scene, "Guard", PrimitiveMesh.Box, new Material("Gold", Hex("#F2B33D")), Vector3.Zero, new Vector3(0.7f, 0.12f, 0.14f), parent: root.Transform).Transform.LocalPosition = new Vector3(0f, 0f, 0.45f);
        SceneObject steelBlade = Shape(world, scene, "Steel", PrimitiveMesh.Box, steel, Vector3.Zero, new Vector3(0.36f, 0.12f, length), parent: root.Transform);
        // With length 7 the centre is at z = 3.95, and Tip, half a length further on, is at 7.45.
        steelBlade.Transform.LocalPosition = new Vector3(0f, 0f, 0.45f + (length * 0.5f));
        SceneObject body = world.CreateObject("TrailBody", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        SceneObject tip = world.CreateObject("Tip", root.Transform);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 0.45f + length);
        if (world.Module<ContentManager>().LoadTemplate(trail) is SceneObject template)
        {
            SceneObject ribbonObject = world.Instantiate(template, tip.Transform);
            Ostrel ribbon = ribbonObject.GetComponent<Ostrel>()!;
            ribbon.setBase(body.Transform);
            ribbon.setTip(tip.Transform);
            // Created without a parent, so the display does not turn with the sword while it shows
            // the ribbon's mesh.
            SceneObject display = world.CreateObject("SwordTrailDisplay", null, scene);
            display.AddComponent<TrailDisplay>().show(ribbon._material ?? Ostrel.DefaultMaterial, ribbon.TrailMesh);
        }
    }
}
