using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;

namespace Kelvaro.Bench;

/// <summary>
/// Game logic of the minion room with the hero and 50 minions chasing it on the navigation mesh: the minions come
/// out of the enemy pool around the room and run their AI graphs (sight, chase, attack, recover) while the hero,
/// made invulnerable, stands in the middle. Prints the time and the bytes allocated per frame of the whole headless
/// frame (physics, game logic, animators, no drawing).
/// </summary>
public static class EnemyBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 1200;
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        host.World.Module<InputSystem>().SetDevice(new ScriptedInputDevice());
        string? error = GameBoot.start(host.World, "A1_L1");
        if (error is not null || !host.RunUntil(() => PlayerSpawner.Instance?.player is not null && !(MainManager.Instance?.isLoadingAndFading ?? true), 900))
        {
            Console.WriteLine("enemy bench: the level did not start: " + error);
            return 1;
        }
        host.Step(2);
        Player hero = PlayerSpawner.Instance!.player!;
        Player.invulnerable = true;
        hero.movement!.body!.Position = new Vector3(23f, 0f, 13f);
        hero.movement.reset();
        hero.resetValidPosition();
        hero.sword!.followHero();
        host.Step(5);
        if (Environment.GetEnvironmentVariable("KELVARO_BENCH_NO_ENEMY_CONTACTS") is not null)
        {
            host.World.Module<Engine.Physics.PhysicsWorld>().Layers.SetCollides(12, 12, false);
        }
        Transform template = host.World.Module<ContentManager>().LoadTemplate("Templates/Enemies/SimpleMinion").Transform;
        var minions = new List<EnemyBase>();
        for (int i = 0; i < 50; i++)
        {
            float angle = i * MathF.Tau / 50f;
            float radius = 5f + (i % 3 * 1.5f);
            var at = new Vector3(23f + (MathF.Sin(angle) * radius), 0f, 13f + (MathF.Cos(angle) * radius));
            Transform? spawned = PoolManager.Instance!.spawn(PoolType.Enemy, template, at, Quaternion.Identity);
            if (spawned?.SceneObject.GetComponent<EnemyBase>() is EnemyBase enemy)
            {
                enemy.startPosition = at;
                enemy.activate();
                enemy.resume();
                minions.Add(enemy);
            }
        }
        // Keep them chasing: a minion that kills nothing and is never killed goes on attacking and chasing.
        FrameCost cost = FrameCost.Measure(host.World, frames, 300);
        int chasing = minions.Count(m => m.isAlive && m.state == EnemyState.Attack);
        float nearest = minions.Min(m => Vector3.Distance(m.transform.Position, hero.transform.Position));
        Console.WriteLine($"enemies: A1_L1's minion room, the hero and {minions.Count} minions, {frames} frames; {chasing} in their attack state at the end, the nearest {nearest:F1} from the hero");
        cost.Print();
        Engine.Physics.PhysicsWorld physics = host.World.Module<Engine.Physics.PhysicsWorld>();
        Console.WriteLine($"  physics:             {physics.Colliders.Count} colliders, {physics.TouchingPairCount} pairs touching, {physics.OverlappingPairCount} overlapping");
        var phases = new PhaseBytes(host.World);
        host.Step(10);
        phases.Reset();
        host.Step(600);
        Console.WriteLine("  bytes by phase:");
        phases.Print(600);
        Player.invulnerable = false;
        return 0;
    }
}
