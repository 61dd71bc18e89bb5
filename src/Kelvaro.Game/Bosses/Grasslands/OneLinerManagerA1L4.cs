using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Dialogue.Oneliners;

namespace Kelvaro.Game.Bosses.Grasslands;

/// <summary>The grasslands boss level's lines: one when the flower is cut and the boss wakes, one when the boss falls.</summary>
[ContentType("OneLinerManagerA1L4")]
public sealed class OneLinerManagerA1L4 : OneLinerManager
{
    public OneLinerSequenceData? flower;

    public OneLinerSequenceData? boss;

    public override void playDialog(object component, object[] args)
    {
        switch (component)
        {
            case BossFlower:
                play(flower);
                break;
            case BossGrasslands:
                play(boss);
                break;
        }
    }
}
