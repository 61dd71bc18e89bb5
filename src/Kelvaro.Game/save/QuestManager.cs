using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>
/// The quests and challenges of a level run. So far only what level objects and the hero's charm rules ask of it:
/// the active quest (while one runs checkpoints do not take the hero, and a challenge imposes its charms), the
/// forced charms, and the progress report of a collected, broken or cut object, which counts nothing while no
/// quest is active. Starting, arming and ending quests are still to come; until they do no quest is ever active.
/// </summary>
[ContentType("QuestManager")]
public sealed class QuestManager : Singleton<QuestManager>
{
    /// <summary>The active charm the last armed challenge imposes (None: none).</summary>
    public static CharmActiveType forcedActiveCharm { get; set; } = CharmActiveType.None;

    /// <summary>The passive charm the last armed challenge imposes (None: none).</summary>
    public static CharmPassiveType forcedPassiveCharm { get; set; } = CharmPassiveType.None;

    /// <summary>The quest being played, or null.</summary>
    public QuestData? activeQuest { get; set; }

    /// <summary>A quest or challenge is active.</summary>
    public bool hasQuestActive => activeQuest is not null;

    /// <summary>How many reports reached the manager (tests and the state dump read it).</summary>
    public int reportCount { get; private set; }

    /// <summary>Counts <paramref name="target"/> for the active quest's tasks; nothing without an active quest.</summary>
    public void updateQuestProgress(object target, bool increment)
    {
        _ = target;
        _ = increment;
        reportCount++;
    }

    /// <summary>Back to a fresh run (tests and the host call this between runs).</summary>
    internal static void resetStatics()
    {
        forcedActiveCharm = CharmActiveType.None;
        forcedPassiveCharm = CharmPassiveType.None;
    }
}
