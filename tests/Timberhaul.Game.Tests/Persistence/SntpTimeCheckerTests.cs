/*
 * Runs TimeChecker against a local SNTP server and a fake device clock, to see how it judges that
 * clock and how its worker thread starts, repeats and stops. Each test creates an Engine, adds the
 * checker through MakeChecker and ticks once to get it going. The answer then arrives on the
 * worker thread, so tests poll with WaitUntil before they assert. Tests that do not destroy the
 * checker call StopWorker at the end, before the server is disposed.
 */
using System.Diagnostics;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Tests.Persistence;

/// <summary>
/// Test classes in the same collection do not run in parallel with one another.
/// </summary>
[Collection(TimeBankSerialCollection.Name)]
public sealed class SntpTimeCheckerTests
{
    private static readonly DateTime ServerNow = new(2030, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The device clock may be off by less than five seconds in either direction; exactly 5.0 is
    /// already Invalid.
    /// </summary>
    [Theory]
    [InlineData(0.0, TimeStatus.Valid)]
    [InlineData(4.9, TimeStatus.Valid)]
    [InlineData(-4.9, TimeStatus.Valid)]
    [InlineData(5.0, TimeStatus.Invalid)]
    [InlineData(-3600.0, TimeStatus.Invalid)]
    public void An_answer_sets_the_network_time_and_judges_the_device_clock(double deviceOffsetSeconds, TimeStatus expected)
    {
        using var server = new SntpTestServer((s, request, client) => s.Reply(client, SntpTestServer.Answer(request, ServerNow)));
        var engine = new Engine();
        var checker = MakeChecker(server.Port, new FakeDeviceClock(ServerNow.AddSeconds(deviceOffsetSeconds)));
        engine.Tick(0.01f);

        // Waits for either verdict, so a wrong one fails at the comparison below and not as a
        // timeout.
        WaitUntil(() => checker.Status is TimeStatus.Valid or TimeStatus.Invalid);

        int expectedSeconds = (int)(ServerNow - TimeChecker.STD_TIME).TotalSeconds;
        Assert.Equal(expected, checker.Status);
        Assert.Equal(expectedSeconds, checker.ServerTimeSeconds);
        // Network time moves on with the engine in whole seconds, so 1.5 s adds 1. With an Invalid
        // clock it stays 0, although ServerTimeSeconds holds the server's answer.
        engine.Tick(1.5f);
        Assert.Equal(expected == TimeStatus.Valid ? expectedSeconds + 1 : 0, checker.NetworkTime);
        checker.StopWorker();
    }

    [Fact]
    public void Regaining_focus_asks_the_server_again()
    {
        using var server = new SntpTestServer((s, request, client) => s.Reply(client, SntpTestServer.Answer(request, ServerNow)));
        var engine = new Engine();
        var checker = MakeChecker(server.Port, new FakeDeviceClock(ServerNow));
        engine.Tick(0.01f);
        WaitUntil(() => checker.Status == TimeStatus.Valid);
        Assert.Equal(1, server.Requests);

        // Pausing and resuming stands for losing and regaining focus; the resume must send the
        // second request.
        engine.SendApplicationPause(true);
        engine.SendApplicationPause(false);

        WaitUntil(() => server.Requests == 2 && checker.Status == TimeStatus.Valid);
        checker.StopWorker();
    }

    [Theory]
    [InlineData("silent")]
    [InlineData("short")]
    [InlineData("wrong mode")]
    public void Without_a_usable_answer_the_status_stays_connecting_and_the_query_repeats(string serverKind)
    {
        using var cap = Log.Capture();
        using var server = new SntpTestServer((s, request, client) =>
        {
            // The "silent" case matches neither branch and sends nothing. Cutting the answer to 40
            // bytes removes the whole transmit time.
            var answer = SntpTestServer.Answer(request, ServerNow);
            if (serverKind == "short")
            {
                s.Reply(client, answer[..40]);
            }
            else if (serverKind == "wrong mode")
            {
                answer[0] = 0x1B;
                s.Reply(client, answer);
            }
        });
        var engine = new Engine();
        var checker = MakeChecker(server.Port, new FakeDeviceClock(ServerNow));
        engine.Tick(0.01f);

        // A third request proves that the query repeats. With a silent server each round takes
        // about 150 ms of timeout and 30 ms of pause.
        WaitUntil(() => server.Requests >= 3);

        Assert.Equal(TimeStatus.Connecting, checker.Status);
        Assert.Equal(0, checker.NetworkTime);
        // Silence ends in a socket timeout and a broken answer in a parse failure, so the two are
        // logged differently.
        Assert.True(cap.Contains(serverKind == "silent" ? "SocketException" : "[TimeChecker] Bad answer"));
        checker.StopWorker();
    }

    [Fact]
    public void Destroying_the_checker_ends_its_thread_promptly_even_mid_query()
    {
        using var silent = new SntpTestServer((_, _, _) => { });
        var engine = new Engine();
        var checker = MakeChecker(silent.Port, new FakeDeviceClock(ServerNow), receiveTimeout: TimeSpan.FromSeconds(30));
        engine.Tick(0.01f);
        // Once the request has reached the server, the worker is waiting for an answer that never
        // comes, so the destruction falls in the middle of a query.
        WaitUntil(() => silent.Requests == 1);
        Assert.True(checker.IsWorkerRunning);

        var watch = Stopwatch.StartNew();
        GameObject.Destroy(checker.GameObject);

        // No tick lies between Destroy and this check, so the worker must have ended by the time
        // Destroy returns. Within two seconds, that means breaking off the 30-second wait.
        Assert.False(checker.IsWorkerRunning);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"stopping took {watch.Elapsed}");
    }

    private static TimeChecker MakeChecker(int port, IDeviceClock clock, TimeSpan? receiveTimeout = null)
    {
        // Address, timeouts and clock are set before AddComponent, so the checker has them when it
        // starts.
        var checker = new TimeChecker
        {
            ServerHost = "127.0.0.1",
            ServerPort = port,
            ReceiveTimeout = receiveTimeout ?? TimeSpan.FromMilliseconds(150),
            RetryPause = TimeSpan.FromMilliseconds(30),
            Clock = clock,
        };
        return new GameObject("TimeChecker").AddComponent(checker);
    }

    /// <summary>
    /// Polls every 5 ms and fails the test after ten seconds, so a condition that is never met
    /// cannot hang the run.
    /// </summary>
    private static void WaitUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "timed out waiting for the time checker");
            Thread.Sleep(5);
        }
    }
}
