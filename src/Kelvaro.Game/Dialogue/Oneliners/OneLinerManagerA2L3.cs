using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Puzzles.Objectives;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>The summit's line: the sword's word when the second key of the gate is taken.</summary>
[ContentType("OneLinerManagerA2L3")]
public sealed class OneLinerManagerA2L3 : OneLinerManager
{
    public OneLinerSequenceData? gotKey2;

    public PortalKey? key2;

    public override void playDialog(object component, object[] args)
    {
        if (component is PortalKey key && key2 is not null && ReferenceEquals(key, key2))
        {
            play(gotKey2);
        }
    }
}
