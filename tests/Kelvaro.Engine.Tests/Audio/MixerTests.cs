/*
 * Pins down the mixer frame by frame: where scheduled clips start and end, how the limiter acts
 * and recovers, and what play, pause, stop, pan and fades do to a channel. Each test builds a
 * fixture, starts channels on its mixer, advances the manual output by a known number of frames
 * and compares the recorded samples with values worked out by hand. Constant clips show which
 * voice is sounding by its level, while ramp clips show which clip frame was read. Nothing is
 * mixed until the output is advanced, so calls made between two advances take effect on the same
 * frame.
 */
using Kelvaro.Engine.Audio;

namespace Kelvaro.Engine.Tests.Audio;

public sealed class MixerTests
{
    [Theory]
    [InlineData(512, 1234, 1000, 700)]
    [InlineData(97, 1234, 1000, 700)]
    [InlineData(1, 5, 3, 2)]
    [InlineData(4096, 44100, 22050, 22050)]
    public void Clips_scheduled_end_to_start_join_with_no_gap_and_no_overlap(int block, int start, int lengthA, int lengthB)
    {
        // Block sizes are chosen so that joins fall inside a block as well as on its edge: with
        // 512, frame 1234 is 210 frames into the third block, while a block of 1 makes each frame
        // an edge.
        var f = new AudioFixture(block);
        var a = new AudioChannel(f.Mixer) { Clip = AudioFixture.Constant("a", lengthA, 0.25f) };
        var b = new AudioChannel(f.Mixer) { Clip = AudioFixture.Constant("b", lengthB, 0.5f) };
        double t0 = start / (double)AudioMixer.SampleRate;
        a.PlayScheduled(t0);
        // The second start is a sum of two rounded doubles, so it may lie a hair off frame 2234 in
        // the first case; the mixer still has to land on that exact frame.
        b.PlayScheduled(t0 + a.Clip.LengthDouble);

        f.Output.AdvanceFrames(start + lengthA + lengthB + 50);

        float[] left = f.Output.Left(0, start + lengthA + lengthB + 50);
        Assert.Equal(0f, left[start - 1]);
        Assert.All(left[start..(start + lengthA)], s => Assert.Equal(0.25f, s));
        // Exact levels catch both errors at the join: an overlap would read 0.75 and a gap 0.
        Assert.All(left[(start + lengthA)..(start + lengthA + lengthB)], s => Assert.Equal(0.5f, s));
        Assert.Equal(0f, left[start + lengthA + lengthB]);
    }

    [Fact]
    public void Voices_adding_up_past_full_scale_come_out_under_the_ceiling_and_the_gain_comes_back_after()
    {
        // Three voices at 0.6 sum to 1.8: before the limiter the mix left the mixer at 1.8 and the device clipped it.
        var f = new AudioFixture(256);
        const int loud = 4410;
        for (int i = 0; i < 3; i++)
        {
            new AudioChannel(f.Mixer) { Clip = AudioFixture.Constant($"loud{i}", loud, 0.6f) }.Play();
        }
        var quiet = new AudioChannel(f.Mixer) { Clip = AudioFixture.Constant("quiet", 44100, 0.3f) };
        // Starts on the first frame after the loud voices end, so its level shows the limiter's
        // gain directly.
        quiet.PlayScheduled(loud / (double)AudioMixer.SampleRate);

        f.Output.AdvanceFrames(loud + 44100);

        float[] left = f.Output.Left(0, loud + 44100);
        Assert.All(left, s => Assert.True(MathF.Abs(s) <= AudioMixer.LimiterCeiling, $"{s} left the mix above the ceiling"));
        // The first sample is already at the ceiling, so the limiter turns the mix down at once
        // and lets no attack through.
        Assert.Equal(AudioMixer.LimiterCeiling, left[0], 5);
        Assert.Equal(AudioMixer.LimiterCeiling, left[loud - 1], 5);
        // After the peak the gain rises back smoothly: never a jump up, and the quiet voice is whole again a second on.
        for (int i = loud + 1; i < left.Length; i++)
        {
            Assert.True(left[i] >= left[i - 1], $"the gain fell back at frame {i}");
            Assert.True(left[i] - left[i - 1] < 0.001f, $"the gain jumped at frame {i}");
        }
        // Holding 1.8 under a ceiling of about 1 takes a gain near 0.56, so the quiet voice should
        // enter around 0.17, below the 0.225 allowed here.
        Assert.True(left[loud] < 0.3f * 0.75f, "the quiet voice came in at full gain right after the peak");
        // The last frame lies one second after the peak and is also the last of the quiet clip.
        Assert.Equal(0.3f, left[^1], 3);
        Assert.InRange(f.Mixer.LimiterGain, 0.999f, 1f);
    }

    [Fact]
    public void An_output_nobody_hears_keeps_the_clock_the_limiter_and_what_plays_next_as_a_recorded_one_does()
    {
        // One output keeps every frame; the other keeps none, so it may skip the silent blocks instead of mixing them.
        var kept = new AudioFixture(300);
        var unheard = new AudioFixture(300);
        unheard.Output.Record = false;
        foreach (AudioFixture f in new[] { kept, unheard })
        {
            // A burst the limiter turns down, then a long silence while its gain comes back.
            for (int i = 0; i < 3; i++)
            {
                new AudioChannel(f.Mixer) { Clip = AudioFixture.Constant($"loud{i}", 2000, 0.6f) }.Play();
            }
            f.Output.AdvanceFrames(3000);
            // The burst ended 1000 frames ago and the gain is still recovering, so the long
            // silence that follows begins in the middle of a release.
            Assert.True(f.Mixer.LimiterGain < 1f);
            f.Output.AdvanceFrames(100_000);
        }
        Assert.Equal(kept.Mixer.FramePosition, unheard.Mixer.FramePosition);
        // Compared without tolerance: skipping silent blocks must move the gain exactly as mixing
        // them would, or the next sound would differ between the two outputs.
        Assert.Equal(kept.Mixer.LimiterGain, unheard.Mixer.LimiterGain);
        Assert.Equal(0, unheard.Mixer.ActiveVoiceCount);

        // Drops what was recorded so far, so that both recordings begin at the same mixer frame
        // and can be compared whole.
        kept.Output.ClearRecording();
        unheard.Output.Record = true;
        foreach (AudioFixture f in new[] { kept, unheard })
        {
            new AudioChannel(f.Mixer) { Clip = AudioFixture.Ramp("next", 2000) }.PlayScheduled(f.Mixer.DspTime + 0.01);
            f.Output.AdvanceFrames(3000);
        }
        Assert.Equal(kept.Output.Recorded, unheard.Output.Recorded);
        // Guards against the two recordings being equal merely because both are silent.
        Assert.Contains(unheard.Output.Recorded, s => s > 0f);
    }

    [Fact]
    public void A_mix_under_the_ceiling_passes_bit_for_bit()
    {
        var f = new AudioFixture(300);
        new AudioChannel(f.Mixer) { Clip = AudioFixture.Ramp("ramp", 2000) }.Play();
        new AudioChannel(f.Mixer) { Clip = AudioFixture.Constant("bed", 2000, 0.3f) }.Play();

        f.Output.AdvanceFrames(2000);

        float[] left = f.Output.Left(0, 2000);
        // Frame i of the ramp is (i + 1) / 4000, which ends at 0.5, so the sum peaks at 0.8.
        // Equality is exact: under the ceiling the limiter may not even round a sample.
        float[] expected = [.. Enumerable.Range(0, 2000).Select(i => ((i + 1) / 4000f) + 0.3f)];
        Assert.Equal(expected, left);
    }

    [Fact]
    public void A_looping_clip_cut_by_its_scheduled_end_hands_over_to_the_next_on_the_same_frame()
    {
        // The layered music works this way: the playing clip gets an end at the bar boundary, the next one starts there.
        var f = new AudioFixture(300);
        // Only 100 frames long, so the boundary at 2345 falls after 23 full passes and 45 frames,
        // away from the loop's own seam.
        var a = new AudioChannel(f.Mixer) { Clip = AudioFixture.Constant("a", 100, 0.25f), Loop = true };
        var b = new AudioChannel(f.Mixer) { Clip = AudioFixture.Constant("b", 5000, 0.5f) };
        a.Play();
        f.Output.AdvanceFrames(1000);
        double boundary = 2345 / (double)AudioMixer.SampleRate;
        // Set while the clip is already playing; both calls use the same double, so the end and
        // the start round to the same frame.
        a.SetScheduledEndTime(boundary);
        b.PlayScheduled(boundary);

        f.Output.AdvanceFrames(2000);

        float[] left = f.Output.Left(0, 3000);
        Assert.All(left[..2345], s => Assert.Equal(0.25f, s));
        Assert.All(left[2345..3000], s => Assert.Equal(0.5f, s));
        // The scheduled end wins over Loop, which is still true.
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
    }

    [Fact]
    public void A_source_scheduled_for_later_reads_playing_while_it_waits_and_until_its_clip_ends()
    {
        var f = new AudioFixture();
        var source = new AudioChannel(f.Mixer) { Clip = AudioFixture.Constant("c", 4410, 0.5f) };
        source.PlayScheduled(f.Mixer.DspTime + 0.5);
        Assert.True(source.IsPlaying);

        f.Output.Advance(0.25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, f.Peak(0, 0, 11025));

        // 0.55 s in total, or frame 24255, inside the clip's span of 22050 to 26460.
        f.Output.Advance(0.3);
        Assert.True(source.IsPlaying);
        // The start is exact: frame 22050 carries the clip and the frame before it is silent.
        Assert.Equal(0.5f, f.Output.Left(22050, 1)[0]);
        Assert.Equal(0f, f.Output.Left(22049, 1)[0]);

        // Frame 28665 is past the clip's end, so the channel stops counting as playing without a
        // call to Stop.
        f.Output.Advance(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_ends_at_once_and_pause_holds_the_position_until_resumed()
    {
        var f = new AudioFixture(128);
        var source = new AudioChannel(f.Mixer) { Clip = AudioFixture.Ramp("r", 10000) };
        source.Play();
        f.Output.AdvanceFrames(1000);
        source.Pause();
        // A paused channel reads as not playing, unlike one that waits for its scheduled start.
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        f.Output.AdvanceFrames(500);
        Assert.Equal(1000, source.TimeSamples);
        Assert.Equal(0f, f.Peak(0, 1000, 500));

        source.UnPause();
        f.Output.AdvanceFrames(10);
        // Recorded frame 1500 is the first after the pause and must hold clip frame 1000, whose
        // ramp value is 1001 / 20000; neither skipped nor repeated.
        Assert.Equal(1001 / 20000f, f.Output.Left(1500, 1)[0], 6);

        source.Stop();
        Assert.False(source.IsPlaying);
        f.Output.AdvanceFrames(100);
        Assert.Equal(0f, f.Peak(0, 1510, 100));
    }

    [Theory]
    [InlineData(0f, 0.5f, 0.5f)]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    public void Pan_leaves_the_near_side_at_full_level(float pan, float left, float right)
    {
        var f = new AudioFixture();
        var source = new AudioChannel(f.Mixer) { Clip = AudioFixture.Constant("c", 1000, 0.5f), Pan = pan };
        source.Play();
        f.Output.AdvanceFrames(10);
        // Pan only lowers the far side, by its distance from the centre: at 0.5 the left becomes
        // 0.5 * (1 - 0.5) = 0.25 while the right stays at 0.5.
        Assert.Equal(left, f.Output.Left(5, 1)[0], 6);
        Assert.Equal(right, f.Output.Right(5, 1)[0], 6);
    }

    [Fact]
    public void Playing_again_restarts_and_the_old_play_no_longer_counts()
    {
        var f = new AudioFixture();
        var source = new AudioChannel(f.Mixer) { Clip = AudioFixture.Ramp("r", 1000) };
        source.Play();
        f.Output.AdvanceFrames(900);
        // The first play has 100 frames left. If its end still counted, the channel would read as
        // stopped once the next 200 frames are mixed.
        source.Play();
        f.Output.AdvanceFrames(200);
        Assert.True(source.IsPlaying);
        Assert.Equal(200, source.TimeSamples);
        // Recorded frame 900 holds the ramp's first value, so the restart begins at clip frame 0.
        Assert.Equal(1f / 2000f, f.Output.Left(900, 1)[0], 6);
    }

    [Fact]
    public void A_fade_out_stop_keeps_playing_until_the_fade_is_done()
    {
        var f = new AudioFixture(100);
        var source = new AudioChannel(f.Mixer) { Clip = AudioFixture.Constant("c", 100000, 0.5f) };
        source.Play();
        f.Output.AdvanceFrames(100);
        // The fade runs from frame 100 to frame 1100.
        source.Stop(fadeSeconds: 1000 / (double)AudioMixer.SampleRate);
        f.Output.AdvanceFrames(500);
        Assert.True(source.IsPlaying);
        // Frame 599 is halfway through the fade, so about half of 0.5 is left; the range leaves
        // the shape of the curve some room.
        float mid = f.Output.Left(599, 1)[0];
        Assert.InRange(mid, 0.2f, 0.3f);
        f.Output.AdvanceFrames(600);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, f.Peak(0, 1100, 100));
    }
}
