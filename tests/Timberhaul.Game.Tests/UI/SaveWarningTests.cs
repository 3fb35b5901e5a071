/*
 * Makes the store refuse its commits, then lets it work again, and compares the HUD's warning, the
 * pending changes and the coin value at each stage.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>A disk that refuses the save: play goes on, the HUD warns while it lasts, nothing is lost.</summary>
public sealed class SaveWarningTests : IDisposable
{
    private readonly HudWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Failing_saves_keep_the_progress_in_memory_warn_on_the_hud_and_land_once_the_disk_works()
    {
        var store = _world.Game.Store;
        var clock = _world.Game.Engine.Clock;
        // Feeds the store from the engine's unscaled clock, so stepping 20 s moves its time by
        // 20,000 ms and the result does not depend on how fast the test runs.
        store.Milliseconds = () => (long)(clock.UnscaledTimeExact * 1000);
        _world.Start();
        _world.Step(_world.Level.gameStartDelay + 0.5f);
        var warning = _world.Hud.GetComponentInChildren<SaveWarningWidget>(includeInactive: true)!;
        Assert.False(warning.IsShown);

        store.RefuseCommits = "database or disk is full";
        PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(1234f, 0));
        _world.Step(20f);

        Assert.True(warning.IsShown);
        Assert.True(warning.plate!.ActiveSelf);
        Assert.True(store.HasPendingChanges);
        Assert.Equal(new BigFloat(1234f, 0), PlayerPrefsManager.CoinValue);

        store.RefuseCommits = null;
        Assert.True(_world.Game.StepUntil(() => !warning.IsShown, 90f));
        Assert.False(store.HasPendingChanges);
        // Nothing is pending by now, so discarding must change nothing. If the coins had only been
        // held in memory, this call would lose them and the next check would fail.
        store.DiscardPendingChanges();
        Assert.Equal(new BigFloat(1234f, 0), PlayerPrefsManager.CoinValue);
    }
}
