using Timberhaul.Runtime.Data;

namespace Timberhaul.Game.Tables;

/// <summary>The per-level balancing rows (content/tables/LevelDataTable.csv); a level beyond the last row uses the last row.</summary>
public sealed class LevelDataTable
{
    /// <summary>The table's file name under content/tables, without ".csv".</summary>
    public const string TableName = "LevelDataTable";

    /// <summary>The rows in level order.</summary>
    public List<LevelDataEntity> Sheet1 = new();

    /// <summary>Reads the table from the content folder.</summary>
    public static LevelDataTable Load() => new() { Sheet1 = DataTables.Load<LevelDataEntity>(TableName).ToList() };
}
