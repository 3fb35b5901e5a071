using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Player;

/// <summary>
/// How much wood each seller has turned into coins in this run: the truck (its own sales at the ship and into
/// transport stations) and each worker by its roster id. It lives on the engine, so a level change keeps the
/// counts; nothing of it is saved. The balancing report reads the workers' share from it. Recording allocates nothing.
/// </summary>
public sealed class WoodSoldLedger
{
    /// <summary>The source id of the truck's own sales.</summary>
    public const int TruckSource = -1;

    /// <summary>Worker ids 0 to <see cref="WorkerSources"/> − 1 are the roster's four workers.</summary>
    public const int WorkerSources = 4;

    private static readonly string[] Names = { "truck", "bomb worker", "factory worker", "captain", "transport worker" };

    private readonly BigFloat[] _wood = new BigFloat[WorkerSources + 1];
    private readonly BigFloat[] _coins = new BigFloat[WorkerSources + 1];
    private readonly int[] _sales = new int[WorkerSources + 1];

    /// <summary>The sources in report order: the truck, then the workers by id.</summary>
    public static IEnumerable<int> Sources
    {
        get
        {
            yield return TruckSource;
            for (int id = 0; id < WorkerSources; id++)
            {
                yield return id;
            }
        }
    }

    /// <summary>The wood value sold by all sources.</summary>
    public BigFloat TotalWood
    {
        get
        {
            var total = default(BigFloat);
            for (int i = 0; i < _wood.Length; i++)
            {
                total += _wood[i];
            }

            return total;
        }
    }

    /// <summary>The run's ledger, made on first use.</summary>
    public static WoodSoldLedger For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var ledger = engine.Services.TryGet<WoodSoldLedger>();
        if (ledger == null)
        {
            ledger = new WoodSoldLedger();
            engine.Services.Register(ledger);
        }

        return ledger;
    }

    /// <summary>Records a sale on the running engine's ledger (nothing without an engine).</summary>
    public static void Add(int source, BigFloat wood, BigFloat coins)
    {
        if (Engine.Current is { } engine)
        {
            For(engine).Record(source, wood, coins);
        }
    }

    /// <summary>A readable name of a source ("truck", "transport worker").</summary>
    public static string SourceName(int source) => IsKnown(source) ? Names[source + 1] : "unknown";

    /// <summary>Adds one sale of <paramref name="wood"/> (wood value) that paid <paramref name="coins"/>; an unknown source is an error line and changes nothing.</summary>
    public void Record(int source, BigFloat wood, BigFloat coins)
    {
        if (!IsKnown(source))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[WoodSoldLedger] unknown source {0}", source));
            return;
        }

        _wood[source + 1] += wood;
        _coins[source + 1] += coins;
        _sales[source + 1]++;
    }

    /// <summary>Wood value sold by <paramref name="source"/>; 0 for an unknown one.</summary>
    public BigFloat WoodSold(int source) => IsKnown(source) ? _wood[source + 1] : default;

    /// <summary>Coins paid for the wood of <paramref name="source"/>; 0 for an unknown one.</summary>
    public BigFloat CoinsEarned(int source) => IsKnown(source) ? _coins[source + 1] : default;

    /// <summary>Number of recorded sales (truck bursts, worker pay-outs) of <paramref name="source"/>.</summary>
    public int SaleCount(int source) => IsKnown(source) ? _sales[source + 1] : 0;

    /// <summary>The share (0 to 1) of all wood sold that came from <paramref name="source"/>; 0 while nothing was sold.</summary>
    public double ShareOf(int source)
    {
        var total = TotalWood;
        if (!IsKnown(source) || total <= default(BigFloat))
        {
            return 0;
        }

        var share = WoodSold(source) / total;
        return share.value * Math.Pow(BigFloat.DELTA, share.nID);
    }

    private static bool IsKnown(int source) => source >= TruckSource && source < WorkerSources;
}
