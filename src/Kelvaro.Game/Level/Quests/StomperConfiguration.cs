using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Level.Quests;

/// <summary>The timing of one stomper in one wave.</summary>
[ContentType("StomperConfiguration")]
public sealed class StomperConfiguration
{
    public float delay;

    public float attackDuration;

    public float attackCooldown;
}
