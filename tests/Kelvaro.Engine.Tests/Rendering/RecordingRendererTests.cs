/*
 * Runs a world frame by frame and reads back what RecordingRenderer noted: the draws of the last
 * frame, the clear colour and the number of frames. Each test asks the world for the recorder
 * first, places a camera and shapes through the helpers, and then calls RunFrame, since the record
 * reflects the last finished frame. The second class checks the limits and change events of
 * QualitySettings and Screen on worlds of its own.
 */
using System.Numerics;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class RecordingRendererTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no objects carry over from one test to the
    /// next.
    /// </summary>
    private readonly World _world = new(new SteppedClock()) { RethrowCallbackErrors = true };

    /// <summary>
    /// The name goes to both the object and its material, and the tests later pass it to DrawsOf.
    /// Each call makes a new material, so recolouring one shape leaves the others alone.
    /// </summary>
    private MeshRenderer Shape(string name, PrimitiveMesh mesh, Color colour, Vector3 position)
    {
        SceneObject o = _world.CreateObject(name);
        o.Transform.Position = position;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Primitive = mesh;
        r.SharedMaterial = new Material(name, colour);
        return r;
    }

    /// <summary>
    /// Needed by the tests that expect draws, because without a camera the record stays empty. The
    /// blue background is what LastClearColor is compared with.
    /// </summary>
    private void MainCamera()
    {
        SceneObject o = _world.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.Transform.Position = new Vector3(0f, 3f, -10f);
        o.Transform.LookAt(Vector3.Zero);
        o.AddComponent<Camera>().BackgroundColor = Color.Blue;
    }

    [Fact]
    public void Each_frame_lists_what_it_would_draw_as_the_world_stands_at_its_end()
    {
        RecordingRenderer recorder = _world.Module<RecordingRenderer>();
        MainCamera();
        MeshRenderer crate = Shape("Crate", PrimitiveMesh.Box, Color.Red, new Vector3(1f, 0f, 2f));
        Shape("Ball", PrimitiveMesh.Sphere, Color.Yellow, Vector3.Zero);

        _world.RunFrame();

        RecordedDraw drawn = Assert.Single(recorder.DrawsOf("Crate"));
        Assert.Equal("box", drawn.Mesh);
        Assert.Equal(Color.Red, drawn.Color);
        Assert.Equal(new Vector3(1f, 0f, 2f), drawn.Position);
        Assert.Equal(Color.Blue, recorder.LastClearColor);
        // Crate and ball make two draws; the camera object adds none.
        Assert.Equal(2, recorder.LastFrame.Count);

        crate.Transform.Position = new Vector3(-1f, 0f, 0f);
        crate.Material!.Color = Color.Green;
        _world.RunFrame();
        // Still a single entry after the second frame: each frame's record replaces the one before
        // instead of adding to it.
        drawn = Assert.Single(recorder.DrawsOf("Crate"));
        Assert.Equal(Color.Green, drawn.Color);
        Assert.Equal(new Vector3(-1f, 0f, 0f), drawn.Position);

        crate.SceneObject.SetActive(false);
        _world.RunFrame();
        Assert.Empty(recorder.DrawsOf("Crate"));
        // The frame in which the crate was hidden counts too, so three RunFrame calls give 3.
        Assert.Equal(3, recorder.FramesRendered);
    }

    /// <summary>
    /// The mover starts at the origin and reaches y = 1 only in LateUpdate, so the expected
    /// position appears only if recording happens after that step.
    /// </summary>
    [Fact]
    public void A_change_made_late_in_the_frame_is_in_that_frames_record()
    {
        RecordingRenderer recorder = _world.Module<RecordingRenderer>();
        MainCamera();
        SceneObject mover = Shape("Mover", PrimitiveMesh.Box, Color.White, Vector3.Zero).SceneObject;
        mover.AddComponent<LateMover>();

        _world.RunFrame();

        Assert.Equal(new Vector3(0f, 1f, 0f), Assert.Single(recorder.DrawsOf("Mover")).Position);
    }

    [Fact]
    public void With_no_camera_nothing_is_drawn()
    {
        RecordingRenderer recorder = _world.Module<RecordingRenderer>();
        // The crate is there to be drawn, so the empty record comes from the missing camera and
        // not from an empty scene.
        Shape("Crate", PrimitiveMesh.Box, Color.Red, Vector3.Zero);
        _world.RunFrame();
        Assert.Empty(recorder.LastFrame);
        Assert.Null(recorder.LastClearColor);
    }

    [Fact]
    public void A_built_mesh_is_drawn_and_template_objects_are_not()
    {
        RecordingRenderer recorder = _world.Module<RecordingRenderer>();
        MainCamera();
        MeshRenderer built = Shape("Built", PrimitiveMesh.None, Color.White, Vector3.Zero);
        // Cross(UnitY, UnitX) is -Z, so this order turns the front towards the camera at z = -10.
        built.Mesh = new Mesh("triangle") { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX], Triangles = [0, 1, 2] };
        SceneObject template = _world.CreateTemplateObject("Template");
        // Gives the template something drawable; if templates were drawn, a second mesh name would
        // appear in the list below.
        template.AddComponent<MeshRenderer>().Primitive = PrimitiveMesh.Box;

        _world.RunFrame();

        Assert.Equal(["triangle"], recorder.LastFrame.Select(d => d.Mesh));
    }

    private sealed class LateMover : Behaviour
    {
        protected internal override void LateUpdate() => Transform.Position = new Vector3(0f, 1f, 0f);
    }
}

public sealed class ScreenAndQualityTests
{
    [Fact]
    public void Quality_levels_clamp_a_stored_index_that_no_longer_exists()
    {
        var log = new RecordingLogSink();
        // Log is static and shared by the whole test run, so the sink must come off again in the
        // finally block even when an assertion fails.
        Log.AddSink(log);
        try
        {
            var world = new World();
            QualitySettings quality = world.Module<QualitySettings>();
            var changes = new List<int>();
            quality.Changed += changes.Add;
            Assert.Equal("High", quality.LevelName);

            quality.SetLevel(0);
            quality.SetLevel(0);
            quality.SetLevel(9);
            quality.SetLevel(-4);

            // The repeated 0 raises no second event, 9 is clamped to the last level 2, and -4 to
            // the first level 0. Only the two clamped calls log a warning.
            Assert.Equal([0, 2, 0], changes);
            Assert.Equal(2, log.Count(e => e.Tag == "Quality" && e.Level == LogLevel.Warning));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    /// <summary>
    /// A size of 0 by 0 becomes 1 by 1. Setting 1280 by 720 raises nothing, because a new Screen
    /// already has that size.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1080, true)]
    [InlineData(0, 0, 1, 1, true)]
    [InlineData(1280, 720, 1280, 720, false)]
    public void The_screen_size_stays_at_least_one_pixel_and_reports_changes(int width, int height, int expectedWidth, int expectedHeight, bool raised)
    {
        Screen screen = new World().Module<Screen>();
        bool resized = false;
        screen.Resized += _ => resized = true;
        screen.SetSize(width, height);
        Assert.Equal((expectedWidth, expectedHeight), (screen.Width, screen.Height));
        Assert.Equal(raised, resized);
        // Neither NaN nor a negative value takes effect, so the default is still in place when it
        // is compared below.
        screen.SetDpi(float.NaN);
        screen.SetDpi(-3f);
        Assert.Equal(Screen.DefaultDpi, screen.Dpi);
        screen.SetDpi(192f);
        Assert.Equal(2f, screen.Density);
    }
}
