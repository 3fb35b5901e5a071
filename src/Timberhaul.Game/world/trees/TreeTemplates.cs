using System.Numerics;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// The tree templates and their props, built from the shared models. A tree is a root with the tree
/// component and its clip player, child 0 the health bar (a small world-space canvas above the canopy whose
/// first child is the bar) and child 1 the model. Templates are made once per name and reused.
/// </summary>
public static class TreeTemplates
{
    /// <summary>Canvas units of the health bar (the canvas scale makes 1.3 × 0.2 world units).</summary>
    public static readonly Vector2 HealthBarSize = new(130f, 20f);

    /// <summary>World units from the camera beyond which a tree draws its coarser model (the near edge of the view is about 15 away).</summary>
    public const float FarDistance = 30f;

    private static readonly Color BarBack = new(30, 34, 30, 200);
    private static readonly Color BarFill = Color.FromHex("#5FD35F");

    private static readonly Dictionary<string, Prefab> Cache = new(StringComparer.Ordinal);
    private static readonly Lazy<Prefab> Chips = new(() => Prop("WoodChips", TreeModels.Chips, 0f));
    private static readonly Lazy<Prefab> Wood = new(BuildWoodItem);

    /// <summary>The pooled wood drop: a root with child "Item" (the drop component) holding the trunk model.</summary>
    public static Prefab WoodItem => Wood.Value;

    /// <summary>The tree template called <paramref name="name"/> with the given look.</summary>
    public static Prefab Get(string name, TreeLook look)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var prefab))
            {
                prefab = new Prefab(name, () => Build(name, look));
                Cache[name] = prefab;
            }

            return prefab;
        }
    }

    /// <summary>The stump of a look.</summary>
    public static Prefab Stump(TreeLook look) => Get("Stump_" + look, () => Prop("Stump_" + look, TreeModels.Get(look).StumpMesh, 0.35f));

    /// <summary>A scatter of wood chips.</summary>
    public static Prefab WoodChips => Chips.Value;

    private static Prefab Get(string key, Func<Prefab> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var prefab))
            {
                prefab = make();
                Cache[key] = prefab;
            }

            return prefab;
        }
    }

    private static GameObject Build(string name, TreeLook look)
    {
        var model = TreeModels.Get(look);
        var root = new GameObject(name) { Tag = TreeController.TreeTag };

        var canvasObject = new GameObject("HealthCanvas");
        canvasObject.Transform.SetParent(root.Transform, false);
        canvasObject.Transform.LocalPosition = new Vector3(0f, model.Height + 0.6f, 0f);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldScale = 0.01f;
        canvasObject.AddComponent<RectTransform>().SizeDelta = HealthBarSize;

        var bar = new GameObject("Bar");
        bar.Transform.SetParent(canvasObject.Transform, false);
        bar.AddComponent<RectTransform>().Stretch();
        var back = bar.AddComponent<Image>();
        back.Color = BarBack;
        back.CornerRadius = 8f;

        var fillObject = new GameObject("Fill");
        fillObject.Transform.SetParent(bar.Transform, false);
        fillObject.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-6f, -6f));
        var fill = fillObject.AddComponent<Image>();
        fill.Color = BarFill;
        fill.CornerRadius = 6f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;

        var modelObject = new GameObject("Model") { Tag = TreeController.TreeTag, Layer = GameLayers.Tree };
        modelObject.Transform.SetParent(root.Transform, false);

        // What the saw meets: a trunk-wide capsule on the model, so a felled (hidden) tree is not cut again.
        var trunk = modelObject.AddComponent<CapsuleCollider>();
        trunk.Radius = 0.5f;
        trunk.Height = model.Height;
        trunk.Center = new Vector3(0f, model.Height * 0.5f, 0f);

        var renderer = modelObject.AddComponent<MeshRenderer>();
        renderer.Mesh = model.Mesh;
        renderer.Material = model.Material;
        renderer.LodMesh = model.FarMesh;
        renderer.CoarseLodMesh = model.FaintMesh;
        renderer.LodDistance = FarDistance;
        renderer.BlobShadowRadius = model.ShadowRadius;

        var motion = root.AddComponent<TreeMotion>();
        motion.Bind(modelObject.Transform, renderer, model);

        var tree = root.AddComponent<TreeController>();
        tree.healthCanvas = canvasObject;
        tree.healthFill = fill;
        tree.tree = modelObject;
        tree.dropObjects.Add(Stump(look));
        tree.dropObjects.Add(WoodChips);
        return root;
    }

    private static Prefab Prop(string name, Mesh mesh, float shadow) => new(name, () =>
    {
        var go = new GameObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = TreeModels.PropMaterial;
        renderer.BlobShadowRadius = shadow;
        go.AddComponent<PopIn>();
        return go;
    });

    private static Prefab BuildWoodItem() => new("WoodItem", () =>
    {
        var root = new GameObject("WoodItem");
        var item = new GameObject("Item");
        item.Transform.SetParent(root.Transform, false);
        var drop = item.AddComponent<DropItemController>();
        drop.type = DropItemType.Wood;
        drop.Enabled = false;
        var model = new GameObject("Model");
        model.Transform.SetParent(item.Transform, false);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = TreeModels.TrunkItem;
        renderer.Material = TreeModels.PropMaterial;
        renderer.BlobShadowRadius = 0.35f;
        item.SetActive(false);
        return root;
    });
}
