using System.Numerics;
using Kelvaro.Game.Players.Attachables;
using Kelvaro.Game.Players.Bombs;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The arena's pens of sword-carried objects: the bomb spawner, the parcel spawner and its delivery post.</summary>
internal static class AttachablePen
{
    public const string scene = "EnemyArena";

    public static T spawned<T>(this HeroLevel level, AbstractAttachableSpawner spawner)
        where T : AbstractSwordObject
    {
        Assert.True(level.host.RunUntil(() => spawner.target is { } t && t.SceneObject.ActiveInHierarchy, 600), $"{spawner.SceneObject.Name} brought nothing");
        level.host.Step(1);
        return spawner.target!.SceneObject.GetComponent<T>()!;
    }

    public static BombSword lyingBomb(this HeroLevel level) => level.spawned<BombSword>(level.find<BombSpawner>("BombSpawner"));

    /// <summary>Stands the hero so that the blade's tip lies on <paramref name="point"/>, blade pointing north.</summary>
    public static void tipAt(this HeroLevel level, Vector3 point)
    {
        Vector3 reach = level.sword.swordTipPivot.Position - level.hero.transform.Position;
        reach.Y = 0f;
        float length = reach.Length();
        level.teleport(point - new Vector3(0f, 0f, length) with { Y = 0f }, 0f);
    }

    /// <summary>Touches the object with the tip and waits for it to reach the tip.</summary>
    public static void pickUp(this HeroLevel level, AbstractSwordObject item)
    {
        level.tipAt(item.transform.Position);
        Assert.True(level.host.RunUntil(() => ReferenceEquals(level.sword.currentAttachableObject, item), 30), $"the blade did not take {item.SceneObject.Name}: tip {level.sword.swordTipPivot.Position} item {item.transform.Position} active {item.isActive} carried {level.sword.currentAttachableObject} effect {level.sword.swordEffect} hero {level.hero.transform.Position}");
        Assert.True(level.host.RunUntil(() => !item.isAttaching, 30), $"the flight to the tip never ended: carried {level.sword.currentAttachableObject} at {item.transform.Position} tip {level.sword.swordTipPivot.Position} active {item.isActive} guid {item.guid}");
    }
}
