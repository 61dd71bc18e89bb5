/*
 * Follows the minions of the room's spawner through chase, bite, sword hits, death, pausing and
 * waking. A test gets its minion from spawner.enemy or from firstMinion, orders something such as
 * a hit, a teleport or a reset, and then steps until a condition holds within a frame limit. Save
 * data and pools are reached through DataManager and PoolManager, and kills and coins are judged
 * by their change from a value read before the blow. The static EnemyBase.enemies list shows
 * whether a minion still takes part, since dead and parked ones must be gone from it.
 */
using System.Numerics;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The minion room as it ships: its spawner brings three minions that chase, telegraph, bite and die.</summary>
public sealed class MinionRoomTests
{
    [Fact]
    public void A_minion_from_the_spawner_walks_to_the_hero_and_attacks_after_its_telegraph()
    {
        using var level = new HeroLevel();
        level.enterMinionRoom();
        EnemySpawner spawner = level.spawner("SimpleMinion");

        Assert.True(level.stepUntil(() => spawner.enemy is not null, 300), "no minion came out");
        EnemyMelee minion = (EnemyMelee)spawner.enemy!;
        // Taken on arrival, so that the later check of closing in by more than 2 units measures
        // the minion's own walk.
        float start = level.distanceToHero(minion);
        Assert.True(level.stepUntil(() => minion.isAttacking, 600), $"the minion never attacked (it is {level.distanceToHero(minion):F1} away, state {minion.state})");
        Assert.True(level.distanceToHero(minion) < start - 2f, "the minion did not close in");
        Assert.True(minion.transform.Find("Model/Visual/Telegraph")!.SceneObject.ActiveSelf, "the attack began without its telegraph");
        int health = level.hero.health;
        int framesToBite = 0;
        // The counter rises inside the condition, so it counts the checks made since the attack
        // began. The limit of 120 proves that the bite comes, the count above 20 that it does not
        // come at once.
        Assert.True(level.stepUntil(() => { framesToBite++; return level.hero.health < health; }, 120), "the bite never landed");
        Assert.True(framesToBite > 20, $"the bite came {framesToBite} frames after the wind-up began: too soon to read");
    }

    [Fact]
    public void A_sword_hit_grows_the_sword_knocks_the_minion_back_and_holds_it_and_a_second_hit_in_the_delay_does_nothing()
    {
        using var level = new HeroLevel();
        EnemyMelee minion = level.firstMinion();
        float size = level.sword.size;
        Vector3 before = minion.transform.Position;

        level.swordHit(minion);

        // Growth is added in progress, not in size: the old size is turned into progress,
        // growthStep is added and the sum is turned back. Adding the step to the size directly
        // would give a wrong expectation wherever the two are not proportional.
        Assert.Equal(level.sword.progressToSize(level.sword.sizeToProgress(size) + level.sword.stats!.growthStep), level.sword.size, 3);
        Assert.Equal(minion.stats!.maxHealth - 100, minion.health);
        Assert.False(minion.movement!.canMove);
        float grown = level.sword.size;
        // No step has run since the first hit, so this one falls inside the delay and must change
        // neither the sword nor the health.
        level.swordHit(minion);
        Assert.Equal(grown, level.sword.size);
        Assert.Equal(minion.stats.maxHealth - 100, minion.health);

        level.host.Step(20);
        Vector3 away = minion.transform.Position - before;
        Vector3 push = before - level.hero.transform.Position;
        // With heights dropped and both vectors normalised, the dot product is the cosine of the
        // angle between the knock-back and the line from hero to minion; 0.7 allows about 45
        // degrees to either side.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(away.X, 0, away.Z)), Vector3.Normalize(new Vector3(push.X, 0, push.Z))) > 0.7f,
            $"the minion was not pushed away from the hero (moved {away})");
        Assert.True(away.Length() > 0.5f, $"the knock-back moved the minion only {away.Length():F2}");
        Assert.True(level.stepUntil(() => minion.movement.canMove, 120), "the minion never got back on its feet");
    }

    [Fact]
    public void The_killing_hit_counts_the_kill_reports_it_drops_and_returns_the_minion_to_the_pool_once()
    {
        using var level = new HeroLevel();
        EnemyMelee minion = level.firstMinion();
        SaveState save = DataManager.data!;
        int kills = save.kills;
        int killed = 0;
        minion.eventEnemyKilled += () => killed++;
        int items = PoolManager.Instance!.itemPool!.SpawnedCount;
        int coins = save.coins;
        // A hurt hero and a few misses behind: the kill's heart roll either drops (the count starts again) or counts
        // one more miss; a kill that never rolls leaves the count as it was.
        level.hero.setHealth(200);
        DataManager.Instance!.heartDidntDropCount = 3;

        level.swordKill(minion);
        // Two more blows on a minion already dead: the sword hit must report false, and the direct
        // damage must come back whole, 100 of 100, in over. Neither may raise the event or the
        // kill count again.
        Assert.False(level.swordHit(minion));
        minion.takeDamage(null, null, Vector3.Zero, Vector3.UnitX, 100, Kelvaro.Game.Players.DamageEffect.Sword, out int over);

        Assert.Equal(1, killed);
        Assert.Equal(kills + 1, save.kills);
        Assert.Equal(100, over);
        Assert.DoesNotContain(minion, EnemyBase.enemies);
        Assert.True(level.stepUntil(() => minion.animator!.isAnimating == false && !minion.SceneObject.ActiveSelf, 600), "the minion never went back to the pool");
        Assert.True(DataManager.Instance.heartDidntDropCount is 0 or 4, $"the kill did not go through the heart rule (misses {DataManager.Instance.heartDidntDropCount})");
        // The coin may still lie in the item pool or may already have been credited to the save,
        // so a rise in either is accepted.
        Assert.True(PoolManager.Instance.itemPool.SpawnedCount > items || save.coins > coins, "the kill dropped no coin");
        // Checked again because the death animation and the return to the pool have run since, and
        // neither may count the kill a second time.
        Assert.Equal(kills + 1, save.kills);
    }

    [Fact]
    public void A_minion_the_hero_leaves_behind_walks_home_and_pauses_and_wakes_when_the_hero_returns()
    {
        using var level = new HeroLevel();
        EnemyMelee minion = level.firstMinion();
        // The minion must be well away from its start first, or there would be no walk home to
        // see.
        Assert.True(level.stepUntil(() => Vector3.Distance(minion.transform.Position, minion.startPosition) > 6f, 600), "the minion never left home");

        level.teleport(EnemyRooms.startArea);
        level.host.Step(2);

        Assert.True(minion.isPaused, "leaving the room did not pause its minion");
        // Being paused and being enabled are separate: the minion is marked paused once the hero
        // has left, but stays enabled to walk back, and is switched off only when it is within 0.6
        // of its start position.
        Assert.True(minion.Enabled, "a minion far from home stopped where it was");
        Assert.True(level.stepUntil(() => !minion.Enabled, 900), $"the minion never paused (state {minion.state}, {Vector3.Distance(minion.transform.Position, minion.startPosition):F1} from home)");
        Assert.True(Vector3.Distance(minion.transform.Position, minion.startPosition) < 0.6f);
        Assert.False(minion.animator!.model!.ActiveSelf);
        Assert.DoesNotContain(minion, EnemyBase.enemies);
        Vector3 parked = minion.transform.Position;
        level.host.Step(60);
        // The comparison is exact, since a parked minion may not drift at all in 60 steps.
        Assert.Equal(parked, minion.transform.Position);

        level.enterMinionRoom();
        level.host.Step(2);
        Assert.True(minion.Enabled, "coming back did not wake the minion");
        Assert.True(minion.animator.model.ActiveSelf);
        Assert.True(level.stepUntil(() => level.distanceToHero(minion) < 3f, 600), "the woken minion did not come for the hero");
    }

    [Fact]
    public void The_spawner_brings_three_minions_is_done_only_after_the_third_dies_and_brings_them_again_on_reset()
    {
        using var level = new HeroLevel();
        level.enterMinionRoom();
        EnemySpawner spawner = level.spawner("SimpleMinion");
        for (int i = 1; i <= 3; i++)
        {
            // The pattern asks for a living minion because the spawner can still hold the one
            // killed in the previous round.
            Assert.True(level.stepUntil(() => spawner.enemy is { isAlive: true }, 600), $"minion {i} never came");
            // Asked while the minion lives. In the third round all three have been brought, so
            // this shows that bringing them is not enough and the last has to die.
            Assert.False(spawner.isDone);
            level.swordKill(spawner.enemy!);
        }
        Assert.True(level.stepUntil(() => spawner.isDone, 90), $"the spawner was not done after the third death ({spawner.countEnemies} to bring, {spawner.spawnCount} brought)");
        // Gives the spawner ample time to bring a fourth minion, which must not come.
        level.host.Step(300);
        Assert.Equal(3, spawner.spawnCount);

        BehaviorManager.Instance!.reset();

        Assert.False(spawner.isDone);
        Assert.True(level.stepUntil(() => spawner.enemy is { isAlive: true }, 300), "the reset brought no minion");
        // The reset does not start the count over: it goes on from 3, so the first minion
        // afterwards makes it 4.
        Assert.Equal(4, spawner.spawnCount);
    }
}
