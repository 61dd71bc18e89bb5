using System.Numerics;
using Kelvaro.Game.Core.Visibility;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The grey-box level with its enemy rooms, and the steps enemy scenarios read as.</summary>
internal static class EnemyRooms
{
    public static readonly Vector3 minionRoomEntry = new(16f, 0f, 13.5f);

    public static readonly Vector3 groupRoomEntry = new(23f, 0f, 24f);

    public static EnemySpawner spawner(this HeroLevel level, string id)
        => level.world.FindObjectsOfType<EnemySpawner>(includeInactive: true).First(s => s.SceneObject.Name == id);

    public static VisibilityArea area(this HeroLevel level, string name)
        => level.world.FindObjectsOfType<VisibilityArea>(includeInactive: true).Single(a => a.SceneObject.Name == name);

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="frames"/> frames; whether it came.</summary>
    public static bool stepUntil(this HeroLevel level, Func<bool> condition, int frames)
        => level.host.RunUntil(condition, frames);

    /// <summary>Puts the hero in the minion room and lets the room wake up.</summary>
    public static void enterMinionRoom(this HeroLevel level) => level.teleport(minionRoomEntry, 90f);

    public static float distanceToHero(this HeroLevel level, EnemyBase enemy)
        => Vector3.Distance(enemy.transform.Position, level.hero.transform.Position);
}
