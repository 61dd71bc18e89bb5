using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Core.Cameras;

/// <summary>Two fixed shakes, short and a little longer, for trying impulse settings from buttons or events.</summary>
[ContentType("DebugShakeController")]
public sealed class DebugShakeController : Behaviour
{
    public float variation = 0.8f;

    public ImpulseSource? impulseSource;

    public void shake01() => ShakeController.rig()?.customShake(impulseSource, variation, 0.2f);

    public void shake02() => ShakeController.rig()?.customShake(impulseSource, variation, 0.3f);
}
