using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The test arena: a hub in the south and a pen for each kind in the north, each with its spawner.</summary>
internal static class EnemyArena
{
    public const string scene = "EnemyArena";

    /// <summary>The enemy the named spawner brought, once it is out and has looked round.</summary>
    public static T first<T>(this HeroLevel level, string spawnerName)
        where T : EnemyBase
    {
        EnemySpawner spawner = level.spawner(spawnerName);
        Assert.True(level.stepUntil(() => spawner.enemy is { isAlive: true }, 300), $"no enemy came out of {spawnerName}");
        level.host.Step(40);
        return (T)spawner.enemy!;
    }

    /// <summary>Puts the enemy at a point, standing still, with the hero somewhere else.</summary>
    public static void place(this HeroLevel level, EnemyBase enemy, Vector3 at)
    {
        enemy.movement!.teleport(at);
        enemy.movement.stop();
        level.host.Step(2);
    }
}
