namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>The kind of a skin card; it is the thousands digit of the card's id.</summary>
public enum UpgradeType
{
    Truck = 0,
    Man = 1,
    Transport = 2,
    Worker = 3,
}
