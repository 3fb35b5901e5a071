using System.Globalization;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// The names of every key of the saved state store. A constant's name is its text. Composite keys are a
/// constant, an underscore and a decimal id ("SKIN_LEVEL_10000"), with "_NET" appended for network time
/// ("START_TIMER_STAMP_1_NET"); build them with <see cref="Key(string, int)"/> and <see cref="KeyNet"/>.
/// </summary>
public static class UserData
{
    /// <summary>Format of a composite key: the base key and the id.</summary>
    public const string CompositeKeyFormat = "{0}_{1}";

    /// <summary>Format of a composite key kept in network time.</summary>
    public const string CompositeKeyNetFormat = "{0}_{1}_NET";

    // ---- keys of the store's own accessors

    public const string VERSION = "VERSION";
    public const string COIN_VALUE = "COIN_VALUE";
    public const string WOOD_VALUE = "WOOD_VALUE";
    public const string GEM_VALUE = "GEM_VALUE";
    public const string MERGE_COIN = "MERGE_COIN";
    public const string MACHINE_UPGRADE_STAGE = "MACHINE_UPGRADE_STAGE";
    public const string PROP_A1_LEVEL = "PROP_A1_LEVEL";
    public const string PROP_A2_LEVEL = "PROP_A2_LEVEL";
    public const string PROP_A3_LEVEL = "PROP_A3_LEVEL";
    public const string PROP_A4_LEVEL = "PROP_A4_LEVEL";
    public const string PROP_D1_LEVEL = "PROP_D1_LEVEL";
    public const string PROP_D2_LEVEL = "PROP_D2_LEVEL";
    public const string PROP_D3_LEVEL = "PROP_D3_LEVEL";
    public const string SKIN_LEVEL = "SKIN_LEVEL";
    public const string SKIN_REDDOT = "SKIN_REDDOT";
    public const string CURRENT_TRUCK = "CURRENT_TRUCK";
    public const string CURRENT_MAN = "CURRENT_MAN";
    public const string CURRENT_TRANSPORT = "CURRENT_TRANSPORT";
    public const string PRODUCT_LEVEL = "PRODUCT_LEVEL";
    public const string CURRENT_LEVEL = "CURRENT_LEVEL";
    public const string MAX_UNLOCKED_LEVEL = "MAX_UNLOCKED_LEVEL";
    public const string MAX_REACHED_LEVEL = "MAX_REACHED_LEVEL";
    public const string GAME_DATA = "GAME_DATA";
    public const string TREE_DATA = "TREE_DATA";

    /// <summary>One part of a large tree field's slots, "TREE_DATA_PART_{n}" (see <see cref="SavedTreeRecord"/>).</summary>
    public const string TREE_DATA_PART = "TREE_DATA_PART";
    public const string ITEM_DATA = "ITEM_DATA";
    public const string BUFF_DATA = "BUFF_DATA";
    public const string SHOP_DATA = "SHOP_DATA";

    /// <summary>The store stand-in's completed purchases (JSON).</summary>
    public const string STORE_PURCHASES = "STORE_PURCHASES";
    public const string GUIDE_STEP = "GUIDE_STEP";
    public const string ENABLE_AUDIO = "ENABLE_AUDIO";
    public const string ENABLE_VIBRATION = "ENABLE_VIBRATION";
    public const string IS_EARLY_QUIT = "IS_EARLY_QUIT";
    public const string IS_REMOVED_AD = "IS_REMOVED_AD";
    public const string IS_REMOVED_BUFF_AD = "IS_REMOVED_BUFF_AD";
    public const string EXTRA_DAILY_REWARD = "EXTRA_DAILY_REWARD";
    public const string PLAY_DAY_COUNT = "PLAY_DAY_COUNT";

    /// <summary>The highest local calendar day (days since 1970-01-01 in the player's zone) a play day was counted for.</summary>
    public const string LAST_PLAY_DAY = "LAST_PLAY_DAY";
    public const string DAILY_REWARD_SHOW_COUNT = "DAILY_REWARD_SHOW_COUNT";
    public const string IS_AD_COUPONS_POP = "IS_AD_COUPONS_POP";
    public const string IS_AD_COUPONS_CLICK = "IS_AD_COUPONS_CLICK";
    public const string AD_COUPONS_BUY_COUNT = "AD_COUPONS_BUY_COUNT";
    public const string OFFLINE_TIME_STAMP = "OFFLINE_TIME_STAMP";
    public const string OFFLINE_TIME_STAMP_NET = OFFLINE_TIME_STAMP + "_NET";
    public const string ONLINE_TIME_STAMP = "ONLINE_TIME_STAMP";
    public const string FIRST_LAUNCH_TIMESTAMP = "FIRST_LAUNCH_TIMESTAMP";
    public const string START_TIMER_STAMP = "START_TIMER_STAMP";

    /// <summary>The latest moment the game has trusted (device or network clock), so a clock set back cannot re-open time.</summary>
    public const string HIGHEST_TIME_STAMP = "HIGHEST_TIME_STAMP";
    public const string FREE_CHEST_COUNT = "FREE_CHEST_COUNT";
    public const string DROP_CHEST_COUNT = "DROP_CHEST_COUNT";
    public const string LAUNCH_TIMES = "LAUNCH_TIMES";
    public const string LOG_COUNT = "LOG_COUNT";
    public const string HACK_FLAG = "HACK_FLAG";

    // ---- keys written directly by other parts of the game (listed so the key space is complete)

    /// <summary>Products in the factory's stock.</summary>
    public const string CURR_PRODUCT_NUM = "CURR_PRODUCT_NUM";

    /// <summary>Base of "DayRewardIsClaimed_{n}": n is the day id for the free reward, day id + 100 for the pass reward.</summary>
    public const string DayRewardIsClaimed = "DayRewardIsClaimed";

    /// <summary>Base of "UNLOCK_{building type name}".</summary>
    public const string UNLOCK = "UNLOCK";

    /// <summary>Base of "IsWorkerTried_{worker id}".</summary>
    public const string IsWorkerTried = "IsWorkerTried";

    public const string HasGetFirstChest = "HasGetFirstChest";

    /// <summary>Prefix of the once-only analytics flags ("GA_" + event name).</summary>
    public const string GA_ = "GA_";

    /// <summary>Coin factor column chosen by remote configuration.</summary>
    public const string coin_id = "coin_id";

    /// <summary>Interstitial interval from remote configuration (float).</summary>
    public const string insert_ad = "insert_ad";

    /// <summary>Ad revenue accumulated but not yet reported (float).</summary>
    public const string TroasRevenueCache = "TroasRevenueCache";

    // Composite keys are asked for again and again (every booster check, every visit); each is made once.
    // The store keeps a string per key anyway, so these are bounded by the keys the save has.
    private static readonly Dictionary<(string, int), string> KeysById = new();
    private static readonly Dictionary<(string, string), string> KeysByName = new();
    private static readonly Dictionary<(string, int), string> NetKeysById = new();

    /// <summary>"{key}_{id}", e.g. SKIN_LEVEL_10000.</summary>
    public static string Key(string baseKey, int id) => Kept(KeysById, baseKey, id, CompositeKeyFormat);

    /// <summary>"{key}_{name}", e.g. UNLOCK_Sell.</summary>
    public static string Key(string baseKey, string name)
    {
        lock (KeysByName)
        {
            if (!KeysByName.TryGetValue((baseKey, name), out var key))
            {
                key = string.Format(CultureInfo.InvariantCulture, CompositeKeyFormat, baseKey, name);
                KeysByName[(baseKey, name)] = key;
            }

            return key;
        }
    }

    /// <summary>"{key}_{id}_NET", e.g. START_TIMER_STAMP_1_NET.</summary>
    public static string KeyNet(string baseKey, int id) => Kept(NetKeysById, baseKey, id, CompositeKeyNetFormat);

    private static string Kept(Dictionary<(string, int), string> kept, string baseKey, int id, string format)
    {
        lock (kept)
        {
            if (!kept.TryGetValue((baseKey, id), out var key))
            {
                key = string.Format(CultureInfo.InvariantCulture, format, baseKey, id);
                kept[(baseKey, id)] = key;
            }

            return key;
        }
    }
}
