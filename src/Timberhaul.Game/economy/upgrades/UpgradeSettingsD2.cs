namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>The level rows of the factory's product quality (content/tables/D2.csv).</summary>
public sealed class UpgradeSettingsD2 : UpgradeSettings
{
    /// <summary>The table's file name under content/tables, without ".csv".</summary>
    public const string TableName = "D2";

    /// <summary>Reads the table from the content folder; null when the file is missing or empty.</summary>
    public static UpgradeSettingsD2? Load() => LoadRows<UpgradeSettingsD2>(TableName);
}
