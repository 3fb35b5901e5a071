using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.World.Buildings;

/// <summary>
/// Clip player of a panel window: "upgrade_panel_show" pops the window in from nothing with a little
/// overshoot while its dim mask fades in; "upgrade_panel_hide" shrinks it away. Runs on real time so a
/// paused game still animates its panels.
/// </summary>
public sealed class PanelWindowClip : Component
{
    public const string ShowClip = "upgrade_panel_show";
    public const string HideClip = "upgrade_panel_hide";

    public RectTransform? window;

    public Image? mask;

    public float showTime = 0.25f;

    public float hideTime = 0.18f;

    private Color _maskColor;
    private float _time = -1f;
    private bool _hiding;

    /// <summary>The clip last played.</summary>
    public string CurrentClip { get; private set; } = string.Empty;

    public void Play(string clip)
    {
        CurrentClip = clip;
        _hiding = clip == HideClip;
        _time = 0f;
        Apply(0f);
    }

    protected override void Awake()
    {
        if (mask != null)
        {
            _maskColor = mask.Color;
        }
    }

    protected override void Update()
    {
        if (_time < 0f)
        {
            return;
        }

        _time += Engine.Clock.UnscaledDeltaTime;
        float length = _hiding ? hideTime : showTime;
        float t = length <= 0f ? 1f : Math.Clamp(_time / length, 0f, 1f);
        Apply(t);
        if (t >= 1f)
        {
            _time = -1f;
        }
    }

    private void Apply(float t)
    {
        if (window != null)
        {
            window.Scale = _hiding ? 1f - (t * t) : MathUtil.EaseOutBack(t);
        }

        if (mask != null && mask.Enabled)
        {
            float alpha = _hiding ? 1f - t : t;
            mask.Color = _maskColor.WithAlpha(_maskColor.A / 255f * alpha);
        }
    }
}
