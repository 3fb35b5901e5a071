using Timberhaul.Runtime.Animation;

namespace Timberhaul.Game.Player.Truck;

/// <summary>
/// The body's own motion: a slow breathing bob while idle and a quick engine shudder while the saw cuts.
/// Both move only the shell and the glass, so wheels, anchors and the load stay where the truck puts them.
/// </summary>
public static class TruckBodyClips
{
    public const string Idle = "CarBody_idle";
    public const string Cut = "CarBody_cut";

    private static readonly string[] AnimatedParts = { "Body", "Glass" };

    /// <summary>Adds both clips to the body's clip player (created on the body root when missing).</summary>
    public static ClipPlayer Attach(TruckBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var player = body.GameObject.GetComponent<ClipPlayer>() ?? body.GameObject.AddComponent<ClipPlayer>();
        player.AddClip(BuildIdle());
        player.AddClip(BuildCut());
        player.DefaultClip = Idle;
        player.PlayAutomatically = true;
        return player;
    }

    private static AnimationClip BuildIdle()
    {
        var clip = new AnimationClip(Idle, loop: true);
        var still = AnimationCurve.Constant(0f, 1.6f, 0f);
        var bob = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.8f, 0.025f), new Keyframe(1.6f, 0f));
        foreach (var part in AnimatedParts)
        {
            clip.AddTrack(part, ClipProperty.LocalPosition, still, bob, still);
        }

        return clip;
    }

    private static AnimationClip BuildCut()
    {
        var clip = new AnimationClip(Cut, loop: true);
        var still = AnimationCurve.Constant(0f, 0.2f, 0f);
        var shudder = new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(0.05f, 0.035f), new Keyframe(0.1f, -0.01f), new Keyframe(0.15f, 0.03f), new Keyframe(0.2f, 0f));
        var pitch = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.1f, -0.8f), new Keyframe(0.2f, 0f));
        foreach (var part in AnimatedParts)
        {
            clip.AddTrack(part, ClipProperty.LocalPosition, still, shudder, still);
            clip.AddTrack(part, ClipProperty.LocalEuler, pitch, still, still);
        }

        return clip;
    }
}
