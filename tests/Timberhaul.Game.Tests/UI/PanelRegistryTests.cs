/*
 * Exercises the HUD's panel calls (open, query, close, the exit from the ship) and checks which
 * object comes back, whether a type counts as opened and which panel is current. xUnit builds a
 * new instance of the class for each test case, so the world made in the field initialiser belongs
 * to one case and Dispose ends it. The calls go through the HUD of that world, mostly by
 * PanelType, and tests step the world where an effect needs time. The chest test needs no HUD
 * state, since it calls a static method, and the last test checks conversions to canvas
 * coordinates.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.UI;

/// <summary>The registry of full-screen panels: unregistered types, one copy per type, closing, the truck leaving the ship.</summary>
public sealed class PanelRegistryTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(PanelType.Pet)]
    [InlineData(PanelType.ResourceMakeUp)]
    public void An_unregistered_panel_logs_its_type_and_opens_nothing(PanelType type)
    {
        // The capture must be open before the calls below, or the message they log would be
        // missed.
        using var cap = Log.Capture();

        Assert.Null(_world.Hud.OpenPanel(type));
        Assert.False(_world.Hud.IsOpenedPanel(type));
        // Closing a type that did not open has to pass without an exception and must leave Main as
        // the current panel.
        _world.Hud.ClosePanel(type);

        Assert.True(cap.Contains("界面未配置 " + type));
        Assert.Equal(PanelType.Main, _world.Hud.currPanelType);
    }

    [Fact]
    public void Opening_twice_keeps_one_copy_and_the_truck_leaving_the_ship_puts_it_away_for_the_next_visit()
    {
        var hud = _world.Hud;
        var first = hud.OpenPanel(PanelType.Upgrade);
        Assert.NotNull(first);
        Assert.Same(first, hud.OpenPanel(PanelType.Upgrade));
        Assert.True(hud.IsOpenedPanel(PanelType.Upgrade));

        hud.OnPlayerExitShip();
        _world.Step(0.1f);

        Assert.False(hud.IsOpenedPanel(PanelType.Upgrade));
        Assert.False(first!.ActiveSelf);
        // Inactive but not destroyed: the object is kept, which is why the next opening can return
        // the very same reference.
        Assert.False(first.IsDestroyed);
        Assert.Same(first, hud.OpenPanel(PanelType.Upgrade));
        Assert.True(hud.IsOpenedPanel(PanelType.Upgrade));
    }

    [Fact]
    public void Closing_a_building_panel_runs_its_exit_and_announces_the_close()
    {
        var closed = new List<PanelType>();
        // Collecting the announcements in a list exposes duplicates. Two closes follow one
        // opening, and the list must still hold a single Factory entry.
        EventDispatcher.instance.AddListener<PanelType>(EventName.CLOSE_PANEL, closed.Add);
        var hud = _world.Hud;
        hud.OpenPanel(PanelType.Factory);
        _world.Step(0.1f);

        hud.ClosePanel(PanelType.Factory);
        hud.ClosePanel(PanelType.Factory);

        Assert.Equal(new[] { PanelType.Factory }, closed);
        Assert.False(hud.IsOpenedPanel(PanelType.Factory));

        // Its stand-in removes itself; the next opening builds it again.
        _world.Step(1f);
        Assert.NotNull(hud.OpenPanel(PanelType.Factory));
        Assert.True(hud.IsOpenedPanel(PanelType.Factory));
    }

    [Fact]
    public void The_world_map_hides_the_play_screen_until_it_closes()
    {
        var hud = _world.Hud;
        Assert.NotNull(hud.OpenMapPanel(false));
        Assert.Equal(PanelType.Map, hud.currPanelType);
        // Hiding is checked on ActiveSelf, the object's own flag, so an inactive parent could not
        // make these checks pass by accident.
        Assert.False(hud.mainPanel!.GameObject.ActiveSelf);
        Assert.False(hud.animPanelMid!.GameObject.ActiveSelf);

        hud.ClosePanel(PanelType.Map);

        Assert.Equal(PanelType.Main, hud.currPanelType);
        Assert.True(hud.mainPanel.GameObject.ActiveSelf);
        Assert.True(hud.popupPanel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_lock_panel_is_a_fresh_copy_each_time_and_closes_through_the_manager()
    {
        var hud = _world.Hud;
        var first = hud.OpenBuildingLockPanel();
        var second = hud.OpenBuildingLockPanel();
        Assert.NotNull(first);
        Assert.NotSame(first, second);
        Assert.True(hud.IsOpenedPanel(PanelType.BuildingLock));

        // One close by type ends the copy opened last, and the type then no longer counts as
        // opened.
        hud.ClosePanel(PanelType.BuildingLock);

        Assert.False(second!.IsOpen);
        Assert.False(hud.IsOpenedPanel(PanelType.BuildingLock));
    }

    /// <summary>
    /// Only id 10003 is redirected in these rows: level 0 gives 10004, level 2 gives 10005, level 3
    /// gives 10006 and level 5 leaves it at 10003. Id 10004 comes back unchanged even at level 0.
    /// </summary>
    [Theory]
    [InlineData(10003, 0, 10004)]
    [InlineData(10003, 2, 10005)]
    [InlineData(10003, 3, 10006)]
    [InlineData(10003, 5, 10003)]
    [InlineData(10004, 0, 10004)]
    public void The_first_chest_depends_on_the_highest_reached_level(int chestId, int maxReached, int opened) =>
        Assert.Equal(opened, UIManager.ResolveChestId(chestId, maxReached));

    [Fact]
    public void Item_popups_are_counted_and_their_kinds_marked_open_until_closed()
    {
        var hud = _world.Hud;
        hud.itemPopupPrefab = HudTemplates.HintText;
        hud.OpenItemPopup(ItemType.AttackRange);
        hud.OpenItemPopup(ItemType.CoinPack);

        // Both popups count, but only AttackRange is marked open. CoinPack raises the count
        // without a mark, so the count and the marks must not be derived from one another.
        Assert.Equal(2, hud.popupCount);
        Assert.True(hud.IsItemPopupOpened(ItemType.AttackRange));
        Assert.False(hud.IsItemPopupOpened(ItemType.CoinPack));

        hud.OnPopupClosed(ItemType.AttackRange);
        hud.OnPopupClosed(null);
        // The count goes 2, 1, 0 over the first two closes; this third one must leave it at 0 and
        // not reach -1.
        hud.OnPopupClosed(null);

        Assert.Equal(0, hud.popupCount);
        Assert.False(hud.IsItemPopupOpened(ItemType.AttackRange));
    }

    [Fact]
    public void Canvas_positions_are_measured_from_the_canvas_centre()
    {
        var hud = _world.Hud;
        Assert.Equal(Vector2.Zero, hud.ViewportToCanvasPosition(new Vector3(0.5f, 0.5f, 7f)));
        // Viewport 0 to 1 maps onto a canvas of 1280 by 720 with its origin in the middle, so 0
        // becomes -640 and -360 and 0.5 becomes 0. The depth of 7 above has no effect.
        Assert.Equal(new Vector2(-640f, -360f), hud.ViewportToCanvasPosition(Vector3.Zero));

        // The point the camera looks at lies in the middle of the screen.
        var camera = Runtime.Rendering.Camera.Main!;
        var ahead = camera.Transform.Position + (camera.Transform.Forward * 20f);
        var centre = hud.WorldToCanvasPosition(ahead);
        Assert.True(centre.Length() < 1f, centre.ToString());

        // A counter's landing point is where the counter is drawn, whatever the window.
        _world.Game.Engine.Input.ScreenSize = new Vector2(960f, 540f);
        var coin = hud.CoinWidgetFlyPos;
        var rect = hud.coinWidget!.Rect().CanvasRect;
        // The fly position is measured from the centre and CanvasRect from an edge, so half the
        // canvas (640 and 360) is added before comparing.
        Assert.InRange(coin.X + 640f, rect.X, rect.Right);
        Assert.InRange(coin.Y + 360f, rect.Y, rect.Bottom);
    }
}
