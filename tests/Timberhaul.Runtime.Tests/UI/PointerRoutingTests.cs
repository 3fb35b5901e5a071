/*
 * Feeds simulated pointer, keyboard and gamepad input through a UiFixture and checks which widget
 * gets each press, drag, hover, shortcut or focus move. Many tests let buttons add their names to
 * one shared list and compare it whole at the end, so an extra click fails as surely as a missing
 * one. Steps within a test build on each other, because the pointer position, held keys, active
 * flags and focus carry over. Positions count from the top left, with y growing downwards.
 */
using System.Numerics;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Runtime.Tests.UI;

[Collection("Engine")]
public sealed class PointerRoutingTests
{
    [Fact]
    public void A_press_goes_to_the_topmost_target_higher_canvases_then_later_siblings_then_children()
    {
        var ui = new UiFixture();
        var low = ui.Canvas(0);
        // The number passed to Canvas is its sorting order, so this canvas lies over the first one
        // whatever the order of creation.
        var high = ui.Canvas(5);
        var clicks = new List<string>();
        ui.Button(low, "under", 0, 0, 400, 400, clicks);
        var panel = ui.Widget(low, "panel", 500, 0, 400, 400);
        ui.Button(panel, "child", 10, 10, 100, 100, clicks);
        // These two overlap only between x = 100 and x = 200, so the tap at 150 lies on both and
        // the tap at 50 on the first alone.
        ui.Button(low, "sibling-first", 0, 500, 200, 100, clicks);
        ui.Button(low, "sibling-later", 100, 500, 200, 100, clicks);
        ui.Button(high, "popup", 50, 50, 100, 100, clicks);

        ui.Tap(60, 60);     // popup's canvas sorts above
        ui.Tap(300, 300);   // only the low button here
        ui.Tap(520, 20);    // the child lies over its panel
        ui.Tap(150, 550);   // the later sibling is drawn over the earlier one
        ui.Tap(50, 550);

        Assert.Equal(new[] { "popup", "under", "child", "sibling-later", "sibling-first" }, clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_pointer_through_and_a_non_target_image_is_ignored()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        ui.Button(canvas, "below", 0, 0, 300, 300, clicks);
        var overlay = ui.Widget(canvas, "overlay", 0, 0, 300, 300);
        var group = overlay.AddComponent<CanvasGroup>();
        ui.Button(overlay, "faded", 0, 0, 100, 100, clicks);
        // Drawn last and lying over (50, 250), this would take the second tap if it were a raycast
        // target.
        ui.Widget(canvas, "decoration", 0, 200, 300, 100, raycast: false);

        // The flag covers the overlay's own image as well as the button inside it, so the tap at
        // (50, 50) falls through both to "below".
        group.BlocksRaycasts = false;
        ui.Tap(50, 50);
        ui.Tap(50, 250);
        group.BlocksRaycasts = true;
        ui.Tap(50, 50);
        ui.Tap(200, 200); // the overlay's own image now takes the press, and it is no button

        // Four taps give three names: the last one stops at the overlay and must not reach "below"
        // underneath.
        Assert.Equal(new[] { "below", "below", "faded" }, clicks);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_button()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        ui.Button(canvas, "a", 0, 0, clicks: clicks);
        ui.Button(canvas, "b", 200, 0, clicks: clicks);

        // The press belongs to "a" and the release happens over "b", so neither of them may click.
        ui.Press(10, 10);
        ui.MoveTo(210, 10);
        ui.Release();
        Assert.Empty(clicks);

        ui.Press(10, 10);
        ui.MoveTo(500, 500); // off and back again still clicks
        ui.MoveTo(20, 20);
        ui.Release();
        ui.Press(600, 600);  // a press on nothing, released on a button, is no click
        ui.MoveTo(210, 10);
        ui.Release();

        Assert.Equal(new[] { "a" }, clicks);
    }

    [Fact]
    public void Disabled_buttons_and_buttons_in_a_non_interactable_group_do_not_click()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        var off = ui.Button(canvas, "off", 0, 0, clicks: clicks);
        off.Interactable = false;
        var groupObject = ui.Widget(canvas, "group", 200, 0, 200, 200, raycast: false);
        var group = groupObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        var inGroup = ui.Button(groupObject, "in-group", 0, 0, clicks: clicks);
        // The shortcut lets the test reach the same button by keyboard as well as by pointer,
        // since the group has to stop both ways.
        inGroup.Shortcut = KeyCode.Space;

        ui.Tap(10, 10);
        ui.Tap(210, 10);
        ui.Key(KeyCode.Space);
        // Calling Click from code obeys the flag too, so the check is not limited to pointer
        // input.
        off.Click();
        Assert.Empty(clicks);
        // The button's own flag was not touched; IsInteractable also takes the group above it into
        // account.
        Assert.False(inGroup.IsInteractable);

        // Switching the group back on is enough, with no change to the button itself.
        group.Interactable = true;
        ui.Tap(210, 10);
        Assert.Equal(new[] { "in-group" }, clicks);
    }

    [Fact]
    public void Shortcut_keys_and_gamepad_buttons_click_the_topmost_active_button_that_has_them()
    {
        var ui = new UiFixture();
        var panel = ui.Canvas(0);
        var popup = ui.Canvas(10);
        var clicks = new List<string>();
        var panelClose = ui.Button(panel, "panel-close", 0, 0, clicks: clicks);
        panelClose.Shortcut = KeyCode.Escape;
        var popupClose = ui.Button(popup, "popup-close", 0, 0, clicks: clicks);
        popupClose.Shortcut = KeyCode.Escape;
        var ok = ui.Button(panel, "ok", 200, 0, clicks: clicks);
        ok.GamepadShortcut = GamepadButton.East;

        // Both close buttons hold Escape, yet one key press may click only one of them: the one on
        // the canvas with order 10. Once that canvas is inactive, the same key reaches the panel.
        ui.Key(KeyCode.Escape);
        popup.SetActive(false);
        ui.Key(KeyCode.Escape);
        ui.Pad(GamepadButton.East);
        ok.GameObject.SetActive(false);
        // The button is inactive by now, so this second press adds nothing and "ok" stays in the
        // list once.
        ui.Pad(GamepadButton.East);

        Assert.Equal(new[] { "popup-close", "panel-close", "ok" }, clicks);
    }

    [Fact]
    public void On_one_canvas_escape_closes_the_popup_drawn_on_top_even_when_the_panel_below_opened_later()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas(0);
        var panels = ui.Widget(canvas, "panels", 0, 0, 800, 600, raycast: false);
        // The popup layer is the later sibling, so everything in it is drawn over everything in
        // the panel layer.
        var popups = ui.Widget(canvas, "popups", 0, 0, 800, 600, raycast: false);
        var clicks = new List<string>();

        // The question opened first in the popup layer; the panel opened under it afterwards.
        var question = ui.Widget(popups, "question", 0, 0, 400, 300);
        ui.Button(question, "question-close", 0, 0, clicks: clicks).Shortcut = KeyCode.Escape;
        // Created last but placed in the lower layer, so a rule that picked the newest button
        // would choose this one and fail.
        var panel = ui.Widget(panels, "panel", 0, 0, 600, 400);
        ui.Button(panel, "panel-close", 300, 0, clicks: clicks).Shortcut = KeyCode.Escape;

        ui.Key(KeyCode.Escape);
        question.SetActive(false);
        ui.Key(KeyCode.Escape);

        Assert.Equal(new[] { "question-close", "panel-close" }, clicks);
    }

    [Fact]
    public void Slider_press_and_drag_map_the_pointer_along_the_bar_to_the_value()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var bar = ui.Widget(canvas, "bar", 100, 100, 400, 40);
        var fill = ui.Widget(bar, "fill", 0, 0, 0, 0, raycast: false).GetComponent<Image>()!;
        fill.FillMethod = FillMethod.Horizontal;
        var slider = bar.AddComponent<Slider>();
        slider.Fill = fill;
        slider.MaxValue = 10f;
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;

        // The bar runs from x = 100 to x = 500, so 200 is a quarter of the way along, and a
        // quarter of 10 is 2.5.
        ui.Press(200, 120);
        Assert.Equal(2.5f, slider.Value, 3);
        Assert.Equal(0.25f, fill.FillAmount, 3);
        ui.MoveTo(400, 300); // off the bar vertically still follows along it
        Assert.Equal(7.5f, slider.Value, 3);
        // Far beyond the right end the value stops at the maximum instead of growing with the
        // pointer.
        ui.MoveTo(900, 120);
        ui.Release();
        Assert.Equal(10f, slider.Value, 3);

        slider.WholeNumbers = true;
        // 43 of 400 units along the bar would be 1.075, which whole numbers turn into 1.
        ui.Press(143, 120);
        ui.Release();
        Assert.Equal(1f, slider.Value);
        // Four entries mean one event per new value: neither the releases nor turning on whole
        // numbers raised another.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f, 1f }, changes.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_parent_that_takes_the_drag_cancels_the_click_of_the_pressed_button()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var list = ui.Widget(canvas, "list", 0, 0, 600, 600);
        // The probe sits on the parent, so a drag that starts on the button has to be passed up
        // the hierarchy to it.
        var dragger = list.AddComponent<DragProbe>();
        var clicks = new List<string>();
        var item = ui.Button(list, "item", 0, 0, 200, 100, clicks);

        ui.Press(50, 50);
        Assert.True(item.IsPressed);
        ui.MoveTo(50, 54); // under the threshold: still a press
        Assert.Equal(0, dragger.Begins);
        // This passes the threshold, so the list takes the drag over and the button loses its
        // press at that moment. The pointer is still over the button here, which rules out leaving
        // it as the cause.
        ui.MoveTo(50, 90);
        Assert.False(item.IsPressed);
        ui.MoveTo(50, 60);
        ui.Release();

        Assert.Empty(clicks);
        Assert.Equal((1, 1), (dragger.Begins, dragger.Ends));
        // The moves add up to +36 (54 to 90) and -30 (90 to 60). The first 4 units, made before
        // the drag began, are not counted.
        Assert.Equal(new Vector2(0, 6), dragger.Total); // from where the drag began (50, 54) to the release

        // Only the dragged press was cancelled; a plain tap on the same button clicks as before.
        ui.Tap(50, 50);
        Assert.Equal(new[] { "item" }, clicks);
    }

    [Fact]
    public void Ground_controls_can_tell_presses_on_widgets_from_presses_on_the_world()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        ui.Button(canvas, "b", 0, 0);

        ui.Press(10, 10);
        Assert.True(ui.Events.PointerDownHandledThisFrame);
        Assert.True(ui.Events.PressStartedOnUi);
        // Dragging off the widget separates the three flags: the first lasts for the frame of the
        // press, the second follows the pointer, and the third holds where the press began until
        // the next one.
        ui.MoveTo(800, 500);
        Assert.False(ui.Events.PointerDownHandledThisFrame);
        Assert.False(ui.Events.IsPointerOverUi);
        Assert.True(ui.Events.PressStartedOnUi);
        ui.Release();

        // A new press on empty space replaces the remembered start, so ground controls may act on
        // it.
        ui.Press(800, 500);
        Assert.False(ui.Events.PointerDownHandledThisFrame);
        Assert.False(ui.Events.PressStartedOnUi);
    }

    [Fact]
    public void A_pointer_that_only_hovers_still_reports_the_widget_under_it_as_it_is_now()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        ui.MoveTo(40, 40);
        Assert.False(ui.Events.IsPointerOverUi);

        // A widget opens under the still pointer: the next frame sees it without any press.
        var popup = ui.Button(canvas, "popup", 0, 0);
        ui.Tick();
        Assert.Same(popup.GameObject, ui.Events.HoveredObject);
        Assert.True(ui.Events.IsPointerOverUi);

        // The pointer has not moved here either, so the hovered object must be looked up afresh
        // and not kept from the last frame.
        popup.GameObject.SetActive(false);
        ui.Tick();
        Assert.Null(ui.Events.HoveredObject);
    }

    [Fact]
    public void Scaled_and_turned_widgets_take_the_pointer_where_they_are_drawn()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        var panel = ui.Widget(canvas, "panel", 0, 0, 400, 400, raycast: false);
        var rect = panel.GetComponent<RectTransform>()!;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot moved to the centre, this position keeps the panel covering 0 to 400 both
        // ways, so scale and rotation work about (200, 200).
        rect.AnchoredPosition = new Vector2(200, 200);
        rect.Scale = 0.5f; // a popping panel at half size: its children shrink with it
        ui.Button(panel, "corner", 300, 300, 100, 100, clicks);

        ui.Tap(320, 320); // where the button was before the scale
        Assert.Empty(clicks);
        ui.Tap(290, 290);  // (350, 350) about the centre (200, 200) at half size
        Assert.Equal(new[] { "corner" }, clicks);
        // The corner moves to 200 + (300 - 200) / 2 = 250 and the side shrinks from 100 to 50, so
        // the tap at 320 missed and the one at 290 hit.
        Assert.Equal(new UiRect(250, 250, 50, 50), ButtonRect(panel));

        // Turned a quarter counter-clockwise: the bottom-right corner comes round to the top right.
        rect.Scale = 1f;
        panel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The button's centre lies 150 right and 150 below the panel's centre; after the turn it
        // lies 150 right and 150 above, at (350, 50).
        ui.Tap(350, 50);
        Assert.Equal(new[] { "corner", "corner" }, clicks);
    }

    [Fact]
    public void Toggles_flip_on_click_and_show_their_checkmark()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var box = ui.Widget(canvas, "sound", 0, 0, 80, 80);
        var check = ui.Widget(box, "check", 0, 0, 80, 80, raycast: false);
        var toggle = box.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var states = new List<bool>();
        toggle.ValueChanged += states.Add;
        // Assigning the checkmark brings it in line with the toggle at once, so it is hidden
        // before any click.
        Assert.False(check.ActiveSelf);

        ui.Tap(40, 40);
        ui.Tap(40, 40);
        // Two taps have left the toggle off. This turns it on without raising the event, so the
        // list keeps two entries while the checkmark shows.
        toggle.SetIsOnWithoutNotify(true);

        Assert.Equal(new[] { true, false }, states);
        Assert.True(check.ActiveSelf);
    }

    [Fact]
    public void Tab_shows_the_focus_on_the_topmost_canvas_the_arrows_move_it_and_enter_clicks()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var clicks = new List<string>();
        // Created before "left" on purpose of the check below: Tab goes by position on the canvas
        // and not by order of creation.
        ui.Button(canvas, "right", 400, 0, clicks: clicks);
        ui.Button(canvas, "left", 0, 0, clicks: clicks);
        ui.Button(canvas, "below", 0, 300, clicks: clicks);

        ui.Key(KeyCode.Down); // arrows steer the truck until the focus is shown
        Assert.False(ui.Events.Focus.IsActive);
        ui.Key(KeyCode.Tab);
        Assert.Equal("left", ui.Events.Focus.Current?.Name);
        ui.Key(KeyCode.Tab);
        Assert.Equal("right", ui.Events.Focus.Current?.Name);
        // From "right" the arrows lead to "left" and then down to "below", which Enter clicks.
        ui.Key(KeyCode.Left);
        ui.Key(KeyCode.Down);
        ui.Key(KeyCode.Enter);
        Assert.Equal(new[] { "below" }, clicks);

        var popup = ui.Canvas(3);
        ui.Button(popup, "popup", 600, 600, clicks: clicks);
        // The focus was on the lower canvas, but a direction key now brings it to the canvas that
        // sorts on top.
        ui.Pad(GamepadButton.DpadUp);
        Assert.Equal("popup", ui.Events.Focus.Current?.Name);
        ui.Pad(GamepadButton.South);
        ui.Tap(1000, 100); // a press hides the focus again
        // With the focus hidden, Enter has no button to click, so the list does not grow.
        ui.Key(KeyCode.Enter);
        Assert.Equal(new[] { "below", "popup" }, clicks);
    }

    [Fact]
    public void While_the_focus_is_shown_the_arrows_move_it_and_not_the_axes_and_escape_hands_them_back()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        ui.Button(canvas, "top", 0, 0);
        ui.Button(canvas, "below", 0, 300);
        var input = ui.Engine.Input;

        ui.Key(KeyCode.Tab);
        // The key stays down through the next checks, which lets the test look at the focus and at
        // both axis readings while the arrow is held.
        ui.Hold(KeyCode.Down, true);
        ui.Tick();
        Assert.Equal("below", ui.Events.Focus.Current?.Name);
        Assert.Equal(0f, input.GetAxisRaw(InputState.Vertical));
        Assert.Equal(0f, input.GetAxis(InputState.Vertical));

        // WASD still drives while the arrows belong to the focus.
        ui.Hold(KeyCode.S, true);
        ui.Tick();
        // Down is still held as well, so the -1 comes from S alone.
        Assert.Equal(-1f, input.GetAxisRaw(InputState.Vertical));
        ui.Hold(KeyCode.S, false);
        ui.Hold(KeyCode.Down, false);

        ui.Key(KeyCode.Escape);
        Assert.False(ui.Events.Focus.IsActive);
        ui.Hold(KeyCode.Down, true);
        ui.Tick();
        Assert.Equal(-1f, input.GetAxisRaw(InputState.Vertical));
        // The held arrow now drives the axis and leaves the focus where it was; Current still
        // names the last button though the focus is not active.
        Assert.Equal("below", ui.Events.Focus.Current?.Name);
    }

    [Fact]
    public void Escape_closes_the_top_panel_through_its_shortcut_and_drops_the_focus_in_the_same_press()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button(ui.Canvas(), "hud", 0, 0, clicks: clicks);
        var panel = ui.Canvas(2);
        var close = ui.Button(panel, "close", 0, 0, clicks: clicks);
        close.Shortcut = KeyCode.Escape;
        // The handler hides the panel during the click, so the focused button disappears while the
        // same Escape press is still being handled.
        close.Clicked += () => panel.SetActive(false);

        ui.Key(KeyCode.Tab);
        Assert.Equal("close", ui.Events.Focus.Current?.Name);
        ui.Key(KeyCode.Escape);
        // The press goes to the shortcut and also ends the focus; it must not stop at dropping the
        // focus and need a second press to close.
        Assert.Equal(new[] { "close" }, clicks);
        Assert.False(ui.Events.Focus.IsActive);
        Assert.False(ui.Engine.Input.ArrowKeysCaptured);
    }

    [Fact]
    public void A_focus_whose_button_went_away_with_its_panel_lets_the_arrows_drive_again()
    {
        var ui = new UiFixture();
        var panel = ui.Canvas();
        ui.Button(panel, "only", 0, 0);
        ui.Key(KeyCode.Tab);
        Assert.True(ui.Engine.Input.ArrowKeysCaptured);

        panel.SetActive(false);
        // No key or press ends the focus here; a frame passes so that the loss of its button alone
        // can do it.
        ui.Tick();
        ui.Hold(KeyCode.Up, true);
        ui.Tick();
        Assert.False(ui.Events.Focus.IsActive);
        Assert.Equal(1f, ui.Engine.Input.GetAxisRaw(InputState.Vertical));
    }

    /// <summary>
    /// Takes the panel's first child, so the button must have been added before any other widget.
    /// </summary>
    private static UiRect ButtonRect(GameObject panel) =>
        panel.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()!.GetCanvasRect(new Vector2(1280, 720));

    /// <summary>
    /// Takes drags but has no click handling of its own, so the button below it in the hierarchy
    /// still gets plain taps.
    /// </summary>
    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Begins { get; private set; }

        public int Ends { get; private set; }

        public Vector2 Total { get; private set; }

        public void OnBeginDrag(PointerEventData eventData) => Begins++;

        /// <summary>
        /// Sums the signed moves, so going out and coming back cancel and only the net distance
        /// remains.
        /// </summary>
        public void OnDrag(PointerEventData eventData) => Total += eventData.CanvasDelta;

        public void OnEndDrag(PointerEventData eventData) => Ends++;
    }
}
