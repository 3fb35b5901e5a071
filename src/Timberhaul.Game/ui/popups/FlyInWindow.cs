using System.Numerics;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI.Popups;

/// <summary>
/// A window that flies out of the button that opened it, growing from a small scale to its own size, and
/// shrinks back into that button when it leaves. Runs on real time so a paused game still shows it.
/// </summary>
public sealed class FlyInWindow : Component
{
    public RectTransform? window;
    public float openAnimTime = 0.5f;
    public float exitAnimTime = 0.5f;
    public float minScale = 0.1f;
    public AnimationCurve moveAnimCurve = AnimationCurve.Linear();
    public AnimationCurve scaleAnimCurve = AnimationCurve.Linear();
    public AnimationCurve moveAnimCurve2 = AnimationCurve.Linear();
    public AnimationCurve scaleAnimCurve2 = AnimationCurve.Linear();

    private bool isOpenAnim;
    private bool isExitAnim;
    private float animTimer;
    private Vector2 targetPos;
    private Vector2 initPos;
    private Action? _onExited;

    /// <summary>The window is flying in or out.</summary>
    public bool IsAnimating => isOpenAnim || isExitAnim;

    /// <summary>Hidden until <see cref="Open"/> (its scale 0).</summary>
    public void HideWindow() => SetScale(0f);

    /// <summary>Shows the window: at once, or flying in from <paramref name="target"/> (a canvas point).</summary>
    public void Open(bool flyIn, Vector2 target)
    {
        if (window == null)
        {
            return;
        }

        targetPos = target;
        initPos = window.CanvasPosition;
        isExitAnim = false;
        if (!flyIn)
        {
            SetScale(1f);
            return;
        }

        isOpenAnim = true;
        animTimer = 0f;
        Place(0f, moveAnimCurve, scaleAnimCurve);
    }

    /// <summary>Shrinks the window back into its button, then calls <paramref name="onExited"/>.</summary>
    public void Exit(Action onExited)
    {
        isOpenAnim = false;
        isExitAnim = true;
        animTimer = 0f;
        _onExited = onExited;
    }

    protected override void Update()
    {
        if (!isOpenAnim && !isExitAnim)
        {
            return;
        }

        animTimer += Engine.Clock.UnscaledDeltaTime;
        if (isOpenAnim)
        {
            float t = openAnimTime > 0f ? Math.Min(1f, animTimer / openAnimTime) : 1f;
            Place(t, moveAnimCurve, scaleAnimCurve);
            isOpenAnim = t < 1f;
            return;
        }

        float u = exitAnimTime > 0f ? Math.Min(1f, animTimer / exitAnimTime) : 1f;
        Place(1f - u, moveAnimCurve2, scaleAnimCurve2);
        if (u >= 1f)
        {
            isExitAnim = false;
            var done = _onExited;
            _onExited = null;
            done?.Invoke();
        }
    }

    // t = 0 at the button, 1 at the window's own place.
    private void Place(float t, AnimationCurve move, AnimationCurve scale)
    {
        if (window == null)
        {
            return;
        }

        window.CanvasPosition = Vector2.Lerp(targetPos, initPos, move.Evaluate(t));
        SetScale(minScale + ((1f - minScale) * scale.Evaluate(t)));
    }

    private void SetScale(float s)
    {
        if (window != null)
        {
            window.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
