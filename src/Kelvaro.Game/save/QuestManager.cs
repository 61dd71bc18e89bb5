using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>
/// Runs at most one quest at a time and, while a challenge runs, imposes the challenge's charms on the hero. So far
/// it holds what the charm rules read (the active quest and the forced charms); starting, arming, tracking tasks and
/// ending quests are still to come, and until they do no quest is ever active.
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

    public bool hasQuestActive => activeQuest is not null;

    /// <summary>Back to a fresh run (tests and the host call this between runs).</summary>
    internal static void resetStatics()
    {
        forcedActiveCharm = CharmActiveType.None;
        forcedPassiveCharm = CharmPassiveType.None;
    }
}
