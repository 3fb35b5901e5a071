/*
 * Tests how UpgradeManager turns saved levels and table rows into levels, costs, values and
 * stages, and what it answers outside the tables. Each test builds small tables with
 * UpgradeTestWorld.NewManager, wakes the manager with Add, writes levels through
 * PlayerPrefsManager and reads the results back. In the built tables row i costs 100 × i, gives i
 * and shows 10 × i. A test that needs a broken table must change it before Add, because the tables
 * are checked and their cells parsed on waking.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Persistence;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Economy;

/// <summary>
/// The saved values and the event bus are static, so tests that replace them share one collection,
/// which xUnit does not run in parallel with itself.
/// </summary>
[Collection(TimeBankSerialCollection.Name)]
public sealed class UpgradeManagerTests : IDisposable
{
    private readonly UpgradeTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// (51 - 1) / 10 gives five stages, numbered 0 to 4. A saved stage past the last, such as 7,
    /// also counts as the last.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(7, true)]
    public void Fifty_one_rows_make_five_stages_and_the_fifth_is_the_last(int stage, bool isMaxStage)
    {
        var manager = _world.Add(UpgradeTestWorld.NewManager(machineRows: 51));
        PlayerPrefsManager.MachineUpgradeStage = stage;

        Assert.Equal(5, manager.GetMaxStage(UpgradePageType.Machine));
        Assert.Equal(isMaxStage, manager.IsMaxStage(UpgradePageType.Machine));
        // The Truck page has no stages, and a page other than Machine does not report being at its
        // last one.
        Assert.Equal(0, manager.GetMaxStage(UpgradePageType.Truck));
        Assert.False(manager.IsMaxStage(UpgradePageType.Transport));
    }

    /// <summary>
    /// At level 49 the next row is 50, with cost 5000 and gain 1. At level 50 there is no next row:
    /// the cost stays at 5000, and a gain of -1 marks the end. A saved 64 is read as 50.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, false)]
    [InlineData(49, 49, 1, false)]
    [InlineData(50, 50, -1, true)]
    [InlineData(64, 50, -1, true)]
    public void Next_cost_and_gain_come_from_the_next_row_and_stop_at_the_last(int stored, int expectedLevel, float nextAdd, bool isMax)
    {
        var manager = _world.Add(UpgradeTestWorld.NewManager(machineRows: 51));
        PlayerPrefsManager.MachineLevel_1 = stored;

        Assert.Equal(expectedLevel, manager.GetLevel(UpgradePropType.Machine_1));
        // The cap at 50 repeats the last row's cost once no row follows, so a cost alone does not
        // tell that the top is reached; IsMaxLevel does.
        Assert.Equal(new BigFloat(100f * Math.Min(stored + 1, 50), 0), manager.GetNextCost(UpgradePropType.Machine_1));
        Assert.Equal(new BigFloat(nextAdd, 0), manager.GetNextAddValue(UpgradePropType.Machine_1));
        Assert.Equal(isMax, manager.IsMaxLevel(UpgradePropType.Machine_1));

        // A level stored past a table that shrank reads as the last row.
        Assert.Equal(new BigFloat(expectedLevel, 0), manager.GetValue(UpgradePropType.Machine_1));
        Assert.Equal(new BigFloat(10f * expectedLevel, 0), manager.GetShowValue(UpgradePropType.Machine_1));
    }

    [Fact]
    public void Costs_past_the_table_and_other_types_read_as_the_top()
    {
        var manager = _world.Add(UpgradeTestWorld.NewManager(machineRows: 11));
        var notAnUpgrade = (UpgradePropType)99;

        // Eleven rows are levels 0 to 10, so 10 is the last with a price, and both 11 and -1 give
        // -1.
        Assert.Equal(new BigFloat(1000f, 0), manager.GetCostByLevel(UpgradePropType.Machine_2, 10));
        Assert.Equal(new BigFloat(-1f, 0), manager.GetCostByLevel(UpgradePropType.Machine_2, 11));
        Assert.Equal(new BigFloat(-1f, 0), manager.GetCostByLevel(UpgradePropType.Machine_2, -1));
        // NewManager sets no Factory_3 table, so even level 0 has no price.
        Assert.Equal(new BigFloat(-1f, 0), manager.GetCostByLevel(UpgradePropType.Factory_3, 0));
        Assert.Equal(-1, manager.GetLevel(notAnUpgrade));
        Assert.False(manager.IsMaxLevel(notAnUpgrade));
        Assert.Equal(new BigFloat(-1f, 0), manager.GetCostByLevel(notAnUpgrade, 1));
        Assert.Equal(new BigFloat(-1f, 0), manager.GetValueByLevel(notAnUpgrade, 1));
        // For an unknown type the shown value falls back to 0, while level, cost and value fall
        // back to -1.
        Assert.Equal(new BigFloat(0f, 0), manager.GetShowValueByLevel(notAnUpgrade, 1));
    }

    [Fact]
    public void Each_upgrade_rises_only_to_its_own_last_row_and_always_announces_itself()
    {
        // Only Machine_4 is short: its 11 rows end at level 10, while the other machines go to 50.
        // A cap taken from another table would let it reach 12.
        var manager = _world.Add(UpgradeTestWorld.NewManager(machineRows: 51, a4Rows: 11));
        var events = new UpgradeEventRecorder();

        for (int i = 0; i < 12; i++)
        {
            manager.UpgradeLevel(UpgradePropType.Machine_4);
        }

        manager.UpgradeLevel(UpgradePropType.Factory_1);

        Assert.Equal(10, PlayerPrefsManager.MachineLevel_4);
        Assert.Equal(1, PlayerPrefsManager.FactoryLevel_1);
        Assert.Equal(0, PlayerPrefsManager.MachineLevel_1);
        // All 12 calls are announced, including the last two, which no longer raise the level. A
        // listener cannot take the event as proof of a rise.
        Assert.Equal(Enumerable.Repeat(UpgradePropType.Machine_4, 12).Append(UpgradePropType.Factory_1), events.PropLevels);
    }

    [Fact]
    public void An_upgrade_without_rows_keeps_the_saved_level()
    {
        // NewManager leaves the Factory_3 table unset and turns off loading from content, so this
        // upgrade has no rows.
        var manager = _world.Add(UpgradeTestWorld.NewManager());
        PlayerPrefsManager.FactoryLevel_3 = 4;
        using var cap = Log.Capture();

        manager.UpgradeLevel(UpgradePropType.Factory_3);

        // The saved 4 must survive: capping it against an empty table would wipe the player's
        // progress.
        Assert.Equal(4, PlayerPrefsManager.FactoryLevel_3);
        Assert.True(cap.Contains(LogLevel.Error, "has no rows"));
        Assert.Equal(new BigFloat(0f, 0), manager.GetValue(UpgradePropType.Factory_3));
    }

    /// <summary>
    /// The level within a stage is the saved level minus ten per stage: 23 at stage 2 gives 3, and
    /// 30 gives 10, the top. The boundary belongs to the lower stage until the next one opens, as
    /// 10 at stage 0 shows.
    /// </summary>
    [Theory]
    [InlineData(23, 2, 3, false)]
    [InlineData(29, 2, 9, false)]
    [InlineData(30, 2, 10, true)]
    [InlineData(10, 0, 10, true)]
    [InlineData(9, 0, 9, false)]
    public void Machine_level_counts_within_the_stage_and_caps_at_its_top(int stored, int stage, int withinStage, bool atTop)
    {
        var manager = _world.Add(UpgradeTestWorld.NewManager());
        PlayerPrefsManager.MachineLevel_2 = stored;
        PlayerPrefsManager.MachineUpgradeStage = stage;

        Assert.Equal(withinStage, PlayerPrefsManager.GetMachineLevel(2));
        Assert.Equal(atTop, manager.IsMaxLevelAtStage(UpgradePropType.Machine_2));
    }

    [Fact]
    public void Factory_upgrades_have_no_stage_top()
    {
        var manager = _world.Add(UpgradeTestWorld.NewManager());
        // The factory table has six rows, so level 5 is its last row, yet it still does not count
        // as a stage top.
        PlayerPrefsManager.FactoryLevel_1 = 5;

        Assert.False(manager.IsMaxLevelAtStage(UpgradePropType.Factory_1));
        Assert.True(manager.IsMaxLevel(UpgradePropType.Factory_1));
    }

    /// <summary>
    /// The list holds three prices, for stages 0 to 2, so stage 3 gives -1. Truck and Transport
    /// give 0, and an unknown page gives -1.
    /// </summary>
    [Theory]
    [InlineData(UpgradePageType.Machine, 0, 5000f)]
    [InlineData(UpgradePageType.Machine, 2, 80000f)]
    [InlineData(UpgradePageType.Machine, 3, -1f)]
    [InlineData(UpgradePageType.Truck, 1, 0f)]
    [InlineData(UpgradePageType.Transport, 1, 0f)]
    [InlineData((UpgradePageType)9, 0, -1f)]
    public void Stage_price_is_the_list_entry_of_the_current_stage(UpgradePageType page, int stage, float expected)
    {
        var manager = _world.Add(UpgradeTestWorld.NewManager());
        PlayerPrefsManager.MachineUpgradeStage = stage;

        Assert.Equal(expected, manager.GetUpgradeStageCost(page));
    }

    /// <summary>
    /// 3 + 5 + 0 + 40 = 48, with Machine_3 still at level 0. The factory level is set to show that
    /// it is left out; counting it would give 52.
    /// </summary>
    [Fact]
    public void Attack_damage_is_the_sum_of_the_four_machine_values()
    {
        var manager = _world.Add(UpgradeTestWorld.NewManager());
        PlayerPrefsManager.MachineLevel_1 = 3;
        PlayerPrefsManager.MachineLevel_2 = 5;
        PlayerPrefsManager.MachineLevel_4 = 40;
        PlayerPrefsManager.FactoryLevel_2 = 4;

        Assert.Equal(new BigFloat(48f, 0), manager.GetAttackDamage());
    }

    [Fact]
    public void Creation_reports_missing_and_badly_sized_machine_tables()
    {
        var manager = UpgradeTestWorld.NewManager();
        // 50 rows break the rule of ten levels a stage plus the starting row. Both tables are
        // spoiled before Add, since the checks run on waking.
        manager.upgradeSettingsA2 = UpgradeTestWorld.Table<UpgradeSettingsA2>(50);
        manager.upgradeSettingsA3 = null;
        using var cap = Log.Capture();

        _world.Add(manager);

        Assert.True(cap.Contains(LogLevel.Error, "upgradeSettingsA1 == null || upgradeSettingsA2 == null || upgradeSettingsA3 == null"));
        Assert.True(cap.Contains(LogLevel.Error, "表格长度错误 upgradeSettingsA2 50"));
        Assert.False(cap.Contains("upgradeSettingsA1 51"));

        // The tables are used as they are.
        PlayerPrefsManager.MachineLevel_2 = 60;
        // The short table is still used: its last row is 49, so the saved 60 is read as 49. The
        // missing table gives -1.
        Assert.Equal(49, manager.GetLevel(UpgradePropType.Machine_2));
        Assert.Equal(-1, manager.GetLevel(UpgradePropType.Machine_3));
    }

    [Fact]
    public void A_cell_that_is_not_a_number_is_reported_and_that_level_cannot_be_bought()
    {
        var manager = UpgradeTestWorld.NewManager();
        // The cell has to be spoiled before Add, which parses the text into numbers.
        manager.upgradeSettingsA1!.Sheet1[2].cost = "12x";
        using var cap = Log.Capture();

        _world.Add(manager);

        Assert.True(cap.Contains(LogLevel.Error, "A1 level 2: cost \"12x\" is not a number"));
        // The bad cost reads as -1, just like a level outside the table. The value in the same row
        // is parsed on its own and stays 2.
        Assert.Equal(new BigFloat(-1f, 0), manager.GetCostByLevel(UpgradePropType.Machine_1, 2));
        Assert.Equal(new BigFloat(2f, 0), manager.GetValueByLevel(UpgradePropType.Machine_1, 2));
    }
}
