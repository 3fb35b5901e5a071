using System.Numerics;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Services;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>
/// A popup that wants an answer holds the truck: keys, the gamepad stick and a drag on the ground all wait
/// while it is up, and the moment it closes the same held keys drive again and letting go stops the truck.
/// </summary>
public sealed class ModalDrivingTests : IDisposable
{
    // A point on the ground, well below the HUD's top strip and clear of its buttons; with a popup up it lies
    // on the dimmed mask beside the popup's window, not on a button.
    private static readonly Vector2 Ground = new(90f, 620f);

    private readonly HudWorld _world = new(skipStart: true);
    private readonly KeysAndPointer _input = new();

    public ModalDrivingTests()
    {
        _world.Start();
        _world.Game.Engine.InputSource = _input;
        Assert.True(_world.Game.StepUntil(() => _world.Hud.IsGameStarted, 10f));
    }

    public static TheoryData<string> Modals => new()
    {
        "review question", "worker trial", "daily reward", "recommend", "make-up", "confirm", "common pack", "shop", "pause menu", "settings",
    };

    public void Dispose() => _world.Dispose();

    private Transform Truck => _world.Level.player!.Transform;

    [Theory]
    [MemberData(nameof(Modals))]
    public void Keys_stick_and_ground_drag_wait_while_a_modal_is_up_and_drive_at_once_when_it_closes(string modal)
    {
        // Driving when the popup comes up: W held and a finger dragging on the ground.
        _input.Held.Add(KeyCode.W);
        _input.Pointer = Ground;
        _world.Step(GameHarness.FrameTime);
        _input.Pointer = Ground + new Vector2(60f, -60f);
        _world.Step(0.3f);
        Assert.True(_world.Hud.Joystick!.IsActive, "the ground drag never took the stick");

        Open(modal);
        _world.Step(0.2f);
        Assert.True(_world.Hud.IsModalUp, modal + " does not count as modal");
        Assert.False(_world.Hud.Joystick!.IsActive, "the stick kept its drag behind " + modal);

        // Everything a player could drive with, for a while: the truck stays put.
        var held = Truck.Position;
        _input.Stick = new Vector2(0.8f, 0.6f);
        _input.Pointer = null;
        _world.Step(GameHarness.FrameTime);
        _input.Pointer = Ground;
        _world.Step(GameHarness.FrameTime);
        _input.Pointer = Ground + new Vector2(0f, -90f);
        _world.Step(0.5f);
        Assert.Equal(held, Truck.Position);

        // Closed with Escape while W is still held: the truck drives on at once.
        _input.Stick = Vector2.Zero;
        _input.Pointer = null;
        Close(modal);
        Assert.False(_world.Hud.IsModalUp, modal + " is still counted up after closing");
        var closed = Truck.Position;
        _world.Step(0.2f);
        Assert.True((Truck.Position - closed).Length() > 0.3f, "the held key does not drive once " + modal + " closed");

        // Let go: the truck stops and stays stopped (no stuck key, no drift).
        _input.Held.Clear();
        _world.Step(0.3f);
        var stopped = Truck.Position;
        _world.Step(0.5f);
        Assert.Equal(stopped, Truck.Position);
    }

    private void Open(string modal)
    {
        var hud = _world.Hud;
        switch (modal)
        {
            case "review question":
                RateManager.Instance.RequestReview();
                break;
            case "worker trial":
                hud.OpenWorkerTrialPopup(0);
                break;
            case "daily reward":
                hud.OpenDailyRewardPopup();
                break;
            case "recommend":
                hud.OpenRecommendItemPopup(500);
                break;
            case "make-up":
                hud.OpenResourceMakeUpPanel(new[] { new ItemNumPack(ItemType.MergeCoinPack, 50) }, null);
                break;
            case "confirm":
                hud.OpenConfirmPopup()!.Init(_ => { }, "SURE?");
                break;
            case "common pack":
                hud.OpenCommonPackPopup(4);
                break;
            case "shop":
                hud.OpenPanel(PanelType.Shop);
                break;
            case "pause menu":
                Press(KeyCode.Escape);
                break;
            case "settings":
                hud.OpenPanel(PanelType.Settings);
                break;
        }
    }

    // Escape closes the popup on top once it has popped in, as a player would.
    private void Close(string modal)
    {
        _world.Step(0.6f);
        Press(KeyCode.Escape);
        _world.Game.StepUntil(() => !_world.Hud.IsModalUp, 1f);
        Assert.False(_world.Hud.IsModalUp, "Escape did not close " + modal);
    }

    private void Press(KeyCode key)
    {
        bool wasHeld = _input.Held.Contains(key);
        _input.Held.Add(key);
        _world.Step(GameHarness.FrameTime);
        if (!wasHeld)
        {
            _input.Held.Remove(key);
        }

        _world.Step(GameHarness.FrameTime);
    }
}
