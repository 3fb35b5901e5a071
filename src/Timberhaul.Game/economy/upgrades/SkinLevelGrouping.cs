using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>Turns a skin level sheet into one row list per card id.</summary>
public static class SkinLevelGrouping
{
    /// <summary>
    /// Walks the rows in order and stores every run of consecutive rows with the same id under that id,
    /// the last run included. An id that comes back in a later, separate run is a content error: it is
    /// logged and the later run is ignored, so the rows found first stay in level order.
    /// </summary>
    public static Dictionary<int, List<UpgradeSkinEntity>> Build(IReadOnlyList<UpgradeSkinEntity>? sheet)
    {
        var map = new Dictionary<int, List<UpgradeSkinEntity>>();
        if (sheet == null || sheet.Count == 0)
        {
            return map;
        }

        var current = new List<UpgradeSkinEntity>();
        int currentId = sheet[0].id;
        for (int i = 0; i < sheet.Count; i++)
        {
            var row = sheet[i];
            if (row.id != currentId)
            {
                Store(map, currentId, current);
                current = new List<UpgradeSkinEntity>();
                currentId = row.id;
            }

            current.Add(row);
        }

        Store(map, currentId, current);
        return map;
    }

    private static void Store(Dictionary<int, List<UpgradeSkinEntity>> map, int id, List<UpgradeSkinEntity> rows)
    {
        if (!map.TryAdd(id, rows))
        {
            Log.Error($"[UpgradeManager] skin id {id} appears in two separate runs of rows; the later run of {rows.Count} rows is ignored");
        }
    }
}
