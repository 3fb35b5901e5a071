using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Upgrades;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Worker;
using Timberhaul.Game.Workers;
using Timberhaul.Game.World;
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
        Click(panel.cardBtnList[3]);
        Click(page.unlockBtn!);
        Assert.Equal(0, PlayerPrefsManager.GetSkinLevel((int)ItemType.WorkerCardD));
        var worker = WorkerManager.Instance.GetWorker(3);
        Assert.NotNull(worker);
        Assert.True(page.upgradeBtn.GameObject.ActiveSelf);

        // Short of cash: nothing is spent.
        var next = UpgradeManager.Instance.GetNextLevelData((int)ItemType.WorkerCardD)!;
        items.ChangeItemAmount(ItemType.WorkerCardD, next.fragCost);
        PlayerPrefsManager.MergeCoin = next.cashCost - 1;
        Click(panel.cardBtnList[3]);
        Click(page.upgradeBtn);
        Assert.Equal(0, PlayerPrefsManager.GetSkinLevel((int)ItemType.WorkerCardD));

        PlayerPrefsManager.MergeCoin = next.cashCost;
        Click(panel.cardBtnList[3]);
        Click(page.upgradeBtn);
        Assert.Equal(1, PlayerPrefsManager.GetSkinLevel((int)ItemType.WorkerCardD));
        Assert.Equal(0, PlayerPrefsManager.MergeCoin);
        Assert.Equal(0, items.GetItemAmount(ItemType.WorkerCardD));
        Assert.NotSame(worker, WorkerManager.Instance.GetWorker(3));

        Click(panel.exitBtn!);
        _world.Game.Step(0.5f);
        Assert.False(panel.IsOpen);
        Assert.False(UIManager.Instance.IsOpenedPanel(PanelType.Worker));
        _world.DriveBackByStick(_hands, BuildingType.Worker);
    }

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
        static UpgradeSkinEntity Entity(float[] p) => new() { prop1 = p[0], prop2 = p[1], prop3 = p[2] };
        Assert.Equal((value, change), WorkerUpgradePage.FormatRow(card, row, locked ? null : Entity(curr), Entity(next), locked, atMax));
    }

    public void Dispose() => _world.Dispose();

    private void Click(Button button) => _world.ClickByPointer(_hands, button);
}
