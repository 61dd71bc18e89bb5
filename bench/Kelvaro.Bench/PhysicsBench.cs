using System.Diagnostics;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Bench;

/// <summary>
/// Physics step cost: 300 bodies (boxes, balls, capsules) dropped in heaps onto a floor through 50 trigger volumes,
/// stepped single-threaded and multithreaded. Prints milliseconds and bytes per step while the heaps fall and after
/// they settle.
/// </summary>
public static class PhysicsBench
{
    private sealed class Counter : Behaviour, ITriggerListener, ICollisionListener
    {
        public static int Calls;

        public void OnTriggerEnter(Collider other) => Calls++;

        public void OnTriggerStay(Collider other) => Calls++;

        public void OnCollisionEnter(Collision collision) => Calls++;
    }

    public static int Run(string[] args)
    {
        Console.WriteLine("physics step: 300 bodies, 50 triggers, 0.02 s steps");
        foreach (PhysicsThreading mode in new[] { PhysicsThreading.SingleThreaded, PhysicsThreading.Multithreaded, PhysicsThreading.Auto })
        {
            (World world, PhysicsWorld physics) = Build(mode);
            world.RunFrames(20);
            GC.Collect();
            Counter.Calls = 0;
            (double fallMs, double fallBytes) = Measure(world, 200);
            world.RunFrames(400);
            (double restMs, double restBytes) = Measure(world, 200);
            int sleeping = physics.Bodies.Count(b => b.IsSleeping);
            Console.WriteLine($"  {mode,-15} falling: {fallMs:F3} ms/step ({fallBytes:F0} B/step)   settled: {restMs:F3} ms/step ({restBytes:F0} B/step, {sleeping} asleep)   callbacks {Counter.Calls}");
        }
        return 0;
    }

    private static (World, PhysicsWorld) Build(PhysicsThreading mode)
    {
        var world = new World(new SteppedClock(0.02), seed: 7);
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
            t.Transform.Position = new Vector3(((i % 10) * 8f) - 36f, 2f, ((i / 10) * 8f) - 16f);
            BoxCollider c = t.AddComponent<BoxCollider>();
            c.Size = new Vector3(4, 3, 4);
            c.IsTrigger = true;
            t.AddComponent<Counter>();
        }
        for (int i = 0; i < 300; i++)
        {
            SceneObject o = world.CreateObject("Body " + i);
            int heap = i % 30;
            o.Transform.Position = new Vector3(((heap % 10) * 8f) - 36f + ((float)random.NextDouble() - 0.5f), 2f + ((i / 30) * 1.3f), ((heap / 10) * 8f) - 16f + ((float)random.NextDouble() - 0.5f));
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
            o.AddComponent<Rigidbody>();
            if (i % 10 == 0)
            {
                o.AddComponent<Counter>();
            }
        }
        return (world, physics);
    }

    private static (double Ms, double Bytes) Measure(World world, int steps)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        world.RunFrames(steps);
        long elapsed = Stopwatch.GetTimestamp() - start;
        return (elapsed * 1000.0 / Stopwatch.Frequency / steps, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / steps);
    }
}

/// <summary>
/// Navigation on a 100 m x 100 m level with 300 obstacles and long walls: time to build the mesh (0.25 m cells) and
/// path queries per second between random points, with their outcome.
/// </summary>
public static class NavigationBench
{
    public static int Run(string[] args)
    {
        int queries = args.Length > 0 && int.TryParse(args[0], out int q) ? q : 2000;
        foreach (float cell in new[] { 0.5f, 0.25f })
        {
            RunAt(cell, queries);
        }
        return 0;
    }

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
            o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI);
            o.AddComponent<BoxCollider>().Size = new Vector3(1f + ((float)random.NextDouble() * 3f), 2f, 1f + ((float)random.NextDouble() * 3f));
        }
        for (int i = 0; i < 6; i++)
        {
            SceneObject w = world.CreateObject("Wall " + i);
            w.Transform.Position = new Vector3(-35f + (i * 14f), 1.5f, i % 2 == 0 ? 10f : -10f);
            w.AddComponent<BoxCollider>().Size = new Vector3(1f, 3f, 60f);
        }
        NavigationWorld nav = world.Module<NavigationWorld>();
        nav.Settings.CellSize = cellSize;
        world.RunFrame();

        long start = Stopwatch.GetTimestamp();
        nav.Build();
        var path = new NavMeshPath();
        nav.CalculatePath(Vector3.Zero, Vector3.One, NavigationWorld.AllAreas, path);
        double buildMs = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;

        var points = new Vector3[queries * 2];
        for (int i = 0; i < points.Length; i++)
        {
            Vector3 p;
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
            nav.CalculatePath(points[2 * i], points[(2 * i) + 1], NavigationWorld.AllAreas, path);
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
