using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>
/// Asks the live save whether the player has reached a point of the game: every listed level, character, quest,
/// charm and collectable owned. <see cref="invert"/> reverses the answer. A data asset shared by whatever unlocks with it.
/// </summary>
[ContentType("ProgressionCondition")]
public sealed class ProgressionCondition : DataAsset
{
    public bool invert;
    public List<SceneName> completedLevels = [];
    public List<CharacterType> unlockedCharacters = [];
    public List<string> completedQuests = [];
    public List<CharmActiveType> activeCharmList = [];
    public List<CharmPassiveType> passiveCharmList = [];
    public List<CollectableType> dlcOneCollectableList = [];

    /// <summary>The answer now (never cached): with no save loaded nothing is met.</summary>
    public bool validate() => allMet(DataManager.data) != invert;

    private bool allMet(SaveState? d)
    {
        if (d is null)
        {
            return false;
        }
        return (completedLevels ?? []).TrueForAll(d.completedLevels.Contains)
            && (unlockedCharacters ?? []).TrueForAll(d.isCharacterUnlocked)
            && (completedQuests ?? []).TrueForAll(d.isQuestCompleted)
            && (activeCharmList ?? []).TrueForAll(d.hasCharm)
            && (passiveCharmList ?? []).TrueForAll(d.hasCharm)
            && (dlcOneCollectableList ?? []).TrueForAll(d.hasCollectable);
    }
}
