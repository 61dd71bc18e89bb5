using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Audio;

/// <summary>
/// A copy of a toolkit category's settings, for tools that prepare audio data; nothing in play reads it. Our
/// categories are their own mixer groups (a source names the category it routes through), so the group is the
/// category's name, and the toolkit has no per-category playing-sound template.
/// </summary>
[ContentType("AudioCategoryData")]
public sealed class AudioCategoryData : DataAsset
{
    public float volume = 1f;

    public SceneObject? audioPrefabOverride;

    public string audioMixerGroup = "";

    public AudioCategoryData()
    {
    }

    public AudioCategoryData(AudioCategory category)
    {
        volume = category.Volume;
        audioMixerGroup = category.Name;
    }

    public AudioCategoryData copyData() => new() { volume = volume, audioPrefabOverride = audioPrefabOverride, audioMixerGroup = audioMixerGroup };
}
