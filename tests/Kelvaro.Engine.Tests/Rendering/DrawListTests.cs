/*
 * Tests how RenderRegistry turns the world's renderers and cameras into a DrawList: which
 * renderers are left out, how items are ordered and grouped into batches, and which matrix and
 * colour they carry. A test sets up a camera and shapes through the helpers, collects, and reads
 * the list's Items and Batches, where a batch is a range of items. Some tests collect into one
 * list again and again, because list and renderers keep results between collections and must still
 * notice changes. Others cover camera order, the clear colour and visibility queries.
 */
using Kelvaro.Engine.Physics;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class DrawListTests
{
    private readonly World _world = new(new SteppedClock()) { RethrowCallbackErrors = true };
    /// <summary>
    /// The two materials are shared by reference among the shapes of a test, which lets their items
    /// fall into one batch.
    /// </summary>
    private readonly Material _red = new("Red", Color.Red);
    private readonly Material _blue = new("Blue", Color.Blue);

    private Camera MakeCamera(Vector3 position, Vector3 lookAt, string name = "Camera")
    {
        SceneObject o = _world.CreateObject(name);
        // Cameras made here get the main camera tag, so a test with several cameras must retag
        // those that are not meant to be the main one.
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>();
    }

    private MeshRenderer Shape(string name, PrimitiveMesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        SceneObject o = _world.CreateObject(name, parent);
        // The position is set after parenting and is a world position; the parents used in these
        // tests sit at the origin at that time.
        o.Transform.Position = position;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Primitive = mesh;
        // Assigning SharedMaterial, not Material, leaves the renderer on the very instance passed
        // in, which batching and the reference checks depend on.
        r.SharedMaterial = material;
        return r;
    }

    private DrawList Collect(Camera camera)
    {
        // A new list holds nothing from earlier collections. Tests of what a list keeps between
        // frames call the registry directly with one list instead.
        var list = new DrawList();
        _world.Module<RenderRegistry>().Collect(camera, 16f / 9f, list);
        return list;
    }

    [Fact]
    public void Items_of_one_mesh_and_material_come_out_as_one_contiguous_batch()
    {
        Camera camera = MakeCamera(new Vector3(0f, 5f, -20f), Vector3.Zero);
        // The shapes are made in mixed order, so three batches can only come from sorting, not
        // from the order of creation.
        Shape("box red 1", PrimitiveMesh.Box, _red, new Vector3(-2f, 0f, 0f));
        Shape("sphere red", PrimitiveMesh.Sphere, _red, new Vector3(0f, 0f, 0f));
        Shape("box blue", PrimitiveMesh.Box, _blue, new Vector3(2f, 0f, 0f));
        Shape("box red 2", PrimitiveMesh.Box, _red, new Vector3(4f, 0f, 0f));
        Shape("sphere red 2", PrimitiveMesh.Sphere, _red, new Vector3(0f, 2f, 0f));

        DrawList list = Collect(camera);

        Assert.Equal(5, list.Items.Count);
        Assert.Equal(3, list.Batches.Count);
        // Comparing as a set leaves the order of the batches open; only their contents are fixed.
        var batches = list.Batches.Select(b => (b.Mesh.Name, b.Material.Name, b.Count)).ToHashSet();
        Assert.Equal([("box", "Red", 2), ("box", "Blue", 1), ("sphere", "Red", 2)], batches);
        // Follows the expected start of the next batch, which shows that the ranges begin at 0 and
        // join without gaps or overlaps, whatever order the batches come in.
        int next = 0;
        foreach (DrawBatch b in list.Batches)
        {
            Assert.Equal(next, b.Start);
            Assert.All(Enumerable.Range(b.Start, b.Count), i =>
            {
                Assert.Same(b.Mesh, list.Items[i].Mesh);
                Assert.Same(b.Material, list.Items[i].Material);
            });
            next += b.Count;
        }
        // Within a batch, items keep the order they were made in.
        DrawBatch redBoxes = list.Batches.Single(b => b.Mesh.Name == "box" && b.Material == _red);
        Assert.Equal(["box red 1", "box red 2"], [list.Items[redBoxes.Start].Object.Name, list.Items[redBoxes.Start + 1].Object.Name]);
    }

    /// <summary>
    /// Each name must match a case of the switch in the test below. A name without one changes
    /// nothing, so the target stays visible and the test fails.
    /// </summary>
    public static TheoryData<string> HiddenCases => new()
    {
        "renderer disabled",
        "object inactive",
        "parent inactive",
        "layer not in the camera's mask",
        "behind the camera",
        "beyond the far plane",
        "no shape",
        "destroyed",
        "parent moved behind the camera",
        "second renderer of an object moved to a layer not in the mask",
    };

    [Theory]
    [MemberData(nameof(HiddenCases))]
    public void What_the_camera_must_not_draw_is_left_out(string hiddenCase)
    {
        Camera camera = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        camera.FarClipPlane = 100f;
        // All layers are drawn except layer 5, the one the layer cases move the target to.
        camera.CullingMask = new LayerMask(~(1 << 5));
        SceneObject parent = _world.CreateObject("parent");
        Shape("visible", PrimitiveMesh.Box, _red, Vector3.Zero);
        MeshRenderer target = Shape("target", PrimitiveMesh.Box, _red, new Vector3(1f, 0f, 0f), parent.Transform);
        MeshRenderer second = target.SceneObject.AddComponent<MeshRenderer>();
        // The second renderer draws a sphere only in the case that starts with "second", where
        // both renderers of the object must disappear. In the other cases it has no shape, so it
        // adds no item.
        second.Primitive = hiddenCase.StartsWith("second", StringComparison.Ordinal) ? PrimitiveMesh.Sphere : PrimitiveMesh.None;
        // Seen once first: a renderer keeps what it knows of its object until it hears of a change.
        Assert.Contains(Collect(camera).Items, i => i.Object.Name == "target");
        switch (hiddenCase)
        {
            case "renderer disabled": target.Enabled = false; break;
            case "object inactive": target.SceneObject.SetActive(false); break;
            case "parent inactive": parent.SetActive(false); break;
            case "layer not in the camera's mask": target.SceneObject.Layer = 5; break;
            case "behind the camera": target.Transform.Position = new Vector3(0f, 0f, -20f); break;
            // The camera stands at z -10, so z 200 is 210 away, well past the far plane at 100.
            case "beyond the far plane": target.Transform.Position = new Vector3(0f, 0f, 200f); break;
            case "no shape": target.Primitive = PrimitiveMesh.None; break;
            // A frame is run after Destroy, so the check is on the state once that frame has
            // passed.
            case "destroyed": target.SceneObject.Destroy(); _world.RunFrame(); break;
            // Only the parent is touched here: the target must learn of its new place at z -30,
            // behind the camera, through the hierarchy.
            case "parent moved behind the camera": parent.Transform.Position = new Vector3(0f, 0f, -30f); break;
            case "second renderer of an object moved to a layer not in the mask": target.SceneObject.Layer = 5; break;
        }

        DrawList list = Collect(camera);

        Assert.Equal(["visible"], list.Items.Select(i => i.Object.Name));
    }

    [Fact]
    public void An_object_half_inside_the_view_is_drawn()
    {
        Camera camera = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        // The view's left edge at 10 units is about 10.3 to the side (60 degrees tall, 16:9): the wide box straddles it.
        MeshRenderer wide = Shape("wide", PrimitiveMesh.Box, _red, new Vector3(-14f, 0f, 0f));
        // Nine wide and centred at -14, the box spans -18.5 to -9.5 and so crosses the edge near
        // -10.3. At size 1 it spans -14.5 to -13.5 and is wholly outside.
        wide.Size = new Vector3(9f, 1f, 1f);
        Assert.Single(Collect(camera).Items);
        wide.Size = Vector3.One;
        Assert.Empty(Collect(camera).Items);
    }

    [Fact]
    public void Transparent_items_come_after_opaque_ones_from_far_to_near()
    {
        Camera camera = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var glass = new Material("Glass", Color.White.WithAlpha(0.5f)) { Transparent = true };
        // From the camera at z -10 the glass shapes are 5, 30 and 15 away, and the solid one 40.
        // Solid must come first although it is farthest, and the glass must not keep its order of
        // creation.
        Shape("glass near", PrimitiveMesh.Box, glass, new Vector3(0f, 0f, -5f));
        Shape("glass far", PrimitiveMesh.Box, glass, new Vector3(0f, 0f, 20f));
        Shape("solid", PrimitiveMesh.Box, _red, new Vector3(0f, 0f, 30f));
        Shape("glass middle", PrimitiveMesh.Sphere, glass, new Vector3(0f, 0f, 5f));

        DrawList list = Collect(camera);

        Assert.Equal(["solid", "glass far", "glass middle", "glass near"], list.Items.Select(i => i.Object.Name));
        // The sphere lies between the two glass boxes in depth, so the boxes cannot share a batch
        // without breaking the far to near order. That gives three transparent batches.
        Assert.Equal([false, true, true, true], list.Batches.Select(b => b.Transparent));
    }

    [Theory]
    [InlineData("nothing", "box/Blue:1 box/Red:2 | glass far, glass near")]
    [InlineData("a material swapped", "box/Blue:2 box/Red:1 | glass far, glass near")]
    [InlineData("a mesh swapped", "box/Red:2 sphere/Blue:1 | glass far, glass near")]
    [InlineData("a parent moved out of view", "box/Blue:1 box/Red:1 | glass far, glass near")]
    [InlineData("a renderer grown into view", "box/Blue:1 box/Red:3 | glass far, glass near")]
    [InlineData("a built mesh rewritten into view", "box/Blue:1 box/Red:2 strip/Red:1 | glass far, glass near")]
    [InlineData("the far glass moved nearest", "box/Blue:1 box/Red:2 | glass near, glass far")]
    public void A_list_kept_from_frame_to_frame_follows_what_changed_since_the_last_collection(string change, string expected)
    {
        // The list keeps its last order while the same things are seen in the same order, and each renderer its
        // last placement while nothing about it changed: a change must still show in the next collection.
        Camera camera = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var glass = new Material("Glass", Color.White.WithAlpha(0.5f)) { Transparent = true };
        SceneObject parent = _world.CreateObject("parent");
        MeshRenderer red = Shape("red", PrimitiveMesh.Box, _red, new Vector3(-2f, 0f, 0f));
        MeshRenderer blue = Shape("blue", PrimitiveMesh.Box, _blue, new Vector3(2f, 0f, 0f));
        Shape("child", PrimitiveMesh.Box, _red, Vector3.Zero, parent.Transform);
        MeshRenderer outside = Shape("outside", PrimitiveMesh.Box, _red, new Vector3(-14f, 0f, 0f));
        var strip = new Mesh("strip") { Vertices = [new(0f, 0f, 0f), new(0.5f, 0f, 0f), new(0f, 0.5f, 0f)], Triangles = [0, 1, 2] };
        // With no primitive, the shape comes from the built mesh. It spans only -30 to -29.5 on X,
        // out of view at first.
        Shape("built", PrimitiveMesh.None, _red, new Vector3(-30f, 0f, 0f)).Mesh = strip;
        Shape("glass near", PrimitiveMesh.Box, glass, new Vector3(0f, 0f, -5f));
        MeshRenderer far = Shape("glass far", PrimitiveMesh.Box, glass, new Vector3(0f, 0f, 20f));
        var list = new DrawList();
        RenderRegistry registry = _world.Module<RenderRegistry>();
        registry.Collect(camera, 16f / 9f, list);
        // The second collection sees an unchanged scene, so the change below meets a list and
        // renderers that have already settled.
        registry.Collect(camera, 16f / 9f, list);

        // "nothing" has no case here, so the third collection must simply repeat the second.
        switch (change)
        {
            case "a material swapped": red.SharedMaterial = _blue; break;
            case "a mesh swapped": blue.Primitive = PrimitiveMesh.Sphere; break;
            case "a parent moved out of view": parent.Transform.Position = new Vector3(0f, 0f, -30f); break;
            case "a renderer grown into view": outside.Size = new Vector3(9f, 1f, 1f); break;
            // Neither the renderer nor its transform is touched, only the mesh. The new vertices
            // reach 30 to the right, so the shape now spans -30 to 0 and enters the view.
            case "a built mesh rewritten into view": strip.Vertices = [new(0f, 0f, 0f), new(30f, 0f, 0f), new(30f, 0.5f, 0f)]; break;
            // At z -8 it is 2 from the camera while the near glass is 5 away, so the two must
            // change places.
            case "the far glass moved nearest": far.Transform.Position = new Vector3(0f, 0f, -8f); break;
        }
        registry.Collect(camera, 16f / 9f, list);

        IEnumerable<DrawBatch> opaque = list.Batches.Where(b => !b.Transparent);
        // Opaque batches are sorted by text because their order is not under test; the glass names
        // below stay in list order, which is.
        string batches = string.Join(" ", opaque.Select(b => $"{b.Mesh.Name}/{b.Material.Name}:{b.Count}").Order(StringComparer.Ordinal));
        string glassOrder = string.Join(", ", list.Items.Where(i => i.Material == glass).Select(i => i.Object.Name));
        Assert.Equal(expected, batches + " | " + glassOrder);
    }

    [Fact]
    public void The_world_matrix_applies_size_then_centre_then_the_transform()
    {
        Camera camera = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        MeshRenderer r = Shape("thing", PrimitiveMesh.Box, _red, new Vector3(5f, 0f, 0f));
        r.Size = new Vector3(2f, 1f, 1f);
        r.Center = new Vector3(0f, 1f, 0f);
        // A positive yaw turns +Z towards +X, so +X turns towards -Z.
        r.Transform.LocalRotation = MathX.FromEuler(0f, 90f, 0f);

        Matrix4x4 world = Assert.Single(Collect(camera).Items).World;

        // The corner (0.5, 0, 0) grows to (1, 0, 0) by size, moves to (1, 1, 0) by centre, turns
        // to (0, 1, -1) by the yaw, and lands at (5, 1, -1). Another order of steps gives another
        // point.
        Vector3 corner = Vector3.Transform(new Vector3(0.5f, 0f, 0f), world);
        Assert.True(Vector3.Distance(new Vector3(5f, 1f, -1f), corner) < 1e-5f, corner.ToString());
    }

    [Fact]
    public void The_draw_colour_is_the_material_colour_and_a_renderer_without_material_draws_default_grey()
    {
        Camera camera = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        MeshRenderer shared = Shape("shared", PrimitiveMesh.Box, _red, Vector3.Zero);
        MeshRenderer own = Shape("own", PrimitiveMesh.Box, _red, Vector3.UnitX);
        MeshRenderer bare = Shape("bare", PrimitiveMesh.Box, _red, -Vector3.UnitX);
        bare.SharedMaterial = null;
        // Going through Material gives this renderer a copy of its own, so the green must not
        // reach the shared red material; the last two checks confirm it.
        own.Material!.Color = Color.Green;

        Dictionary<string, Color> colours = Collect(camera).Items.ToDictionary(i => i.Object.Name, i => i.Color);

        Assert.Equal(Color.Red, colours["shared"]);
        Assert.Equal(Color.Green, colours["own"]);
        Assert.Equal(Material.Default.Color, colours["bare"]);
        Assert.Equal(Color.Red, _red.Color);
        Assert.NotSame(own.SharedMaterial, shared.SharedMaterial);
    }

    [Fact]
    public void Cameras_draw_by_depth_and_the_frame_clears_to_the_main_cameras_colour()
    {
        Camera main = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero, "main");
        main.Depth = 0f;
        main.BackgroundColor = Color.Blue;
        Camera overlay = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero, "overlay");
        overlay.SceneObject.Tag = SceneObject.Untagged;
        overlay.Depth = 5f;
        // The overlay clears depth only, so it has no background colour to offer for the frame.
        overlay.ClearFlags = CameraClearFlags.Depth;
        Camera background = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero, "background");
        background.SceneObject.Tag = SceneObject.Untagged;
        background.Depth = -3f;
        background.BackgroundColor = Color.Red;
        Camera off = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero, "off");
        // This camera keeps the main camera tag but is disabled, so it must neither be drawn nor
        // be picked as the main camera.
        off.Enabled = false;
        Camera mirror = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero, "mirror");
        mirror.SceneObject.Tag = SceneObject.Untagged;
        // A camera that draws into a texture is left out of the screen's draw order.
        mirror.TargetTexture = new RenderTexture(64, 64);

        RenderRegistry registry = _world.Module<RenderRegistry>();
        var order = new List<Camera>();
        registry.CamerasInDrawOrder(order);

        Assert.Equal(["background", "main", "overlay"], order.Select(c => c.Name));
        Assert.Same(main, Camera.MainOf(_world));
        // Blue comes from the main camera, although the background camera has a lower depth and
        // draws first.
        Assert.Equal(Color.Blue, registry.FrameClearColor(order));
        main.SceneObject.Destroy();
        _world.RunFrame();
        // The same list is filled again and must hold only the cameras left, so the call replaces
        // old contents. Without a main camera the clear colour falls to the background camera's
        // red.
        registry.CamerasInDrawOrder(order);
        Assert.Equal(["background", "overlay"], order.Select(c => c.Name));
        Assert.Equal(Color.Red, registry.FrameClearColor(order));
    }

    [Fact]
    public void A_renderer_knows_whether_any_drawing_camera_sees_it()
    {
        Camera camera = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        MeshRenderer inView = Shape("in view", PrimitiveMesh.Box, _red, Vector3.Zero);
        MeshRenderer behind = Shape("behind", PrimitiveMesh.Box, _red, new Vector3(0f, 0f, -30f));
        // Nothing is collected in this test: the property has to answer from the current state of
        // cameras and renderers, and follow the camera's turn and its disabling below.
        Assert.True(inView.IsSeenByAnyCamera);
        Assert.False(behind.IsSeenByAnyCamera);
        camera.Transform.LookAt(new Vector3(0f, 0f, -30f));
        Assert.False(inView.IsSeenByAnyCamera);
        Assert.True(behind.IsSeenByAnyCamera);
        camera.Enabled = false;
        Assert.False(behind.IsSeenByAnyCamera);
    }

    [Fact]
    public void Collecting_a_steady_frame_allocates_nothing()
    {
        Camera camera = MakeCamera(new Vector3(0f, 10f, -30f), Vector3.Zero);
        for (int i = 0; i < 200; i++)
        {
            // Starting at 1 skips the empty primitive. The remainder and the integer division lay
            // the shapes out in rows of 20, with x from -10 to 9 and z from 0 to 9, all within
            // view.
            Shape($"s{i}", (PrimitiveMesh)(1 + (i % 6)), i % 2 == 0 ? _red : _blue, new Vector3((i % 20) - 10f, 0f, i / 20));
        }
        var list = new DrawList();
        RenderRegistry registry = _world.Module<RenderRegistry>();
        // Two collections come before the measurement so that one-time work, such as growing the
        // list, is not counted.
        registry.Collect(camera, 1.7f, list);
        registry.Collect(camera, 1.7f, list);

        // The same list and camera are used throughout; a new DrawList in the callback would
        // itself be an allocation.
        long allocated = Allocations.Steady(() => registry.Collect(camera, 1.7f, list));

        // Checking the count makes sure the zero below was not reached by drawing nothing.
        Assert.Equal(200, list.Items.Count);
        Assert.Equal(0, allocated);
    }
}
