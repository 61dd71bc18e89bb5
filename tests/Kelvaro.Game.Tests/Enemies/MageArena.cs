using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The arena's pens for the casters and the cloud worm, and helpers to meet them one at a time.</summary>
internal static class MageArena
{
    /// <summary>Switches off every spawner of the arena but the named ones, and removes what they had brought.</summary>
    public static void only(this HeroLevel level, params string[] keep)
    {
        foreach (EnemySpawner s in level.world.FindObjectsOfType<EnemySpawner>())
        {
            if (Array.IndexOf(keep, s.SceneObject.Name) >= 0)
            {
                continue;
            }
            if (s.enemy is { isAlive: true } e)
            {
                e.kill(Vector3.Zero, DamageEffect.None);
            }
            s.SceneObject.SetActive(false);
        }
    }

    /// <summary>The one enemy of the named spawner, with every other spawner of the arena quiet.</summary>
    public static T alone<T>(this HeroLevel level, string spawnerName)
        where T : EnemyBase
    {
        level.only(spawnerName);
        return level.first<T>(spawnerName);
    }

    /// <summary>Waits until the hero may be hurt again.</summary>
    public static void recover(this HeroLevel level)
        => Assert.True(level.stepUntil(() => level.hero.hitTimer <= 0f && level.hero.invulTimer <= 0f, 240), "the hero stayed invulnerable");

    /// <summary>An attack object from the enemy pool, placed at <paramref name="at"/>.</summary>
    public static T spawnAttack<T>(this HeroLevel level, string template, Vector3 at, float yawDegrees = 0f)
        where T : class
    {
        Transform t = level.world.Module<ContentManager>().LoadTemplate(template).Transform;
        Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        Transform spawned = PoolManager.Instance!.spawn(PoolType.Enemy, t, at, yaw * t.LocalRotation)!;
        return spawned.SceneObject.GetComponent<T>()!;
    }

    /// <summary>The meteors out now.</summary>
    public static List<Meteor> liveMeteors(this HeroLevel level)
        => [.. level.world.FindObjectsOfType<Meteor>().Where(m => m.SceneObject.ActiveInHierarchy)];

    /// <summary>Runs until the mage has started a cast and reached its cast moment, or the frame cap.</summary>
    public static bool castOnce(this HeroLevel level, EnemyWizard mage, int frames = 600)
    {
        int casts = mage.castsStarted;
        return level.stepUntil(() => mage.castsStarted > casts, frames);
    }

    public static Vector3 flat(Vector3 v) => v with { Y = 0f };
}
