using System.Buffers.Binary;
using System.Text;

namespace Kelvaro.Engine.Audio;

/// <summary>
/// Writes a stream of mixed frames (interleaved stereo, the mixer's rate) to a 16-bit WAV file as they come, so a long
/// run does not keep its whole mix in memory. The file is written under a temporary name and takes its own name, with
/// the sizes in its header filled in, at <see cref="Dispose"/>: a run that dies midway leaves no half file behind.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;

    // A RIFF size is 32 bits: past this the file would no longer be readable, so further frames are not written.
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly FileStream _file;
    private readonly string _temporary;
    private byte[] _buffer = new byte[8192];
    private long _dataBytes;
    private bool _closed;

    /// <summary>Opens <paramref name="path"/> for writing (its folder made when missing); IO errors reach the caller.</summary>
    public WavWriter(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        _temporary = Path + ".tmp";
        _file = new FileStream(_temporary, FileMode.Create, FileAccess.Write, FileShare.Read);
        _file.Write(new byte[HeaderBytes]);
    }

    /// <summary>The file the mix goes to.</summary>
    public string Path { get; }

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten => _dataBytes / (AudioMixer.Channels * 2);

    /// <summary>Appends interleaved samples (left, right), clamped to [-1, 1].</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        if (_closed)
        {
            throw new ObjectDisposedException(nameof(WavWriter));
        }
        long room = (MaxDataBytes - _dataBytes) / 2;
        if (room < samples.Length)
        {
            samples = samples[..(int)Math.Max(0, room)];
        }
        if (_buffer.Length < samples.Length * 2)
        {
            _buffer = new byte[samples.Length * 2];
        }
        Span<byte> bytes = _buffer.AsSpan(0, samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(bytes[(i * 2)..], (short)MathF.Round(v * 32767f));
        }
        _file.Write(bytes);
        _dataBytes += bytes.Length;
    }

    /// <summary>Fills in the header and gives the file its name.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        Span<byte> header = stackalloc byte[HeaderBytes];
        Encoding.ASCII.GetBytes("RIFF", header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(36 + _dataBytes));
        Encoding.ASCII.GetBytes("WAVEfmt ", header[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], AudioMixer.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], AudioMixer.SampleRate * AudioMixer.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], AudioMixer.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        Encoding.ASCII.GetBytes("data", header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)_dataBytes);
        _file.Position = 0;
        _file.Write(header);
        _file.Dispose();
        File.Move(_temporary, Path, overwrite: true);
    }
}
