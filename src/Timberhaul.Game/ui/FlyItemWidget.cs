using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Player;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// A single pooled icon that flies a currency gain to its HUD counter along a bent path and, on landing,
/// moves the counter's shown value by the gain. The saved value changed before the flight started; the
/// flight only catches the counter up. An icon destroyed before it lands credits its counter at once, so
/// the counter never falls behind the saved value; one hidden with its layer (the world map) waits.
/// The "+N" label beside the icon fades out on the way, so it is gone before it reaches the counter's
/// digits; the counter's pop on landing says the rest.
/// </summary>
public sealed class FlyItemWidget : Component
{
    public DropItemType type = DropItemType.Coin;

    /// <summary>Share of the way covered over the flight time.</summary>
    public AnimationCurve animationCurve = HudEase.EaseIn();

    public float animationTime = 2f;

    /// <summary>Added to the start point.</summary>
    public Vector2 beginPosOffset;

    /// <summary>How far the path bends sideways at its middle (canvas units), so the icon arcs in.</summary>
    public float arcHeight = 90f;

    /// <summary>Shows "+" and the gain.</summary>
    public Text? valueText;

    /// <summary>Share of the flight time at which the label starts to fade.</summary>
    public float labelFadeStart = 0.3f;

    /// <summary>Share of the flight time by which the label is gone (well before the icon reaches the counter).</summary>
    public float labelFadeEnd = 0.65f;

    private float timer;
    private bool isPlaying;
    private bool isInited;
    private Vector2 templatePos;
    private Vector2 beginPos;
    private Vector2 endPos;
    private BigFloat value;
    private UIManager? manager;
    private NumberText? _valueNumber;

    /// <summary>True from <see cref="Init(BigFloat, Vector2)"/> to the landing.</summary>
    public bool IsPlaying => isPlaying;

    /// <summary>The gain carried.</summary>
    public BigFloat Value => value;

    /// <summary>Where the icon is now (canvas position).</summary>
    public Vector2 Position => this.Rect().AnchoredPosition;

    /// <summary>The pool kind an icon of a drop type returns to.</summary>
    public static PrefabType PoolTypeOf(DropItemType type) => type switch
    {
        DropItemType.Coin => PrefabType.FlyCoin,
        DropItemType.Gem => PrefabType.FlyGem,
        _ => PrefabType.FlyWood,
    };

    /// <summary>Starts a flight from the icon's own place (plus the offset) to <paramref name="target"/>.</summary>
    public void Init(BigFloat gain, Vector2 target)
    {
        TakeTemplatePosition();
        Init(gain, target, templatePos);
    }

    /// <summary>Starts a flight from <paramref name="start"/> (plus the offset) to <paramref name="target"/>, carrying <paramref name="gain"/>.</summary>
    public void Init(BigFloat gain, Vector2 target, Vector2 start)
    {
        TakeTemplatePosition();
        if (manager == null || !IsAlive(manager))
        {
            manager = UIManager.TryGetInstance(out var found) ? found : null;
        }

        // The counter can move when the window is resized, so both ends are taken on every flight.
        beginPos = start + beginPosOffset;
        endPos = target;
        value = gain;
        _valueNumber ??= new NumberText(valueText);
        _valueNumber.SetBig(gain, 4, '+');
        timer = 0f;
        SetLabelAlpha(1f);
        this.Rect().AnchoredPosition = beginPos;
        isPlaying = true;
    }

    protected override void Update()
    {
        if (!isPlaying)
        {
            return;
        }

        timer += Engine.Clock.DeltaTime;
        if (timer < animationTime)
        {
            float t = timer / animationTime;
            this.Rect().AnchoredPosition = PathPoint(HudEase.Clamped(animationCurve, t));
            SetLabelAlpha(LabelAlphaAt(t));
            return;
        }

        Land();
    }

    protected override void OnDestroy()
    {
        // Destroyed mid-flight: the counter still gets its gain. (Hidden with its layer, the icon only waits.)
        if (isPlaying)
        {
            isPlaying = false;
            Credit();
        }
    }

    /// <summary>The label's opacity at a share <paramref name="t"/> of the flight: whole, then easing out to nothing.</summary>
    public float LabelAlphaAt(float t)
    {
        if (t <= labelFadeStart)
        {
            return 1f;
        }

        if (t >= labelFadeEnd || labelFadeEnd <= labelFadeStart)
        {
            return 0f;
        }

        float u = (t - labelFadeStart) / (labelFadeEnd - labelFadeStart);
        return 1f - (u * u * (3f - (2f * u)));
    }

    private void SetLabelAlpha(float alpha)
    {
        if (valueText != null)
        {
            valueText.Color = valueText.Color.WithAlpha(alpha);
        }
    }

    private Vector2 PathPoint(float c)
    {
        var along = endPos - beginPos;
        var point = beginPos + (along * c);
        float length = along.Length();
        if (length < 1e-3f || arcHeight == 0f)
        {
            return point;
        }

        var side = new Vector2(-along.Y, along.X) / length;
        return point + (side * (arcHeight * MathF.Sin(MathF.PI * c)));
    }

    private void Land()
    {
        isPlaying = false;
        this.Rect().AnchoredPosition = endPos;
        SetLabelAlpha(0f);
        Credit();
        var kind = PoolTypeOf(type);
        if (PoolManager.TryGetInstance(out var pool) && pool.Contains(kind))
        {
            pool.RecycleOne(kind, GameObject);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }

    private void Credit()
    {
        if (manager != null && IsAlive(manager))
        {
            manager.OnFlyItemLanded(type, value);
        }
    }

    private void TakeTemplatePosition()
    {
        if (!isInited)
        {
            isInited = true;
            templatePos = this.Rect().AnchoredPosition;
        }
    }
}
