/*
 * Changes the truck or calls UIManager, then reads the main panel's widgets back. Results of
 * direct UIManager calls are read at once, while the gauge gets a short step to pick up a changed
 * truck load. The joystick and booster tests press real window pixels, which HudWorld works out
 * from a widget's canvas rectangle, so they cover input routing as well as the widgets.
 */
using Timberhaul.Game.Economy;
using Timberhaul.Game.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>The main panel's widgets: island name, load gauge, booster buttons and worker timers.</summary>
public sealed class HudWidgetTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The share is clamped to 1, so 14 of 10 gives 1 and not 1.4. Without any capacity there is
    /// nothing to divide by: a load of 3 then counts as full and a load of 0 as empty.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 0.9f)]
    [InlineData(0, 10, 0f)]
    [InlineData(14, 10, 1f)]
    [InlineData(3, 0, 1f)]
    [InlineData(0, 0, 0f)]
    public void The_load_fills_its_share_of_the_capacity(int packed, int capacity, float fill) =>
        Assert.Equal(fill, WoodPackWidget.FillOf(packed, capacity), 4);

    [Fact]
    public void The_load_gauge_follows_the_truck_and_gives_way_to_the_endless_sign()
    {
        var gauge = _world.Hud.woodPackWidget!;
        var truck = _world.Level.player!;
        int capacity = truck.TruckCapacity;
        // With a capacity of 1 the load below would be 0 and the three fills could not be told
        // apart.
        Assert.True(capacity > 1);
        truck.packedTrunkAmount = capacity - 1;
        _world.Step(0.05f);

        // All three images follow the same share, but the second stops at 0.88 and the third at
        // 0.7. A capacity of 10 with 9 loaded gives 0.9, 0.88 and 0.7.
        float x = (capacity - 1f) / capacity;
        Assert.Equal(x, gauge.fillImageList[0].FillAmount, 4);
        Assert.Equal(MathF.Min(x, 0.88f), gauge.fillImageList[1].FillAmount, 4);
        Assert.Equal(MathF.Min(x, 0.7f), gauge.fillImageList[2].FillAmount, 4);
        Assert.Equal($"{capacity - 1} / {capacity}", gauge.woodText!.Value);

        truck.packedTrunkAmount = capacity;
        _world.Hud.OnPlayerPackFull();
        Assert.Equal("FULL LOAD", _world.Hud.LastHintBanner);
        Assert.Equal(WoodPackWidget.BagFullClip, gauge.LastClip);

        _world.Hud.SetInfinitePackUI(true);
        Assert.False(gauge.woodText.GameObject.ActiveSelf);
        Assert.True(gauge.infiniteIcon!.ActiveSelf);
        Assert.Equal(WoodPackWidget.BagInfiniteClip, gauge.LastClip);

        // The truck is still loaded to capacity, so leaving the endless state must bring back the
        // full clip.
        _world.Hud.SetInfinitePackUI(false);
        Assert.True(gauge.woodText.GameObject.ActiveSelf);
        Assert.Equal(WoodPackWidget.BagFullClip, gauge.LastClip);
    }

    [Fact]
    public void A_press_on_a_button_does_not_steer_the_truck_and_a_press_on_the_ground_does()
    {
        _world.Hud.ShowBuffBtn(0);
        _world.Step(0.05f);
        var stick = _world.Hud.Joystick!;
        var button = _world.Panel.buffBtnWidgetList[0]!.freeButton!.Rect();

        _world.Hold(_world.ScreenCenterOf(button), 6, new System.Numerics.Vector2(-15f, 0f));
        Assert.False(stick.IsActive);
        // The pointer has to go up first, otherwise the next Hold would continue this press
        // instead of starting a new one on the ground.
        _world.Release();

        _world.Hold(new System.Numerics.Vector2(500f, 450f), 6, new System.Numerics.Vector2(-15f, 0f));
        Assert.True(stick.IsActive);
        Assert.True(stick.Horizontal < 0f);
        _world.Release();
    }

    [Fact]
    public void Worker_buttons_show_their_trial_and_pack_timers()
    {
        var hud = _world.Hud;
        var button = _world.Panel.workerBtnList[1]!;
        Assert.False(button.GameObject.ActiveSelf);
        hud.SetWorkerBtn(1, true);
        // An index other than the tested one must neither throw nor disturb button 1.
        hud.SetWorkerBtn(9, true);
        Assert.True(button.GameObject.ActiveSelf);

        var text = _world.Panel.workerTimerTextList[1]!;
        hud.UpdateWorkerTryTimer(1, 75f);
        Assert.Equal("1:15", text.Value);
        hud.UpdateWorkerTryTimer(1, 0f);
        Assert.Equal(string.Empty, text.Value);
        // The pack timer writes to the same text as the trial timer but in hours, minutes and
        // seconds: 3725 is 3600 + 2 * 60 + 5.
        hud.UpdateWorkerPackTimer(1, 3725f);
        Assert.Equal("01:02:05", text.Value);
    }

    [Fact]
    public void On_the_first_island_a_booster_is_free_runs_on_the_truck_with_its_time_and_the_offer_comes_back_when_it_ends()
    {
        Assert.Equal("ISLAND 1", _world.Panel.levelText!.Value);
        _world.Hud.ShowBuffBtn(0);
        var buff = _world.Panel.buffBtnWidgetList[0]!;
        var truck = _world.Level.player!;
        float seconds = Timberhaul.Game.Economy.ItemManager.Instance.GetBuffItemData(ItemType.AttackDamage)!.lastTime;
        Assert.True(buff.freeButton!.GameObject.ActiveSelf);
        Assert.False(buff.adButton!.GameObject.ActiveSelf);

        _world.Step(0.05f);
        _world.Click(_world.ScreenCenterOf(buff.freeButton.Rect()));
        _world.Step(1.5f);
        Assert.True(truck.HasBuff(Timberhaul.Game.Player.Props.BuffType.AttackDamage), "the booster does not run on the truck");
        Assert.False(buff.freeButton.GameObject.ActiveSelf);
        Assert.True(buff.buffTimeHint!.ActiveSelf);
        // About 1.5 s have run and the rest is shown rounded up: a 30 s booster has roughly 28.5 s
        // left and reads 0:29.
        Assert.Equal("0:" + ((int)seconds - 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), buff.buffTimeText!.Value);

        // Together with the 1.5 s above this reaches half a second past the booster's end.
        _world.Step(seconds - 1f);
        Assert.False(truck.HasBuff(Timberhaul.Game.Player.Props.BuffType.AttackDamage));
        Assert.False(buff.buffTimeHint.ActiveSelf);
        Assert.True(buff.freeButton.GameObject.ActiveSelf, "the offer did not come back");
    }
}
