using Timberhaul.Runtime.Data;

namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>
/// One row of the machine stage prices (content/tables/UpgradeStageCostListA.csv): the coins it costs
/// to leave a stage. Rows are in stage order; the last stage has no row (there is nothing to open).
/// </summary>
public sealed class UpgradeStageCostEntity
{
    /// <summary>The table's file name under content/tables, without ".csv".</summary>
    public const string TableName = "UpgradeStageCostListA";

    /// <summary>The stage being left (for the reader of the file; the row order is what counts).</summary>
    public int stage;

    /// <summary>Coins to leave that stage.</summary>
    public float cost;

    /// <summary>The prices in row order, index = stage.</summary>
    public static List<float> LoadCostList() => DataTables.Load<UpgradeStageCostEntity>(TableName).Select(row => row.cost).ToList();
}
