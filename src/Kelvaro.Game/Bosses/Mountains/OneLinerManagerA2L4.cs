using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Dialogue.Oneliners;

namespace Kelvaro.Game.Bosses.Mountains;

/// <summary>The mountain boss level's line: the sword's word when the beast rises out of the snow.</summary>
[ContentType("OneLinerManagerA2L4")]
public sealed class OneLinerManagerA2L4 : OneLinerManager
{
    public OneLinerSequenceData? boss;

    public override void playDialog(object component, object[] args)
    {
        if (component is BossMountains)
        {
            play(boss);
        }
    }
}
