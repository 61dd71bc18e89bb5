using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Save;

namespace Kelvaro.Bench;

/// <summary>
/// Game logic of the minion room with the hero and 50 minions chasing it on the navigation mesh: the minions come
/// out of the enemy pool around the room and run their AI graphs (sight, chase, attack, recover) while the hero,
/// made invulnerable, stands in the middle. Prints the time and the bytes allocated per frame of the whole headless
/// frame, and the game's logic (physics, behaviours, routines, animators) apart from the recording renderer, which
/// collects and records the draw lists without drawing.
/// </summary>
public static class EnemyBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 1200;
        using EnemyCrowd? crowd = EnemyCrowd.Start("enemy", "A1_L1", new Vector3(23f, 0f, 13f));
        if (crowd is null)
        {
            return 1;
        }
        if (Environment.GetEnvironmentVariable("KELVARO_BENCH_NO_ENEMY_CONTACTS") is not null)
        {
            crowd.Host.World.Module<Engine.Physics.PhysicsWorld>().Layers.SetCollides(12, 12, false);
        }
        // The periodic autosave writes the whole save every 30 s of play: the save's cost, measured by the save
        // benchmark, not the enemies'.
        if (DataManager.Instance is DataManager data)
        {
            data.disableAutoSave = true;
        }
        Transform template = crowd.Template("Templates/Enemies/SimpleMinion")!;
        crowd.Rehearse(frames, () =>
        {
            for (int i = 0; i < 50; i++)
            {
                crowd.Spawn(template, crowd.Ring(i, 50, 5f, 1.5f));
            }
        });
        // Keep them chasing: a minion that kills nothing and is never killed goes on attacking and chasing.
        crowd.MeasureAndPrint(frames, _ =>
        {
            List<EnemyBase> minions = crowd.Enemies;
            int chasing = minions.Count(m => m.isAlive && m.state == EnemyState.Attack);
            float nearest = minions.Min(m => Vector3.Distance(m.transform.Position, crowd.Hero.transform.Position));
            Console.WriteLine($"enemies: A1_L1's minion room, the hero and {minions.Count} minions, {frames} frames; {chasing} in their attack state at the end, the nearest {nearest:F1} from the hero");
        });
        return 0;
    }
}
