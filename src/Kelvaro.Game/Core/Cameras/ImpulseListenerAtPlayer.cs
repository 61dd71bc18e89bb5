using System.Numerics;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Core.Cameras;

/// <summary>
/// Makes the gameplay camera feel shakes where the hero stands rather than where the camera hangs, so a blow near the
/// hero shakes the view at full strength. Without a hero it listens at the camera like any listener.
/// </summary>
[ContentType("ImpulseListenerAtPlayer")]
public sealed class ImpulseListenerAtPlayer : ImpulseListener
{
    protected override Vector3 ListenerPosition(in CameraState state)
        => PlayerSpawner.Instance?.player is { } hero ? hero.transform.Position : state.FinalPosition;
}
