/*
 * Narrows what enters the volume to tagged enemies with an EnemyBase, only while the parent
 * tornado is active, and knocks them away from this object's position.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level;

namespace Kelvaro.Game.Players;

/// <summary>The tornado's volume: an enemy that enters while the tornado is active is thrown aside.</summary>
[ContentType("TriggerTornado")]
public sealed class TriggerTornado : TriggerAction
{
    public Tornado? parent;

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (parent is not { isActive: true } || !target.CompareTag(StringHelper.enemy) || target.GetComponent<EnemyBase>() is not EnemyBase enemy)
        {
            return;
        }
        Vector3 h = target.Transform.Position - transform.Position;
        // Height is dropped before normalizing, so an offset of (3, 2, 4) pushes along (3, 0, 4).
        h.Y = 0f;
        enemy.knockback(DamageArea.normalizedOrZero(h));
    }
}
