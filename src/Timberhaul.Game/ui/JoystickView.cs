using System.Numerics;
using Timberhaul.Game.Player;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// Draws the on-screen joystick from its state: where the press began and how far the knob is dragged.
/// At rest a faint stick waits in its place in the lower left (<see cref="restPlace"/>, sized by the HUD's
/// fit so it covers no button or counter), so a new player sees where to drive from; it is hidden while a
/// panel or a modal popup takes the pointer, and at rest when the HUD left it no room.
/// </summary>
public sealed class JoystickView : Component
{
    /// <summary>Where the resting stick sits; its scale is the size the HUD's fit left it (0: no room).</summary>
    public RectTransform? restPlace;

    /// <summary>Sizes of the resting ring and knob at scale 1, canvas units.</summary>
    public float restSize = 216f;
    public float restKnobSize = 100f;

    /// <summary>Opacity of the resting stick.</summary>
    public float restAlpha = 0.35f;

    public RectTransform? stickBase;
    public RectTransform? knob;

    private Image? _baseImage;
    private Image? _knobImage;
    private Color _baseColor = Color.White;
    private Color _knobColor = Color.White;
    private bool _wasActive = true;

    /// <summary>The joystick drawn; the main panel's when unset.</summary>
    public OnScreenJoystick? Joystick { get; set; }

    protected override void Awake()
    {
        _baseImage = stickBase?.GetComponent<Image>();
        _knobImage = knob?.GetComponent<Image>();
        _baseColor = _baseImage?.Color ?? Color.White;
        _knobColor = _knobImage?.Color ?? Color.White;
    }

    protected override void LateUpdate()
    {
        if (stickBase == null || knob == null || !UIManager.TryGetInstance(out var hud))
        {
            return;
        }

        var stick = Joystick ?? hud.Joystick;
        bool active = stick != null && IsAlive(stick) && stick.IsActive;

        // No ring over a panel or a modal popup: the ground cannot be pressed there.
        float restScale = restPlace?.Transform.LocalScale.X ?? 1f;
        bool hidden = !active && (hud.TakesPointer() || restScale <= 0f);
        if (hidden == stickBase.GameObject.ActiveSelf)
        {
            stickBase.GameObject.SetActive(!hidden);
        }

        if (active)
        {
            var canvas = hud.mainCanvas;
            float scale = canvas?.CurrentScaleFactor ?? 1f;
            float radius = stick!.ScaledRadius / MathF.Max(scale, 1e-3f);
            var center = hud.ScreenToCanvasPosition(stick.Center);
            stickBase.AnchorMin = stickBase.AnchorMax = new Vector2(0.5f, 0.5f);
            stickBase.AnchoredPosition = center;
            stickBase.SizeDelta = new Vector2(radius * 2.4f, radius * 2.4f);
            knob.AnchoredPosition = stick.KnobOffset / MathF.Max(scale, 1e-3f);
            knob.SizeDelta = new Vector2(radius * 1.1f, radius * 1.1f);
        }
        else if (restPlace != null)
        {
            // Centred in its place at the size the fit gave it; the place is anchored like the stick base.
            var place = restPlace;
            var centre = place.AnchoredPosition + (place.SizeDelta * (new Vector2(0.5f, 0.5f) - place.Pivot) * restScale);
            stickBase.AnchorMin = stickBase.AnchorMax = place.AnchorMin;
            stickBase.AnchoredPosition = centre;
            stickBase.SizeDelta = new Vector2(restSize * restScale, restSize * restScale);
            knob.AnchoredPosition = Vector2.Zero;
            knob.SizeDelta = new Vector2(restKnobSize * restScale, restKnobSize * restScale);
        }

        if (active != _wasActive)
        {
            _wasActive = active;
            float alpha = active ? 1f : restAlpha;
            if (_baseImage != null)
            {
                _baseImage.Color = _baseColor.WithAlpha(_baseColor.A / 255f * alpha);
            }

            if (_knobImage != null)
            {
                _knobImage.Color = _knobColor.WithAlpha(_knobColor.A / 255f * alpha);
            }
        }
    }
}
