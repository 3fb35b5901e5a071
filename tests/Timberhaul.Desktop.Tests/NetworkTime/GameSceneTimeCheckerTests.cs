/*
 * Loads the real game scene with its clock check pointed at a local UDP socket that never replies,
 * then ticks the engine in real time while the worker fails and retries. The captured log shows
 * the number of tries and their levels, first for one scene and then after the scene is loaded
 * again. At the end the engine is shut down and the worker must have stopped within a second. The
 * network settings are static, so the test sets them before the scene loads and puts them back in
 * the finally block.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Timberhaul.Desktop.Tests.Support;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Scenes;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Desktop.Tests.NetworkTime;

/// <summary>The game scene's clock check against a server that never answers (as with no network): it keeps trying, warns once, and never outlives the game.</summary>
[Collection(EngineCollection.Name)]
public sealed class GameSceneTimeCheckerTests
{
    /// <summary>
    /// Serves as both the receive timeout and the pause between tries, so one try takes about 200
    /// ms and several fit into the 1.5 s loop.
    /// </summary>
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);

    [Fact]
    public void The_game_scene_checks_the_clock_on_a_worker_that_retries_quietly_after_one_warning_and_ends_with_the_game()
    {
        // The socket is bound but nothing reads from it, so a request gets no reply and the worker
        // has to wait out its timeout. Port 0 lets the system pick a free port.
        using var silent = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        NetworkTimeSettings.ServerHost = "127.0.0.1";
        NetworkTimeSettings.ServerPort = ((IPEndPoint)silent.Client.LocalEndPoint!).Port;
        NetworkTimeSettings.ReceiveTimeout = Pause;
        NetworkTimeSettings.RetryPause = Pause;
        // The failure reports are shared through a static member; without the reset, an earlier
        // failure in the same process could use up the one warning expected here.
        NetworkTimeSettings.FailureReports.Reset();
        using var cap = Log.Capture();
        var engine = new Engine();
        try
        {
            engine.Services.Register<IKeyValueStore>(new InMemoryKeyValueStore());
            engine.Services.Register<IDeviceClock>(new FakeDeviceClock());
            GameBootstrap.Configure(engine, new GameOptions { Seed = 1, Headless = true });
            engine.Scenes.LoadScene(GameBootstrap.MainScene);
            engine.Tick(1f / 60f);

            var checker = engine.FindObjectOfType<TimeChecker>();
            Assert.NotNull(checker);
            Assert.NotNull(checker.GetComponent<TimeBankManager>());
            Assert.True(checker.IsWorkerRunning);

            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(1.5))
            {
                engine.Tick(1f / 60f);
                // The worker waits in real time, so the loop has to let real time pass; ticking
                // alone moves only the engine's clock.
                Thread.Sleep(15);
            }

            // Each try waits out the answer and then the pause: one line per try, the first a warning and
            // the retries debug lines (the console stays quiet), none of them errors.
            Assert.Equal(TimeStatus.Connecting, checker.Status);
            var failures = cap.Lines.Where(l => l.Message.StartsWith("SocketException ", StringComparison.Ordinal)).ToList();
            // For 1.5 s this gives 1.5 / 0.2 = 7.5, rounded up to 8, plus 1 = 9 tries at most.
            // More would mean that the worker skips a wait; the low bound of 2 leaves room for a
            // slow machine.
            int mostTries = (int)Math.Ceiling(watch.Elapsed / (2 * Pause)) + 1;
            Assert.InRange(failures.Count, 2, mostTries);
            Assert.Equal(LogLevel.Warning, failures[0].Level);
            Assert.All(failures.Skip(1), l => Assert.Equal(LogLevel.Debug, l.Level));
            Assert.Empty(cap.Errors);

            // Sailing on loads the scene again with a new checker: still no second warning.
            engine.Scenes.LoadScene(GameBootstrap.MainScene);
            watch.Restart();
            while (watch.Elapsed < TimeSpan.FromSeconds(0.6))
            {
                engine.Tick(1f / 60f);
                Thread.Sleep(15);
            }

            // The earlier reference belongs to the replaced scene. This one is kept past the
            // shutdown, where its worker is checked.
            checker = engine.FindObjectOfType<TimeChecker>();
            Assert.NotNull(checker);
            Assert.True(cap.Lines.Count(l => l.Message.StartsWith("SocketException ", StringComparison.Ordinal)) > failures.Count, "the new checker tried too");
            Assert.Single(cap.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("SocketException ", StringComparison.Ordinal));

            var stopping = Stopwatch.StartNew();
            engine.SendApplicationQuit();
            engine.Shutdown();
            Assert.False(checker.IsWorkerRunning);
            Assert.True(stopping.Elapsed < TimeSpan.FromSeconds(1), string.Create(CultureInfo.InvariantCulture, $"stopping took {stopping.Elapsed.TotalMilliseconds:0} ms"));
        }
        finally
        {
            // Also runs when an assertion fails, so the engine is shut down before the shared
            // settings change back. After a passing run this is the second Shutdown call, which
            // therefore has to be harmless.
            engine.Shutdown();
            NetworkTimeSettings.ServerHost = NetworkTimeSettings.DefaultServerHost;
            NetworkTimeSettings.ServerPort = NetworkTimeSettings.DefaultServerPort;
            NetworkTimeSettings.ReceiveTimeout = TimeSpan.FromMilliseconds(3000);
            NetworkTimeSettings.RetryPause = TimeSpan.FromSeconds(5);
        }
    }
}
