using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Level.Gadgets;

namespace Kelvaro.Game.Bosses.Caverns;

/// <summary>The arena switch's lever: the end of its swing releases nothing, since the hero was never held.</summary>
[ContentType("SwitchBossController")]
public sealed class SwitchBossController : SwitchObjectController
{
    public override void finishAnimation()
    {
        if (switchObject is not null)
        {
            switchObject.isPlayingFeedback = false;
        }
    }
}
