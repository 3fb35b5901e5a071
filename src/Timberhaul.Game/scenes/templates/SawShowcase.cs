using System.Globalization;
using System.Numerics;
using Timberhaul.Game.Player.Saw;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Rendering;
using Timberhaul.Runtime.Scenes;

namespace Timberhaul.Game.Scenes.Templates;

/// <summary>
/// A developer view of the saw machines and truck bodies: the seven machines at level 0 (front row) and at
/// level 3 (second row), and behind them the four truck bodies each with a machine mounted, on a patch of
/// grass under the sun, seen by a camera from the front and above. Everything moves as in play, and the
/// trucks roll their wheels and tracks on the spot.
/// </summary>
public static class SawShowcase
{
    /// <summary>Name the showcase scene is registered under.</summary>
    public const string SceneName = "SawShowcase";

    /// <summary>Distance between two machines of a row.</summary>
    public const float Spacing = 2.7f;

    /// <summary>The machine levels the two rows show (all four machine upgrades at this level).</summary>
    public static readonly int[] RowLevels = { 0, 3 };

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
        var ground = MachineTemplateKit.Part("Ground", root.Transform, Primitives.Plane, new Material("ShowcaseGrass", Color.FromHex("#7CC95A")), new Vector3(0f, -0.01f, -4f));
        ground.Transform.LocalScale = new Vector3(26f, 1f, 20f);

        // The camera looks back along -z, so the first machine goes at +x to show on the left.
        var machines = SawMachineTemplates.All;
        float left = Spacing * (machines.Count - 1) / 2f;
        for (int row = 0; row < RowLevels.Length; row++)
        {
            for (int i = 0; i < machines.Count; i++)
            {
                var position = new Vector3(left - (Spacing * i), 0f, -3.2f * row);
                Place(machines[i], root.Transform, position, Quaternion.Identity, RowLevels[row]);
            }
        }

        var bodies = TruckBodyTemplates.All;
        int[] mounted = { 0, 4, 6, 2 };
        for (int i = 0; i < bodies.Count; i++)
        {
            var truck = engine.Instantiate(bodies[i], root.Transform);
            truck.Transform.SetLocalPositionAndRotation(new Vector3(8.4f - (5.6f * i), 0f, -10f), MathUtil.Euler(0f, -35f, 0f));
            truck.AddComponent<ShowcaseRoller>();
            Place(machines[mounted[i] % machines.Count], truck.Transform, TruckBodyTemplates.SawMount, Quaternion.Identity, 3);
        }

        var camera = new GameObject("ShowcaseCamera");
        camera.Transform.SetParent(root.Transform, false);
        camera.Transform.Position = new Vector3(0f, 11f, 12.5f);
        camera.Transform.LookAt(new Vector3(0f, 0.2f, -3.6f));
        camera.AddComponent<Camera>().FieldOfView = 40f;

        var sun = new GameObject("ShowcaseSun");
        sun.Transform.SetParent(root.Transform, false);
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.55f, -0.5f, -0.67f), Vector3.UnitY);
        sun.AddComponent<DirectionalLight>();
    }

    private static void Place(Prefab prefab, Transform parent, Vector3 localPosition, Quaternion localRotation, int level)
    {
        var go = Engine.Require().Instantiate(prefab, parent);
        go.Name = string.Format(CultureInfo.InvariantCulture, "{0}_L{1}", prefab.Name, level);
        go.Transform.SetLocalPositionAndRotation(localPosition, localRotation);
        var machine = go.GetComponent<SawMachine>();
        if (machine == null)
        {
            return;
        }

        machine.isDebug = true;
        machine.test1 = machine.test2 = machine.test3 = machine.test4 = level;
        machine.UpdateSawLevel();
    }
}
