using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>For a while the hero counts as wearing the mirror charm: shots are sent back.</summary>
[ContentType("GardenerPowerUp_MirrorData")]
public sealed class GardenerPowerUp_MirrorData : GardenerLentCharmData
{
    protected override void lend(Player hero) => hero.setMiniGamePowerUp(MiniGamePowerUp.MirrorCharm);

    protected override void takeBack(Player hero) => hero.setMiniGamePowerUp(MiniGamePowerUp.None);
}
