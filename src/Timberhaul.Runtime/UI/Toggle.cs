using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/>. The <see cref="Checkmark"/> object is shown while on.
/// Put it on an object with an <see cref="Image"/> (made a raycast target here).
/// </summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;
    private GameObject? _checkmark;

    public bool Interactable { get; set; } = true;

    /// <summary>Shown while the toggle is on.</summary>
    public GameObject? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            _checkmark?.SetActive(_isOn);
        }
    }

    /// <summary>Raised with the new state whenever it changes by a click or by <see cref="IsOn"/>.</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>Sets the state without raising <see cref="ValueChanged"/> (for loading settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable)
        {
            IsOn = !IsOn;
        }
    }

    protected override void OnEnable()
    {
        UiEventSystem.For(Engine);
        if (GetComponent<Image>() is { } image)
        {
            image.RaycastTarget = true;
        }

        Checkmark?.SetActive(_isOn);
    }

    private void Set(bool value, bool notify)
    {
        if (value == _isOn)
        {
            return;
        }

        _isOn = value;
        Checkmark?.SetActive(value);
        if (notify)
        {
            try
            {
                ValueChanged?.Invoke(value);
            }
            catch (Exception ex)
            {
                Log.Error($"[Toggle] ValueChanged on '{Name}' failed: {ex}");
            }
        }
    }
}
