using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Triggers;

/// <summary>
/// A camera show of a destination: the level camera cuts to a designer's camera and back. So far only the start
/// camera a challenge plays before its countdown; walking into it joins with the rest of the level triggers.
/// </summary>
[ContentType("TriggerCameraLookAtDestiny")]
public sealed class TriggerCameraLookAtDestiny : BaseBehavior
{
    public VirtualCameraParameters? virtualCamera;

    /// <summary>Starts the show when a camera is set; the level camera reports it as a transition until it is back.</summary>
    public void playVirtualCameraTransition()
    {
        if (virtualCamera?.camera is null)
        {
            return;
        }
        PlayerSpawner.Instance?.cameraManager?.playCameraTransition(virtualCamera, false, false, false);
    }
}
