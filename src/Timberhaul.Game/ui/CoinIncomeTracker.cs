using Timberhaul.Game.Core;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.UI;

/// <summary>
/// Measures how fast the player earns coins: the gains of the last <see cref="WindowSeconds"/> seconds of
/// play (game time, so pauses do not count), kept in one-second buckets, for the upgrade buttons' "time
/// until affordable" hint. Spending is not income and is left out.
/// </summary>
public sealed class CoinIncomeTracker : MonoSingleton<CoinIncomeTracker>
{
    public const int WindowSeconds = 120;

    private readonly double[] _buckets = new double[WindowSeconds];
    private double _total;
    private float _bucketTime;
    private int _bucket;
    private int _filled;
    private Action<BigFloat>? _onCoins;

    /// <summary>Coins per second over the measured window; 0 before anything was earned.</summary>
    public double CoinsPerSecond => _filled == 0 ? 0d : _total / Math.Max(10, _filled);

    /// <summary>Seconds until <paramref name="missing"/> coins are earned at the current rate; null when nothing is earned.</summary>
    public double? SecondsFor(BigFloat missing)
    {
        double rate = CoinsPerSecond;
        return rate <= 0d ? null : ToDouble(missing) / rate;
    }

    /// <summary>A big number as a double (large ones lose nothing the hint needs).</summary>
    public static double ToDouble(BigFloat number) => number.value * Math.Pow(1000d, number.nID);

    protected override void OnEnable()
    {
        _onCoins ??= OnCoins;
        GameEvents.CoinValueChanged += _onCoins;
    }

    protected override void OnDisable() => GameEvents.CoinValueChanged -= _onCoins;

    protected override void Update()
    {
        _bucketTime += Engine.Clock.DeltaTime;
        while (_bucketTime >= 1f)
        {
            _bucketTime -= 1f;
            _bucket = (_bucket + 1) % WindowSeconds;
            _total -= _buckets[_bucket];
            _buckets[_bucket] = 0d;
            _filled = Math.Min(WindowSeconds, _filled + 1);
        }
    }

    private void OnCoins(BigFloat diff)
    {
        double gain = ToDouble(diff);
        if (gain > 0d && double.IsFinite(gain))
        {
            _buckets[_bucket] += gain;
            _total += gain;
        }
    }
}
