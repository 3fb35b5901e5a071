namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>The level rows of the second machine upgrade (saws per row) (content/tables/A2.csv).</summary>
public sealed class UpgradeSettingsA2 : UpgradeSettings
{
    /// <summary>The table's file name under content/tables, without ".csv".</summary>
    public const string TableName = "A2";

    /// <summary>Reads the table from the content folder; null when the file is missing or empty.</summary>
    public static UpgradeSettingsA2? Load() => LoadRows<UpgradeSettingsA2>(TableName);
}
