/*
 * Compares the HUD's coin, gem and cash counters with the values saved by PlayerPrefsManager. The
 * saved value changes at once, while a gain reaches the counter only when its flying icon lands,
 * so the two differ in between and must agree once nothing is in the air. The tests disturb that
 * gap with overlapping flights, spends, destroyed icons, reward bursts, level changes, relaunches
 * and the world map.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Tests.UI;

/// <summary>The coin, gem and cash counters against the saved values, through flights, spends and reloads.</summary>
public sealed class CounterTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_gain_moves_the_counter_only_when_its_icon_lands_and_a_loss_or_zero_moves_it_at_once()
    {
        var hud = _world.Hud;
        PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(250f, 0));

        // The gain is pending while the counter still reads 0; the 250 appears only after the
        // landing.
        Assert.Equal(1, hud.CoinFlightsPending);
        Assert.Equal(new BigFloat(0f, 0), hud.currCoinValue);
        Assert.Equal("0", hud.coinWidget!.Shown);

        _world.LandEverything();
        Assert.Equal("250", hud.coinWidget.Shown);
        Assert.True(hud.coinWidget.IsBumping);

        PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(-100f, 0));
        Assert.Equal("150", hud.coinWidget.Shown);
        PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(0f, 0));
        PlayerPrefsManager.ChangeGemValueBy(-2);
        // Neither the losses nor the zero change may start a flight, or the counter would lag
        // behind a spend.
        Assert.Equal(0, hud.CoinFlightsPending + hud.GemFlightsPending);
        _world.AssertCountersMatchSaved();
    }

    // Reduced motion: a reward burst is one piece flying straight in, sooner, and still credits only on landing.
    [Fact]
    public void With_reduced_motion_a_reward_burst_is_one_piece_that_flies_straight_to_the_counter()
    {
        var hud = _world.Hud;
        _world.Game.Engine.RenderSettings.ReduceMotion = true;
        int gems = PlayerPrefsManager.GemValue;
        // Twelve pieces are asked for and 7 gems are paid. Reduced motion cuts the pieces to one
        // but must leave the amount alone.
        var burst = hud.ShowFlySplitGemV2(12, 7f, new System.Numerics.Vector2(300f, 300f))!;
        _world.Game.Step(GameHarness.FrameTime);

        Assert.Equal(1, burst.PieceCount);
        // After a single frame the burst is already in its third phase, which is why the wait
        // below allows only animationTime3 plus half a second.
        Assert.Equal(3, burst.Phase);
        Assert.Equal(gems, PlayerPrefsManager.GemValue);
        Assert.True(_world.Game.StepUntil(() => !burst.IsPlaying, burst.animationTime3 + 0.5f), "the calm burst took the long way");
        Assert.Equal(gems + 7, PlayerPrefsManager.GemValue);
    }

    [Fact]
    public void The_counters_never_drift_from_the_saved_values_through_gains_spends_and_reloads()
    {
        var hud = _world.Hud;

        // Many small gains in the air at once, landing in a different order from the changes, with spends between.
        for (int i = 0; i < 40; i++)
        {
            // The second argument cycles through 0, 1 and 2, so gains of different magnitudes are
            // in flight together. Spends are mixed in at different intervals: coins when i divides
            // by 7, gems by 5, cash by 4.
            PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(1.37f + i, i % 3));
            if (i % 7 == 0)
            {
                PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(-0.5f, 0));
            }

            PlayerPrefsManager.ChangeGemValueBy(i % 5 == 0 ? -1 : 3);
            PlayerPrefsManager.ChangeMergeCoinBy(i % 4 == 0 ? -2 : 5);
            _world.Step(0.05f);
        }

        // Guards the test itself: without flights still in the air here, the landing check would
        // prove little.
        Assert.True(hud.CoinFlightsPending > 0);
        _world.LandEverything();
        _world.AssertCountersMatchSaved();

        // A flying icon taken away before it lands still brings its gain to the counter.
        PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(9f, 1));
        // Single needs exactly one flight playing, which holds because everything earlier has
        // landed and only this gain was added.
        var flying = _world.Game.Engine.FindObjectsOfType<FlyItemWidget>().Single(f => f.IsPlaying);
        GameObject.Destroy(flying.GameObject);
        _world.Step(0.1f);
        Assert.Equal(0, hud.CoinFlightsPending);
        _world.AssertCountersMatchSaved();

        // A burst's credit moves the counter at once and starts no second flight.
        hud.ShowFlySplitCashV2(5, 12f, System.Numerics.Vector2.Zero);
        hud.ShowFlySplitGemV2(3, 4f, System.Numerics.Vector2.Zero);
        Assert.True(_world.Game.StepUntil(() => _world.Game.Engine.FindObjectsOfType<FlySplitItemWidget>().Count == 0, 5f));
        Assert.Equal(0, hud.GemFlightsPending);
        // Flights must be switched on again once the bursts are over, otherwise later gains would
        // not fly.
        Assert.True(hud.enableFlyItem);
        _world.AssertCountersMatchSaved();

        // A level change mid-flight and a restart: the new counters start from the saved values.
        var level = _world.Level;
        // This gain is still flying when the level is left, so its icon cannot deliver it; the new
        // counter has to take it from the saved value.
        PlayerPrefsManager.ChangeCoinValueBy(new BigFloat(5f, 1));
        level.LoadNextLevel();
        Assert.True(_world.Game.StepUntilReloaded(level));
        _world.AssertCountersMatchSaved();
        PlayerPrefsManager.ChangeGemValueBy(7);
        _world.Game.Relaunch();
        _world.AssertCountersMatchSaved();
        Assert.Equal(PlayerPrefsManager.CoinValue.ToString(), GameBootstrapValue("hud coins"));
    }

    [Fact]
    public void An_icon_hidden_with_the_world_map_waits_and_lands_once_the_map_closes()
    {
        var hud = _world.Hud;
        PlayerPrefsManager.ChangeGemValueBy(6);
        _world.Step(0.2f);
        hud.OpenMapPanel(false);
        _world.Step(3f);

        // Three seconds pass with the map open, yet the flight is still pending and the counter
        // stays at 0, so the hidden icon neither lands nor loses its gain.
        Assert.Equal(1, hud.GemFlightsPending);
        Assert.Equal(0, hud.currGemValue);

        hud.ClosePanel(PanelType.Map);
        _world.LandEverything();
        _world.AssertCountersMatchSaved();
        // No icon may be left playing or visible after the delayed landing.
        Assert.DoesNotContain(_world.Game.Engine.FindObjectsOfType<FlyItemWidget>(), f => f.IsPlaying || f.GameObject.ActiveInHierarchy);
    }

    private string GameBootstrapValue(string key) =>
        Timberhaul.Game.Scenes.GameBootstrap.Summary(_world.Game.Engine).First(p => p.Key == key).Value;
}
