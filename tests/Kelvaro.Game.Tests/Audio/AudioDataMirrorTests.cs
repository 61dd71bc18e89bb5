/*
 * Checks the audio data mirrors by building them from toolkit objects with known values and
 * comparing field by field, copies included. The last test leaves data behind and drives real
 * playback: it asks for an item at a chosen moment, then reads single output samples around the
 * computed start and stop. The advance helper moves mixer, frame clock and world together, so
 * those moments can be named in seconds.
 */
using Kelvaro.Engine.Audio;
using Kelvaro.Game.Audio;

namespace Kelvaro.Game.Tests.Audio;

/// <summary>The copies of the toolkit's settings that audio tools work on, and an item played on its own bar.</summary>
public sealed class AudioDataMirrorTests
{
    /// <summary>
    /// Each distance is replaced on its own: a zero minimum becomes 6 and a zero maximum 12, so (0,
    /// 7) reads as (6, 7).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 6f, 12f)]
    [InlineData(2.5f, 40f, 2.5f, 40f)]
    [InlineData(0f, 7f, 6f, 7f)]
    public void A_distance_left_at_zero_reads_and_copies_as_its_stand_in(float min, float max, float readMin, float readMax)
    {
        var item = new AudioItemData { minDistance = min, maxDistance = max, volume = 0.4f, loopMode = AudioLoopMode.LoopSequence, overlap = 0.2f };

        AudioItemData copy = item.copyItem();

        Assert.Equal((readMin, readMax), (item.getMinDistance(), item.getMaxDistance()));
        // The copy has the replacement values written into its fields, while the source keeps its
        // zeros.
        Assert.Equal((readMin, readMax), (copy.minDistance, copy.maxDistance));
        Assert.Equal((min, max), (item.minDistance, item.maxDistance));
        Assert.Equal((0.4f, 0.2f, true), (copy.volume, copy.overlap, copy.showLoopSequence()));
        Assert.NotSame(item, copy);
    }

    [Fact]
    public void The_mirrors_take_the_toolkit_settings_of_the_same_meaning()
    {
        // Most of the numbers differ from one another, so a value landing in the wrong mirror
        // field shows up in the tuple comparison.
        var toolkitItem = new AudioItem
        {
            Volume = 0.7f,
            RandomVolume = 0.1f,
            Delay = 0.2f,
            RandomDelay = 0.05f,
            PitchShift = -2f,
            RandomPitch = 1f,
            MinTimeBetweenPlays = 0.3f,
            MaxInstanceCount = 4,
            LoopMode = AudioLoopMode.Loop,
            PickMode = AudioPickMode.Sequence,
            StopAfterSubItems = 3,
            SpatialBlend = 1f,
            MinDistance = 2f,
            MaxDistance = 20f,
        };
        var item = new AudioItemData(toolkitItem);
        Assert.Equal(
            (0.7f, 0.1f, 0.2f, 0.05f, -2f, 1f, 0.3f, 4, AudioLoopMode.Loop, AudioPickMode.Sequence, 3, 1f, 2f, 20f),
            (item.volume, item.randomVolume, item.delay, item.randomDelay, item.pitchShift, item.randomPitch, item.minTimeBetweenPlays,
             item.maxInstanceCount, item.loopMode, item.audioPickSubItemMode, item.stopAfterSubItems, item.spatialBlend, item.minDistance, item.maxDistance));

        var sub = new AudioSubItemData(new AudioSubItem { Volume = 0.5f, Pitch = 3f, Pan2D = -1f, FadeIn = 0.1f, StartPosition = 1.5f }).copyItem();
        // EndPosition was not set on the toolkit side and must come through as 0.
        Assert.Equal((0.5f, 3f, -1f, 0.1f, 1.5f, 0f), (sub.volume, sub.pitch, sub.pan2D, sub.fadeIn, sub.startPosition, sub.endPosition));

        var category = new AudioCategoryData(new AudioCategory("Enemies", 0.6f)).copyData();
        // The category's name is what arrives as the mixer group.
        Assert.Equal((0.6f, "Enemies"), (category.volume, category.audioMixerGroup));
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.5, 1.5)]
    [InlineData(2.0, 2.0)]
    [InlineData(3.0, 1.0)]
    public void An_item_asked_for_mid_bar_starts_on_the_next_boundary_and_a_stop_waits_for_the_one_after(double askedAt, double waits)
    {
        // 120 bpm in 4: a bar is 2 s from the origin at 0. On a boundary it waits a whole bar; at the origin it plays at once.
        using var clock = new MusicClock();
        clock.world.CreateObject("Ears").AddComponent<AudioListener>();
        AudioToolkit toolkit = clock.world.Module<AudioToolkit>();
        toolkit.AddCategory("Music");
        // The 20 second clip outlasts the latest stop, at 6 s, so silence after a stop can only
        // come from the stop itself.
        toolkit.AddItem(new AudioItem { Id = "Drums", Category = "Music", MinTimeBetweenPlays = 0f, Clips = [new AudioSubItem { Clip = MusicClock.clip("d", 20, 0.5f).clip }] });
        var music = new MusicBase { bpm = 120, beats = 4 };
        Assert.Equal(2.0, music.timeSignature);
        advance(clock, askedAt);

        SoundHandle handle = music.playAudio("Drums")!;
        long start = (long)Math.Round((askedAt + waits) * MusicClock.rate);
        advance(clock, askedAt + waits + 0.5);
        // A start at sample 0 has no sample before it to check.
        Assert.True(start == 0 || clock.at(start - 1) == 0f, "it started before the boundary");
        Assert.NotEqual(0f, clock.at(start));

        music.stopAudio(handle);
        // The stop falls on the first bar line after the current time. Asked at 0.5, the item
        // starts at 2.0 and the clock stands at 2.5, so floor(2.5 / 2) + 1 = 2 bars, which is 4 s.
        long stop = (long)Math.Round((Math.Floor((askedAt + waits + 0.5) / 2) + 1) * 2 * MusicClock.rate);
        advance(clock, (stop / (double)MusicClock.rate) + 0.2);
        Assert.NotEqual(0f, clock.at(stop - 2000));
        Assert.Equal(0f, clock.at(stop + 2000));
    }

    /// <summary>Mixes and runs frames (routines, the toolkit) in 60 Hz steps up to an audio-clock time.</summary>
    private static void advance(MusicClock clock, double seconds)
    {
        long target = (long)Math.Round(seconds * MusicClock.rate);
        while (clock.system.Mixer.FramePosition < target)
        {
            // The last step is cut short so the mixer lands exactly on the target instead of up to
            // a frame past it. A target already reached runs nothing.
            long frames = Math.Min(735, target - clock.system.Mixer.FramePosition);
            clock.output.AdvanceFrames(frames);
            clock.frameClock.Advance(frames / (double)MusicClock.rate);
            clock.world.RunFrame();
        }
    }
}
