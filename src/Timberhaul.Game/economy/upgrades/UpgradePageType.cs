namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>The pages of the upgrade panel; only <see cref="Machine"/> has stages.</summary>
public enum UpgradePageType
{
    Machine = 0,
    Truck = 1,
    Transport = 2,
}
