using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Puzzles.Objectives;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>The castle walls' lines: the ice floor once a save, and the first and the last orb found.</summary>
[ContentType("OneLinerManagerA4L2")]
public sealed class OneLinerManagerA4L2 : OneLinerManager
{
    public OneLinerSequenceData? iceGround;

    public OneLinerSequenceData? firstOrb;

    public OneLinerSequenceData? lastOrb;

    public override void playDialog(object component, object[] args)
    {
        switch (component)
        {
            case IceGround:
                playOncePerSave(iceGround);
                break;
            case PortalKey:
                play((DataManager.data?.discoveredKeys.Count ?? 0) switch { 1 => firstOrb, 3 => lastOrb, _ => null });
                break;
        }
    }
}
