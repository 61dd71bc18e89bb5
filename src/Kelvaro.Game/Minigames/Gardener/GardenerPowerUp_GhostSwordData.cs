using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The ghost sword for a while: it passes through walls and cuts what it meets.</summary>
[ContentType("GardenerPowerUp_GhostSwordData")]
public sealed class GardenerPowerUp_GhostSwordData : GardenerLentCharmData
{
    protected override void lend(Player hero) => hero.charmActiveGhostSword(duration);
}
