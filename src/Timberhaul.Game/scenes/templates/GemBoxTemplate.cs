/*
 * Builds a breakable crate with a gem on its lid, and the gem pickup that belongs to it. BuildBox
 * takes the breakable body from BreakableBoxKit, mounts the gem on its model and gives the GemBox
 * component the pickup's prefab; BuildGemItem makes that pickup with its popup texts and drop
 * clip. Both use the same lazily built gem mesh and glowing material.
 */
using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.UI;
using Timberhaul.Game.Workers.Enemies;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The gem box of the islands: a banded wooden crate with a gem on its lid that the saw breaks in a few
/// hits (its health follows the first hit), and the gem item it leaves, offered by its popup.
/// </summary>
public static class GemBoxTemplate
{
    /// <summary>
    /// Becomes the pickup's value; BuildBox itself stores no amount.
    /// </summary>
    public const int GemsInBox = 5;

    private static readonly Material Lit = new("GemBoxLit", Color.White);
    private static readonly Material Glow = new("GemBoxGlow", Color.White) { Unlit = true, Emission = 0.45f };
    private static readonly Lazy<Mesh> CrateMesh = new(BuildCrate);
    private static readonly Lazy<Mesh> GemMesh = new(BuildGem);

    /// <summary>
    /// BuildBox reads GemItem, which is initialised after this field, so it must not run before the
    /// static fields are all set, or the box would get a null prefab.
    /// </summary>
    public static readonly Prefab GemBox = new("GemBox", BuildBox);

    public static readonly Prefab GemItem = new("GemItem", BuildGemItem);

    private static GameObject BuildBox()
    {
        // The size equals the plank box in BuildCrate, so change the two together.
        var (root, enemy, model) = BreakableBoxKit.Build("GemBox", CrateMesh.Value, Lit, new Vector3(1.4f, 1.2f, 1.4f), deathPeak: 1.2f);
        enemy.damageCD = 0.1f;
        var gem = new GameObject("Gem");
        gem.Transform.SetParent(model.Transform, false);
        // The gem reaches 0.38 below its origin, to 0.97, while the lid's top is at 1.25. Its
        // point is therefore hidden in the crate and it looks set into the lid.
        gem.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        var gemRenderer = gem.AddComponent<MeshRenderer>();
        gemRenderer.Mesh = GemMesh.Value;
        gemRenderer.Material = Glow;
        root.AddComponent<GemBox>().gemItemPrefab = GemItem;
        return root;
    }

    private static GameObject BuildGemItem()
    {
        var root = new GameObject("GemItem");
        var pickup = root.AddComponent<ItemPickup>();
        pickup.itemData = new ItemData
        {
            type = ItemType.GemPack,
            value = GemsInBox,
            descData = new ItemDescData { title = "GEMS", desc1 = "A box full of gems!<BR>Take them home.", btnText1 = "TAKE", icon = IconNames.Gem },
        };
        pickup.lifeTime = 120f;
        pickup.checkDistDelay = 0.5f;

        var model = new GameObject("Model");
        model.Transform.SetParent(root.Transform, false);
        var gem = new GameObject("Gem");
        gem.Transform.SetParent(model.Transform, false);
        gem.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        // The enlargement sits on the gem and not on Model, because the drop clip drives Model's
        // scale and would overwrite it. Scaled, the gem's lowest point is 0.9 - 0.38 * 1.6 =
        // 0.292, so it hovers above the ground.
        gem.Transform.LocalScale = new Vector3(1.6f);
        var renderer = gem.AddComponent<MeshRenderer>();
        renderer.Mesh = GemMesh.Value;
        renderer.Material = Glow;
        renderer.BlobShadowRadius = 0.5f;
        var clips = model.AddComponent<ClipPlayer>();
        // Takes its name from GroundPickup, so the two can't drift apart. All three axes grow
        // alike from 0 to 1 in 0.45 s, passing 1 slightly before they settle, as ease-out-back
        // curves do.
        clips.AddClip(new AnimationClip(GroundPickup.DropClip)
            .AddTrack(ClipProperty.LocalScale, AnimationCurve.EaseOutBack(0f, 0f, 0.45f, 1f), AnimationCurve.EaseOutBack(0f, 0f, 0.45f, 1f), AnimationCurve.EaseOutBack(0f, 0f, 0.45f, 1f)));
        return root;
    }

    // A crate of planks with two dark bands, about 1.4 m wide.
    private static Mesh BuildCrate()
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.6f, 0f), new Vector3(1.4f, 1.2f, 1.4f), Color.FromHex("#B9824A"));
        // The bands are 0.06 wider than the planks, so they stand out 0.03 on each side.
        mb.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(1.46f, 0.14f, 1.46f), Color.FromHex("#6B4A2B"));
        mb.AddBox(new Vector3(0f, 0.9f, 0f), new Vector3(1.46f, 0.14f, 1.46f), Color.FromHex("#6B4A2B"));
        // Spans 1.19 to 1.25, overlapping the planks' top at 1.2, so no gap shows under the lid.
        mb.AddBox(new Vector3(0f, 1.22f, 0f), new Vector3(1.3f, 0.06f, 1.3f), Color.FromHex("#D59A5C"));
        return mb.Build("GemBoxCrate");
    }

    // A cut gem: an eight-sided crown over a pointed base.
    private static Mesh BuildGem() => new MeshBuilder()
        .AddCylinder(new Vector3(0f, -0.38f, 0f), 0.02f, 0.32f, 0.38f, 8, Color.FromHex("#1FA3D9"))
        .AddCone(Vector3.Zero, 0.32f, 0.28f, 8, Color.FromHex("#3DD6FF"))
        .Build("Gem");
}
