using Kelvaro.Engine;
using Kelvaro.Engine.Audio;

namespace Kelvaro.Game.Audio;

/// <summary>One music clip with the category its source plays in and its own volume.</summary>
public sealed class MusicData
{
    /// <summary>The clip's name in the audio library ("Music/Grassland/Walking1"); rendered the first time it is asked for.</summary>
    public string clipName = "";

    /// <summary>The toolkit category the playing source routes through (its volume and pause).</summary>
    public string mixerGroup = AudioStringHelper.categoryMusic;

    /// <summary>The clip's own volume; a source playing it gets master volume x this.</summary>
    public float volume = 1f;

    private AudioClip? _clip;

    public MusicData()
    {
    }

    public MusicData(AudioClip clip, float volume = 1f, string mixerGroup = AudioStringHelper.categoryMusic)
    {
        _clip = clip;
        clipName = clip.Name;
        this.volume = volume;
        this.mixerGroup = mixerGroup;
    }

    /// <summary>The audio to play, or null when the library has no clip of that name.</summary>
    public AudioClip? clip => _clip ??= string.IsNullOrEmpty(clipName) ? null : World.Current?.Module<AudioSystem>().FindClip(clipName);

    public override string ToString() => clipName;
}
