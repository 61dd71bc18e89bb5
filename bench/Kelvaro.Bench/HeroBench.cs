using System.Diagnostics;
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Bench;

/// <summary>
/// Game logic of the grey-box start with the hero, the sword and 50 practice dummies in view: the hero walks and
/// spins its blade through them (held Forward and Left) while dummies break and stand up again. Prints the time
/// per frame of the whole headless frame (physics, game logic, no drawing) and the bytes allocated per frame.
/// </summary>
public static class HeroBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        BenchSave.SeenIntro(host);
        var input = new ScriptedInputDevice();
        host.World.Module<InputSystem>().SetDevice(input);
        string? error = GameBoot.start(host.World, "A1_L1");
        if (error is not null || !host.RunUntil(() => PlayerSpawner.Instance?.player is not null, 900))
        {
            Console.WriteLine("hero bench: the level did not start: " + error);
            return 1;
        }
        SceneObject dummy = host.World.Module<ContentManager>().LoadTemplate("Templates/Player/Practice/TargetDummy");
        Scene level = PlayerSpawner.Instance!.SceneObject.Scene;
        for (int i = 0; i < 50; i++)
        {
            float angle = i * MathF.Tau / 50f;
            float radius = 2.5f + (i % 5 * 1.1f);
            SceneObject d = host.World.Instantiate(dummy, new Vector3(MathF.Sin(angle) * radius, 0f, 6f + (MathF.Cos(angle) * radius)), Quaternion.Identity);
            host.World.MoveObjectToScene(d, level);
        }
        Player hero = PlayerSpawner.Instance.player!;
        hero.transform.Position = new Vector3(0f, 0f, 6f);
        hero.resetValidPosition();
        input.Hold(Key.A);
        input.Hold(Key.W);

        host.Step(300);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        host.Step(frames);
        long elapsed = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // The same again with a marker after every phase, for the game's share of the bytes by phase.
        var phases = new PhaseBytes(host.World);
        host.Step(10);
        phases.Reset();
        host.Step(frames);
        int hits = host.World.FindObjectsOfType<TrainingTarget>().Sum(t => t.hitsTaken);

        Console.WriteLine($"hero: A1_L1 with the hero, its sword and 50 extra dummies, {frames} frames, {hits} dummy hits");
        Console.WriteLine($"  time per frame:      {elapsed * 1000.0 / Stopwatch.Frequency / frames:F4} ms (physics and game logic, headless)");
        Console.WriteLine($"  allocated per frame: {bytes / (double)frames:F1} bytes, by phase:");
        phases.Print(frames);
        return 0;
    }
}
