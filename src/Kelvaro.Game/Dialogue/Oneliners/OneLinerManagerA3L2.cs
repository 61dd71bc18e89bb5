using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>The deep tunnels' line: the first shot of the hall's cannon on a quest, once a save.</summary>
[ContentType("OneLinerManagerA3L2")]
public sealed class OneLinerManagerA3L2 : OneLinerManager
{
    public Cannon? cannonObject;

    public OneLinerSequenceData? cannonShot;

    public override void playDialog(object component, object[] args)
    {
        if (component is Cannon cannon && cannonObject is not null && ReferenceEquals(cannon, cannonObject) && (QuestManager.Instance?.hasQuestActive ?? false))
        {
            playOncePerSave(cannonShot);
        }
    }
}
