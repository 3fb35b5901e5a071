using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.World;
using Timberhaul.Runtime;

namespace Timberhaul.Desktop.Tools;

/// <summary>
/// Watches a run for the balancing report: every frame it looks for a change of level or stars (stars are
/// timed to the frame), and every <see cref="Interval"/> game seconds it takes a <see cref="BalanceSample"/>.
/// It only reads the game's state. Time is the engine's unscaled frame time, the play time a player spends.
/// </summary>
public sealed class BalanceSampler : IFrameSystem
{
    private static readonly UpgradePropType[] MachineUpgrades =
    {
        UpgradePropType.Machine_1, UpgradePropType.Machine_2, UpgradePropType.Machine_3, UpgradePropType.Machine_4,
    };

    private readonly List<BalanceSample> _samples = new();
    private readonly List<StarReached> _reached = new();
    private double _nextSample;
    private int _level = -1;
    private int _starCount = -1;
    private int _felledOnLevel;
    private long _felledTotal;
    private double _levelSince;
    private double _lastSeen;
    private bool _upgradesExist;
    private double _longestWithoutUpgrade;
    private double _withoutUpgradeSince = double.NaN;
    private BigFloat _lastCoins;
    private double _coinsSpent;

    /// <param name="interval">Game seconds between two samples.</param>
    public BalanceSampler(double interval = 5.0)
    {
        if (!double.IsFinite(interval) || interval <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "The sample interval must be positive.");
        }

        Interval = interval;
    }

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    public double Interval { get; }

    public IReadOnlyList<BalanceSample> Samples => _samples;

    public IReadOnlyList<StarReached> Stars => _reached;

    /// <summary>The longest stretch of game seconds, after the upgrade manager first showed up, in which no machine upgrade could be afforded.</summary>
    public double LongestSecondsWithoutAffordableUpgrade
    {
        get
        {
            double open = double.IsNaN(_withoutUpgradeSince) ? 0 : _lastSeen - _withoutUpgradeSince;
            return Math.Max(_longestWithoutUpgrade, open);
        }
    }

    /// <summary>Whether an upgrade manager was seen during the run (the wall figure means nothing before).</summary>
    public bool UpgradesExist => _upgradesExist;

    public void Step(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!LevelManager.TryGetInstance(out var levels) || !levels.isInitReady)
        {
            return;
        }

        double now = engine.Clock.UnscaledTimeExact;
        _lastSeen = now;

        // Coins only go down by purchases.
        var coinsNow = PlayerPrefsManager.CoinValue;
        if (coinsNow < _lastCoins)
        {
            _coinsSpent += ToDouble(_lastCoins - coinsNow);
        }

        _lastCoins = coinsNow;
        int level = levels.CurrentLevel;
        int stars = levels.GetLevelStar(level);
        if (level != _level)
        {
            // A new island (or the first look): its stars so far were not earned in this run.
            _level = level;
            _starCount = stars;
            _felledOnLevel = levels.killTreeCount;
            _levelSince = now;
        }
        else if (stars > _starCount)
        {
            for (int star = _starCount + 1; star <= stars; star++)
            {
                _reached.Add(new StarReached(level, star, now, now - _levelSince));
            }

            _starCount = stars;
        }
        else
        {
            _starCount = stars;
        }

        if (levels.killTreeCount > _felledOnLevel)
        {
            _felledTotal += levels.killTreeCount - _felledOnLevel;
        }

        _felledOnLevel = levels.killTreeCount;
        if (now + 1e-9 >= _nextSample)
        {
            _nextSample = now + Interval;
            TakeSample(engine, now, levels);
        }
    }

    /// <summary>Takes a last sample now (the end of the run), unless one was taken at this very time.</summary>
    public void Finish(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        double now = engine.Clock.UnscaledTimeExact;
        if (LevelManager.TryGetInstance(out var levels) && levels.isInitReady
            && (_samples.Count == 0 || _samples[^1].GameSeconds < now))
        {
            TakeSample(engine, now, levels);
        }
    }

    /// <summary>The run's wood sold per source, when any sale was recorded.</summary>
    public WoodSoldLedger? Ledger { get; private set; }

    private static double ToDouble(BigFloat number) => number.value * Math.Pow(BigFloat.DELTA, number.nID);

    private void TakeSample(Engine engine, double now, LevelManager levels)
    {
        var coins = PlayerPrefsManager.CoinValue;
        var ledger = WoodSoldLedger.For(engine);
        Ledger = ledger;
        var byWorker = new double[WoodSoldLedger.WorkerSources];
        for (int id = 0; id < byWorker.Length; id++)
        {
            byWorker[id] = ToDouble(ledger.WoodSold(id));
        }

        _samples.Add(new BalanceSample(
            now,
            _level,
            _starCount,
            ToDouble(coins),
            ToDouble(PlayerPrefsManager.WoodValue),
            levels.killTreeCount,
            _felledTotal,
            levels.LevelProgressPercent,
            PlayerPrefsManager.MachineLevel_1 + PlayerPrefsManager.MachineLevel_2 + PlayerPrefsManager.MachineLevel_3 + PlayerPrefsManager.MachineLevel_4,
            PlayerPrefsManager.MachineUpgradeStage,
            _coinsSpent,
            ToDouble(ledger.WoodSold(WoodSoldLedger.TruckSource)),
            byWorker));
        TrackUpgrades(now, coins);
    }

    private void TrackUpgrades(double now, BigFloat coins)
    {
        if (!UpgradeManager.TryGetInstance(out var upgrades))
        {
            return;
        }

        _upgradesExist = true;
        bool affordable = false;
        foreach (var type in MachineUpgrades)
        {
            if (upgrades.IsMaxLevel(type) || upgrades.IsMaxLevelAtStage(type))
            {
                continue;
            }

            var cost = upgrades.GetCostByLevel(type, upgrades.GetLevel(type) + 1);
            if (cost >= new BigFloat(0f, 0) && coins >= cost)
            {
                affordable = true;
                break;
            }
        }

        if (affordable)
        {
            if (!double.IsNaN(_withoutUpgradeSince))
            {
                _longestWithoutUpgrade = Math.Max(_longestWithoutUpgrade, now - _withoutUpgradeSince);
                _withoutUpgradeSince = double.NaN;
            }

        }
        else
        {
            if (double.IsNaN(_withoutUpgradeSince))
            {
                _withoutUpgradeSince = now;
            }
        }
    }
}
