namespace Timberhaul.Game.Economy;

/// <summary>The kinds of card items.</summary>
public enum CardType
{
    None = 0,
    Truck = 1,
    Man = 2,
    Transport = 3,
    Worker = 4,
}
