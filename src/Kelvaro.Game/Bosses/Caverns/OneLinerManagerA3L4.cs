using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Dialogue.Oneliners;

namespace Kelvaro.Game.Bosses.Caverns;

/// <summary>The caverns boss level's lines: the sword's warning when the machine wakes.</summary>
[ContentType("OneLinerManagerA3L4")]
public sealed class OneLinerManagerA3L4 : OneLinerManager
{
    public OneLinerSequenceData? boss;

    public override void playDialog(object component, object[] args)
    {
        if (component is BossCaverns)
        {
            play(boss);
        }
    }
}
