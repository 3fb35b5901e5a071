/*
 * Assembles five effect objects under a transform the caller passes in and returns each one
 * inactive, so nothing shows until other code activates it. The two bursts go through Burst, which
 * lays out a ring of cubes and leaves their motion to a BurstEffect; the bomb then adds an
 * expanding disc. The other three are single renderers without a BurstEffect. Materials and meshes
 * are static and shared, so colour belongs in each renderer's ColorOverride and size in its
 * transform; changing a shared material would recolour other effects too.
 */
using System.Numerics;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The truck's booster looks: a spark burst when a booster is taken, a glow under the truck in the running
/// booster's colour, the bomb's blast, a purple frame over the load while it has no limit, and a blue ring on
/// the ground showing the magnet's reach.
/// </summary>
internal static class TruckBoostEffects
{
    /// <summary>The glow colour of each booster slot: damage, wide cut, endless load, magnet.</summary>
    public static readonly Color[] GlowColors =
    {
        Color.FromHex("#FF3B30").WithAlpha(0.5f),
        Color.FromHex("#FFB13B").WithAlpha(0.5f),
        Color.FromHex("#A070F0").WithAlpha(0.5f),
        Color.FromHex("#3DA9FC").WithAlpha(0.5f),
    };

    private static readonly Material Glow = new("BoostGlow", Color.White) { Unlit = true, Emission = 0.6f };
    /// <summary>
    /// Needed by the discs, whose override colours carry an alpha below 1; the cubes and the load
    /// frame use the opaque Glow instead.
    /// </summary>
    private static readonly Material SeeThrough = new("BoostSeeThrough", Color.White) { Unlit = true, Transparent = true };
    /// <summary>
    /// Built on first use, then shared by the shock ring, the glow and the magnet ring. Its radius
    /// is 1, so an x or z scale reads directly as a radius in local units.
    /// </summary>
    private static readonly Lazy<Mesh> Disc = new(() => new MeshBuilder().AddCylinder(Vector3.Zero, 1f, 1f, 0.03f, 20, Color.White).Build("BoostDisc"));
    private static readonly Lazy<Mesh> Frame = new(BuildFrame);

    public static GameObject BuildGetBuff(Transform root)
    {
        var go = Burst(root, "GetBuff", 14, new[] { "#FFD34D", "#FFF6D6", "#7CC95A" }, 0.28f, 3.2f, 6.5f, 0.8f);
        go.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        return go;
    }

    public static GameObject BuildBomb(Transform root)
    {
        var go = Burst(root, "Bomb", 20, new[] { "#FF6A3D", "#FFB13B", "#2B2F36", "#FFD34D" }, 0.55f, 9f, 7f, 0.9f);
        go.Transform.LocalPosition = new Vector3(0f, 0.8f, 2f);

        // A shock ring that runs out over the blast radius and fades.
        var ring = new GameObject("Shock");
        // Hangs under the burst, which is already inactive here, so the ring shows and hides with
        // it and needs no SetActive of its own.
        ring.Transform.SetParent(go.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0f, -0.7f, 0f);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = Disc.Value;
        renderer.Material = SeeThrough;
        renderer.ColorOverride = Color.FromHex("#FFD34D").WithAlpha(0.45f);
        var clips = ring.AddComponent<ClipPlayer>();
        // Only scale is animated: x and z grow from radius 0.5 to 9 within 0.5 seconds, inside the
        // burst's 0.9, while y stays 1 to keep the disc flat.
        clips.AddClip(new AnimationClip("shock").AddTrack(
            ClipProperty.LocalScale,
            AnimationCurve.EaseOutBack(0f, 0.5f, 0.5f, 9f),
            AnimationCurve.Constant(0f, 0.5f, 1f),
            AnimationCurve.EaseOutBack(0f, 0.5f, 0.5f, 9f)));
        clips.DefaultClip = "shock";
        clips.PlayAutomatically = true;
        return go;
    }

    public static GameObject BuildBoostGlow(Transform root)
    {
        var glow = new GameObject("BoostGlow");
        glow.Transform.SetParent(root, false);
        glow.Transform.LocalPosition = new Vector3(0f, 0.05f, 0.6f);
        // Stretches the unit disc into an ellipse 5.2 wide and 7.2 long.
        glow.Transform.LocalScale = new Vector3(2.6f, 1f, 3.6f);
        var renderer = glow.AddComponent<MeshRenderer>();
        renderer.Mesh = Disc.Value;
        renderer.Material = SeeThrough;
        // Starts in slot 0's colour; showing another booster means setting this override from
        // GlowColors again.
        renderer.ColorOverride = GlowColors[0];
        var clips = glow.AddComponent<ClipPlayer>();
        clips.AddClip(StandardClips.Pulse(0.9f, 1.08f));
        clips.DefaultClip = StandardClips.PulseName;
        clips.PlayAutomatically = true;
        glow.SetActive(false);
        return glow;
    }

    public static GameObject BuildEndlessLoad(Transform pack)
    {
        var frame = new GameObject("EndlessLoad");
        // Parented to the pack, not the truck root, so the frame follows the load.
        frame.Transform.SetParent(pack, false);
        frame.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.4f);
        var renderer = frame.AddComponent<MeshRenderer>();
        renderer.Mesh = Frame.Value;
        renderer.Material = Glow;
        renderer.ColorOverride = Color.FromHex("#A070F0");
        frame.SetActive(false);
        return frame;
    }

    public static GameObject BuildMagnetRing(Transform root)
    {
        var ring = new GameObject("MagnetRing");
        ring.Transform.SetParent(root, false);
        // Sits 0.01 above the boost glow's height, so the two discs don't share a plane when both
        // show.
        ring.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        ring.Transform.LocalScale = new Vector3(6f, 1f, 6f);
        var renderer = ring.AddComponent<MeshRenderer>();
        renderer.Mesh = Disc.Value;
        renderer.Material = SeeThrough;
        renderer.ColorOverride = Color.FromHex("#3DA9FC").WithAlpha(0.25f);
        ring.SetActive(false);
        return ring;
    }

    /// <summary>
    /// The caller places the returned object. The colours array must not be empty, since the index
    /// is taken modulo its length.
    /// </summary>
    private static GameObject Burst(Transform root, string name, int count, string[] colours, float size, float speed, float up, float duration)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root, false);
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            var piece = new GameObject("Piece");
            piece.Transform.SetParent(go.Transform, false);
            // Spaces the pieces evenly round a circle of radius 0.5, with heights cycling through
            // 0, 0.15, 0.3 and 0.45.
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.5f, 0.15f * (i % 4), MathF.Sin(a) * 0.5f);
            piece.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(a, 0.5f * i, 0.3f * i);
            // Every third piece, from the first, is 1.3 times larger: 0.364 instead of 0.28 for
            // the pickup burst.
            piece.Transform.LocalScale = new Vector3(size * (i % 3 == 0 ? 1.3f : 1f));
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Cube;
            renderer.Material = Glow;
            renderer.ColorOverride = Color.FromHex(colours[i % colours.Length]);
        }

        var burst = go.AddComponent<BurstEffect>();
        burst.duration = duration;
        burst.speed = speed;
        burst.upSpeed = up;
        burst.gravity = 14f;
        go.SetActive(false);
        return go;
    }

    // Four glowing rails around the load bed.
    private static Mesh BuildFrame()
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(-1f, 0f, 0f), new Vector3(0.12f, 0.12f, 2.4f), Color.White);
        mb.AddBox(new Vector3(1f, 0f, 0f), new Vector3(0.12f, 0.12f, 2.4f), Color.White);
        // The cross rails reach x = 1.05, just short of the side rails' outer faces at 1.06, so
        // the corners overlap without coinciding end faces.
        mb.AddBox(new Vector3(0f, 0f, 1.2f), new Vector3(2.1f, 0.12f, 0.12f), Color.White);
        mb.AddBox(new Vector3(0f, 0f, -1.2f), new Vector3(2.1f, 0.12f, 0.12f), Color.White);
        return mb.Build("EndlessLoadFrame");
    }
}
