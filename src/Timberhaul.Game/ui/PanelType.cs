namespace Timberhaul.Game.UI;

/// <summary>The panels of the game; 100 and above belong to buildings of the base ship.</summary>
public enum PanelType
{
    Main = 0,
    Settings = 1,
    Shop = 2,
    Chest = 3,
    GiftPacks = 4,
    AdCoupons = 5,
    ResourceMakeUp = 6,
    Popup = 99,
    Map = 100,
    Upgrade = 101,
    Factory = 102,
    Skin = 103,
    Pet = 104,
    Worker = 105,
    BuildingLock = 199,
}
