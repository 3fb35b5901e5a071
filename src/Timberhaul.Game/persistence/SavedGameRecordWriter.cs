using System.Numerics;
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
    private readonly JsonRecordWriter _text = new();
    private string? _storedText;
    private Vector3 _storedPosition;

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
            WriteRecord(_text.Begin(), record, _storedPosition);
            if (_text.IsUnchanged())
            {
                return false;
            }
        }

        WriteRecord(_text.Begin(), record, record.playerPos);
        _storedText = _text.End();
        _storedPosition = record.playerPos;
        store.SetString(key, _storedText);
        return true;
    }

    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;

    private static void WriteRecord(Utf8JsonWriter w, SavedGameData record, Vector3 position)
    {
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
        WriteList(w, "levelStarNumList", record.levelStarNumList);
        WriteList(w, "levelTimerList", record.levelTimerList);
        WriteList(w, "levelEnterCountList", record.levelEnterCountList);
        WriteMap(w, "currMapData", record.currMapData);
        WriteMap(w, "maxMapData", record.maxMapData);
        w.WriteEndObject();
    }

    private static void WriteList(Utf8JsonWriter w, string name, List<int>? list)
    {
        if (list == null)
        {
            w.WriteNull(name);
            return;
        }

        w.WriteStartArray(name);
        for (int i = 0; i < list.Count; i++)
        {
            w.WriteNumberValue(list[i]);
        }

        w.WriteEndArray();
    }

    private static void WriteMap(Utf8JsonWriter w, string name, MapData? map)
    {
        if (map == null)
        {
            w.WriteNull(name);
            return;
        }

        w.WriteStartObject(name);
        WriteList(w, "gemGameList", map.gemGameList);
        WriteList(w, "cashGameList", map.cashGameList);
        var transports = map.transportDataList;
        if (transports == null)
        {
            w.WriteNull("transportDataList");
        }
        else
        {
            w.WriteStartArray("transportDataList");
            for (int i = 0; i < transports.Count; i++)
            {
                var t = transports[i];
                if (t == null)
                {
                    w.WriteNullValue();
                    continue;
                }

                w.WriteStartObject();
                w.WriteNumber("state", t.state);
                w.WriteNumber("timer", t.timer);
                w.WriteEndObject();
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }
}
