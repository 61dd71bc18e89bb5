using System.Collections;
using Kelvaro.Engine;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Audio;

/// <summary>
/// A toolkit item played on the bar of its own tempo: a sound asked for mid-bar comes in on the next bar boundary
/// counted from <see cref="startTime"/>, and stopping it waits for that boundary too. The layered music does the same
/// with its own sources; this is the small form for a single item.
/// </summary>
[ContentType("MusicBase")]
public sealed class MusicBase : DataAsset
{
    public int bpm;

    public int beats;

    /// <summary>A handle the owner may keep here; <see cref="stop"/> stops it. <see cref="playAudio"/> does not fill it.</summary>
    [NonSerialized]
    public SoundHandle? audio;

    /// <summary>The bar origin on the audio clock, in seconds.</summary>
    public double startTime;

    /// <summary>The length of a bar in seconds (0 with no tempo).</summary>
    public double timeSignature => bpm == 0 ? 0 : 60.0 / bpm * beats;

    private static World? world => World.Current;

    private static double now => world?.Module<AudioSystem>().Mixer.DspTime ?? 0;

    /// <summary>Plays the item in front of the listener from the start of its clip, on the next bar boundary.</summary>
    public SoundHandle? playAudio(string audioID)
    {
        AudioToolkit? toolkit = world?.Module<AudioToolkit>();
        if (toolkit is null)
        {
            return null;
        }
        double delay = TovanBaseMusic.timeToNextBar(now, startTime, timeSignature);
        // Without a listener the toolkit logs "No AudioListener found in the scene" and plays nothing.
        return toolkit.Play(audioID, 1f, (float)delay, 0f);
    }

    /// <summary>Stops the handle on the next bar boundary (at once with no tempo).</summary>
    public void stopAudio(SoundHandle? handle)
    {
        if (handle is null)
        {
            return;
        }
        if (timeSignature <= 0 || world is not World w)
        {
            handle.Stop();
            return;
        }
        w.Routines.Start(stopOnTheBar(handle, TovanBaseMusic.timeToNextBar(now, startTime, timeSignature)), RoutineSegment.LateUpdate);
    }

    public void stop()
    {
        if (audio is { IsPlaying: true })
        {
            audio.Stop();
        }
    }

    private static IEnumerator stopOnTheBar(SoundHandle handle, double delay)
    {
        yield return Wait.UnscaledSeconds(delay);
        handle.Stop();
    }
}
