using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Audio;

/// <summary>
/// A copy of a toolkit item's settings, for tools that prepare audio data; nothing in play reads it. The toolkit
/// joins a sequence's clips end to start, so the overlap and the per-clip random sequence settings stay 0.
/// </summary>
[ContentType("AudioItemData")]
public sealed class AudioItemData : DataAsset
{
    /// <summary>A distance of 0 means "not set"; these stand in for it.</summary>
    public const float DEFAULT_MIN_DISTANCE = 6f;
    public const float DEFAULT_MAX_DISTANCE = 12f;

    public float volume = 1f;
    public float randomVolume;
    public float delay;
    public float randomDelay;
    public float pitchShift;
    public float randomPitch;
    public float minTimeBetweenPlays = 0.1f;
    public int maxInstanceCount;
    public AudioLoopMode loopMode;
    public AudioPickMode audioPickSubItemMode = AudioPickMode.RandomNotSameTwice;
    public int stopAfterSubItems;
    public float overlap;
    public float randomSequenceDelay;
    public float randomSequenceVolume;
    public float randomSequencePitch;
    public bool overrideAudioSourceSettings = true;
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 3f;

    public AudioItemData()
    {
    }

    public AudioItemData(AudioItem item)
    {
        volume = item.Volume;
        randomVolume = item.RandomVolume;
        delay = item.Delay;
        randomDelay = item.RandomDelay;
        pitchShift = item.PitchShift;
        randomPitch = item.RandomPitch;
        maxInstanceCount = item.MaxInstanceCount;
        minTimeBetweenPlays = item.MinTimeBetweenPlays;
        loopMode = item.LoopMode;
        audioPickSubItemMode = item.PickMode;
        stopAfterSubItems = item.StopAfterSubItems;
        spatialBlend = item.SpatialBlend;
        minDistance = item.MinDistance;
        maxDistance = item.MaxDistance;
    }

    public bool showLoopSequence() => loopMode == AudioLoopMode.LoopSequence;

    public bool showOverrideAudioSourceSettings() => overrideAudioSourceSettings;

    public float getMinDistance() => minDistance == 0f ? DEFAULT_MIN_DISTANCE : minDistance;

    public float getMaxDistance() => maxDistance == 0f ? DEFAULT_MAX_DISTANCE : maxDistance;

    /// <summary>A copy of every setting; distances left at 0 come out as their stand-ins.</summary>
    public AudioItemData copyItem()
    {
        return new AudioItemData
        {
            volume = volume,
            randomVolume = randomVolume,
            delay = delay,
            randomDelay = randomDelay,
            pitchShift = pitchShift,
            randomPitch = randomPitch,
            minTimeBetweenPlays = minTimeBetweenPlays,
            maxInstanceCount = maxInstanceCount,
            loopMode = loopMode,
            audioPickSubItemMode = audioPickSubItemMode,
            stopAfterSubItems = stopAfterSubItems,
            overlap = overlap,
            randomSequenceDelay = randomSequenceDelay,
            randomSequenceVolume = randomSequenceVolume,
            randomSequencePitch = randomSequencePitch,
            overrideAudioSourceSettings = overrideAudioSourceSettings,
            spatialBlend = spatialBlend,
            minDistance = getMinDistance(),
            maxDistance = getMaxDistance(),
        };
    }
}
