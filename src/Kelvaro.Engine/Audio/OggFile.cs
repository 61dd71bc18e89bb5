/*
 * Turns the bytes of an Ogg Vorbis file into an AudioClip: it checks the channel count, drains the
 * decoder block by block into one interleaved list, and passes that to WavFile.Resample.
 */
using NVorbis;

namespace Kelvaro.Engine.Audio;

/// <summary>Decodes an Ogg Vorbis file into a clip (NVorbis), resampled to the mixer's rate.</summary>
public static class OggFile
{
    public static AudioClip Read(string name, byte[] data)
    {
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            if (channels is not (1 or 2))
            {
                throw new InvalidDataException($"{name}: {channels} channels; only mono and stereo are played.");
            }
            // The capacity is only a first guess, capped at 16,777,216 floats so a huge claimed
            // length cannot reserve more; the list still grows past it.
            var samples = new List<float>((int)Math.Min(reader.TotalSamples * channels, 1 << 24));
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                samples.AddRange(buffer.AsSpan(0, read));
            }
            return new AudioClip(name, channels, WavFile.Resample([.. samples], channels, reader.SampleRate));
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // The filter lets the channel-count error through as it is, so callers get
            // InvalidDataException for both cases.
            throw new InvalidDataException($"{name}: not a readable Ogg Vorbis file ({e.Message}).", e);
        }
    }
}
