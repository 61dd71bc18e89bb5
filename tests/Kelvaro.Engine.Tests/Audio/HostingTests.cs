/*
 * Checks how sound is hosted around a world: which output the audio system ends up with, how the
 * mixer's position follows time, and what a source, the gallery and the render command make of
 * that. Time is moved by hand, either by running world frames on a stepped clock, which drives the
 * silent output, or by asking a manual output for a number of frames. Results are then read from
 * the mixer's frame position, the recorded samples or a written WAV, so they come out as exact
 * numbers without a sound card.
 */
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Audio;

public sealed class HostingTests
{
    [Fact]
    public void Without_a_device_the_audio_clock_follows_the_world_clock()
    {
        var world = new World(new SteppedClock(1.0 / 60.0));
        AudioSystem audio = world.Module<AudioSystem>();
        Assert.Equal("silent", audio.Output.Name);
        world.RunFrames(61);
        // The first pump sets the origin; sixty frames later a second of audio has been mixed, to the frame.
        Assert.Equal(AudioMixer.SampleRate, audio.Mixer.FramePosition);
    }

    [Fact]
    public void A_device_opened_alongside_the_window_gets_the_mixer_once_it_is_open()
    {
        // The world is set up while the device is still opening (the gate holds it); the mixer reaches the device
        // once the host waits for it, so nothing pulls from a half-made output.
        using var gate = new ManualResetEventSlim();
        // With recording off no samples are kept; the test reads only the mixer's position and the
        // output's name.
        var device = new ManualAudioOutput { Record = false };
        var world = new World(new SteppedClock(1.0 / 60.0));
        // Install has to return while the opener is still blocked. Were the opener run to its end
        // inside this call, the test would hang here, since the gate is set only further down.
        AudioSystem audio = AudioSystem.Install(world, new PendingAudioOutput(() =>
        {
            gate.Wait();
            return device;
        }));
        Assert.Same(audio, world.Module<AudioSystem>());

        gate.Set();
        var pending = (PendingAudioOutput)audio.Output;
        Assert.Same(device, pending.Wait());
        // A second wait hands back the same device instead of opening another.
        Assert.Same(device, pending.Wait());
        // The position moves only if the wait attached the mixer to the device, so this is the
        // proof of the hand-over.
        device.AdvanceFrames(1024);
        Assert.Equal(1024, audio.Mixer.FramePosition);
        Assert.Equal("manual", audio.Output.Name);
    }

    [Fact]
    public void A_device_that_throws_while_opening_leaves_the_game_silent_with_a_warning()
    {
        var sink = new RecordingLogSink();
        // The log is shared by the process, so the sink is taken out again in the finally block
        // even when an assertion fails.
        Log.AddSink(sink);
        try
        {
            var world = new World(new SteppedClock(1.0 / 60.0));
            AudioSystem audio = AudioSystem.Install(world, new PendingAudioOutput(() => throw new DllNotFoundException("no sound library")));
            world.RunFrames(61);
            Assert.Equal("silent", audio.Output.Name);
            Assert.Equal(AudioMixer.SampleRate, audio.Mixer.FramePosition);
            // Counting on the exception's text ignores unrelated entries and shows that the
            // failure is reported once, not on each of the 61 frames.
            Assert.Equal(1, sink.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("no sound library", StringComparison.Ordinal)));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void The_silent_output_skips_ahead_after_a_long_stall_instead_of_mixing_it_all()
    {
        var output = new SilentAudioOutput();
        var mixer = new AudioMixer();
        output.Attach(mixer);
        output.Pump(0);
        // Ten seconds have passed since the origin, but only one second is mixed.
        output.Pump(10);
        Assert.Equal(AudioMixer.SampleRate, mixer.FramePosition);
        // The half second after the stall adds 22050 frames, giving 66150. The nine skipped
        // seconds are therefore dropped, not owed: a backlog would push the position past this.
        output.Pump(10.5);
        Assert.Equal(AudioMixer.SampleRate * 3 / 2, mixer.FramePosition);
    }

    [Fact]
    public void A_source_component_plays_a_library_clip_by_name_and_stops_when_disabled()
    {
        var f = new AudioFixture();
        f.System.AddClip(AudioFixture.Constant("Music/Test/Base0", 100000, 0.5f));
        SceneObject music = f.World.CreateObject("Music");
        AudioSource source = music.AddComponent<AudioSource>();
        source.ClipName = "Music/Test/Base0";
        source.Volume = 0.5f;
        // 0.01 s is 441 frames ahead, so the source counts as playing before it is heard, and
        // frame 1000 below lies well inside the clip.
        source.PlayScheduled(f.Mixer.DspTime + 0.01);
        Assert.True(source.IsPlaying);
        f.Output.AdvanceFrames(1024);
        // Clip level 0.5 times source volume 0.5 gives 0.25.
        Assert.Equal(0.25f, f.Output.Left(1000, 1)[0], 5);

        music.SetActive(false);
        Assert.False(source.IsPlaying);
        // The clip is 100000 frames long, so silence from frame 1024 on can come only from the
        // deactivation, not from the clip running out.
        f.Output.AdvanceFrames(512);
        Assert.Equal(0f, f.Peak(0, 1024, 512));
    }

    [Fact]
    public void The_gallery_plays_every_item_in_turn_by_category()
    {
        var f = new AudioFixture();
        ((SteppedClock)f.World.Clock).StepPerFrame = 1.0 / 60.0;
        // Added out of order on purpose: the expected Z, A, B puts Enemies before Player and,
        // within Player, A before B.
        f.AddItem("B", "Player", AudioFixture.Constant("b", 4410, 0.1f));
        f.AddItem("A", "Player", AudioFixture.Constant("a", 4410, 0.1f));
        f.AddItem("Z", "Enemies", AudioFixture.Constant("z", 4410, 0.1f));
        AudioGallery gallery = f.World.CreateObject("Gallery").AddComponent<AudioGallery>();
        gallery.Gap = 0.05f;
        var heard = new List<string>();
        // Three items of 0.1 s with 0.05 s gaps need about half a second; the limit of 200 frames
        // (3.3 s) only keeps a stuck gallery from looping for ever.
        for (int frame = 0; frame < 200 && !gallery.Finished; frame++)
        {
            f.World.RunFrame();
            // 735 frames are 1/60 s at 44100 Hz, which keeps the audio in step with the world
            // clock.
            f.Output.AdvanceFrames(735);
            // An item lasts several world frames and the name can be empty, so a name is noted
            // only when it differs from the last one heard.
            if (gallery.Current.Length > 0 && (heard.Count == 0 || heard[^1] != gallery.Current))
            {
                heard.Add(gallery.Current);
            }
        }
        Assert.True(gallery.Finished);
        Assert.Equal(["Z", "A", "B"], heard);
    }

    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "only-one" }, 2)]
    [InlineData(new[] { "NoSuchThing", "out.wav" }, 1)]
    public void The_render_command_refuses_bad_arguments(string[] args, int code)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // A wrong number of arguments gives 2; two arguments whose item cannot be found give 1.
        // Either way the reason goes to the error writer.
        Assert.Equal(code, AudioRenderCommand.Run(args, "/nonexistent/audio", output, errors));
        Assert.NotEmpty(errors.ToString());
    }

    [Fact]
    public void The_render_command_writes_an_item_as_played()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kelvaro-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Items"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "Items", "x.items.json"), """{ "items": [ { "id": "Pip", "category": "Interface", "volume": 0.5, "clips": [ { "sfx": { "preset": "blip", "gain": 0.8 } } ] } ] }""");
            string wav = Path.Combine(folder, "pip.wav");
            Assert.Equal(0, AudioRenderCommand.Run(["Pip", wav], folder, new StringWriter(), new StringWriter()));
            AudioClip clip = WavFile.Read("pip", File.ReadAllBytes(wav));
            // The item's volume 0.5 times the effect's gain 0.8 gives a peak of 0.4, so the file
            // holds the item as the game plays it and not the bare effect.
            Assert.Equal(0.4f, clip.Peak(), 2);
            Assert.InRange(clip.Length, 0.02f, 1f);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
