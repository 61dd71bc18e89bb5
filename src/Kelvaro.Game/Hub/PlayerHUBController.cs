using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Hub;

/// <summary>Ends the avatar's speech balloon: an event at the end of its animation.</summary>
[ContentType("PlayerHUBController")]
public sealed class PlayerHUBController : BaseBehavior
{
    public void balloonCompleted() => deactivate();
}
