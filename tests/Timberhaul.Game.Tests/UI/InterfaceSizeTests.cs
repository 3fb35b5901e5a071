/*
 * Lays the HUD out at many window sizes and interface scales and compares the boxes that result.
 * Groups applies the window size and scale, steps the game so the layout can react, and returns
 * the canvas box of each group that shows; the tests then check those boxes against the canvas
 * edge and each other. Whatever a case needs visible must be switched on before Groups runs, or
 * the layout is measured without it. Boxes are in canvas units, so comparing sizes on screen also
 * takes the canvas scale factor.
 */
using System.Numerics;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>
/// The player's interface size on the HUD and the panels: it applies in full, and a group or window shrinks
/// only where it would otherwise leave the window or cover another one.
/// </summary>
public sealed class InterfaceSizeTests : IDisposable
{
    private readonly HudWorld _world = new HudWorld(skipStart: true).Start();

    private Runtime.Engine Engine => _world.Game.Engine;

    private HudLayout Layout => _world.Panel.GetComponent<HudLayout>()!;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The first seven rows measure the HUD at rest, the last three with all column buttons out.
    /// Landscape, portrait and very wide windows are mixed with scales from 0.75 to 3.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 2f)]
    [InlineData(1920, 1080, 2f)]
    [InlineData(1280, 720, 3f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(640, 360, 0.75f)]
    [InlineData(720, 1280, 2f)]
    [InlineData(2560, 1080, 3f)]
    [InlineData(960, 540, 2f, true)]
    [InlineData(1280, 720, 3f, true)]
    [InlineData(720, 1280, 2f, true)]
    public void Every_hud_group_stays_inside_the_window_and_clear_of_the_others(int width, int height, float uiScale, bool busy = false)
    {
        if (busy)
        {
            // Every worker, pack and booster button out at once.
            foreach (var column in new[] { Layout.buffColumn!, Layout.leftColumns[0], Layout.leftColumns[1] })
            {
                for (int i = 0; i < column.Transform.ChildCount; i++)
                {
                    column.Transform.GetChild(i).GameObject.SetActive(true);
                }
            }
        }

        var boxes = Groups(width, height, uiScale);
        // A group that is hidden drops out of the list and would pass the box checks unseen, so
        // the count is fixed first: 5 at rest, and 8 once the three columns have their buttons
        // out.
        Assert.Equal(busy ? 8 : 5, boxes.Count);
        var canvas = _world.Hud.mainCanvas!.CurrentSize;
        foreach (var (name, box) in boxes)
        {
            // Right and bottom edges may pass the canvas by half a unit, which absorbs rounding;
            // left and top may not go below zero.
            Assert.True(box.X >= 0f && box.Y >= 0f && box.Right <= canvas.X + 0.5f && box.Bottom <= canvas.Y + 0.5f, $"{name} {box} leaves the canvas {canvas}");
        }

        for (int i = 0; i < boxes.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no box with itself; 8 groups make 28
            // pairs.
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].Box, boxes[j].Box);
                // Two boxes are apart when one ends before the other starts on either axis.
                // Touching edges count as apart.
                bool apart = a.Right <= b.X || b.Right <= a.X || a.Bottom <= b.Y || b.Bottom <= a.Y;
                Assert.True(apart, $"{boxes[i].Name} {a} covers {boxes[j].Name} {b}");
            }
        }
    }

    /// <summary>
    /// The last value is the expected visibility of the resting ring: at 1280 by 720 it shows at
    /// scale 1 and must be hidden at scale 2.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, true, true)]
    [InlineData(1280, 720, 1f, false, true)]
    [InlineData(1280, 720, 2f, false, false)]
    [InlineData(960, 540, 2f, true, false)]
    [InlineData(1280, 720, 3f, true, false)]
    [InlineData(720, 1280, 2f, true, false)]
    [InlineData(720, 1280, 1f, false, false)]
    [InlineData(1920, 1080, 1.5f, true, false)]
    public void The_resting_stick_and_the_guide_hand_cover_no_hud_group_and_show_only_where_they_fit(int width, int height, float uiScale, bool busy, bool ringShows)
    {
        if (busy)
        {
            foreach (var column in new[] { Layout.buffColumn!, Layout.leftColumns[0], Layout.leftColumns[1] })
            {
                for (int i = 0; i < column.Transform.ChildCount; i++)
                {
                    column.Transform.GetChild(i).GameObject.SetActive(true);
                }
            }
        }

        // The first drive's tutorial: the sign and the sliding hand.
        _world.Hud.guideSign!.SetActive(true);
        // Both guide objects go on before Groups, so the boxes are measured with the tutorial in
        // place.
        _world.Hud.guideHand!.SetActive(true);
        var boxes = Groups(width, height, uiScale);
        // The group boxes come from before this step and the ring and hand from after it, so the
        // comparison relies on the groups having settled already.
        _world.Step(0.1f);
        var canvas = _world.Hud.mainCanvas!.CurrentSize;
        var view = _world.Panel.GetComponentInChildren<JoystickView>()!;
        var ring = view.stickBase!;
        var hand = _world.Hud.guideHand.GetComponent<RectTransform>()!;
        Assert.True(ringShows == ring.GameObject.ActiveInHierarchy, $"ring shown {ring.GameObject.ActiveInHierarchy} at {view.restPlace!.GetCanvasRect(canvas)} beside {string.Join(", ", boxes)}");

        var hints = new List<(string Name, UiRect Box)>();
        if (ring.GameObject.ActiveInHierarchy)
        {
            var place = view.restPlace!.GetCanvasRect(canvas);
            var drawn = ring.GetCanvasRect(canvas);
            Assert.True(Math.Abs(drawn.X - place.X) < 0.5f && Math.Abs(drawn.Width - place.Width) < 0.5f, $"the ring {drawn} is not drawn in its place {place}");
            // The limit is 0.5 * 216 * 0.99 = 106.92 canvas units; a ring without that much room
            // has to be hidden, not drawn smaller.
            Assert.True(place.Width >= 0.5f * 216f * 0.99f, $"the ring {place} is too small to read");
            hints.Add(("ring", drawn));
        }

        // Wherever the hand slides, it stays in its area; an area without room has scale 0 and shows nothing.
        var area = hand.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        if (area.Transform.LocalScale.X > 0f)
        {
            hints.Add(("hand", area.GetCanvasRect(canvas)));
        }

        foreach (var (name, box) in hints)
        {
            Assert.True(box.X >= 0f && box.Y >= 0f && box.Right <= canvas.X + 0.5f && box.Bottom <= canvas.Y + 0.5f, $"{name} {box} leaves the canvas {canvas}");
            // Each hint is checked against the groups and against the other hint. The name filter
            // leaves out the hint itself, which would always overlap its own box.
            foreach (var (other, b) in boxes.Concat(hints.Where(h => h.Name != name)))
            {
                bool apart = box.Right <= b.X || b.Right <= box.X || box.Bottom <= b.Y || b.Bottom <= box.Y;
                Assert.True(apart, $"{name} {box} covers {other} {b}");
            }
        }
    }

    [Fact]
    public void The_chosen_size_shows_on_screen_where_there_is_room_and_300_is_not_200()
    {
        // Canvas units times the canvas scale factor give window pixels, the only measure that
        // compares across interface scales. Single throws if the named group is not showing.
        float Pixels(float uiScale, string group)
        {
            var box = Groups(1280, 720, uiScale).Single(g => g.Name == group).Box;
            return box.Width * _world.Hud.mainCanvas!.CurrentScaleFactor;
        }

        // Up to 150 % everything fits a 16:9 window as chosen.
        float counters = Pixels(1f, "Counters");
        // Compared to one decimal of a pixel: counters 200 pixels wide at scale 1 must be 300 at
        // 1.5 and 150 at 0.75.
        Assert.Equal(1.5f * counters, Pixels(1.5f, "Counters"), 1);
        Assert.Equal(0.75f * counters, Pixels(0.75f, "Counters"), 1);

        // At 200 % the counters and the progress beside them give a little; at 300 % the load gauge still
        // grows to its full size while the top row shares the room.
        Assert.InRange(Pixels(2f, "Counters"), 1.7f * counters, 2f * counters);
        // For a gauge of 100 pixels the checks want 200 and then 300, which tells a scale of 3
        // from a scale of 2 even though the counters no longer grow in full.
        float gauge = Pixels(1f, "LoadGauge");
        Assert.Equal(2f * gauge, Pixels(2f, "LoadGauge"), 1);
        Assert.Equal(3f * gauge, Pixels(3f, "LoadGauge"), 1);
        Assert.True(Pixels(3f, "Counters") > 1.2f * counters, "the counters at 300 % are hardly larger than at 100 %");
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    public void At_200_percent_the_building_and_full_screen_panels_fit_the_window(int width, int height)
    {
        Engine.Input.ScreenSize = new Vector2(width, height);
        Engine.RenderSettings.UiScale = 2f;
        foreach (var type in new[] { PanelType.Upgrade, PanelType.Shop, PanelType.Factory })
        {
            _world.Hud.OpenPanel(type);
            // Half a second lets the panel open and settle before its boxes are read.
            _world.Step(0.5f);
            var panel = _world.Hud.GetPanelInstance(type)!;
            var canvas = _world.Hud.mainCanvas!.CurrentSize;
            foreach (var rect in panel.GetComponentsInChildren<RectTransform>(includeInactive: false).Where(r => r.Name is "Window" or "Header"))
            {
                var box = rect.GetCanvasRect(canvas);
                Assert.True(box.X >= -0.5f && box.Y >= -0.5f && box.Right <= canvas.X + 0.5f && box.Bottom <= canvas.Y + 0.5f, $"{type} {rect.Name} {box} leaves {canvas}");
            }

            // Each panel is closed and given time to go, so the next one is measured without it.
            panel.GetComponent<UIPanel>()?.OnExitBtn();
            _world.Step(0.5f);
        }
    }

    private List<(string Name, UiRect Box)> Groups(int width, int height, float uiScale)
    {
        Engine.Input.ScreenSize = new Vector2(width, height);
        Engine.RenderSettings.UiScale = uiScale;
        // The new size and scale reach the layout only when the game steps, so the canvas size
        // must be read after this.
        _world.Step(0.1f);
        var canvas = _world.Hud.mainCanvas!.CurrentSize;
        // Distinct matters when the progress group is also among the fit groups: listed twice, it
        // would be reported as covering itself.
        var groups = Layout.fitGroups.Append(Layout.progressGroup!).Distinct().Where(HudLayout.Shows);
        // ToList measures the boxes now; a lazy query would measure them again at each use, after
        // later steps or scale changes.
        return groups.Select(g => (g.Name, g.GetCanvasRect(canvas))).ToList();
    }
}
