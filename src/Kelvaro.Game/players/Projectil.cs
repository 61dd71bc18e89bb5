using System.Numerics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Players;

/// <summary>
/// A pooled projectile. So far only its arming by the shot patterns: the flight, the hits and the reflection join
/// with the projectiles themselves.
/// </summary>
[ContentType("Projectil")]
public class Projectil : BaseBehavior
{
    public Vector3 direction { get; private set; }

    public int damage { get; private set; }

    /// <summary>Fired by an enemy (it hurts the hero) rather than reflected by the sword.</summary>
    public bool isEnemy { get; private set; }

    public virtual void activate(Vector3 direction, int damage, bool isEnemy)
    {
        this.direction = direction;
        this.damage = damage;
        this.isEnemy = isEnemy;
    }
}
