namespace Timberhaul.Game.World;

/// <summary>The buildings of the base ship (Pet has no building).</summary>
public enum BuildingType
{
    Sell = 0,
    Upgrade = 1,
    Factory = 2,
    Pet = 3,
    Map = 4,
    Skin = 5,
    Worker = 6,
}
