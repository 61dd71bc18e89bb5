using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>A curse: the sword is set long and no hit shrinks it for a while (kills still grow it).</summary>
[ContentType("GardenerPowerUp_BlockSwordGrowthData")]
public sealed class GardenerPowerUp_BlockSwordGrowthData : GardenerSwordCurseData
{
    protected override MiniGamePowerUp curse => MiniGamePowerUp.BlockSwordGrowth;

    /// <summary>The curse takes hold a frame after the reveal.</summary>
    public override IEnumerator executeShuffledPowerUp()
    {
        yield return null;
        yield return base.executeShuffledPowerUp();
    }
}
