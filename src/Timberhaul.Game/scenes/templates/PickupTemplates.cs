/*
 * Supplies the item list as prefabs whose objects are put together in code. ItemPrefabs pairs each
 * item type with a factory, and each factory ends in Build, which makes the object tree, attaches
 * the pickup component and adds the drop clip. The meshes are lazy and the materials static, so
 * pickups share them and differ by the colour set on their renderers. Nothing here plays the clip
 * or turns the model.
 */
using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The boosters that lie on the island after a tree falls: a glowing token in the booster's colour that
/// spins on a soft ring, dropping in with a bounce. The item manager's spawn list, in priority order.
/// </summary>
public static class PickupTemplates
{
    public const float Height = 0f;

    /// <summary>
    /// These materials are shared by all pickups, so a change to one shows on each of them; a
    /// single pickup's colour belongs in its renderer's ColorOverride.
    /// </summary>
    private static readonly Material Lit = new("PickupLit", Color.White);
    private static readonly Material Glow = new("PickupGlow", Color.White) { Unlit = true, Emission = 0.5f };
    private static readonly Material Ring = new("PickupRing", new Color(255, 255, 255, 120)) { Transparent = true, Unlit = true };

    private static readonly Lazy<Mesh> TokenMesh = new(BuildToken);
    private static readonly Lazy<Mesh> RingMesh = new(BuildRing);
    private static readonly Lazy<Mesh> BombMesh = new(BuildBomb);

    /// <summary>The spawn entries, in the order their timers are checked.</summary>
    public static IEnumerable<ItemPrefab> ItemPrefabs()
    {
        yield return Entry(ItemType.AttackDamage, "#FF3B30");
        yield return Entry(ItemType.AttackRange, "#FFB13B");
        yield return Entry(ItemType.InfinitePack, "#A070F0");
        yield return Entry(ItemType.PickupRange, "#3DA9FC");
        yield return new ItemPrefab { type = ItemType.Bomb, prefab = new Prefab("Pickup_Bomb", () => Build("Pickup_Bomb", ItemType.Bomb, Color.FromHex("#2B2F36"), BombMesh.Value)) };
    }

    /// <summary>
    /// The colour is parsed and the mesh fetched inside the factory, so a malformed hex string
    /// fails when the prefab is built, not when the list is enumerated.
    /// </summary>
    private static ItemPrefab Entry(ItemType type, string hex) => new()
    {
        type = type,
        prefab = new Prefab("Pickup_" + type.ToString(), () => Build("Pickup_" + type.ToString(), type, Color.FromHex(hex), TokenMesh.Value)),
    };

    private static GameObject Build(string name, ItemType type, Color color, Mesh mesh)
    {
        var root = new GameObject(name);
        root.Transform.LocalPosition = new Vector3(0f, Height, 0f);
        var pickup = root.AddComponent<BuffPickup>();
        pickup.itemType = type;

        // Child 0 spins and drops in; the ring stays flat on the ground.
        var model = new GameObject("Model");
        // The model must be parented before the ring to stay child 0.
        model.Transform.SetParent(root.Transform, false);
        var token = new GameObject("Token");
        token.Transform.SetParent(model.Transform, false);
        // The lift sits on the token because the clip writes the model's own position and would
        // overwrite it there.
        token.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var renderer = token.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = type == ItemType.Bomb ? Lit : Glow;
        renderer.ColorOverride = color;
        renderer.BlobShadowRadius = 0.6f;
        var clips = model.AddComponent<ClipPlayer>();
        // Scale grows from 0 to 1 in 0.45 s while the model's y falls from 2.5 to 0 at 0.35 s,
        // rebounds to 0.35 and settles at 0.6 s. With the token's 1.1 lift, its height runs 3.6,
        // 1.1, 1.45, 1.1.
        clips.AddClip(new AnimationClip(GroundPickup.DropClip)
            .AddTrack(ClipProperty.LocalScale, AnimationCurve.EaseOutBack(0f, 0f, 0.45f, 1f), AnimationCurve.EaseOutBack(0f, 0f, 0.45f, 1f), AnimationCurve.EaseOutBack(0f, 0f, 0.45f, 1f))
            .AddTrack(ClipProperty.LocalPosition, AnimationCurve.Constant(0f, 0.6f, 0f), new AnimationCurve(new Keyframe(0f, 2.5f), new Keyframe(0.35f, 0f), new Keyframe(0.48f, 0.35f), new Keyframe(0.6f, 0f)), AnimationCurve.Constant(0f, 0.6f, 0f)));

        var ring = new GameObject("Ring");
        ring.Transform.SetParent(root.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.Mesh = RingMesh.Value;
        ringRenderer.Material = Ring;
        ringRenderer.ColorOverride = color.WithAlpha(0.45f);
        return root;
    }

    // A thick coin standing up, with a light rim: it reads as a token from any side while it spins.
    private static Mesh BuildToken()
    {
        var mb = new MeshBuilder();
        var saved = mb.Transform;
        // The leftmost matrix applies first: the quarter turn brings the cylinder's +Y axis onto
        // +Z, then the shift moves it along z.
        mb.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.14f) * saved;
        mb.AddCylinder(Vector3.Zero, 0.62f, 0.62f, 0.28f, 12, Color.White, new Color(255, 240, 200));
        // Starts again from the saved transform, so the two shifts do not add up.
        mb.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 0.2f) * saved;
        mb.AddCylinder(Vector3.Zero, 0.36f, 0.36f, 0.4f, 10, new Color(255, 250, 235));
        mb.Transform = saved;
        return mb.Build("PickupToken");
    }

    private static Mesh BuildRing()
    {
        var mb = new MeshBuilder();
        mb.AddCylinder(Vector3.Zero, 1.1f, 1.1f, 0.02f, 16, Color.White);
        return mb.Build("PickupRing");
    }

    // A round bomb with a fuse.
    private static Mesh BuildBomb()
    {
        var mb = new MeshBuilder();
        mb.AddSphere(Vector3.Zero, 0.55f, 5, 10, Color.White);
        // Each piece starts inside the one below, leaving no gap: the collar begins at 0.5 within
        // the 0.55 sphere, and the fuse at 0.66 under the collar's top at 0.68.
        mb.AddCylinder(new Vector3(0f, 0.5f, 0f), 0.16f, 0.16f, 0.18f, 8, new Color(150, 150, 160));
        mb.AddCylinder(new Vector3(0f, 0.66f, 0f), 0.04f, 0.03f, 0.3f, 6, new Color(255, 200, 80));
        return mb.Build("PickupBomb");
    }
}
