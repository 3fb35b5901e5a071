namespace Timberhaul.Game.World.Buildings;

/// <summary>The early-game guide steps the base ship points to, by stored guide step.</summary>
public enum ShipGuideStep
{
    /// <summary>The load is full for the first time: go to the sell shop.</summary>
    SellShop = 0,

    /// <summary>The first sale ended: go to the upgrade building.</summary>
    UpgradeBuilding = 1,

    /// <summary>The island's progress bar is full: go to the map building.</summary>
    MapBuilding = 2,
}
