/*
 * Tests the view from which a directional light's shadow map is drawn, and the collection of the
 * objects that cast into it. DirectionalShadowView.For turns a camera, a light and a quality level
 * into a view, or null when there are to be no shadows. ShadowCasters.Collect then fills a draw
 * list from that view, while RenderRegistry.Collect fills another from the camera, and the tests
 * compare the two. Both read the same renderers, so collecting must not change them.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class DirectionalShadowViewTests
{
    /// <summary>
    /// Builds a fresh world with a camera looking down at the ground point (3, 0, 4) and a slanted
    /// light; the box positions and ground points in the tests are chosen around that spot.
    /// </summary>
    private static (World World, Camera Camera, Light Light) Scene()
    {
        var world = new World(new SteppedClock(0.02)) { RethrowCallbackErrors = true };
        SceneObject eye = world.CreateObject("Camera");
        eye.Transform.Position = new Vector3(3f, 8f, -6f);
        eye.Transform.LookAt(new Vector3(3f, 0f, 4f));
        Camera camera = eye.AddComponent<Camera>();
        SceneObject sun = world.CreateObject("Sun");
        sun.Transform.LocalRotation = MathX.FromEuler(50f, 30f, 0f);
        return (world, camera, sun.AddComponent<Light>());
    }

    [Fact]
    public void The_light_casts_shadows_only_when_the_quality_level_and_the_light_allow_it()
    {
        (World world, Camera camera, Light light) = Scene();
        QualitySettings quality = world.Module<QualitySettings>();
        // Levels run from lowest to highest, so the last one is the level expected to cast
        // shadows.
        RenderQuality high = quality.Levels[^1];
        (string Case, Action Setup, RenderQuality Quality, bool Shadows)[] cases =
        [
            ("the highest level", () => { }, high, true),
            ("the lowest level", () => { }, quality.Levels[0], false),
            ("a level without shadows", () => { }, high with { DirectionalShadows = false }, false),
            ("a light switched off", () => light.Enabled = false, high, false),
            ("a light with no strength", () => light.Intensity = 0f, high, false),
        ];
        foreach ((string name, Action setup, RenderQuality level, bool shadows) in cases)
        {
            // The cases share one light, so what an earlier setup switched off is restored before
            // the next setup runs. Without this, the case after a disabled light would pass for
            // the wrong reason.
            light.Enabled = true;
            light.Intensity = 1f;
            setup();
            Assert.True((DirectionalShadowView.For(camera, light, level) is not null) == shadows, name);
        }
        // A scene without a light is allowed too and gives null instead of an exception.
        Assert.Null(DirectionalShadowView.For(camera, null, high));
        Assert.False(quality.Levels[0].DirectionalShadows);
    }

    [Fact]
    public void The_map_covers_what_the_camera_looks_at_and_holds_still_between_texels()
    {
        (_, Camera camera, Light light) = Scene();
        // A quality built by hand keeps the distance and map size independent of the engine's own
        // levels.
        RenderQuality quality = new() { DirectionalShadows = true, ShadowDistance = 32f, ShadowMapSize = 1024 };
        DirectionalShadowView view = DirectionalShadowView.For(camera, light, quality)!.Value;
        Assert.True(Vector3.Distance(Vector3.Normalize(light.Direction), view.Direction) < 1e-5f);

        // The ground the camera looks at lies inside the square, seen along the light.
        Vector3 right = Vector3.Cross(view.Up, view.Direction);
        foreach (Vector3 ground in new[] { new Vector3(3f, 0f, 4f), new Vector3(3f, 0f, -2f), new Vector3(-5f, 0f, 6f) })
        {
            // Offsets are measured from the centre, so half of Size is the limit on either side.
            Vector3 d = ground - view.Centre;
            Assert.InRange(MathF.Abs(Vector3.Dot(d, right)), 0f, view.Size / 2f);
            Assert.InRange(MathF.Abs(Vector3.Dot(d, view.Up)), 0f, view.Size / 2f);
            // ... and between the light's start and its far end.
            Assert.InRange(Vector3.Dot(ground - view.Eye, view.Direction), 0f, view.Depth);
        }

        // A step of a fifth of a texel does not move the map; once the steps add up past a texel, it moves whole texels.
        Vector3 start = camera.Transform.Position;
        // Moving along the map's own sideways axis keeps the whole shift on one map axis, where it
        // can be counted in texels.
        camera.Transform.Position = start + (right * view.Texel * 0.2f);
        Assert.True(Vector3.Distance(view.Centre, DirectionalShadowView.For(camera, light, quality)!.Value.Centre) < 1e-4f);
        // This is again measured from the start, not from the small step before it, so the camera
        // has travelled 3.2 texels in total.
        camera.Transform.Position = start + (right * view.Texel * 3.2f);
        DirectionalShadowView moved = DirectionalShadowView.For(camera, light, quality)!.Value;
        // Dividing the centre's shift by the texel size gives a count that must be whole, such as
        // 3 for 3.2 texels of travel. A fraction would mean the map slides between texels, which
        // makes shadow edges shimmer as the camera moves.
        float across = Vector3.Dot(moved.Centre - view.Centre, right) / view.Texel;
        Assert.Equal(MathF.Round(across), across, 3);
        Assert.True(across >= 2f, $"moved {across} texels");
    }

    [Fact]
    public void Casters_come_from_the_light_s_view_so_one_just_off_the_screen_still_casts()
    {
        (World world, Camera camera, Light light) = Scene();
        RenderQuality quality = new() { DirectionalShadows = true, ShadowDistance = 36f, ShadowMapSize = 1024 };
        // The optional change runs after the primitive is set, so a case can alter the material or
        // layer of an otherwise plain box.
        MeshRenderer Box(string name, Vector3 at, Action<MeshRenderer>? change = null)
        {
            SceneObject o = world.CreateObject(name);
            o.Transform.Position = at;
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.Primitive = PrimitiveMesh.Box;
            change?.Invoke(r);
            return r;
        }
        MeshRenderer seen = Box("Seen", new Vector3(3f, 0.5f, 4f));
        // This box is 15 to the left of the camera at a depth of about 12.5, where a 16:9 view 60
        // degrees tall reaches only about 12.8 sideways. It is off the screen but still inside the
        // light's square.
        MeshRenderer offScreen = Box("OffScreen", new Vector3(-12f, 0.5f, 4f));
        MeshRenderer far = Box("Far", new Vector3(80f, 0.5f, 90f));
        MeshRenderer glass = Box("Glass", new Vector3(3f, 0.5f, 6f), r => r.Material = new Material("glass", Color.White) { Transparent = true });
        MeshRenderer hidden = Box("OtherLayer", new Vector3(4f, 0.5f, 4f), r => r.SceneObject.Layer = 5);
        // The mask has all bits set but bit 5, which hides the box on layer 5. The same camera is
        // passed to the caster collection, so that box must not cast either.
        camera.CullingMask = new Kelvaro.Engine.Physics.LayerMask(~(1 << 5));

        var onScreen = new DrawList();
        world.Module<RenderRegistry>().Collect(camera, 16f / 9f, onScreen);
        var casters = new DrawList();
        ShadowCasters.Collect(world.Module<RenderRegistry>(), DirectionalShadowView.For(camera, light, quality)!.Value, camera, casters);

        // Draw items carry the scene object and not the renderer, so the match is by object
        // identity; it works because each box has an object of its own.
        bool In(DrawList list, MeshRenderer r) => list.Items.Any(item => ReferenceEquals(item.Object, r.SceneObject));
        (MeshRenderer Renderer, bool OnScreen, bool Casts)[] cases =
        [
            (seen, true, true),
            (offScreen, false, true),
            (far, false, false),
            (glass, true, false),
            (hidden, false, false),
        ];
        foreach ((MeshRenderer r, bool shown, bool casts) in cases)
        {
            Assert.True(In(onScreen, r) == shown, $"{r.SceneObject.Name} on the screen");
            Assert.True(In(casters, r) == casts, $"{r.SceneObject.Name} casting");
        }
    }

    [Fact]
    public void Collecting_the_casters_leaves_every_renderer_on_the_material_it_shares()
    {
        (World world, Camera camera, Light light) = Scene();
        RenderQuality quality = new() { DirectionalShadows = true, ShadowDistance = 36f, ShadowMapSize = 1024 };
        var stone = new Material("stone", Color.White);
        // Gives the shared material a property value besides its colour.
        stone.SetFloat(MaterialProperties.FogDistance, 40f);
        var glass = new Material("glass", Color.White) { Transparent = true };
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++)
        {
            SceneObject o = world.CreateObject("Box " + i);
            o.Transform.Position = new Vector3(i, 0.5f, 4f);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            // Assigning SharedMaterial keeps four renderers on one stone instance and two on one
            // glass instance. The primitive is left at its default, and the counts below rely on
            // that default being a drawn shape.
            r.SharedMaterial = i < 4 ? stone : glass;
            renderers.Add(r);
        }
        RenderRegistry registry = world.Module<RenderRegistry>();
        var casters = new DrawList();
        var onScreen = new DrawList();
        // The shadow pass and the camera pass take turns twice on the same lists, so an effect of
        // one pass on the next would show. The counts below also prove that a collection replaces
        // the list's contents: four casters, not eight.
        for (int frame = 0; frame < 2; frame++)
        {
            ShadowCasters.Collect(registry, DirectionalShadowView.For(camera, light, quality)!.Value, camera, casters);
            registry.Collect(camera, 16f / 9f, onScreen);
        }

        for (int i = 0; i < renderers.Count; i++)
        {
            // Same compares references: a renderer given its own copy of the material would fail
            // here even if the copy had equal values, and it would also break up the batch checked
            // below.
            Assert.Same(i < 4 ? stone : glass, renderers[i].SharedMaterial);
        }
        Assert.Equal(4, casters.Items.Count);
        // One batch of the four stone boxes, then the two glass ones (far to near, each its own batch or one).
        Assert.Equal(4, onScreen.Batches[0].Count);
        Assert.Same(stone, onScreen.Batches[0].Material);
    }
}
