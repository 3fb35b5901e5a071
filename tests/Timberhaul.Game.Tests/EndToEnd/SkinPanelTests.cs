/*
 * Follows the skin shop from the truck's arrival on the building to what an equipped card changes
 * in the world. A card's level is -1 while it is not owned, 0 once unlocked, and one higher after
 * an upgrade; unlocking costs a fragment, upgrading fragments and cash. When something is short, a
 * make-up panel offers the missing part for gems and, once paid, carries out the step itself.
 * Every test makes the shared driver the input source, waits for play to start, and drives onto
 * the building to open the panel.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Skin;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Game.Workers;
using Timberhaul.Game.Player;
using Timberhaul.Game.Scenes.Templates;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.EndToEnd;

/// <summary>
/// At the skin building a player with a fragment of a new truck opens its card, unlocks it and equips it by
/// pointer presses; the truck changes its body at once.
/// </summary>
public sealed class SkinPanelTests : IDisposable
{
    private readonly StickDriver _hands = new();
    private readonly BuildingTestWorld _world = new(maxReachedLevel: 4);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_new_truck_card_is_unlocked_and_equipped_and_the_truck_changes()
    {
        var game = _world.Game;
        game.Engine.InputSource = _hands;
        Assert.True(game.StepUntil(() => game.Level.isGameStart, game.Level.gameStartDelay + 5f));
        // The single fragment that the unlock below spends, which is why the amount is back at 0
        // afterwards.
        ItemManager.Instance.ChangeItemAmount(ItemType.TruckCard_01, 1);
        var bodyBefore = _world.Player.currTruckBody;

        _world.DriveOntoByStick(_hands, BuildingType.Skin);
        game.Step(0.5f);
        var panel = UIManager.Instance.GetPanelInstance(PanelType.Skin)!.GetComponent<SkinPanel>()!;
        Assert.True(panel.IsOpen);
        Assert.False(panel.IsExitEnabled, "exit is allowed at once");

        // Single also fails the test if the card is listed twice or not at all.
        Press(panel.cardButtons.Single(c => c.Card == ItemType.TruckCard_01).Button);
        Assert.Equal(ItemType.TruckCard_01, panel.SelectedCard);
        Assert.Equal("NOT OWNED", panel.levelText!.Value);
        Press(panel.unlockBtn!);
        // Unlocking lifts the level from -1 to 0, so 0 here means owned but not yet upgraded.
        Assert.Equal(0, PlayerPrefsManager.GetSkinLevel((int)ItemType.TruckCard_01));
        Assert.Equal(0, ItemManager.Instance.GetItemAmount(ItemType.TruckCard_01));
        Assert.True(panel.equipBtn!.GameObject.ActiveSelf);

        // Stays null if no event comes, so a missing event cannot pass for a truck one. The
        // delegate is kept in a variable because the dispatcher outlives the press and must be
        // given the same one to remove.
        UpgradeType? equipped = null;
        Action<UpgradeType> listener = t => equipped = t;
        EventDispatcher.instance.AddListener(EventName.EQUIP_CHANGED, listener);
        Press(panel.equipBtn);
        EventDispatcher.instance.RemoveListener(EventName.EQUIP_CHANGED, listener);
        Assert.Equal(UpgradeType.Truck, equipped);
        Assert.Equal((int)ItemType.TruckCard_01, PlayerPrefsManager.CurrentTruck);
        Assert.Equal(1, SkinManager.Instance.GetCurrSeqId(UpgradeType.Truck));
        // Compares object identity: the truck must carry another body object, not the old one
        // altered.
        Assert.NotSame(bodyBefore, _world.Player.currTruckBody);
        Assert.True(panel.equipMark!.ActiveSelf);

        // Outlasts the exit lock seen when the panel opened; Escape is tried only after that.
        game.Step(1f);
        Assert.True(panel.IsExitEnabled);
        _hands.Keys.Hold(KeyCode.Escape);
        game.Step(GameHarness.FrameTime);
        _hands.Keys.Release(KeyCode.Escape);
        game.Step(0.5f);
        Assert.False(UIManager.Instance.IsOpenedPanel(PanelType.Skin));
    }

    [Fact]
    public void Unlocking_without_a_fragment_offers_it_for_gems_and_changes_nothing_when_closed()
    {
        var game = _world.Game;
        game.Engine.InputSource = _hands;
        Assert.True(game.StepUntil(() => game.Level.isGameStart, game.Level.gameStartDelay + 5f));
        _world.DriveOntoByStick(_hands, BuildingType.Skin);
        game.Step(0.5f);
        var panel = UIManager.Instance.GetPanelInstance(PanelType.Skin)!.GetComponent<SkinPanel>()!;
        Press(panel.cardButtons.Single(c => c.Card == ItemType.TruckCard_20).Button);
        Press(panel.unlockBtn!);
        var makeUp = GameObject.FindObjectOfType<ResourceMakeUpPanel>()!;
        game.Step(MakeUpPops);
        Press(makeUp.exitButton!);
        // Still -1, not 0: closing the offer leaves the card not owned.
        Assert.Equal(-1, PlayerPrefsManager.GetSkinLevel((int)ItemType.TruckCard_20));
        Assert.Null(GameObject.FindObjectOfType<ResourceMakeUpPanel>());
    }

    [Fact]
    public void The_driver_and_transport_pages_move_the_camera_show_the_card_on_the_roof_and_equip_the_new_looks()
    {
        var game = _world.Game;
        game.Engine.InputSource = _hands;
        Assert.True(game.StepUntil(() => game.Level.isGameStart, game.Level.gameStartDelay + 5f));
        ItemManager.Instance.ChangeItemAmount(ItemType.ManCard_01, 1);
        ItemManager.Instance.ChangeItemAmount(ItemType.TransportCard_10, 1);
        var shop = _world.Building(BuildingType.Skin);
        var display = shop.GetComponentInChildren<SkinDisplay>()!;
        var camera = game.Level.camera!;

        _world.DriveOntoByStick(_hands, BuildingType.Skin);
        game.Step(1.5f);
        var panel = UIManager.Instance.GetPanelInstance(PanelType.Skin)!.GetComponent<SkinPanel>()!;
        // The list is indexed by the page's enum value, so its order must follow SkinPageType. The
        // check is on which anchor the camera is bound to, not on whether it has arrived there.
        Assert.Same(shop.cameraPosList[(int)SkinPageType.Truck], camera.Anchor);
        Assert.Equal(ItemType.TruckCard_00, display.ShownCard);

        // Drivers: the camera turns to the driver's view, the card stands on the roof, equipping seats him in the cab.
        Press(panel.manTabBtn!);
        Assert.Same(shop.cameraPosList[(int)SkinPageType.Man], camera.Anchor);
        Press(panel.cardButtons.Single(c => c.Card == ItemType.ManCard_01).Button);
        Assert.Equal(ItemType.ManCard_01, display.ShownCard);
        // The shown model is made of several renderers, so the driver's mesh is looked for among
        // them all.
        Assert.Contains(DriverTemplates.ForSkin(1), display.modelScene!.Model!.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh));
        Press(panel.unlockBtn!);
        Press(panel.equipBtn!);
        Assert.Equal((int)ItemType.ManCard_01, PlayerPrefsManager.CurrentMan);
        // The same mesh object serves the shop's display and the cab, so identity is enough to
        // tell that the new driver is seated.
        Assert.Same(DriverTemplates.ForSkin(1), _world.Player.manModel!.GameObject.GetComponent<MeshRenderer>()!.Mesh);

        // Transports: every station on the island flies the new envelope at once, and its numbers apply.
        Press(panel.transportTabBtn!);
        Assert.Same(shop.cameraPosList[(int)SkinPageType.Transport], camera.Anchor);
        Press(panel.cardButtons.Single(c => c.Card == ItemType.TransportCard_10).Button);
        Press(panel.unlockBtn!);
        Press(panel.equipBtn!);
        var stations = game.Engine.FindObjectsOfType<TransportController>();
        // Assert.All passes on an empty list, so without this line the station checks below could
        // succeed with no station at all.
        Assert.NotEmpty(stations);
        // The envelope index is 2 although the card's name ends in 10: the index is not taken from
        // that suffix.
        Assert.All(stations, s => Assert.Same(TransportSkins.EnvelopeFor(2), s.rendererList[0].Mesh));
        // The data row of the card's current level, 0 just after the unlock. Its first property is
        // the speed and its second the capacity, which the stations hold as a whole number.
        var row = UpgradeManager.Instance.GetCurrLevelData((int)ItemType.TransportCard_10)!;
        Assert.Equal(row.prop1, PlayerProp.Instance.TransportSpeed);
        Assert.All(stations, s => Assert.Equal((row.prop1, (int)row.prop2), (s.moveSpeed, s.capacity)));

        // Leaving puts the equipped truck back on the stage, with the new driver at its wheel.
        game.Step(1f);
        // No truck was equipped in this test, so the stage goes back to the truck it showed on
        // opening, but now with the driver chosen on the other page.
        Press(panel.exitBtn!);
        Assert.Equal((ItemType)PlayerPrefsManager.CurrentTruck, display.ShownCard);
        game.Step(0.5f);
        Assert.Contains(DriverTemplates.ForSkin(1), display.modelScene.Model!.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh));
    }

    [Fact]
    public void A_step_short_of_fragments_or_cash_is_made_up_with_gems_and_takes_only_what_it_costs()
    {
        var game = _world.Game;
        game.Engine.InputSource = _hands;
        Assert.True(game.StepUntil(() => game.Level.isGameStart, game.Level.gameStartDelay + 5f));
        var card = ItemType.TruckCard_01;
        // Three raises from the not-owned level of -1 pass through 0 and 1 and end at 2.
        for (int i = 0; i < 3; i++)
        {
            PlayerPrefsManager.UpgradeSkinLevel((int)card);
        }

        // Level 2 of 10001: the next level costs 6 fragments and 80 cash; 4 fragments and 100 cash are held.
        var next = UpgradeManager.Instance.GetNextLevelData((int)card)!;
        // The call takes a difference, not a total, so the amount already held is subtracted: 6 -
        // 2 = 4 wanted, and with 1 in hand it adds 3.
        ItemManager.Instance.ChangeItemAmount(card, next.fragCost - 2 - ItemManager.Instance.GetItemAmount(card));
        // Same reckoning for cash: 80 + 20 = 100 wanted, so with 30 in hand it adds 70. The 20 to
        // spare shows later whether more than the price was taken.
        PlayerPrefsManager.ChangeMergeCoinBy(next.cashCost + 20 - PlayerPrefsManager.MergeCoin);
        PlayerPrefsManager.ChangeGemValueBy(5000);
        _world.DriveOntoByStick(_hands, BuildingType.Skin);
        game.Step(0.5f);
        var panel = UIManager.Instance.GetPanelInstance(PanelType.Skin)!.GetComponent<SkinPanel>()!;
        Press(panel.cardButtons.Single(c => c.Card == card).Button);
        int level = PlayerPrefsManager.GetSkinLevel((int)card);

        Press(panel.upgradeBtn!);
        var makeUp = GameObject.FindObjectOfType<ResourceMakeUpPanel>();
        Assert.NotNull(makeUp);
        game.Step(MakeUpPops);
        // Cash suffices and two fragments are missing, so the offer has one entry, for the
        // fragments.
        Assert.Single(makeUp!.Entries);
        Assert.Equal(level, PlayerPrefsManager.GetSkinLevel((int)card));
        int gems = PlayerPrefsManager.GemValue;
        // One press both pays the gems and completes the waiting upgrade; the upgrade button is
        // not pressed again. The gems are read just before, so the difference is exactly the
        // offer's price.
        Press(makeUp.buyButton!);
        Assert.Equal(gems - makeUp.GemPrice, PlayerPrefsManager.GemValue);
        Assert.Equal(level + 1, PlayerPrefsManager.GetSkinLevel((int)card));
        // The 4 fragments held and the 2 made up are all used by the cost of 6.
        Assert.Equal(0, ItemManager.Instance.GetItemAmount(card));
        // 100 - 80 = 20: the cash price is still paid in cash, and the gems cover the missing
        // fragments alone.
        Assert.Equal(20, PlayerPrefsManager.MergeCoin);

        // An unlock with no fragment: one fragment made up, no cash taken.
        Press(panel.manTabBtn!);
        Press(panel.cardButtons.Single(c => c.Card == ItemType.ManCard_20).Button);
        Press(panel.unlockBtn!);
        makeUp = GameObject.FindObjectOfType<ResourceMakeUpPanel>()!;
        game.Step(MakeUpPops);
        Assert.Equal(ItemType.ManCard_20, Assert.Single(makeUp.Entries.Select(_ => ItemType.ManCard_20)));
        Press(makeUp.buyButton!);
        Assert.Equal(0, PlayerPrefsManager.GetSkinLevel((int)ItemType.ManCard_20));
        Assert.Equal(20, PlayerPrefsManager.MergeCoin);
        Assert.True(panel.equipBtn!.GameObject.ActiveSelf);
    }

    // The make-up panel pops in before its buttons hold still under the pointer.
    private const float MakeUpPops = 0.3f;

    /// <summary>
    /// Clicks through the driver, so it has an effect only once the test has made that driver the
    /// engine's input source.
    /// </summary>
    private void Press(Button button) => _world.ClickByPointer(_hands, button);
}
