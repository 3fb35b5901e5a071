/*
 * Assembles the upgrade effect in code: Prefab hands Build to the engine as its factory, and each
 * build yields a root with UpgradePop over a Sparks child whose twelve cubes BurstEffect drives.
 */
using System.Numerics;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>The effect of a bought upgrade: golden sparks burst up from the saw, which grows for a moment.</summary>
public static class UpgradeEffectTemplate
{
    /// <summary>
    /// Longer than the burst's 0.9 duration below, so the sparks can finish within it.
    /// </summary>
    public const float Lifetime = 1.1f;

    /// <summary>
    /// Shared by the sparks, whose gold or white comes from ColorOverride, so changing this
    /// material alters them all.
    /// </summary>
    private static readonly Material Glow = new("UpgradeGlow", Color.White) { Unlit = true, Emission = 0.7f };

    public static Prefab Prefab { get; } = new("UpgradeEffect", Build);

    private static GameObject Build()
    {
        var go = new GameObject("UpgradeEffect");
        var sparks = new GameObject("Sparks");
        sparks.Transform.SetParent(go.Transform, false);
        var gold = Color.FromHex("#FFD34D");
        var white = Color.FromHex("#FFF6D6");
        for (int i = 0; i < 12; i++)
        {
            float a = MathF.Tau * i / 12f;
            var piece = new GameObject("Spark");
            piece.Transform.SetParent(sparks.Transform, false);
            // Ring of radius 0.6 with heights cycling 0, 0.2, 0.4; i = 4 gives 120 degrees, about
            // (-0.3, 0.2, 0.52).
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.6f, 0.2f * (i % 3), MathF.Sin(a) * 0.6f);
            piece.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(a, 0.7f, 0.4f);
            piece.Transform.LocalScale = new Vector3(i % 3 == 0 ? 0.3f : 0.2f);
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = Primitives.Cube;
            renderer.Material = Glow;
            renderer.ColorOverride = i % 2 == 0 ? gold : white;
        }

        var burst = sparks.AddComponent<BurstEffect>();
        burst.duration = 0.9f;
        burst.speed = 2.6f;
        burst.upSpeed = 6f;
        burst.gravity = 9f;
        go.AddComponent<UpgradePop>();
        return go;
    }
}
