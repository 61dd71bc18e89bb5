using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Dialogue.Oneliners;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>The castle boss level's own lines are the queen's (she plays them herself); this keeps the general ones for the level.</summary>
[ContentType("OneLinerManagerA4L4")]
public sealed class OneLinerManagerA4L4 : OneLinerManager
{
    public override void playDialog(object component, object[] args)
    {
    }
}
