namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>The level rows of the factory's capacity (content/tables/D3.csv).</summary>
public sealed class UpgradeSettingsD3 : UpgradeSettings
{
    /// <summary>The table's file name under content/tables, without ".csv".</summary>
    public const string TableName = "D3";

    /// <summary>Reads the table from the content folder; null when the file is missing or empty.</summary>
    public static UpgradeSettingsD3? Load() => LoadRows<UpgradeSettingsD3>(TableName);
}
