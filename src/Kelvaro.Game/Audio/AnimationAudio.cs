using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Audio;

/// <summary>Lets animation events play and stop sounds by id (the events call these by name).</summary>
[ContentType("AnimationAudio")]
public sealed class AnimationAudio : BaseBehavior
{
    public void playAudio(string id) => AudioManager.Instance?.playSoundFromID(transform, id, 1f, 0f);

    public void playAudioWithPosition(string id) => AudioManager.Instance?.playSoundFromID(transform, id, transform.Position);

    public void stopAudio(string id) => AudioManager.Instance?.stopSoundFromID(id);
}
