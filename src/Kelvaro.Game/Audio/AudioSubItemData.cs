using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Audio;

/// <summary>
/// A copy of one clip's settings inside a toolkit item, for tools that prepare audio data; nothing in play reads it.
/// Our clips play to their end, so <see cref="endPosition"/> stays 0 when copied from the toolkit.
/// </summary>
[ContentType("AudioSubItemData")]
public sealed class AudioSubItemData : DataAsset
{
    public float volume = 1f;
    public float randomVolume;
    public float delay;
    public float pan2D;
    public float pitch;
    public float randomPitch;
    public float randomDelay;
    public float fadeIn;
    public float fadeOut;
    public float startPosition;
    public float endPosition;

    public AudioSubItemData()
    {
    }

    public AudioSubItemData(AudioSubItem subItem)
    {
        volume = subItem.Volume;
        randomVolume = subItem.RandomVolume;
        randomDelay = subItem.RandomDelay;
        delay = subItem.Delay;
        pan2D = subItem.Pan2D;
        pitch = subItem.Pitch;
        randomPitch = subItem.RandomPitch;
        fadeIn = subItem.FadeIn;
        fadeOut = subItem.FadeOut;
        startPosition = subItem.StartPosition;
    }

    public AudioSubItemData copyItem() => new()
    {
        volume = volume,
        randomVolume = randomVolume,
        delay = delay,
        pan2D = pan2D,
        pitch = pitch,
        randomPitch = randomPitch,
        randomDelay = randomDelay,
        fadeIn = fadeIn,
        fadeOut = fadeOut,
        startPosition = startPosition,
        endPosition = endPosition,
    };
}
