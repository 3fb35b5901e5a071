using Timberhaul.Game.Core;

namespace Timberhaul.Game.Player;

/// <summary>What one dropped item carries and how it behaves: its values, flight time and lifetime.</summary>
public sealed class DropItemData
{
    public BigFloat woodValue;

    public BigFloat coinValue;

    public int gemValue;

    /// <summary>Seconds of the flight to the collector.</summary>
    public float flyTime;

    /// <summary>Seconds the item is meant to lie around (trunks do not expire).</summary>
    public float lifetime;

    public DropItemData(BigFloat woodValue, BigFloat coinValue, int gemValue, float flyTime, float lifetime)
    {
        this.woodValue = woodValue;
        this.coinValue = coinValue;
        this.gemValue = gemValue;
        this.flyTime = flyTime;
        this.lifetime = lifetime;
    }
}
