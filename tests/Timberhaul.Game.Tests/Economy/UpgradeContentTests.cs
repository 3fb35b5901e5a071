/*
 * Checks the upgrade tables that an UpgradeManager loads for itself when it wakes without any set
 * beforehand. The constructor adds the manager to a scene object of a fresh engine and keeps the
 * errors logged meanwhile; the first test asserts that there were none. The other tests only read
 * the loaded tables and card rows, and neither upgrade nor buy anything. xUnit builds a new
 * instance for each test case, so the tables are loaded anew for each one.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Tests.Persistence;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Tests.Economy;

/// <summary>Lint of the shipped upgrade tables: shapes, ordering and the ids the game asks for.</summary>
[Collection(TimeBankSerialCollection.Name)]
public sealed class UpgradeContentTests : IDisposable
{
    /// <summary>
    /// Card ids that must have level rows. The thousands digit picks the dictionary to search, so
    /// 12100 is looked up among the Transport cards. A card left out of this list is not checked.
    /// </summary>
    private static readonly int[] CardIds =
    [
        10000, 10001, 10100, 10200, 11000, 11001, 11100, 11200, 12000, 12001, 12100, 12200, 13000, 13001, 13002, 13003,
    ];

    private readonly UpgradeTestWorld _world = new();
    private readonly UpgradeManager _manager;
    private readonly List<string> _loadErrors;

    /// <summary>
    /// The _world field is initialised before this body runs, so the fresh engine is there when the
    /// GameObject is made.
    /// </summary>
    public UpgradeContentTests()
    {
        // The capture has to be open before AddComponent, which wakes the manager and loads the
        // tables. The errors are copied to a list because the capture ends with the constructor.
        using var cap = Log.Capture();
        _manager = new GameObject("UpgradeManager").AddComponent<UpgradeManager>();
        _loadErrors = cap.Errors.ToList();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_shipped_tables_load_without_errors_in_stages_of_ten()
    {
        Assert.Empty(_loadErrors);
        int rows = _manager.upgradeSettingsA1!.Sheet1.Count;
        // Row 0 is level 0 and each stage adds ten levels, so 51 rows make five stages and leave a
        // remainder of 1.
        Assert.Equal(1, rows % 10);
        Assert.All(new UpgradeSettings?[] { _manager.upgradeSettingsA2, _manager.upgradeSettingsA3, _manager.upgradeSettingsA4 }, t => Assert.Equal(rows, t!.Sheet1.Count));
        // The last stage leads nowhere and has no price: five stages need four prices.
        Assert.Equal(_manager.GetMaxStage(UpgradePageType.Machine) - 1, _manager.upgradeStageCostListA!.Count);
        Assert.Equal(_manager.upgradeStageCostListA.Order(), _manager.upgradeStageCostListA);
    }

    [Theory]
    [InlineData(UpgradePropType.Machine_1, true)]
    [InlineData(UpgradePropType.Machine_2, true)]
    [InlineData(UpgradePropType.Machine_3, true)]
    [InlineData(UpgradePropType.Machine_4, true)]
    [InlineData(UpgradePropType.Factory_1, false)]
    [InlineData(UpgradePropType.Factory_2, true)]
    [InlineData(UpgradePropType.Factory_3, true)]
    public void Every_level_costs_more_than_the_last_and_moves_the_value_one_way(UpgradePropType type, bool valueRises)
    {
        var zero = new BigFloat(0f, 0);
        int top = TopLevel(type);
        Assert.True(top >= 10);
        // Level 2 is compared with level 1 first. The check on top above makes sure the loop
        // really runs.
        for (int level = 2; level <= top; level++)
        {
            Assert.True(_manager.GetCostByLevel(type, level) > _manager.GetCostByLevel(type, level - 1), $"{type} cost at {level}");
            var step = _manager.GetValueByLevel(type, level) - _manager.GetValueByLevel(type, level - 1);
            Assert.True(valueRises ? step > zero : step < zero, $"{type} value at {level}");
        }
    }

    [Fact]
    public void Every_card_of_the_game_has_consecutive_level_rows_starting_with_a_one_fragment_unlock()
    {
        foreach (int id in CardIds)
        {
            // A missing id gives null here, so the next assertion can name the card instead of the
            // lookup throwing.
            var rows = _manager.GetSkinLevelDataDict(_manager.GetUpgradeTypeById(id)).GetValueOrDefault(id);
            Assert.True(rows is { Count: > 1 }, $"card {id} has no level rows");
            Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(r => r.level));
            Assert.Equal(1, rows[0].fragCost);
            Assert.Equal(0, rows[0].cashCost);
        }
    }

    [Fact]
    public void Truck_rows_fit_the_load_bed_and_never_get_worse_with_a_level()
    {
        foreach (var rows in _manager.skinLevelDataDictA.Values)
        {
            Assert.All(rows, r => Assert.InRange(r.prop2, 1f, 120f));
            for (int i = 1; i < rows.Count; i++)
            {
                // Equal values pass; only a drop in one of the three properties fails.
                Assert.True(rows[i].prop1 >= rows[i - 1].prop1 && rows[i].prop2 >= rows[i - 1].prop2 && rows[i].prop3 >= rows[i - 1].prop3, $"truck {rows[i].id} level {i}");
            }
        }
    }

    /// <summary>
    /// The top level is the index of the last row, because row 0 is level 0. The default arm serves
    /// Factory_3.
    /// </summary>
    private int TopLevel(UpgradePropType type) => type switch
    {
        UpgradePropType.Machine_1 => _manager.upgradeSettingsA1!.Sheet1.Count - 1,
        UpgradePropType.Machine_2 => _manager.upgradeSettingsA2!.Sheet1.Count - 1,
        UpgradePropType.Machine_3 => _manager.upgradeSettingsA3!.Sheet1.Count - 1,
        UpgradePropType.Machine_4 => _manager.upgradeSettingsA4!.Sheet1.Count - 1,
        UpgradePropType.Factory_1 => _manager.upgradeSettingsD1!.Sheet1.Count - 1,
        UpgradePropType.Factory_2 => _manager.upgradeSettingsD2!.Sheet1.Count - 1,
        _ => _manager.upgradeSettingsD3!.Sheet1.Count - 1,
    };
}
