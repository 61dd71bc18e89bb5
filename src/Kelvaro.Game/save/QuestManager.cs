using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Save;

/// <summary>
/// The quests and challenges of a level run. So far only what level objects ask of it: whether a quest runs (then
/// checkpoints do not take the hero) and the progress report of a collected, broken or cut object, which counts
/// nothing while no quest is active.
/// </summary>
[ContentType("QuestManager")]
public sealed class QuestManager : Singleton<QuestManager>
{
    /// <summary>A quest or challenge is active.</summary>
    public bool hasQuestActive { get; private set; }

    /// <summary>How many reports reached the manager (tests and the state dump read it).</summary>
    public int reportCount { get; private set; }

    /// <summary>Counts <paramref name="target"/> for the active quest's tasks; nothing without an active quest.</summary>
    public void updateQuestProgress(object target, bool increment)
    {
        _ = target;
        _ = increment;
        reportCount++;
    }
}
