using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Player.Controller;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Runtime.Input;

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
            GameHarness.FindIn<DebugManager>(scene)!.notLoadTrees = !treeField;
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

    public static int TreeLayer => GameLayers.Tree;

    /// <summary>A big number as a plain double, for comparisons with a tolerance.</summary>
    public static double Value(BigFloat number) => number.value * Math.Pow(1000, number.nID);

    public void SetWood(float value) => PlayerPrefsManager.WoodValue = new BigFloat(value, 0);

    public void Dispose() => Game.Dispose();
}
