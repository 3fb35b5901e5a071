/*
 * Follows the transport worker's trial from the offer through the running time to the purchase
 * offer that comes after it. The scene is adjusted so that the trial appears on the first island
 * and lasts 30 seconds, which lets a plain start bring the offer up. Tests click the popup's
 * buttons or call SpawnTrailWorker directly, step time, and read the outcome from the roster.
 * Relaunch restarts the game in the same world, so what survives it must have been saved. Roster
 * and Popup are resolved on each access and therefore follow the new instances.
 */
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.Workers;

namespace Timberhaul.Game.Tests.Workers;

/// <summary>
/// The transport worker's one-time free trial on a new game: offered at start, started by a pointer press on
/// the popup's try button, carried over a restart with the rest of its time, ended once for good.
/// </summary>
public sealed class WorkerTrialTests : IDisposable
{
    /// <summary>
    /// Serves both as the worker's id and as the index into trialDataList, workerBtnList and
    /// giftPackDataList, so these must keep the same order.
    /// </summary>
    private const int Transport = 3;
    private const float TryTime = 30f;

    /// <summary>
    /// The scene data is changed before the start, since the offer is chosen while starting. With
    /// appearLevel left alone the offer would belong to the second island and a new game would not
    /// show it.
    /// </summary>
    private readonly HudWorld _world = new(skipStart: true, configure: scene =>
    {
        var roster = GameHarness.FindIn<WorkerManager>(scene)!;
        roster.trialDataList[Transport].appearLevel = 0;
        roster.trialDataList[Transport].tryTime = TryTime;
    });

    private WorkerManager Roster => WorkerManager.Instance;

    /// <summary>
    /// A destroyed popup reads as null just like one that was never opened, so waiting on this
    /// property works for opening and closing alike.
    /// </summary>
    private WorkerTrialPopup? Popup => UIManager.Instance.workerPopup is { IsDestroyed: false } popup ? popup.GetComponent<WorkerTrialPopup>() : null;

    [Fact]
    public void A_trial_runs_once_across_a_restart_and_ends_in_the_purchase_offer()
    {
        _world.Start();
        Assert.True(_world.Game.StepUntil(() => Popup != null, 8f), "the trial was never offered");
        Assert.True(Popup!.IsTrialOffer);
        Assert.Null(Roster.GetWorker(Transport));

        _world.Step(0.5f);
        _world.Click(Popup.tryBtn!);
        Assert.NotNull(Roster.GetWorker(Transport));
        Assert.True(Roster.IsTryWorker);
        Assert.Equal(Transport, Roster.currTrialWorkerId);
        _world.Step(10f);

        // Quit mid-trial: the next start resumes the rest, with no second offer.
        _world.Game.Relaunch();
        Assert.True(_world.Game.StepUntil(() => _world.Level.isGameStart, 8f));
        _world.Step(1f);
        Assert.True(Roster.IsTryWorker);
        Assert.NotNull(Roster.GetWorker(Transport));
        // TryTimer counts time used, not time left: 10 s before the restart and 1 s after it make
        // about 11, with room up to 14 for the start itself. A trial begun afresh would read far
        // below 10.
        Assert.InRange(Roster.TryTimer, 10f, 14f);
        Assert.Null(Popup);

        // At most 20 of the 30 seconds remain, so a limit of one full trial is ample.
        Assert.True(_world.Game.StepUntil(() => !Roster.IsTryWorker, TryTime));
        Assert.Null(Roster.GetWorker(Transport));
        Assert.True(WorkerManager.GetIsWorkerTried(Transport));
        Assert.Equal(-1, Roster.currTrialWorkerId);
        _world.Step(0.1f);
        // The same popup class returns when the trial ends, now as the purchase offer.
        Assert.False(Popup!.IsTrialOffer);

        // A second restart shows that the end was saved: no trial resumes, no offer opens, and
        // even a direct spawn is refused.
        _world.Game.Relaunch();
        Assert.True(_world.Game.StepUntil(() => _world.Level.isGameStart, 8f));
        _world.Step(1f);
        Assert.False(Roster.IsTryWorker);
        Assert.Null(Roster.GetWorker(Transport));
        Assert.Null(Popup);
        Assert.False(Roster.SpawnTrailWorker(Transport));
    }

    [Fact]
    public void The_workers_button_opens_no_second_offer_while_its_trial_runs_and_the_purchase_offer_after_it()
    {
        _world.Start();
        Assert.True(_world.Game.StepUntil(() => Popup != null, 8f), "the trial was never offered");
        _world.Step(0.5f);
        _world.Click(Popup!.tryBtn!);
        // The offer must be gone before the worker's button is pressed, or the later check for no
        // popup would not tell a blocked second offer from the first one closing.
        Assert.True(_world.Game.StepUntil(() => Popup == null, 5f), "the offer did not close after try");

        var button = _world.Panel.workerBtnList[Transport]!;
        Assert.True(button.GameObject.ActiveInHierarchy, "the worker's button is not on the main panel");
        _world.Click(button);
        _world.Step(0.2f);
        Assert.Null(Popup);
        Assert.True(Roster.IsTryWorker);

        Assert.True(_world.Game.StepUntil(() => !Roster.IsTryWorker, TryTime + 2f));
        Assert.True(_world.Game.StepUntil(() => Popup != null, 1f), "the end of the trial did not offer the purchase");
        _world.Step(0.5f);
        // The offer that opened by itself is closed first, so the next popup can only come from
        // the button.
        _world.Click(Popup!.exitBtn!);
        Assert.True(_world.Game.StepUntil(() => Popup == null, 5f));

        _world.Click(button);
        Assert.True(_world.Game.StepUntil(() => Popup != null, 1f), "the button of a tried worker opened nothing");
        Assert.False(Popup!.IsTrialOffer);
    }

    [Fact]
    public void The_purchase_offer_counts_the_packs_window_down_and_goes_when_it_is_over()
    {
        _world.Start();
        Assert.True(_world.Game.StepUntil(() => Popup != null, 8f), "the trial was never offered");
        _world.Step(0.5f);
        _world.Click(Popup!.exitBtn!);
        Assert.True(_world.Game.StepUntil(() => Popup == null, 5f));
        // Closing the offer unused also marks the worker as tried, which is why the button now
        // leads to the purchase.
        Assert.True(WorkerManager.GetIsWorkerTried(Transport));

        _world.Click(_world.Panel.workerBtnList[Transport]!);
        Assert.True(_world.Game.StepUntil(() => Popup != null, 1f), "the worker's button opened no purchase offer");
        var popup = Popup!;
        Assert.False(popup.IsTrialOffer);
        Assert.True(popup.timerBox!.ActiveSelf);
        // Accepts the full two hours or a time within the minute below it, so the steps already
        // run do not break the match.
        Assert.Matches(@"^(02:00:00|01:59:[0-5]\d)$", popup.timerText!.Value);

        // The window runs out while the offer is open: it goes.
        var shop = Timberhaul.Game.Economy.Shop.ShopManager.Instance;
        // Sets the limit to the time already used plus 5, which leaves five seconds; the offer
        // must still stand 0.2 s later.
        shop.giftPackDataList[Transport].limitTime = shop.GiftPackGetTimeSpan(Transport) + 5;
        _world.Step(0.2f);
        Assert.NotNull(Popup);
        // Moves the clock ten seconds on, past the five that remain. The wait of 2 s is shorter
        // than those five, so stepping alone would not close the offer.
        Timberhaul.Game.Persistence.TrustedTime.Offer(Timberhaul.Game.Persistence.TrustedTime.Now() + 10);
        Assert.True(_world.Game.StepUntil(() => Popup == null, 2f), "the offer stayed after its pack's window ran out");
    }

    [Fact]
    public void Unlocking_the_card_during_the_trial_keeps_the_worker_as_owned()
    {
        _world.Start();
        Assert.True(_world.Game.StepUntil(() => Popup != null, 8f));
        // Starts the trial without the popup's button. The second call returns false because a
        // trial is already running.
        Assert.True(Roster.SpawnTrailWorker(Transport));
        Assert.False(Roster.SpawnTrailWorker(Transport));
        // The card level is raised before the event goes out, so a listener already finds the card
        // owned.
        Timberhaul.Game.Persistence.PlayerPrefsManager.UpgradeSkinLevel((int)Timberhaul.Game.Economy.ItemType.WorkerCardD);
        Timberhaul.Game.Core.EventDispatcher.instance.Dispatch(Timberhaul.Game.Core.EventName.UNLOCK_CARD, Timberhaul.Game.Economy.ItemType.WorkerCardD);
        Assert.False(Roster.IsTryWorker);
        // Runs longer than a whole trial: a trial clock still ticking would have taken the worker
        // away by now.
        _world.Step(TryTime + 2f);
        Assert.NotNull(Roster.GetWorker(Transport));

        // After a restart the worker must come from the saved card, as no trial is left to bring
        // it back.
        _world.Game.Relaunch();
        Assert.True(_world.Game.StepUntil(() => _world.Level.isGameStart, 8f));
        _world.Step(0.5f);
        Assert.NotNull(Roster.GetWorker(Transport));
    }

    [Fact]
    public void A_transport_worker_trial_that_ends_with_a_load_pays_the_load()
    {
        _world.Start();
        Assert.True(_world.Game.StepUntil(() => Popup != null, 8f));
        Assert.True(Roster.SpawnTrailWorker(Transport));
        var worker = Roster.transportWorker!;
        // A trial train takes its cart count from the trial data's prop1 rather than from a card
        // level.
        Assert.Equal((int)Roster.trialDataList[Transport].prop1, worker.Carts.Count);

        // The load comes in the trial's last half second, far from the sell shop's pad.
        Assert.True(_world.Game.StepUntil(() => Roster.TryTimer > TryTime - 0.5f, TryTime));
        worker.SetPosition(worker.SellPos + new System.Numerics.Vector3(0f, 0f, 25f));
        // Twelve trunks worth 10 each give a load of 120 that only the end of the trial can turn
        // into coins here.
        for (int i = 0; i < 12; i++)
        {
            worker.OnTrunkStartFly();
            worker.OnTrunkReached(new Timberhaul.Game.Core.BigFloat(10f, 0));
        }

        var coins = Timberhaul.Game.Persistence.PlayerPrefsManager.CoinValue;
        Assert.True(_world.Game.StepUntil(() => !Roster.IsTryWorker, TryTime + 2f));
        // The worker is already gone when the coins are checked, so the load must have been paid
        // by the time of its removal.
        Assert.Null(Roster.transportWorker);
        Assert.True(Timberhaul.Game.Persistence.PlayerPrefsManager.CoinValue > coins, "the trial worker's load was lost");
        // Exactly one sale shows that the load was not paid twice.
        Assert.Equal(1, Timberhaul.Game.Player.WoodSoldLedger.For(_world.Game.Engine).SaleCount(Transport));
    }

    public void Dispose() => _world.Dispose();
}
