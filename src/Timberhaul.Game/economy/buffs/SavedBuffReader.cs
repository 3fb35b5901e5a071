using System.Globalization;
using System.Text.Json;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Economy.Buffs;

/// <summary>
/// Reads the "BUFF_DATA" record list by list and entry by entry: an id outside its table, a negative or
/// non-whole count, and text that is not JSON are each logged as an error and left out; the valid rest is
/// read. The count list always comes back with one entry per buff. Nothing here throws.
/// </summary>
public static class SavedBuffReader
{
    /// <summary>The record's valid part; null when the text holds no record at all.</summary>
    public static SavedBuffData? Read(string text, int normalCount, int adCount)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            Log.Error("[BuffManager] BUFF_DATA is not valid JSON and is read as none: " + ex.Message);
            return null;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error("[BuffManager] BUFF_DATA holds no record and is read as none");
                return null;
            }

            var root = document.RootElement;
            var data = new SavedBuffData
            {
                levelBuffIdList = Ints(root, "levelBuffIdList", 0, normalCount),
                levelBuffIdListAd = Ints(root, "levelBuffIdListAd", 0, adCount),
                levelBuffCountList = Ints(root, "levelBuffCountList", 0, int.MaxValue),
                currSelectBuffIds = Ints(root, "currSelectBuffIds", 0, Math.Max(normalCount, adCount)),
            };

            int total = normalCount + adCount;
            if (data.levelBuffCountList.Count > total)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[BuffManager] BUFF_DATA counts {0} buffs, the table has {1}; the rest is left out", data.levelBuffCountList.Count, total));
                data.levelBuffCountList.RemoveRange(total, data.levelBuffCountList.Count - total);
            }

            while (data.levelBuffCountList.Count < total)
            {
                data.levelBuffCountList.Add(0);
            }

            return data;
        }
    }

    private static List<int> Ints(JsonElement root, string name, int min, int maxExclusive)
    {
        var list = new List<int>();
        if (!root.TryGetProperty(name, out var array))
        {
            return list;
        }

        if (array.ValueKind != JsonValueKind.Array)
        {
            Log.Error("[BuffManager] BUFF_DATA " + name + " is not a list and is read as empty");
            return list;
        }

        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out int value) && value >= min && value < maxExclusive)
            {
                list.Add(value);
            }
            else
            {
                Log.Error("[BuffManager] BUFF_DATA " + name + " holds a value out of range and it is left out: " + item.GetRawText());
            }
        }

        return list;
    }
}
