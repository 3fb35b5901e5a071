using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.Workers;
using Timberhaul.Runtime.Input;

namespace Timberhaul.Game.Tests.Workers;

/// <summary>
/// The trial offer opens by itself once per worker, on the island where the worker is first met: a player who
/// closes it has skipped that trial, and no later start asks again.
/// </summary>
public sealed class TrialOfferTests : IDisposable
{
    private const int Bomber = 0;
    private const int Transport = 3;

    private readonly HudWorld _world = new(skipStart: true);

    public void Dispose() => _world.Dispose();

    private WorkerTrialPopup? Popup => UIManager.Instance.workerPopup is { IsDestroyed: false } popup ? popup.GetComponent<WorkerTrialPopup>() : null;

    [Fact]
    public void Each_worker_of_the_second_island_is_offered_at_one_start_and_a_closed_offer_never_comes_back()
    {
        var store = _world.Game.Store;
        store.SetInt(UserData.CURRENT_LEVEL, 1);
        store.SetInt(UserData.MAX_REACHED_LEVEL, 1);
        store.SetInt(UserData.LAUNCH_TIMES, 1);
        store.SetInt(UserData.DAILY_REWARD_SHOW_COUNT, 100);
        _world.Start();

        // Start 1: the bomb worker's offer, closed with Escape.
        Assert.True(_world.Game.StepUntil(() => Popup != null, 8f), "no trial was offered on the second island");
        Assert.Equal(Bomber, Popup!.WorkerId);
        Assert.True(Popup.IsTrialOffer);
        _world.Step(0.5f);
        _world.Press(KeyCode.Escape);
        _world.Step(0.6f);
        Assert.Null(Popup);
        Assert.True(WorkerManager.GetIsWorkerTried(Bomber));
        Assert.Equal(-1, WorkerManager.Instance.currTrialWorkerId);
        Assert.Null(WorkerManager.Instance.GetWorker(Bomber));

        // Start 2: the transport worker's offer (met on the same island), closed with the gamepad's B.
        _world.Game.Relaunch();
        Assert.True(_world.Game.StepUntil(() => Popup != null, 8f), "the second worker's trial was never offered");
        Assert.Equal(Transport, Popup!.WorkerId);
        _world.Step(0.5f);
        _world.Press(GamepadButton.East);
        _world.Step(0.6f);
        Assert.True(WorkerManager.GetIsWorkerTried(Transport));

        // Starts 3 and 4: nothing opens by itself; the worker's button offers its pack, not the trial.
        for (int start = 0; start < 2; start++)
        {
            _world.Game.Relaunch();
            Assert.True(_world.Game.StepUntil(() => _world.Level.isGameStart, 8f));
            _world.Step(3f);
            Assert.Null(Popup);
        }

        UIManager.Instance.OpenWorkerTrialPopup(Bomber);
        Assert.False(Popup!.IsTrialOffer);
        Assert.False(WorkerManager.Instance.SpawnTrailWorker(Bomber));
    }

    [Fact]
    public void The_upgrade_showcase_starts_a_fresh_save_on_the_second_island_with_no_offer_in_front()
    {
        SpendShowcase.PrepareSave();
        _world.Start();
        Assert.True(_world.Game.StepUntil(() => _world.Level.isGameStart, 8f));
        _world.Step(3f);
        Assert.Equal(1, _world.Level.CurrentLevel);
        Assert.Null(Popup);
        Assert.False(UIManager.Instance.IsPlayScreenCovered(), "a popup covers the play screen");
    }
}
