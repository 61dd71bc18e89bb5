using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class WorldCanvasTests
{
    /// <summary>A main camera at the origin looking down +z (60 degree view), as the fixture's screen sees it.</summary>
    private static Camera MainCamera(UiFixture ui)
    {
        SceneObject o = ui.World.CreateObject("Camera");
        o.Tag = Camera.MainCameraTag;
        return o.AddComponent<Camera>();
    }

    /// <summary>A world canvas 100 by 50 units at a hundredth of a unit each, centred at <paramref name="at"/>.</summary>
    private static RectTransform Balloon(UiFixture ui, string name, Vector3 at, Color color)
    {
        SceneObject balloon = ui.World.CreateUIObject(name);
        balloon.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        RectTransform rt = balloon.RectTransform!;
        rt.SizeDelta = new Vector2(100, 50);
        rt.LocalScale = new Vector3(0.01f);
        rt.Position = at;
        balloon.AddComponent<Image>().Color = color;
        return rt;
    }

    private static DrawList Collect(UiFixture ui, Camera camera)
    {
        var list = new DrawList();
        ui.World.Module<RenderRegistry>().Collect(camera, 1280f / 720f, list);
        return list;
    }

    [Fact]
    public void A_world_canvas_draws_in_the_scene_sorted_with_blended_things_and_not_over_the_screen()
    {
        var ui = new UiFixture();
        Camera camera = MainCamera(ui);
        RectTransform balloon = Balloon(ui, "Balloon", new Vector3(0, 0, 10), Color.Green);
        var glass = new Material("Glass", Color.White) { Transparent = true };
        SceneObject near = ui.World.CreateObject("Near glass");
        near.Transform.Position = new Vector3(0, 0, 5);
        near.AddComponent<MeshRenderer>().SharedMaterial = glass;
        SceneObject far = ui.World.CreateObject("Far glass");
        far.Transform.Position = new Vector3(0, 0, 20);
        far.AddComponent<MeshRenderer>().SharedMaterial = glass;
        SceneObject wall = ui.World.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 8);
        wall.AddComponent<MeshRenderer>();
        ui.Frame();

        // The overlay pass no longer draws it.
        Assert.DoesNotContain(ui.Ui.BuildDrawList().Vertices, v => v.Color == Color.Green);
        // The scene does: after the opaque wall (which hides it by depth), between the far and the near glass.
        string[] order = [.. Collect(ui, camera).Items.Select(i => i.Object.Name)];
        Assert.Equal(["Wall", "Far glass", "Balloon", "Near glass"], order);

        // Its triangles are in its own units (y down from the pivot) and land one unit wide in the world.
        var drawing = (WorldCanvasDrawing)Collect(ui, camera).Items.Single(i => i.Kind == DrawKind.Canvas).Source!;
        UIDrawList built = drawing.Build(camera);
        Vector3[] world = [.. built.Vertices.Select(v => Vector3.Transform(new Vector3(v.Position, 0), drawing.LocalToWorld))];
        Assert.Equal(1f, world.Max(p => p.X) - world.Min(p => p.X), 3);
        Assert.Equal(0.5f, world.Max(p => p.Y) - world.Min(p => p.Y), 3);
        Assert.Equal(10f, world.Average(p => p.Z), 3);

        // Switched back to the screen, it leaves the scene and draws over it again.
        balloon.SceneObject.GetComponent<Canvas>()!.RenderMode = RenderMode.ScreenSpaceOverlay;
        Assert.DoesNotContain(Collect(ui, camera).Items, i => i.Kind == DrawKind.Canvas);
        Assert.Contains(ui.Ui.BuildDrawList().Vertices, v => v.Color == Color.Green);
    }

    [Fact]
    public void World_text_is_rasterised_at_the_size_it_shows_on_screen()
    {
        var ui = new UiFixture();
        Camera camera = MainCamera(ui);
        RectTransform balloon = Balloon(ui, "Sign", new Vector3(0, 0, 10), Color.Clear);
        SceneObject line = ui.World.CreateUIObject("Line", balloon);
        UIText text = line.AddComponent<UIText>();
        text.Font = Tests.Text.Fonts.Family(FontScript.Latin);
        text.FontSize = 20;
        text.Text = "Hi";
        line.RectTransform!.SizeDelta = new Vector2(100, 50);
        var drawing = (WorldCanvasDrawing)Collect(ui, camera).Items.Single(i => i.Kind == DrawKind.Canvas).Source!;

        float GlyphRows(float distance)
        {
            balloon.Position = new Vector3(0, 0, distance);
            UIDrawList built = drawing.Build(camera);
            UIDrawBatch glyphs = built.Batches.Single(b => b.Texture?.Format == TexturePixelFormat.Alpha8);
            Vector2[] uv = [.. Enumerable.Range(glyphs.IndexStart, glyphs.IndexCount).Select(i => built.Vertices[built.Indices[i]].Uv)];
            return (uv.Max(u => u.Y) - uv.Min(u => u.Y)) * glyphs.Texture!.Height;
        }

        // Twice as near shows twice as big: the glyphs come from a raster about twice as tall.
        float far = GlyphRows(10f);
        float near = GlyphRows(5f);
        Assert.InRange(near / far, 1.7f, 2.3f);
    }

    [Fact]
    public void The_pointer_hits_world_canvases_along_the_camera_ray_nearest_first_and_under_the_overlay()
    {
        var ui = new UiFixture();
        MainCamera(ui);
        RectTransform far = Balloon(ui, "Far", new Vector3(0, 0, 10), Color.Green);
        RectTransform near = Balloon(ui, "Near", new Vector3(0.6f, 0, 5), Color.Blue);
        Button button = far.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Frame();

        var centre = new Vector2(640, 360);
        // One unit wide at ten units with a 60 degree view: about 62 pixels.
        float unit = 360f / MathF.Tan(MathF.PI / 6f) / 10f;
        (Vector2 Point, string? Hit)[] cases =
        [
            (centre, "Far"),
            (centre + new Vector2(unit * 0.45f, 0), "Near"), // the nearer balloon covers the right of the far one
            (centre - new Vector2(unit * 0.45f, 0), "Far"),
            (centre - new Vector2(unit * 0.55f, 0), null), // just beside the far one
            (centre + new Vector2(0, unit * 0.3f), null), // above it (half a unit tall)
        ];
        foreach ((Vector2 point, string? hit) in cases)
        {
            Assert.Equal(hit, ui.Ui.Raycast(point)?.Name);
        }

        // Behind the camera nothing is hit.
        far.Position = new Vector3(0, 0, -10);
        near.Position = new Vector3(0, 0, -5);
        Assert.Null(ui.Ui.Raycast(centre));
        far.Position = new Vector3(0, 0, 10);
        near.Position = new Vector3(5, 0, 5);

        // An overlay image over the same point wins, and a click on the world button goes through the event system.
        SceneObject cover = ui.Rect("Cover", 600, 330, 80, 60);
        cover.AddComponent<Image>();
        Assert.Same(cover, ui.Ui.Raycast(centre));
        cover.SetActive(false);
        ui.Input.MousePosition = centre;
        ui.Frame();
        ui.Input.SetMouseButton(0, true);
        ui.Frame();
        ui.Input.SetMouseButton(0, false);
        ui.Frame();
        Assert.Equal(1, clicks);
        Assert.True(ui.Ui.ScreenPointToLocalPoint(far, centre, out Vector2 local));
        Assert.Equal(Vector2.Zero, local, new Vector2Comparer(0.5f));
    }

    [Fact]
    public void A_masked_triangle_is_cut_to_the_clip_rectangle()
    {
        var clip = new RectF(0, 0, 10, 10);
        static UIVertex V(float x, float y) => new() { Position = new Vector2(x, y), Uv = new Vector2(x / 20f, y / 20f), Color = Color.White };
        (UIVertex A, UIVertex B, UIVertex C, int Corners, float Area)[] cases =
        [
            (V(1, 1), V(9, 1), V(1, 9), 3, 32f), // inside: unchanged
            (V(20, 20), V(30, 20), V(20, 30), 0, 0f), // outside: nothing
            (V(-10, 5), V(5, 5), V(5, 20), 4, 25f), // over the top-left corner: a square is left
            (V(5, 2), V(15, 2), V(5, 8), 4, 22.5f), // over the right edge: a quad
            (V(-20, -20), V(60, -20), V(-20, 60), 4, 100f), // covers the rectangle: the rectangle
        ];
        Span<UIVertex> polygon = stackalloc UIVertex[UIClip.MaxCorners];
        foreach ((UIVertex a, UIVertex b, UIVertex c, int corners, float area) in cases)
        {
            int n = UIClip.Triangle(a, b, c, clip, polygon);
            float found = 0f;
            for (int i = 1; i + 1 < n; i++)
            {
                Vector2 e1 = polygon[i].Position - polygon[0].Position;
                Vector2 e2 = polygon[i + 1].Position - polygon[0].Position;
                found += MathF.Abs((e1.X * e2.Y) - (e1.Y * e2.X)) / 2f;
            }
            for (int i = 0; i < n; i++)
            {
                Assert.InRange(polygon[i].Position.X, -1e-4f, 10.0001f);
                Assert.InRange(polygon[i].Position.Y, -1e-4f, 10.0001f);
                // Texture coordinates follow the cut.
                Assert.Equal(polygon[i].Position / 20f, polygon[i].Uv, new Vector2Comparer(1e-4f));
            }
            Assert.Equal((corners, area), (n, MathF.Round(found, 3)));
        }
    }
}
