using System.Diagnostics;
using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Raylib.Rendering;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Bench;

/// <summary>
/// Scenes played in a 1280x720 window on the stepped clock, one kind each (the busy level, a level, the arena, the
/// village, a minigame; or the scenes named), with our renderer at the game's default quality: frames a second,
/// the world's frame (physics and game logic) and the draw per frame, and bytes allocated and collections over the
/// measured frames, with the bytes by frame phase. The busy level holds the hero, 50 enemies of mixed kinds chasing
/// it on the navigation mesh and shooting, about 2,000 live particles and 400 props with colliders, in fog and the
/// sun's shadows; the hero is kept from harm so the crowd keeps chasing. `--frames N` measures N frames (3,000 by
/// default; 10,000 to look for a collection).
/// </summary>
public static class BusyLevelBench
{
    private static readonly string[] Kinds = ["BusyLevel", "A1_L1", "EnemyArena", "HUB", "MG01_Butcher"];

    public static int Run(string[] args)
    {
        int frames = 3000;
        var scenes = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out int n))
            {
                frames = n;
                i++;
            }
            else
            {
                scenes.Add(args[i]);
            }
        }
        if (scenes.Count == 0)
        {
            scenes.AddRange(Kinds);
        }
        if (!BenchWindow.Open("busy-level", out bool heap))
        {
            return 1;
        }
        Console.WriteLine($"busy-level: {RL.GetRenderWidth()}x{RL.GetRenderHeight()} window, stepped 1/60 s clock, {frames} measured frames a scene after 600 unmeasured; heap kept: {heap}");
        using (var renderer = new RaylibWorldRenderer())
        {
            foreach (string scene in scenes)
            {
                HeadlessHost host;
                try
                {
                    host = Scene(scene);
                }
                catch (InvalidOperationException e)
                {
                    // A kind whose scene the content does not hold yet (the minigames have their scene data only).
                    Console.WriteLine($"  {scene}: not measured: {e.Message}");
                    continue;
                }
                using (host)
                {
                    Measure(scene, host.World, renderer, frames);
                }
            }
        }
        RL.CloseWindow();
        return 0;
    }

    /// <summary>Keeps the hero from harm before each frame, so the crowd keeps chasing and the run never ends.</summary>
    public static void HoldHero() => Player.invulnerable = true;

    /// <summary>
    /// A scene started as a window run starts it, drawn by no renderer of the host's own, with the hero spawned
    /// (where the scene has one) and, in the busy level, the crowd out.
    /// </summary>
    public static HeadlessHost Scene(string scene)
    {
        var options = new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] };
        // A desktop window's first run: the game's default quality there (the highest level), not a handheld's.
        options.Configure.Add(w => w.SetModule(new DeviceQuality(QualityType.Default)));
        var host = new HeadlessHost(options);
        BenchSave.SeenIntro(host);
        host.World.RemoveSystem(FramePhase.Render, RecordingRenderer.SystemName);
        host.World.Module<InputSystem>().SetDevice(new ScriptedInputDevice());
        host.World.Module<Screen>().SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        string? error = GameBoot.start(host.World, scene);
        if (error is not null)
        {
            throw new InvalidOperationException($"{scene} did not start: {error}");
        }
        host.RunUntil(() => PlayerSpawner.Instance?.player is not null, 600);
        if (scene == "BusyLevel")
        {
            for (int i = 0; i < 1800 && LiveEnemies(host.World) < 50; i++)
            {
                HoldHero();
                host.Step(1);
            }
            // A minute of play unseen: enemies that fall to their neighbours' blasts come back from the spawners, and
            // the pools grow to what the crowd keeps out at once.
            for (int i = 0; i < 3600; i++)
            {
                HoldHero();
                host.Step(1);
            }
        }
        return host;
    }

    private static int LiveEnemies(World world) => world.FindObjectsOfType<EnemyBase>().Count(e => e.isAlive);

    /// <summary>The live enemies by kind, for the report line.</summary>
    private static string Crowd(World world)
        => string.Join(", ", world.FindObjectsOfType<EnemyBase>().Where(e => e.isAlive).GroupBy(e => e.GetType().Name).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Count()} {g.Key}"));

    private static void Measure(string scene, World world, RaylibWorldRenderer renderer, int frames)
    {
        world.Module<Screen>().SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());
        long drawBytes = 0;
        void Frame(ref long logic, ref long draw)
        {
            HoldHero();
            long t0 = Stopwatch.GetTimestamp();
            world.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            RL.BeginDrawing();
            renderer.Draw(world);
            RL.EndDrawing();
            drawBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            logic += t1 - t0;
            draw += Stopwatch.GetTimestamp() - t1;
        }
        long l = 0;
        long d = 0;
        for (int i = 0; i < 600; i++)
        {
            Frame(ref l, ref d);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int[] collections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        drawBytes = 0;
        l = 0;
        d = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            Frame(ref l, ref d);
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        string gcs = $"{GC.CollectionCount(0) - collections[0]} / {GC.CollectionCount(1) - collections[1]} / {GC.CollectionCount(2) - collections[2]}";
        double ms = 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine($"  {scene}: {world.Module<QualitySettings>().LevelName} quality; {LiveEnemies(world)} live enemies ({Crowd(world)}), {world.Module<ParticleSystemManager>().LiveParticles} live particles, {world.Module<PhysicsWorld>().Bodies.Count} bodies; last frame {renderer.LastItems} items in {renderer.LastDrawCalls} draw calls");
        Console.WriteLine($"    {frames / seconds,6:F1} frames a second; world frame {l * ms:F3} ms, draw and show {d * ms:F3} ms a frame");
        Console.WriteLine($"    {bytes / (double)frames:F1} bytes allocated a frame ({drawBytes / (double)frames:F1} of them in the draw); collections (gen 0 / 1 / 2) in {frames} frames: {gcs}");
        // The same again with a marker after every phase, for where the bytes go.
        var phases = new PhaseBytes(world);
        int phaseFrames = Math.Min(frames, 1200);
        phases.Reset();
        for (int i = 0; i < phaseFrames; i++)
        {
            Frame(ref l, ref d);
        }
        phases.Stop();
        phases.Print(phaseFrames);
    }
}
