/*
 * Unlocks and then upgrades one worker card by pointer clicks on the worker panel, checking the
 * live worker after each step. Fragments and cash are granted just before each click that needs
 * them. The upgrade must change the existing BombWorker rather than replace it.
 */
using Timberhaul.Game.Economy;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.Workers;
using Timberhaul.Game.Workers.Companions;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>The bomb worker's card unlocked and upgraded on the worker panel by pointer: the worker appears with the card's strength and takes the next level's.</summary>
public sealed class CompanionCardPanelTests : IDisposable
{
    private readonly StickDriver _hands = new();
    private readonly BuildingTestWorld _world = new(maxReachedLevel: 12);

    [Fact]
    public void Unlocking_and_upgrading_the_bomb_workers_card_on_the_panel_makes_it_and_makes_it_stronger()
    {
        var panel = _world.OpenWorkerPanelByStick(_hands);
        var page = panel.workerUpgradePage!;
        Assert.Null(WorkerManager.Instance.GetWorker(0));

        ItemManager.Instance.ChangeItemAmount(ItemType.WorkerCardA, 1);
        Click(panel.cardBtnList[0]);
        Click(page.unlockBtn!);
        var bomber = WorkerManager.Instance.GetWorker(0)?.GetComponent<BombWorker>();
        Assert.NotNull(bomber);
        // Cooldown, radius and damage percent at the first level; the upgrade below must move them
        // to 5.6, 3.25 and 250.
        Assert.Equal((6f, 3f, 200f), (bomber.actionCD, bomber.bombData.radius, bomber.bombData.damagePercent));

        // The costs come from the upgrade table, so the test grants what the next level asks for
        // even if the prices are rebalanced.
        var next = UpgradeManager.Instance.GetNextLevelData((int)ItemType.WorkerCardA)!;
        ItemManager.Instance.ChangeItemAmount(ItemType.WorkerCardA, next.fragCost);
        PlayerPrefsManager.MergeCoin = next.cashCost;
        Click(panel.cardBtnList[0]);
        Click(page.upgradeBtn!);
        Assert.Equal(1, PlayerPrefsManager.GetSkinLevel((int)ItemType.WorkerCardA));
        // Same instance as before the upgrade, so references held to the worker stay valid.
        Assert.Same(bomber, WorkerManager.Instance.GetWorker(0)?.GetComponent<BombWorker>());
        Assert.Equal((5.6f, 3.25f, 250f), (bomber.actionCD, bomber.bombData.radius, bomber.bombData.damagePercent));
    }

    public void Dispose() => _world.Dispose();

    private void Click(Button button) => _world.ClickByPointer(_hands, button);
}
