using System.Globalization;
using System.Text.Json;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Economy.Items;

/// <summary>
/// Reads the "ITEM_DATA" record ({"itemList":[{"type":100,"value":3,"bigValue":""}, …]}) entry by entry, so
/// one bad entry costs only itself: text that is not JSON, an entry whose type is no item, a count that is
/// negative or not a whole number, and a second entry of the same type are each logged as an error and left
/// out; the rest is read. Nothing here throws.
/// </summary>
public static class SavedItemReader
{
    /// <summary>The entries that are valid, in their saved order; <paramref name="errors"/> counts what was left out.</summary>
    public static List<SavedItem> Read(string text, out int errors)
    {
        var items = new List<SavedItem>();
        errors = 0;
        if (string.IsNullOrEmpty(text))
        {
            return items;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            Log.Error("[ItemManager] ITEM_DATA is not valid JSON, the inventory reads empty: " + ex.Message);
            errors = 1;
            return items;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("itemList", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error("[ItemManager] ITEM_DATA holds no item list, the inventory reads empty");
                errors = 1;
                return items;
            }

            var seen = new HashSet<int>();
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                if (TryReadEntry(entry, index, seen, out var item))
                {
                    items.Add(item);
                }
                else
                {
                    errors++;
                }

                index++;
            }
        }

        return items;
    }

    private static bool TryReadEntry(JsonElement entry, int index, HashSet<int> seen, out SavedItem item)
    {
        item = null!;
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var typeValue)
            || typeValue.ValueKind != JsonValueKind.Number
            || !typeValue.TryGetInt32(out int type)
            || !Enum.IsDefined((ItemType)type))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[ItemManager] ITEM_DATA entry {0} has no known item type: {1}", index, Shorten(entry)));
            return false;
        }

        int count = 0;
        if (entry.TryGetProperty("value", out var countValue)
            && (countValue.ValueKind != JsonValueKind.Number || !countValue.TryGetInt32(out count) || count < 0))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[ItemManager] ITEM_DATA entry {0} ({1}) has a bad count: {2}", index, (ItemType)type, Shorten(countValue)));
            return false;
        }

        if (!seen.Add(type))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[ItemManager] ITEM_DATA lists {0} twice; the later entry is left out", (ItemType)type));
            return false;
        }

        item = new SavedItem { type = type, value = count };
        return true;
    }

    private static string Shorten(JsonElement element)
    {
        string raw = element.GetRawText();
        return raw.Length <= 80 ? raw : raw[..80] + "…";
    }
}
