using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Core.Cameras;

/// <summary>
/// Shakes the camera rig from animation events and boss attacks, with its own impulse settings when it has an
/// impulse source (the rig's otherwise). These shakes never vibrate the gamepad.
/// </summary>
[ContentType("ShakeController")]
public sealed class ShakeController : Behaviour
{
    public float variation = 0.8f;

    public ImpulseSource? impulseSource;

    public void shake() => rig()?.shake(impulseSource);

    public void customShake(float duration) => rig()?.customShake(impulseSource, variation, duration);

    public void customShake02(float duration, float variation) => rig()?.customShake(impulseSource, variation, duration);

    internal static CameraManager? rig() => PlayerSpawner.Instance?.cameraManager;
}
