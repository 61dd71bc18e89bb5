using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Level.Gadgets;

/// <summary>The animation-event receiver of a custom switch; its release pushes the hero only after a sword strike.</summary>
[ContentType("CustomSwitchObjectController")]
public sealed class CustomSwitchObjectController : SwitchObjectController
{
}
