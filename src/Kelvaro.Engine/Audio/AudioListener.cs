using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// The ears of the scene: the toolkit places sounds relative to the transform of the listener enabled last. Put it
/// on the camera (or whatever the player looks through); moving the object moves the listener.
/// </summary>
[ContentType("AudioListener")]
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => World.Module<AudioToolkit>().AddListener(this);

    protected internal override void OnDisable() => World.Module<AudioToolkit>().RemoveListener(this);
}
