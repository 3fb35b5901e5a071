using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Timberhaul.Runtime.Data;

/// <summary>
/// Writes one kind of saved record again and again, as <see cref="JsonRecords.ToJson"/> does, with little
/// garbage: the record is serialized into a buffer kept between calls and compared with the last text, which
/// is handed back as it was when nothing changed. A call makes only the serializer's small frame stack for
/// nested values (a few hundred bytes; none for a record written by hand, see <see cref="Begin"/>) and, when the
/// record changed, the new string the store keeps. One writer per periodic save; not thread-safe. It holds no resources: the JSON writer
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
        JsonSerializer.Serialize(Begin(), record, JsonRecords.Options);
        return End();
    }

    /// <summary>
    /// Starts a record written by hand into the kept buffer (no serializer, so no garbage at all); finish it
    /// with <see cref="End"/>, or compare it with <see cref="IsUnchanged"/>.
    /// </summary>
    public Utf8JsonWriter Begin()
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        return _writer;
    }

    /// <summary>True when the record begun is the very text of the last <see cref="End"/>.</summary>
    public bool IsUnchanged()
    {
        _writer.Flush();
        return _lastText != null && _buffer.WrittenSpan.SequenceEqual(_lastBytes.AsSpan(0, _lastLength));
    }

    /// <summary>The text of the record begun: the string of the last call when it is the same, else a new one that is kept.</summary>
    public string End()
    {
        if (IsUnchanged())
        {
            return _lastText!;
        }

        var written = _buffer.WrittenSpan;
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
