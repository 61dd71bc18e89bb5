/*
 * Checks trails and lines from the points they keep to the camera-facing strip they draw and the
 * pool they return to. Most tests move an object, run frames of 0.1 s and then look at the trail's
 * points, its DynamicMesh or the recorder's last frame. The allocation test instead calls Step and
 * AddDraws itself, so the world's clock does not move. Ages are counted in clock time, which makes
 * the number of frames run before each assertion matter.
 */
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Pools;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Rendering.Trails;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class TrailTests
{
    /// <summary>
    /// The clock advances 0.1 s a frame, and the expected point counts and fade times depend on
    /// that step. The camera is needed for anything to be recorded.
    /// </summary>
    private static World MakeWorld()
    {
        var world = new World(new SteppedClock(0.1)) { RethrowCallbackErrors = true };
        SceneObject cameraObject = world.CreateObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 5f, -10f);
        cameraObject.AddComponent<Camera>();
        world.Module<RecordingRenderer>();
        return world;
    }

    [Fact]
    public void A_trail_drops_points_older_than_its_time_and_clear_empties_it()
    {
        World world = MakeWorld();
        SceneObject ball = world.CreateObject("Ball");
        TrailRenderer trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        // A move of 1 a frame is beyond this distance and lays a new point; the later move of 0.2
        // is below it and only shifts the newest one.
        trail.MinVertexDistance = 0.5f;
        for (int i = 1; i <= 10; i++)
        {
            ball.Transform.Position = new Vector3(i, 0f, 0f);
            world.RunFrame();
        }
        // A point a frame, 0.1 s apart: those older than 0.35 s are gone, the newest is where the ball is.
        Assert.Equal(4, trail.PointCount);
        // The kept points have ages 0, 0.1, 0.2 and 0.3 s, laid at x = 10, 9, 8 and 7, with the
        // oldest first in the list.
        Assert.Equal(new Vector3(7f, 0f, 0f), trail.Points[0]);
        Assert.Equal(new Vector3(10f, 0f, 0f), trail.Points[^1]);
        // Small moves drag the newest point along instead of adding one.
        ball.Transform.Position = new Vector3(10.2f, 0f, 0f);
        world.RunFrame();
        Assert.Equal(new Vector3(10.2f, 0f, 0f), trail.Points[^1]);
        Assert.Contains(world.Module<RecordingRenderer>().LastFrame, d => d.Kind == DrawKind.Dynamic && d.Object == ball);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        // The ball has not moved since Clear, so there is no stretch of trail to draw in this
        // frame.
        world.RunFrame();
        Assert.DoesNotContain(world.Module<RecordingRenderer>().LastFrame, d => d.Kind == DrawKind.Dynamic);
        // Not emitting, a still trail fades away entirely.
        trail.Emitting = false;
        // Five frames are 0.5 s, longer than the 0.35 s a point lives.
        world.RunFrames(5);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void The_strip_has_two_vertices_a_point_and_takes_the_width_and_colour_along_it()
    {
        World world = MakeWorld();
        SceneObject lineObject = world.CreateObject("Line");
        LineRenderer line = lineObject.AddComponent<LineRenderer>();
        line.Positions.AddRange([new Vector3(-1f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f)]);
        line.StartWidth = 0.4f;
        line.EndWidth = 0.2f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        world.RunFrame();
        DynamicMesh mesh = line.Mesh;
        // Three points give 3 * 2 = 6 vertices, and the two stretches between them take two
        // triangles each: 2 * 2 * 3 = 12 indices.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(12, mesh.IndexCount);
        // Point i owns vertices 2i and 2i + 1 on either side of the line, so the distance between
        // the two is the width there.
        Assert.Equal(0.4f, Vector3.Distance(mesh.Positions[0], mesh.Positions[1]), 4);
        Assert.Equal(0.2f, Vector3.Distance(mesh.Positions[4], mesh.Positions[5]), 4);
        // Vertex 2 belongs to the middle point, halfway from red to blue.
        Assert.Equal(new Color(0.5f, 0f, 0.5f), mesh.Colors[2]);
        foreach (int i in mesh.Indices)
        {
            Assert.InRange(i, 0, mesh.VertexCount - 1);
        }
    }

    [Fact]
    public void A_trail_builds_its_strip_again_only_when_its_points_clock_camera_or_look_moved()
    {
        World world = MakeWorld();
        SceneObject camera = world.FindObject("Camera")!;
        SceneObject ball = world.CreateObject("Ball");
        TrailRenderer trail = ball.AddComponent<TrailRenderer>();
        // The four frames here and the ten below last at most 1.4 s, so no point ages out and no
        // rebuild can come from a dropped point.
        trail.Time = 5f;
        trail.MinVertexDistance = 0.5f;
        for (int i = 1; i <= 4; i++)
        {
            ball.Transform.Position = new Vector3(i, 0f, 0f);
            world.RunFrame();
        }
        (string Case, Action Change, bool Built)[] frames =
        [
            ("the game paused", () => world.Time.TimeScale = 0f, false),
            ("still paused", () => { }, false),
            ("the camera moves", () => camera.Transform.Position += Vector3.UnitX, true),
            ("the trail made wider", () => trail.Width = 0.6f, true),
            ("a longer life", () => trail.Time = 6f, true),
            ("a colour ramp given", () => trail.ColorGradient = new Engine.Animation.Gradient(), true),
            ("the ball pushed a little while paused", () => ball.Transform.Position += new Vector3(0.1f, 0f, 0f), true),
            ("paused again", () => { }, false),
            ("the game goes on", () => world.Time.TimeScale = 1f, true),
            ("the clock runs", () => { }, true),
        ];
        // The rows run in order on one trail and build on each other: "still paused" holds only
        // because the first row set the time scale to 0. A row added or moved must fit the state
        // left by those before it.
        foreach ((string name, Action change, bool built) in frames)
        {
            // Read before the change, so a rebuild counts whether the setter or the frame causes
            // it.
            int version = trail.Mesh.Version;
            change();
            world.RunFrame();
            Assert.True((trail.Mesh.Version != version) == built, name);
        }
    }

    [Fact]
    public void Rewriting_a_dynamic_mesh_every_frame_allocates_nothing_once_it_has_grown()
    {
        World world = MakeWorld();
        SceneObject ball = world.CreateObject("Ball");
        TrailRenderer trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 2f;
        trail.MinVertexDistance = 0.01f;
        var list = new DrawList();
        // Does one frame's work by hand: the trail steps, then adds its draws between Begin and
        // End. RunFrame is not called, so only the trail and the draw list are measured.
        void Frame(int i)
        {
            ball.Transform.Position = new Vector3(MathF.Cos(i * 0.3f), MathF.Sin(i * 0.3f), i * 0.05f);
            trail.Step();
            list.Begin(null, new Vector3(0f, 0f, -10f));
            trail.AddDraws(list);
            list.End();
        }
        // Warm-up: each call moves the ball by about 0.3, well over the minimum distance, so the
        // trail gains points and its buffers grow before anything is measured.
        for (int i = 0; i < 100; i++)
        {
            Frame(i);
        }
        var mesh = new DynamicMesh("Direct", 8, 24);
        // Writes 200 vertices and 600 indices once, the same amount as each measured round, so
        // growth is over before the measurement. Each triangle uses only vertices already added.
        for (int v = 0; v < 200; v++)
        {
            mesh.AddVertex(Vector3.One * v, Color.White, Vector2.Zero);
            mesh.AddTriangle(0, v, v);
        }
        // The runtime may allocate on this thread while it recompiles a hot loop; a steady state that allocates
        // nothing shows 0 in at least one of three rounds.
        long direct = Allocations.Steady(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Clear has to keep the grown buffers; letting them go would make every round
                // allocate again.
                mesh.Clear();
                for (int v = 0; v < 200; v++)
                {
                    mesh.AddVertex(new Vector3(v, i, 0f), Color.White, Vector2.One);
                    mesh.AddTriangle(0, v, v);
                }
            }
        });
        Assert.Equal(0, direct);
        // The trail's own frame, at a steady length (the clock stands still, so no point ages out).
        for (int i = 0; i < 30; i++)
        {
            // With emitting off and the ball held at step 100, the trail keeps its length from
            // round to round.
            trail.Emitting = false;
            Frame(100);
        }
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                Frame(100);
            }
        }));
        // Shows that the zero above was measured on a long strip and not on an empty one.
        Assert.True(trail.Mesh.VertexCount > 100);
    }

    [Fact]
    public void A_released_trail_stays_where_it_was_fades_and_goes_back_to_its_pool()
    {
        World world = MakeWorld();
        PoolKit kit = world.Module<PoolKit>();
        // The pool makes its copies through this delegate, so they become objects of the test's
        // world.
        kit.UseInstantiator((template, parent) => world.Instantiate(template, parent));
        SceneObject template = world.CreateTemplateObject("Sword trail");
        template.AddComponent<TrailRenderer>().Time = 0.3f;
        Pool pool = kit.Get("Player");
        SceneObject owner = world.CreateObject("Sword");
        SceneObject fx = pool.Spawn(template, Vector3.Zero, Quaternion.Identity, owner.Transform)!;
        TrailRenderer trail = fx.GetComponent<TrailRenderer>()!;
        for (int i = 0; i < 5; i++)
        {
            owner.Transform.Position = new Vector3(i, 0f, 0f);
            world.RunFrame();
        }
        // Makes sure there is a trail left to fade before it is released.
        Assert.True(trail.PointCount >= 3);
        // The owner switches off: it lets its trail go first, and the trail lives on where it was.
        trail.Release();
        // Release has to come before this call: a trail still parented to the sword would be
        // switched off with it and could not fade.
        owner.SetActive(false);
        Assert.Null(fx.Transform.Parent);
        // The sword's last position was x = 4, so detaching keeps the world position instead of
        // falling back to a local one.
        Assert.Equal(new Vector3(4f, 0f, 0f), fx.Transform.Position);
        // After 0.1 s the newest points are still younger than 0.3 s, so the object must be active
        // and still out of the pool.
        world.RunFrame();
        Assert.True(fx.ActiveInHierarchy);
        Assert.True(pool.IsSpawned(fx));
        // By now 0.6 s have passed since the release, every point has aged out, and the trail has
        // returned to the pool without a despawn call from the test.
        world.RunFrames(5);
        Assert.False(pool.IsSpawned(fx));
        Assert.Equal(1, pool.FreeCount(template));
    }

    [Fact]
    public void A_trail_on_a_destroyed_parent_stops_drawing_without_a_fault()
    {
        World world = MakeWorld();
        SceneObject owner = world.CreateObject("Arrow");
        // The tip is a child of the arrow, so destroying the arrow destroys the trail with it.
        SceneObject tip = world.CreateObject("Tip", owner.Transform);
        TrailRenderer trail = tip.AddComponent<TrailRenderer>();
        for (int i = 0; i < 4; i++)
        {
            owner.Transform.Position = new Vector3(0f, 0f, i);
            world.RunFrame();
        }
        // Proves that the trail was being drawn, so its absence after the destroy means something.
        Assert.Contains(world.Module<RecordingRenderer>().LastFrame, d => d.Kind == DrawKind.Dynamic);
        world.Destroy(owner);
        world.RunFrames(2);
        Assert.DoesNotContain(world.Module<RecordingRenderer>().LastFrame, d => d.Kind == DrawKind.Dynamic);
        // The trail must leave both the trail system and the render registry; an entry left in
        // either would keep a destroyed component in use.
        Assert.Empty(world.Module<TrailSystem>().Trails);
        Assert.Equal(0, world.CallbackErrors);
        Assert.True(trail.IsDestroyed);
        Assert.DoesNotContain(trail, world.Module<RenderRegistry>().Sources);
    }
}
