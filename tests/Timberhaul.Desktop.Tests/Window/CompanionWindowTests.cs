using System.Numerics;
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Game.Workers;
using Timberhaul.Game.Workers.Companions;
using Timberhaul.Game.World;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Input;
using static Timberhaul.Desktop.Tests.Window.GameWindowShot;

namespace Timberhaul.Desktop.Tests.Window;

/// <summary>
/// The companions in a real window on the first island: the captain's truck team driving in its V formation
/// behind the truck, and the bomb worker's bomb in the air on its way to a tree. Set TIMBERHAUL_SHOWCASE_DIR to keep
/// the screenshots for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CompanionWindowTests
{
    private readonly VirtualDisplay _display;

    public CompanionWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    [SkippableFact]
    public void The_truck_team_drives_in_formation_behind_the_truck()
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        Shoot("truck-team-formation.png", (engine, level, stick) =>
        {
            Assert.True(WorkerManager.Instance.SpawnTrailWorker(2));
            stick.Axes = new Vector2(0f, 1f);
            Step(engine, 4f);
            stick.Axes = new Vector2(0.35f, 1f);
            Step(engine, 1.2f);
            var leader = WorkerManager.Instance.truckLeader!;
            Assert.NotEmpty(leader.Trucks);
        });
    }

    [SkippableFact]
    public void The_bomb_worker_throws_at_a_tree()
    {
        Skip.If(_display.Name == null, _display.SkipReason);
        Shoot("bomb-worker-throw.png", (engine, level, stick) =>
        {
            Assert.True(WorkerManager.Instance.SpawnTrailWorker(0));
            var worker = WorkerManager.Instance.GetWorker(0)!.GetComponent<BombWorker>()!;
            stick.Axes = new Vector2(0f, 1f);
            Step(engine, 2.2f);
            stick.Axes = new Vector2(-0.6f, 0.8f);
            Step(engine, 1.2f);
            stick.Axes = Vector2.Zero;
            for (int i = 0; i < 1800 && !(worker.Throws > 1 && worker.Bombs.Any(b => b.IsFlying)); i++)
            {
                engine.Tick(1f / 60f);
            }

            // The second bomb in the air, the arm following through.
            Assert.True(worker.Bombs.Any(b => b.IsFlying), $"no throw: {worker.state}, {worker.Throws} thrown");
            Step(engine, 0.05f);
        });
    }

    private void Shoot(string name, Action<Engine, LevelManager, ScriptedStick> stage)
    {
        _display.UseInThisProcess();
        using var folder = new TempFolder();
        string shot = folder.File(name);
        var engine = NewEngine();
        using (var host = OpenHost(engine, folder, shot, maxFrames: 4))
        {
            var level = StartGame(engine);

            var stick = new ScriptedStick();
            engine.InputSource = stick;
            stage(engine, level, stick);
            Assert.True(host.Run().ScreenshotWritten);
        }

        engine.Shutdown();
        Keep(shot, name);
    }

    /// <summary>The on-screen stick held at a fixed push.</summary>
    private sealed class ScriptedStick : IInputSource
    {
        public Vector2 Axes { get; set; }

        public void Poll(InputState state) => state.VirtualAxes = Axes;
    }
}
