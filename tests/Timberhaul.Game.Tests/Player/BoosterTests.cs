/*
 * Runs the truck's boosters in a full HUD world and checks their time, factor, looks and events.
 * Each test calls Start first: it seeds the store, starts the world and then listens for begin and
 * end events, which fill the two lists. Collect hands an item's data straight to the truck and
 * steps one frame, so no pickup has to be driven over. Durations come from the item data and steps
 * are computed from them, so the tests follow the content when its times change.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.UI;

namespace Timberhaul.Game.Tests.Player;

/// <summary>The four timed boosters on the truck, their recharge, the super buff, permanent boosters and the bomb.</summary>
public sealed class BoosterTests : IDisposable
{
    private readonly List<BuffType> _begun = new();
    private readonly List<BuffType> _ended = new();
    private HudWorld _world = null!;

    public void Dispose() => _world.Dispose();

    private PlayerController Truck => _world.Level.player!;

    private static float Seconds(ItemType type) => ItemManager.Instance.GetBuffItemData(type)!.lastTime;

    [Fact]
    public void A_booster_alone_runs_its_time_with_its_factor_and_looks_and_ends_cleanly()
    {
        Start();
        // Taken before the pickup, as the base that the boosted damage must exceed.
        var damage = Truck.Prop!.AttackDamage;
        Collect(ItemType.AttackDamage);

        Assert.True(Truck.HasBuff(BuffType.AttackDamage));
        Assert.Equal(new[] { BuffType.AttackDamage }, _begun);
        // The factor is one plus the percentage: an addPercent of 50 would give 1.5.
        Assert.Equal(1f + (ItemManager.Instance.GetBuffItemData(ItemType.AttackDamage)!.addPercent / 100f), Truck.Prop.GetBuffFactor(BuffType.AttackDamage), 3);
        Assert.True(Truck.Prop.AttackDamage > damage);
        Assert.True(Truck.IsEffectShown(EffectType.BuffLast), "no booster glow");
        Assert.All(Truck.currSawMachine!.sawPartList, saw => Assert.Equal(Truck.currSawMachine.damageSawColor, saw.sawRenderer!.ColorOverride));
        Assert.False(Truck.isSuperBuff);
        // A recharge banner belongs to a different booster joining a running one, so a lone
        // booster shows none.
        Assert.Null(UIManager.Instance.LastHintBanner);

        _world.Step(Seconds(ItemType.AttackDamage) + 0.2f);
        Assert.False(Truck.HasBuff(BuffType.AttackDamage));
        Assert.Equal(new[] { BuffType.AttackDamage }, _ended);
        Assert.Equal(1f, Truck.Prop.GetBuffFactor(BuffType.AttackDamage));
        Assert.False(Truck.IsEffectShown(EffectType.BuffLast));
        Assert.All(Truck.currSawMachine.sawPartList, saw => Assert.Equal(Truck.currSawMachine.sawColor, saw.sawRenderer!.ColorOverride));
    }

    [Fact]
    public void A_second_booster_recharges_the_first_and_swells_the_truck_until_one_of_them_ends()
    {
        Start();
        // The steps below need the damage booster to end first. If the content changed that order,
        // this line would say so instead of a later, less clear failure.
        Assert.True(Seconds(ItemType.AttackDamage) < Seconds(ItemType.PickupRange), "the content has the damage booster shorter than the magnet");
        Collect(ItemType.AttackDamage);
        // Leaves about 3 seconds on the damage booster, so a recharge is clearly visible when the
        // magnet joins.
        _world.Step(Seconds(ItemType.AttackDamage) - 3f);
        Collect(ItemType.PickupRange);
        _world.Step(0.8f);

        Assert.Equal(PlayerController.RechargedBanner, UIManager.Instance.LastHintBanner);
        // About 0.8 seconds have run since the recharge; without one, roughly 2.2 seconds would
        // remain in all.
        Assert.True(Truck.buffTypePairs[BuffType.AttackDamage].remainTime > Seconds(ItemType.AttackDamage) - 1f, "the running booster was not recharged");
        Assert.True(Truck.isSuperBuff);
        Assert.Equal(Truck.superBuffScale, Truck.Transform.LocalScale.X, 1);

        // The damage booster ends first: the magnet runs on alone and the truck settles back.
        _world.Step(Seconds(ItemType.AttackDamage));
        Assert.Equal(1, Truck.RunningBuffCount);
        Assert.False(Truck.isSuperBuff);
        // The scale returns over time rather than at once, so it gets 1.5 seconds before the
        // check.
        _world.Step(1.5f);
        Assert.Equal(1f, Truck.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void The_same_booster_again_restores_its_time_without_a_banner_and_its_last_seconds_make_one_recharge_due()
    {
        Start();
        // Despite the variable's name this is the magnet's item, which the running attack range
        // booster makes due when its time gets low.
        var range = ItemManager.Instance.GetItemPrefabData(ItemType.PickupRange)!;
        Collect(ItemType.AttackRange);
        Assert.Equal(2, (int)MathF.Round(Truck.attackTrigger!.LocalScale.X));
        // Stops half a second before the remaining time falls to triggerBuffDropTime; the next
        // one-second step crosses it.
        _world.Step(Seconds(ItemType.AttackRange) - Truck.triggerBuffDropTime - 0.5f);
        Assert.False(range.enableTimer);
        _world.Step(1f);
        // A spawn timer already beyond its interval means the item is due now, not after another
        // wait.
        Assert.True(range.enableTimer && range.spawnTimer > range.autoSpawnInterval, "no recharge item made due");

        // Cleared by hand, so that a second recharge falling due would show.
        range.enableTimer = false;
        Collect(ItemType.AttackRange);
        Assert.True(Truck.buffTypePairs[BuffType.AttackRange].remainTime > Seconds(ItemType.AttackRange) - 0.5f);
        Assert.Null(UIManager.Instance.LastHintBanner);
        // Takes the recharged run past the same threshold by about a second, where nothing may
        // fall due again.
        _world.Step(Seconds(ItemType.AttackRange) - Truck.triggerBuffDropTime + 1f);
        Assert.False(range.enableTimer, "a recharged run made a second recharge due");
    }

    [Fact]
    public void The_bomb_fells_the_trees_around_the_truck_at_once_and_starts_no_booster()
    {
        Start(trees: true);
        // The trees are filled in as frames run, so the test waits for the first one.
        Assert.True(_world.Game.StepUntil(() => _world.Level.treeManager!.treeCacheList.Count > 0, 5f));
        var tree = _world.Level.treeManager!.treeCacheList.First(t => !t.isDead);
        Truck.Transform.Position = new Vector3(tree.Transform.Position.X, Truck.Transform.Position.Y, tree.Transform.Position.Z - 2f);
        // This booster is a witness: its time must keep falling through the bomb, and it must stay
        // the only one begun.
        Collect(ItemType.AttackDamage);
        float before = Truck.buffTypePairs[BuffType.AttackDamage].remainTime;
        int felled = _world.Level.killTreeCount;

        Collect(ItemType.Bomb);
        Assert.True(ItemManager.Instance.GetItemPrefabData(ItemType.PickupRange)!.enableTimer, "the bomb did not make the magnet due");
        _world.Step(0.3f);

        // A felled tree may be marked dead or already be destroyed, and either counts.
        Assert.True(tree.isDead || !Runtime.Objects.Component.IsAlive(tree), "the tree next to the bomb stands");
        Assert.True(_world.Level.killTreeCount > felled);
        Assert.Equal(new[] { BuffType.AttackDamage }, _begun);
        Assert.True(Truck.buffTypePairs[BuffType.AttackDamage].remainTime < before, "the bomb recharged a booster");
    }

    [Fact]
    public void Owned_permanent_boosters_run_from_the_start_without_a_countdown_and_the_upgrade_panel_ends_them_until_it_closes()
    {
        // Ids 1 and 3 mark the attack range and magnet boosters as owned. Two running together
        // also make the super buff.
        Start(owned: new[] { 1, 3 });
        _world.Step(0.5f);
        Assert.True(Truck.HasBuff(BuffType.AttackRange));
        Assert.True(Truck.HasBuff(BuffType.PickupRange));
        Assert.True(Truck.isSuperBuff);
        Assert.False(_world.Panel.buffBtnWidgetList[1]!.buffTimeHint!.ActiveSelf, "a permanent booster counts down on the HUD");
        float left = Truck.buffTypePairs[BuffType.AttackRange].remainTime;

        // A pickup of the same kind changes nothing on a permanent booster.
        Collect(ItemType.AttackRange);
        // A recharge would lift the remaining time above the value read before the pickup.
        Assert.True(Truck.buffTypePairs[BuffType.AttackRange].remainTime <= left);

        // Clearing ends even the owned boosters, and they stay off until the panel close starts
        // them again.
        Truck.ClearAllBuff();
        _world.Step(0.2f);
        Assert.Equal(0, Truck.RunningBuffCount);
        Truck.OnBuildingPanelClose();
        _world.Step(0.2f);
        Assert.True(Truck.HasBuff(BuffType.AttackRange) && Truck.HasBuff(BuffType.PickupRange));
    }

    private void Collect(ItemType type)
    {
        Truck.OnCollectBuffPickup(ItemManager.Instance.GetBuffItemData(type)!);
        _world.Step(GameHarness2.Frame);
    }

    private void Start(bool trees = false, int[]? owned = null)
    {
        _world = new HudWorld(skipStart: true, trees: trees);
        // The level and ownership keys must be in the store before the world starts, because the
        // level and its permanent boosters are set up from them.
        _world.Game.Store.SetInt(UserData.CURRENT_LEVEL, 1);
        _world.Game.Store.SetInt(UserData.MAX_REACHED_LEVEL, 1);
        foreach (int id in owned ?? Array.Empty<int>())
        {
            _world.Game.Store.SetInt(UserData.Key(UserData.IS_REMOVED_BUFF_AD, id), 1);
        }

        _world.Start();
        // Listening begins after the start, so events raised during it are not in the lists.
        EventDispatcher.instance.AddListener<BuffType>(EventName.BUFF_BEGIN, _begun.Add);
        EventDispatcher.instance.AddListener<BuffType>(EventName.BUFF_END, _ended.Add);
        _world.Step(0.1f);
    }

    private static class GameHarness2
    {
        public const float Frame = Harness.GameHarness.FrameTime;
    }
}
