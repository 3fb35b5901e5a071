using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>
/// The game scene with its HUD, for the panel manager's tests: no tree field unless asked (so progress is
/// driven by hand), a pointer the test presses, and the counters compared with the saved values.
/// </summary>
internal sealed class HudWorld : IDisposable
{
    public HudWorld(bool skipStart = false, bool trees = false, Action<Runtime.Scenes.Scene>? configure = null)
    {
        Game = new GameHarness().AfterBuild(scene =>
        {
            var debug = GameHarness.FindIn<DebugManager>(scene)!;
            debug.notLoadTrees = !trees;
            debug.skipStartAnim = skipStart;
            configure?.Invoke(scene);
        });
    }

    public GameHarness Game { get; }

    public UIManager Hud => UIManager.Instance;

    public MainPanel Panel => Hud.mainPanel!;

    public LevelManager Level => Game.Level;

    public HudWorld Start()
    {
        Game.Start();
        return this;
    }

    public void Step(float seconds) => Game.Step(seconds);

    /// <summary>Steps until nothing flies any more: no single icon, no reward burst.</summary>
    public void LandEverything(float maxSeconds = 10f) =>
        Assert.True(Game.StepUntil(() => Hud.CoinFlightsPending == 0 && Hud.GemFlightsPending == 0 && Panel.RewardInFlight == null, maxSeconds));

    /// <summary>Presses and releases the pointer at a window pixel (one frame each).</summary>
    public void Click(Vector2 screen)
    {
        var pointer = new ScriptedPointer { Position = screen, Held = true };
        Game.Engine.InputSource = pointer;
        Game.Step(GameHarness.FrameTime);
        pointer.Held = false;
        Game.Step(GameHarness.FrameTime);
        Game.Engine.InputSource = null;
    }

    /// <summary>Presses and releases a key (one frame each).</summary>
    public void Press(KeyCode key) => Press((state, held) => state.SetKey(key, held));

    /// <summary>Presses and releases a gamepad button (one frame each).</summary>
    public void Press(GamepadButton button) => Press((state, held) => state.SetButton(button, held));

    /// <summary>Holds the pointer down at a window pixel for some frames, dragging it by <paramref name="drag"/> pixels a frame; it stays held.</summary>
    public void Hold(Vector2 screen, int frames, Vector2 drag)
    {
        var pointer = new ScriptedPointer { Position = screen, Held = true };
        Game.Engine.InputSource = pointer;
        for (int i = 0; i < frames; i++)
        {
            Game.Step(GameHarness.FrameTime);
            pointer.Position += drag;
        }
    }

    /// <summary>Presses a button with the pointer at its centre.</summary>
    public void Click(Component button) => Click(ScreenCenterOf(button.GetComponent<RectTransform>()!));

    /// <summary>Lets the pointer go.</summary>
    public void Release()
    {
        Game.Engine.InputSource = new ScriptedPointer();
        Game.Step(GameHarness.FrameTime);
        Game.Engine.InputSource = null;
    }

    /// <summary>The window pixel at the centre of a widget.</summary>
    public Vector2 ScreenCenterOf(RectTransform widget)
    {
        var canvas = widget.GetComponentInParent<Canvas>() ?? Hud.mainCanvas!;
        return widget.CanvasRect.Center * canvas.CurrentScaleFactor;
    }

    /// <summary>The counters show exactly the saved coins, gems and cash.</summary>
    public void AssertCountersMatchSaved()
    {
        Assert.Equal(PlayerPrefsManager.CoinValue, Hud.currCoinValue);
        Assert.Equal(PlayerPrefsManager.GemValue, Hud.currGemValue);
        Assert.Equal(PlayerPrefsManager.MergeCoin, Hud.currMergeCoin);
        Assert.Equal(PlayerPrefsManager.CoinValue.ToString(4).TrimEnd(), Hud.coinWidget!.Shown);
        Assert.Equal(PlayerPrefsManager.GemValue.ToString(System.Globalization.CultureInfo.InvariantCulture), Hud.gemWidget!.Shown);
        Assert.Equal(PlayerPrefsManager.MergeCoin.ToString(System.Globalization.CultureInfo.InvariantCulture), Hud.mergeCoinWidget!.Shown);
    }

    public void Dispose() => Game.Dispose();

    private void Press(Action<InputState, bool> set)
    {
        var press = new ScriptedPress(set) { Held = true };
        Game.Engine.InputSource = press;
        Game.Step(GameHarness.FrameTime);
        press.Held = false;
        Game.Step(GameHarness.FrameTime);
        Game.Engine.InputSource = null;
    }

    /// <summary>One key or button as the test holds it.</summary>
    private sealed class ScriptedPress(Action<InputState, bool> set) : IInputSource
    {
        public bool Held { get; set; }

        public void Poll(InputState state) => set(state, Held);
    }

    /// <summary>The pointer as the test moves it, written each frame after the engine kept the previous one.</summary>
    private sealed class ScriptedPointer : IInputSource
    {
        public Vector2 Position { get; set; }

        public bool Held { get; set; }

        public void Poll(InputState state)
        {
            state.PointerPosition = Position;
            state.PointerHeld = Held;
        }
    }
}
