using Timberhaul.Runtime.Data;

namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>
/// The level rows of every card, one sheet per kind (content/tables/UpgradeTable_Sheet1.csv … _Sheet4.csv).
/// Within a sheet the rows of one card id are consecutive and in level order.
/// </summary>
public sealed class UpgradeTable
{
    /// <summary>File names under content/tables, without ".csv", of the four sheets.</summary>
    public const string Sheet1Name = "UpgradeTable_Sheet1";
    public const string Sheet2Name = "UpgradeTable_Sheet2";
    public const string Sheet3Name = "UpgradeTable_Sheet3";
    public const string Sheet4Name = "UpgradeTable_Sheet4";

    /// <summary>Truck cards.</summary>
    public List<UpgradeSkinEntity> Sheet1 = new();

    /// <summary>Driver cards.</summary>
    public List<UpgradeSkinEntity> Sheet2 = new();

    /// <summary>Transport cards.</summary>
    public List<UpgradeSkinEntity> Sheet3 = new();

    /// <summary>Worker cards.</summary>
    public List<UpgradeSkinEntity> Sheet4 = new();

    /// <summary>Reads the four sheets from the content folder (a missing sheet is logged and left empty).</summary>
    public static UpgradeTable Load() => new()
    {
        Sheet1 = DataTables.Load<UpgradeSkinEntity>(Sheet1Name).ToList(),
        Sheet2 = DataTables.Load<UpgradeSkinEntity>(Sheet2Name).ToList(),
        Sheet3 = DataTables.Load<UpgradeSkinEntity>(Sheet3Name).ToList(),
        Sheet4 = DataTables.Load<UpgradeSkinEntity>(Sheet4Name).ToList(),
    };
}
