using Timberhaul.Runtime.Animation;

namespace Timberhaul.Game.UI;

/// <summary>The HUD's motion curves over 0 … 1, and the clamped evaluation the flying effects use.</summary>
public static class HudEase
{
    /// <summary>Slow start, fast end: things pulled into a counter.</summary>
    public static AnimationCurve EaseIn() => StandardClips.EaseIn(1f, 0f, 1f);

    /// <summary>Fast start, slow end: a scatter.</summary>
    public static AnimationCurve EaseOut() =>
        new(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>The curve at t (clamped to 0 … 1), its value clamped to 0 … 1; a straight line without a curve.</summary>
    public static float Clamped(AnimationCurve? curve, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Math.Clamp(curve?.Evaluate(t) ?? t, 0f, 1f);
    }
}
