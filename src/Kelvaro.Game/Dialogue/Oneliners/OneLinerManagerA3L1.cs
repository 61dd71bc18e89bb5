using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level.Quests;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>
/// The glow caves' lines, said only on a quest played in the level: on the gardener's bird hunt, the half-way mark
/// of the birds his first task asks for; on any other quest, the first and the second ore the sword picks up.
/// </summary>
[ContentType("OneLinerManagerA3L1")]
public sealed class OneLinerManagerA3L1 : OneLinerManager
{
    /// <summary>The id of the gardener's quest.</summary>
    public string questGardener = string.Empty;

    public OneLinerSequenceData? halfBirds;

    public OneLinerSequenceData? firstOre;

    public OneLinerSequenceData? secondOre;

    private readonly HashSet<QuestSwordItem> _ores = [];

    /// <summary>Birds downed on the gardener's quest since the level loaded.</summary>
    public int gardenerProgress { get; private set; }

    public override void playDialog(object component, object[] args)
    {
        if (QuestManager.Instance?.activeQuest is not { } quest)
        {
            return;
        }
        if (string.Equals(quest.id, questGardener, StringComparison.Ordinal))
        {
            if (component is EnemyBird)
            {
                gardenerProgress++;
                if (quest.successTasks.Length > 0 && gardenerProgress == quest.successTasks[0].totalValue / 2)
                {
                    play(halfBirds);
                }
            }
            return;
        }
        if (component is QuestSwordItem ore && _ores.Add(ore))
        {
            play(_ores.Count switch { 1 => firstOre, 2 => secondOre, _ => null });
        }
    }
}
