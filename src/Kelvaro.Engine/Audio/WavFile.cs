using System.Buffers.Binary;
using System.Text;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// Reads and writes RIFF WAVE files. Reading takes PCM of 8, 16, 24 or 32 bits and 32-bit float, one or two channels,
/// at any rate (resampled to the mixer's rate); writing produces 16-bit PCM, which every tool reads.
/// </summary>
public static class WavFile
{
    /// <summary>Reads a WAV file; throws <see cref="InvalidDataException"/> with the reason when it is not one we can use.</summary>
    public static AudioClip Read(string name, byte[] data)
    {
        if (data.Length < 12 || Encoding.ASCII.GetString(data, 0, 4) != "RIFF" || Encoding.ASCII.GetString(data, 8, 4) != "WAVE")
        {
            throw new InvalidDataException($"{name}: not a RIFF WAVE file.");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        int dataOffset = -1, dataLength = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            string id = Encoding.ASCII.GetString(data, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4));
            int body = pos + 8;
            if (size < 0 || body + size > data.Length)
            {
                // Some writers leave the data size too large; take what is there.
                size = data.Length - body;
            }
            if (id == "fmt " && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14));
                if (format == 0xFFFE && size >= 26)
                {
                    // Extensible format: the real format code is the first two bytes of the sub-format GUID.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 24));
                }
            }
            else if (id == "data")
            {
                dataOffset = body;
                dataLength = size;
            }
            pos = body + size + (size & 1);
        }
        if (dataOffset < 0 || channels == 0)
        {
            throw new InvalidDataException($"{name}: no fmt or data chunk.");
        }
        if (channels is not (1 or 2))
        {
            throw new InvalidDataException($"{name}: {channels} channels; only mono and stereo are played.");
        }
        if (rate <= 0)
        {
            throw new InvalidDataException($"{name}: sample rate {rate}.");
        }
        bool isFloat = format == 3 && bits == 32;
        if (!isFloat && (format != 1 || bits is not (8 or 16 or 24 or 32)))
        {
            throw new InvalidDataException($"{name}: format {format} with {bits} bits is not supported (PCM 8/16/24/32 or float 32).");
        }
        int bytesPerSample = bits / 8;
        int count = dataLength / bytesPerSample / channels * channels;
        var samples = new float[count];
        ReadOnlySpan<byte> src = data.AsSpan(dataOffset, count * bytesPerSample);
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> b = src.Slice(i * bytesPerSample, bytesPerSample);
            samples[i] = isFloat
                ? BinaryPrimitives.ReadSingleLittleEndian(b)
                : bits switch
                {
                    8 => (b[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                    24 => ((b[0] << 8 | b[1] << 16 | b[2] << 24) >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
                };
        }
        return new AudioClip(name, channels, Resample(samples, channels, rate));
    }

    /// <summary>The 16-bit PCM WAV bytes of a clip (dithering is not worth it for listening checks).</summary>
    public static byte[] Encode(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        Span<byte> s = bytes;
        Encoding.ASCII.GetBytes("RIFF", s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], AudioMixer.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data", s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            float v = Math.Clamp(clip.Samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }

    /// <summary>Writes a clip as a 16-bit WAV file, through a temporary file so a half-written file never stands.</summary>
    public static void Write(string path, AudioClip clip)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, Encode(clip));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Linear resampling to the mixer's rate; files are small effects and music stems, so this is enough.</summary>
    internal static float[] Resample(float[] samples, int channels, int rate)
    {
        if (rate == AudioMixer.SampleRate || samples.Length == 0)
        {
            return samples;
        }
        int inFrames = samples.Length / channels;
        long outFrames = (long)Math.Round(inFrames * (double)AudioMixer.SampleRate / rate);
        var output = new float[outFrames * channels];
        double step = rate / (double)AudioMixer.SampleRate;
        for (long f = 0; f < outFrames; f++)
        {
            double src = f * step;
            int i0 = (int)src;
            int i1 = Math.Min(i0 + 1, inFrames - 1);
            float frac = (float)(src - i0);
            for (int c = 0; c < channels; c++)
            {
                float a = samples[i0 * channels + c];
                float b = samples[i1 * channels + c];
                output[f * channels + c] = a + (b - a) * frac;
            }
        }
        return output;
    }
}
