using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// A pressable widget; put it on an object with an <see cref="Image"/> (made a raycast target here). A click
/// is a press and a release on the button. While held it shrinks to <see cref="PressedScale"/> and darkens;
/// when not <see cref="Interactable"/> it shows the grey look and ignores presses and shortcuts.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _held;

    public bool Interactable { get; set; } = true;

    /// <summary>A key that clicks the button while it is active and interactable; null (or None) for none.</summary>
    public KeyCode? Shortcut { get; set; }

    /// <summary>A gamepad button that clicks the button while it is active and interactable.</summary>
    public GamepadButton? GamepadShortcut { get; set; }

    /// <summary>Scale of the button and its children while held.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Raised on every click (pointer, shortcut, focus or <see cref="Click"/>).</summary>
    public event Action? Clicked;

    /// <summary>Interactable, active, and not switched off by a <see cref="CanvasGroup"/> above.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>Held by the pointer, which is still over it: drawn smaller and darker.</summary>
    public bool IsPressed => _held && Interactable && UiEventSystem.For(Engine).IsPressedOver(GameObject);

    public void AddListener(Action listener) => Clicked += listener;

    public void RemoveListener(Action listener) => Clicked -= listener;

    public void RemoveAllListeners() => Clicked = null;

    /// <summary>Clicks the button as the pointer would; does nothing when it is not interactable.</summary>
    public void Click()
    {
        if (!IsInteractable)
        {
            return;
        }

        try
        {
            Clicked?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error($"[Button] Click on '{Name}' failed: {ex}");
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => _held = IsInteractable;

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _held = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    protected override void OnEnable()
    {
        Engine.Registry<Button>().Add(this);
        UiEventSystem.For(Engine);
        MakeTarget();
    }

    protected override void Start() => MakeTarget();

    protected override void OnDisable()
    {
        _held = false;
        Engine.Registry<Button>().Remove(this);
    }

    private void MakeTarget()
    {
        var image = GetComponent<Image>();
        if (image != null)
        {
            image.RaycastTarget = true;
        }
    }
}
