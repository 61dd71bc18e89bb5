using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>A curse: the sword is set long and no hit shrinks it for a while (kills still grow it).</summary>
[ContentType("GardenerPowerUp_BlockSwordGrowthData")]
public sealed class GardenerPowerUp_BlockSwordGrowthData : GardenerSwordCurseData
{
    protected override MiniGamePowerUp curse => MiniGamePowerUp.BlockSwordGrowth;
}
