using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Bosses.Castle;
using Kelvaro.Game.Bosses.Caverns;
using Kelvaro.Game.Bosses.Grasslands;
using Kelvaro.Game.Bosses.Mountains;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Bench;

/// <summary>
/// A boss arena started headless, the hero made invulnerable and stood in the arena, the boss woken and kept at its
/// busiest attack: the game's logic a frame (every phase but the recording renderer) and the bytes allocated a
/// frame, once warm. Each boss has a driver in <see cref="Drivers"/>: where the hero stands, how the fight is woken
/// and what keeps the busiest attack going every frame. `./kelvaro bench boss [SCENE ...] [--frames N]`.
/// </summary>
public static class BossBench
{
    /// <summary>How one boss's arena is driven: the hero's spot, the wake, the per-frame nudge, and what it measures.</summary>
    private sealed record Driver(Vector3 HeroAt, Action<Engine.World> Wake, Action Keep, string Busiest);

    private static readonly Dictionary<string, Func<Driver>> Drivers = new(StringComparer.Ordinal)
    {
        ["A1_L4_Boss"] = () => new Driver(
            new Vector3(0f, 0f, 4f),
            world =>
            {
                BossFlower flower = world.FindObjectOfType<BossFlower>() ?? throw new InvalidOperationException("no flower");
                flower.takeDamage(null, typeof(Sword), flower.transform.Position, Vector3.UnitZ, 1000, DamageEffect.Sword, out _);
            },
            // Its waves run on their own: stones, meteors and cones, then the summon.
            () => { },
            "its waves (stones, meteors, cones, the summon)"),
        ["A2_L4_Boss"] = () => new Driver(
            new Vector3(0f, 0f, 9f),
            _ => (BossMountains.Instance ?? throw new InvalidOperationException("no boss")).activate(),
            // Down to the third phase (a hit of 100 after each pause), then its instant burst of three fans (19 shots
            // at once) started again whenever it ends, with a tail sweep and an area strike beside it.
            () =>
            {
                if (BossMountains.Instance is not { isActive: true } boss)
                {
                    return;
                }
                if (boss.health > 200)
                {
                    if (boss.hitTimer <= 0f)
                    {
                        boss.takeDamage(null, typeof(Sword), boss.transform.Position, Vector3.UnitZ, 100, DamageEffect.Sword, out _);
                    }
                    return;
                }
                foreach (AttackItem step in boss.attackSequence01_F3)
                {
                    if (step.attackObject is { isRunning: false } attack && step.type is AttackType.Projectil or AttackType.Tail)
                    {
                        boss.processAttack(step.type, attack, 0f, 0f);
                    }
                }
                boss.processAttack(AttackType.AreaAttack, null, 0f, 0f);
            },
            "phase 3: the instant burst of three fans, a tail sweep and an area strike, over and over"),
        ["A3_L4_Boss"] = () => new Driver(
            new Vector3(10f, 0f, 8f),
            _ =>
            {
                BossCaverns boss = BossCaverns.Instance ?? throw new InvalidOperationException("no boss");
                boss.debugManualAttack = true;
                boss.activate();
            },
            // The area throw again whenever the last one is over: six bombs in flight, their markers filling, fuses
            // burning and blasts.
            () =>
            {
                if (BossCaverns.Instance is { isActive: true, isAttacking: false, isAnimating: false } boss)
                {
                    boss.executeAttack(boss.assetFor(BossCaverns.BossCavernsAttackType.BombArea));
                }
            },
            "the area bomb throw, over and over"),
        ["A4_L4_Boss"] = () => new Driver(
            new Vector3(-4f, 0f, 31f),
            world => (world.FindObjectOfType<BossCastle>() ?? throw new InvalidOperationException("no queen")).activate(),
            // Once her intro is over she is held in her lowest band: jumps and stomps, punches, charges, twelve ice
            // walls, lines and crosses of orbs and the fire ball.
            () =>
            {
                if (Engine.World.Current?.FindObjectOfType<BossCastle>() is { isIntroPlaying: false, hasIntroPlayed: true, health: > 150 } queen)
                {
                    queen.health = 150;
                    queen.chooseAttackSequence();
                }
            },
            "her lowest band's sequence (stomps, punches, charges, ice walls, orb lines, the fire ball)"),
    };

    public static int Run(string[] args)
    {
        int frames = 1200;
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
            scenes.AddRange(Drivers.Keys);
        }
        foreach (string scene in scenes)
        {
            if (!Drivers.TryGetValue(scene, out Func<Driver>? make))
            {
                Console.Error.WriteLine($"boss bench: no driver for '{scene}'; known: {string.Join(", ", Drivers.Keys)}");
                return 2;
            }
            if (Measure(scene, make(), frames) != 0)
            {
                return 1;
            }
        }
        return 0;
    }

    private static int Measure(string scene, Driver driver, int frames)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        BenchSave.SeenIntro(host);
        host.World.Module<InputSystem>().SetDevice(new ScriptedInputDevice());
        string? error = GameBoot.start(host.World, scene);
        if (error is not null || !host.RunUntil(() => PlayerSpawner.Instance?.player is not null && !(MainManager.Instance?.isLoadingAndFading ?? true), 900))
        {
            Console.WriteLine($"boss bench: {scene} did not start: {error}");
            return 1;
        }
        if (DataManager.Instance is DataManager data)
        {
            data.disableAutoSave = true;
        }
        Player.invulnerable = true;
        try
        {
            Player hero = PlayerSpawner.Instance!.player!;
            hero.movement?.teleport(driver.HeroAt);
            host.Step(2);
            driver.Wake(host.World);
            host.World.AddSystem(FramePhase.Update, "boss bench keep", driver.Keep);
            // Warm: the attack has run many times, so what the runtime compiles late is compiled.
            host.World.RunFrames(1800);
            var times = new PhaseTimes(host.World);
            times.Start();
            FrameCost cost = FrameCost.Measure(host.World, frames, 0);
            times.Stop();
            Console.WriteLine($"boss: {scene}, {driver.Busiest}, {frames} frames once warm");
            cost.Print();
            times.Print(frames);
            return 0;
        }
        finally
        {
            Player.invulnerable = false;
        }
    }
}
