using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Enemies.AI;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>
/// The enemies' rules at their numbers and marks: a paused spawner's new enemy, the
/// height a walker sees across, the raised spear against blasts, the sturdy rock on helmets, the mimic's reach and
/// the sword's growth from an enemy fallen out of the level.
/// </summary>
public sealed class EnemyRulePinTests
{
    private static EnemyMelee minionNear(HeroLevel level, string template = "Templates/Enemies/SimpleMinion") => MeleeTests.spawnNear(level, template);

    [Fact]
    public void An_enemy_a_paused_spawner_brings_out_is_paused_and_one_of_a_running_spawner_is_not()
    {
        using var level = new HeroLevel();
        EnemySpawner spawner = level.spawner("SimpleMinion");
        EnemyMelee first = level.firstMinion();
        // The hero in the room, so its visibility area keeps its enemies awake: only the spawner can pause them.
        level.enterMinionRoom();
        level.killOutright(first);
        Assert.True(level.stepUntil(() => !first.SceneObject.ActiveSelf, 600));

        spawner.pause();
        spawner.spawn();
        Assert.True(level.stepUntil(() => spawner.enemy is { isAlive: true }, 300), "the paused spawner brought nothing out");
        Assert.True(spawner.enemy!.isPaused);

        EnemyBase paused = spawner.enemy;
        level.killOutright(paused);
        Assert.True(level.stepUntil(() => !paused.SceneObject.ActiveSelf, 600));
        spawner.resume();
        spawner.spawn();
        Assert.True(level.stepUntil(() => spawner.enemy is { isAlive: true }, 300), "the running spawner brought nothing out");
        Assert.False(spawner.enemy!.isPaused);
    }

    // the hero's height above the enemy, a flying enemy, seen
    public static TheoryData<float, bool, bool> Heights => new()
    {
        { 0f, false, true },
        { 0.49f, false, true },
        { -0.49f, false, true },
        { 0.52f, false, false },
        { -0.52f, false, false },
        { 0.52f, true, true },
        { 3f, true, true },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void A_walking_enemy_sees_the_hero_only_within_half_a_unit_of_its_height_and_a_flying_one_at_any_height(float above, bool flying, bool seen)
    {
        using var level = new HeroLevel();
        EnemyMelee minion = minionNear(level);
        minion.lineOfSight = 20f;
        Vector3 hero = level.hero.transform.Position;
        minion.transform.Position = new Vector3(hero.X + 4f, hero.Y - above, hero.Z);
        var sight = new LineOfSightBehavior { isFlying = flying };
        Animator animator = minion.SceneObject.GetComponentInChildren<Animator>()!;
        Assert.Equal(seen, sight.sightTest(animator, minion));
    }

    // effect of the hit on a raised spear, parried
    public static TheoryData<DamageEffect, bool> SpearHits => new()
    {
        { DamageEffect.Sword, true },
        { DamageEffect.Fire, true },
        { DamageEffect.Projectil, true },
        { DamageEffect.Explosion, false },
    };

    [Theory]
    [MemberData(nameof(SpearHits))]
    public void A_raised_spear_parries_every_hit_but_a_blast(DamageEffect effect, bool parried)
    {
        using var level = new HeroLevel();
        EnemyMelee minion = minionNear(level);
        SceneObject spear = level.world.CreateObject("Spear", minion.transform, minion.SceneObject.Scene);
        minion.defenceCollider = spear;
        int health = minion.health;

        minion.takeDamage(null, null, minion.transform.Position, Vector3.UnitX, 100, effect, out int over);

        Assert.Equal(parried ? 1 : 0, minion.parryCount);
        Assert.Equal(parried ? health : health - 100, minion.health);
        Assert.Equal(parried ? 100 : 0, over);
    }

    // sturdy rock, effect, damage, helmet health lost (of its whole health when it breaks)
    public static TheoryData<bool, DamageEffect, int, int> HelmetHits => new()
    {
        { false, DamageEffect.Sword, 50, 50 },
        { true, DamageEffect.Sword, 50, 200 },
        { true, DamageEffect.Sword, 300, 200 },
        { true, DamageEffect.Fire, 10, 200 },
        { true, DamageEffect.SwordEnergy, 10, 200 },
        { true, DamageEffect.Explosion, 50, 50 },
        { true, DamageEffect.Stomper, 50, 50 },
    };

    [Theory]
    [MemberData(nameof(HelmetHits))]
    public void With_the_sturdy_rock_a_sword_fire_or_energy_hit_counts_exactly_two_hundred_on_a_helmet(bool sturdy, DamageEffect effect, int damage, int lost)
    {
        using var level = new HeroLevel();
        if (sturdy)
        {
            DataManager.data!.unlockCharm(CharmPassiveType.RockSturdy);
            DataManager.data.refreshPassives();
            Assert.True(DataManager.data.hasPassive(CharmPassiveType.RockSturdy));
        }
        EnemyMelee minion = minionNear(level, "Templates/Enemies/HelmetMinion");
        Kelvaro.Game.Puzzles.Props.BreakableObject helmet = minion.helmet!;
        // A helmet strong enough to show the whole of every hit.
        helmet.maxHealth = 1000;
        helmet.reset();
        minion.takeDamage(null, typeof(Sword), minion.transform.Position, Vector3.UnitX, damage, effect, out _);
        Assert.Equal(1000 - lost, helmet.health);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.001f, false)]
    public void The_mimic_strikes_a_hero_standing_exactly_at_its_radius_and_not_beyond(float radiusChange, bool hurts)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyMimic mimic = MimicTests.hiddenMimic(level);
        mimic.ambush();
        level.host.Step(2);
        level.teleport(mimic.transform.Position + new Vector3(2f, 0f, 0f), 0f);
        Player.invulnerable = false;
        float distance = Vector3.Distance(level.hero.transform.Position, mimic.transform.Position);
        mimic.radius = distance + radiusChange;
        int health = level.hero.health;

        mimic.processAttack();

        Assert.Equal(hurts, level.hero.health < health);
    }

    // the enemy's health, its height with no ground under it, whether its kind grows the sword -> it dies, growth steps
    public static TheoryData<int, float, bool, bool, int> FallOuts => new()
    {
        { 250, -3.5f, true, true, 2 },
        { 100, -3.5f, true, true, 1 },
        { 99, -3.5f, true, true, 0 },
        { 250, -3.5f, false, true, 0 },
        { 250, -2.9f, true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(FallOuts))]
    public void An_enemy_fallen_out_of_the_level_dies_and_grows_the_sword_a_step_for_each_whole_hundred_of_its_health(int health, float height, bool grows, bool dies, int steps)
    {
        using var level = new HeroLevel();
        EnemyMelee minion = minionNear(level);
        EnemyTargetType kind = minion.stats!;
        bool before = kind.shouldGrowSword;
        kind.shouldGrowSword = grows;
        try
        {
            // Off its navigation agent the minion is a plain body, and far out of the level nothing is under it.
            minion.movement!.agent!.Enabled = false;
            Vector3 hero = level.hero.transform.Position;
            minion.transform.Position = new Vector3(hero.X + 60f, height, hero.Z + 60f);
            minion.health = health;
            float progress = level.sword.progress;
            level.host.Step(1);
            Assert.Equal(dies, !minion.isAlive);
            float step = level.sword.stats!.growthStep;
            Assert.True(step > 0f);
            Assert.Equal(progress + (step * steps), level.sword.progress, 4);
        }
        finally
        {
            kind.shouldGrowSword = before;
        }
    }
}
