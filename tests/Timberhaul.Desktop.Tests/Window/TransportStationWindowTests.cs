using System.Numerics;
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Workers;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using static Timberhaul.Desktop.Tests.Window.GameWindowShot;

namespace Timberhaul.Desktop.Tests.Window;

/// <summary>
/// The first island's transport station in a real window: the truck drives onto its pad with a load, takes the
/// free unlock, unloads, and the screenshot shows the balloon on its way to the ship. Set
/// TIMBERHAUL_SHOWCASE_DIR to keep the screenshot for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TransportStationWindowTests
{
    private readonly VirtualDisplay _display;

    public TransportStationWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    [SkippableFact]
    public void A_station_flies_its_load_towards_the_ship()
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        _display.UseInThisProcess();
        using var folder = new TempFolder();
        const string Name = "transport-station-in-flight.png";
        string shot = folder.File(Name);
        var engine = NewEngine();
        TransportController station;
        using (var host = OpenHost(engine, folder, shot, maxFrames: 20))
        {
            var level = StartGame(engine);

            station = (TransportController)level.mapManager!.transportList[0];
            var truck = level.player!;
            truck.packedTrunkAmount = truck.TruckCapacity;
            PlayerPrefsManager.WoodValue = new Game.Core.BigFloat(truck.TruckCapacity * 10f, 0);
            var pad = station.trigger!.Position;
            truck.Transform.Position = new Vector3(pad.X + 2.5f, truck.Transform.Position.Y, pad.Z - 2f);
            Step(engine, 0.3f);
            truck.Transform.Position = new Vector3(pad.X, truck.Transform.Position.Y, pad.Z);
            Step(engine, 0.3f);
            Assert.NotNull(station.OpenPopup);
            station.OpenPopup!.OnButtonFree();
            for (int i = 0; i < 1200 && station.state != TransportState.ToSell; i++)
            {
                engine.Tick(1f / 60f);
            }

            Assert.Equal(TransportState.ToSell, station.state);
            Step(engine, station.MoveTime * 0.2f);
            Assert.True(host.Run().ScreenshotWritten);
        }

        engine.Shutdown();
        Keep(shot, Name);
    }
}
