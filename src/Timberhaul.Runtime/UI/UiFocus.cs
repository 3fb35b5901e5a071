using System.Numerics;
using Timberhaul.Runtime.Input;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// Keyboard and gamepad focus over the buttons of the topmost canvas that has any (of the modal window drawn
/// on top there, when one is up: see <see cref="FocusScope"/>). Tab (Shift+Tab back), the d-pad or, while a modal
/// window is up, the left stick switches it on; then the arrows, the d-pad and that stick move it to the nearest button that way,
/// and Enter or the gamepad's South button clicks it. While it is shown the arrow keys belong to it and do
/// not reach the driving axes (<see cref="InputState.ArrowKeysCaptured"/>). A pointer press or Escape (after
/// Escape's own shortcut, a panel's close button, has run) switches it off again, and so does its button
/// going away with its panel, so the arrow keys steer the truck until Tab is pressed. The host draws a ring
/// around the focused button.
/// </summary>
public sealed class UiFocus
{
    private readonly List<Button> _buttons = new();
    private readonly List<UiRect> _rects = new();
    private bool _stickHeld;

    internal UiFocus()
    {
    }

    /// <summary>The focused button, or null.</summary>
    public Button? Current { get; private set; }

    /// <summary>Whether the focus is shown and takes the arrow keys.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Focuses a button (or switches the focus off with null).</summary>
    public void Set(Button? button)
    {
        Current = button;
        IsActive = button != null;
    }

    public void Deactivate() => IsActive = false;

    internal void Step(Engine engine)
    {
        var input = engine.Input;
        if (IsActive && (input.GetKeyDown(KeyCode.Escape) || Current == null || !Current.IsInteractable))
        {
            IsActive = false;
        }

        Navigate(engine);
        input.ArrowKeysCaptured = IsActive;
    }

    private void Navigate(Engine engine)
    {
        var input = engine.Input;
        bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        bool tab = input.GetKeyDown(KeyCode.Tab);
        bool back = tab && (input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift));
        var direction = Vector2.Zero;
        if (input.GetButtonDown(GamepadButton.DpadUp) || (IsActive && input.GetKeyDown(KeyCode.Up)))
        {
            direction = new Vector2(0, -1);
        }
        else if (input.GetButtonDown(GamepadButton.DpadDown) || (IsActive && input.GetKeyDown(KeyCode.Down)))
        {
            direction = new Vector2(0, 1);
        }
        else if (input.GetButtonDown(GamepadButton.DpadLeft) || (IsActive && input.GetKeyDown(KeyCode.Left)))
        {
            direction = new Vector2(-1, 0);
        }
        else if (input.GetButtonDown(GamepadButton.DpadRight) || (IsActive && input.GetKeyDown(KeyCode.Right)))
        {
            direction = new Vector2(1, 0);
        }
        else if (StickPush(engine) is { } push)
        {
            direction = push;
        }

        bool submit = IsActive && ((input.GetKeyDown(KeyCode.Enter) && !alt) || input.GetButtonDown(GamepadButton.South));
        if (!tab && direction == Vector2.Zero && !submit)
        {
            return;
        }

        Collect(engine);
        if (_buttons.Count == 0)
        {
            Current = null;
            IsActive = false;
            return;
        }

        int at = Current == null ? -1 : _buttons.IndexOf(Current);
        if (submit)
        {
            if (at >= 0)
            {
                Current!.Click();
            }
            else
            {
                Set(_buttons[0]);
            }
        }
        else if (!IsActive || at < 0)
        {
            // The first press only shows the focus (on the button kept from before, or the first one).
            Set(at >= 0 ? Current : _buttons[0]);
        }
        else if (tab)
        {
            int next = (at + (back ? _buttons.Count - 1 : 1)) % _buttons.Count;
            Set(_buttons[next]);
        }
        else
        {
            Set(_buttons[Nearest(at, direction)]);
        }

        _buttons.Clear();
        _rects.Clear();
    }

    // While a modal window is up the left stick moves the focus too: one step per push past the middle.
    private Vector2? StickPush(Engine engine)
    {
        var stick = engine.Input.GamepadLeftStick;
        float length = stick.Length();
        if (length < 0.3f)
        {
            _stickHeld = false;
            return null;
        }

        if (_stickHeld || length < 0.6f || engine.Registry<FocusScope>().Count == 0)
        {
            return null;
        }

        _stickHeld = true;

        // The stick's +Y is up; the canvas' is down.
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
    }

    private int Nearest(int from, Vector2 direction)
    {
        var origin = _rects[from].Center;
        int best = from;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var offset = _rects[i].Center - origin;
            float along = Vector2.Dot(offset, direction);
            if (i == from || along <= 1f)
            {
                continue;
            }

            float across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return best;
    }

    private void Collect(Engine engine)
    {
        _buttons.Clear();
        _rects.Clear();
        var registry = engine.Registry<Button>();
        Canvas? top = null;
        for (int i = 0; i < registry.Count; i++)
        {
            var b = registry[i];
            var canvas = b.GetComponentInParent<Canvas>();
            if (!b.IsInteractable || canvas == null || canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay)
            {
                continue;
            }

            if (top == null || canvas.SortOrder > top.SortOrder || (canvas.SortOrder == top.SortOrder && canvas.GameObject.Id > top.GameObject.Id))
            {
                top = canvas;
            }
        }

        if (top == null)
        {
            return;
        }

        FocusScope? scope = null;
        var scopes = engine.Registry<FocusScope>();
        for (int i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            if (s.IsActiveAndEnabled && ReferenceEquals(s.GetComponentInParent<Canvas>(), top) && (scope == null || DrawOrder.DrawsAfter(s.Transform, scope.Transform)))
            {
                scope = s;
            }
        }

        var size = top.CanvasSize(engine.Input.ScreenSize);
        for (int i = 0; i < registry.Count; i++)
        {
            var b = registry[i];
            if (b.IsInteractable && ReferenceEquals(b.GetComponentInParent<Canvas>(), top)
                && (scope == null || b.Transform.IsChildOf(scope.Transform)) && b.GetComponent<RectTransform>() is { } rect)
            {
                var r = rect.GetCanvasRect(size);
                // Reading order: rows of 48 units top to bottom, left to right within a row.
                int index = 0;
                while (index < _rects.Count && ReadsBefore(_rects[index], r))
                {
                    index++;
                }

                _buttons.Insert(index, b);
                _rects.Insert(index, r);
            }
        }
    }

    private static bool ReadsBefore(UiRect a, UiRect b)
    {
        int rowA = (int)MathF.Floor(a.Center.Y / 48f);
        int rowB = (int)MathF.Floor(b.Center.Y / 48f);
        return rowA != rowB ? rowA < rowB : a.Center.X <= b.Center.X;
    }
}
