/*
 * Drives a ScrollRect through whole engine ticks and checks where its content ends up. Each test
 * builds the same list with MakeList, feeds it scripted pointer positions through UiFixture, then
 * reads AnchoredPosition.Y. That value is 0 at the start of the list and falls to -700 at its end,
 * the 300-high view less the 1000-high content. Wheel turns go through ScrollWheel, which swaps
 * the engine's input source for one tick.
 */
using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Runtime.Tests.UI;

[Collection("Engine")]
public sealed class ScrollRectTests
{
    /// <summary>A 300-high view at (100, 100) over a 1000-high list of ten 100-high buttons.</summary>
    private static (UiFixture Ui, ScrollRect Scroll, RectTransform Content, List<string> Clicks) MakeList()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var view = ui.Widget(canvas, "view", 100, 100, 400, 300);
        view.AddComponent<RectMask>();
        var content = ui.Widget(view, "content", 0, 0, 400, 1000, raycast: false).GetComponent<RectTransform>()!;
        var clicks = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            // Button i covers content y from 100 * i up to 100 * (i + 1), so the buttons fill the
            // content without gaps and a click names the row it hit.
            ui.Button(content.GameObject, "item" + i, 0, i * 100, 400, 100, clicks);
        }

        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        return (ui, scroll, content, clicks);
    }

    [Fact]
    public void Dragging_moves_the_content_a_tap_still_clicks_and_a_drag_does_not()
    {
        var (ui, scroll, content, clicks) = MakeList();
        ui.Press(300, 350);
        ui.MoveTo(300, 345); // under the threshold: no drag yet
        ui.MoveTo(300, 330); // the drag starts here
        // Dragging is measured from where it started, not from the press: 140 - 330 = -190, while
        // the press at 350 would give -210.
        ui.MoveTo(300, 140);
        Assert.True(scroll.IsDragging);
        Assert.Equal(-190f, content.AnchoredPosition.Y, 2);
        // Inertia goes off before the release because the last move covered 190 in one tick; a
        // glide would shift the content away from the -190 that the tap and the ratio below rely
        // on.
        scroll.Inertia = false;
        ui.Release();
        Assert.Empty(clicks);

        ui.Tap(300, 150); // content y 50 + 190 = 240: the third item
        Assert.Equal(new[] { "item2" }, clicks);
        Assert.Equal(190f / 700f, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void An_elastic_list_pulled_past_its_start_resists_and_springs_back_a_clamped_one_stops()
    {
        var (ui, scroll, content, _) = MakeList();
        ui.Press(300, 120);
        ui.MoveTo(300, 140);
        // The step to 140 starts the drag, so this one pulls 200 beyond the start. The range below
        // ends at 199 to prove resistance and begins at 10 to prove that the content still
        // follows.
        ui.MoveTo(300, 340); // 200 past the top
        float pulled = content.AnchoredPosition.Y;
        Assert.InRange(pulled, 10f, 199f);
        ui.Release();
        // Sixty ticks of 1/60 second give the spring one second to settle at 0.
        for (int i = 0; i < 60; i++)
        {
            ui.Tick();
        }

        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        scroll.MovementType = ScrollMovement.Clamped;
        ui.Press(300, 380);
        ui.MoveTo(300, 360);
        // A pull of 2360 upwards, far more than the 700 available, so only clamping can leave
        // exactly -700.
        ui.MoveTo(300, -2000);
        ui.Release();
        Assert.Equal(-700f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_flick_glides_on_and_slows_down_and_the_wheel_scrolls_within_the_ends()
    {
        var (ui, scroll, content, _) = MakeList();
        ui.Press(300, 380);
        // Eight moves of one tick each, 20 apart after the first, build up a steady speed. The
        // pointer travels 150 in all, leaving most of the 700 free for the glide.
        for (int y = 370; y >= 230; y -= 20)
        {
            ui.MoveTo(300, y);
        }

        ui.Release();
        float released = content.AnchoredPosition.Y;
        ui.Tick();
        float speed1 = MathF.Abs(scroll.Velocity.Y);
        for (int i = 0; i < 10; i++)
        {
            ui.Tick();
        }

        Assert.True(content.AnchoredPosition.Y < released - 20f, "the content glides on after the release");
        Assert.True(MathF.Abs(scroll.Velocity.Y) < speed1, "and slows down");

        // Leftover speed would keep moving the content during the ticks inside ScrollWheel and
        // spoil the exact positions below.
        scroll.StopMovement();
        scroll.NormalizedPosition = Vector2.Zero;
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
        // Three notches move the content 120, so one notch is worth 40. The ten notches back would
        // be 400 and must stop at 0.
        ScrollWheel(ui, -3f);
        Assert.Equal(-120f, content.AnchoredPosition.Y, 2);
        ScrollWheel(ui, 10f);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        // The last button spans 900 to 1000; bringing its lower edge to the view's bottom takes
        // 300 - 1000 = -700.
        scroll.ScrollTo(content.Transform.GetChild(9).GameObject.GetComponent<RectTransform>()!);
        Assert.Equal(-700f, content.AnchoredPosition.Y, 2);
    }

    private static void ScrollWheel(UiFixture ui, float notches)
    {
        // The pointer must be over the view before the wheel turns, and this tick still polls the
        // plain fixture. Restoring the fixture afterwards keeps the turn from repeating on later
        // ticks.
        ui.MoveTo(300, 250);
        ui.Engine.InputSource = new WheelOnce(ui, notches);
        ui.Tick();
        ui.Engine.InputSource = ui;
    }

    /// <summary>Polls like the fixture and adds one turn of the wheel.</summary>
    private sealed class WheelOnce : Input.IInputSource
    {
        private readonly Input.IInputSource _inner;
        private readonly float _notches;

        public WheelOnce(Input.IInputSource inner, float notches)
        {
            _inner = inner;
            _notches = notches;
        }

        public void Poll(Input.InputState state)
        {
            _inner.Poll(state);
            state.ScrollDelta = _notches;
        }
    }
}
