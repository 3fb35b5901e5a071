namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>The level rows of the fourth machine upgrade (spin speed) (content/tables/A4.csv).</summary>
public sealed class UpgradeSettingsA4 : UpgradeSettings
{
    /// <summary>The table's file name under content/tables, without ".csv".</summary>
    public const string TableName = "A4";

    /// <summary>Reads the table from the content folder; null when the file is missing or empty.</summary>
    public static UpgradeSettingsA4? Load() => LoadRows<UpgradeSettingsA4>(TableName);
}
