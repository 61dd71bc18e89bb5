using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib.Audio;

/// <summary>
/// The sound device output: a Raylib audio stream (44.1 kHz, stereo, 32-bit float) whose callback, on the device's
/// audio thread, pulls each block straight from the mixer. Open it with <see cref="OpenOrSilent"/>: without a usable
/// device the game gets a <see cref="SilentAudioOutput"/> instead, whose clock still runs in real time.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per device block: about 23 ms, short enough that commands feel immediate.</summary>
    public const int BlockFrames = 1024;

    // Raylib's callback carries no user pointer, so the one open output is reached through this field.
    private static AudioMixer? s_mixer;
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput()
    {
    }

    public string Name => "device";

    /// <summary>The device output when a sound device opens; otherwise the silent output, with one log line saying so.</summary>
    public static IAudioOutput OpenOrSilent()
    {
        // Without a sound card the device layers print dozens of lines while they search; the one line below says
        // what matters.
        RaylibTrace.BeginQuiet();
        bool quiet = AlsaErrors.Silence();
        try
        {
            RL.InitAudioDevice();
        }
        finally
        {
            if (quiet)
            {
                AlsaErrors.Restore();
            }
            RaylibTrace.EndQuiet();
        }
        if (!RL.IsAudioDeviceReady())
        {
            Log.Warning(AudioSystem.LogTag, "No sound device could be opened: the game runs silent (the audio clock still runs).");
            return new SilentAudioOutput();
        }
        return new RaylibAudioOutput();
    }

    public void Attach(AudioMixer mixer)
    {
        s_mixer = mixer;
        RL.SetAudioStreamBufferSizeDefault(BlockFrames);
        _stream = RL.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.Channels);
        if (!RL.IsAudioStreamValid(_stream))
        {
            Log.Warning(AudioSystem.LogTag, "The sound device would not take a float stream: no sound this run.");
            return;
        }
        RL.SetAudioStreamCallback(_stream, &Fill);
        RL.PlayAudioStream(_stream);
        _open = true;
    }

    // Without a valid stream nothing pulls from the mixer; the clock then stands still, as nothing is heard either.

    public void Pump(double clockSeconds)
    {
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }
        _open = false;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
        s_mixer = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioMixer.Channels);
        AudioMixer? mixer = s_mixer;
        if (mixer is null)
        {
            output.Clear();
            return;
        }
        try
        {
            mixer.Render(output);
            for (int i = 0; i < output.Length; i++)
            {
                output[i] = Math.Clamp(output[i], -1f, 1f);
            }
        }
        catch (Exception e)
        {
            // An exception must not cross into native code: play silence and say why.
            output.Clear();
            Log.Error(AudioSystem.LogTag, $"Mixer failed on the audio thread: {e.GetType().Name}: {e.Message}");
        }
    }
}
