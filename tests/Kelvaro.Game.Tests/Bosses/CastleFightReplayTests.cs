using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Bosses.Castle;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>
/// The castle fight played by steering from the approach's checkpoint: over the bridge into the arena, then four
/// rounds of charging the sword at one of the queen's energy orbs, striking her with it, and waiting beyond a standing
/// pillar for her super charge; the defeat opens the end of the story. The hero is kept from harm (as a cheat would),
/// so the run is about the fight's course. Its recorded input replays twice to the same state hashes. With
/// KELVARO_WRITE_RECORDING set to a folder, the steered run is written there.
/// </summary>
public sealed class CastleFightReplayTests
{
    private static string recording => Path.Combine(AppContext.BaseDirectory, "Bosses", "Recordings", "A4_L4_Boss-fight.input");

    private static bool storyOpen() => Kelvaro.Game.UI.GameplayUI.Instance?.isPlayingEndGame ?? false;

    /// <summary>The live energy orb nearest the hero, if one is down.</summary>
    private static BossEnergyOrb? nearestOrb(HeroLevel level)
    {
        Vector3 hero = level.hero.transform.Position;
        return level.world.FindObjectsOfType<BossEnergyOrb>()
            .Where(o => o.isActive && o.effect == DamageEffect.SwordEnergy)
            .OrderBy(o => Vector3.DistanceSquared(o.transform.Position, hero))
            .FirstOrDefault();
    }

    private static List<string> fight(HeroLevel level, BossCastle boss)
    {
        var lines = new List<string> { InputRecordingFormat.Header };
        InputSystem input = level.world.Module<InputSystem>();
        string last = string.Empty;
        bool step(Func<bool> done, Action keys, int most)
        {
            for (int i = 0; i < most; i++)
            {
                if (done())
                {
                    return true;
                }
                level.releaseAll();
                keys();
                level.host.Step(1);
                last = RouteBot.capture(input, level.host.Frame, last, lines);
            }
            return done();
        }
        void steer(Vector3 at, float near) => GrasslandsFightReplayTests.steer(level, at, near);
        Assert.True(step(() => boss.isIntroPlaying, () => steer(new Vector3(0f, 0f, 32f), 0.3f), 60 * 30), $"the hero never walked into the arena (at {level.hero.transform.Position})");
        Assert.True(step(() => !boss.isIntroPlaying, () => { }, 60 * 20), "the intro never ended");
        for (int round = 0; round < boss.pilarList.Length; round++)
        {
            int health = boss.health;
            for (int tries = 0; boss.health == health; tries++)
            {
                Assert.True(tries < 30, $"thirty charged hits never brought the queen onto a pillar at {health}");
                Assert.True(step(() => boss.isPhaseTransition || boss.currentAttack == BossCastle.AttackType.SuperCharge, () =>
                {
                    if (level.sword.swordEffect == DamageEffect.SwordEnergy)
                    {
                        steer(boss.transform.Position, 0.2f);
                    }
                    else if (nearestOrb(level) is BossEnergyOrb orb)
                    {
                        steer(orb.transform.Position, 0.2f);
                    }
                    else
                    {
                        steer(new Vector3(0f, 0f, 30f), 1.5f);
                    }
                }, 60 * 120), $"the charged sword never struck the queen at {health} (hero at {level.hero.transform.Position})");
                // Beyond the standing pillar nearest the hero, until her super charge is over, into the pillar or not.
                Vector3 hero = level.hero.transform.Position;
                BossPillar pillar = boss.pilarList.Where(p => p!.isAlive).OrderBy(p => Vector3.DistanceSquared(CastleBossFightTests.behind(p!), hero)).First()!;
                Vector3 stand = CastleBossFightTests.behind(pillar);
                step(() => boss.health < health || (!boss.isPhaseTransition && boss.currentAttack == BossCastle.AttackType.None && boss.canAct),
                    () => steer(stand, 0.4f), 60 * 30);
            }
            Assert.True(step(() => !boss.isStunnedByPillar, () => { }, 60 * 10), "the stun never ended");
        }
        Assert.True(step(storyOpen, () => { }, 60 * 20), "the end of the story never opened");
        step(() => false, () => { }, 30);
        lines.Add($"{{\"end\":{level.host.Frame}}}");
        return lines;
    }

    [Fact]
    public void Steering_from_the_checkpoint_beats_the_queen_with_her_own_orbs_and_opens_the_end_of_the_story()
    {
        using var level = new HeroLevel("A4_L4_Boss");
        Player.invulnerable = true;
        BossCastle boss = level.world.FindObjectOfType<BossCastle>()!;
        List<string> run = fight(level, boss);
        Assert.True(boss.isDefeated);
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } folder && Directory.Exists(folder))
        {
            File.WriteAllLines(Path.Combine(folder, "A4_L4_Boss-fight.input"), run);
        }
    }

    private static (List<ulong> Hashes, bool Opened) replay()
        => BossReplay.play("A4_L4_Boss", recording, storyOpen, world => world.FindObjectOfType<BossCastle>()?.fightHash() ?? 0UL);

    [Fact]
    public void The_recorded_fight_replays_to_the_same_hashes_and_opens_the_end_of_the_story()
    {
        (List<ulong> hashes, bool opened) first = replay();
        (List<ulong> hashes, bool opened) second = replay();
        Assert.True(first.opened, "the replayed fight did not open the end of the story");
        Assert.True(first.hashes.Count > 50);
        Assert.Equal(first.hashes, second.hashes);
    }
}
