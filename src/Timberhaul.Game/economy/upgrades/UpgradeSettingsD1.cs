namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>The level rows of the factory's production time (content/tables/D1.csv).</summary>
public sealed class UpgradeSettingsD1 : UpgradeSettings
{
    /// <summary>The table's file name under content/tables, without ".csv".</summary>
    public const string TableName = "D1";

    /// <summary>Reads the table from the content folder; null when the file is missing or empty.</summary>
    public static UpgradeSettingsD1? Load() => LoadRows<UpgradeSettingsD1>(TableName);
}
