using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Game.Core.Visibility;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The grey-box level with its enemy rooms, and the steps enemy scenarios read as.</summary>
internal static class EnemyRooms
{
    public static readonly Vector3 minionRoomEntry = new(16f, 0f, 13.5f);

    public static readonly Vector3 groupRoomEntry = new(23f, 0f, 24f);

    public static readonly Vector3 startArea = new(0f, 0f, 4f);

    public const string challengePath = "Data/Quests/Challenges/Quest-Challenge-01";

    public static EnemySpawner spawner(this HeroLevel level, string name)
        => level.world.FindObjectsOfType<EnemySpawner>(includeInactive: true).First(s => s.SceneObject.Name == name);

    public static EnemySpawnerGroup group(this HeroLevel level)
        => level.world.FindObjectsOfType<EnemySpawnerGroup>(includeInactive: true).Single();

    public static VisibilityArea area(this HeroLevel level, string name)
        => level.world.FindObjectsOfType<VisibilityArea>(includeInactive: true).Single(a => a.SceneObject.Name == name);

    public static QuestManager quests => QuestManager.Instance!;

    public static QuestChallengeData challenge(this HeroLevel level)
        => level.world.Module<ContentManager>().LoadAsset<QuestChallengeData>(challengePath);

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="frames"/> frames; whether it came.</summary>
    public static bool stepUntil(this HeroLevel level, Func<bool> condition, int frames)
        => level.host.RunUntil(condition, frames);

    /// <summary>Puts the hero in the minion room facing into it.</summary>
    public static void enterMinionRoom(this HeroLevel level) => level.teleport(minionRoomEntry, 90f);

    /// <summary>The room's minion, once it has come out of the spawner and looked round.</summary>
    public static EnemyMelee firstMinion(this HeroLevel level)
    {
        level.enterMinionRoom();
        EnemySpawner spawner = level.spawner("SimpleMinion");
        Assert.True(level.stepUntil(() => spawner.enemy is not null, 300), "no minion came out");
        level.host.Step(40);
        return (EnemyMelee)spawner.enemy!;
    }

    public static float distanceToHero(this HeroLevel level, EnemyBase enemy)
        => Vector3.Distance(enemy.transform.Position, level.hero.transform.Position);

    /// <summary>
    /// A sword hit on the enemy as the blade gives it: the sword's size answer first (it grows or shrinks by the
    /// enemy's rules, dead or alive), then the damage, along the line from the hero to the enemy (a kind that guards
    /// one side reads that direction, so place the hero on the side to hit). True when this hit left the enemy dead;
    /// false when it still lives, or was dead before it.
    /// </summary>
    public static bool swordHit(this HeroLevel level, EnemyBase enemy)
    {
        Vector3 d = enemy.transform.Position - level.hero.transform.Position;
        d.Y = 0f;
        d = d.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(d);
        return level.sword.processHit(enemy, enemy.transform.Position, d);
    }

    /// <summary>Kills the enemy outright, without a sword hit that would grow the sword.</summary>
    public static void killOutright(this HeroLevel level, EnemyBase enemy)
    {
        _ = level;
        enemy.kill(Vector3.Zero, Kelvaro.Game.Players.DamageEffect.None);
    }

    /// <summary>Kills the enemy with sword hits, waiting out its hit delay between them.</summary>
    public static void swordKill(this HeroLevel level, EnemyBase enemy)
    {
        for (int i = 0; i < 20 && enemy.isAlive; i++)
        {
            level.stepUntil(() => enemy.hitTimer <= 0f, 120);
            level.swordHit(enemy);
        }
        Assert.False(enemy.isAlive);
    }
}
