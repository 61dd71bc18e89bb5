using Kelvaro.Engine.Content;

namespace Kelvaro.Game.Save.Quests;

/// <summary>
/// One task of a quest: its counter is full at <see cref="totalValue"/>. A report about an object reaches the tasks
/// for which <see cref="isTaskRelatedToObject"/> holds; reports by task or by kind reach tasks directly.
/// </summary>
public abstract class TaskData : DataAsset
{
    /// <summary>The picture of the HUD counter (a content path).</summary>
    public string taskHUDIcon = "";

    /// <summary>The HUD shows a counter for the task.</summary>
    public bool hasHudComponent = true;

    public int totalValue;

    public virtual bool isTaskRelatedToObject(object? target) => false;
}
