using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>A box that sets the hero's sword burning and unbreakable for a while.</summary>
[ContentType("CuttableBoostIndestructible")]
public sealed class CuttableBoostIndestructible : AbstractCuttablePowerUp
{
    public float boostDuration = 6f;

    public override void playBoostEffect() => PlayerSpawner.Instance?.player?.sword?.setIndestructibleSwordEffect(boostDuration);
}
