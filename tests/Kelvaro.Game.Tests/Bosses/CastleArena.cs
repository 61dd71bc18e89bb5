using System.Numerics;
using Kelvaro.Game.Bosses.Castle;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>The queen's arena as it ships, opened for a scenario: the hero walked in and the fight begun.</summary>
internal sealed class CastleArena : IDisposable
{
    public CastleArena(bool start = true)
    {
        level = new HeroLevel("A4_L4_Boss");
        Player.invulnerable = true;
        boss = level.world.FindObjectOfType<BossCastle>()!;
        if (start)
        {
            enter();
        }
    }

    public HeroLevel level { get; }

    public BossCastle boss { get; }

    /// <summary>The hero walks into the arena: the bridge rises behind him and the queen's intro plays to its end.</summary>
    public void enter()
    {
        level.teleport(new Vector3(0f, 0f, 21f), 0f);
        level.hold(Kelvaro.Engine.Input.Key.W);
        bool started = level.host.RunUntil(() => boss.isIntroPlaying, 60 * 4);
        level.releaseAll();
        Assert.True(started, $"bridge fired {level.world.FindObjectOfType<TriggerBossCastle>()!.hasFired}, activator {level.world.FindObject("BossActivator")?.GetComponent<Kelvaro.Engine.Physics.Collider>()?.Enabled}, boss health {boss.health} the arena's entry never started the intro (hero at {level.hero.transform.Position})");
        Assert.True(level.host.RunUntil(() => !boss.isIntroPlaying, 60 * 20), "the intro never ended");
    }

    /// <summary>A sword hit on the queen with an effect.</summary>
    public bool strike(DamageEffect effect)
        => boss.takeDamage(level.hero.SceneObject, typeof(Sword), boss.transform.Position, Vector3.UnitZ, 100, effect, out _);

    public void Dispose() => level.Dispose();
}
