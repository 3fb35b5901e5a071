namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>The level rows of the first machine upgrade (saws across) (content/tables/A1.csv).</summary>
public sealed class UpgradeSettingsA1 : UpgradeSettings
{
    /// <summary>The table's file name under content/tables, without ".csv".</summary>
    public const string TableName = "A1";

    /// <summary>Reads the table from the content folder; null when the file is missing or empty.</summary>
    public static UpgradeSettingsA1? Load() => LoadRows<UpgradeSettingsA1>(TableName);
}
