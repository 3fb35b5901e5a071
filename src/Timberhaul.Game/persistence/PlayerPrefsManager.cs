using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Services;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// Typed access to the saved state store: one static accessor per key of <see cref="UserData"/>, acting
/// on the store at once (no cache), plus the currency change operations that notify <see cref="GameEvents"/>.
/// Flags read true only when the stored int is exactly 1. Big numbers are stored as their storage text.
/// One instance sits in the game scene: before its first frame it stamps the first launch and counts
/// the launch; when destroyed it flushes the store.
/// </summary>
public sealed class PlayerPrefsManager : Component
{
    private static IKeyValueStore? _store;

    /// <summary>The store every accessor acts on; the bootstrap sets it from the engine's services.</summary>
    public static IKeyValueStore Store
    {
        get => _store ?? throw new InvalidOperationException("PlayerPrefsManager.Store is not set; GameBootstrap.Configure sets it.");
        set => _store = value;
    }

    /// <summary>True when a store has been set.</summary>
    public static bool HasStore => _store != null;

    // ------------------------------------------------------------------ versions and currencies

    /// <summary>Application version that last ran.</summary>
    public static string GameVersion
    {
        get => Store.GetString(UserData.VERSION, "0.0.0");
        set => Store.SetString(UserData.VERSION, value);
    }

    /// <summary>Coins. A stored text that is not a number reads as 0 (with an error) and stays until the next change.</summary>
    public static BigFloat CoinValue
    {
        get => GetBigNumber(UserData.COIN_VALUE);
        set => SetBigNumber(UserData.COIN_VALUE, value);
    }

    /// <summary>Wood held, not yet sold. Read and written like <see cref="CoinValue"/>.</summary>
    public static BigFloat WoodValue
    {
        get => GetBigNumber(UserData.WOOD_VALUE);
        set => SetBigNumber(UserData.WOOD_VALUE, value);
    }

    public static int GemValue
    {
        get => Store.GetInt(UserData.GEM_VALUE, 0);
        set => Store.SetInt(UserData.GEM_VALUE, value);
    }

    /// <summary>Cash, the currency of card upgrades.</summary>
    public static int MergeCoin
    {
        get => Store.GetInt(UserData.MERGE_COIN, 0);
        set => Store.SetInt(UserData.MERGE_COIN, value);
    }

    /// <summary>Stores coins + diff (no lower bound: callers check affordability) and notifies the listeners with diff.</summary>
    public static void ChangeCoinValueBy(BigFloat diff)
    {
        if (ChangeBigNumber(UserData.COIN_VALUE, diff))
        {
            GameEvents.SendCoinValueChangedEvent(diff);
        }
    }

    /// <summary>Stores wood + diff and notifies the listeners with diff.</summary>
    public static void ChangeWoodValueBy(BigFloat diff)
    {
        if (ChangeBigNumber(UserData.WOOD_VALUE, diff))
        {
            GameEvents.SendWoodValueChangedEvent(diff);
        }
    }

    /// <summary>Stores gems + diff and notifies the listeners with diff.</summary>
    public static void ChangeGemValueBy(int diff)
    {
        GemValue = unchecked(GemValue + diff);
        GameEvents.SendGemValueChangedEvent(diff);
    }

    /// <summary>Stores cash + diff and notifies the listeners with diff.</summary>
    public static void ChangeMergeCoinBy(int diff)
    {
        MergeCoin = unchecked(MergeCoin + diff);
        GameEvents.SendMergeCoinChangedEvent(diff);
    }

    // ------------------------------------------------------------------ machine, factory and skins

    /// <summary>Stage of the saw machine; setting it sends the design event "MachineStage_{stage:000}".</summary>
    public static int MachineUpgradeStage
    {
        get => Store.GetInt(UserData.MACHINE_UPGRADE_STAGE, 0);
        set
        {
            Store.SetInt(UserData.MACHINE_UPGRADE_STAGE, value);
            GAManager.EventDesign(string.Format(CultureInfo.InvariantCulture, "MachineStage_{0:000}", value));
        }
    }

    public static int MachineLevel_1
    {
        get => Store.GetInt(UserData.PROP_A1_LEVEL, 0);
        set => Store.SetInt(UserData.PROP_A1_LEVEL, value);
    }

    public static int MachineLevel_2
    {
        get => Store.GetInt(UserData.PROP_A2_LEVEL, 0);
        set => Store.SetInt(UserData.PROP_A2_LEVEL, value);
    }

    public static int MachineLevel_3
    {
        get => Store.GetInt(UserData.PROP_A3_LEVEL, 0);
        set => Store.SetInt(UserData.PROP_A3_LEVEL, value);
    }

    public static int MachineLevel_4
    {
        get => Store.GetInt(UserData.PROP_A4_LEVEL, 0);
        set => Store.SetInt(UserData.PROP_A4_LEVEL, value);
    }

    public static int FactoryLevel_1
    {
        get => Store.GetInt(UserData.PROP_D1_LEVEL, 0);
        set => Store.SetInt(UserData.PROP_D1_LEVEL, value);
    }

    public static int FactoryLevel_2
    {
        get => Store.GetInt(UserData.PROP_D2_LEVEL, 0);
        set => Store.SetInt(UserData.PROP_D2_LEVEL, value);
    }

    public static int FactoryLevel_3
    {
        get => Store.GetInt(UserData.PROP_D3_LEVEL, 0);
        set => Store.SetInt(UserData.PROP_D3_LEVEL, value);
    }

    /// <summary>
    /// The level of machine property <paramref name="type"/> (1 to 4) within the current stage: the stored
    /// level minus <see cref="MachineUpgradeStage"/> × 10. −1 for any other type.
    /// </summary>
    public static int GetMachineLevel(int type)
    {
        int level = type switch
        {
            1 => MachineLevel_1,
            2 => MachineLevel_2,
            3 => MachineLevel_3,
            4 => MachineLevel_4,
            _ => int.MinValue,
        };

        // An unknown type has no level; subtracting the stage from it would only give a meaningless number.
        return level == int.MinValue ? -1 : level - (MachineUpgradeStage * 10);
    }

    /// <summary>Level of skin or worker card <paramref name="id"/>; −1 means not owned.</summary>
    public static int GetSkinLevel(int id) => Store.GetInt(UserData.Key(UserData.SKIN_LEVEL, id), -1);

    /// <summary>Raises the level of card <paramref name="id"/> by one (−1 becomes 0: owned) and sends "Skin_{id}_{level:000}".</summary>
    public static void UpgradeSkinLevel(int id)
    {
        int level = GetSkinLevel(id) + 1;
        Store.SetInt(UserData.Key(UserData.SKIN_LEVEL, id), level);
        GAManager.EventDesign(string.Format(CultureInfo.InvariantCulture, "Skin_{0:0}_{1:000}", id, level));
    }

    /// <summary>The card still shows its "new" marker (default on).</summary>
    public static bool GetSkinRedDot(int id) => Store.GetInt(UserData.Key(UserData.SKIN_REDDOT, id), 1) == 1;

    public static void SetSkinRedDot(int id, bool value) => Store.SetInt(UserData.Key(UserData.SKIN_REDDOT, id), value ? 1 : 0);

    public static int CurrentTruck
    {
        get => Store.GetInt(UserData.CURRENT_TRUCK, 10000);
        set => Store.SetInt(UserData.CURRENT_TRUCK, value);
    }

    public static int CurrentMan
    {
        get => Store.GetInt(UserData.CURRENT_MAN, 11000);
        set => Store.SetInt(UserData.CURRENT_MAN, value);
    }

    public static int CurrentTransport
    {
        get => Store.GetInt(UserData.CURRENT_TRANSPORT, 12000);
        set => Store.SetInt(UserData.CURRENT_TRANSPORT, value);
    }

    public static int ProductLevel
    {
        get => Store.GetInt(UserData.PRODUCT_LEVEL, 0);
        set => Store.SetInt(UserData.PRODUCT_LEVEL, value);
    }

    /// <summary>Products in the factory's stock.</summary>
    public static int CurrProductNum
    {
        get => Store.GetInt(UserData.CURR_PRODUCT_NUM, 0);
        set => Store.SetInt(UserData.CURR_PRODUCT_NUM, value);
    }

    // ------------------------------------------------------------------ levels

    /// <summary>
    /// The level being played, from 0. Reading a level of at most 20 that is not below <see cref="LogCount"/>
    /// first raises <see cref="LogCount"/> past it and reports "ExitLevel_{level − 1:000}" (from level 1) and
    /// "EnterLevel_{level:000}" to attribution, so the first 21 levels are each reported once, in order.
    /// Setting it sends the design event "Level_{level:000}".
    /// </summary>
    public static int CurrentLevel
    {
        get
        {
            int level = Store.GetInt(UserData.CURRENT_LEVEL, 0);
            if (level <= 20 && level >= LogCount)
            {
                // Past every level up to this one, so a level reached by a jump is reported once, not on every read.
                LogCount = level + 1;
                if (level >= 1)
                {
                    AFSDK.TraceKey(string.Format(CultureInfo.InvariantCulture, "ExitLevel_{0:000}", level - 1));
                }

                AFSDK.TraceKey(string.Format(CultureInfo.InvariantCulture, "EnterLevel_{0:000}", level));
            }

            return level;
        }

        set
        {
            Store.SetInt(UserData.CURRENT_LEVEL, value);
            GAManager.EventDesign(string.Format(CultureInfo.InvariantCulture, "Level_{0:000}", value));
        }
    }

    public static int MaxUnlockedLevel
    {
        get => Store.GetInt(UserData.MAX_UNLOCKED_LEVEL, 0);
        set => Store.SetInt(UserData.MAX_UNLOCKED_LEVEL, value);
    }

    public static int MaxReachedLevel
    {
        get => Store.GetInt(UserData.MAX_REACHED_LEVEL, 0);
        set => Store.SetInt(UserData.MAX_REACHED_LEVEL, value);
    }

    // ------------------------------------------------------------------ records

    /// <summary>JSON text of the <see cref="SavedGameData"/>; "" means none yet.</summary>
    public static string GameData
    {
        get => Store.GetString(UserData.GAME_DATA, string.Empty);
        set => Store.SetString(UserData.GAME_DATA, value);
    }

    /// <summary>JSON text of the <see cref="SavedTreeData"/>; "" means none yet.</summary>
    public static string TreeData
    {
        get => Store.GetString(UserData.TREE_DATA, string.Empty);
        set => Store.SetString(UserData.TREE_DATA, value);
    }

    /// <summary>JSON text of the <see cref="SavedItemData"/>; "" means none yet.</summary>
    public static string ItemData
    {
        get => Store.GetString(UserData.ITEM_DATA, string.Empty);
        set => Store.SetString(UserData.ITEM_DATA, value);
    }

    /// <summary>JSON text of the <see cref="SavedBuffData"/>; "" means none yet.</summary>
    public static string BuffData
    {
        get => Store.GetString(UserData.BUFF_DATA, string.Empty);
        set => Store.SetString(UserData.BUFF_DATA, value);
    }

    /// <summary>JSON text of the <see cref="SavedShopData"/>; "" means none yet.</summary>
    public static string ShopData
    {
        get => Store.GetString(UserData.SHOP_DATA, string.Empty);
        set => Store.SetString(UserData.SHOP_DATA, value);
    }

    // ------------------------------------------------------------------ settings, guide and flags

    /// <summary>Next step of the guided tutorial.</summary>
    public static int GuideStep
    {
        get => Store.GetInt(UserData.GUIDE_STEP, 0);
        set => Store.SetInt(UserData.GUIDE_STEP, value);
    }

    public static bool EnableAudio
    {
        get => Store.GetInt(UserData.ENABLE_AUDIO, 1) == 1;
        set => Store.SetInt(UserData.ENABLE_AUDIO, value ? 1 : 0);
    }

    public static bool EnableVibration
    {
        get => Store.GetInt(UserData.ENABLE_VIBRATION, 1) == 1;
        set => Store.SetInt(UserData.ENABLE_VIBRATION, value ? 1 : 0);
    }

    /// <summary>Set while the level manager is starting; found set at the next start, the previous run ended during start-up.</summary>
    public static bool IsEarlyQuit
    {
        get => Store.GetInt(UserData.IS_EARLY_QUIT, 0) == 1;
        set => Store.SetInt(UserData.IS_EARLY_QUIT, value ? 1 : 0);
    }

    public static bool IsRemovedAd
    {
        get => Store.GetInt(UserData.IS_REMOVED_AD, 0) == 1;
        set => Store.SetInt(UserData.IS_REMOVED_AD, value ? 1 : 0);
    }

    /// <summary>Always false; nothing is stored for it.</summary>
    public static bool IsVipRemovedAd => false;

    /// <summary>The permanent version of buff <paramref name="id"/> was bought, so it needs no ad.</summary>
    public static bool GetIsRemoveBuffAd(int id) => Store.GetInt(UserData.Key(UserData.IS_REMOVED_BUFF_AD, id), 0) == 1;

    public static void SetIsRemoveBuffAd(int id, bool value) => Store.SetInt(UserData.Key(UserData.IS_REMOVED_BUFF_AD, id), value ? 1 : 0);

    /// <summary>The daily-reward pass was bought.</summary>
    public static bool HasExtraDailyReward
    {
        get => Store.GetInt(UserData.EXTRA_DAILY_REWARD, 0) == 1;
        set => Store.SetInt(UserData.EXTRA_DAILY_REWARD, value ? 1 : 0);
    }

    /// <summary>Calendar days on which the game was started.</summary>
    public static int PlayDayCount
    {
        get => Store.GetInt(UserData.PLAY_DAY_COUNT, 0);
        set => Store.SetInt(UserData.PLAY_DAY_COUNT, value);
    }

    public static int DailyRewardShowCount
    {
        get => Store.GetInt(UserData.DAILY_REWARD_SHOW_COUNT, 0);
        set => Store.SetInt(UserData.DAILY_REWARD_SHOW_COUNT, value);
    }

    /// <summary>The ad-coupon offer popup was shown (the raw stored int).</summary>
    public static int IsAdCouponsPop
    {
        get => Store.GetInt(UserData.IS_AD_COUPONS_POP, 0);
        set => Store.SetInt(UserData.IS_AD_COUPONS_POP, value);
    }

    /// <summary>The ad-coupon button was pressed (the raw stored int).</summary>
    public static int IsAdCouponsClick
    {
        get => Store.GetInt(UserData.IS_AD_COUPONS_CLICK, 0);
        set => Store.SetInt(UserData.IS_AD_COUPONS_CLICK, value);
    }

    public static int AdCouponsBuyCount
    {
        get => Store.GetInt(UserData.AD_COUPONS_BUY_COUNT, 0);
        set => Store.SetInt(UserData.AD_COUPONS_BUY_COUNT, value);
    }

    /// <summary>The day's free reward (<paramref name="isFree"/>) or pass reward was claimed; day ids 0 to 6.</summary>
    public static bool GetDayRewardIsClaimed(int id, bool isFree) =>
        Store.GetInt(UserData.Key(UserData.DayRewardIsClaimed, isFree ? id : id + 100), 0) == 1;

    /// <summary>Marks the day's free or pass reward claimed (stores 1).</summary>
    public static void SetDayRewardIsClaimed(int id, bool isFree) =>
        Store.SetInt(UserData.Key(UserData.DayRewardIsClaimed, isFree ? id : id + 100), 1);

    /// <summary>True when both rewards of every day 0 to 6 are claimed.</summary>
    public static bool IsDayRewardAllClaimed
    {
        get
        {
            for (int day = 0; day <= 6; day++)
            {
                if (!GetDayRewardIsClaimed(day, true) || !GetDayRewardIsClaimed(day, false))
                {
                    return false;
                }
            }

            return true;
        }
    }

    // ------------------------------------------------------------------ time stamps and counters

    /// <summary>Last moment the game was known to be running (epoch seconds).</summary>
    public static int OfflineTimeStamp
    {
        get => Store.GetInt(UserData.OFFLINE_TIME_STAMP, 0);
        set => Store.SetInt(UserData.OFFLINE_TIME_STAMP, value);
    }

    /// <summary>Network time kept by the shop's timer widgets.</summary>
    public static int OfflineTimeStampNet
    {
        get => Store.GetInt(UserData.OFFLINE_TIME_STAMP_NET, 0);
        set => Store.SetInt(UserData.OFFLINE_TIME_STAMP_NET, value);
    }

    /// <summary>The latest moment the game has trusted (epoch seconds); see <see cref="TrustedTime"/>.</summary>
    public static int HighestTimeStamp
    {
        get => Store.GetInt(UserData.HIGHEST_TIME_STAMP, 0);
        set => Store.SetInt(UserData.HIGHEST_TIME_STAMP, value);
    }

    /// <summary>Last resume of the game (epoch seconds).</summary>
    public static int OnlineTimeStamp
    {
        get => Store.GetInt(UserData.ONLINE_TIME_STAMP, 0);
        set => Store.SetInt(UserData.ONLINE_TIME_STAMP, value);
    }

    /// <summary>First launch on this device (epoch seconds).</summary>
    public static int FirstLaunchTimeStamp
    {
        get => Store.GetInt(UserData.FIRST_LAUNCH_TIMESTAMP, 0);
        set => Store.SetInt(UserData.FIRST_LAUNCH_TIMESTAMP, value);
    }

    /// <summary>Start of shop timer <paramref name="id"/> (0: free chest, 1: free gems); 0 means not running.</summary>
    public static int GetStartTimerStamp(int id) => Store.GetInt(UserData.Key(UserData.START_TIMER_STAMP, id), 0);

    public static void SetStartTimerStamp(int id, int value) => Store.SetInt(UserData.Key(UserData.START_TIMER_STAMP, id), value);

    /// <summary>The same start in network time.</summary>
    public static int GetStartTimerStampNet(int id) => Store.GetInt(StartTimerNetKey(id), 0);

    public static void SetStartTimerStampNet(int id, int value) => Store.SetInt(StartTimerNetKey(id), value);

    // The shop reads its two timers every second while open: their keys are made once.
    private static readonly string[] StartTimerNetKeys = [UserData.KeyNet(UserData.START_TIMER_STAMP, 0), UserData.KeyNet(UserData.START_TIMER_STAMP, 1)];

    private static string StartTimerNetKey(int id) =>
        (uint)id < (uint)StartTimerNetKeys.Length ? StartTimerNetKeys[id] : UserData.KeyNet(UserData.START_TIMER_STAMP, id);

    public static int FreeChestCount
    {
        get => Store.GetInt(UserData.FREE_CHEST_COUNT, 0);
        set => Store.SetInt(UserData.FREE_CHEST_COUNT, value);
    }

    public static int DropChestCount
    {
        get => Store.GetInt(UserData.DROP_CHEST_COUNT, 0);
        set => Store.SetInt(UserData.DROP_CHEST_COUNT, value);
    }

    public static int LaunchTimes
    {
        get => Store.GetInt(UserData.LAUNCH_TIMES, 0);
        set => Store.SetInt(UserData.LAUNCH_TIMES, value);
    }

    /// <summary>True until the first launch has been counted.</summary>
    public static bool IsNewGame => LaunchTimes == 0;

    /// <summary>Level entries already reported to attribution.</summary>
    public static int LogCount
    {
        get => Store.GetInt(UserData.LOG_COUNT, 0);
        set => Store.SetInt(UserData.LOG_COUNT, value);
    }

    /// <summary>The hidden debug panel is unlocked.</summary>
    public static bool HackFlag
    {
        get => Store.GetInt(UserData.HACK_FLAG, 0) == 1;
        set => Store.SetInt(UserData.HACK_FLAG, value ? 1 : 0);
    }

    // ------------------------------------------------------------------ store operations

    /// <summary>
    /// Writes every pending change to the device's storage. A failure keeps the changes and is the store's
    /// to log and retry; the HUD shows it while it lasts.
    /// </summary>
    public static void Flush() => Store.Flush();

    /// <summary>
    /// Hands the pending changes to the store's writer thread and returns at once: the periodic saves, so a
    /// frame never waits for the disk. Pause, quit and purchases flush with <see cref="Flush"/> and wait.
    /// </summary>
    public static void FlushInBackground() => Store.RequestFlush();

    /// <summary>Deletes every key (the full reset).</summary>
    public static void DeleteAll() => Store.DeleteAll();

    protected override void Start()
    {
        if (FirstLaunchTimeStamp <= 0)
        {
            FirstLaunchTimeStamp = GameServices.NowStamp;
            Flush();
        }

        LaunchTimes = LaunchTimes + 1;
    }

    protected override void OnDestroy()
    {
        if (HasStore)
        {
            Flush();
        }
    }

    private static BigFloat GetBigNumber(string key)
    {
        string text = Store.GetString(key, "0");
        if (BigFloat.TryParse(text, out var value) && value.IsFinite)
        {
            return value;
        }

        // Leave the stored text alone: it may be repaired by hand, and the next change overwrites it.
        Log.Error($"[PlayerPrefsManager] {key} holds \"{text}\", which is not a number; it reads as 0.");
        return new BigFloat(0f, 0);
    }

    private static bool SetBigNumber(string key, BigFloat value)
    {
        if (!value.IsFinite)
        {
            Log.Error($"[PlayerPrefsManager] {key} refused a value that is not finite: {value.ToString(0)}");
            return false;
        }

        Store.SetString(key, value.ToString());
        return true;
    }

    private static bool ChangeBigNumber(string key, BigFloat diff)
    {
        if (!diff.IsFinite)
        {
            Log.Error($"[PlayerPrefsManager] {key} refused a change that is not finite: {diff.ToString(0)}");
            return false;
        }

        return SetBigNumber(key, GetBigNumber(key) + diff);
    }
}
