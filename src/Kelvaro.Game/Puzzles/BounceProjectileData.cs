using Kelvaro.Engine.Physics;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Puzzles;

/// <summary>How a bounce cannon's shot flies, ricochets, hurts and ends.</summary>
public sealed class BounceProjectileData
{
    public int damage;

    public DamageEffect effect = DamageEffect.Projectil;

    /// <summary>Ricochets until the shot ends.</summary>
    public int bounces = 3;

    public float travelDistance = 30f;

    /// <summary>Seconds.</summary>
    public float lifetime = 10f;

    /// <summary>Units a second.</summary>
    public float speed = 8f;

    /// <summary>What it ricochets from.</summary>
    public LayerMask collisionLayers;

    /// <summary>What it damages.</summary>
    public LayerMask damageLayers;
}
