using Timberhaul.Runtime.Data;

namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>
/// A property upgrade table: the rows of one upgrade, level 0 first. A machine table holds 10 × k + 1
/// rows (level 0 plus k stages of ten levels); a factory table may have any length.
/// </summary>
public abstract class UpgradeSettings
{
    /// <summary>The rows in level order.</summary>
    public List<UpgradeEntity> Sheet1 = new();

    /// <summary>Reads content/tables/{name}.csv into a table of type T; null when the file gives no rows.</summary>
    protected static T? LoadRows<T>(string tableName)
        where T : UpgradeSettings, new()
    {
        var rows = DataTables.Load<UpgradeEntity>(tableName);
        return rows.Count == 0 ? null : new T { Sheet1 = rows.ToList() };
    }
}
