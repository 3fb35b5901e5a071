namespace Timberhaul.Game.Economy.Upgrades;

/// <summary>
/// One level row of a skin or worker card. The three properties mean, for a truck: speed (world units
/// per second at full joystick), load capacity (trunks), pickup range (world units); for a transport:
/// flying speed and trunks per trip; for a worker card: what that worker's code reads.
/// </summary>
public sealed class UpgradeSkinEntity
{
    /// <summary>The card's item id (10000 trucks, 11000 drivers, 12000 transports, 13000 workers).</summary>
    public int id;

    /// <summary>The level this row describes.</summary>
    public int level;

    /// <summary>Card fragments needed to reach this level.</summary>
    public int fragCost;

    /// <summary>Cash (merge coins) needed to reach this level.</summary>
    public int cashCost;

    public float prop1;

    public float prop2;

    public float prop3;
}
