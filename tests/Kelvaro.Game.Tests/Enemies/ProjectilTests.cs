using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The worm's spit in flight: what stops it, what it hurts, and the sword sending it back under the Mirror charm.</summary>
public sealed class ProjectilTests
{
    private const string spit = "Templates/Enemies/Shots/Spit";

    private static Projectil fire(HeroLevel level, Vector3 at, Vector3 direction)
    {
        Transform template = level.world.Module<ContentManager>().LoadTemplate(spit).Transform;
        Transform shot = PoolManager.Instance!.spawn(PoolType.Enemy, template, at, template.LocalRotation)!;
        Projectil p = shot.SceneObject.GetComponent<Projectil>()!;
        p.activate(direction, 50, true);
        return p;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spit_at_the_blade_comes_back_at_the_worm_under_the_mirror_charm_and_passes_the_blade_to_the_hero_without_it(bool mirror)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyRanged worm = level.first<EnemyRanged>("Worm-Simple");
        level.teleport(worm.transform.Position + new Vector3(0f, 0f, -4.5f), 0f);
        Assert.True(level.stepUntil(() => !worm.isHidden, 240), "the worm never came up");
        if (mirror)
        {
            DataManager.data!.unlockCharm(CharmPassiveType.Mirror);
            DataManager.data.refreshPassives();
            Assert.True(DataManager.data.hasPassive(CharmPassiveType.Mirror));
        }
        int wormHealth = worm.health;
        int heroHealth = level.hero.health;

        fire(level, worm.transform.Position + new Vector3(0f, 0.8f, -0.8f), -Vector3.UnitZ);
        level.host.Step(60);

        // Sent back, the shot hits as hard as the sword's reflection makes it (100), whatever the spit's own damage.
        Assert.Equal(mirror ? wormHealth - 100 : wormHealth, worm.health);
        Assert.Equal(mirror ? heroHealth : heroHealth - 50, level.hero.health);
    }

    [Fact]
    public void An_invulnerable_hero_takes_nothing_from_a_shot()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyRanged worm = level.first<EnemyRanged>("Worm-Simple");
        level.teleport(worm.transform.Position + new Vector3(0f, 0f, -4.5f), 0f);
        Assert.True(level.stepUntil(() => !worm.isHidden, 240), "the worm never came up");
        int heroHealth = level.hero.health;
        Player.invulnerable = true;
        try
        {
            // From behind, away from the blade: the shot passes through the hero and flies on.
            float heroZ = level.hero.transform.Position.Z;
            Projectil shot = fire(level, level.hero.transform.Position + new Vector3(0f, 0.8f, -2.5f), Vector3.UnitZ);
            Assert.True(level.stepUntil(() => !shot.isActive || shot.transform.Position.Z > heroZ + 1f, 60), "the shot stopped in mid-air");
            Assert.True(shot.isActive, "the shot ended at the invulnerable hero");
            Assert.Equal(heroHealth, level.hero.health);
        }
        finally
        {
            Player.invulnerable = false;
        }
    }

    [Fact]
    public void A_spit_fired_inside_a_wall_comes_out_of_it_the_next_wall_stops_it_and_its_trail_fades_back_to_the_pool()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(new Vector3(0f, 0f, -10f), 0f);
        level.host.Step(5);
        // Inside the mimic pen's west wall (x = -7), flying east to its east wall (x = 7).
        Projectil shot = fire(level, new Vector3(-7f, 0.8f, 9f), Vector3.UnitX);

        Transform trail = shot.trail!;
        level.host.Step(20);
        Assert.True(shot.isActive, "the wall it was fired in stopped the shot");
        Assert.True(level.stepUntil(() => !shot.isActive, 120), "the far wall did not stop the shot");
        Assert.InRange(shot.transform.Position.X, 5.5f, 7f);
        // The trail's last particles fade where the shot ended, then it goes back to the pool.
        Assert.True(trail.SceneObject.ActiveSelf);
        Assert.True(level.stepUntil(() => !trail.SceneObject.ActiveSelf, 120), "the shot's trail never went back to the pool");
    }
}
