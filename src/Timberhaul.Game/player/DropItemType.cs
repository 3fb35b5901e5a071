namespace Timberhaul.Game.Player;

/// <summary>What a dropped item carries.</summary>
public enum DropItemType
{
    Wood = 0,
    Coin = 1,
    Gem = 2,
    MergeCoin = 3,
}
