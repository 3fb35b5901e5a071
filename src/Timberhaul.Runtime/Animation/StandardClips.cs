namespace Timberhaul.Runtime.Animation;

/// <summary>
/// The game's usual widget motions as clips on the player's own object: things pop in with an overshoot,
/// leave with a quick shrink, counters bump when something lands, hints breathe. Scale clips drive
/// <c>RectTransform.Scale</c>, fades drive the <c>CanvasGroup</c> alpha.
/// </summary>
public static class StandardClips
{
    public const string PopInName = "pop_in";
    public const string PopOutName = "pop_out";
    public const string BumpName = "bump";
    public const string FadeInName = "fade_in";
    public const string FadeOutName = "fade_out";
    public const string PulseName = "pulse";

    /// <summary>Scale 0 to 1 with ease-out-back.</summary>
    public static AnimationClip PopIn(float duration = 0.3f, string name = PopInName) =>
        new AnimationClip(name).AddTrack(ClipProperty.RectScale, AnimationCurve.EaseOutBack(0f, 0f, duration, 1f));

    /// <summary>Scale 1 to 0, speeding up (ease-in).</summary>
    public static AnimationClip PopOut(float duration = 0.15f, string name = PopOutName) =>
        new AnimationClip(name).AddTrack(ClipProperty.RectScale, EaseIn(duration, 1f, 0f));

    /// <summary>Scale 1 up to <paramref name="peak"/> and back, for a counter that got something.</summary>
    public static AnimationClip Bump(float duration = 0.25f, float peak = 1.15f, string name = BumpName) =>
        new AnimationClip(name).AddTrack(
            ClipProperty.RectScale,
            new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(duration * 0.35f, peak), new Keyframe(duration, 1f)));

    public static AnimationClip FadeIn(float duration = 0.2f, string name = FadeInName) =>
        new AnimationClip(name).AddTrack(ClipProperty.GroupAlpha, AnimationCurve.EaseInOut(0f, 0f, duration, 1f));

    public static AnimationClip FadeOut(float duration = 0.2f, string name = FadeOutName) =>
        new AnimationClip(name).AddTrack(ClipProperty.GroupAlpha, AnimationCurve.EaseInOut(0f, 1f, duration, 0f));

    /// <summary>A gentle looping grow and shrink that draws the eye (guide hand, a free reward).</summary>
    public static AnimationClip Pulse(float period = 1f, float peak = 1.08f, string name = PulseName) =>
        new AnimationClip(name, loop: true).AddTrack(
            ClipProperty.RectScale,
            new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(period * 0.5f, peak), new Keyframe(period, 1f)));

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> along t², slow start, fast end.</summary>
    public static AnimationCurve EaseIn(float duration, float from, float to)
    {
        float endSlope = duration <= 0f ? 0f : 2f * (to - from) / duration;
        return new AnimationCurve(new Keyframe(0f, from, 0f, 0f), new Keyframe(duration, to, endSlope, 0f));
    }
}
