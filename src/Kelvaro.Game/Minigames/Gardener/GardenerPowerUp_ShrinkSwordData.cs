using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>A curse: the sword is cut down to a stub and no kill grows it for a while.</summary>
[ContentType("GardenerPowerUp_ShrinkSwordData")]
public sealed class GardenerPowerUp_ShrinkSwordData : GardenerSwordCurseData
{
    public GardenerPowerUp_ShrinkSwordData() => swordProgress = 1.6f;

    protected override MiniGamePowerUp curse => MiniGamePowerUp.ShrinkSword;
}
