/*
 * Pins down how PlayerPrefsManager maps its properties to keys and texts in the store, and which
 * events and log lines its reads and writes cause. Tests write raw values into the in-memory store
 * and read them through the manager, or the other way round, so a changed key or format fails even
 * if both directions still agree with each other. Log.Capture collects the lines sent while it is
 * open. The store and the event handlers are static, so the constructor sets both up afresh for
 * each test.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Persistence;

public sealed class PlayerPrefsManagerTests : IDisposable
{
    private readonly InMemoryKeyValueStore _store = new();

    public PlayerPrefsManagerTests()
    {
        PlayerPrefsManager.Store = _store;
        // Handlers left by another test would otherwise still run when this one changes a balance.
        GameEvents.ClearAll();
    }

    /// <summary>
    /// The handlers added here write to lists of a finished test, so they are dropped with it.
    /// </summary>
    public void Dispose() => GameEvents.ClearAll();

    [Fact]
    public void A_fresh_store_reads_the_documented_defaults()
    {
        Assert.True(PlayerPrefsManager.IsNewGame);
        Assert.Equal(0, PlayerPrefsManager.CurrentLevel);
        Assert.Equal(new BigFloat(0f, 0), PlayerPrefsManager.CoinValue);
        // -1 means no level yet: the first upgrade takes the skin to level 0.
        Assert.Equal(-1, PlayerPrefsManager.GetSkinLevel(10000));
        Assert.Equal(-1, PlayerPrefsManager.GetSkinLevel(13003));
        Assert.True(PlayerPrefsManager.GetSkinRedDot(10000));
        Assert.Equal(10000, PlayerPrefsManager.CurrentTruck);
        Assert.Equal(11000, PlayerPrefsManager.CurrentMan);
        Assert.Equal(12000, PlayerPrefsManager.CurrentTransport);
        Assert.True(PlayerPrefsManager.EnableAudio);
        Assert.True(PlayerPrefsManager.EnableVibration);
        Assert.False(PlayerPrefsManager.IsEarlyQuit);
        Assert.Equal("0.0.0", PlayerPrefsManager.GameVersion);
        Assert.Equal(string.Empty, PlayerPrefsManager.GameData);
        Assert.False(PlayerPrefsManager.IsVipRemovedAd);
    }

    [Fact]
    public void Composite_keys_are_the_base_key_an_underscore_and_the_id()
    {
        PlayerPrefsManager.UpgradeSkinLevel(10000);
        PlayerPrefsManager.SetStartTimerStampNet(1, 1234);
        PlayerPrefsManager.SetStartTimerStamp(0, 99);
        PlayerPrefsManager.SetIsRemoveBuffAd(2, true);
        // A paid reward is stored under the day plus 100, so day 3 becomes 103 and does not
        // collide with the free one.
        PlayerPrefsManager.SetDayRewardIsClaimed(3, isFree: false);
        PlayerPrefsManager.OfflineTimeStampNet = 5;

        // The stored level is 0, so the fallback is -9: a missing key cannot pass as the expected
        // value.
        Assert.Equal(0, _store.GetInt("SKIN_LEVEL_10000", -9));
        Assert.Equal(1234, _store.GetInt("START_TIMER_STAMP_1_NET"));
        Assert.Equal(99, _store.GetInt("START_TIMER_STAMP_0"));
        Assert.Equal(1, _store.GetInt("IS_REMOVED_BUFF_AD_2"));
        Assert.Equal(1, _store.GetInt("DayRewardIsClaimed_103"));
        Assert.Equal(5, _store.GetInt("OFFLINE_TIME_STAMP_NET"));
        Assert.Equal("UNLOCK_Skin", UserData.Key(UserData.UNLOCK, "Skin"));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_flag_is_true_only_when_it_holds_exactly_1(int stored, bool expected)
    {
        // Written straight to the store, because the manager's bool setters could not produce 2 or
        // -1.
        _store.SetInt(UserData.ENABLE_AUDIO, stored);
        _store.SetInt(UserData.HACK_FLAG, stored);
        Assert.Equal(expected, PlayerPrefsManager.EnableAudio);
        Assert.Equal(expected, PlayerPrefsManager.HackFlag);
    }

    /// <summary>
    /// Each stage spans ten levels and the result is the stored level minus ten times the stage: 23
    /// in stage 2 gives 3, 35 in stage 3 gives 5. A type outside 1 to 4 gives -1.
    /// </summary>
    [Theory]
    [InlineData(2, 23, 2, 3)]
    [InlineData(1, 7, 0, 7)]
    [InlineData(4, 35, 3, 5)]
    [InlineData(7, 0, 0, -1)]
    [InlineData(0, 0, 2, -1)]
    public void GetMachineLevel_is_the_level_within_the_current_stage(int type, int stored, int stage, int expected)
    {
        // Types 7 and 0 have no key of their own, so the clamp writes to the nearest valid one.
        // The -1 must then come from the type itself: for type 7 the formula alone would give 0.
        _store.SetInt("PROP_A" + Math.Clamp(type, 1, 4) + "_LEVEL", stored);
        _store.SetInt(UserData.MACHINE_UPGRADE_STAGE, stage);
        Assert.Equal(expected, PlayerPrefsManager.GetMachineLevel(type));
    }

    [Fact]
    public void Upgrading_a_skin_stores_the_next_level_and_sends_its_design_event()
    {
        using var cap = Log.Capture();
        PlayerPrefsManager.UpgradeSkinLevel(10000);
        PlayerPrefsManager.UpgradeSkinLevel(10000);
        PlayerPrefsManager.MachineUpgradeStage = 4;

        // Two upgrades from -1 end at 1. Each event carries the level just reached, padded to
        // three digits, hence 000 and then 001.
        Assert.Equal(1, PlayerPrefsManager.GetSkinLevel(10000));
        Assert.True(cap.Contains("[GA Design] Skin_10000_000"));
        Assert.True(cap.Contains("[GA Design] Skin_10000_001"));
        Assert.True(cap.Contains("[GA Design] MachineStage_004"));
    }

    [Fact]
    public void Reading_the_current_level_reports_each_of_the_first_levels_once()
    {
        _store.SetInt(UserData.CURRENT_LEVEL, 3);
        // The count holds the next level to report. Level 3 with count 3 is due, and reporting
        // moves the count to 4, so the second read finds nothing to send.
        _store.SetInt(UserData.LOG_COUNT, 3);
        using (var cap = Log.Capture())
        {
            Assert.Equal(3, PlayerPrefsManager.CurrentLevel);
            Assert.Equal(4, PlayerPrefsManager.LogCount);
            Assert.Equal(new[] { "[AFSDK] TraceKey ExitLevel_002", "[AFSDK] TraceKey EnterLevel_003" }, cap.Lines.Select(l => l.Message));
        }

        using (var again = Log.Capture())
        {
            _ = PlayerPrefsManager.CurrentLevel;
            Assert.Empty(again.Lines);
        }

        // A jump past several levels (a travel, a reset to the furthest island) is reported once as well.
        _store.SetInt(UserData.CURRENT_LEVEL, 7);
        using (var jump = Log.Capture())
        {
            _ = PlayerPrefsManager.CurrentLevel;
            _ = PlayerPrefsManager.CurrentLevel;
            // With the count at 4, the jump to 7 reports only the exit of 6 and the entry of 7,
            // leaves out 4 and 5, and sets the count to 8. The second read adds no line.
            Assert.Equal(new[] { "[AFSDK] TraceKey ExitLevel_006", "[AFSDK] TraceKey EnterLevel_007" }, jump.Lines.Select(l => l.Message));
            Assert.Equal(8, PlayerPrefsManager.LogCount);
        }

        // Level 21 lies past the levels that are reported, so the read sends nothing and leaves
        // the count at 0 although the level is far above it.
        _store.SetInt(UserData.CURRENT_LEVEL, 21);
        _store.SetInt(UserData.LOG_COUNT, 0);
        using var beyond = Log.Capture();
        _ = PlayerPrefsManager.CurrentLevel;
        Assert.Empty(beyond.Lines);
        Assert.Equal(0, PlayerPrefsManager.LogCount);
    }

    [Fact]
    public void Level_0_is_entered_without_an_exit_and_setting_the_level_sends_its_design_event()
    {
        using var cap = Log.Capture();
        _ = PlayerPrefsManager.CurrentLevel;
        PlayerPrefsManager.CurrentLevel = 7;

        // The trace line comes from the read and the design event from the setter. Setting 7 sends
        // no trace line, as nothing reads the level afterwards, and level 0 has no earlier level
        // to exit.
        Assert.Equal(new[] { "[AFSDK] TraceKey EnterLevel_000", "[GA Design] Level_007" }, cap.Lines.Select(l => l.Message));
    }

    [Fact]
    public void Currency_changes_store_the_new_balance_and_notify_the_difference()
    {
        var coins = new List<BigFloat>();
        var gems = new List<int>();
        GameEvents.CoinValueChanged += coins.Add;
        GameEvents.GemValueChanged += gems.Add;
        // Set with the handler already attached: the list below holds only the later change, so
        // plain assignment raises no event.
        PlayerPrefsManager.CoinValue = new BigFloat(100f, 0);

        PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(-250f, 0));
        PlayerPrefsManager.ChangeGemValueBy(5);
        PlayerPrefsManager.ChangeGemValueBy(-8);

        // Balances are not held at zero: 100 - 250 gives -150, and the gems go 5 - 8 = -3.
        // Handlers receive the change, not the new balance.
        Assert.Equal(new BigFloat(-150f, 0), PlayerPrefsManager.CoinValue);
        Assert.Equal(new[] { new BigFloat(-250f, 0) }, coins);
        Assert.Equal(-3, PlayerPrefsManager.GemValue);
        Assert.Equal(new[] { 5, -8 }, gems);
    }

    [Fact]
    public void A_big_number_is_stored_in_its_storage_text()
    {
        PlayerPrefsManager.WoodValue = new BigFloat(1.5f, 2);
        // The second part of a BigFloat counts thousands, so 1.5 with 2 is 1.5 times 10 to the
        // 6th.
        Assert.Equal("1.5E+6", _store.GetString(UserData.WOOD_VALUE));
        Assert.Equal(new BigFloat(1.5f, 2), PlayerPrefsManager.WoodValue);
    }

    [Fact]
    public void An_unparsable_coin_text_reads_as_zero_and_stays_until_the_next_change()
    {
        _store.SetString(UserData.COIN_VALUE, "lots");
        using (var cap = Log.Capture())
        {
            Assert.Equal(new BigFloat(0f, 0), PlayerPrefsManager.CoinValue);
            Assert.True(cap.Contains(LogLevel.Error, "COIN_VALUE holds \"lots\""));
        }

        // Reading falls back to zero and logs an error but does not write, so the damaged text is
        // still there to inspect. The next change adds to that zero and replaces it: 0 + 40.
        Assert.Equal("lots", _store.GetString(UserData.COIN_VALUE));

        PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(40f, 0));
        Assert.Equal(new BigFloat(40f, 0), PlayerPrefsManager.CoinValue);
    }

    [Fact]
    public void A_value_that_is_not_finite_never_enters_the_store()
    {
        var notified = new List<BigFloat>();
        GameEvents.WoodValueChanged += notified.Add;
        PlayerPrefsManager.WoodValue = new BigFloat(3f, 0);

        using var cap = Log.Capture();
        // Three refused writes, through both the change methods and the setter. Each logs one
        // error, leaves the stored text alone and, for wood, notifies nobody.
        PlayerPrefsManager.ChangeWoodValueBy(new BigFloat(float.NaN, 0));
        PlayerPrefsManager.WoodValue = new BigFloat(float.PositiveInfinity, 0);
        PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(float.NegativeInfinity, 1));

        Assert.Equal("3E+0", _store.GetString(UserData.WOOD_VALUE));
        // The coin key was not written before, so the fallback of "0" shows that the refused
        // change did not create it with another text.
        Assert.Equal("0", _store.GetString(UserData.COIN_VALUE, "0"));
        Assert.Empty(notified);
        Assert.Equal(3, cap.Errors.Count());
    }

    [Fact]
    public void All_day_rewards_are_claimed_only_with_all_fourteen_flags()
    {
        // Seven days with a free and a paid flag make fourteen. Leaving out the paid flag of day 4
        // gives thirteen, so the check fails for want of a single one in the middle.
        for (int day = 0; day <= 6; day++)
        {
            PlayerPrefsManager.SetDayRewardIsClaimed(day, isFree: true);
            if (day != 4)
            {
                PlayerPrefsManager.SetDayRewardIsClaimed(day, isFree: false);
            }
        }

        Assert.False(PlayerPrefsManager.IsDayRewardAllClaimed);
        PlayerPrefsManager.SetDayRewardIsClaimed(4, isFree: false);
        Assert.True(PlayerPrefsManager.IsDayRewardAllClaimed);
    }
}
