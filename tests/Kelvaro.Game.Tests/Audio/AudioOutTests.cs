/*
 * Runs the play command in-process through the command table and judges it by its exit code, its
 * error text and the WAV file it leaves. One test decodes the file and measures its length and
 * loudness; the other checks that an impossible request is refused with a reason.
 */
using Kelvaro.Desktop.Commands;
using Kelvaro.Engine.Audio;

namespace Kelvaro.Game.Tests.Audio;

/// <summary><c>kelvaro play --headless --audio-out FILE</c>: the run's whole mix as a WAV file, or a clear refusal.</summary>
public sealed class AudioOutTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-audio-out-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static (int code, string errors) play(params string[] args)
    {
        var stderr = new StringWriter();
        int code = CommandTable.Run(["play", .. args], new StringWriter(), stderr);
        return (code, stderr.ToString());
    }

    [Fact]
    public void A_headless_run_of_the_first_level_writes_its_mix_and_the_music_is_in_it()
    {
        // Neither the test folder nor "deep" exists yet, so the run has to create the directories
        // itself.
        string file = Path.Combine(_folder, "deep", "a1.wav");

        (int code, string errors) = play("--headless", "--scene", "A1_L1", "--frames", "240", "--audio-out", file);

        Assert.True(code == ExitCodes.Ok, errors);
        // No temporary sibling may remain once the finished file is in place.
        Assert.False(File.Exists(file + ".tmp"));
        AudioClip mix = WavFile.Read("a1", File.ReadAllBytes(file));
        Assert.Equal(2, mix.Channels);
        // Four seconds of a stepped 1/60 s clock.
        Assert.Equal(4 * AudioMixer.SampleRate, mix.Samples.Length / 2);
        double sum = 0;
        // Samples are interleaved stereo, so the second half of the array is the last two seconds
        // of both channels. Skipping the first half keeps a sound at the very start from passing
        // as music.
        foreach (float v in mix.Samples.AsSpan(mix.Samples.Length / 2))
        {
            sum += v * v;
        }
        double rms = Math.Sqrt(sum / (mix.Samples.Length / 2));
        Assert.True(rms > 0.01, $"the level's last two seconds were silent (rms {rms})");
    }

    [Theory]
    [InlineData(false, "use it with --headless")]
    [InlineData(true, "--audio-out: could not write")]
    public void A_run_that_cannot_write_its_mix_says_why_and_plays_nothing(bool headless, string message)
    {
        Directory.CreateDirectory(_folder);
        // A regular file stands where the output path needs a directory, so the write fails
        // whatever the permissions are.
        string blocked = Path.Combine(_folder, "file");
        File.WriteAllText(blocked, "");
        string[] args = ["--scene", "Greybox", "--frames", "2", "--audio-out", Path.Combine(blocked, "mix.wav")];

        (int code, string errors) = play(headless ? ["--headless", .. args] : args);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(message, errors);
    }
}
