using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Timberhaul.Runtime.Data;

/// <summary>
/// Writes one kind of saved record again and again, as <see cref="JsonRecords.ToJson"/> does, with little
/// garbage: the record is serialized into a buffer kept between calls and compared with the last text, which
/// is handed back as it was when nothing changed. A call makes only the serializer's small frame stack for
/// nested values (a few hundred bytes) and, when the record changed, the new string the store keeps. One writer per periodic save; not thread-safe. It holds no resources: the JSON writer
/// only ever writes into the kept buffer, so there is nothing to dispose.
/// </summary>
public sealed class JsonRecordWriter
{
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _writer;
    private byte[] _lastBytes = Array.Empty<byte>();
    private int _lastLength;
    private string? _lastText;

    public JsonRecordWriter()
    {
        var options = JsonRecords.Options;
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = options.Encoder, Indented = options.WriteIndented });
    }

    /// <summary>
    /// The record's JSON text, equal to <see cref="JsonRecords.ToJson"/>; the very string of the last call when
    /// the text is the same. Throws when the type cannot be written, like <see cref="JsonRecords.ToJson"/>.
    /// </summary>
    public string ToJson<T>(T record)
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        JsonSerializer.Serialize(_writer, record, JsonRecords.Options);
        _writer.Flush();
        var written = _buffer.WrittenSpan;
        if (_lastText != null && written.SequenceEqual(_lastBytes.AsSpan(0, _lastLength)))
        {
            return _lastText;
        }

        if (_lastBytes.Length < written.Length)
        {
            _lastBytes = new byte[Math.Max(written.Length, _lastBytes.Length * 2)];
        }

        written.CopyTo(_lastBytes);
        _lastLength = written.Length;
        _lastText = Encoding.UTF8.GetString(written);
        return _lastText;
    }
}
