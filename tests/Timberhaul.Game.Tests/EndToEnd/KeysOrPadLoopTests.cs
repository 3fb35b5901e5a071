using System.Numerics;
using Timberhaul.Game.DevTools.Autoplay;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Upgrade;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.EndToEnd;

/// <summary>
/// A whole loop (drive off the ship, fell, sell, buy an upgrade, close the panel) with the keyboard alone and
/// with the gamepad alone. The autoplay bot decides where to drive, but the game only ever hears WASD (or the
/// pad's left stick), Escape (or B) and the focus keys; no pointer press reaches it. The upgrade is bought
/// through the focus: Tab and Enter, or the d-pad and A.
/// </summary>
public sealed class KeysOrPadLoopTests : IDisposable
{
    private readonly BuildingTestWorld _world = new(maxReachedLevel: 0);

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drive_fell_sell_and_buy_an_upgrade_with_the_keyboard_alone_or_the_gamepad_alone(bool gamepad)
    {
        var game = _world.Game;
        var bot = new AutoplayBot(game.Engine, new AutoplaySettings { Seed = 1, TravelOn = false, SellAtLoadShare = 0.5f });
        var hands = new KeysOrPad(gamepad) { Bot = bot };
        game.Engine.InputSource = hands;
        Assert.True(game.StepUntil(() => game.Level.isGameStart, game.Level.gameStartDelay + 5f), "play never started");
        var coins = PlayerPrefsManager.CoinValue;

        Assert.True(game.StepUntil(() => bot.Sales > 0 && !_world.Player.isSelling, 400f), $"nothing was felled and sold: {bot.Activity}, felled {game.Level.killTreeCount}, at {_world.Player.Transform.Position}, load {_world.Player.packedTrunkAmount}, trees {game.Level.totalTreeCount}");
        Assert.True(game.Level.killTreeCount > 0);
        Assert.True(PlayerPrefsManager.CoinValue > coins, "the sale paid nothing");

        // With coins enough the bot drives into the upgrade building; from there the hands buy alone.
        var panel = () => UIManager.Instance.GetPanelInstance(PanelType.Upgrade)?.GetComponent<UpgradePanel>();
        Assert.True(game.StepUntil(() => panel()?.IsOpen == true, 400f), "the truck never drove into the upgrade building");
        hands.Bot = null;

        // Past the window's one-second exit lock, so the closing press at the end counts however quickly the focus gets there.
        game.Step(1.2f);
        var upgrades = panel()!;
        var widgets = upgrades.upgradePageList.SelectMany(p => p.Widgets).ToList();
        var target = widgets.First(w => w.IsAffordable() && w.upgradeButton!.GameObject.ActiveInHierarchy);
        int level = Timberhaul.Game.Economy.UpgradeManager.Instance.GetLevel(target.type);
        var before = PlayerPrefsManager.CoinValue;

        var focus = UiEventSystem.For(game.Engine).Focus;
        for (int i = 0; i < 80 && focus.Current != target.upgradeButton; i++)
        {
            hands.Press(game, gamepad ? (i % 8 < 4 ? PadOrKey.Down : PadOrKey.Right) : PadOrKey.Next);
        }

        Assert.Same(target.upgradeButton, focus.Current);
        hands.Press(game, PadOrKey.Submit);
        Assert.Equal(level + 1, Timberhaul.Game.Economy.UpgradeManager.Instance.GetLevel(target.type));
        Assert.True(PlayerPrefsManager.CoinValue < before, "the upgrade took no coins");

        hands.Press(game, PadOrKey.Back);
        game.Step(0.5f);
        Assert.False(upgrades.IsOpen, "Escape or B did not close the upgrade panel");
    }

    private enum PadOrKey
    {
        Next,
        Down,
        Right,
        Submit,
        Back,
    }

    /// <summary>
    /// The bot's stick turned into WASD or the pad's stick, its Escape into Escape or B. Its clicks never
    /// reach the game: a click on a button becomes that button's key (Enter, Escape) or, without one, Tab or
    /// the d-pad until the focus is on it and then Enter or A, as a player without a mouse would press it.
    /// </summary>
    private sealed class KeysOrPad(bool gamepad) : IInputSource
    {
        private PadOrKey? _pressed;
        private Button? _want;
        private int _tries;
        private int _frame;

        public AutoplayBot? Bot { get; set; }

        public void Press(GameHarness game, PadOrKey what)
        {
            _pressed = what;
            game.Step(GameHarness.FrameTime);
            _pressed = null;
            game.Step(0.1f);
        }

        public void Poll(InputState state)
        {
            state.VirtualAxes = Vector2.Zero;
            state.PointerHeld = false;
            state.SetKey(KeyCode.Escape, false);
            Bot?.Poll(state);
            var stick = state.VirtualAxes;
            bool back = state.GetKey(KeyCode.Escape) || _pressed == PadOrKey.Back;
            if (state.PointerHeld)
            {
                _want ??= ButtonAt(state.PointerPosition);
                _tries = 0;
            }

            state.VirtualAxes = Vector2.Zero;
            state.PointerHeld = false;
            var press = _pressed ?? PressForWantedButton();
            state.SetKey(KeyCode.Escape, !gamepad && back);
            state.SetKey(KeyCode.Tab, !gamepad && press == PadOrKey.Next);
            state.SetKey(KeyCode.Enter, !gamepad && press == PadOrKey.Submit);
            state.SetButton(GamepadButton.East, gamepad && back);
            state.SetButton(GamepadButton.South, gamepad && press == PadOrKey.Submit);
            state.SetButton(GamepadButton.DpadDown, gamepad && (press == PadOrKey.Down || press == PadOrKey.Next));
            state.SetButton(GamepadButton.DpadRight, gamepad && press == PadOrKey.Right);
            state.GamepadConnected = gamepad;
            state.GamepadLeftStick = gamepad ? stick : Vector2.Zero;

            // Eight ways on the keys: a key is held for each part of the direction past 22.5 degrees.
            var dir = stick.LengthSquared() > 0.02f ? Vector2.Normalize(stick) : Vector2.Zero;
            state.SetKey(KeyCode.D, !gamepad && dir.X > 0.38f);
            state.SetKey(KeyCode.A, !gamepad && dir.X < -0.38f);
            state.SetKey(KeyCode.W, !gamepad && dir.Y > 0.38f);
            state.SetKey(KeyCode.S, !gamepad && dir.Y < -0.38f);
        }

        // Every other frame a press: the focus moves on until it reaches the wanted button, which is then pressed.
        private PadOrKey? PressForWantedButton()
        {
            _frame++;
            if (_want == null || (_frame & 1) == 0)
            {
                return null;
            }

            var engine = Runtime.Engine.Current!;
            if (!_want.GameObject.ActiveInHierarchy || _tries++ > 60)
            {
                _want = null;
                return null;
            }

            if (UiEventSystem.For(engine).Focus.Current == _want)
            {
                _want = null;
                return PadOrKey.Submit;
            }

            return PadOrKey.Next;
        }

        // The topmost button under a window pixel (a modal's own buttons before anything behind it).
        private static Button? ButtonAt(Vector2 screen)
        {
            var engine = Runtime.Engine.Current!;
            return engine.FindObjectsOfType<Button>()
                .Where(b => b.GameObject.ActiveInHierarchy && b.GetComponentInParent<Canvas>() is { } canvas
                    && b.GetComponent<RectTransform>()!.ContainsCanvasPoint(canvas.ScreenToCanvasPoint(screen), canvas.CurrentSize))
                .OrderByDescending(b => b.GetComponentInParent<Canvas>()!.SortOrder)
                .ThenByDescending(b => b.GetComponentInParent<FocusScope>() != null)
                .FirstOrDefault();
        }
    }
}
