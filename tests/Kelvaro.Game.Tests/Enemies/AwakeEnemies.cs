using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>Enemies taken from the pool as a spawner hands them out: placed, at home where they stand, and awake.</summary>
internal static class AwakeEnemies
{
    public static T spawnAwake<T>(this HeroLevel level, string template, Vector3 at, Quaternion facing)
        where T : EnemyBase
    {
        Transform t = level.world.Module<ContentManager>().LoadTemplate(template).Transform;
        var enemy = (T)PoolManager.Instance!.spawn(PoolType.Enemy, t, at, facing)!.SceneObject.GetComponent<EnemyBase>()!;
        enemy.startPosition = at;
        enemy.activate();
        enemy.resume();
        return enemy;
    }
}
