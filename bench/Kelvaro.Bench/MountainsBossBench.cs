using System.Diagnostics;
using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Bosses.Mountains;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Bench;

/// <summary>
/// Game logic of the mountain fight at its busiest: the boss in its third phase, its instant burst of three fans
/// (19 shots at once) started again whenever it ends, with a tail sweep and an area strike beside it, and the boss's
/// own sequences running. The hero stands in the arena, kept from harm. Prints the logic time per frame (every phase
/// but the recording renderer), the worst frame, and the bytes allocated per frame once warm.
/// </summary>
public static class MountainsBossBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 3000;
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        BenchSave.SeenIntro(host);
        host.World.Module<InputSystem>().SetDevice(new ScriptedInputDevice());
        string? error = GameBoot.start(host.World, "A2_L4_Boss");
        if (error is not null || !host.RunUntil(() => PlayerSpawner.Instance?.player is not null, 900))
        {
            Console.WriteLine("mountains boss bench: the arena did not start: " + error);
            return 1;
        }
        host.Step(30);
        Player hero = PlayerSpawner.Instance!.player!;
        Player.invulnerable = true;
        hero.movement!.body!.Position = new Vector3(0f, 0f, 9f);
        hero.resetValidPosition();
        BossMountains? boss = BossMountains.Instance;
        if (boss is null || !host.RunUntil(() => boss.isActive, 60 * 10))
        {
            Console.WriteLine("mountains boss bench: the boss never rose");
            return 1;
        }
        // Down to the third phase: five hits, each after the pause before it.
        for (int i = 0; i < 5; i++)
        {
            host.RunUntil(() => boss.hitTimer <= 0f, 60 * 4);
            boss.takeDamage(null, typeof(Sword), boss.transform.Position, Vector3.UnitZ, 100, DamageEffect.Sword, out _);
        }
        var burst = boss.attackSequence01_F3.Select(a => a.attackObject).OfType<BossProjectilAttack>().First(a => a.instant);
        var tail = boss.attackSequence01_F3.Select(a => a.attackObject).OfType<BossTailAttack>().First();
        int most = 0;
        void keepBusy()
        {
            Player.invulnerable = true;
            if (!burst.isRunning)
            {
                boss.processAttack(AttackType.Projectil, burst, 0f, 0f);
            }
            if (!tail.isRunning)
            {
                boss.processAttack(AttackType.Tail, tail, 0f, 0f);
            }
            boss.processAttack(AttackType.AreaAttack, null, 0f, 0f);
        }

        for (int i = 0; i < 600; i++)
        {
            keepBusy();
            host.Step(1);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new PhaseTimes(host.World);
        long worst = 0;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        times.Start();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            keepBusy();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1);
            worst = Math.Max(worst, Stopwatch.GetTimestamp() - t0);
        }
        long elapsed = Stopwatch.GetTimestamp() - start;
        times.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // How busy it was, counted after the measured frames (the count itself allocates).
        for (int i = 0; i < 600; i++)
        {
            keepBusy();
            host.Step(1);
            most = Math.Max(most, host.World.FindObjectsOfType<Projectil>().Count(p => p.isActive));
        }

        Console.WriteLine($"mountains boss: A2_L4_Boss in phase 3 (health {boss.health}), the instant burst kept firing with a tail sweep and an area strike, {frames} frames, up to {most} shots in flight");
        Console.WriteLine($"  whole headless frame: {elapsed * 1000.0 / Stopwatch.Frequency / frames:F4} ms a frame, worst {worst * 1000.0 / Stopwatch.Frequency:F3} ms");
        Console.WriteLine($"  allocated per frame:  {bytes / (double)frames:F1} bytes");
        times.Print(frames);
        return 0;
    }
}
