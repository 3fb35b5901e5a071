using Timberhaul.Game.Core;

namespace Timberhaul.Game.Player;

/// <summary>
/// Which workers felled the wood on the truck's load: the wood value that landed from trees a worker felled
/// (the bomb worker's bombs, the captain's trucks) is kept per worker, and each burst of a sale credits the
/// workers their share of what it sold, in proportion to their part of the load; the rest is the truck's own.
/// </summary>
public sealed class LoadWoodSources
{
    private readonly BigFloat[] _wood = new BigFloat[WoodSoldLedger.WorkerSources];

    /// <summary>Wood value on the load felled by worker <paramref name="id"/>.</summary>
    public BigFloat WoodOf(int id) => id >= 0 && id < _wood.Length ? _wood[id] : default;

    /// <summary>A trunk of <paramref name="value"/> landed; <paramref name="source"/> is the worker that felled its tree, or the truck.</summary>
    public void Collect(int source, BigFloat value)
    {
        if (source >= 0 && source < _wood.Length)
        {
            _wood[source] += value;
        }
    }

    /// <summary>
    /// Records one burst of a sale on the ledger: <paramref name="sold"/> wood out of a load of <paramref name="load"/>
    /// paid <paramref name="coins"/>; the workers' parts go to them, the rest to the truck.
    /// </summary>
    public void RecordSale(WoodSoldLedger ledger, BigFloat sold, BigFloat coins, BigFloat load)
    {
        ArgumentNullException.ThrowIfNull(ledger);
        float share = load > default(BigFloat) ? Math.Clamp(BigFloat.SpecialDivide(sold, load), 0f, 1f) : 1f;
        var truckWood = sold;
        var truckCoins = coins;
        for (int id = 0; id < _wood.Length; id++)
        {
            if (!(_wood[id] > default(BigFloat)))
            {
                continue;
            }

            var wood = _wood[id] * new BigFloat(share, 0);
            if (wood > truckWood)
            {
                wood = truckWood;
            }

            float part = sold > default(BigFloat) ? BigFloat.SpecialDivide(wood, sold) : 0f;
            var paid = coins * new BigFloat(part, 0);
            _wood[id] = share >= 1f ? default : _wood[id] - wood;
            truckWood -= wood;
            truckCoins -= paid;
            ledger.Record(id, wood, paid);
        }

        ledger.Record(WoodSoldLedger.TruckSource, truckWood, truckCoins);
    }

    /// <summary>The load was emptied some other way: nothing on it is a worker's any more.</summary>
    public void Clear() => Array.Clear(_wood);
}
