/*
 * Writes a clip's animated values onto the objects under one root. ClipPlayer makes a binding per
 * added clip and calls Sample with a time in seconds; the first call runs Resolve, which looks up
 * one target per track, and later calls reuse those targets. Apply then picks the property to
 * write, and Channel evaluates each curve or falls back to the value already there. The binding
 * keeps no play time of its own, so it can be sampled at times in whatever order.
 */
using System.Numerics;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Runtime.Animation;

/// <summary>A clip bound to the objects of one player: each track's target found once, then sampled without allocation.</summary>
internal sealed class ClipBinding
{
    /// <summary>
    /// Runs parallel to Clip.Tracks: entry i is the target of track i, or null when its path led to
    /// no object.
    /// </summary>
    private readonly GameObject?[] _targets;
    private readonly GameObject _root;
    /// <summary>
    /// Stays false until the first Sample, so children added between construction and that call are
    /// still found.
    /// </summary>
    private bool _resolved;

    public ClipBinding(AnimationClip clip, GameObject root)
    {
        Clip = clip;
        _root = root;
        _targets = new GameObject?[clip.Tracks.Count];
    }

    public AnimationClip Clip { get; }

    /// <summary>Sets every track's property to its value at <paramref name="time"/>.</summary>
    public void Sample(float time)
    {
        var tracks = Clip.Tracks;
        if (!_resolved || _targets.Length != tracks.Count)
        {
            Resolve();
        }

        // Tracks apply in list order, and each reads the value the one before left, so of two
        // tracks driving the same channel the later wins.
        for (int i = 0; i < tracks.Count && i < _targets.Length; i++)
        {
            var target = _targets[i];
            // A track without a live target is skipped and the others still play.
            if (target == null || target.IsDestroyed)
            {
                continue;
            }

            Apply(tracks[i], target, time);
        }
    }

    /// <summary>
    /// A missing or null curve yields the current value, so a position track with only an x curve
    /// moves x and leaves y and z alone.
    /// </summary>
    private static float Channel(AnimationTrack track, int index, float time, float current)
    {
        var curves = track.Curves;
        return index < curves.Count && curves[index] is { } curve ? curve.Evaluate(time) : current;
    }

    private static Color Colour(AnimationTrack track, float time, Color current)
    {
        var c = current.ToVector4();
        return Color.FromFloats(
            Channel(track, 0, time, c.X),
            Channel(track, 1, time, c.Y),
            Channel(track, 2, time, c.Z),
            Channel(track, 3, time, c.W));
    }

    private static void Apply(AnimationTrack track, GameObject target, float time)
    {
        var t = target.Transform;
        switch (track.Property)
        {
            case ClipProperty.LocalPosition:
                var p = t.LocalPosition;
                t.LocalPosition = new Vector3(Channel(track, 0, time, p.X), Channel(track, 1, time, p.Y), Channel(track, 2, time, p.Z));
                break;
            case ClipProperty.LocalScale:
                var s = t.LocalScale;
                // One curve scales all three axes alike (a pop); more curves set their own axes.
                float sx = Channel(track, 0, time, s.X);
                t.LocalScale = track.Curves.Count == 1 ? new Vector3(sx) : new Vector3(sx, Channel(track, 1, time, s.Y), Channel(track, 2, time, s.Z));
                break;
            case ClipProperty.LocalEuler:
                var e = t.LocalEulerAngles;
                t.LocalEulerAngles = new Vector3(Channel(track, 0, time, e.X), Channel(track, 1, time, e.Y), Channel(track, 2, time, e.Z));
                break;
            case ClipProperty.RotationZ:
                // The fallback is 0 here, not the current turn, so a track without a curve sets Z
                // to zero.
                float z = Channel(track, 0, time, 0f) * MathUtil.Deg2Rad;
                var q = t.LocalRotation;
                // With X and Y both zero the rotation is purely about Z and is built straight from
                // the angle: 90 degrees gives about 1.571 radians. Otherwise the X and Y Euler
                // angles are kept and only Z is replaced, converted back to degrees.
                t.LocalRotation = q.X == 0f && q.Y == 0f
                    ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z)
                    : MathUtil.Euler(t.LocalEulerAngles with { Z = z * MathUtil.Rad2Deg });
                break;
            // From here on the guards look the component up at every sample; when the target lacks
            // it, no case matches and the track does nothing.
            case ClipProperty.AnchoredPosition when target.GetComponent<RectTransform>() is { } rect:
                var a = rect.AnchoredPosition;
                rect.AnchoredPosition = new Vector2(Channel(track, 0, time, a.X), Channel(track, 1, time, a.Y));
                break;
            case ClipProperty.SizeDelta when target.GetComponent<RectTransform>() is { } rect:
                var d = rect.SizeDelta;
                rect.SizeDelta = new Vector2(Channel(track, 0, time, d.X), Channel(track, 1, time, d.Y));
                break;
            case ClipProperty.RectScale when target.GetComponent<RectTransform>() is { } rect:
                rect.Scale = Channel(track, 0, time, rect.Scale);
                break;
            case ClipProperty.GroupAlpha when target.GetComponent<CanvasGroup>() is { } group:
                group.Alpha = Channel(track, 0, time, group.Alpha);
                break;
            case ClipProperty.ImageColor when target.GetComponent<Image>() is { } image:
                image.Color = Colour(track, time, image.Color);
                break;
            case ClipProperty.ImageFill when target.GetComponent<Image>() is { } image:
                image.FillAmount = Channel(track, 0, time, image.FillAmount);
                break;
            case ClipProperty.TextColor when target.GetComponent<Text>() is { } text:
                text.Color = Colour(track, time, text.Color);
                break;
        }
    }

    private void Resolve()
    {
        var tracks = Clip.Tracks;
        for (int i = 0; i < tracks.Count && i < _targets.Length; i++)
        {
            string path = tracks[i].Path;
            // An empty path means the root itself; other paths are looked up from the root's
            // transform.
            _targets[i] = path.Length == 0 ? _root : _root.Transform.Find(path)?.GameObject;
        }

        _resolved = true;
    }
}
