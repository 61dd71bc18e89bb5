using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// An output whose device is opened on a thread of its own: finding out that a machine has no sound card can take
/// a tenth of a second, which the window's opening can hide. The mixer is handed to the real output, on the thread
/// that waits, the first time anything needs it (<see cref="Wait"/>, a pump, the name); until then nothing pulls.
/// </summary>
public sealed class PendingAudioOutput : IAudioOutput
{
    private readonly Thread _opening;
    private IAudioOutput? _opened;
    private Exception? _failure;
    private AudioMixer? _mixer;
    private IAudioOutput? _ready;

    public PendingAudioOutput(Func<IAudioOutput> open)
    {
        _opening = new Thread(() =>
        {
            try
            {
                _opened = open();
            }
            catch (Exception e)
            {
                _failure = e;
            }
        })
        { IsBackground = true, Name = "Sound device" };
        _opening.Start();
    }

    /// <summary>The real output's name; waits for it.</summary>
    public string Name => Wait().Name;

    public void Attach(AudioMixer mixer) => _mixer = mixer;

    public void Pump(double clockSeconds) => Wait().Pump(clockSeconds);

    /// <summary>
    /// Waits for the device and attaches the mixer to it; the output itself (the silent one when opening failed).
    /// Call from the frame loop's thread.
    /// </summary>
    public IAudioOutput Wait()
    {
        if (_ready is not null)
        {
            return _ready;
        }
        _opening.Join();
        IAudioOutput output = _opened ?? new SilentAudioOutput();
        if (_failure is not null)
        {
            Log.Warning(AudioSystem.LogTag, $"The sound device did not open ({_failure.GetType().Name}: {_failure.Message}): the game runs silent.");
        }
        if (_mixer is not null)
        {
            output.Attach(_mixer);
        }
        _ready = output;
        Log.Info(AudioSystem.LogTag, $"Audio output: {output.Name}.");
        return output;
    }

    public void Dispose()
    {
        _opening.Join();
        (_ready ?? _opened)?.Dispose();
    }
}
