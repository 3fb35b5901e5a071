namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>The level rows of the third machine upgrade (saw size) (content/tables/A3.csv).</summary>
public sealed class UpgradeSettingsA3 : UpgradeSettings
{
    /// <summary>The table's file name under content/tables, without ".csv".</summary>
    public const string TableName = "A3";

    /// <summary>Reads the table from the content folder; null when the file is missing or empty.</summary>
    public static UpgradeSettingsA3? Load() => LoadRows<UpgradeSettingsA3>(TableName);
}
