/*
 * Drives pickups and their offer popups in a running HUD world. Each test first calls Start, which
 * builds _world, writes the level to the store and only then starts the game. Some tests then set
 * the fields the spawn rules read and call the rule directly; others place a pickup with SpawnItem
 * or open a popup, and step time so that the truck's position, a button or an ad decides the
 * outcome. Level 0 gives free offers, level 1 offers paid for with an ad, except for the bomb.
 */
using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Props;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;

namespace Timberhaul.Game.Tests.Economy;

/// <summary>
/// Pickups on the island: the spawn check at a felled tree, the timer switching rules, the pickup's life and
/// its offer popup, taken through the popup's own buttons with the pointer.
/// </summary>
public sealed class PickupTests : IDisposable
{
    /// <summary>
    /// Null until Start runs, so a test must call Start before it uses Truck or Pickups.
    /// </summary>
    private HudWorld _world = null!;

    public void Dispose() => _world.Dispose();

    private static ItemManager Items => ItemManager.Instance;

    private PlayerController Truck => _world.Level.player!;

    [Fact]
    public void A_due_timer_places_its_pickup_at_the_felled_tree_but_not_within_a_second_of_the_last_check()
    {
        Start(level: 0);
        var damage = Items.GetItemPrefabData(ItemType.AttackDamage)!;
        damage.enableTimer = true;
        // One second past the interval makes this timer due, which leaves checkTimer as the only
        // thing that can hold the pickup back.
        damage.spawnTimer = damage.autoSpawnInterval + 1f;
        var at = new Vector3(5f, 0f, 20f);

        Items.checkTimer = 0.5f;
        Items.CheckSpawnItem(at);
        Assert.Empty(Pickups());

        Items.checkTimer = 1.5f;
        Items.CheckSpawnItem(at);
        var pickup = Assert.Single(Pickups());
        Assert.Equal(ItemType.AttackDamage, pickup.ItemType);
        // Only X and Z are compared, so the pickup may sit at another height than the tree.
        Assert.Equal(new Vector2(5f, 20f), new Vector2(pickup.Transform.Position.X, pickup.Transform.Position.Z));
        // Placing the pickup also restarts its timer and counts the instance.
        Assert.Equal(0f, damage.spawnTimer);
        Assert.Equal(1, damage.instanceCount);

        // A second tree right after places nothing more.
        Items.CheckSpawnItem(at);
        Assert.Single(Pickups());
    }

    /// <summary>
    /// A row gives whether the truck has attacked, its damage ratio, its load as a share of
    /// capacity, the booster already running and the timer expected. A ratio of 0.3 picks
    /// AttackDamage even with the load at 0.9; at 0.7 a load of 0.85 picks InfinitePack, and a load
    /// of 0.2 with AttackDamage running picks AttackRange. A choice whose booster already runs
    /// gives no timer, and neither does a truck that has not attacked.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3f, 0.9f, "", "AttackDamage")]
    [InlineData(true, 0.95f, 0.2f, "", "PickupRange")]
    [InlineData(true, 0.95f, 0.2f, "PickupRange", "")]
    [InlineData(true, 0.7f, 0.85f, "", "InfinitePack")]
    [InlineData(true, 0.7f, 0.85f, "InfinitePack", "")]
    [InlineData(true, 0.7f, 0.2f, "AttackDamage", "AttackRange")]
    [InlineData(false, 0.1f, 0.1f, "", "")]
    public void The_switching_rules_run_one_timer_by_priority(bool attacked, float hit, float fill, string running, string expected)
    {
        Start(level: 0);
        Truck.hasAttacked = attacked;
        Truck.damageHealthRatio = hit;
        // The load is a whole number, so the share is rounded: with a capacity of 20, 0.85 becomes
        // 17.
        Truck.packedTrunkAmount = (int)MathF.Round(fill * Truck.TruckCapacity);
        if (running != string.Empty)
        {
            // Time left on the buff is what marks it as running.
            Truck.buffTypePairs[Enum.Parse<BuffType>(running)].remainTime = 5f;
        }

        Items.UpdateSpawnConditions();

        // The bomb is left out, so its timer may be on or off in each row. An empty expectation
        // means that no other timer runs.
        var on = Items.itemPrefabList.Where(e => e.enableTimer && e.type != ItemType.Bomb).Select(e => e.type.ToString()).ToArray();
        Assert.Equal(expected == string.Empty ? Array.Empty<string>() : new[] { expected }, on);
    }

    [Fact]
    public void A_full_load_brings_the_infinite_pack_within_its_last_seconds_and_never_moves_it_back()
    {
        Start(level: 0);
        var pack = Items.GetItemPrefabData(ItemType.InfinitePack)!;
        Truck.packedTrunkAmount = Truck.TruckCapacity;
        Items.UpdateSpawnConditions();
        Assert.True(pack.enableTimer);
        // The timer jumps forward until just packItemParams.Y seconds are missing; the last
        // argument compares to three decimals.
        Assert.Equal(pack.autoSpawnInterval - Items.packItemParams.Y, pack.spawnTimer, 3);

        // One second from due is taken as later than the jump target. Applying the jump again
        // would set the timer back and delay the pack.
        pack.spawnTimer = pack.autoSpawnInterval - 1f;
        Items.UpdateSpawnConditions();
        Assert.Equal(pack.autoSpawnInterval - 1f, pack.spawnTimer, 3);
    }

    [Fact]
    public void A_pickup_left_alone_goes_after_its_lifetime_and_one_the_truck_stands_at_stays_with_its_offer_open()
    {
        Start(level: 0);
        // Thirty units off on both axes keeps this one out of the truck's reach, while the other
        // is placed right at the truck.
        var far = Items.SpawnItem(ItemType.AttackRange, Truck.Transform.Position + new Vector3(30f, 0f, 30f))!.GetComponent<BuffPickup>()!;
        var near = Items.SpawnItem(ItemType.AttackDamage, Truck.Transform.Position)!.GetComponent<BuffPickup>()!;
        _world.Step(1.5f);
        Assert.True(near.IsTriggered);
        Assert.NotNull(near.Popup);
        Assert.True(UIManager.Instance.IsItemPopupOpened(ItemType.AttackDamage));

        // Steps past the whole lifetime of the far pickup, counted from after the first 1.5
        // seconds, so its end is certainly due.
        _world.Step(far.lifeTime + 1f);
        Assert.False(far.GameObject.ActiveSelf, "a pickup nobody visited stayed");
        Assert.True(far.IsDead);
        Assert.True(near.GameObject.ActiveSelf, "the pickup the truck stands at went away");

        // Driving off closes the offer without a reward; the pickup stays.
        Truck.Transform.Position += new Vector3(0f, 0f, 10f);
        _world.Step(0.5f);
        Assert.False(near.IsTriggered);
        Assert.Null(near.Popup);
        Assert.False(UIManager.Instance.IsItemPopupOpened(ItemType.AttackDamage));
        Assert.True(near.GameObject.ActiveSelf);
    }

    [Fact]
    public void On_the_first_island_the_offer_is_free_and_its_button_starts_the_booster_and_takes_the_pickup()
    {
        Start(level: 0);
        var pickup = Items.SpawnItem(ItemType.AttackDamage, Truck.Transform.Position)!.GetComponent<BuffPickup>()!;
        _world.Step(1.5f);
        var popup = pickup.Popup!;
        Assert.True(popup.freeButton!.GameObject.ActiveSelf);
        Assert.False(popup.doubleButton!.GameObject.ActiveSelf);
        Assert.All(popup.adBannerList, b => Assert.False(b.ActiveSelf));

        _world.Step(0.4f);
        _world.Click(popup.freeButton);
        _world.Step(0.5f);

        // One click has four effects: the booster runs, the pickup is used up, the popup is hidden
        // and the count of open popups is back at 0.
        Assert.True(Truck.HasBuff(BuffType.AttackDamage));
        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(0, UIManager.Instance.popupCount);

        // The next pickup of the kind is the same object placed again, fresh, and its offer the same popup
        // opened again with a number of its own: a pickup event builds nothing.
        int oldId = popup.popupId;
        var again = Items.SpawnItem(ItemType.AttackDamage, Truck.Transform.Position)!.GetComponent<BuffPickup>()!;
        // Because the object is reused, its dead and triggered marks must be cleared, or the
        // second pickup would be finished before it was visited.
        Assert.Same(pickup, again);
        Assert.False(again.IsDead);
        Assert.False(again.IsTriggered);
        _world.Step(1.5f);
        Assert.Same(popup, again.Popup);
        // The popup object is shared by both openings, so only the id tells them apart; comparing
        // references would not.
        Assert.NotEqual(oldId, popup.popupId);
        Assert.False(popup.IsClosing);
        Assert.True(popup.IsFree);
        Assert.Equal(BuffType.AttackDamage, popup.BuffData!.type);
        Assert.Equal(1, UIManager.Instance.popupCount);
    }

    /// <summary>
    /// The array holds the positions in adBannerList that must be visible; it is empty for the
    /// bomb, which needs no ad.
    /// </summary>
    [Theory]
    [InlineData(ItemType.AttackDamage, new[] { 0 })]
    [InlineData(ItemType.AttackRange, new[] { 0, 1 })]
    [InlineData(ItemType.Bomb, new int[0])]
    public void On_later_islands_the_offer_asks_for_an_ad_with_its_banners_and_the_bomb_stays_free(ItemType type, int[] banners)
    {
        Start(level: 1);
        var popup = UIManager.Instance.OpenItemPopup(Items.GetBuffItemData(type)!)!;
        _world.Step(0.1f);
        Assert.Equal(type == ItemType.Bomb, popup.freeButton!.GameObject.ActiveSelf);
        Assert.Equal(type != ItemType.Bomb, popup.doubleButton!.GameObject.ActiveSelf);
        // Pairs each banner with its position, keeps the visible ones and compares the positions,
        // so a wrong banner fails as well as a wrong number of them.
        Assert.Equal(banners, popup.adBannerList.Select((b, i) => (b, i)).Where(x => x.b.ActiveSelf).Select(x => x.i).ToArray());
    }

    [Fact]
    public void Of_two_open_offers_an_ad_asked_by_the_second_grants_only_the_second()
    {
        Start(level: 1);
        var first = UIManager.Instance.OpenItemPopup(Items.GetBuffItemData(ItemType.AttackDamage)!)!;
        var second = UIManager.Instance.OpenItemPopup(Items.GetBuffItemData(ItemType.PickupRange)!)!;
        // The ad has to be ready before the button is pressed, so the test waits up to five
        // seconds for it.
        Assert.True(_world.Game.StepUntil(() => ADManager.Instance.RewardedAdIsReady(), 5f));
        second.OnButtonDouble();
        // Runs past the full length of the rewarded ad, since the reward is due only once it has
        // been watched.
        _world.Step(ADManager.Instance.settings.RewardedSeconds + 0.5f);

        Assert.True(Truck.HasBuff(BuffType.PickupRange));
        Assert.False(Truck.HasBuff(BuffType.AttackDamage));
        // The first offer must stay open and unpaid: the result of an ad belongs to the popup that
        // asked for it, not to every open one.
        Assert.False(first.IsClosing);
        Assert.True(second.IsClosing);
    }

    [Fact]
    public void Declining_an_offer_gives_an_interstitial_chance_and_uses_the_pickup_up()
    {
        Start(level: 1);
        _world.Step(75f);
        var pickup = Items.SpawnItem(ItemType.AttackRange, Truck.Transform.Position)!.GetComponent<BuffPickup>()!;
        _world.Step(1.5f);
        var popup = pickup.Popup!;
        _world.Step(0.4f);
        _world.Click(popup.exitButton!);
        // Turning the offer down ends the pickup for good, unlike driving away, which closes the
        // popup and leaves the pickup standing.
        Assert.True(pickup.IsDead);
        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.True(((Timberhaul.Game.UI.Ads.AdCard)ADManager.Instance.presenter!).IsShowing, "no interstitial after the offer was turned down");
    }

    private List<GroundPickup> Pickups() => _world.Game.Engine.FindObjectsOfType<GroundPickup>();

    /// <summary>
    /// skipStart holds the launch back so that both level keys are in the store before the game
    /// reads them. Setting them after the launch would leave the game on the island it had already
    /// loaded. The short step at the end lets the first frames run.
    /// </summary>
    private void Start(int level)
    {
        _world = new HudWorld(skipStart: true);
        _world.Game.Store.SetInt(UserData.CURRENT_LEVEL, level);
        _world.Game.Store.SetInt(UserData.MAX_REACHED_LEVEL, level);
        _world.Start();
        _world.Step(0.1f);
    }
}
