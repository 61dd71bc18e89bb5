using System.Diagnostics;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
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
/// the shadow pass, the instanced calls with the same shader programs, and the rewritten meshes' uploads),
/// alternating in short blocks, each bare block replaying the frames of the block of ours just before it, one for
/// one, for 100, 300, 800 and 1,600 shapes, for the first level with 50, 200 and 800 practice targets, for the
/// village and for the busy level. The shape fields also have a minimal side, a program of its own
/// (<see cref="BareShapes"/>: raw raylib calls and the least shader that draws the same pixels, checked equal to
/// ours before timing). Each case first plays one round unmeasured, so every side is timed on fully compiled code,
/// then three measured rounds. Prints milliseconds per frame and the ratios ours / replay and ours / minimal (1.0 is
/// the bare side's speed). Every side draws at the best quality level that draws the world at full size (High, with
/// the light's shadow map), or at the level given with --quality NAME; --shots DIR keeps the compared screenshots.
/// </summary>
public static class FrameCompareBench
{
    /// <summary>Frames per block; a round alternates <see cref="BlocksPerRound"/> blocks of each, so a burst of load
    /// from elsewhere on the machine falls on both sides alike.</summary>
    private const int BlockFrames = 10;

    private const int BlocksPerRound = 16;

    public static int Run(string[] args)
    {
        if (!BenchWindow.Open("frame-compare", out bool heap))
        {
            return 1;
        }
        Console.WriteLine($"frame-compare: {RL.GetRenderWidth()}x{RL.GetRenderHeight()}, rounds of {BlocksPerRound} blocks of {BlockFrames} frames each side, ours and bare alternating, three rounds; heap kept: {heap}");
        Console.WriteLine("  case                   round   ours ms   bare ms   ratio   [minimal ms  ratio]   (draw calls, instances)");
        var ratios = new List<(string Case, double Ratio)>();
        var minimalRatios = new List<(string Case, double Ratio)>();
        // --quality NAME draws both sides at that level; another argument keeps only the cases whose names contain it
        // ("targets", "800 shapes").
        string? qualityName = null;
        string? filter = null;
        string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--quality" && i + 1 < args.Length)
            {
                qualityName = args[++i];
            }
            else if (args[i] == "--shots" && i + 1 < args.Length)
            {
                shots = Path.GetFullPath(args[++i]);
                Directory.CreateDirectory(shots);
            }
            else
            {
                filter = args[i];
            }
        }
        using (var renderer = new RaylibWorldRenderer())
        {
            bool Wanted(string name) => filter is null || name.Contains(filter, StringComparison.Ordinal);
            foreach (int shapes in new[] { 100, 300, 800, 1600 })
            {
                if (Wanted($"{shapes} shapes"))
                {
                    World field = Shapes(shapes);
                    Compare($"{shapes} shapes", field, renderer, qualityName, ratios, minimalRatios, shots, quality => new BareShapes(field, quality));
                }
            }
            foreach (int targets in new[] { 50, 200, 800 })
            {
                if (Wanted($"A1_L1, {targets} targets"))
                {
                    using HeadlessHost host = Level(targets);
                    Compare($"A1_L1, {targets} targets", host.World, renderer, qualityName, ratios, minimalRatios, shots, null);
                }
            }
            foreach (string scene in new[] { "HUB", "BusyLevel" })
            {
                if (Wanted(scene))
                {
                    using HeadlessHost host = BusyLevelBench.Scene(scene);
                    Compare(scene, host.World, renderer, qualityName, ratios, minimalRatios, shots, null, BusyLevelBench.HoldHero);
                }
            }
        }
        RL.CloseWindow();
        Console.WriteLine("summary (mean ratio over the rounds; goal: 1.1 or under)   ours / replay   ours / minimal");
        foreach (IGrouping<string, (string Case, double Ratio)> g in ratios.GroupBy(r => r.Case))
        {
            IEnumerable<double> minimal = minimalRatios.Where(r => r.Case == g.Key).Select(r => r.Ratio);
            Console.WriteLine($"  {g.Key,-20} {g.Average(r => r.Ratio),13:F2}   {(minimal.Any() ? minimal.Average().ToString("F2", System.Globalization.CultureInfo.InvariantCulture) : "-"),14}");
        }
        return 0;
    }

    private static void Compare(string name, World world, RaylibWorldRenderer renderer, string? qualityName, List<(string, double)> ratios,
        List<(string, double)> minimalRatios, string? shots, Func<RenderQuality, BareShapes>? makeMinimal, Action? beforeFrame = null)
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
            beforeFrame?.Invoke();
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
        using BareShapes? minimal = makeMinimal?.Invoke(quality.Current);
        void Minimal()
        {
            RL.BeginDrawing();
            minimal!.Draw();
            RL.EndDrawing();
        }
        if (minimal is not null)
        {
            CheckSamePixels(name, world, renderer, minimal, shots);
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
            double least = 0;
            for (int block = 0; block < BlocksPerRound; block++)
            {
                ours += Time(Ours) / BlocksPerRound;
                b += Time(Bare) / BlocksPerRound;
                if (minimal is not null)
                {
                    least += Time(Minimal) / BlocksPerRound;
                }
            }
            if (round > 0)
            {
                ratios.Add((name, ours / b));
                if (minimal is not null)
                {
                    minimalRatios.Add((name, ours / least));
                }
            }
            string label = round == 0 ? "warm-up" : round.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string least2 = minimal is null ? "" : $"   {least,7:F3}  {ours / least,5:F2}";
            Console.WriteLine($"  {name,-20} {label,7}   {ours,7:F3}   {b,7:F3}   {ours / b,5:F2}{least2}   ({calls})");
            int frames = BlocksPerRound * BlockFrames;
            Console.WriteLine($"  {"",-20} {"",7}   world {ourParts[0] / frames:F3} / step {bareParts[0] / frames:F3}, draw {ourParts[1] / frames:F3} / replay {bareParts[1] / frames:F3}, swap {ourParts[2] / frames:F3} / {bareParts[2] / frames:F3} ms; {(double)uploads / frames:F2} mesh uploads a frame");
        }
        renderer.Recording = null;
        foreach (DrawCallRecording r in recordings)
        {
            r.Dispose();
        }
    }

    /// <summary>
    /// Our frame and the minimal program's, each read back from the screen before it is shown: the benchmark times
    /// the two only as drawing the same pixels. Prints how many differ (and by how much at most), and keeps both
    /// pictures in <paramref name="shots"/> when given.
    /// </summary>
    private static void CheckSamePixels(string name, World world, RaylibWorldRenderer renderer, BareShapes minimal, string? shots)
    {
        RL.BeginDrawing();
        renderer.Recording = null;
        renderer.Draw(world);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image ours = RL.LoadImageFromScreen();
        RL.EndDrawing();
        RL.BeginDrawing();
        minimal.Draw();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image bare = RL.LoadImageFromScreen();
        RL.EndDrawing();
        (int differing, int most) = ImageDifference(ours, bare);
        Console.WriteLine($"  {name}: minimal program {minimal.Calls} calls, {minimal.Instances} instances; screenshots {(differing == 0 ? "equal" : $"differ in {differing} pixels, by {most} at most")} ({ours.Width}x{ours.Height})");
        if (shots is not null)
        {
            string stem = Path.Combine(shots, name.Replace(' ', '-').Replace(",", "", StringComparison.Ordinal));
            RL.ExportImage(ours, stem + "-ours.png");
            RL.ExportImage(bare, stem + "-minimal.png");
        }
        RL.UnloadImage(ours);
        RL.UnloadImage(bare);
    }

    private static unsafe (int Differing, int Most) ImageDifference(Raylib_cs.Image a, Raylib_cs.Image b)
    {
        if (a.Width != b.Width || a.Height != b.Height || a.Format != b.Format)
        {
            return (a.Width * a.Height, 255);
        }
        // Read back as 8-bit RGBA.
        var pa = new ReadOnlySpan<byte>(a.Data, a.Width * a.Height * 4);
        var pb = new ReadOnlySpan<byte>(b.Data, b.Width * b.Height * 4);
        int differing = 0;
        int most = 0;
        for (int i = 0; i < pa.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(pa[i] - pb[i]), Math.Max(Math.Abs(pa[i + 1] - pb[i + 1]), Math.Abs(pa[i + 2] - pb[i + 2])));
            if (d > 0)
            {
                differing++;
                most = Math.Max(most, d);
            }
        }
        return (differing, most);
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
