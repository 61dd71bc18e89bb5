/*
 * Checks that WAV bytes become clips at the mixer's rate with samples scaled to the range -1 to 1,
 * and that unusable files fail with a message giving the file name and the reason. Most inputs
 * come from a helper that assembles a minimal WAV in memory, so each test picks the format,
 * channels, rate and depth it needs. One test instead sends a clip through the engine's own
 * encoder and back, and the last gives the Ogg reader bytes that are not Ogg.
 */
using System.Buffers.Binary;
using System.Text;
using Kelvaro.Engine.Audio;

namespace Kelvaro.Engine.Tests.Audio;

public sealed class WavFileTests
{
    /// <summary>
    /// Writes a 44-byte header followed by the data. The RIFF size is 36 + data length because it
    /// leaves out the first 8 bytes. BitConverter uses the machine's byte order, so the result is a
    /// valid WAV only on a little-endian machine.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data)
    {
        var b = new List<byte>();
        b.AddRange(Encoding.ASCII.GetBytes("RIFF"));
        b.AddRange(BitConverter.GetBytes(36 + data.Length));
        b.AddRange(Encoding.ASCII.GetBytes("WAVEfmt "));
        b.AddRange(BitConverter.GetBytes(16));
        b.AddRange(BitConverter.GetBytes((short)format));
        b.AddRange(BitConverter.GetBytes((short)channels));
        b.AddRange(BitConverter.GetBytes(rate));
        b.AddRange(BitConverter.GetBytes(rate * channels * bits / 8));
        b.AddRange(BitConverter.GetBytes((short)(channels * bits / 8)));
        b.AddRange(BitConverter.GetBytes((short)bits));
        b.AddRange(Encoding.ASCII.GetBytes("data"));
        b.AddRange(BitConverter.GetBytes(data.Length));
        b.AddRange(data);
        return [.. b];
    }

    [Fact]
    public void A_written_clip_reads_back_within_16_bit_steps()
    {
        var samples = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        AudioClip back = WavFile.Read("t", WavFile.Encode(new AudioClip("t", 2, samples)));
        Assert.Equal(2, back.Channels);
        for (int i = 0; i < samples.Length; i++)
        {
            // One 16-bit step is about 0.00003, so the tolerance allows roughly three steps. Full
            // scale needs it, because 16 bits cannot hold +1 exactly.
            Assert.Equal(samples[i], back.Samples[i], 1e-4f);
        }
    }

    /// <summary>
    /// 8-bit samples are unsigned around 0x80, so 0xC0 reads as (192 - 128) / 128 = 0.5. The wider
    /// integer formats are signed, and format 3 holds floats that are taken as they are.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0x80, 0xC0 }, new[] { 0f, 0.5f })]
    [InlineData(1, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(1, 32, new byte[] { 0, 0, 0, 0x40, 0, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(3, 32, new byte[] { 0, 0, 0, 0x3F, 0, 0, 0x80, 0xBE }, new[] { 0.5f, -0.25f })]
    public void Other_sample_formats_are_read(int format, int bits, byte[] data, float[] expected)
    {
        AudioClip clip = WavFile.Read("t", Wav(format, 1, AudioMixer.SampleRate, bits, data));
        Assert.Equal(expected, clip.Samples);
    }

    [Fact]
    public void Another_rate_is_resampled_to_the_mixer_rate()
    {
        var data = new byte[22050 * 2];
        for (int i = 0; i < 22050; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), 16384);
        }
        AudioClip clip = WavFile.Read("half", Wav(1, 1, 22050, 16, data));
        // 22050 samples at 22050 Hz last one second, so the result must have as many frames as the
        // mixer plays in a second. A constant input (16384 / 32768 = 0.5) must stay constant, at
        // the clip's ends as well.
        Assert.Equal(AudioMixer.SampleRate, clip.Frames);
        Assert.All(clip.Samples, s => Assert.Equal(0.5f, s, 4));
    }

    [Theory]
    [InlineData("RIFX", "not a RIFF WAVE")]
    [InlineData("fmt6", "channels")]
    [InlineData("adpcm", "not supported")]
    [InlineData("nodata", "no fmt or data")]
    public void A_file_we_cannot_use_is_an_error_that_names_it_and_why(string kind, string expected)
    {
        byte[] bytes = kind switch
        {
            "RIFX" => Encoding.ASCII.GetBytes("RIFX\0\0\0\0WAVE"),
            "fmt6" => Wav(1, 6, 44100, 16, new byte[12]),
            "adpcm" => Wav(2, 1, 44100, 4, new byte[4]),
            _ => Wav(1, 1, 44100, 16, [])[..36],
        };
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Read("broken.wav", bytes));
        Assert.Contains("broken.wav", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_is_not_ogg_is_an_error_not_a_crash()
    {
        // The reader has to turn the failure into the same exception type as the WAV reader, with
        // the file's name in it.
        var e = Assert.Throws<InvalidDataException>(() => OggFile.Read("fake.ogg", Encoding.ASCII.GetBytes("definitely not vorbis")));
        Assert.Contains("fake.ogg", e.Message, StringComparison.Ordinal);
    }
}
