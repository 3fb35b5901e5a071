/*
 * Assembles the world map from code as a set of prefabs, with no scene logic of its own. Create
 * wraps the builder methods in prefabs, and Build makes the map root, hands the island, label and
 * dot prefabs to a WorldMapScene component and wires that component's transforms and camera. Build
 * creates only empty island slots; models and labels reach the scene as templates, matched to
 * slots by index. BuildLabel does the same wiring for one WorldMapIsland, then adds colliders over
 * its buttons. CameraPitch ties the two halves together, since both the camera and those colliders
 * are derived from it.
 */
using System.Numerics;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Map;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Animation;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The world map as a designer would author it: far from the level, a sea with the chain of islands zigzagging
/// along Z (each island its own level's shape and colours in miniature, with a few trees), the dotted route, the
/// boat, the map camera on its rig and one label template with the island's buttons.
/// </summary>
public static class WorldMapTemplate
{
    /// <summary>Where the map world sits, well beyond the level camera's far plane.</summary>
    public static readonly Vector3 Origin = new(4000f, 0f, 0f);

    /// <summary>World units between two islands along the chain.</summary>
    public const float IslandSpacing = 11f;

    /// <summary>How far an island sits to the side of the chain's middle (alternately left and right).</summary>
    public const float IslandSide = 5f;

    /// <summary>
    /// Shrinks a level's full-size island mesh to map size: an island 60 units wide becomes 5.1.
    /// Tree positions are multiplied by it too, so model and trees stay in step.
    /// </summary>
    public const float ModelScale = 0.085f;
    /// <summary>
    /// Degrees the map camera looks down. AddHit uses the same value to tilt its boxes, so a camera
    /// pitched by any other number would no longer line up with the button colliders.
    /// </summary>
    public const float CameraPitch = 55f;
    /// <summary>
    /// Height above the camera pivot. The camera's distance behind its look point is computed from
    /// this and the pitch, so changing it zooms without shifting what is in the centre.
    /// </summary>
    public const float CameraHeight = 28f;

    /// <summary>World units per canvas unit of an island's label.</summary>
    public const float LabelScale = 0.02f;

    /// <summary>Where the label sits from its island (for an island on the left; mirrored on the right).</summary>
    public static readonly Vector3 LabelOffset = new(7.5f, 1.2f, 0f);

    /// <summary>
    /// Shared by the sea, islands, trees, dots and boat. It is plain white because their colours
    /// come from the meshes themselves, so a change here affects all of them.
    /// </summary>
    private static readonly Material ModelMaterial = new("WorldMap", Color.White);
    private static readonly Color Navy = Color.FromHex("#24466B");

    /// <summary>The map world template for the islands of the levels, in level order.</summary>
    public static Prefab Create(IReadOnlyList<(IslandDescription Island, string Text)> islands)
    {
        // A null list fails here, before any prefab exists. An empty list is accepted and gives a
        // map with sea, boat and camera but no slots.
        ArgumentNullException.ThrowIfNull(islands);
        var models = new List<Prefab>(islands.Count);
        for (int i = 0; i < islands.Count; i++)
        {
            var (island, text) = islands[i];
            // The builder lambda needs its own copy of the index. A for loop has one shared
            // variable, so with three islands lambdas capturing i would all read 3 once the loop
            // had ended.
            int level = i;
            models.Add(new Prefab("MapIsland_" + level, () => BuildIslandModel(island, text, level)));
        }

        var label = new Prefab("MapIslandLabel", BuildLabel);
        var dot = new Prefab("MapRouteDot", BuildDot);
        // The list index is the level number throughout: models[i] belongs to Slot_i, so the order
        // of the islands passed in must be level order.
        return new Prefab("WorldMap", () => Build(models, label, dot));
    }

    /// <summary>The slot position of a level's island, relative to the map world.</summary>
    public static Vector3 SlotLocal(int level) =>
        new(level % 2 == 0 ? -IslandSide : IslandSide, 0f, level * IslandSpacing);

    private static GameObject Build(List<Prefab> models, Prefab label, Prefab dot)
    {
        var root = new GameObject("WorldMap");
        // Everything below is placed in local coordinates, so this one position carries the whole
        // map out to Origin.
        root.Transform.Position = Origin;
        var scene = root.AddComponent<WorldMapScene>();
        scene.islandModelList = models;
        scene.islandTemplate = label;
        scene.lineTemplate = dot;
        scene.cameraPosOffsetZ = 10f;

        var sea = Child(root.Transform, "Sea", Vector3.Zero);
        // Slots start at z 0 and run only toward +Z, so the sea is moved forward along the chain;
        // z 60 lies between slot 5 at 55 and slot 6 at 66.
        sea.Transform.LocalPosition = new Vector3(0f, 0f, 60f);
        var seaRenderer = sea.AddComponent<MeshRenderer>();
        seaRenderer.Mesh = SeaModel.Mesh;
        seaRenderer.Material = ModelMaterial;

        var group = Child(root.Transform, "IslandGroup", Vector3.Zero);
        for (int i = 0; i < models.Count; i++)
        {
            // Level 0 lands at (-5, 0, 0), level 1 at (5, 0, 11) and level 2 at (-5, 0, 22), which
            // makes the zigzag.
            Child(group.Transform, "Slot_" + i, SlotLocal(i));
        }

        scene.islandGroup = group.Transform;
        // Raised 0.08 above the sea surface so that flat route dots do not lie in the same plane
        // as the water.
        scene.lineGroup = Child(root.Transform, "LineGroup", new Vector3(0f, IslandModel.SeaHeight + 0.08f, 0f)).Transform;
        scene.boat = BuildBoat(root.Transform).Transform;

        var pivot = Child(root.Transform, "CameraPivot", Vector3.Zero);
        scene.lookOffsetZ = -2f;
        // Places the camera so that its centre ray meets the pivot's ground plane at lookOffsetZ.
        // At 55 degrees and height 28 the ray travels 28 / tan(55), about 19.6 units forward, so
        // the camera sits at z -2 - 19.6 = -21.6 and looks at z -2.
        var cameraObject = Child(pivot.Transform, "MapCamera", new Vector3(0f, CameraHeight, scene.lookOffsetZ - (CameraHeight / MathF.Tan(CameraPitch * MathUtil.Deg2Rad))));
        cameraObject.Transform.LocalRotation = MathUtil.Euler(CameraPitch, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClip = 0.5f;
        // Covers a long stretch of the chain yet stays far below the 4000 units of Origin, so this
        // camera does not reach back to the level.
        camera.FarClip = 400f;
        scene.cameraPivot = pivot.Transform;
        scene.mapCamera = camera;

        // Hidden until the panel shows it.
        root.SetActive(false);
        return root;
    }

    // The level's island in miniature, with a few trees in its own colours.
    private static GameObject BuildIslandModel(IslandDescription island, string text, int level)
    {
        var root = new GameObject("IslandModel_" + level);
        var mesh = IslandModel.GetOrBuild(island, text);
        var model = Child(root.Transform, "Model", Vector3.Zero);
        var center = mesh.BoundsCenter;
        // Centres the island over its slot. The bounds are in unscaled mesh units while this
        // position is in the parent's units, hence the multiplication by ModelScale. Y is left
        // alone so the island keeps its height relative to the sea.
        model.Transform.LocalPosition = new Vector3(-center.X * ModelScale, 0f, -center.Z * ModelScale);
        model.Transform.LocalScale = new Vector3(ModelScale);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = ModelMaterial;

        var decor = Child(root.Transform, "Trees", Vector3.Zero);
        var decorRenderer = decor.AddComponent<MeshRenderer>();
        // This mesh is built at map size already, so its object keeps scale 1, unlike the Model
        // child beside it.
        decorRenderer.Mesh = BuildTrees(island, mesh, level);
        decorRenderer.Material = ModelMaterial;

        // A slow bob so the map feels alive.
        var clips = root.AddComponent<ClipPlayer>();
        clips.UseUnscaledTime = true;
        // Neighbouring islands bob at different speeds: levels 0, 1 and 2 take 3.2, 3.8 and 4.4
        // seconds, and level 3 starts again at 3.2.
        float period = 3.2f + (level % 3 * 0.6f);
        // The clip drives all three axes of the root's local position, holding X and Z at 0, so an
        // instance has to get its place from a parent such as a slot. Y starts and ends at 0,
        // which lets the loop repeat without a jump.
        var bob = new AnimationClip("bob", loop: true).AddTrack(
            ClipProperty.LocalPosition,
            AnimationCurve.Constant(0f, period, 0f),
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(period * 0.5f, 0.12f), new Keyframe(period, 0f)),
            AnimationCurve.Constant(0f, period, 0f));
        clips.AddClip(bob);
        clips.DefaultClip = "bob";
        clips.PlayAutomatically = true;
        return root;
    }

    private static Mesh BuildTrees(IslandDescription island, Mesh islandMesh, int level)
    {
        // Seeded from the level alone (5 for level 0, 7722 for level 1), so an island gets the
        // same trees on each build. Adding, removing or reordering the random calls below changes
        // the layout of every island.
        var random = new SeededRandom((level * 7717) + 5);
        var leaf = Color.FromHex(island.colors.grassPatch).Scaled(0.75f);
        var trunk = Color.FromHex("#7A4B2A");
        var size = (islandMesh.BoundsMax - islandMesh.BoundsMin) * ModelScale;
        var mb = new MeshBuilder();
        int count = 5 + random.Next(0, 5);
        for (int i = 0; i < count; i++)
        {
            // Offsets are fractions of the island's size around the root's origin, which matches
            // the model because BuildIslandModel centres it there. Staying within about 0.3 of the
            // full width keeps trees away from the bounding box's edges.
            float x = random.Range(-0.3f, 0.3f) * size.X;
            float z = random.Range(-0.28f, 0.3f) * size.Z;
            float h = random.Range(0.6f, 1.1f);
            float y = IslandModel.GrassHeight * ModelScale * 4f;
            mb.AddCylinder(new Vector3(x, y, z), 0.07f, 0.06f, h * 0.35f, 5, trunk);
            // The crown begins at 0.3 of h while the trunk is 0.35 of h long, so the two overlap
            // and no gap shows between them.
            mb.AddCone(new Vector3(x, y + (h * 0.3f), z), h * 0.38f, h, 6, leaf.Scaled(random.Range(0.85f, 1.1f)));
        }

        return mb.Build("MapTrees_" + level);
    }

    private static GameObject BuildDot()
    {
        var dot = new GameObject("RouteDot");
        var renderer = dot.AddComponent<MeshRenderer>();
        renderer.Mesh = DotMesh.Value;
        renderer.Material = ModelMaterial;
        return dot;
    }

    /// <summary>
    /// Built once, when the first dot is made, and then shared by all dots.
    /// </summary>
    private static readonly Lazy<Mesh> DotMesh = new(() => new MeshBuilder().AddCylinder(Vector3.Zero, 0.16f, 0.16f, 0.05f, 8, Color.FromHex("#FFF8EC")).Build("RouteDot"));

    private static GameObject BuildBoat(Transform parent)
    {
        var boat = Child(parent, "Boat", new Vector3(0f, IslandModel.SeaHeight, 0f));
        var mb = new MeshBuilder();
        var hull = Color.FromHex("#C8553D");
        // Broadside to the map camera, so it reads as a boat from above.
        mb.AddBox(new Vector3(0f, 0.25f, 0f), new Vector3(2.4f, 0.5f, 1f), hull, Color.FromHex("#8A5A3B"));
        mb.AddBox(new Vector3(1.35f, 0.3f, 0f), new Vector3(0.4f, 0.4f, 0.6f), hull, Color.FromHex("#8A5A3B"));
        mb.AddBox(new Vector3(-0.5f, 0.7f, 0f), new Vector3(0.7f, 0.45f, 0.7f), Color.FromHex("#FFF8EC"), Color.FromHex("#3D7BD9"));
        // The mast stands on the deck, the hull's top at 0.5, and rises 1.9 to 2.4, where the
        // pennant centred at 2.45 meets its tip.
        mb.AddCylinder(new Vector3(0.3f, 0.5f, 0f), 0.06f, 0.06f, 1.9f, 5, Color.FromHex("#6B4A2E"));
        mb.AddBox(new Vector3(0.75f, 1.45f, 0f), new Vector3(0.8f, 1.2f, 0.06f), Color.FromHex("#FFF8EC"));
        mb.AddBox(new Vector3(0.5f, 2.45f, 0f), new Vector3(0.4f, 0.22f, 0.06f), Color.FromHex("#FFC93C"));
        var renderer = boat.AddComponent<MeshRenderer>();
        renderer.Mesh = mb.Build("MapBoat");
        renderer.Material = ModelMaterial;
        return boat;
    }

    // ---------------------------------------------------------------- the island label

    private static GameObject BuildLabel()
    {
        var root = new GameObject("IslandLabel");
        var island = root.AddComponent<WorldMapIsland>();
        island.boatPos1 = Child(root.Transform, "BoatPos1", new Vector3(-2.6f, 0f, -4.2f)).Transform;
        island.boatPos2 = Child(root.Transform, "BoatPos2", new Vector3(2.6f, 0f, -4.2f)).Transform;

        var canvasObject = Child(root.Transform, "Canvas", LabelOffset);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // Turns canvas units into world units: the 360 by 300 canvas below covers 7.2 by 6 units
        // beside the island.
        canvas.WorldScale = LabelScale;
        canvasObject.AddComponent<RectTransform>().SizeDelta = new Vector2(360f, 300f);
        island.canvas = canvas;
        var t = canvasObject.Transform;

        var badge = UiWidgets.AddPanel(t, "Badge", Navy, 42f, dropShadow: true);
        badge.Sprite = IconNames.Circle;
        badge.Rect().Centered(new Vector2(0f, -100f), new Vector2(88f, 88f));
        island.levelText = UiWidgets.AddText(badge.Transform, "LevelText", "1", 46f, Color.White);
        island.levelText.Rect().Stretch();
        var lockIcon = UiWidgets.AddIcon(badge.Transform, "Lock", IconNames.Lock);
        lockIcon.Rect().Centered(Vector2.Zero, new Vector2(56f, 56f));
        island.lockImage = lockIcon.GameObject;

        var stars = UiWidgets.AddRect(t, "Stars").Centered(new Vector2(0f, -30f), new Vector2(180f, 54f));
        island.starGroup = stars.GameObject;
        for (int i = 0; i < 3; i++)
        {
            var slot = UiWidgets.AddIcon(stars.Transform, "Star_" + i, IconNames.StarEmpty);
            // Puts the stars at x -58, 0 and 58, with the middle one 10 units higher, since canvas
            // Y grows downward.
            slot.Rect().Centered(new Vector2((i - 1) * 58f, i == 1 ? -6f : 4f), new Vector2(52f, 52f));
            // The earned star is a child stretched over the empty one, so hiding just that child
            // reveals the empty star. starList holds the outer slots, from left to right.
            UiWidgets.AddIcon(slot.Transform, "Earned", IconNames.Star).Rect().Stretch();
            island.starList.Add(slot.GameObject);
        }

        island.levelEnterText1 = UiWidgets.AddText(t, "EnterText1", string.Empty, 26f, Color.White);
        island.levelEnterText1.Rect().Centered(new Vector2(0f, 16f), new Vector2(300f, 34f));

        var sail = UiWidgets.AddPanel(t, "TeleportBtn", Color.White, 0f, dropShadow: true);
        sail.Sprite = IconNames.ButtonGreen;
        // The sail button, the "you are here" plate and the entry limit hint share this centre,
        // and the timer row crosses it, so they cover one another if shown together.
        sail.Rect().Centered(new Vector2(0f, 76f), new Vector2(210f, 76f));
        UiWidgets.AddText(sail.Transform, "Label", "SAIL", 38f, Color.White).Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), Vector2.Zero);
        island.levelEnterText2 = UiWidgets.AddText(sail.Transform, "EnterText2", string.Empty, 18f, Color.White);
        island.levelEnterText2.Rect().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(0f, 22f));
        island.teleportBtn = sail.GameObject;
        var sailClips = sail.GameObject.AddComponent<ClipPlayer>();
        sailClips.UseUnscaledTime = true;
        // No default clip is set here, unlike the hand below, so the pulse has to be started by
        // name through teleportClip.
        sailClips.AddClip(StandardClips.Pulse(0.9f, 1.1f, WorldMapIsland.GuideClip));
        island.teleportClip = sailClips;

        var hand = UiWidgets.AddIcon(t, "Guide", IconNames.Hand);
        hand.Rect().Centered(new Vector2(120f, 112f), new Vector2(64f, 64f));
        var handClips = hand.GameObject.AddComponent<ClipPlayer>();
        handClips.UseUnscaledTime = true;
        handClips.AddClip(StandardClips.Pulse(0.7f, 1.2f));
        handClips.DefaultClip = StandardClips.PulseName;
        handClips.PlayAutomatically = true;
        island.guideAnimObj = hand.GameObject;

        var here = UiWidgets.AddPanel(t, "HereBtn", Color.White, 0f, dropShadow: true);
        here.Sprite = IconNames.Button;
        here.Rect().Centered(new Vector2(0f, 76f), new Vector2(270f, 72f));
        // Navy on the gold button reads without the dark outline the white labels need.
        var hereLabel = UiWidgets.AddText(here.Transform, "Label", "YOU ARE HERE", 34f, Navy);
        hereLabel.OutlineColor = Color.Clear;
        hereLabel.AutoShrink = true;
        hereLabel.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0f, -4f), new Vector2(-24f, 0f));
        island.youAreHereHint = here.GameObject;

        var timer = UiWidgets.AddPanel(t, "Timer", Navy.WithAlpha(0.92f), 24f, dropShadow: true);
        timer.Rect().Centered(new Vector2(-78f, 76f), new Vector2(180f, 72f));
        UiWidgets.AddIcon(timer.Transform, "Clock", IconNames.Clock).Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(40f, 40f));
        island.timerText = UiWidgets.AddText(timer.Transform, "TimerText", "00:00:00", 28f, Color.White);
        // Shifting by 22 and narrowing by 44 moves only the left edge: the text spans 44 to 180 of
        // the panel's 180 units, leaving the start to the clock icon.
        island.timerText.Rect().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(22f, -6f), new Vector2(-44f, 0f));
        island.levelEnterText3 = UiWidgets.AddText(timer.Transform, "EnterText3", string.Empty, 18f, Color.White);
        island.levelEnterText3.Rect().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(22f, -2f), new Vector2(-44f, 22f));
        island.timerObj = timer.GameObject;

        // The skip buttons belong to the cooldown: they show with its timer.
        var ad = UiWidgets.AddPanel(timer.Transform, "AdBtn", island.adBgSpr, 24f, dropShadow: true);
        // Relative to the timer's centre at x -78, so on the canvas the button sits at x 100, the
        // number its hit box uses. Moving the timer means moving the hit boxes as well. The VIP
        // button takes the same place.
        ad.Rect().Centered(new Vector2(178f, 0f), new Vector2(150f, 72f));
        island.adBgImage = ad;
        var adIcon = UiWidgets.AddIcon(ad.Transform, "AdIcon", IconNames.Video);
        adIcon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(42f, 42f));
        island.adIcon = adIcon.GameObject;
        island.adText = UiWidgets.AddText(ad.Transform, "AdText", "SKIP", 30f, Color.White);
        island.adText.Rect().Centered(new Vector2(island.adTextShift, 0f), new Vector2(110f, 60f));
        var coupon = UiWidgets.AddIcon(ad.Transform, "CouponIcon", IconNames.Ticket);
        coupon.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-24f, 0f), new Vector2(40f, 30f));
        island.adCouponsIcon = coupon.GameObject;
        island.adCouponsText = UiWidgets.AddText(ad.Transform, "CouponText", "0/1", 20f, Color.White);
        island.adCouponsText.Rect().Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-24f, 22f), new Vector2(60f, 24f));
        island.adBtn = ad.GameObject;

        var vip = UiWidgets.AddPanel(timer.Transform, "VipBtn", Color.FromHex("#B04BD8"), 24f, dropShadow: true);
        vip.Rect().Centered(new Vector2(178f, 0f), new Vector2(150f, 72f));
        UiWidgets.AddText(vip.Transform, "Label", "VIP SKIP", 26f, Color.White).Rect().Stretch();
        island.vipBtn = vip.GameObject;

        var limit = UiWidgets.AddPanel(t, "EnterLimitHint", Color.FromHex("#C8443D").WithAlpha(0.94f), 24f, dropShadow: true);
        limit.Rect().Centered(new Vector2(0f, 76f), new Vector2(340f, 66f));
        UiWidgets.AddText(limit.Transform, "Label", "NO ENTRIES LEFT TODAY", 24f, Color.White).Rect().Stretch();
        island.enterlimitHint = limit.GameObject;

        // The hit boxes the map camera's ray finds, over each button as the billboard shows it.
        AddHit(island, root.Transform, badge.GameObject, new Vector2(0f, -70f), new Vector2(220f, 150f));
        AddHit(island, root.Transform, sail.GameObject, new Vector2(0f, 76f), new Vector2(210f, 76f));
        AddHit(island, root.Transform, here.GameObject, new Vector2(0f, 76f), new Vector2(270f, 72f));
        AddHit(island, root.Transform, ad.GameObject, new Vector2(100f, 76f), new Vector2(150f, 72f));
        AddHit(island, root.Transform, vip.GameObject, new Vector2(100f, 76f), new Vector2(150f, 72f));
        return root;
    }

    // A box over a canvas rect (centre and size in canvas units, Y down) as the map camera sees the label face on.
    private static void AddHit(WorldMapIsland island, Transform parent, GameObject widget, Vector2 center, Vector2 size)
    {
        float pitch = CameraPitch * MathUtil.Deg2Rad;
        // The label's up direction when it faces a camera pitched this far, about (0, 0.57, 0.82)
        // at 55 degrees. Moving down the canvas therefore lowers a point and also brings it toward
        // the camera.
        var up = new Vector3(0f, MathF.Cos(pitch), MathF.Sin(pitch));
        var local = LabelOffset + (Vector3.UnitX * center.X * LabelScale) - (up * center.Y * LabelScale);
        var hit = Child(parent, widget.Name + "Hit", local);
        hit.Layer = GameLayers.MapButton;
        var box = hit.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        float h = size.Y * LabelScale;
        // An upright box enclosing the tilted rectangle, with 0.05 of extra depth. For the 210 by
        // 76 sail button h is 1.52, giving a box of about 4.2 by 0.87 by 1.30.
        box.Size = new Vector3(size.X * LabelScale, h * up.Y, (h * up.Z) + 0.05f);
        // Some boxes coincide, sail with "here" and ad with VIP, so each is stored with its widget
        // to tell which button it stands for.
        island.hits.Add((widget, hit));
    }

    private static GameObject Child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        // Passing false drops any attempt to keep the world position, so the local position set
        // next is measured purely from the parent.
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go;
    }
}
