using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players;

/// <summary>On the ghost's animated model: the hide clip's last event puts the ghost away.</summary>
[ContentType("GhostSwordController")]
public sealed class GhostSwordController : Behaviour
{
    public GhostSword? target;

    public void StopSkill() => target?.deactivate();
}
