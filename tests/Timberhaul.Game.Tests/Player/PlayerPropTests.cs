/*
 * Checks how PlayerProp turns card rows, machine levels, buffs and debug multipliers into the
 * truck's and the workers' values. The constructor sets up a small card table, an UpgradeManager,
 * the prop and a HUD load gauge. Tests then change a stored level, a buff or the equipped truck,
 * and read the properties again. Rows are kept once read, so several tests read a value first and
 * then check whether an upgrade or equip event makes the prop read it anew. The gauge serves as a
 * probe that tells whether such an event also redrew the load display.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.Tests.Economy;
using Timberhaul.Game.Tests.Persistence;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;
using static Timberhaul.Game.Tests.Economy.UpgradeTestWorld;

namespace Timberhaul.Game.Tests.Player;

/// <summary>
/// xUnit runs classes of one collection one after another. That matters here because the tests
/// write to the shared PlayerPrefsManager and DebugManager.Instance.
/// </summary>
[Collection(TimeBankSerialCollection.Name)]
public sealed class PlayerPropTests : IDisposable
{
    private readonly UpgradeTestWorld _world = new();
    private readonly UpgradeManager _upgrades;
    private readonly PlayerProp _prop;
    private readonly GameObject _hud;
    private readonly Image _gaugeFill;

    public PlayerPropTests()
    {
        // A row is card id, level, then values. For trucks in Sheet1 these are speed, capacity and
        // pickup range; for 12000 in Sheet3, transport speed and capacity. The fractional
        // capacities are deliberate: they must be cut, not rounded, so 12.9 gives 12 and 20.7
        // gives 20.
        var cards = new UpgradeTable
        {
            Sheet1 = { Row(10000, 0, 6, 20, 3), Row(10000, 1, 6.5f, 12.9f, 3.5f), Row(10001, 0, 9, 40, 5) },
            Sheet3 = { Row(12000, 0, 10, 20.7f), Row(12000, 1, 12, 30) },
            Sheet4 = { Row(13000, 0, 3), Row(13000, 1, 2.5f) },
        };
        // Added before the prop is created; the first test checks that the prop holds this same
        // manager without having been handed it.
        _upgrades = _world.Add(NewManager(cards: cards));
        PlayerPrefsManager.Store.SetInt("SKIN_LEVEL_10000", 0);
        PlayerPrefsManager.Store.SetInt("SKIN_LEVEL_10001", 0);
        PlayerPrefsManager.Store.SetInt("SKIN_LEVEL_12000", 0);
        PlayerPrefsManager.Store.SetInt("SKIN_LEVEL_13000", 0);
        _prop = new GameObject("Truck").AddComponent<PlayerProp>();

        // The HUD's load gauge with a stale fill: a redraw without a truck in the scene writes 0 over it.
        var panels = new GameObject("UIManager").AddComponent<UIManager>();
        panels.woodPackWidget = new GameObject("WoodPack").AddComponent<WoodPackWidget>();
        _gaugeFill = new GameObject("Fill").AddComponent<Image>();
        panels.woodPackWidget.fillImageList.Add(_gaugeFill);
        _hud = panels.GameObject;
        MarkGaugeStale();
    }

    /// <summary>
    /// Stays true after one redraw, so a test that expects a second result has to call
    /// MarkGaugeStale in between.
    /// </summary>
    private bool GaugeRedrawn => _gaugeFill.FillAmount == 0f;

    public void Dispose()
    {
        // Goes first because destroying the HUD needs the engine that the world owns.
        _world.Engine.DestroyImmediate(_hud);
        _world.Dispose();
    }

    [Fact]
    public void Without_boosters_or_talents_every_factor_is_one_and_the_rows_show_through()
    {
        Assert.Same(_upgrades, _prop.upgradeManager);
        Assert.All(Enum.GetValues<BuffType>(), type => Assert.Equal(1f, _prop.GetBuffFactor(type)));
        Assert.Equal(6f, _prop.TruckSpeed);
        Assert.Equal(20, _prop.TruckCapacity);
        Assert.Equal(3f, _prop.PickupRange);
        Assert.Equal(10f, _prop.TransportSpeed);
        Assert.Equal(20, _prop.TransportCapacity);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 1f)]
    [InlineData(1, 0, 0, 0, 2f)]
    [InlineData(3, 5, 0, 40, 49f)]
    [InlineData(50, 50, 50, 50, 201f)]
    [InlineData(70, 0, 0, 0, 51f)]
    public void Attack_damage_is_the_base_plus_the_machine_values(int l1, int l2, int l3, int l4, float expected)
    {
        PlayerPrefsManager.MachineLevel_1 = l1;
        PlayerPrefsManager.MachineLevel_2 = l2;
        PlayerPrefsManager.MachineLevel_3 = l3;
        PlayerPrefsManager.MachineLevel_4 = l4;

        // Base 1 plus one point per level, with each machine capped at 50: levels 3, 5, 0 and 40
        // give 49, four times 50 gives 201, and 70 on one machine counts as 50 and gives 51.
        Assert.Equal(new BigFloat(expected, 0), _prop.AttackDamage);
    }

    [Fact]
    public void A_damage_booster_of_twenty_percent_multiplies_base_and_upgrades()
    {
        PlayerPrefsManager.MachineLevel_1 = 9;
        using var cap = Log.Capture();

        _prop.SetItemBuff(BuffType.AttackDamage, 0.2f);

        // Level 9 makes 1 + 9 = 10, and the booster applies to the whole sum, giving 12. Boosting
        // only the upgrades would give 11.8.
        Assert.Equal(12f, _prop.AttackDamage.value, 4);
        Assert.True(cap.Contains(LogLevel.Debug, "SetItemBuff AttackDamage 0.2"));

        // Setting a buff replaces the earlier value, so 0 takes the booster away.
        _prop.SetItemBuff(BuffType.AttackDamage, 0f);
        Assert.Equal(new BigFloat(10f, 0), _prop.AttackDamage);
    }

    [Fact]
    public void Talent_and_booster_combine_by_product_and_a_buffed_value_adds_the_talent_first()
    {
        _prop.SetTalentBuff(BuffType.MoveSpeed, 0.1f);
        _prop.SetItemBuff(BuffType.MoveSpeed, 0.2f);
        _prop.SetItemBuff(BuffType.PickupRange, 1f);

        // 1.1 * 1.2 = 1.32, where adding the two shares would give 1.3.
        Assert.Equal(1.32f, _prop.GetBuffFactor(BuffType.MoveSpeed), 5);
        Assert.Equal(6f * 1.32f, _prop.TruckSpeed, 4);
        Assert.Equal(6f, _prop.PickupRange, 5);
        // Here the talent is added as a plain amount before the booster multiplies: 5.1 * 1.2 =
        // 6.12. The factor used for the truck's speed would turn the same 5 into 6.6, so the two
        // methods are not interchangeable.
        Assert.Equal((5f + 0.1f) * 1.2f, _prop.GetBuffedValue(BuffType.MoveSpeed, 5f), 5);

        // Level buffs are accepted but change no factor.
        _prop.SetLevelBuff(BuffType.AttackDamage, 0.5f);
        _prop.AddLevelBuff(BuffType.AttackDamage, 0.5f);
        Assert.Equal(1f, _prop.GetBuffFactor(BuffType.AttackDamage));
    }

    [Fact]
    public void The_debug_multipliers_scale_damage_speed_and_range()
    {
        var debug = DebugManager.Instance;
        debug.extraAttackDamage = 3f;
        debug.extraMoveSpeed = 2f;
        debug.extraPickupRange = 0.5f;

        Assert.Equal(new BigFloat(3f, 0), _prop.AttackDamage);
        Assert.Equal(12f, _prop.TruckSpeed);
        Assert.Equal(1.5f, _prop.PickupRange);
    }

    [Fact]
    public void A_truck_card_upgrade_re_reads_the_row_and_redraws_the_load_display()
    {
        // This first read makes the prop hold the level 0 row; without it the later read would
        // prove nothing about re-reading.
        Assert.Equal(20, _prop.TruckCapacity);

        _upgrades.UpgradeLevel(10000);

        Assert.Equal(12, _prop.TruckCapacity);
        Assert.Equal(3.5f, _prop.PickupRange);
        Assert.True(GaugeRedrawn);
    }

    [Fact]
    public void A_worker_card_upgrade_re_reads_both_rows_without_redrawing_the_load_display()
    {
        Assert.Equal(20, _prop.TransportCapacity);
        // Written straight to the store, which raises no upgrade event. The new speed and capacity
        // can then only appear because upgrading the other worker card, 13000, refreshes this row
        // too.
        PlayerPrefsManager.Store.SetInt("SKIN_LEVEL_12000", 1);

        _upgrades.UpgradeLevel(13000);

        Assert.Equal(30, _prop.TransportCapacity);
        Assert.Equal(12f, _prop.TransportSpeed);
        Assert.False(GaugeRedrawn);
    }

    [Fact]
    public void Equipping_another_truck_switches_the_row_and_only_while_enabled()
    {
        Assert.Equal(6f, _prop.TruckSpeed);
        PlayerPrefsManager.CurrentTruck = 10001;

        // The stored truck id alone is not enough once a row is held; this event makes the prop
        // look up the row again.
        EventDispatcher.instance.Dispatch(EventName.EQUIP_CHANGED, UpgradeType.Truck);
        Assert.Equal(9f, _prop.TruckSpeed);
        Assert.True(GaugeRedrawn);

        // The redraw just checked left the gauge at 0, so it has to be marked again before testing
        // that no redraw follows.
        MarkGaugeStale();
        _prop.Enabled = false;
        PlayerPrefsManager.CurrentTruck = 10000;
        EventDispatcher.instance.Dispatch(EventName.EQUIP_CHANGED, UpgradeType.Truck);
        // The store already names truck 10000, but a disabled prop does not react to the event and
        // keeps the row of 10001.
        Assert.Equal(9f, _prop.TruckSpeed);
        Assert.False(GaugeRedrawn);
    }

    [Fact]
    public void An_equipped_truck_without_a_row_plays_as_zero_instead_of_failing()
    {
        // An id that has no row in the table. No equip event is sent, so the zeros also show that
        // the row is looked up on first read and not when the prop is created.
        PlayerPrefsManager.CurrentTruck = 10200;
        PlayerPrefsManager.Store.SetInt("SKIN_LEVEL_10200", 0);
        using var cap = Log.Capture();

        Assert.Equal(0f, _prop.TruckSpeed);
        Assert.Equal(0, _prop.TruckCapacity);
        Assert.Equal(0f, _prop.PickupRange);
        Assert.True(cap.Contains(LogLevel.Error, "皮肤id不存在 Truck 10200"));
    }

    [Fact]
    public void The_factor_dump_lists_every_type_in_order_with_raw_critical_values()
    {
        _prop.SetTalentBuff(BuffType.CriticalChance, 0.05f);
        _prop.SetItemBuff(BuffType.CriticalChance, 0.1f);
        _prop.SetItemBuff(BuffType.AttackDamage, 0.25f);
        _prop.SetTalentBuff(BuffType.MoveSpeed, 0.5f);

        // Critical chance is printed as its talent and booster shares, in that order, instead of
        // one combined factor. The other lines show the factor with two decimals, so a talent of
        // 0.5 reads 1.50.
        Assert.Equal(
            "Buff Factors:\n"
            + "None: 1.00\n"
            + "AttackSpeed: 1.00\n"
            + "CriticalChance: 0.05, 0.10\n"
            + "CriticalFactor: 1.00\n"
            + "MoveSpeed: 1.50\n"
            + "AttackDamage: 1.25\n"
            + "AttackRange: 1.00\n"
            + "InfinitePack: 1.00\n"
            + "PickupRange: 1.00\n"
            + "Bomb: 1.00\n",
            _prop.LogBuffFactors());
    }

    [Fact]
    public void The_property_dump_shows_the_six_values()
    {
        PlayerPrefsManager.MachineLevel_1 = 50;
        PlayerPrefsManager.MachineLevel_2 = 50;
        PlayerPrefsManager.MachineLevel_3 = 50;
        DebugManager.Instance.extraAttackDamage = 10f;

        // Three machines at 50 plus the base make 151, times 10 is 1510, which prints in thousands
        // as 1.51 K.
        Assert.Equal(
            "Player Props--------\n"
            + "AttackDamage:\t\t\t 1.51 K\n"
            + "TruckSpeed:\t\t\t 6\n"
            + "TruckCapacity:\t\t\t 20\n"
            + "TransportSpeed:\t\t\t 10\n"
            + "TransportCapacity:\t\t 20\n"
            + "PickupRange:\t\t\t 3\n",
            _prop.LogPlayerProp());
    }

    /// <summary>
    /// Any value other than 0 would do, since 0 is what a redraw writes.
    /// </summary>
    private void MarkGaugeStale() => _gaugeFill.FillAmount = 0.5f;
}
