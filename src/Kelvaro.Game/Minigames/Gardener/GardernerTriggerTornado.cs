/*
 * Knocks an entering object back towards this volume along the ground plane, provided the parent
 * tornado is active and the object carries both the enemy tag and an EnemyBase.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Enemies.AI;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The gardener's tornado volume: an enemy that enters while the tornado is active is pulled towards it.</summary>
[ContentType("GardernerTriggerTornado")]
public sealed class GardernerTriggerTornado : TriggerAction
{
    public Tornado? parent;

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (parent is not { isActive: true } || !target.CompareTag(StringHelper.enemy) || target.GetComponent<EnemyBase>() is not EnemyBase enemy)
        {
            return;
        }
        Vector3 d = target.Transform.Position - transform.Position;
        d.Y = 0f;
        // With the volume at the origin and the enemy at (3, 1, 4), d is (3, 0, 4) and the
        // knockback direction (-0.6, 0, -0.8).
        enemy.knockback(-AIMath.normalizedOrZero(d));
    }
}
