using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies;

/// <summary>The extra tuning of the tall bird: its stomp and its three kinds of jump.</summary>
[ContentType("TallStats")]
public sealed class TallStats : DataAsset
{
    public float damageRadius;

    public float enrageDamageRadius;

    /// <summary>How far the enraged stomp's centre is moved along the jump direction.</summary>
    public float enrageDamageOffset;

    public int jumpDamage;

    public float wanderJumpCooldown;

    public float wanderJumpDuration;

    public float wanderJumpDistance;

    public float attackJumpCooldown;

    public float attackJumpDuration;

    public float attackJumpDistance;

    public float enrageJumpCooldown;

    public float enrageJumpDuration;

    public float enrageJumpDistance;
}
