using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.UI;
using Timberhaul.Game.Workers.Enemies;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The gem box of the islands: a banded wooden crate with a gem on its lid that the saw breaks in a few
/// hits (its health follows the first hit), and the gem item it leaves, offered by its popup.
/// </summary>
public static class GemBoxTemplate
{
    public const int GemsInBox = 5;

    private static readonly Material Lit = new("GemBoxLit", Color.White);
    private static readonly Material Glow = new("GemBoxGlow", Color.White) { Unlit = true, Emission = 0.45f };
    private static readonly Lazy<Mesh> CrateMesh = new(BuildCrate);
    private static readonly Lazy<Mesh> GemMesh = new(BuildGem);

    public static readonly Prefab GemBox = new("GemBox", BuildBox);

    public static readonly Prefab GemItem = new("GemItem", BuildGemItem);

    private static GameObject BuildBox()
    {
        var root = new GameObject("GemBox") { Layer = GameLayers.Enemy };
        var enemy = root.AddComponent<EnemyController>();
        enemy.useHitTimes = true;
        enemy.hitTimesToDie = 3;
        enemy.damageCD = 0.1f;
        enemy.damageTextHeight = 1.6f;

        // The broken box stays (its model shrunk away, its collider off): nothing is destroyed in play.
        enemy.autoDestroy = false;

        var model = new GameObject("Model") { Layer = GameLayers.Enemy };
        model.Transform.SetParent(root.Transform, false);
        var crate = model.AddComponent<MeshRenderer>();
        crate.Mesh = CrateMesh.Value;
        crate.Material = Lit;
        crate.BlobShadowRadius = 0.9f;
        var gem = new GameObject("Gem");
        gem.Transform.SetParent(model.Transform, false);
        gem.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        var gemRenderer = gem.AddComponent<MeshRenderer>();
        gemRenderer.Mesh = GemMesh.Value;
        gemRenderer.Material = Glow;

        var clips = model.AddComponent<ClipPlayer>();
        clips.AddClip(new AnimationClip(enemy.behitAnimName)
            .AddTrack(ClipProperty.LocalScale, Squash(1.12f), Squash(0.86f), Squash(1.12f)));
        clips.AddClip(new AnimationClip(enemy.deathAnimName)
            .AddTrack(ClipProperty.LocalScale, Shrink(), Shrink(), Shrink()));
        enemy.model = model;

        // What the saw meets: a box as big as the crate, on the enemy layer.
        var body = root.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.4f, 1.2f, 1.4f);
        body.Center = new Vector3(0f, 0.6f, 0f);
        body.IsTrigger = true;

        enemy.healthCanvas = HealthBar(root.Transform, 2.1f);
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
        gem.Transform.LocalScale = new Vector3(1.6f);
        var renderer = gem.AddComponent<MeshRenderer>();
        renderer.Mesh = GemMesh.Value;
        renderer.Material = Glow;
        renderer.BlobShadowRadius = 0.5f;
        var clips = model.AddComponent<ClipPlayer>();
        clips.AddClip(new AnimationClip(GroundPickup.DropClip)
            .AddTrack(ClipProperty.LocalScale, AnimationCurve.EaseOutBack(0f, 0f, 0.45f, 1f), AnimationCurve.EaseOutBack(0f, 0f, 0.45f, 1f), AnimationCurve.EaseOutBack(0f, 0f, 0.45f, 1f)));
        return root;
    }

    /// <summary>A world-space health bar over a damageable box, hidden until its first hit.</summary>
    internal static GameObject HealthBar(Transform parent, float height)
    {
        var canvasObject = new GameObject("HealthCanvas");
        canvasObject.Transform.SetParent(parent, false);
        canvasObject.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldScale = 0.01f;
        canvasObject.AddComponent<RectTransform>().SizeDelta = new Vector2(120f, 18f);
        var bar = new GameObject("Slider");
        bar.Transform.SetParent(canvasObject.Transform, false);
        bar.AddComponent<RectTransform>().Stretch();
        var back = bar.AddComponent<Image>();
        back.Color = new Color(30, 40, 60, 200);
        back.CornerRadius = 8f;
        var fillObject = new GameObject("Fill");
        fillObject.Transform.SetParent(bar.Transform, false);
        fillObject.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-6f, -6f));
        var fill = fillObject.AddComponent<Image>();
        fill.Color = Color.FromHex("#4FD1FF");
        fill.CornerRadius = 6f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;
        return canvasObject;
    }

    private static AnimationCurve Squash(float peak) => new(new Keyframe(0f, 1f), new Keyframe(0.08f, peak), new Keyframe(0.2f, 1f));

    private static AnimationCurve Shrink() => new(new Keyframe(0f, 1f), new Keyframe(0.1f, 1.2f), new Keyframe(0.35f, 0f));

    // A crate of planks with two dark bands, about 1.4 m wide.
    private static Mesh BuildCrate()
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.6f, 0f), new Vector3(1.4f, 1.2f, 1.4f), Color.FromHex("#B9824A"));
        mb.AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(1.46f, 0.14f, 1.46f), Color.FromHex("#6B4A2B"));
        mb.AddBox(new Vector3(0f, 0.9f, 0f), new Vector3(1.46f, 0.14f, 1.46f), Color.FromHex("#6B4A2B"));
        mb.AddBox(new Vector3(0f, 1.22f, 0f), new Vector3(1.3f, 0.06f, 1.3f), Color.FromHex("#D59A5C"));
        return mb.Build("GemBoxCrate");
    }

    // A cut gem: an eight-sided crown over a pointed base.
    private static Mesh BuildGem() => new MeshBuilder()
        .AddCylinder(new Vector3(0f, -0.38f, 0f), 0.02f, 0.32f, 0.38f, 8, Color.FromHex("#1FA3D9"))
        .AddCone(Vector3.Zero, 0.32f, 0.28f, 8, Color.FromHex("#3DD6FF"))
        .Build("Gem");
}
