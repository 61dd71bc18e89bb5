using Kelvaro.Engine.Content;

namespace Kelvaro.Game.Save;

/// <summary>
/// A quest: a designer-made asset that sends the hero into a level with tasks to finish. For now only what the
/// hero's charm rules read of it; the tasks, rewards and music come with the quest runner.
/// </summary>
public abstract class QuestData : DataAsset
{
    /// <summary>Unique quest id: the key in the save's completed quests.</summary>
    public string id = string.Empty;
}
