using System.Buffers;
using System.Text.Json;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save;

/// <summary>
/// Turns the save document into its text again and again through one buffer and one JSON writer, so a steady
/// autosave does not make a new copy of the whole file each time. The bytes are those of
/// <see cref="SaveText.writeUtf8"/>. What <see cref="write"/> returns stays valid until the next call: the caller
/// hands it to the one write in flight and writes again only once that is done.
/// </summary>
public sealed class SaveWriter
{
    private readonly ArrayBufferWriter<byte> _buffer = new(32 * 1024);
    private readonly Utf8JsonWriter _json;

    public SaveWriter() => _json = new Utf8JsonWriter(_buffer, SaveText.writerOptions);

    /// <summary>The document's text in the reused buffer.</summary>
    public ReadOnlyMemory<byte> write(SaveState state)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        try
        {
            ContentWriter.WriteValue(_json, state, typeof(SaveState), new ContentWriteContext());
            _json.Flush();
        }
        catch
        {
            // A writer left half-way through an object refuses the next document: start the next one clean.
            _json.Reset(_buffer);
            _buffer.ResetWrittenCount();
            throw;
        }
        return _buffer.WrittenMemory;
    }
}
