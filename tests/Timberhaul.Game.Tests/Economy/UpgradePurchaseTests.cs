/*
 * Tests buying levels and stages: what is paid, in which currency, and which conditions refuse a
 * purchase. Each test wakes a manager with small built tables, saves a balance and levels, calls
 * TryBuyLevel or TryBuyStage, and compares the saved values afterwards. Level i costs 100 × i, and
 * stages 0, 1 and 2 cost 5000, 20000 and 80000. A refused purchase must leave balance and level as
 * they were.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Persistence;

namespace Timberhaul.Game.Tests.Economy;

[Collection(TimeBankSerialCollection.Name)]
public sealed class UpgradePurchaseTests : IDisposable
{
    private readonly UpgradeTestWorld _world = new();

    public UpgradePurchaseTests()
    {
        // GameEvents is static and is not cleared by UpgradeTestWorld, so handlers are dropped
        // here and again in Dispose, which keeps the lambda-free coin listener below from
        // outliving its test.
        GameEvents.ClearAll();
    }

    public void Dispose()
    {
        GameEvents.ClearAll();
        _world.Dispose();
    }

    [Fact]
    public void A_machine_level_is_bought_with_coins_and_announced()
    {
        // Going from level 1 to 2 costs 200, so 250 coins leave 50. The coin event carries the
        // change, -200, and not the new balance.
        var manager = _world.Add(UpgradeTestWorld.NewManager());
        PlayerPrefsManager.CoinValue = 250;
        PlayerPrefsManager.MachineLevel_3 = 1;
        var coinChanges = new List<BigFloat>();
        GameEvents.CoinValueChanged += coinChanges.Add;
        var events = new UpgradeEventRecorder();

        Assert.True(manager.TryBuyLevel(UpgradePropType.Machine_3));

        Assert.Equal(2, PlayerPrefsManager.MachineLevel_3);
        Assert.Equal(new BigFloat(50f, 0), PlayerPrefsManager.CoinValue);
        Assert.Equal(new[] { new BigFloat(-200f, 0) }, coinChanges);
        Assert.Equal(new[] { UpgradePropType.Machine_3 }, events.PropLevels);
    }

    /// <summary>
    /// In the first case 199 coins are one short of the 200 for level 2. The other two have plenty
    /// of coins, so only the cap can refuse: level 10 is the top of stage 0, and level 50 is the
    /// last row.
    /// </summary>
    [Theory]
    [InlineData(199, 1, 0)]
    [InlineData(100000, 10, 0)]
    [InlineData(100000, 50, 4)]
    public void A_level_that_cannot_be_afforded_or_is_capped_changes_nothing(int coins, int level, int stage)
    {
        var manager = _world.Add(UpgradeTestWorld.NewManager(machineRows: 51));
        PlayerPrefsManager.CoinValue = coins;
        PlayerPrefsManager.MachineLevel_1 = level;
        PlayerPrefsManager.MachineUpgradeStage = stage;
        var events = new UpgradeEventRecorder();

        Assert.False(manager.TryBuyLevel(UpgradePropType.Machine_1));

        Assert.Equal(level, PlayerPrefsManager.MachineLevel_1);
        Assert.Equal(new BigFloat(coins, 0), PlayerPrefsManager.CoinValue);
        Assert.Empty(events.PropLevels);
    }

    [Fact]
    public void Factory_levels_are_paid_with_gems_and_leave_the_coins_alone()
    {
        var manager = _world.Add(UpgradeTestWorld.NewManager());
        PlayerPrefsManager.CoinValue = 1000;
        // The first level costs 100 gems and leaves 50, too few for the 200 of the second. The
        // 1000 coins would cover it, so the refusal shows that coins are not used instead.
        PlayerPrefsManager.GemValue = 150;

        Assert.True(manager.TryBuyLevel(UpgradePropType.Factory_2));
        Assert.False(manager.TryBuyLevel(UpgradePropType.Factory_2));

        Assert.Equal(1, PlayerPrefsManager.FactoryLevel_2);
        Assert.Equal(50, PlayerPrefsManager.GemValue);
        Assert.Equal(new BigFloat(1000f, 0), PlayerPrefsManager.CoinValue);
    }

    [Fact]
    public void The_stage_opens_only_when_all_four_machines_are_at_its_top_and_the_coins_reach()
    {
        // 31 rows make three stages, so stage 0 is not the last and can be left.
        var manager = _world.Add(UpgradeTestWorld.NewManager(machineRows: 31));
        PlayerPrefsManager.CoinValue = 7200;
        PlayerPrefsManager.MachineLevel_1 = 10;
        PlayerPrefsManager.MachineLevel_2 = 10;
        PlayerPrefsManager.MachineLevel_3 = 10;
        PlayerPrefsManager.MachineLevel_4 = 9;

        // The coins already reach the price of 5000; the single machine at level 9 is what refuses
        // the stage.
        Assert.False(manager.TryBuyStage());

        PlayerPrefsManager.MachineLevel_4 = 10;
        Assert.True(manager.TryBuyStage());
        Assert.Equal(1, PlayerPrefsManager.MachineUpgradeStage);
        Assert.Equal(new BigFloat(2200f, 0), PlayerPrefsManager.CoinValue);
        // Level 10 was the top of stage 0 but is the bottom of stage 1, so buying goes on. Level
        // 11 costs 1100 of the 2200 coins left.
        Assert.False(manager.IsMaxLevelAtStage(UpgradePropType.Machine_1));
        Assert.True(manager.TryBuyLevel(UpgradePropType.Machine_1));

        // Stage 1 costs 20000: not enough.
        PlayerPrefsManager.MachineLevel_1 = PlayerPrefsManager.MachineLevel_2 = PlayerPrefsManager.MachineLevel_3 = PlayerPrefsManager.MachineLevel_4 = 20;
        Assert.False(manager.TryBuyStage());
        Assert.Equal(1, PlayerPrefsManager.MachineUpgradeStage);
    }

    [Fact]
    public void The_last_stage_cannot_be_left()
    {
        // 21 rows make stages 0 and 1. Machines and coins both meet the conditions, and the price
        // list has an entry for stage 1, so only the last-stage rule can refuse.
        var manager = _world.Add(UpgradeTestWorld.NewManager(machineRows: 21));
        PlayerPrefsManager.CoinValue = 1000000;
        PlayerPrefsManager.MachineUpgradeStage = 1;
        PlayerPrefsManager.MachineLevel_1 = PlayerPrefsManager.MachineLevel_2 = PlayerPrefsManager.MachineLevel_3 = PlayerPrefsManager.MachineLevel_4 = 20;

        Assert.True(manager.IsMaxStage(UpgradePageType.Machine));
        Assert.False(manager.TryBuyStage());
        Assert.Equal(1, PlayerPrefsManager.MachineUpgradeStage);
        Assert.Equal(new BigFloat(1000000f, 0), PlayerPrefsManager.CoinValue);
    }
}
