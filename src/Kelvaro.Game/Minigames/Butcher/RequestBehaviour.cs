using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>The card of one open request on the butcher's HUD.</summary>
[ContentType("RequestBehaviour")]
public class RequestBehaviour : BaseBehavior
{
}
