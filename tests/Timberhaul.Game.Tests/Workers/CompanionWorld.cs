using System.Numerics;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Game.Workers;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.Workers;

/// <summary>
/// The first island with its trees and one worker offered on it: the player's hands press the trial popup's
/// try button and drive the truck with the stick.
/// </summary>
internal sealed class CompanionWorld : IDisposable
{
    public CompanionWorld(int offeredWorker, float tryTime = 600f, Action<WorkerManager>? configure = null)
    {
        World = new HudWorld(skipStart: true, trees: true, configure: scene =>
        {
            var roster = GameHarness.FindIn<WorkerManager>(scene)!;
            for (int id = 0; id < roster.trialDataList.Count; id++)
            {
                roster.trialDataList[id].appearLevel = id == offeredWorker ? 0 : -1;
            }

            roster.trialDataList[offeredWorker].tryTime = tryTime;
            configure?.Invoke(roster);
        });
        World.Start();
        World.Game.Engine.InputSource = Hands;
    }

    public HudWorld World { get; }

    public StickDriver Hands { get; } = new();

    public WorkerManager Roster => WorkerManager.Instance;

    public Timberhaul.Game.Player.PlayerController Truck => World.Level.player!;

    public TreeManager Trees => World.Level.treeManager!;

    public WorkerTrialPopup? Popup => UIManager.Instance.workerPopup is { IsDestroyed: false } popup ? popup.GetComponent<WorkerTrialPopup>() : null;

    /// <summary>Waits for the trial offer and presses its try button with the finger.</summary>
    public void PressTry()
    {
        Assert.True(World.Game.StepUntil(() => Popup != null && World.Level.isGameStart, 10f), "the trial was never offered");
        World.Game.Step(0.5f);
        Click(Popup!.tryBtn!);
        Assert.True(Roster.IsTryWorker, "the try button started no trial");
    }

    /// <summary>Drives by the stick through the points and waits until the truck is there.</summary>
    public void DriveTo(params Vector3[] points)
    {
        Hands.DriveVia(points);
        Assert.True(World.Game.StepUntil(() => Hands.Idle, 40f), "the truck never got there");
    }

    /// <summary>Down the gangway onto the island.</summary>
    public void LeaveShip()
    {
        var at = Truck.Transform.Position;
        DriveTo(new Vector3(0f, at.Y, at.Z), new Vector3(0f, at.Y, 4f));
        Assert.False(Truck.isPlayerOnShip);
    }

    /// <summary>A standing tree near <paramref name="around"/> (within 60 units), the nearest.</summary>
    public TreeController NearestTree(Vector3 around) => Trees.FindNearestTree(around, 60f) ?? throw new InvalidOperationException("no tree near");

    /// <summary>Presses a button with the finger at its centre (one frame down, one up).</summary>
    public void Click(Runtime.Objects.Component button)
    {
        Hands.Keys.Pointer = World.ScreenCenterOf(button.GetComponent<RectTransform>()!);
        World.Game.Step(GameHarness.FrameTime);
        Hands.Keys.Pointer = null;
        World.Game.Step(GameHarness.FrameTime);
    }

    public void Dispose() => World.Dispose();
}
