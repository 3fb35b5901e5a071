/*
 * Assembles two kinds of reward box as trees of objects with code-built meshes, wired to an
 * ItemBox component. Each build method calls NewBox first, which makes the root, fills in the
 * ItemBox and creates the ModelPos that models hang from; it then adds the models, and lastly
 * AddRigAndEffects attaches the ring, the spinning reward and the two sprays. Meshes go through
 * Cached, keyed by name, so later boxes reuse them. Nothing here picks a model, plays a clip or
 * starts a burst; the code only prepares them and stores them in the components' fields.
 */
using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Economy.Items;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.UI;
using Timberhaul.Game.Workers.Boxes;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// The game boxes of the islands: the gem mine (a rock studded with crystals, one of two cuts) and the cash
/// box (a green strongbox with bills on its lid). Each glows on a ring with its reward spinning above it,
/// and breaks into pieces that burst away with a spray of sparks (a bigger, golden one for a multiplied win).
/// </summary>
public static class GameBoxTemplates
{
    /// <summary>Ground distance at which the truck's arrival opens the offer: its nose reaches the box.</summary>
    public const float TriggerRadius = 3.2f;

    private static readonly Material Lit = new("GameBoxLit", Color.White);
    private static readonly Material Glow = new("GameBoxGlow", Color.White) { Unlit = true, Emission = 0.5f };
    /// <summary>
    /// Needs Transparent because its colour has an alpha of 0.55; the other two materials are
    /// opaque white.
    /// </summary>
    private static readonly Material Ring = new("GameBoxRing", Color.White.WithAlpha(0.55f)) { Unlit = true, Transparent = true };

    private static readonly Color Rock = Color.FromHex("#8C8A99");
    private static readonly Color RockDark = Color.FromHex("#6C6A7A");
    private static readonly Color Crystal = Color.FromHex("#3DE0F5");
    private static readonly Color CrystalDeep = Color.FromHex("#1FA3D9");
    private static readonly Color CashGreen = Color.FromHex("#48C774");
    private static readonly Color CashDark = Color.FromHex("#2E8F52");
    private static readonly Color Gold = Color.FromHex("#FFC93C");

    // Every box of a kind shares its meshes; they are built the first time a box is.
    private static readonly Dictionary<string, Mesh> Meshes = new();

    public static readonly Prefab GemMine = new("GemMine", BuildGemMine);

    public static readonly Prefab CashBox = new("CashBox", BuildCashBox);

    private static GameObject BuildGemMine()
    {
        var root = NewBox("GemMine", ItemType.GemPack, RewardType.DoubleGemGame, "GEM MINE", "Gems glitter in the rock!<BR>Spin the wheel for up to x5.", IconNames.Gem);
        var box = root.GetComponent<ItemBox>()!;
        var modelPos = box.modelPos!;
        // The names end up in the mesh keys, GemMineMine0 and GemMineMine1. Two cuts under one
        // name would both show the mesh of whichever was built first.
        box.models.Add(MineModel(modelPos, "Mine0", cut: 0));
        box.models.Add(MineModel(modelPos, "Mine1", cut: 1));
        // Spinner runs before AddRigAndEffects, being its argument, so the spinner has no parent
        // until that method hangs it on the rig. Its two shapes meet at y 0 with the same radius
        // of 0.26, which puts the gem around its origin, the point it turns about.
        AddRigAndEffects(root, box, Crystal, Crystal, Spinner(() => new MeshBuilder().AddCylinder(new Vector3(0f, -0.3f, 0f), 0.02f, 0.26f, 0.3f, 8, CrystalDeep).AddCone(Vector3.Zero, 0.26f, 0.24f, 8, Crystal), "MineSpinner"));
        return root;
    }

    private static GameObject BuildCashBox()
    {
        var root = NewBox("CashBox", ItemType.MergeCoinPack, RewardType.DoubleCashGame, "CASH BOX", "A strongbox full of cash!<BR>Spin the wheel for up to x5.", IconNames.Cash);
        var box = root.GetComponent<ItemBox>()!;
        box.models.Add(CashModel(box.modelPos!));
        AddRigAndEffects(root, box, CashGreen, CashGreen, Spinner(() => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.62f, 0.08f, 0.34f), CashGreen).AddBox(new Vector3(0f, 0.045f, 0f), new Vector3(0.2f, 0.01f, 0.2f), Gold), "CashSpinner"));
        return root;
    }

    /// <summary>
    /// Has to run before the models are made, since they need modelPos as their parent. It leaves
    /// models, rotateRig, lastingVFX and the two reward effects for the caller to fill.
    /// </summary>
    private static GameObject NewBox(string name, ItemType kind, RewardType reward, string title, string desc, string icon)
    {
        var root = new GameObject(name);
        var box = root.AddComponent<ItemBox>();
        box.itemData = new ItemData
        {
            type = kind,
            value = 1f,
            descData = new ItemDescData { title = title, desc1 = desc, btnText1 = "PLAY", icon = icon },
        };
        box.rewardType = reward;
        box.triggerRadius = TriggerRadius;
        box.explosionPower1 = 3.2f;
        box.explosionPower2 = 5f;
        box.effectDelay = 0.15f;
        box.zoomOutDelay = 1f;
        box.destroyDelay = 1.2f;

        var modelPos = new GameObject("ModelPos");
        modelPos.Transform.SetParent(root.Transform, false);
        box.modelPos = modelPos.Transform;
        var clips = modelPos.AddComponent<ClipPlayer>();
        // The clip is named from the ItemBox's own field, so a lookup by that field finds it. The
        // curves drive x, y and z: the model swells to 1.15 sideways while it drops to 0.85 in
        // height, then returns to 1. They act on ModelPos, so the ring, the rig and the sprays,
        // which hang from the root, keep their size.
        clips.AddClip(new AnimationClip(box.oneAnimName).AddTrack(ClipProperty.LocalScale, Pop(1.15f), Pop(0.85f), Pop(1.15f)));
        clips.AddClip(new AnimationClip(box.doubleAnimName).AddTrack(ClipProperty.LocalScale, Pop(1.35f), Pop(0.7f), Pop(1.35f)));
        box.modelAnim = clips;

        // The camera's place while the wheel plays: above and in front, looking past the box's right side, so
        // the box stands left of the wheel's window.
        box.cameraPos = Anchor(root.Transform, "CameraPos", new Vector3(1.2f, 6f, -7.5f));
        box.lookAtPos = Anchor(root.Transform, "LookAtPos", new Vector3(2.6f, 0.9f, 0f));
        return root;
    }

    /// <summary>
    /// Makes an empty child and returns its transform. The offset is local, so the point moves and
    /// turns with the box.
    /// </summary>
    private static Transform Anchor(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    /// <summary>
    /// On a hit the builder isn't run at all, so the name must tell apart everything that shapes or
    /// colours the mesh; two different meshes under one name would both come out as the first. The
    /// dictionary has no lock, so boxes must not be built on several threads at once.
    /// </summary>
    private static Mesh Cached(string name, Func<MeshBuilder> build)
    {
        if (!Meshes.TryGetValue(name, out var mesh))
        {
            mesh = build().Build(name);
            Meshes[name] = mesh;
        }

        return mesh;
    }

    private static MeshRenderer Spinner(Func<MeshBuilder> mesh, string name)
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Cached(name, mesh);
        renderer.Material = Glow;
        return renderer;
    }

    // The ring of light and the spinning reward (lasting), and the two sprays of the break.
    private static void AddRigAndEffects(GameObject root, ItemBox box, Color spark, Color ringColor, MeshRenderer spinner)
    {
        var lasting = new GameObject("LastingVFX");
        lasting.Transform.SetParent(root.Transform, false);
        var ring = lasting.AddComponent<MeshRenderer>();
        // The ring's colour is baked into its mesh, so the root's name goes into the key to keep
        // GemMineRing and CashBoxRing apart.
        ring.Mesh = Cached(root.Name + "Ring", () => new MeshBuilder().AddCylinder(Vector3.Zero, 1.5f, 1.5f, 0.04f, 20, ringColor.WithAlpha(0.55f)));
        ring.Material = Ring;
        var rig = new GameObject("RotateRig");
        rig.Transform.SetParent(lasting.Transform, false);
        // With the 1.4 scale the mine's gem reaches 0.3 * 1.4 = 0.42 below this height, to 1.98,
        // which just clears the tallest crystal's tip at 1.965. Raise the crystals and this has to
        // rise too.
        rig.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        rig.Transform.LocalScale = new Vector3(1.4f);
        spinner.Transform.SetParent(rig.Transform, false);
        box.rotateRig = rig.Transform;
        // The ring and the rig both hang from this one object, so switching it off hides both.
        box.lastingVFX = lasting;

        box.oneRewardVFX = Spray(root.Transform, "OneRewardVFX", 12, spark, spark, 3.5f);
        box.doubleRewardVFX = Spray(root.Transform, "DoubleRewardVFX", 22, spark, Gold, 6f);
    }

    private static GameObject Spray(Transform parent, string name, int count, Color a, Color b, float speed)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var burst = go.AddComponent<BurstEffect>();
        burst.duration = 0.9f;
        burst.speed = speed;
        burst.upSpeed = 5f;
        burst.gravity = 9f;
        // Each spark is two cones base to base, the second pointing down through its negative
        // height. The key needs the effect's name as well as the box's: the B spark has the box's
        // colour in the single spray but is gold in the double one, and a shared key would give
        // both the colour built first.
        var meshA = Cached(parent.GameObject.Name + name + "SparkA", () => new MeshBuilder().AddCone(Vector3.Zero, 0.12f, 0.2f, 4, a).AddCone(Vector3.Zero, 0.12f, -0.2f, 4, a));
        var meshB = Cached(parent.GameObject.Name + name + "SparkB", () => new MeshBuilder().AddCone(Vector3.Zero, 0.14f, 0.22f, 4, b).AddCone(Vector3.Zero, 0.14f, -0.22f, 4, b));
        for (int i = 0; i < count; i++)
        {
            // Spreads the sparks evenly round a circle: with a count of 12, i = 3 is a quarter
            // turn. The lift runs through 0, 0.2 and 0.4, so neighbours start at different
            // heights.
            float angle = i * MathF.Tau / count;
            float lift = (i % 3) * 0.2f;
            var piece = new GameObject("Spark");
            piece.Transform.SetParent(go.Transform, false);
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 0.4f, lift, MathF.Sin(angle) * 0.4f);
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = i % 2 == 0 ? meshA : meshB;
            renderer.Material = Glow;
        }

        // Left on: it wakes with the box at load, and the box switches it off before the first frame.
        return go;
    }

    // A lump of rock with crystals breaking out of it; its first child holds the pieces it bursts into.
    private static GameObject MineModel(Transform parent, string name, int cut)
    {
        var model = new GameObject(name);
        model.Transform.SetParent(parent, false);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = Cached("GemMine" + name, () => MineMesh(cut));
        renderer.Material = Lit;
        renderer.BlobShadowRadius = 1.3f;
        // Keep this ahead of any other child of the model. The choice by i must agree with the A,
        // B and C suffixes in AddPieces: 0, 3, 6 and 9 are crystals, 2, 4 and 8 light rock, 1, 5
        // and 7 dark rock. Both cuts use the same kind, so the second one reuses the first one's
        // piece meshes.
        AddPieces(model.Transform, "MinePiece", 10, i => i % 3 == 0
            ? new MeshBuilder().AddCylinder(Vector3.Zero, 0.16f, 0.14f, 0.4f, 6, CrystalDeep, Crystal).AddCone(new Vector3(0f, 0.4f, 0f), 0.14f, 0.2f, 6, Crystal)
            : new MeshBuilder().AddSphere(Vector3.Zero, 0.28f, 2, 5, i % 2 == 0 ? Rock : RockDark));
        return model;
    }

    private static MeshBuilder MineMesh(int cut)
    {
        var mb = new MeshBuilder()
            .AddSphere(new Vector3(0f, 0.35f, 0f), 0.95f, 3, 7, Rock, bottomRing: false)
            .AddSphere(new Vector3(0.55f, 0.2f, 0.3f), 0.55f, 3, 6, RockDark, bottomRing: false);
        // Each entry holds a position, a radius and a height. Any cut other than 0 gets the second
        // layout.
        var crystals = cut == 0
            ? new[] { (new Vector3(0f, 0.9f, 0f), 0.32f, 1.3f), (new Vector3(-0.45f, 0.6f, 0.2f), 0.22f, 0.9f), (new Vector3(0.35f, 0.7f, -0.35f), 0.2f, 0.8f) }
            : new[] { (new Vector3(-0.2f, 0.85f, 0.1f), 0.28f, 1.1f), (new Vector3(0.3f, 0.8f, 0.15f), 0.26f, 1.2f), (new Vector3(0.05f, 0.6f, -0.5f), 0.2f, 0.7f), (new Vector3(-0.55f, 0.5f, -0.2f), 0.16f, 0.6f) };
        foreach (var (at, radius, height) in crystals)
        {
            // The column starts 0.3 below the crystal's position, so its foot is buried in the
            // rock, and the cone sits on the column's top with the same radius. For the first
            // crystal of cut 0 the column runs from 0.6 to 0.6 + 1.3 * 0.7 = 1.51 and the cone
            // adds 0.455, so the tip is at 1.965. The whole crystal is thus 1.05 times its listed
            // height.
            mb.AddCylinder(at - new Vector3(0f, 0.3f, 0f), radius, radius * 0.9f, height * 0.7f, 6, CrystalDeep, Crystal)
                .AddCone(at + new Vector3(0f, (height * 0.7f) - 0.3f, 0f), radius * 0.9f, height * 0.35f, 6, Crystal);
        }

        return mb;
    }

    // A green strongbox with gold bands and a stack of bills on the lid.
    private static GameObject CashModel(Transform parent)
    {
        var model = new GameObject("Strongbox");
        model.Transform.SetParent(parent, false);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = Cached("CashBoxModel", CashMesh);
        renderer.Material = Lit;
        renderer.BlobShadowRadius = 1.2f;
        AddPieces(model.Transform, "CashPiece", 10, i => i % 3 == 0
            ? new MeshBuilder().AddCylinder(Vector3.Zero, 0.18f, 0.18f, 0.06f, 10, Gold)
            : new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.5f, 0.08f, 0.28f), i % 2 == 0 ? CashGreen : Color.FromHex("#7FE0A0")));
        return model;
    }

    /// <summary>
    /// The front is the -z side, which faces the camera anchor at z -7.5. The lock reaches z -0.59
    /// and the bands -0.58, so it stays in front of them, and the upper bills start at 1.24, where
    /// the lower ones end.
    /// </summary>
    private static MeshBuilder CashMesh() =>
        new MeshBuilder()
            .AddBox(new Vector3(0f, 0.55f, 0f), new Vector3(1.5f, 1.1f, 1.1f), CashGreen, CashDark)
            .AddBox(new Vector3(0f, 0.3f, 0f), new Vector3(1.56f, 0.14f, 1.16f), Gold)
            .AddBox(new Vector3(0f, 0.85f, 0f), new Vector3(1.56f, 0.14f, 1.16f), Gold)
            .AddBox(new Vector3(0f, 0.6f, -0.56f), new Vector3(0.34f, 0.34f, 0.06f), Gold)
            .AddBox(new Vector3(0f, 1.18f, 0f), new Vector3(0.9f, 0.12f, 0.5f), Color.FromHex("#7FE0A0"))
            .AddBox(new Vector3(0.1f, 1.3f, 0.05f), new Vector3(0.9f, 0.12f, 0.5f), CashGreen);

    // The pieces sit inside the model, each on its way out; the burst throws them along that line.
    private static void AddPieces(Transform model, string kind, int count, Func<int, MeshBuilder> mesh)
    {
        var pieces = new GameObject("Pieces");
        pieces.Transform.SetParent(model, false);
        var burst = pieces.AddComponent<BurstEffect>();
        // No speed is set here, unlike in Spray, so the field keeps its default until something
        // else writes it.
        burst.duration = 1.4f;
        burst.upSpeed = 4.5f;
        burst.gravity = 10f;
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.Tau / count;
            var piece = new GameObject("Piece");
            piece.Transform.SetParent(pieces.Transform, false);
            // With ten pieces they stand 36 degrees apart, 0.45 from the middle, at heights that
            // cycle through 0.1, 0.28, 0.46 and 0.64. The offset is never zero, so each piece has
            // a line to be thrown along.
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * 0.45f, 0.1f + ((i % 4) * 0.18f), MathF.Sin(angle) * 0.45f);
            // Fixed multiples of i rather than random numbers make the pieces look tumbled yet
            // come out the same for each box.
            piece.Transform.LocalRotation = MathUtil.Euler(i * 37f, i * 53f, 0f);
            var renderer = piece.AddComponent<MeshRenderer>();
            // A for loop has a single i that its closures share, so the lambda gets its own copy
            // that later steps can't change.
            int shape = i;
            // Ten pieces need only three meshes. The suffix repeats the callers' choice by i % 3
            // and then i % 2: i = 6 gives A although it is even, i = 4 gives B and i = 5 gives C.
            // A caller that told more shapes apart would lose the extra ones to the cache.
            renderer.Mesh = Cached(kind + (i % 3 == 0 ? "A" : i % 2 == 0 ? "B" : "C"), () => mesh(shape));
            renderer.Material = Lit;
        }

        // Left on like the sprays: it wakes at load and the box switches it off before the first frame.
    }

    /// <summary>
    /// Starts and ends at 1, so the model's scale is back to normal after 0.3 s; the peak comes at
    /// 0.12 s, which makes the swing out quicker than the return. A peak below 1 squashes instead.
    /// </summary>
    private static AnimationCurve Pop(float peak) => new(new Keyframe(0f, 1f), new Keyframe(0.12f, peak), new Keyframe(0.3f, 1f));
}
