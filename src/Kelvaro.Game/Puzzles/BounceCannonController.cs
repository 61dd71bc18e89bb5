using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Puzzles;

/// <summary>Sits on the bounce cannon's animated part and hands the firing animation's events to the cannon.</summary>
[ContentType("BounceCannonController")]
public class BounceCannonController : BaseBehavior
{
    public BounceCannon? _cannon;

    public void spawnProjectil() => _cannon?.spawnProjectil();

    public void unblockTime() => _cannon?.unblockTime();
}
