using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>
/// The first mountain level's lines: the sword's word on the switch it has to thrust (once a save), and the two
/// shots of the shopkeeper's parcel from a cannon while his errand is the quest in hand.
/// </summary>
[ContentType("OneLinerManagerA2L1")]
public sealed class OneLinerManagerA2L1 : OneLinerManager
{
    public OneLinerSequenceData? thrustSwitch;

    public OneLinerSequenceData? questCannonShot;

    public OneLinerSequenceData? questCannonShot2;

    /// <summary>The switch the thrust line is about.</summary>
    public SwitchObject? switch2;

    /// <summary>How many times the parcel has been shot since the level loaded.</summary>
    public int timesShot { get; private set; }

    public override void playDialog(object component, object[] args)
    {
        switch (component)
        {
            case SwitchObject s when switch2 is not null && ReferenceEquals(s, switch2):
                playOncePerSave(thrustSwitch);
                break;
            case Cannon when args is [string carried, ..] && carried == nameof(Players.AttachableObjectType.QuestItem)
                && questCannonShot is not null
                && QuestManager.Instance?.activeQuest?.id == StringHelper.quest_A2_L1_Shopkeeper:
                timesShot++;
                play(timesShot switch { 1 => questCannonShot, 2 => questCannonShot2, _ => null });
                break;
        }
    }
}
