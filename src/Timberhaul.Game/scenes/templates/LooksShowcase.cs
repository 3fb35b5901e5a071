using System.Numerics;
using Timberhaul.Game.Player.Truck;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Scenes;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// A developer view of the driver and transport skins: in front the four drivers on their stools, each also at
/// the wheel of a truck behind them, and at the back the four transports, each with the transport worker and
/// its carts in the same skin, on a patch of grass under the sun.
/// </summary>
public static class LooksShowcase
{
    /// <summary>Name the showcase scene is registered under.</summary>
    public const string SceneName = "LooksShowcase";

    /// <summary>Registers the showcase as the scene <see cref="SceneName"/>.</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(SceneName, Build);
    }

    /// <summary>Builds the showcase into <paramref name="scene"/> (the scene being built or the active one).</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var engine = Engine.Require();
        engine.RenderSettings.FogStart = 80f;
        engine.RenderSettings.FogEnd = 200f;

        var root = new GameObject(SceneName);
        var ground = MachineTemplateKit.Part("Ground", root.Transform, Primitives.Plane, new Material("ShowcaseGrass", Color.FromHex("#7CC95A")), new Vector3(0f, -0.01f, -6f));
        ground.Transform.LocalScale = new Vector3(34f, 1f, 26f);

        // The camera looks back along -z, so the first of each row goes at +x to show on the left.
        for (int i = 0; i < DriverTemplates.Count; i++)
        {
            float x = 6f - (4f * i);
            var figure = engine.Instantiate(DriverTemplates.Display(i), root.Transform);
            figure.Transform.SetLocalPositionAndRotation(new Vector3(x, 0f, 1.5f), MathUtil.Euler(0f, 20f, 0f));
            figure.Transform.LocalScale = new Vector3(1.6f);

            var truck = engine.Instantiate(TruckBodyTemplates.ForSkin(i), root.Transform);
            truck.Transform.SetLocalPositionAndRotation(new Vector3(x, 0f, -3.5f), MathUtil.Euler(0f, 150f, 0f));
            if (truck.GetComponent<TruckBody>()?.manPos is { } seat)
            {
                var driver = new GameObject("Driver");
                driver.Transform.SetParent(seat, false);
                var renderer = driver.AddComponent<MeshRenderer>();
                renderer.Mesh = DriverTemplates.ForSkin(i);
                renderer.Material = DriverTemplates.Material;
            }
        }

        for (int i = 0; i < TransportSkins.Count; i++)
        {
            var balloon = engine.Instantiate(TransportTemplate.Display(i), root.Transform);
            balloon.Transform.SetLocalPositionAndRotation(new Vector3(7.5f - (5f * i), 0f, -14f), MathUtil.Euler(0f, 150f, 0f));
            balloon.Transform.LocalScale = new Vector3(0.8f);

            // The transport worker and its carts in the same skin, in front of its balloon.
            var worker = engine.Instantiate(TransportWorkerTemplate.Display(i), root.Transform);
            worker.Transform.SetLocalPositionAndRotation(new Vector3(8.5f - (5f * i), 0f, -9.5f), MathUtil.Euler(0f, 115f, 0f));
        }

        var camera = new GameObject("ShowcaseCamera");
        camera.Transform.SetParent(root.Transform, false);
        camera.Transform.Position = new Vector3(0f, 13f, 15f);
        camera.Transform.LookAt(new Vector3(0f, 1.6f, -6f));
        camera.AddComponent<Camera>().FieldOfView = 45f;

        var sun = new GameObject("ShowcaseSun");
        sun.Transform.SetParent(root.Transform, false);
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.55f, -0.5f, -0.67f), Vector3.UnitY);
        sun.AddComponent<DirectionalLight>();
    }
}
