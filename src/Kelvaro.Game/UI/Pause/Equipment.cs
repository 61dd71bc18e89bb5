using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.UI.Pause;

/// <summary>What the hero wears by the save: the skill, the two passive slots, the trail and the outfit.</summary>
public readonly record struct Equipment(CharmActiveType active, CharmPassiveType passive1, CharmPassiveType passive2, int passiveSlots, CharmTrailType trail, SkinType skin)
{
    public static Equipment of(SaveState? save)
    {
        if (save is null)
        {
            return new Equipment(CharmActiveType.None, CharmPassiveType.None, CharmPassiveType.None, 0, CharmTrailType.None, SkinType.None);
        }
        List<CharmPassiveType> p = save.equippedCharmPassiveList;
        return new Equipment(save.equippedCharmActiveType, PauseKit.entry(p, 0), PauseKit.entry(p, 1), p.Count, save.equippedTrail, save.equippedSkin);
    }

    /// <summary>Whether the charms or the trail differ (the outfit aside).</summary>
    public bool charmsDiffer(Equipment other) => this with { skin = other.skin } != other;
}
