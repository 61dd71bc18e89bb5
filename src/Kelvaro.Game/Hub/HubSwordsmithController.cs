using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Hub;

/// <summary>Receives the swordsmith's idle-animation event and counts the cycle.</summary>
[ContentType("HubSwordsmithController")]
public sealed class HubSwordsmithController : BaseBehavior
{
    public HubSwordsmith? swordsmith;

    public void addIdleCycle() => swordsmith?.addIdleCycle();
}
