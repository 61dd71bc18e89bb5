/*
 * Boots a headless level, enters the minion room and follows the first enemy its spawner yields
 * through approach, attack and damage. Each wait has a limit and a failure message, so a stuck
 * stage fails the test instead of hanging it.
 */
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The minion room as it ships: its spawner brings three minions that chase, telegraph and bite.</summary>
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
        float start = level.distanceToHero(minion);
        Assert.True(level.stepUntil(() => minion.isAttacking, 600), $"the minion never attacked (it is {level.distanceToHero(minion):F1} away, state {minion.state})");
        Assert.True(level.distanceToHero(minion) < start - 2f, "the minion did not close in");
        var telegraph = minion.transform.Find("Model/Visual/Telegraph")!;
        Assert.True(telegraph.SceneObject.ActiveSelf, "the attack began without its telegraph");
        // Read only after the attack has begun, so the drop awaited next is measured from the
        // hero's health at that moment.
        int health = level.hero.health;
        Assert.True(level.stepUntil(() => level.hero.health < health, 120), "the bite never landed");
    }
}
