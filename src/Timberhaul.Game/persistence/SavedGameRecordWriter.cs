using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// Writes the game record into the store every few seconds without garbage: the record is written field by
/// field (the very text <see cref="JsonRecords.ToJson"/> makes of it) into a buffer kept between saves, and the
/// store gets a new string only when the record changed. The truck's position is written but never read back,
/// so a save in which only the truck moved keeps the stored text; the position goes along with the next change.
/// One writer per level run; not thread-safe.
/// </summary>
public sealed class SavedGameRecordWriter
{
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _writer;
    private byte[] _stored = Array.Empty<byte>();
    private int _storedLength;
    private string? _storedText;
    private Vector3 _storedPosition;

    public SavedGameRecordWriter()
    {
        var options = JsonRecords.Options;
        _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = options.Encoder, Indented = options.WriteIndented });
    }

    /// <summary>
    /// Stores <paramref name="record"/> under <paramref name="key"/> when anything but the truck's position
    /// changed since the last stored text (or the store holds another text); true when it stored.
    /// </summary>
    public bool Write(IKeyValueStore store, string key, SavedGameData record)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(record);
        if (_storedText != null && ReferenceEquals(store.GetString(key, string.Empty), _storedText))
        {
            WriteRecord(record, _storedPosition);
            if (_buffer.WrittenSpan.SequenceEqual(_stored.AsSpan(0, _storedLength)))
            {
                return false;
            }
        }

        WriteRecord(record, record.playerPos);
        var written = _buffer.WrittenSpan;
        if (_stored.Length < written.Length)
        {
            _stored = new byte[Math.Max(written.Length, _stored.Length * 2)];
        }

        written.CopyTo(_stored);
        _storedLength = written.Length;
        _storedPosition = record.playerPos;
        _storedText = Encoding.UTF8.GetString(written);
        store.SetString(key, _storedText);
        return true;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    private void WriteRecord(SavedGameData record, Vector3 position)
    {
        _buffer.ResetWrittenCount();
        _writer.Reset(_buffer);
        var w = _writer;
        w.WriteStartObject();
        w.WriteNumber("currentLevel", record.currentLevel);
        w.WriteNumber("playerLevel", record.playerLevel);
        w.WriteNumber("playerExp", Finite(record.playerExp));
        w.WriteStartObject("playerPos");
        w.WriteNumber("x", Finite(position.X));
        w.WriteNumber("y", Finite(position.Y));
        w.WriteNumber("z", Finite(position.Z));
        w.WriteEndObject();
        w.WriteNumber("packedTrunkAmount", record.packedTrunkAmount);
        WriteList("levelStarNumList", record.levelStarNumList);
        WriteList("levelTimerList", record.levelTimerList);
        WriteList("levelEnterCountList", record.levelEnterCountList);
        WriteMap("currMapData", record.currMapData);
        WriteMap("maxMapData", record.maxMapData);
        w.WriteEndObject();
        w.Flush();
    }

    private void WriteList(string name, List<int>? list)
    {
        if (list == null)
        {
            _writer.WriteNull(name);
            return;
        }

        _writer.WriteStartArray(name);
        for (int i = 0; i < list.Count; i++)
        {
            _writer.WriteNumberValue(list[i]);
        }

        _writer.WriteEndArray();
    }

    private void WriteMap(string name, MapData? map)
    {
        if (map == null)
        {
            _writer.WriteNull(name);
            return;
        }

        _writer.WriteStartObject(name);
        WriteList("gemGameList", map.gemGameList);
        WriteList("cashGameList", map.cashGameList);
        var transports = map.transportDataList;
        if (transports == null)
        {
            _writer.WriteNull("transportDataList");
        }
        else
        {
            _writer.WriteStartArray("transportDataList");
            for (int i = 0; i < transports.Count; i++)
            {
                var t = transports[i];
                if (t == null)
                {
                    _writer.WriteNullValue();
                    continue;
                }

                _writer.WriteStartObject();
                _writer.WriteNumber("state", t.state);
                _writer.WriteNumber("timer", t.timer);
                _writer.WriteEndObject();
            }

            _writer.WriteEndArray();
        }

        _writer.WriteEndObject();
    }
}
