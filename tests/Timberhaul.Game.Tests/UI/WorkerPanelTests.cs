/*
 * Drives the worker panel as a player would: the stick opens it, and Click sends pointer presses
 * through the same StickDriver. Two scenario tests follow card 3 through picking, unlocking and
 * upgrading; one turns the gem offer down and then pays in full, the other accepts it. Shortages
 * are set up by writing PlayerPrefsManager and ItemManager directly, and the same stores are read
 * back after the clicks. The data-driven test checks only the text that FormatRow returns. xUnit
 * creates the class anew for each case, so no case inherits another's world.
 */
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.UI.Shop;
using Timberhaul.Game.UI.Worker;
using Timberhaul.Game.Workers;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>The worker building's panel, driven into by the stick: a card is picked, unlocked with its fragment and upgraded.</summary>
public sealed class WorkerPanelTests : IDisposable
{
    private readonly StickDriver _hands = new();
    private readonly BuildingTestWorld _world = new(maxReachedLevel: 12);

    [Fact]
    public void Driving_in_shows_the_cards_and_a_card_is_unlocked_and_upgraded_by_pointer()
    {
        var panel = _world.OpenWorkerPanelByStick(_hands);
        Assert.True(panel.IsOpen);
        var page = panel.workerUpgradePage!;
        Assert.Equal(SkinManager.Instance.GetSkinData(ItemType.WorkerCardD)!.name, panel.cardBtnList[3].GetComponentInChildren<Text>()!.Value);

        // Locked without a fragment: neither button.
        Click(panel.cardBtnList[3]);
        Assert.Equal(ItemType.WorkerCardD, page.skinType);
        Assert.False(page.unlockBtn!.GameObject.ActiveSelf);
        Assert.False(page.upgradeBtn!.GameObject.ActiveSelf);
        Assert.Equal("-", page.proppertyList[0][1].Value);

        var items = ItemManager.Instance;
        items.ChangeItemAmount(ItemType.WorkerCardD, 1);
        // Picked again after the fragment arrives, so the page is shown for the new amount before
        // its unlock button is pressed.
        Click(panel.cardBtnList[3]);
        Click(page.unlockBtn!);
        // Level 0 is already an owned card: unlocking ends here, and the first paid upgrade leads
        // to level 1.
        Assert.Equal(0, PlayerPrefsManager.GetSkinLevel((int)ItemType.WorkerCardD));
        var worker = WorkerManager.Instance.GetWorker(3);
        Assert.NotNull(worker);
        Assert.True(page.upgradeBtn.GameObject.ActiveSelf);

        // Short of cash: nothing is spent.
        var next = UpgradeManager.Instance.GetNextLevelData((int)ItemType.WorkerCardD)!;
        // Unlocking used up the single fragment, so the card now holds exactly fragCost, and the
        // zero checked after the paid upgrade covers both payments.
        items.ChangeItemAmount(ItemType.WorkerCardD, next.fragCost);
        // One coin below the price while the fragments are complete, so cash is the only thing
        // missing.
        PlayerPrefsManager.MergeCoin = next.cashCost - 1;
        Click(panel.cardBtnList[3]);
        Click(page.upgradeBtn);
        Assert.Equal(0, PlayerPrefsManager.GetSkinLevel((int)ItemType.WorkerCardD));

        // ... and what is short is offered for gems; turning that down changes nothing.
        var makeUp = GameObject.FindObjectOfType<ResourceMakeUpPanel>();
        Assert.NotNull(makeUp);
        _world.Game.Step(0.5f); // its pop-in
        Click(makeUp.exitButton!);
        _world.Game.Step(0.1f);
        Assert.True(makeUp.IsDestroyed);
        Assert.Equal(next.cashCost - 1, PlayerPrefsManager.MergeCoin);

        PlayerPrefsManager.MergeCoin = next.cashCost;
        Click(panel.cardBtnList[3]);
        Click(page.upgradeBtn);
        Assert.Equal(1, PlayerPrefsManager.GetSkinLevel((int)ItemType.WorkerCardD));
        Assert.Equal(0, PlayerPrefsManager.MergeCoin);
        Assert.Equal(0, items.GetItemAmount(ItemType.WorkerCardD));
        // The upgrade puts a different object in slot 3, so a worker reference taken earlier no
        // longer points to the current worker.
        Assert.NotSame(worker, WorkerManager.Instance.GetWorker(3));

        Click(panel.exitBtn!);
        _world.Game.Step(0.5f);
        Assert.False(panel.IsOpen);
        Assert.False(UIManager.Instance.IsOpenedPanel(PanelType.Worker));
        _world.DriveBackByStick(_hands, BuildingType.Worker);
    }

    [Fact]
    public void The_cards_show_their_level_the_make_up_panel_pays_what_is_short_and_get_cards_opens_the_chests()
    {
        var panel = _world.OpenWorkerPanelByStick(_hands);
        var page = panel.workerUpgradePage!;
        var items = ItemManager.Instance;
        Assert.Equal("LOCKED", panel.cardLevelTextList[3].Value);

        items.ChangeItemAmount(ItemType.WorkerCardD, 1);
        Click(panel.cardBtnList[3]);
        Click(page.unlockBtn!);
        Assert.Equal(page.levelText!.Value, panel.cardLevelTextList[3].Value);
        Assert.StartsWith("Lv. ", panel.cardLevelTextList[3].Value);
        // Kept to show later that the card in the list, and not only the page, changes its text
        // after the upgrade.
        string unlockedLevel = panel.cardLevelTextList[3].Value;

        // One fragment short and more cash than the step costs: the gems pay the fragment and only the
        // step's cash is taken.
        var next = UpgradeManager.Instance.GetNextLevelData((int)ItemType.WorkerCardD)!;
        items.ChangeItemAmount(ItemType.WorkerCardD, next.fragCost - 1);
        PlayerPrefsManager.MergeCoin = next.cashCost + 7;
        PlayerPrefsManager.GemValue = 100000;
        Click(page.upgradeBtn!);
        var makeUp = GameObject.FindObjectOfType<ResourceMakeUpPanel>()!;
        Assert.NotNull(makeUp);
        // Read while the offer is still open, because the gem balance after the purchase is
        // checked against this very price.
        int price = makeUp.GemPrice;
        Assert.True(price > 0);
        _world.Game.Step(0.5f); // its pop-in
        Click(makeUp.buyButton!);
        // One press on the buy button both fills the gap and carries out the upgrade; the upgrade
        // button is not pressed a second time.
        Assert.Equal(1, PlayerPrefsManager.GetSkinLevel((int)ItemType.WorkerCardD));
        Assert.Equal(7, PlayerPrefsManager.MergeCoin);
        Assert.Equal(0, items.GetItemAmount(ItemType.WorkerCardD));
        Assert.Equal(100000 - price, PlayerPrefsManager.GemValue);
        Assert.NotEqual(unlockedLevel, panel.cardLevelTextList[3].Value);

        // Worker cards come from chests: the shop opens over the panel and closing it leaves the panel open.
        Click(panel.shopBtn!);
        _world.Game.Step(0.5f);
        var shop = UIManager.Instance.GetPanelInstance(PanelType.Shop)!.GetComponent<ShopPanel>()!;
        Assert.True(shop.IsOpen);
        // A later sibling lies on top, so the shop needs the higher index to cover the worker
        // panel.
        Assert.True(shop.Transform.GetSiblingIndex() > panel.Transform.GetSiblingIndex(), "the shop opened under the worker panel");
        Click(shop.exitButton!);
        _world.Game.Step(0.5f);
        Assert.False(shop.IsOpen);
        Assert.True(panel.IsOpen);
    }

    /// <summary>
    /// Columns are card, row, current values, next values, locked, at maximum, then the expected
    /// value and change. The row number picks the property: row 0 of card 13000 goes from 6 to 5.6
    /// and reads "6s" and "-0.4s", while row 2 goes from 200 to 250 and reads "200%" and "+50%".
    /// For card 13001, 3000 reads "5H" and the 600 gained reads "+1H". A locked card shows "-" and
    /// the next level's plain value as its change; at the maximum the change is empty.
    /// </summary>
    public static TheoryData<int, int, float[], float[], bool, bool, string, string> Rows => new()
    {
        { 13000, 0, new[] { 6f, 3f, 200f }, new[] { 5.6f, 3.25f, 250f }, false, false, "6s", "-0.4s" },
        { 13000, 2, new[] { 6f, 3f, 200f }, new[] { 5.6f, 3.25f, 250f }, false, false, "200%", "+50%" },
        { 13000, 1, new[] { 0f, 0f, 0f }, new[] { 6f, 3f, 200f }, true, false, "-", "3" },
        { 13001, 0, new[] { 3000f, 0f, 0f }, new[] { 3600f, 0f, 0f }, false, false, "5H", "+1H" },
        { 13003, 0, new[] { 4f, 0f, 0f }, new[] { 4f, 0f, 0f }, false, true, "4", "" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Strength_rows_show_the_value_and_the_change_at_the_next_level(int card, int row, float[] curr, float[] next, bool locked, bool atMax, string value, string change)
    {
        // The data rows carry plain arrays, and this turns one into the entity FormatRow takes, in
        // the order prop1 to prop3.
        static UpgradeSkinEntity Entity(float[] p) => new() { prop1 = p[0], prop2 = p[1], prop3 = p[2] };
        // A locked card has no current entity, so FormatRow gets null there and must build its
        // text from the next level alone.
        Assert.Equal((value, change), WorkerUpgradePage.FormatRow(card, row, locked ? null : Entity(curr), Entity(next), locked, atMax));
    }

    public void Dispose() => _world.Dispose();

    private void Click(Button button) => _world.ClickByPointer(_hands, button);
}
