/*
 * Answers reports from ice floors and ice blocks by matching the component, then plays the line
 * through playOncePerSave, which skips lines the save already records.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>The castle gate's lines: the first and second ice floors and the first ice block struck, once a save each.</summary>
[ContentType("OneLinerManagerA4L1")]
public sealed class OneLinerManagerA4L1 : OneLinerManager
{
    public OneLinerSequenceData? firstIceGround;

    public OneLinerSequenceData? secondIceGround;

    public OneLinerSequenceData? firstIceBlock;

    public IceGround? iceGround1;

    public IceGround? iceGround2;

    public override void playDialog(object component, object[] args)
    {
        switch (component)
        {
            // Matches this exact floor by reference, so other ice floors stay silent, as does an
            // unassigned slot.
            case IceGround ice when iceGround1 is not null && ReferenceEquals(ice, iceGround1):
                playOncePerSave(firstIceGround);
                break;
            case IceGround ice when iceGround2 is not null && ReferenceEquals(ice, iceGround2):
                playOncePerSave(secondIceGround);
                break;
            // Any ice block qualifies; the save record keeps later ones quiet once the line was
            // accepted.
            case IceBlock:
                playOncePerSave(firstIceBlock);
                break;
        }
    }
}
