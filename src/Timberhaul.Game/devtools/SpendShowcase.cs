using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.World;
using Timberhaul.Runtime;

namespace Timberhaul.Game.DevTools;

/// <summary>
/// Developer showcases of the spending screens in the real game, for a look or a screenshot: once play has
/// begun on the second island, "upgrade" parks the truck in the upgrade building with coins to spend,
/// "pickup" drops a damage booster at the truck so its offer opens, "ad" plays a rewarded ad card, "booster"
/// starts the damage booster and the wide cut on the truck (with the super buff) out on the island.
/// </summary>
public sealed class SpendShowcase : IFrameSystem
{
    public const string Upgrade = "upgrade";
    public const string Pickup = "pickup";
    public const string Ad = "ad";
    public const string Booster = "booster";

    public static readonly string[] Names = { Upgrade, Pickup, Ad, Booster };

    private readonly string _name;
    private double _startAt = double.NaN;
    private bool _done;

    public SpendShowcase(string name)
    {
        _name = Array.IndexOf(Names, name) >= 0 ? name : throw new ArgumentOutOfRangeException(nameof(name), name, "no such showcase");
    }

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    /// <summary>Before the game scene loads: the save starts on the second island with some coins, with no start-up popup due.</summary>
    public static void PrepareSave()
    {
        PlayerPrefsManager.CurrentLevel = 1;
        PlayerPrefsManager.MaxReachedLevel = Math.Max(1, PlayerPrefsManager.MaxReachedLevel);
        PlayerPrefsManager.CoinValue = new Core.BigFloat(1500f, 0);

        // Today's daily reward counts as shown and the trials of the workers met by now as declined, so no
        // start-up popup covers what is being shown.
        PlayerPrefsManager.DailyRewardShowCount = Math.Max(PlayerPrefsManager.PlayDayCount, 1);
        int id = 0;
        foreach (var trial in Workers.WorkerRoster.TrialData())
        {
            if (trial.appearLevel >= 0 && trial.appearLevel <= PlayerPrefsManager.CurrentLevel)
            {
                Workers.WorkerManager.SetIsWorkerTried(id, true);
            }

            id++;
        }

        // A fresh save counts as launched before, so the start continues on the second island instead of
        // beginning a new game on the first.
        PlayerPrefsManager.LaunchTimes = Math.Max(1, PlayerPrefsManager.LaunchTimes);
    }

    public void Step(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_done || !LevelManager.TryGetInstance(out var level) || !level.isGameStart || level.player == null)
        {
            return;
        }

        double now = engine.Clock.UnscaledTimeExact;
        if (double.IsNaN(_startAt))
        {
            _startAt = now + 1.5;
            return;
        }

        if (now < _startAt)
        {
            return;
        }

        var truck = level.player;
        switch (_name)
        {
            case Upgrade when level.baseShip?.upgradeBuilding?.trigger is { } pad:
                truck.Transform.Position = new Vector3(pad.Position.X, truck.Transform.Position.Y, pad.Position.Z);
                _done = true;
                break;
            case Pickup:
                ItemManager.Instance.SpawnItem(ItemType.AttackDamage, truck.Transform.Position);
                _done = true;
                break;
            case Booster:
                truck.Transform.Position = new Vector3(0f, truck.Transform.Position.Y, 12f);
                truck.OnCollectBuffPickup(ItemManager.Instance.GetBuffItemData(ItemType.AttackDamage)!);
                truck.OnCollectBuffPickup(ItemManager.Instance.GetBuffItemData(ItemType.AttackRange)!);
                _done = true;
                break;
            case Ad when ADManager.TryGetInstance(out var ads) && ads.RewardedAdIsReady():
                ads.TryPlayRewardedAd(RewardType.Buff, -1, -1);
                _done = true;
                break;
        }
    }
}
