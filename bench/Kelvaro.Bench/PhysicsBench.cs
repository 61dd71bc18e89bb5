/*
 * Measures the engine's physics step against a bare Jitter2 world, and the building and querying
 * of a navigation mesh. Scenes come from fixed seeds and fixed formulas, so each round of a
 * benchmark meets the same starting layout. In the physics half a scene is built and run for one
 * frame, and only then is the bare mirror made, because the mirror copies the poses and velocities
 * found at that moment; Measure then times the two worlds in turn. The navigation half repeats its
 * whole sequence of level, build, random queries and short queries once per cell size.
 */
using System.Diagnostics;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Bench;

/// <summary>
/// Physics step cost, ours beside the bare library's (<see cref="RawJitterMirror"/>: the same colliders in a bare
/// Jitter2 world with the least trigger pass), three rounds each, in one process:
/// <list type="bullet">
/// <item>300 bodies (boxes, balls, capsules) dropped in heaps onto a floor through 50 triggers: while they fall, and
/// once they have settled;</item>
/// <item>800 idle practice targets (a static capsule and a static trigger each) with one body walking among them, and
/// with nothing moving at all.</item>
/// </list>
/// Prints milliseconds and bytes per step and the ratio to the bare library.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Seconds per step for both worlds. A run of 200 steps therefore covers 4 simulated seconds.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Gives our world real listeners to call, so the cost of dispatching callbacks is part of its
    /// figure. The bare mirror has no counterpart: it only records overlapping pairs.
    /// </summary>
    private sealed class Counter : Behaviour, ITriggerListener, ICollisionListener
    {
        /// <summary>
        /// Static, so the instances add to one total. Heaps sets it to zero after its world has run
        /// the first frame, which makes the printed count cover the 800 steps simulated there (200
        /// + 400 + 200).
        /// </summary>
        public static int Calls;

        public void OnTriggerEnter(Collider other) => Calls++;

        public void OnTriggerStay(Collider other) => Calls++;

        public void OnCollisionEnter(Collision collision) => Calls++;
    }

    public static int Run(string[] args)
    {
        // An argument that does not parse falls back to 800 without a message; it sets the size of
        // the target scenes only, as the heaps have fixed counts.
        int targets = args.Length > 0 && int.TryParse(args[0], out int t) ? t : 800;
        Console.WriteLine("physics step, ours beside bare Jitter2 with the least trigger pass (0.02 s steps, ms and bytes per step)");
        // A first round unprinted, so the rounds shown run compiled code.
        Heaps(0, PhysicsThreading.SingleThreaded, print: false);
        Console.WriteLine("heaps: 300 bodies falling through 50 triggers onto a floor, single-threaded");
        for (int round = 1; round <= 3; round++)
        {
            Heaps(round, PhysicsThreading.SingleThreaded);
        }
        Console.WriteLine("heaps, threads as the game picks them (several from 200 awake bodies)");
        for (int round = 1; round <= 3; round++)
        {
            Heaps(round, PhysicsThreading.Auto);
        }
        foreach (bool walker in new[] { true, false })
        {
            Console.WriteLine($"{targets} idle practice targets (static capsule and trigger each){(walker ? ", one body walking among them" : ", nothing moving")}");
            for (int round = 1; round <= 3; round++)
            {
                Targets(round, targets, walker);
            }
        }
        return 0;
    }

    /// <summary>
    /// Times one heap scene twice, while the bodies fall and again after 400 uncounted steps (8
    /// simulated seconds) that let them settle. Both worlds take the same number of steps in each
    /// stage, so each ratio compares the same stretch of simulated time.
    /// </summary>
    private static void Heaps(int round, PhysicsThreading mode, bool print = true)
    {
        (World world, PhysicsWorld physics) = BuildHeaps(mode);
        // Must come before the first Simulate below: the mirror takes its poses and velocities
        // from the current state, and a later copy would start the bare world further along in the
        // fall.
        var raw = new RawJitterMirror(physics);
        bool multi = mode == PhysicsThreading.Multithreaded;
        Counter.Calls = 0;
        Cost ourFall = Measure(200, () => physics.Simulate(Dt));
        // The threading choice is made anew for each step from the bare world's own active count,
        // against the threshold our world uses. In Auto the bare world can so drop back to one
        // thread as its bodies fall asleep.
        Cost rawFall = Measure(200, () => raw.Step(Dt, multi || (mode == PhysicsThreading.Auto && raw.World.RigidBodies.ActiveCount >= physics.MultithreadedFromActiveBodies)));
        for (int i = 0; i < 400; i++)
        {
            physics.Simulate(Dt);
            raw.Step(Dt, multi || (mode == PhysicsThreading.Auto && raw.World.RigidBodies.ActiveCount >= physics.MultithreadedFromActiveBodies));
        }
        Cost ourRest = Measure(200, () => physics.Simulate(Dt));
        Cost rawRest = Measure(200, () => raw.Step(Dt, multi || (mode == PhysicsThreading.Auto && raw.World.RigidBodies.ActiveCount >= physics.MultithreadedFromActiveBodies)));
        // Counted in our world only, after its last measured step; it shows how far the heaps had
        // really settled.
        int asleep = physics.Bodies.Count(b => b.IsSleeping);
        // The unprinted round leaves only here, after all four measurements, so each code path
        // timed later has already run once.
        if (!print)
        {
            return;
        }
        Console.WriteLine($"  round {round}: falling ours {ourFall} bare {rawFall} ratio {ourFall.Ms / rawFall.Ms:F2}   settled ours {ourRest} bare {rawRest} ratio {ourRest.Ms / rawRest.Ms:F2}   ({asleep} of 300 asleep, {Counter.Calls} callbacks)");
        // Nothing else reads this local after BuildHeaps, so this call keeps the world reachable
        // until the printed round is over.
        GC.KeepAlive(world);
    }

    /// <summary>
    /// Measures a wide, nearly idle scene: many static colliders and triggers, and at most one
    /// moving body. Both sides run on one thread, and 200 uncounted steps of each come before the
    /// timing.
    /// </summary>
    private static void Targets(int round, int count, bool walker)
    {
        var world = new World(new SteppedClock(Dt), seed: 5);
        PhysicsWorld physics = world.Module<PhysicsWorld>();
        physics.Threading = PhysicsThreading.SingleThreaded;
        SceneObject floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        // Side of the smallest square grid that holds all targets: 800 has a root of about 28.3,
        // which gives 29 columns.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            SceneObject d = world.CreateObject("Target " + i);
            // Integer division picks the row and the remainder the column, 2.5 m apart and roughly
            // centred on the origin. With 29 columns, target 0 stands at x -36.25 and z -36.25,
            // and target 799 (column 16, row 27) at x 3.75 and z 31.25.
            d.Transform.Position = new Vector3(((i % side) - (side / 2f)) * 2.5f, 0f, ((i / side) - (side / 2f)) * 2.5f);
            CapsuleCollider post = d.AddComponent<CapsuleCollider>();
            post.Radius = 0.35f;
            post.Height = 1.6f;
            post.Center = new Vector3(0, 0.8f, 0);
            SceneObject hitbox = world.CreateObject("Hitbox");
            hitbox.Layer = PhysicsLayers.TriggerLayer;
            hitbox.Transform.SetParent(d.Transform, worldPositionStays: false);
            CapsuleCollider box = hitbox.AddComponent<CapsuleCollider>();
            box.Radius = 0.6f;
            box.Height = 2f;
            box.Center = new Vector3(0, 0.9f, 0);
            box.IsTrigger = true;
            hitbox.AddComponent<Counter>();
        }
        Engine.Physics.Rigidbody? body = null;
        if (walker)
        {
            SceneObject w = world.CreateObject("Walker");
            w.Transform.Position = new Vector3(1.25f, 1f, 1.25f);
            CapsuleCollider c = w.AddComponent<CapsuleCollider>();
            c.Radius = 0.4f;
            c.Height = 1.8f;
            body = w.AddComponent<Engine.Physics.Rigidbody>();
            // Set before the mirror is made, because the mirror copies the body's allowed motion
            // and both walkers should be held upright alike.
            body.FreezeRotation = true;
        }
        // The mirror reads the Jitter bodies behind our colliders without a null check, so the
        // world runs a frame before it is built.
        world.RunFrame();
        var raw = new RawJitterMirror(physics);
        Jitter2.Dynamics.RigidBody? rawBody = walker ? raw.World.RigidBodies[raw.World.RigidBodies.Count - 1] : null;
        int step = 0;
        // Hands the caller a velocity of constant length 3 whose heading turns 0.02 rad per call.
        // One counter serves both worlds: during the alternating warm-up each world gets every
        // second value, while in a measured run one call per 0.02 s step makes 1 rad/s, a circle
        // of 3 m radius if nothing is in the way.
        void Walk(Action<Vector3> set)
        {
            step++;
            float a = step * 0.02f;
            set(new Vector3(MathF.Cos(a) * 3f, 0f, -MathF.Sin(a) * 3f));
        }
        void Ours()
        {
            if (body is not null)
            {
                // Only the horizontal part is replaced. Keeping the current Y leaves falling and
                // floor contact to the solver.
                Walk(v => body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z));
            }
            physics.Simulate(Dt);
        }
        void Bare()
        {
            // Steers its walker through the same Walk helper, so the cost of setting a velocity is
            // on both sides of the ratio.
            if (rawBody is not null)
            {
                Walk(v => rawBody.Velocity = new Jitter2.LinearMath.JVector(v.X, rawBody.Velocity.Y, v.Z));
            }
            raw.Step(Dt, false);
        }
        for (int i = 0; i < 200; i++)
        {
            Ours();
            Bare();
        }
        Cost ours = Measure(500, Ours);
        Cost bare = Measure(500, Bare);
        // The two pair counts show whether both worlds had a like amount of trigger work, without
        // which the ratio would mean little.
        Console.WriteLine($"  round {round}: ours {ours} bare {bare} ratio {ours.Ms / bare.Ms:F2}   ({physics.OverlappingPairCount} trigger pairs; bare {raw.OverlapCount})");
    }

    /// <summary>
    /// Builds the floor, the triggers and the bodies in a fixed order. The random offsets are drawn
    /// one after another from a single generator, so adding or moving a draw shifts the bodies that
    /// follow.
    /// </summary>
    private static (World, PhysicsWorld) BuildHeaps(PhysicsThreading mode)
    {
        var world = new World(new SteppedClock(Dt), seed: 7);
        PhysicsWorld physics = world.Module<PhysicsWorld>();
        physics.Threading = mode;
        SceneObject floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var random = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            SceneObject t = world.CreateObject("Trigger " + i);
            t.Layer = PhysicsLayers.TriggerLayer;
            // A grid of ten by five triggers, 8 m apart: x runs from -36 to 36 and z from -16 to
            // 16. Each box is 3 m high around y 2, so it spans 0.5 to 3.5 and bodies pass through
            // it before they reach the floor.
            t.Transform.Position = new Vector3(((i % 10) * 8f) - 36f, 2f, ((i / 10) * 8f) - 16f);
            BoxCollider c = t.AddComponent<BoxCollider>();
            c.Size = new Vector3(4, 3, 4);
            c.IsTrigger = true;
            t.AddComponent<Counter>();
        }
        for (int i = 0; i < 300; i++)
        {
            SceneObject o = world.CreateObject("Body " + i);
            // Thirty heaps of ten bodies stand over the first thirty triggers. Body 95 belongs to
            // heap 5 and layer 3, so it starts near x 4, z -16 at height 5.9, shifted by up to
            // half a metre on each horizontal axis.
            int heap = i % 30;
            o.Transform.Position = new Vector3(((heap % 10) * 8f) - 36f + ((float)random.NextDouble() - 0.5f), 2f + ((i / 30) * 1.3f), ((heap / 10) * 8f) - 16f + ((float)random.NextDouble() - 0.5f));
            // As 30 is a multiple of 3, the bodies of one heap all get the same shape: heap 0 is
            // boxes, heap 1 balls, heap 2 capsules.
            switch (i % 3)
            {
                case 0:
                    o.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
                    break;
                case 1:
                    o.AddComponent<SphereCollider>().Radius = 0.45f;
                    break;
                default:
                    o.AddComponent<CapsuleCollider>().Height = 1.2f;
                    o.GetComponent<CapsuleCollider>()!.Radius = 0.3f;
                    break;
            }
            o.AddComponent<Engine.Physics.Rigidbody>();
            // Gives 30 bodies a listener, the whole of heaps 0, 10 and 20: one heap of each shape.
            if (i % 10 == 0)
            {
                o.AddComponent<Counter>();
            }
        }
        world.RunFrame();
        return (world, physics);
    }

    /// <summary>
    /// Averages for one step, not totals, so runs of different length can be compared directly.
    /// </summary>
    private readonly record struct Cost(double Ms, double Bytes)
    {
        public override string ToString() => $"{Ms:F3} ms {Bytes,5:F0} B";
    }

    /// <summary>Time and bytes per step (bytes on every thread, so a multithreaded step's are counted too).</summary>
    private static Cost Measure(int steps, Action step)
    {
        // Read before the clock starts, and read again only after it has stopped, so the precise
        // count's own cost stays out of the time.
        long bytes = GC.GetTotalAllocatedBytes(precise: true);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++)
        {
            step();
        }
        long elapsed = Stopwatch.GetTimestamp() - start;
        // Multiplying by 1000.0 first keeps the division in floating point: 10,000,000 ticks at
        // 1,000,000,000 per second over 200 steps give 0.05 ms.
        return new Cost(elapsed * 1000.0 / Stopwatch.Frequency / steps, (double)(GC.GetTotalAllocatedBytes(precise: true) - bytes) / steps);
    }
}

/// <summary>
/// Navigation on a 100 m x 100 m level with 300 obstacles and long walls: time to build the mesh (0.25 m cells) and
/// path queries per second between random points, with their outcome.
/// </summary>
public static class NavigationBench
{
    /// <summary>
    /// Runs the same level at a coarse and a fine cell size, so the two printed blocks show what
    /// halving the cell costs.
    /// </summary>
    public static int Run(string[] args)
    {
        int queries = args.Length > 0 && int.TryParse(args[0], out int q) ? q : 2000;
        foreach (float cell in new[] { 0.5f, 0.25f })
        {
            RunAt(cell, queries);
        }
        return 0;
    }

    /// <summary>
    /// Builds the level, times the mesh, then times two kinds of query. One generator feeds all of
    /// it: the rocks are equal for both cell sizes, but the query points can differ, because the
    /// number of rejected draws depends on the mesh.
    /// </summary>
    private static void RunAt(float cellSize, int queries)
    {
        var world = new World(new SteppedClock(0.02), seed: 3);
        SceneObject floor = world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var random = new Random(3);
        for (int i = 0; i < 300; i++)
        {
            SceneObject o = world.CreateObject("Rock " + i);
            o.Transform.Position = new Vector3(((float)random.NextDouble() * 96f) - 48f, 1f, ((float)random.NextDouble() * 96f) - 48f);
            // Half a turn covers every distinct heading, as a box looks the same after 180
            // degrees.
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI);
            o.AddComponent<BoxCollider>().Size = new Vector3(1f + ((float)random.NextDouble() * 3f), 2f, 1f + ((float)random.NextDouble() * 3f));
        }
        for (int i = 0; i < 6; i++)
        {
            SceneObject w = world.CreateObject("Wall " + i);
            // Walls stand 14 m apart from x -35 to 35. Even ones span z -20 to 40 and odd ones -40
            // to 20, so the wide gap changes ends from wall to wall and long paths have to weave.
            w.Transform.Position = new Vector3(-35f + (i * 14f), 1.5f, i % 2 == 0 ? 10f : -10f);
            w.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 60f);
        }
        NavigationWorld nav = world.Module<NavigationWorld>();
        // Set before Build, which makes the mesh from these settings.
        nav.Settings.CellSize = cellSize;
        world.RunFrame();

        long start = Stopwatch.GetTimestamp();
        nav.Build();
        var path = new NavMeshPath();
        // The first query is timed with the build, so any work left until a path is asked for
        // counts as building and does not burden the query figures.
        nav.CalculatePath(Vector3.Zero, Vector3.One, NavigationWorld.AllAreas, path);
        double buildMs = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

        var points = new Vector3[queries * 2];
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 p;
            // Draws again until the point lies within 0.01 m of the mesh, so no random query
            // starts or ends inside a rock or wall.
            do
            {
                p = new Vector3(((float)random.NextDouble() * 98f) - 49f, 0f, ((float)random.NextDouble() * 98f) - 49f);
            }
            while (!nav.SamplePosition(p, out _, 0.01f));
            points[i] = p;
        }
        int complete = 0;
        int partial = 0;
        long corners = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        start = Stopwatch.GetTimestamp();
        for (int i = 0; i < queries; i++)
        {
            // Query i uses points 2i and 2i + 1. The one path object is refilled each time, so the
            // bytes counted are those of the query and not of new path objects.
            nav.CalculatePath(points[2 * i], points[(2 * i) + 1], NavigationWorld.AllAreas, path);
            // Any status other than these two enters neither count, so complete and partial
            // together may be less than the number of queries.
            complete += path.Status == NavPathStatus.Complete ? 1 : 0;
            partial += path.Status == NavPathStatus.Partial ? 1 : 0;
            corners += path.CornerCount;
        }
        double seconds = (double)(Stopwatch.GetTimestamp() - start) / Stopwatch.Frequency;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        // Short hops, as chasing enemies ask: 10 m or less.
        int shortQueries = 0;
        start = Stopwatch.GetTimestamp();
        for (int i = 0; i < queries; i++)
        {
            Vector3 a = points[i];
            // Up to 7 m on each axis, at most about 9.9 m in all. The end point is not checked
            // against the mesh, so it may fall inside an obstacle, and drawing it is part of the
            // timed loop.
            Vector3 b = a + new Vector3(((float)random.NextDouble() * 14f) - 7f, 0, ((float)random.NextDouble() * 14f) - 7f);
            nav.CalculatePath(a, b, NavigationWorld.AllAreas, path);
            shortQueries++;
        }
        double shortSeconds = (double)(Stopwatch.GetTimestamp() - start) / Stopwatch.Frequency;

        Console.WriteLine($"navigation: 100 m x 100 m, 300 rocks, 6 walls, {nav.Settings.CellSize} m cells");
        Console.WriteLine($"  build (grid + first agent type): {buildMs:F0} ms");
        Console.WriteLine($"  random paths: {queries / seconds:F0} per second ({complete} complete, {partial} partial, {(double)corners / queries:F1} corners each, {(double)allocated / queries:F0} B each)");
        Console.WriteLine($"  short paths (under 10 m): {shortQueries / shortSeconds:F0} per second");
    }
}
