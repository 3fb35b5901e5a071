using Timberhaul.Game.Core;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// One currency counter of the HUD: a rounded panel with the icon left of the number. Its third child
/// marks where flying items land; each landing pops the icon and the number (a short swell and back).
/// The number is written only when it changes.
/// </summary>
public sealed class HudCounter : Component
{
    /// <summary>Seconds of the bump after a landing.</summary>
    public float bumpTime = 0.25f;

    /// <summary>Scale of the icon at the top of the bump.</summary>
    public float bumpScale = 1.25f;

    /// <summary>Scale of the number at the top of the bump (it grows from its left edge, beside the icon).</summary>
    public float numberBumpScale = 1.15f;

    public Text? text;

    /// <summary>Where flying items land (the counter's third child).</summary>
    public RectTransform? flyTarget;

    /// <summary>The icon whose scale bumps.</summary>
    public RectTransform? icon;

    private NumberText? _number;
    private float _bumpTimer = -1f;

    /// <summary>What the counter shows.</summary>
    public string Shown => text?.Value ?? string.Empty;

    /// <summary>True while the bump plays.</summary>
    public bool IsBumping => _bumpTimer >= 0f;

    private NumberText Number => _number ??= new NumberText(text ?? FindText());

    /// <summary>Shows a big number in the HUD form ("12.35 K").</summary>
    public void Show(BigFloat value) => Number.SetBig(value, 4);

    /// <summary>Shows a whole number.</summary>
    public void Show(int value) => Number.SetInt(value);

    /// <summary>Starts the bump of a landing.</summary>
    public void Bump() => _bumpTimer = 0f;

    protected override void Update()
    {
        if (_bumpTimer < 0f)
        {
            return;
        }

        _bumpTimer += Engine.Clock.UnscaledDeltaTime;
        float t = bumpTime > 0f ? _bumpTimer / bumpTime : 1f;
        float swell = t >= 1f ? 0f : MathF.Sin(MathF.PI * t);
        var target = icon ?? GetComponent<RectTransform>();
        if (target != null)
        {
            target.Scale = MathUtil.LerpUnclamped(1f, bumpScale, swell);
        }

        if (text != null && text.Rect() is { } number && number != target)
        {
            number.Scale = MathUtil.LerpUnclamped(1f, numberBumpScale, swell);
        }

        if (t >= 1f)
        {
            _bumpTimer = -1f;
        }
    }

    private Text? FindText()
    {
        text = GetComponentInChildren<Text>(includeInactive: true);
        return text;
    }
}
