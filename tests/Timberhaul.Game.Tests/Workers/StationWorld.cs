using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.Workers;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.Workers;

/// <summary>
/// The first island without its tree field and the player's hands on the stick and the pointer: the truck
/// is loaded by hand and driven off the ship onto a transport station's pad.
/// </summary>
internal sealed class StationWorld : IDisposable
{
    public StationWorld(Action<Runtime.Scenes.Scene>? configure = null)
    {
        World = new HudWorld(skipStart: true, configure: configure);
        World.Start();
        World.Game.Engine.InputSource = Hands;
        Assert.True(World.Game.StepUntil(() => World.Level.isGameStart, 8f), "play never started");
    }

    public HudWorld World { get; }

    public StickDriver Hands { get; } = new();

    public PlayerController Truck => World.Level.player!;

    public MapManager Map => World.Game.Find<MapManager>();

    public TransportController Station(int i) => (TransportController)Map.transportList[i];

    /// <summary>Puts trunks on the load with their wood, as felling would have.</summary>
    public void Load(int trunks)
    {
        Truck.packedTrunkAmount = trunks;
        PlayerPrefsManager.WoodValue = new Timberhaul.Game.Core.BigFloat(trunks * 10f, 0);
    }

    /// <summary>Drives by the stick down the gangway and onto the station's pad; the stick is let go on the pad.</summary>
    public void DriveOntoPad(TransportController station)
    {
        var pad = station.trigger!.Position;
        var at = Truck.Transform.Position;
        if (at.Z < 0f)
        {
            Hands.DriveVia(new Vector3(0f, at.Y, at.Z), new Vector3(0f, at.Y, 3f));
        }

        Hands.DriveVia(new Vector3(pad.X, at.Y, pad.Z));
        Assert.True(World.Game.StepUntil(() => Hands.Idle, 30f), "the truck never reached the station's pad");
    }

    /// <summary>Drives straight back from the pad, out of its reach.</summary>
    public void DriveOffPad(TransportController station)
    {
        var pad = station.trigger!.Position;
        Hands.DriveVia(new Vector3(pad.X, pad.Y, pad.Z - 5f));
        Assert.True(World.Game.StepUntil(() => Hands.Idle, 10f), "the truck never drove off the pad");
    }

    /// <summary>Presses a button with the finger at its centre (one frame down, one up).</summary>
    public void Click(Component button)
    {
        Hands.Keys.Pointer = World.ScreenCenterOf(button.GetComponent<RectTransform>()!);
        World.Game.Step(Harness.GameHarness.FrameTime);
        Hands.Keys.Pointer = null;
        World.Game.Step(Harness.GameHarness.FrameTime);
    }

    public void Dispose() => World.Dispose();
}
