/*
 * Tests the level rows of cards: how sheets are grouped by id, how an id gives its kind, and how
 * the saved level picks the current, next and equipped row. The constructor wakes a manager with a
 * small card table, one sheet for each kind. Tests then save levels or the equipped card and read
 * rows back, mostly telling them apart by prop1. A card without a saved level has level -1 and
 * counts as not owned.
 */
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Persistence;
using Timberhaul.Runtime.Logging;
using static Timberhaul.Game.Tests.Economy.UpgradeTestWorld;

namespace Timberhaul.Game.Tests.Economy;

[Collection(TimeBankSerialCollection.Name)]
public sealed class UpgradeSkinLevelTests : IDisposable
{
    private readonly UpgradeTestWorld _world = new();
    private readonly UpgradeManager _manager;

    public UpgradeSkinLevelTests()
    {
        // The truck rows have distinct prop1 values, so a single number tells which row was
        // returned. The sheets fill dictionaries A to D in this order: Truck, Man, Transport,
        // Worker.
        var cards = new UpgradeTable
        {
            Sheet1 = { Row(10000, 0, 5), Row(10000, 1, 6), Row(10000, 2, 7), Row(10001, 0, 8), Row(10001, 1, 9), Row(10100, 0, 11) },
            Sheet2 = { Row(11000, 0, 1) },
            Sheet3 = { Row(12000, 0, 10, 20), Row(12000, 1, 12, 25) },
            Sheet4 = { Row(13000, 0, 3), Row(13000, 1, 2.5f), Row(13003, 0, 1) },
        };
        _manager = _world.Add(NewManager(cards: cards));
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Sheets_are_grouped_by_id_in_row_order_including_a_last_single_row()
    {
        // The keys are sorted before comparing, because a Dictionary promises no order. The rows
        // within one id must keep the sheet order.
        Assert.Equal(new[] { 10000, 10001, 10100 }, _manager.skinLevelDataDictA.Keys.Order());
        Assert.Equal(new[] { 5f, 6f, 7f }, _manager.skinLevelDataDictA[10000].Select(r => r.prop1));
        // Card 10100 is the last run of its sheet and has one row, which grouping would lose if it
        // stored a run only when the next id begins.
        Assert.Equal(11f, _manager.GetLevelData(10100, 0)!.prop1);
        Assert.Single(_manager.skinLevelDataDictB[11000]);
        Assert.Equal(2, _manager.skinLevelDataDictC[12000].Count);
        Assert.Equal(new[] { 13000, 13003 }, _manager.skinLevelDataDictD.Keys.Order());
    }

    [Fact]
    public void An_id_that_comes_back_in_a_later_run_keeps_its_first_rows()
    {
        using var cap = Log.Capture();

        // Rows of one id must stand together. The second run of 10000, with the value 99, is
        // dropped and logged, and is neither merged nor put in place of the first.
        var map = SkinLevelGrouping.Build(new[] { Row(10000, 0, 1), Row(10000, 1, 2), Row(10001, 0, 3), Row(10000, 0, 99) });

        Assert.Equal(new[] { 1f, 2f }, map[10000].Select(r => r.prop1));
        Assert.True(cap.Contains(LogLevel.Error, "skin id 10000 appears in two separate runs"));
    }

    /// <summary>
    /// For 13003, dividing by 1000 gives 13, whose last digit 3 is Worker. The remaining digits do
    /// not affect the kind.
    /// </summary>
    [Theory]
    [InlineData(10200, UpgradeType.Truck)]
    [InlineData(11001, UpgradeType.Man)]
    [InlineData(12100, UpgradeType.Transport)]
    [InlineData(13003, UpgradeType.Worker)]
    public void A_card_kind_is_the_thousands_digit_of_its_id(int id, UpgradeType kind)
    {
        using var cap = Log.Capture();

        Assert.Equal(kind, _manager.GetUpgradeTypeById(id));
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void A_kind_above_three_is_logged_and_still_returned()
    {
        using var cap = Log.Capture();

        // 14000 gives 4, past the four known kinds. The number is returned as an enum value
        // instead of throwing, so callers must be ready for it.
        Assert.Equal(4, (int)_manager.GetUpgradeTypeById(14000));
        Assert.True(cap.Contains(LogLevel.Error, "GetUpgradeTypeById (key >= 4) 14000"));
    }

    [Fact]
    public void A_card_not_owned_has_no_current_row_and_its_next_row_is_level_zero()
    {
        // Nothing is saved for this card, so its level is -1. One more is 0, which makes the level
        // 0 row the one that unlocks it.
        Assert.Equal(-1, PlayerPrefsManager.GetSkinLevel(10001));
        Assert.Null(_manager.GetCurrLevelData(10001));
        Assert.Equal(8f, _manager.GetNextLevelData(10001)!.prop1);
        Assert.False(_manager.IsMaxLevel(10001));
    }

    /// <summary>
    /// Card 10000 has rows 0 to 2. At level 2 the next row is the same last row, so current and
    /// next are equal; a saved 9 reads the same way.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 6f, false)]
    [InlineData(1, 6f, 7f, false)]
    [InlineData(2, 7f, 7f, true)]
    [InlineData(9, 7f, 7f, true)]
    public void Levels_past_the_last_row_read_the_last_row(int level, float current, float next, bool isMax)
    {
        // Written straight to the store, so that a level past the table, such as 9, can be set.
        PlayerPrefsManager.Store.SetInt("SKIN_LEVEL_10000", level);

        Assert.Equal(current, _manager.GetCurrLevelData(10000)!.prop1);
        Assert.Equal(next, _manager.GetNextLevelData(10000)!.prop1);
        Assert.Equal(isMax, _manager.IsMaxLevel(10000));
    }

    [Fact]
    public void An_id_without_rows_is_logged_and_gives_nothing()
    {
        // A saved level makes the card count as owned, so the null below comes from the missing
        // rows and not from level -1.
        PlayerPrefsManager.Store.SetInt("SKIN_LEVEL_12200", 0);
        using var cap = Log.Capture();

        Assert.Null(_manager.GetCurrLevelData(12200));
        Assert.False(_manager.IsMaxLevel(12200));
        Assert.True(cap.Contains(LogLevel.Error, "皮肤id不存在 Transport 12200"));
    }

    [Fact]
    public void Upgrading_a_card_stores_the_next_level_and_announces_kind_and_id()
    {
        // The card starts at -1, so three upgrades go through 0 and 1 to 2, although its last row
        // is level 1.
        var events = new UpgradeEventRecorder();

        _manager.UpgradeLevel(12000);
        _manager.UpgradeLevel(12000);
        _manager.UpgradeLevel(12000);

        // No upper bound here: the caller checks the top.
        Assert.Equal(2, PlayerPrefsManager.GetSkinLevel(12000));
        Assert.Equal(Enumerable.Repeat((UpgradeType.Transport, 12000), 3), events.CardLevels);
    }

    [Fact]
    public void The_equipped_rows_follow_the_stored_choice_and_workers_have_none()
    {
        // Truck 10001 at level 1 gives 9. No Transport choice is saved, so the default applies,
        // and it reads the row of 12000.
        PlayerPrefsManager.CurrentTruck = 10001;
        PlayerPrefsManager.Store.SetInt("SKIN_LEVEL_10001", 1);
        PlayerPrefsManager.Store.SetInt("SKIN_LEVEL_12000", 0);
        using var cap = Log.Capture();

        Assert.Equal(9f, _manager.GetEquipSkinLevelData(UpgradeType.Truck)!.prop1);
        Assert.Equal(10f, _manager.GetEquipSkinLevelData(UpgradeType.Transport)!.prop1);
        // No level is saved for a Man card, so there is no current row. Worker has no equipped
        // card at all, which is logged as an error.
        Assert.Null(_manager.GetEquipSkinLevelData(UpgradeType.Man));
        Assert.Null(_manager.GetEquipSkinLevelData(UpgradeType.Worker));
        Assert.True(cap.Contains(LogLevel.Error, "不存在 Worker"));
    }

    [Fact]
    public void The_skin_stand_in_numbers_cards_in_id_order()
    {
        var skins = SkinManager.Instance;

        // Without a saved choice the first truck is equipped, at position 0. Card 10100 comes
        // after 10000 and 10001 and so has position 2; an unknown id or a kind without an equipped
        // card gives -1.
        Assert.Equal(0, skins.GetCurrSeqId(UpgradeType.Truck));
        PlayerPrefsManager.CurrentTruck = 10100;
        Assert.Equal(2, skins.GetCurrSeqId(UpgradeType.Truck));
        PlayerPrefsManager.CurrentTruck = 10555;
        Assert.Equal(-1, skins.GetCurrSeqId(UpgradeType.Truck));
        Assert.Equal(-1, skins.GetCurrSeqId(UpgradeType.Worker));
        Assert.True(SkinManager.IsEquipped(UpgradeType.Transport, 12000));
        Assert.False(SkinManager.IsEquipped(UpgradeType.Worker, 13000));
    }
}
