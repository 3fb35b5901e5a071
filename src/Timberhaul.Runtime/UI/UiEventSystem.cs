using System.Numerics;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// Routes the primary pointer to the widgets, once per frame before the game's Update. A press goes to
/// the topmost raycast target (see <see cref="UiRaycaster"/>) and its handlers, bubbling up the parents
/// until an object handles it. A click needs the press and the release on the same widget; a press that
/// moves past <see cref="DragThreshold"/> starts a drag on the nearest drag handler, and when that is not
/// the pressed widget (a scroll list under a button) the press is given up without a click.
/// Also clicks buttons by their keyboard and gamepad shortcuts and runs the <see cref="UiFocus"/>.
/// </summary>
public sealed class UiEventSystem : IFrameSystem
{
    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> ClickCall = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> DragCall = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    private static readonly Action<IScrollHandler, PointerEventData> ScrollCall = static (h, e) => h.OnScroll(e);

    private readonly UiRaycaster _raycaster = new();
    private readonly PointerEventData _data = new();
    private readonly List<Button> _shortcutCandidates = new();
    private GameObject? _press;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private Canvas? _pressCanvas;
    private bool _pressActive;
    private bool _pressHovered;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private Engine? _hoverEngine;
    private Vector2 _hoverScreen;
    private bool _hoverKnown;
    private GameObject? _hovered;

    private UiEventSystem()
    {
        Focus = new UiFocus();
    }

    public FramePhase Phase => FramePhase.EarlyUpdate;

    /// <summary>Keyboard and gamepad focus over the buttons.</summary>
    public UiFocus Focus { get; }

    /// <summary>The pointer is over a widget that takes the pointer.</summary>
    public bool IsPointerOverUi => HoveredObject != null;

    /// <summary>The pointer went down this frame on a widget: ground controls (the joystick) ignore this press.</summary>
    public bool PointerDownHandledThisFrame { get; private set; }

    /// <summary>The pointer is held after a press that began on a widget (the whole press belongs to the widgets).</summary>
    public bool PressStartedOnUi { get; private set; }

    /// <summary>
    /// The topmost widget under the pointer this frame. A frame whose pointer neither pressed, released,
    /// dragged nor scrolled hit-tests only when this is asked for, so a still pointer costs no walk of the HUD.
    /// </summary>
    public GameObject? HoveredObject
    {
        get
        {
            if (!_hoverKnown && _hoverEngine != null)
            {
                _hovered = _raycaster.Raycast(_hoverEngine, _lastPosition, _hoverScreen, out _, out _);
                _hoverKnown = true;
            }

            return _hovered;
        }
    }

    /// <summary>How far (window pixels at 720 pixels of height; scaled with the window) a press moves before it is a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The event system of an engine, added on first use.</summary>
    public static UiEventSystem For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var system = engine.GetSystem<UiEventSystem>();
        if (system == null)
        {
            system = new UiEventSystem();
            engine.AddSystem(system);
        }

        return system;
    }

    /// <summary>Whether this object holds the current press and the pointer is still over it (the pressed look).</summary>
    public bool IsPressedOver(GameObject go) => _pressActive && _pressHovered && ReferenceEquals(_press, go);

    public void Step(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var input = engine.Input;
        var screen = input.ScreenSize;
        var position = input.PointerPosition;
        var delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _lastPosition = position;
        _hasLastPosition = true;

        // Only presses, releases, drags and scrolls need the widget under the pointer.
        bool needsHit = input.PointerDown || input.PointerUp || (_pressActive && input.PointerHeld) || input.ScrollDelta != 0f;
        GameObject? hit = null;
        Canvas? hitCanvas = null;
        if (needsHit)
        {
            hit = _raycaster.Raycast(engine, position, screen, out hitCanvas, out _);
        }

        _hoverEngine = engine;
        _hoverScreen = screen;
        _hovered = hit;
        _hoverKnown = needsHit;
        PointerDownHandledThisFrame = false;

        _data.Position = position;
        _data.Delta = delta;
        _data.Target = hit;
        _data.ScreenSize = screen;
        _data.ScrollDelta = 0f;
        SetCanvas(_pressActive ? _pressCanvas : hitCanvas, position, delta, screen);

        if (_pressActive && !input.PointerHeld && !input.PointerUp)
        {
            // The press was lost without a release (the window lost focus): let go without a click.
            PressEnd(null);
        }

        if (input.PointerDown)
        {
            if (_pressActive)
            {
                PressEnd(null);
            }

            Focus.Deactivate();
            PressBegin(hit, hitCanvas, position, delta, screen);
        }
        else if (_pressActive && input.PointerHeld)
        {
            PressMove(hit, position, screen);
        }

        if (input.PointerUp && _pressActive)
        {
            PressEnd(hit);
        }

        if (input.ScrollDelta != 0f && hit != null)
        {
            _data.ScrollDelta = input.ScrollDelta;
            SetCanvas(hitCanvas, position, delta, screen);
            Execute(FindHandler<IScrollHandler>(hit), ScrollCall);
        }

        RunShortcuts(engine);
        Focus.Step(engine);
    }

    /// <summary>Calls every live handler of type <typeparamref name="T"/> on one object.</summary>
    internal bool Execute<T>(GameObject? target, Action<T, PointerEventData> call)
        where T : class
    {
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return false;
        }

        bool handled = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                handled = true;
                try
                {
                    call(handler, _data);
                }
                catch (Exception ex)
                {
                    Log.Error($"[UiEventSystem] {typeof(T).Name} on '{target.Name}' failed: {ex}");
                }
            }
        }

        return handled;
    }

    /// <summary>The object at or above <paramref name="go"/> that has an enabled handler of type <typeparamref name="T"/>.</summary>
    internal static GameObject? FindHandler<T>(GameObject? go)
        where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private void SetCanvas(Canvas? canvas, Vector2 position, Vector2 delta, Vector2 screen)
    {
        _data.Canvas = canvas;
        if (canvas != null && !canvas.IsDestroyed)
        {
            float scale = canvas.ScaleFactor(screen);
            _data.CanvasPosition = position / scale;
            _data.CanvasDelta = delta / scale;
        }
        else
        {
            _data.CanvasPosition = position;
            _data.CanvasDelta = delta;
        }
    }

    private void PressBegin(GameObject? hit, Canvas? canvas, Vector2 position, Vector2 delta, Vector2 screen)
    {
        _pressActive = true;
        _pressCanvas = canvas;
        _data.PressPosition = position;
        _data.IsDragging = false;
        SetCanvas(canvas, position, delta, screen);
        PressStartedOnUi = hit != null;
        PointerDownHandledThisFrame = hit != null;
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _press = FindHandler<IPointerDownHandler>(hit) ?? _clickTarget;
        _dragTarget = FindHandler<IDragHandler>(hit);
        _pressHovered = _press != null;
        _data.PressTarget = _press;
        Execute(_press, Down);
    }

    private void PressMove(GameObject? hit, Vector2 position, Vector2 screen)
    {
        _pressHovered = _press != null && ReferenceEquals(FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit), _press);
        if (_dragTarget == null)
        {
            return;
        }

        if (!_data.IsDragging)
        {
            // A widget that is its own drag handler (a slider) follows at once; anything else waits for the threshold.
            float threshold = ReferenceEquals(_dragTarget, _press) ? 0f : DragThreshold * MathF.Max(0.5f, screen.Y / 720f);
            if (Vector2.Distance(position, _data.PressPosition) <= threshold)
            {
                return;
            }

            _data.IsDragging = true;
            Execute(_dragTarget, BeginDrag);
            if (_press != null && !ReferenceEquals(_press, _dragTarget))
            {
                // The drag takes the press over: the pressed widget lets go without a click.
                Execute(_press, Up);
                _press = null;
                _clickTarget = null;
                _pressHovered = false;
                _data.PressTarget = null;
            }
        }

        if (_data.Delta != Vector2.Zero)
        {
            Execute(_dragTarget, DragCall);
        }
    }

    private void PressEnd(GameObject? hit)
    {
        if (_data.IsDragging && _dragTarget != null)
        {
            Execute(_dragTarget, EndDrag);
        }

        var press = _press;
        var clickTarget = _clickTarget;
        _pressActive = false;
        _pressHovered = false;
        _press = null;
        _clickTarget = null;
        _dragTarget = null;
        PressStartedOnUi = false;
        Execute(press, Up);
        if (clickTarget != null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), clickTarget))
        {
            Execute(clickTarget, ClickCall);
        }

        _data.IsDragging = false;
        _data.PressTarget = null;
        _pressCanvas = null;
    }

    /// <summary>Whether a button's shortcut took this key in the current frame (so the key did something already).</summary>
    public bool ShortcutTook(KeyCode key) => _shortcutKeyFrame[(int)key] == _shortcutFrame;

    /// <summary>Whether a button's gamepad shortcut took this button in the current frame.</summary>
    public bool ShortcutTook(GamepadButton button) => _shortcutPadFrame[(int)button] == _shortcutFrame;

    private readonly long[] _shortcutKeyFrame = new long[(int)KeyCode.Count];
    private readonly long[] _shortcutPadFrame = new long[(int)GamepadButton.Count];
    private long _shortcutFrame = 1;

    private void RunShortcuts(Engine engine)
    {
        var input = engine.Input;
        _shortcutFrame++;
        var buttons = engine.Registry<Button>();
        _shortcutCandidates.Clear();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if ((b.Shortcut is KeyCode key && key != KeyCode.None && input.GetKeyDown(key))
                || (b.GamepadShortcut is GamepadButton pad && pad != GamepadButton.Count && input.GetButtonDown(pad)))
            {
                if (b.IsInteractable)
                {
                    _shortcutCandidates.Add(b);
                }
            }
        }

        if (_shortcutCandidates.Count == 0)
        {
            return;
        }

        // Of the buttons sharing a key, only the topmost one clicks (the close button of the popup on top, not the panel's below).
        for (int i = 0; i < _shortcutCandidates.Count; i++)
        {
            var candidate = _shortcutCandidates[i];
            bool outranked = false;
            for (int j = 0; j < _shortcutCandidates.Count && !outranked; j++)
            {
                var other = _shortcutCandidates[j];
                outranked = i != j && SameTrigger(candidate, other, input) && Outranks(other, candidate);
            }

            if (!outranked && candidate.IsInteractable)
            {
                if (candidate.Shortcut is KeyCode used && used != KeyCode.None && input.GetKeyDown(used))
                {
                    _shortcutKeyFrame[(int)used] = _shortcutFrame;
                }

                if (candidate.GamepadShortcut is GamepadButton pad && pad != GamepadButton.Count && input.GetButtonDown(pad))
                {
                    _shortcutPadFrame[(int)pad] = _shortcutFrame;
                }

                candidate.Click();
            }
        }

        _shortcutCandidates.Clear();
    }

    private static bool SameTrigger(Button a, Button b, InputState input)
    {
        bool sameKey = a.Shortcut is KeyCode ka && b.Shortcut == ka && input.GetKeyDown(ka);
        bool samePad = a.GamepadShortcut is GamepadButton pa && b.GamepadShortcut == pa && input.GetButtonDown(pa);
        return sameKey || samePad;
    }

    private static bool Outranks(Button a, Button b)
    {
        int sortA = a.GetComponentInParent<Canvas>()?.SortOrder ?? int.MinValue;
        int sortB = b.GetComponentInParent<Canvas>()?.SortOrder ?? int.MinValue;
        return sortA != sortB ? sortA > sortB : DrawOrder.DrawsAfter(a.Transform, b.Transform);
    }
}
