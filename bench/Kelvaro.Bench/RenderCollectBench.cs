using System.Diagnostics;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Bench;

/// <summary>
/// The engine half of a rendered frame: 300 primitives in six materials seen by one camera, collected, culled, sorted
/// and grouped into a draw list every frame (what the desktop renderer does before it draws). Prints the time per
/// collection and the bytes allocated per steady-state frame. The window's own frame time comes from
/// <c>./kelvaro play --scene Primitives300 --fps 0 --frames 600 --stats</c> under xvfb-run.
/// </summary>
public static class RenderCollectBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 5000;
        var world = new World(new SteppedClock(1.0 / 60.0), seed: 1);
        SceneObject cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 16f, -22f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 12f));
        Camera camera = cameraObject.AddComponent<Camera>();
        Material[] materials = [.. Enumerable.Range(0, 6).Select(i => new Material("m" + i, new Color(i / 6f, 0.5f, 0.5f)))];
        for (int i = 0; i < 300; i++)
        {
            SceneObject o = world.CreateObject("shape " + i);
            o.Transform.Position = new Vector3(((i % 20) - 10) * 1.8f, 0.5f, i / 20 * 1.9f);
            o.Transform.LocalRotation = MathX.FromEuler(0f, i * 17f, 0f);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.Primitive = (PrimitiveMesh)(1 + (i % 6));
            r.SharedMaterial = materials[i / 6 % 6];
        }
        Collect(world.Module<RenderRegistry>(), camera, frames, 300, "300 primitives, 6 materials, one camera");
        foreach (int targets in new[] { 200, 800 })
        {
            Level(targets, frames / 10);
        }
        return 0;
    }

    /// <summary>The first level with the hero and <paramref name="targets"/> practice targets: collection alone, with the world still.</summary>
    private static void Level(int targets, int frames)
    {
        using Engine.Hosting.HeadlessHost host = FrameCompareBench.Level(targets);
        World world = host.World;
        RenderRegistry registry = world.Module<RenderRegistry>();
        Collect(registry, registry.MainCamera!, frames, 100, $"A1_L1 with {targets} targets, {registry.Sources.Count} draw sources");
        FrameCost frame = FrameCost.Measure(world, frames, 60);
        Console.WriteLine($"  the world's frame:   {frame.MillisecondsPerFrame:F4} ms, {frame.BytesPerFrame:F1} B (physics, game logic; no drawing)");
    }

    /// <summary>Collects <paramref name="frames"/> times after a warm-up and prints the time and bytes per collection.</summary>
    private static void Collect(RenderRegistry registry, Camera camera, int frames, int warmUp, string what)
    {
        var list = new DrawList();
        for (int i = 0; i < warmUp; i++)
        {
            registry.Collect(camera, 16f / 9f, list);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            registry.Collect(camera, 16f / 9f, list);
        }
        long elapsed = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"render collect: {what}, {frames} frames");
        Console.WriteLine($"  items, batches:      {list.Items.Count}, {list.Batches.Count}");
        Console.WriteLine($"  time per frame:      {elapsed * 1000.0 / Stopwatch.Frequency / frames:F4} ms");
        Console.WriteLine($"  bytes per frame:     {(double)bytes / frames:F1}");
    }
}
