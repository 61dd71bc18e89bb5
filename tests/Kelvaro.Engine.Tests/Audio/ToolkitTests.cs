/*
 * Checks the audio toolkit by rendering into an output that moves only when a test advances it,
 * then comparing exact sample frames, handle states and logged warnings. The usual path is to
 * register an item, play it by id, advance the output and read the recorded left or right channel
 * at frame positions worked out by hand. Two clocks are driven separately: the output's frames
 * move the sound, while World.RunFrame gives the toolkit its game-side updates. Tests whose sounds
 * follow objects, chain clips or fade at their end therefore step both in turn. Frame numbers
 * count from the start of the recording, so adding or resizing an advance shifts the later windows
 * in that test.
 */
using System.Numerics;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Audio;

public sealed class ToolkitTests
{
    /// <summary>
    /// Hard panning puts Enemies on the left channel and Interface on the right, so one recording
    /// shows both categories apart. The muted growl must still report IsPlaying: volume 0 silences
    /// a sound without stopping it, which is why raising the volume again brings it back without a
    /// new Play.
    /// </summary>
    [Fact]
    public void A_category_at_volume_0_silences_its_items_while_other_categories_keep_playing()
    {
        var f = new AudioFixture();
        f.AddItem("Growl", "Enemies", AudioFixture.Constant("g", 200000, 0.5f), pan: -1f);
        f.AddItem("Click", "Interface", AudioFixture.Constant("c", 200000, 0.5f), pan: 1f);
        SoundHandle growl = f.Toolkit.Play("Growl")!;
        SoundHandle click = f.Toolkit.Play("Click")!;
        f.Output.AdvanceFrames(1000);
        Assert.Equal(0.5f, f.Peak(0, 500, 500), 5);

        f.Toolkit.SetCategoryVolume("Enemies", 0f);
        f.Output.AdvanceFrames(2000);

        // The volume changes at frame 1000 but the window covers 2000 to 2999, which leaves 1000
        // frames for the change to settle before exact silence is demanded.
        Assert.Equal(0f, f.Peak(0, 2000, 1000));
        Assert.Equal(0.5f, f.Peak(1, 2000, 1000), 5);
        Assert.True(growl.IsPlaying);
        Assert.True(click.IsPlaying);

        f.Toolkit.SetCategoryVolume("Enemies", 1f);
        f.Output.AdvanceFrames(2000);
        Assert.Equal(0.5f, f.Peak(0, 4000, 1000), 5);
    }

    [Fact]
    public void Pausing_a_category_holds_its_positions_and_resuming_continues_from_them()
    {
        var f = new AudioFixture(256);
        f.AddItem("Roll", "Level", AudioFixture.Ramp("roll", 40000), pan: -1f);
        f.AddItem("Menu", "Interface", AudioFixture.Constant("m", 40000, 0.5f), pan: 1f);
        SoundHandle roll = f.Toolkit.Play("Roll")!;
        f.Toolkit.Play("Menu");
        f.Output.AdvanceFrames(1024);

        f.Toolkit.PauseCategory("Level");
        Assert.True(f.Toolkit.Categories["Level"].IsPaused);
        Assert.True(roll.IsPaused);
        f.Output.AdvanceFrames(4096);
        // The position must stay at the 1024 frames played before the pause, although the output
        // has moved on by 4096 more.
        Assert.Equal(1024, roll.TimeSamples);
        Assert.Equal(0f, f.Peak(0, 1024, 4096));
        Assert.Equal(0.5f, f.Peak(1, 1024, 4096), 5);

        f.Toolkit.ResumeCategory("Level");
        f.Output.AdvanceFrames(256);
        Assert.True(roll.IsPlaying);
        // Sample i of this 40000-frame ramp is (i + 1) / 80000, so a value identifies its position
        // in the clip. Recording frame 5120 (1024 + 4096) must hold clip sample 1024, that is 1025
        // / 80000; a sound that had run on silently or restarted would give another number.
        Assert.Equal(1025 / 80000f, f.Output.Left(5120, 1)[0], 6);
        Assert.Equal(1024 + 256, roll.TimeSamples);
    }

    [Fact]
    public void A_paused_category_fades_out_before_holding_and_drops_new_one_shots()
    {
        var f = new AudioFixture(100);
        f.AddItem("Hum", "Props", AudioFixture.Constant("h", 100000, 0.5f), item => item.LoopMode = AudioLoopMode.Loop);
        f.AddItem("Hit", "Props", AudioFixture.Constant("x", 1000, 0.5f));
        f.Toolkit.Play("Hum");
        f.Output.AdvanceFrames(100);
        // Dividing by the sample rate makes the fade last 1000 output frames, from 100 to 1100.
        // Frame 599 is then about halfway, where the 0.5 signal should be near 0.25, and the
        // window from 1200 lies wholly after the fade.
        f.Toolkit.PauseCategory("Props", fadeSeconds: 1000f / AudioMixer.SampleRate);
        f.Output.AdvanceFrames(500);
        Assert.InRange(f.Output.Left(599, 1)[0], 0.2f, 0.3f);
        f.Output.AdvanceFrames(1000);
        Assert.Equal(0f, f.Peak(0, 1200, 400));

        // A one-shot asked for during the pause is dropped with a null handle, while a loop is
        // accepted and starts out paused. Callers must therefore expect null from Play even for a
        // registered id.
        Assert.Null(f.Toolkit.Play("Hit"));
        SoundHandle? lateLoop = f.Toolkit.Play("Hum");
        Assert.NotNull(lateLoop);
        Assert.True(lateLoop.IsPaused);
    }

    /// <summary>
    /// Four plays against a limit of two: the third stops the first and the fourth stops the
    /// second, so no play is refused and the handles read false, false, true, true.
    /// </summary>
    [Fact]
    public void Maximum_instances_stop_the_oldest_so_the_newest_play()
    {
        var f = new AudioFixture();
        f.AddItem("Bite", "Enemies", AudioFixture.Constant("b", 100000, 0.1f), item => item.MaxInstanceCount = 2);
        var handles = new List<SoundHandle>();
        for (int i = 0; i < 4; i++)
        {
            handles.Add(f.Toolkit.Play("Bite")!);
            f.Output.AdvanceFrames(512);
        }
        Assert.Equal([false, false, true, true], handles.Select(h => h.IsPlaying));
        Assert.Equal(2, f.Toolkit.CountPlaying("Bite"));
        // The last recorded frame is 2047. Two instances at 0.1 add up to 0.2 there; a stopped
        // instance that still sounded would push it higher.
        Assert.Equal(0.2f, f.Output.Left(4 * 512 - 1, 1)[0], 5);
    }

    /// <summary>
    /// The gap is inclusive at its edge: with a gap of 0.1 s, a second play at 0.05 s gives null
    /// and one at exactly 0.1 s plays. A gap of 0 lets two plays happen at the same instant.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.05, false)]
    [InlineData(0.1f, 0.1, true)]
    [InlineData(0.1f, 0.2, true)]
    [InlineData(0f, 0.0, true)]
    [InlineData(1f, 0.99, false)]
    public void A_second_play_inside_the_minimum_gap_is_ignored(float gap, double later, bool secondPlays)
    {
        var f = new AudioFixture(1);
        f.AddItem("Step", "Player", AudioFixture.Constant("s", 100, 0.1f), item => item.MinTimeBetweenPlays = gap);
        Assert.NotNull(f.Toolkit.Play("Step"));
        // Time passes only on the output here and no world frame runs, so the gap has to be
        // measured on the audio clock.
        f.Output.Advance(later);
        Assert.Equal(secondPlays, f.Toolkit.Play("Step") is not null);
    }

    [Fact]
    public void An_unknown_id_returns_nothing_and_warns_once()
    {
        var f = new AudioFixture();
        var log = new RecordingLogSink();
        // The log is reached through static calls, so the sink has to come off in the finally
        // block; otherwise a failed assertion would leave it attached for whatever runs next.
        Log.AddSink(log);
        try
        {
            Assert.Null(f.Toolkit.Play("NoSuchSound_7f3a"));
            Assert.Null(f.Toolkit.PlayAt("NoSuchSound_7f3a", Vector3.One));
            Assert.Null(f.Toolkit.PlayAttached("NoSuchSound_7f3a", f.ListenerObject!.Transform));
        }
        finally
        {
            Log.RemoveSink(log);
        }
        // Three different play methods were given the same unknown id, yet one warning is
        // expected, so they must share the record of what has been reported. The count filters on
        // the id to leave out unrelated messages.
        Assert.Equal(1, log.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("NoSuchSound_7f3a", StringComparison.Ordinal)));
        Assert.Null(f.Toolkit.Play(""));
    }

    [Fact]
    public void Without_a_listener_a_play_in_front_of_it_returns_nothing_with_the_warning()
    {
        var f = new AudioFixture(listener: false);
        f.AddItem("Beep", "Interface", AudioFixture.Constant("b", 100, 0.1f));
        var log = new RecordingLogSink();
        Log.AddSink(log);
        try
        {
            Assert.Null(f.Toolkit.Play("Beep"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
        // The item is registered and valid, so the missing listener is the only reason for the
        // null. The message is matched in full, and rewording it in the engine breaks this test.
        Assert.Contains(log.Entries, e => e.Message == "No AudioListener found in the scene");
    }

    [Fact]
    public void Stop_all_of_an_id_leaves_other_items_playing()
    {
        var f = new AudioFixture();
        f.AddItem("Tick", "Level", AudioFixture.Constant("t", 100000, 0.1f), item => item.LoopMode = AudioLoopMode.Loop);
        f.AddItem("Wind", "Level", AudioFixture.Constant("w", 100000, 0.1f), item => item.LoopMode = AudioLoopMode.Loop);
        SoundHandle a = f.Toolkit.Play("Tick")!;
        SoundHandle b = f.Toolkit.Play("Tick")!;
        SoundHandle c = f.Toolkit.Play("Wind")!;
        // Both instances of the id must stop at once, without the output being advanced. Wind
        // shares their category, which shows that the match is on id and not on category.
        f.Toolkit.StopAll("Tick");
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.True(c.IsPlaying);
    }

    [Fact]
    public void A_delay_is_scheduled_on_the_audio_clock_and_the_handle_reads_playing_meanwhile()
    {
        var f = new AudioFixture(64);
        f.AddItem("Knife", "Player", AudioFixture.Constant("k", 1000, 0.5f));
        SoundHandle h = f.Toolkit.Play("Knife", volume: 1f, delay: 0.1f)!;
        Assert.True(h.IsPlaying);
        f.Output.AdvanceFrames(4410 + 10);
        // 0.1 s at 44100 frames per second is 4410 frames, so 4409 is the last silent frame and
        // 4410 the first at full level. The start has to be exact to the sample, not rounded to a
        // rendering step.
        Assert.Equal(0f, f.Output.Left(4409, 1)[0]);
        Assert.Equal(0.5f, f.Output.Left(4410, 1)[0], 5);
    }

    [Fact]
    public void Handle_volume_pause_resume_and_release()
    {
        var f = new AudioFixture();
        f.AddItem("Laser", "Level", AudioFixture.Constant("l", 400000, 0.5f), item => item.LoopMode = AudioLoopMode.Loop);
        SoundHandle h = f.Toolkit.Play("Laser")!;
        h.Volume = 0.5f;
        f.Output.AdvanceFrames(1024);
        // The handle's volume multiplies the clip: 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, f.Output.Left(1000, 1)[0], 5);

        h.Pause();
        Assert.False(h.IsPlaying);
        f.Output.AdvanceFrames(512);
        Assert.Equal(0f, f.Peak(0, 1024, 512));
        h.Resume();
        f.Output.AdvanceFrames(512);
        Assert.True(h.IsPlaying);

        h.Release();
        Assert.True(h.IsReleased);
        Assert.False(h.IsPlaying);
        // Calls on a released handle must neither throw nor bring the sound back; the count of 0
        // afterwards checks the second half of that.
        h.Resume();
        h.Volume = 1f;
        Assert.Equal(0, f.Toolkit.CountPlaying("Laser"));
    }

    [Fact]
    public void Distance_and_side_shape_a_placed_sound()
    {
        var f = new AudioFixture();
        AudioItem item = f.AddItem("Splash", "Props", AudioFixture.Constant("s", 200000, 0.5f), i =>
        {
            i.SpatialBlend = 1f;
            i.MinDistance = 2f;
            i.MaxDistance = 10f;
        });
        SoundHandle near = f.Toolkit.PlayAt("Splash", new Vector3(-1, 0, 0))!;
        f.Output.AdvanceFrames(1024);
        // One unit to the left lies inside MinDistance 2, so distance takes nothing off and only
        // the side matters: the left stays close to the clip's 0.5 while the right drops below
        // 0.15.
        Assert.True(f.Peak(0, 512, 512) > 0.45f);
        Assert.True(f.Peak(1, 512, 512) < 0.15f);
        // The near sound is long enough to run through the next measurement, so it has to be
        // stopped or the silence check would hear it.
        near.Stop();

        f.Toolkit.PlayAt("Splash", new Vector3(0, 0, 20));
        f.Output.AdvanceFrames(2048);
        // At 20 units the sound is past MaxDistance 10 and must be exactly silent, not just faint.
        Assert.Equal(0f, f.Peak(0, 2048, 1024));
        Assert.Equal(0f, f.Peak(1, 2048, 1024));
        Assert.NotNull(item);
    }

    [Fact]
    public void An_attached_sound_moves_with_its_object_and_stops_when_it_is_destroyed()
    {
        var f = new AudioFixture();
        f.AddItem("Flame", "Props", AudioFixture.Constant("f", 400000, 0.5f), i =>
        {
            i.LoopMode = AudioLoopMode.Loop;
            i.SpatialBlend = 1f;
            i.MinDistance = 1f;
            i.MaxDistance = 10f;
        });
        SceneObject torch = f.Thing("Torch", new Vector3(0, 0, 0.5f));
        SoundHandle h = f.Toolkit.PlayAttached("Flame", torch.Transform)!;
        f.World.RunFrame();
        f.Output.AdvanceFrames(1024);
        Assert.Equal(0.5f, f.Peak(0, 512, 512), 3);

        torch.Transform.Position = new Vector3(0, 0, 30);
        // The world frame carries the torch's new position over to the sound, so it has to run
        // before the output is advanced. Distance 30 is past MaxDistance 10, and the window opens
        // 512 frames after the move to let the level settle.
        f.World.RunFrame();
        f.Output.AdvanceFrames(1024);
        Assert.Equal(0f, f.Peak(0, 1536, 512));

        torch.Destroy();
        // The stop is checked only after two world frames, so it need not happen inside Destroy
        // itself.
        f.World.RunFrame();
        f.World.RunFrame();
        Assert.False(h.IsPlaying);
    }

    [Fact]
    public void A_loop_sequence_chains_its_clips_sample_exactly_without_repeating_one()
    {
        var f = new AudioFixture(333);
        var item = new AudioItem
        {
            Id = "Gears",
            Category = "Level",
            LoopMode = AudioLoopMode.LoopSequence,
            StopAfterSubItems = 6,
            Clips =
            [
                new AudioSubItem { Clip = AudioFixture.Constant("a", 3000, 0.1f) },
                new AudioSubItem { Clip = AudioFixture.Constant("b", 3000, 0.2f) },
                new AudioSubItem { Clip = AudioFixture.Constant("c", 3000, 0.3f) },
            ],
        };
        f.Toolkit.AddItem(item);
        SoundHandle h = f.Toolkit.Play("Gears")!;
        // World frames and output are stepped together so the toolkit can schedule each next clip
        // ahead of its join. 40 × 735 = 29400 frames, well past the sequence's end at 18000.
        for (int frame = 0; frame < 40; frame++)
        {
            f.World.RunFrame();
            f.Output.AdvanceFrames(735);
        }
        float[] left = f.Output.Left(0, 6 * 3000 + 100);
        var values = new List<float>();
        for (int clip = 0; clip < 6; clip++)
        {
            float[] part = left[(clip * 3000)..((clip + 1) * 3000)];
            // Each clip is a constant of its own level, so a join that is early, late or
            // overlapping by even one frame puts a foreign value into a 3000-frame slice.
            Assert.All(part, s => Assert.Equal(part[0], s));
            values.Add(part[0]);
        }
        for (int i = 1; i < values.Count; i++)
        {
            Assert.NotEqual(values[i - 1], values[i]);
        }
        Assert.Equal(0f, left[6 * 3000]);
        Assert.False(h.IsPlaying);
    }
}

public sealed class ToolkitPauseTests
{
    [Fact]
    public void A_sequence_paused_across_its_next_join_resumes_without_overlap()
    {
        var f = new AudioFixture(147);
        f.Toolkit.AddItem(new AudioItem
        {
            Id = "Chain",
            Category = "Navigation",
            LoopMode = AudioLoopMode.LoopSequence,
            PickMode = AudioPickMode.Sequence,
            Clips =
            [
                new AudioSubItem { Clip = AudioFixture.Constant("a", 20000, 0.1f) },
                new AudioSubItem { Clip = AudioFixture.Constant("b", 20000, 0.2f) },
            ],
        });
        f.Toolkit.Play("Chain");
        // Run until the second clip is scheduled (within the look-ahead of the first's end), then pause.
        for (int frame = 0; frame < 12; frame++)
        {
            f.World.RunFrame();
            f.Output.AdvanceFrames(1000);
        }
        // 12000 frames have played, so 8000 of the first clip remain. The pause lasts 30000
        // frames, far beyond the moment the second clip was due at frame 20000; if that start were
        // not moved along with the pause, both clips would sound together on resuming.
        f.Toolkit.PauseCategory("Navigation");
        f.World.RunFrame();
        f.Output.AdvanceFrames(30000);
        f.Toolkit.ResumeCategory("Navigation");
        for (int frame = 0; frame < 60; frame++)
        {
            f.World.RunFrame();
            f.Output.AdvanceFrames(1000);
        }
        // The recording is interleaved stereo, so half its length is the number of frames.
        float[] left = f.Output.Left(0, f.Output.Recorded.Count / 2);
        // The values are compared exactly. Two clips mixed would give about 0.3, and a fade at the
        // pause or at a join would give values in between; both fail.
        Assert.All(left, s => Assert.True(s is 0f or 0.1f or 0.2f, $"overlap or gap mix: {s}"));
        // Leave out the silence of the pause and count the runs: whole clips, alternating, none cut or doubled.
        var runs = new List<(float Value, int Length)>();
        foreach (float s in left.Where(s => s != 0f))
        {
            if (runs.Count > 0 && runs[^1].Value == s)
            {
                runs[^1] = (s, runs[^1].Length + 1);
            }
            else
            {
                runs.Add((s, 1));
            }
        }
        Assert.True(runs.Count >= 3, string.Join(", ", runs));
        Assert.Equal(0.1f, runs[0].Value);
        // The last run is left out because the recording ends partway through it.
        Assert.All(runs.Take(runs.Count - 1), r => Assert.Equal(20000, r.Length));
        for (int r = 1; r < runs.Count; r++)
        {
            Assert.NotEqual(runs[r - 1].Value, runs[r].Value);
        }
        // The pause really fell while the next clip was waiting: the silence is inside the first clip.
        int firstSilence = Array.IndexOf(left, 0f);
        Assert.InRange(firstSilence, 9000, 19999);
    }

    [Fact]
    public void A_delayed_sound_paused_before_it_starts_waits_and_then_plays_whole()
    {
        var f = new AudioFixture(100);
        f.AddItem("Later", "Boss", AudioFixture.Ramp("r", 1000));
        SoundHandle h = f.Toolkit.Play("Later", delay: 0.5f)!;
        // The delay of 0.5 s puts the start at frame 22050, and the pause comes at frame 1000,
        // before anything has sounded. The pause then holds until frame 45100, so the due time
        // passes while the category is paused.
        f.Output.AdvanceFrames(1000);
        f.Toolkit.PauseCategory("Boss", fadeSeconds: 0.2f);
        f.Output.AdvanceFrames(44100);
        Assert.Equal(0f, f.Peak(0, 0, 45100));
        Assert.True(h.IsPaused);
        f.Toolkit.ResumeCategory("Boss");
        f.Output.AdvanceFrames(1200);
        // The clip starts right at the resume with its first ramp value, 1 / 2000, and ends on
        // 1000 / 2000 = 0.5. Neither the paused time nor the pause fade may eat into it, and the
        // delay is not waited out again.
        float[] played = f.Output.Left(45100, 1000);
        Assert.Equal(1f / 2000f, played[0], 6);
        Assert.Equal(0.5f, played[999], 6);
    }
}

public sealed class ToolkitFadeTests
{
    [Fact]
    public void An_items_fades_shape_its_start_and_its_natural_end()
    {
        var f = new AudioFixture(735);
        f.AddItem("Swell", "Level", AudioFixture.Constant("s", 44100, 0.5f), i =>
        {
            i.FadeIn = 0.1f;
            i.FadeOut = 0.2f;
        });
        f.Toolkit.Play("Swell");
        for (int frame = 0; frame < 70; frame++)
        {
            f.World.RunFrame();
            f.Output.AdvanceFrames(735);
        }
        float[] left = f.Output.Left(0, 44100);
        // FadeIn of 0.1 s is 4410 frames, so frame 2205 is halfway up, near 0.25.
        Assert.InRange(left[2205], 0.2f, 0.3f);
        Assert.Equal(0.5f, left[22050], 5);
        // FadeOut of 0.2 s is 8820 frames and should begin around frame 35280. At 2205 frames
        // before the end a quarter of it is left, about 0.125 if linear; 1000 frames before it
        // begins the level must still be close to 0.5.
        Assert.True(left[44100 - 2205] < 0.2f, $"near the end: {left[44100 - 2205]}");
        Assert.True(left[44100 - 8820 - 1000] > 0.45f, "the fade starts no earlier than its length before the end");
    }
}

public sealed class ToolkitBadInputTests
{
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.5f, 0.25f)]
    public void A_bad_volume_is_silence_never_noise(float volume, float expected)
    {
        var f = new AudioFixture();
        f.AddItem("Hum", "Level", AudioFixture.Constant("h", 10000, 0.5f));
        // The NaN delay is passed in every case, and the 0.5 case still expects sound at frame
        // 1000, so a bad delay must not keep a sound from starting. NaN, infinite and negative
        // volumes all have to come out as 0.
        SoundHandle h = f.Toolkit.Play("Hum", volume: volume, delay: float.NaN)!;
        f.Output.AdvanceFrames(1024);
        Assert.Equal(expected, f.Output.Left(1000, 1)[0], 5);
        h.Volume = float.NaN;
        f.Output.AdvanceFrames(1024);
        Assert.Equal(0f, f.Output.Left(2000, 1)[0]);
    }

    [Fact]
    public void Playing_on_a_missing_or_destroyed_object_gives_nothing_or_a_fixed_point()
    {
        var f = new AudioFixture();
        f.AddItem("Tick", "Props", AudioFixture.Constant("t", 10000, 0.5f));
        Kelvaro.Engine.Scenes.SceneObject gone = f.Thing("Gone", System.Numerics.Vector3.One);
        f.World.DestroyNow(gone);
        Assert.Null(f.Toolkit.PlayAttached("Tick", null));
        Assert.Null(f.Toolkit.PlayAttached("Tick", gone.Transform));
        // Unlike PlayAttached, PlayAt has a position of its own, so a destroyed parent does not
        // make it fail.
        Assert.NotNull(f.Toolkit.PlayAt("Tick", System.Numerics.Vector3.One, gone.Transform));
    }
}

public sealed class ToolkitDeterminismTests
{
    /// <summary>
    /// Builds a whole new world, output and toolkit for each call, so two runs have only the seed
    /// in common. The audio system is installed before the toolkit is fetched, and a listener is
    /// added because Play returns null without one.
    /// </summary>
    private static float[] Run(int seed)
    {
        var world = new World(new Kelvaro.Engine.Timing.SteppedClock(0), seed);
        var output = new ManualAudioOutput(256);
        AudioSystem.Install(world, output);
        AudioToolkit toolkit = world.Module<AudioToolkit>();
        world.CreateObject("Ears").AddComponent<AudioListener>();
        toolkit.AddItem(new AudioItem
        {
            Id = "Hit",
            Category = "Enemies",
            MinTimeBetweenPlays = 0f,
            RandomPitch = 2f,
            RandomVolume = 0.3f,
            RandomDelay = 0.01f,
            Clips = [.. Enumerable.Range(0, 4).Select(n => new AudioSubItem { Clip = AudioFixture.Ramp($"c{n}", 500 + n * 100) })],
        });
        for (int i = 0; i < 20; i++)
        {
            toolkit.Play("Hit");
            world.RunFrame();
            output.AdvanceFrames(300);
        }
        // Copies the recording so that the two runs can be compared element by element.
        return [.. output.Recorded];
    }

    [Fact]
    public void The_same_seed_gives_the_same_picks_pitches_and_volumes_sample_for_sample()
    {
        Assert.Equal(Run(7), Run(7));
        // A second seed must change the result; otherwise the equality above would also pass if
        // the random settings did nothing.
        Assert.NotEqual(Run(7), Run(8));
    }
}
