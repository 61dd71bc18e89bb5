using System.Diagnostics;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Raylib;
using Kelvaro.Engine.Raylib.Rendering;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Bench;

/// <summary>
/// Our whole frame against the bare stack, in one window and one process: blocks of our frames (the world's frame
/// with physics and game logic, then our renderer) and of bare frames (the same colliders stepped in bare
/// Jitter2 with the least trigger pass, and the raylib calls our renderer made, replayed as they were recorded:
/// the shadow pass, the instanced calls, and the rewritten meshes' uploads), alternating in short blocks, each bare
/// block replaying the frames of the block of ours just before it, one for one, for 300 and
/// 800 shapes and for the first level with 50, 200 and 800 practice targets. Each case first plays one round
/// unmeasured, so both sides are timed on fully compiled code, then three measured rounds. Prints milliseconds per
/// frame and the ratio ours / bare (1.0 is the bare stack's speed). Both sides draw at the best quality level that
/// draws the world at full size (High, with the light's shadow map), or at the level given with --quality NAME.
/// </summary>
public static class FrameCompareBench
{
    /// <summary>Frames per block; a round alternates <see cref="BlocksPerRound"/> blocks of each, so a burst of load
    /// from elsewhere on the machine falls on both sides alike.</summary>
    private const int BlockFrames = 10;

    private const int BlocksPerRound = 16;

    public static int Run(string[] args)
    {
        if (DesktopWindow.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine("frame-compare: " + problem);
            return 1;
        }
        // What the game's window does at start-up, so both sides run on the same heap.
        bool heap = NativeHeap.KeepFreedMemory();
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(Screen.DefaultWidth, Screen.DefaultHeight, "Kelvaro frame-compare");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("frame-compare: the window did not open");
            return 1;
        }
        RL.SetTargetFPS(0);
        Console.WriteLine($"frame-compare: {RL.GetRenderWidth()}x{RL.GetRenderHeight()}, rounds of {BlocksPerRound} blocks of {BlockFrames} frames each side, ours and bare alternating, three rounds; heap kept: {heap}");
        Console.WriteLine("  case                   round   ours ms   bare ms   ratio   (draw calls, instances)");
        var ratios = new List<(string Case, double Ratio)>();
        // --quality NAME draws both sides at that level; another argument keeps only the cases whose names contain it
        // ("targets", "800 shapes").
        string? qualityName = null;
        string? filter = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--quality" && i + 1 < args.Length)
            {
                qualityName = args[++i];
            }
            else
            {
                filter = args[i];
            }
        }
        using (var renderer = new RaylibWorldRenderer())
        {
            bool Wanted(string name) => filter is null || name.Contains(filter, StringComparison.Ordinal);
            foreach (int shapes in new[] { 300, 800 })
            {
                if (Wanted($"{shapes} shapes"))
                {
                    Compare($"{shapes} shapes", Shapes(shapes), renderer, qualityName, ratios);
                }
            }
            foreach (int targets in new[] { 50, 200, 800 })
            {
                if (Wanted($"A1_L1, {targets} targets"))
                {
                    using HeadlessHost host = Level(targets);
                    Compare($"A1_L1, {targets} targets", host.World, renderer, qualityName, ratios);
                }
            }
        }
        RL.CloseWindow();
        Console.WriteLine("summary (mean ratio over the rounds; goal: 1.1 or under)");
        foreach (IGrouping<string, (string Case, double Ratio)> g in ratios.GroupBy(r => r.Case))
        {
            Console.WriteLine($"  {g.Key,-20} {g.Average(r => r.Ratio):F2}");
        }
        return 0;
    }

    private static void Compare(string name, World world, RaylibWorldRenderer renderer, string? qualityName, List<(string, double)> ratios)
    {
        world.Module<Screen>().SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
        // The recording replays the shadow pass and the main pass, not a world drawn smaller and stretched: both
        // sides draw at the best quality level at full size (or the one asked for), so they draw the same.
        QualitySettings quality = world.Module<QualitySettings>();
        int level = qualityName is null
            ? Array.FindLastIndex(quality.Levels, q => q.RenderScale >= 1f)
            : quality.Names.ToList().FindIndex(n => string.Equals(n, qualityName, StringComparison.OrdinalIgnoreCase));
        if (level >= 0)
        {
            quality.Pin(level);
        }
        else
        {
            Console.WriteLine($"  {name}: no quality level {(qualityName is null ? "draws the world at full size" : $"is named \"{qualityName}\"")}; the game's own level stays");
        }
        var bare = new RawJitterMirror(world.Module<PhysicsWorld>());
        // Every frame of ours is recorded, and the bare block after it replays the same frames in the same order:
        // a camera that moves or a trail that changes draws as much on both sides.
        var recordings = new DrawCallRecording[BlockFrames];
        for (int i = 0; i < recordings.Length; i++)
        {
            recordings[i] = new DrawCallRecording();
        }
        int ourFrame = 0;
        int bareFrame = 0;
        double owed = 0;
        // Where each side's time goes: the world's frame or the bare step, our draw or the replay, and the buffer swap.
        var ourParts = new double[3];
        var bareParts = new double[3];
        int uploads = 0;
        void Ours()
        {
            long t0 = Stopwatch.GetTimestamp();
            world.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            renderer.Recording = recordings[ourFrame++ % recordings.Length];
            renderer.Draw(world);
            long t2 = Stopwatch.GetTimestamp();
            RL.EndDrawing();
            Split(ourParts, t0, t1, t2);
            uploads += renderer.LastDynamicUploads;
        }
        void Bare()
        {
            long t0 = Stopwatch.GetTimestamp();
            // The same physics steps a stepped 60 fps frame runs: five in six frames.
            owed += 1.0 / 60.0;
            while (owed >= 0.02 - 1e-6)
            {
                owed -= 0.02;
                bare.Step(0.02f, false);
            }
            long t1 = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            recordings[bareFrame++ % recordings.Length].Replay();
            long t2 = Stopwatch.GetTimestamp();
            RL.EndDrawing();
            Split(bareParts, t0, t1, t2);
        }
        Console.WriteLine($"  {name}: quality {quality.LevelName}");
        for (int i = 0; i < 6; i++)
        {
            Time(Ours);
            Time(Bare);
        }
        DrawCallRecording recording = recordings[0];
        string calls = $"{recording.DrawCalls}, {recording.Instances}"
            + (recording.ShadowCalls > 0 ? $", {recording.ShadowCalls} into the shadow map" : "")
            + (recording.DynamicBatches > 0 ? $", {recording.DynamicBatches} rewritten meshes" : "");
        // Round 0 is the rehearsal: the runtime compiles what runs often fully only after a while, so a round of both
        // sides goes first, unmeasured, and its figures are printed apart.
        for (int round = 0; round <= 3; round++)
        {
            Array.Clear(ourParts);
            Array.Clear(bareParts);
            uploads = 0;
            double ours = 0;
            double b = 0;
            for (int block = 0; block < BlocksPerRound; block++)
            {
                ours += Time(Ours) / BlocksPerRound;
                b += Time(Bare) / BlocksPerRound;
            }
            if (round > 0)
            {
                ratios.Add((name, ours / b));
            }
            string label = round == 0 ? "warm-up" : round.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Console.WriteLine($"  {name,-20} {label,7}   {ours,7:F3}   {b,7:F3}   {ours / b,5:F2}   ({calls})");
            int frames = BlocksPerRound * BlockFrames;
            Console.WriteLine($"  {"",-20} {"",7}   world {ourParts[0] / frames:F3} / step {bareParts[0] / frames:F3}, draw {ourParts[1] / frames:F3} / replay {bareParts[1] / frames:F3}, swap {ourParts[2] / frames:F3} / {bareParts[2] / frames:F3} ms; {(double)uploads / frames:F2} mesh uploads a frame");
        }
        renderer.Recording = null;
        foreach (DrawCallRecording r in recordings)
        {
            r.Dispose();
        }
    }

    /// <summary>Adds the three parts of a frame that began at <paramref name="t0"/>, in milliseconds.</summary>
    private static void Split(double[] parts, long t0, long t1, long t2)
    {
        long t3 = Stopwatch.GetTimestamp();
        double ms = 1000.0 / Stopwatch.Frequency;
        parts[0] += (t1 - t0) * ms;
        parts[1] += (t2 - t1) * ms;
        parts[2] += (t3 - t2) * ms;
    }

    private static double Time(Action frame)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < BlockFrames; i++)
        {
            frame();
        }
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds / BlockFrames;
    }

    /// <summary>A field of primitives in six colours on a ground, with fog and a sun, all in view.</summary>
    private static World Shapes(int count)
    {
        var world = new World(new Engine.Timing.SteppedClock(1.0 / 60.0), seed: 1);
        RenderSettings look = world.Module<RenderSettings>();
        var sky = new Color(0.71f, 0.78f, 0.85f);
        look.Fog = true;
        look.FogColor = sky;
        look.FogStart = 25f;
        look.FogEnd = 120f;
        SceneObject cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        int rows = (count + 19) / 20;
        cameraObject.Transform.Position = new Vector3(0f, 18f + (rows * 0.4f), -22f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, rows * 0.8f));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = sky;
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 200f;
        SceneObject sun = world.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>();
        Material[] materials = [.. Enumerable.Range(0, 6).Select(i => new Material("m" + i, new Color(0.3f + (i * 0.1f), 0.8f - (i * 0.1f), 0.5f)))];
        PrimitiveMesh[] kinds = [PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder, PrimitiveMesh.Capsule, PrimitiveMesh.Wedge];
        SceneObject ground = world.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(5f, 1f, 10f);
        ground.Transform.Position = new Vector3(0f, 0f, rows);
        ground.AddComponent<MeshRenderer>().Primitive = PrimitiveMesh.Plane;
        for (int i = 0; i < count - 1; i++)
        {
            SceneObject o = world.CreateObject("Shape " + i);
            o.Transform.Position = new Vector3(((i % 20) - 10) * 1.8f, 0.5f, i / 20 * 1.9f);
            o.Transform.LocalScale = new Vector3(0.9f);
            o.Transform.LocalRotation = MathX.FromEuler(0f, i * 17f, 0f);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.Primitive = kinds[i % kinds.Length];
            r.SharedMaterial = materials[i / kinds.Length % materials.Length];
        }
        return world;
    }

    /// <summary>The first level with the hero walking and spinning its blade among <paramref name="targets"/> practice targets.</summary>
    internal static HeadlessHost Level(int targets)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        BenchSave.SeenIntro(host);
        // Our window draws with the raylib renderer alone: the headless host's recording renderer stays out.
        host.World.RemoveSystem(FramePhase.Render, RecordingRenderer.SystemName);
        var input = new ScriptedInputDevice();
        host.World.Module<InputSystem>().SetDevice(input);
        string? error = GameBoot.start(host.World, "A1_L1");
        if (error is not null || !host.RunUntil(() => PlayerSpawner.Instance?.player is not null, 900))
        {
            throw new InvalidOperationException("the level did not start: " + error);
        }
        SceneObject dummy = host.World.Module<ContentManager>().LoadTemplate("Templates/Player/Practice/TargetDummy");
        Scene level = PlayerSpawner.Instance!.SceneObject.Scene;
        int side = (int)MathF.Ceiling(MathF.Sqrt(targets));
        for (int i = 0; i < targets; i++)
        {
            var at = new Vector3(((i % side) - (side / 2f)) * 1.6f, 0f, 4f + ((i / side) * 1.6f));
            host.World.MoveObjectToScene(host.World.Instantiate(dummy, at, Quaternion.Identity), level);
        }
        Player hero = PlayerSpawner.Instance.player!;
        hero.transform.Position = new Vector3(0f, 0f, 2f);
        hero.resetValidPosition();
        input.Hold(Key.A);
        input.Hold(Key.W);
        host.Step(120);
        return host;
    }
}
