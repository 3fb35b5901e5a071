using System.Numerics;
using Timberhaul.Game.Scenes.Templates;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Buildings;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using static Timberhaul.Game.Scenes.ModelKit;

namespace Timberhaul.Game.Scenes;

/// <summary>
/// The skin shop's rooftop showroom: a round turntable on a post over the barrel roof, a curved striped
/// backdrop with a row of bulbs behind it, and the camera anchors of the skin panel's pages. Each page's
/// camera stands in front of the stage and looks past it to the right, so the model shows left of the
/// panel, which fills the right of the screen.
/// </summary>
public static class SkinShowroomModel
{
    /// <summary>The turntable's top, from the skin building's origin on the deck.</summary>
    public static readonly Vector3 StageTop = new(0f, 5.1f, BaseShipModel.BuildingZ + 0.2f);

    public const float StageRadius = 2.1f;

    private static readonly Material Lit = new("Showroom", Color.White);
    private static readonly Lazy<Mesh> StageMesh = new(BuildStage);
    private static readonly Lazy<Mesh> BackdropMesh = new(BuildBackdrop);

    /// <summary>Where each page's camera looks, from the stage top, and from where (back from that point, up).</summary>
    private static readonly (Vector3 Look, float Back, float Up)[] PageViews =
    {
        (new Vector3(4.6f, 0.9f, 0f), 11f, 4.5f),
        (new Vector3(3.3f, 1.3f, 0f), 8f, 2.6f),
        (new Vector3(5.8f, 1.9f, 0f), 14f, 4f),
    };

    /// <summary>Builds the showroom on the skin building and gives the building its page anchors.</summary>
    public static SkinDisplay Create(BuildingController building)
    {
        ArgumentNullException.ThrowIfNull(building);
        var root = Child(building.Transform, "SkinShowroom", Vector3.Zero);
        var display = root.GameObject.AddComponent<SkinDisplay>();
        display.building = building;

        var stage = Child(root, "ModelScene", StageTop);
        var scene = stage.GameObject.AddComponent<ModelScene>();
        scene.stageCube2 = AddPart(stage, "Stage", StageMesh.Value).GameObject;
        scene.bgQuad2 = AddPart(stage, "Backdrop", BackdropMesh.Value).GameObject;
        scene.modelPlace = Child(stage, "ModelPlace", Vector3.Zero);
        display.modelScene = scene;

        for (int i = 0; i < TruckBodyTemplates.All.Count; i++)
        {
            display.truckModels.Add(TruckBodyTemplates.All[i]);
        }

        for (int i = 0; i < DriverTemplates.Count; i++)
        {
            display.manModels.Add(DriverTemplates.Display(i));
            display.manMeshes.Add(DriverTemplates.ForSkin(i));
        }

        for (int i = 0; i < TransportSkins.Count; i++)
        {
            display.transportModels.Add(TransportTemplate.Display(i));
        }

        display.manMaterial = DriverTemplates.Material;
        display.truckScale = 0.72f;
        display.manScale = 1.6f;
        display.transportScale = 0.48f;

        // The page anchors replace the building's own: the truck page's is where the panel opens.
        building.cameraPosList.Clear();
        for (int page = 0; page < PageViews.Length; page++)
        {
            var (look, back, up) = PageViews[page];
            var target = Child(root, "ShowroomLook-" + page, StageTop + look);
            var camera = Child(root, "ShowroomCamera-" + page, StageTop + look + new Vector3(0f, up, -back));
            camera.Rotation = MathUtil.LookRotation(target.Position - camera.Position, Vector3.UnitY);
            building.cameraPosList.Add(camera);
            if (page == 0)
            {
                building.lookAtPos = target;
            }
        }

        return display;
    }

    private static Mesh BuildStage()
    {
        var post = Color.FromHex("#F3EEE2");
        var top = Color.FromHex("#FBEFF4");
        var rim = Color.FromHex("#F2C12E");
        var pink = Color.FromHex("#E85C9C");
        var mb = new MeshBuilder();
        mb.AddCylinder(new Vector3(0f, -1.45f, 0f), 0.45f, 0.35f, 1.3f, 8, post);
        mb.AddCylinder(new Vector3(0f, -0.45f, 0f), StageRadius * 0.7f, StageRadius + 0.1f, 0.25f, 16, pink);
        mb.AddCylinder(new Vector3(0f, -0.2f, 0f), StageRadius + 0.1f, StageRadius + 0.1f, 0.1f, 16, rim, rim);
        mb.AddCylinder(new Vector3(0f, -0.1f, 0f), StageRadius, StageRadius, 0.1f, 16, top, top);
        return mb.Build("ShowroomStage");
    }

    // Upright panels on an arc behind the stage (+z), pink and white in turn, a gold band and bulbs on top.
    private static Mesh BuildBackdrop()
    {
        var pink = Color.FromHex("#F58FBF");
        var white = Color.FromHex("#FFF6FA");
        var gold = Color.FromHex("#F2C12E");
        var bulb = Color.FromHex("#FFF3B0");
        const int panels = 9;
        const float radius = StageRadius + 0.5f;
        const float height = 3.6f;
        var mb = new MeshBuilder();
        for (int i = 0; i < panels; i++)
        {
            float a0 = MathF.PI * (0.12f + (0.76f * i / panels));
            float a1 = MathF.PI * (0.12f + (0.76f * (i + 1) / panels));
            var p0 = new Vector3(MathF.Cos(a0) * radius, -0.45f, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, -0.45f, MathF.Sin(a1) * radius);
            var up = new Vector3(0f, height, 0f);
            var color = i % 2 == 0 ? pink : white;

            // Both faces, so the backdrop is solid from the island side too.
            mb.AddQuad(p1, p0, p0 + up, p1 + up, color);
            mb.AddQuad(p0, p1, p1 + up, p0 + up, color.Scaled(0.85f));
            var mid = (p0 + p1) * 0.5f;
            mb.AddBox(mid + new Vector3(0f, height + 0.08f, 0f), new Vector3(0.95f, 0.16f, 0.2f), gold);
            mb.AddSphere(mid + new Vector3(0f, height + 0.32f, 0f), 0.13f, 3, 6, bulb);
        }

        return mb.Build("ShowroomBackdrop");
    }

    private static MeshRenderer AddPart(Transform parent, string name, Mesh mesh)
    {
        var renderer = Child(parent, name, Vector3.Zero).GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Lit;
        return renderer;
    }
}
