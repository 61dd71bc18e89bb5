using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Level.Items;

/// <summary>Lets an animation choose the moment a breakable drops its items (a chest's opening animation calls it).</summary>
[ContentType("DropItemController")]
public sealed class DropItemController : BaseBehavior
{
    public BreakableObject? target;

    /// <summary>Animation event.</summary>
    public void dropItemOnBreak() => target?.dropItem();
}
