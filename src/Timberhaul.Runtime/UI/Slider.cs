using System.Numerics;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// slider's rectangle (its <see cref="Image"/> is made a raycast target). The <see cref="Fill"/> image shows
/// the value (its fill amount when it has a fill method, else its right anchor) and the
/// <see cref="Handle"/> sits at the value.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool Interactable { get; set; } = true;

    /// <summary>Shows the value: its fill amount, or (without a fill method) its rectangle up to the value.</summary>
    public Image? Fill { get; set; }

    /// <summary>Placed at the value along the slider.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>Raised with the new value whenever it changes by the pointer or by <see cref="Value"/>.</summary>
    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MathUtil.LerpUnclamped(MinValue, MaxValue, Math.Clamp(value, 0f, 1f));
    }

    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (for loading settings).</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Redraws the fill and the handle from the value.</summary>
    public void UpdateVisuals()
    {
        float n = Math.Clamp(NormalizedValue, 0f, 1f);
        if (Fill != null)
        {
            if (Fill.FillMethod != FillMethod.None)
            {
                Fill.FillAmount = n;
            }
            else if (Fill.GetComponent<RectTransform>() is { } fillRect)
            {
                PlaceAlong(fillRect, n, stretchFromStart: true);
            }
        }

        if (Handle != null)
        {
            PlaceAlong(Handle, n, stretchFromStart: false);
        }
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => FollowPointer(eventData);

    void IDragHandler.OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    protected override void OnEnable()
    {
        UiEventSystem.For(Engine);
        if (GetComponent<Image>() is { } image)
        {
            image.RaycastTarget = true;
        }

        UpdateVisuals();
    }

    private void FollowPointer(PointerEventData eventData)
    {
        var rect = GetComponent<RectTransform>();
        if (!IsInteractable || rect == null)
        {
            return;
        }

        var canvasSize = eventData.Canvas?.CanvasSize(eventData.ScreenSize) ?? eventData.ScreenSize;
        var local = rect.CanvasToLocalPoint(eventData.CanvasPosition, canvasSize, out var box);
        float along = Direction switch
        {
            SliderDirection.LeftToRight => box.Width > 0f ? (local.X - box.X) / box.Width : 0f,
            SliderDirection.RightToLeft => box.Width > 0f ? (box.Right - local.X) / box.Width : 0f,
            SliderDirection.BottomToTop => box.Height > 0f ? (box.Bottom - local.Y) / box.Height : 0f,
            _ => box.Height > 0f ? (local.Y - box.Y) / box.Height : 0f,
        };
        NormalizedValue = Math.Clamp(along, 0f, 1f);
    }

    private void Set(float value, bool notify)
    {
        float min = MathF.Min(MinValue, MaxValue);
        float max = MathF.Max(MinValue, MaxValue);
        float v = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            try
            {
                ValueChanged?.Invoke(v);
            }
            catch (Exception ex)
            {
                Log.Error($"[Slider] ValueChanged on '{Name}' failed: {ex}");
            }
        }
    }

    private void PlaceAlong(RectTransform rect, float n, bool stretchFromStart)
    {
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        float at = reversed ? 1f - n : n;
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        if (horizontal)
        {
            min = new Vector2(stretchFromStart ? (reversed ? at : 0f) : at, min.Y);
            max = new Vector2(stretchFromStart ? (reversed ? 1f : at) : at, max.Y);
        }
        else
        {
            min = new Vector2(min.X, stretchFromStart ? (reversed ? at : 0f) : at);
            max = new Vector2(max.X, stretchFromStart ? (reversed ? 1f : at) : at);
        }

        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }
}
