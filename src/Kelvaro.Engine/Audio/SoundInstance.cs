using System.Numerics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Audio;

/// <summary>Where an instance sounds from.</summary>
internal enum SoundPlacement
{
    /// <summary>A fixed point (in front of the listener at the time of the call, or a given point).</summary>
    Point,

    /// <summary>Follows a transform, keeping the offset it started with; stays where it was if the transform goes.</summary>
    Follow,

    /// <summary>Rides on a transform; stops when the transform is destroyed, as a child object would.</summary>
    Attached,
}

/// <summary>The toolkit's record of one playing item: its channels, placement and state. Pooled and reused.</summary>
internal sealed class SoundInstance
{
    public SoundInstance(AudioSystem system)
    {
        Channels = [system.CreateChannel(), system.CreateChannel()];
    }

    /// <summary>Two channels: a sequence schedules the next clip on the idle one while the other plays.</summary>
    public AudioChannel[] Channels { get; }

    public int Current { get; set; }

    /// <summary>Bumped each time the record is reused, so old handles go dead.</summary>
    public int Version { get; set; }

    public bool InUse { get; set; }

    public AudioItem Item { get; set; } = null!;

    public AudioCategory Category { get; set; } = null!;

    public SoundPlacement Placement { get; set; }

    public Vector3 Position { get; set; }

    public Transform? Target { get; set; }

    public Vector3 Offset { get; set; }

    public float HandleVolume { get; set; } = 1f;

    /// <summary>The random volume drawn for the current clip times the clip's and item's volume.</summary>
    public float ClipVolume { get; set; } = 1f;

    public float ClipPan { get; set; }

    /// <summary>Fade-out in seconds before the natural end of the current clip (0: none).</summary>
    public float ClipFadeOut { get; set; }

    /// <summary>True once the end fade of the current clip has been started.</summary>
    public bool EndFadeStarted { get; set; }

    public bool PausedByHandle { get; set; }

    public bool Stopping { get; set; }

    /// <summary>Clips played so far (sequences count them against the item's limit).</summary>
    public int ClipsStarted { get; set; }

    /// <summary>The clip index scheduled next, or put back by a pause to be scheduled again (-1: pick a new one).</summary>
    public int NextPick { get; set; } = -1;

    /// <summary>True when the next clip of a sequence is already scheduled on the other channel.</summary>
    public bool NextScheduled { get; set; }

    /// <summary>The audio-clock time of the play call, for the oldest-first rule.</summary>
    public double PlayedAt { get; set; }

    public SoundHandle? Handle { get; set; }

    public bool IsPlaying => Channels[0].IsPlaying || Channels[1].IsPlaying;

    public bool IsPaused => !IsPlaying && (Channels[0].IsPaused || Channels[1].IsPaused);

    public bool IsAlive => Channels[0].IsPlaying || Channels[1].IsPlaying || Channels[0].IsPaused || Channels[1].IsPaused;

    public void PauseChannels(float fade)
    {
        if (NextScheduled)
        {
            // The clip scheduled after the current one would start late and overlap it on resume: drop it, the
            // sequence schedules it again once the current clip plays on.
            Channels[1 - Current].Stop();
            NextScheduled = false;
            ClipsStarted--;
            // NextPick keeps the dropped clip, so the sequence goes on with it and the picking order holds.
        }
        foreach (AudioChannel c in Channels)
        {
            c.Pause(fade);
        }
    }

    /// <summary>The audio-clock frame of the last resume: expected ends worked out before it are stale.</summary>
    public long ResumeFrame { get; set; } = long.MinValue;

    public void ResumeChannels(float fade)
    {
        ResumeFrame = Channels[0].Mixer.FramePosition;
        foreach (AudioChannel c in Channels)
        {
            c.UnPause(fade);
        }
    }

    public void StopChannels(float fade)
    {
        foreach (AudioChannel c in Channels)
        {
            c.Stop(fade);
        }
    }
}
