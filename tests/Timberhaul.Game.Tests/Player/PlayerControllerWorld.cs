using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Physics;

namespace Timberhaul.Game.Tests.Player;

/// <summary>
/// The game scene with play started and the truck on open ground: by default no tree field, so a test
/// places exactly the trees it needs in front of the saw. Steps in the harness's fixed frames.
/// </summary>
internal sealed class PlayerControllerWorld : IDisposable
{
    public const float Dt = GameHarness.FrameTime;

    public PlayerControllerWorld(bool treeField = false, Action<PlayerController>? tune = null)
    {
        Game = new GameHarness().AfterBuild(scene =>
        {
            var debug = GameHarness.FindIn<DebugManager>(scene)!;
            debug.notLoadTrees = !treeField;

            // With the tree field the drives are the field's own, as they were tuned on it.
            if (treeField)
            {
                Harness.FirstIslandWithoutBoxes.Apply(scene);
            }

            // Play starts in the first frame, so the start-up queue cannot start it again later.
            debug.skipStartAnim = true;
            var truck = GameHarness.FindIn<PlayerController>(scene)!;
            tune?.Invoke(truck);
        });
        Game.Start();
        Game.Engine.InputSource = Keys;
        Player = Game.Level.player ?? throw new InvalidOperationException("The scene has no truck.");
        Game.Level.isGameStart = true;
        Player.OnGameStart();
        Game.Step(Dt);
    }

    public GameHarness Game { get; }

    public PlayerControllerKeys Keys { get; } = new();

    public PlayerController Player { get; }

    public float TruckSpeed => Player.Prop!.TruckSpeed;

    /// <summary>The stick, as an on-screen joystick or a bot writes it.</summary>
    public Vector2 Stick
    {
        get => Game.Engine.Input.VirtualAxes;
        set => Game.Engine.Input.VirtualAxes = value;
    }

    public void Step(float seconds) => Game.Step(seconds);

    /// <summary>Presses a key for one frame and lets it go on the next.</summary>
    public void Press(KeyCode key)
    {
        Keys.Hold(key);
        Frames(1);
        Keys.Release(key);
        Frames(1);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Game.Engine.Tick(Dt);
        }
    }

    /// <summary>
    /// A standing tree (defaults: 100 health, 4 trunks of 10 wood) at <paramref name="offset"/> from the saw's
    /// centre, with health set to <paramref name="health"/> when given; with a manager its drops join the pickup check.
    /// </summary>
    public TreeController AddTree(Vector3 offset, float? health = null, TreeManager? manager = null)
    {
        var saw = Player.attackTrigger!.Position;
        var go = Game.Engine.Instantiate(TreeTemplates.Get("TestTree", TreeLook.Pine));
        go.Transform.Position = new Vector3(saw.X, Player.Transform.Position.Y, saw.Z) + offset;
        var tree = go.GetComponent<TreeController>()!;
        tree.Init(null, manager, false);
        if (health is float h)
        {
            tree.maxHealth = new BigFloat(h, 0);
            tree.currentHealth = tree.maxHealth;
        }

        return tree;
    }

    /// <summary>A bare collider tagged as a tree (no tree component) in front of the saw.</summary>
    public GameObject AddTaggedPost(Vector3 offset, string tag, int layer)
    {
        var go = new GameObject("Post") { Tag = tag, Layer = layer };
        go.Transform.Position = Player.attackTrigger!.Position + offset;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        return go;
    }

    public static int TreeLayer => GameLayers.Tree;

    /// <summary>A big number as a plain double, for comparisons with a tolerance.</summary>
    public static double Value(BigFloat number) => number.value * Math.Pow(1000, number.nID);

    public void SetWood(float value) => PlayerPrefsManager.WoodValue = new BigFloat(value, 0);

    public void Dispose() => Game.Dispose();
}
