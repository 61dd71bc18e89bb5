using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Game.Bosses.Castle;
using Kelvaro.Game.Players;

namespace Kelvaro.Bench;

/// <summary>
/// Game logic of the castle queen's fight in her arena, headless without the recording renderer: the hero, kept
/// from harm, stands in the arena while she works through her lowest band's sequence (jumps and stomps, punches,
/// charges, twelve ice walls, lines and crosses of orbs, the fire ball), her busiest. Prints the time and the bytes
/// allocated per frame once warm, and what she did in the measured frames. `./kelvaro bench castle-boss [FRAMES]`.
/// </summary>
public static class CastleBossBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 1800;
        HeadlessHost host;
        try
        {
            host = BusyLevelBench.Scene("A4_L4_Boss");
        }
        catch (InvalidOperationException e)
        {
            Console.WriteLine($"castle-boss: not measured: {e.Message}");
            return 1;
        }
        using (host)
        {
            BossCastle? boss = host.World.FindObjectOfType<BossCastle>();
            Player? hero = PlayerSpawner.Instance?.player;
            if (boss is null || hero?.movement?.body is not Engine.Physics.Rigidbody body)
            {
                Console.WriteLine("castle-boss: the arena holds no queen or no hero");
                return 1;
            }
            Player.invulnerable = true;
            body.Position = new Vector3(-4f, 0f, 31f);
            host.Step(2);
            boss.activate();
            host.RunUntil(() => boss.isIntroPlaying, 60);
            host.RunUntil(() => !boss.isIntroPlaying, 60 * 20);
            boss.health = 150;
            boss.chooseAttackSequence();
            var seen = new HashSet<BossCastle.AttackType>();
            for (int i = 0; i < 600; i++)
            {
                host.Step(1);
                seen.Add(boss.currentAttack);
            }
            FrameCost cost = FrameCost.Measure(host.World, frames, 0);
            seen.Remove(BossCastle.AttackType.None);
            Console.WriteLine($"castle-boss: A4_L4_Boss, her band below 200, {frames} measured frames after 600 unmeasured ({string.Join(", ", seen)} in those); at the end: {boss.currentAttack}, {BossIceWall.getTotal()} ice walls standing, health {boss.health}, hero alive {hero.isAlive}");
            cost.Print();
        }
        return 0;
    }
}
