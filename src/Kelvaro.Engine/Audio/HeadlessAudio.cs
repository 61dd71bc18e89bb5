using Kelvaro.Engine.Hosting;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// Sound for a run without a device: the mixer advances at the end of every frame by that frame's own unscaled time,
/// on the frame loop, so the audio clock and everything scheduled on it move as in the window, and the same every
/// run. Given a file, every mixed frame also goes to it as a WAV (a check can then hear what a run played).
/// </summary>
public sealed class HeadlessAudio : IWorldModule<HeadlessAudio>, IDisposable
{
    private double _owed;

    private HeadlessAudio(World world, WavWriter? writer)
    {
        Writer = writer;
        Output = new ManualAudioOutput { Record = false, Tap = writer };
        AudioSystem.Install(world, Output);
        world.AddSystem(FramePhase.EndOfFrame, "HeadlessAudio", () =>
        {
            _owed += world.Time.UnscaledDeltaTime * AudioMixer.SampleRate;
            long frames = (long)_owed;
            _owed -= frames;
            if (frames > 0)
            {
                Output.AdvanceFrames(frames);
            }
        });
    }

    public ManualAudioOutput Output { get; }

    /// <summary>The file the mix goes to, or null.</summary>
    public WavWriter? Writer { get; }

    /// <summary>
    /// Installs the world's audio (call before anything asks for it). A file that cannot be opened is an
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> for the caller to report.
    /// </summary>
    public static HeadlessAudio Install(World world, string? wavPath = null)
    {
        var audio = new HeadlessAudio(world, wavPath is null ? null : new WavWriter(wavPath));
        world.SetModule(audio);
        return audio;
    }

    /// <summary>Asked for before any install: headless sound without a file.</summary>
    public static HeadlessAudio Create(World world) => new(world, null);

    /// <summary>Closes the file, which then holds the whole mix.</summary>
    public void Dispose() => Writer?.Dispose();
}
