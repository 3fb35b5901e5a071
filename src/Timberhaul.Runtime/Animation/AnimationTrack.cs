namespace Timberhaul.Runtime.Animation;

/// <summary>
/// One animated property of one object of a clip: the object is found by <see cref="Path"/> below the clip
/// player's object ("" is the player's own object, "Icon/Glow" a grandchild). Each channel has its curve;
/// a null curve leaves that channel as it is (a track of only the Y of a position).
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, ClipProperty property, AnimationCurve?[] curves)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curves);
        int channels = ChannelCount(property);
        if (curves.Length == 0 || curves.Length > channels)
        {
            throw new ArgumentException($"{property} takes 1 to {channels} curves, not {curves.Length}.", nameof(curves));
        }

        Path = path;
        Property = property;
        Curves = curves;
    }

    public string Path { get; }

    public ClipProperty Property { get; }

    public IReadOnlyList<AnimationCurve?> Curves { get; }

    /// <summary>The time of the last key over all channels.</summary>
    public float Duration
    {
        get
        {
            float d = 0f;
            for (int i = 0; i < Curves.Count; i++)
            {
                d = MathF.Max(d, Curves[i]?.Duration ?? 0f);
            }

            return d;
        }
    }

    public static int ChannelCount(ClipProperty property) => property switch
    {
        ClipProperty.LocalPosition or ClipProperty.LocalScale or ClipProperty.LocalEuler => 3,
        ClipProperty.AnchoredPosition or ClipProperty.SizeDelta => 2,
        ClipProperty.ImageColor or ClipProperty.TextColor => 4,
        _ => 1,
    };
}
