/*
 * Runs the time bank against a fake device clock to check what happens to days and time away when
 * the clock jumps. The constructor puts an in-memory store and the fake clock into static
 * properties, so the tests share global state and sit in a collection whose classes xUnit does not
 * run in parallel. PlayRuns plays a list of launches on one store, so each run meets the stamps
 * the earlier ones left. The other tests drive a single bank by hand, one of them with a local
 * time server. The clock and the engine move separately: advancing one does not advance the other.
 */
using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Persistence;

/// <summary>
/// A player moves the device clock between (and during) runs: the time bank counts each real day once and
/// credits no time away twice.
/// </summary>
[Collection(TimeBankSerialCollection.Name)]
public sealed class ClockChangeTests : IDisposable
{
    private readonly Engine _engine = new();
    /// <summary>
    /// xUnit builds a new instance for each case, so each case starts with an empty store, while
    /// the runs inside a case share it.
    /// </summary>
    private readonly InMemoryKeyValueStore _store = new();
    private readonly FakeDeviceClock _clock = new();

    public ClockChangeTests()
    {
        PlayerPrefsManager.Store = _store;
        GameServices.Clock = _clock;
    }

    public void Dispose() => _store.Dispose();

    // Each run: the device clock at the start, then 30 minutes of play. Expected: new day or not, and the time away credited.
    [Theory]
    [InlineData("back", "03-10 12:00, 03-09 12:00", "new 0; - 0")]
    [InlineData("forward", "03-10 12:00, 03-12 12:00, 03-10 13:00, 03-12 13:00", "new 0; new 171000; - 0; - 1800")]
    [InlineData("back and forward", "03-10 12:00, 03-09 12:00, 03-10 14:00, 03-11 12:00", "new 0; - 0; - 5400; new 77400")]
    public void A_clock_set_back_opens_no_day_or_time_away_again_and_a_jump_forward_is_credited_once(string moves, string starts, string expected)
    {
        // Time away counts from the end of the latest play, not its start. Play that began 03-10
        // 12:00 ends at 12:30, so a start on 03-12 12:00 gives 47.5 hours, 171000 seconds. Going
        // back to 03-10 13:00 gives 0, and 03-12 13:00 gives only the 1800 seconds since 03-12
        // 12:30.
        var seen = PlayRuns(starts);

        Assert.True(string.Join("; ", seen) == expected, $"{moves}: {string.Join("; ", seen)}");
        // The stored total has to agree with the flags the banks showed, so a day cannot be
        // announced without being counted.
        Assert.Equal(expected.Split("; ").Count(r => r.StartsWith("new", StringComparison.Ordinal)), PlayerPrefsManager.PlayDayCount);
    }

    [Fact]
    public void A_trusted_time_years_ahead_of_the_clock_no_longer_freezes_the_days()
    {
        // Stamps are int seconds since 1970; 2031 still fits, as the int range ends in 2038.
        PlayerPrefsManager.HighestTimeStamp = (int)new DateTimeOffset(2031, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();

        // 84600 seconds is 23.5 hours, from the end of the first run at 12:30 to 12:00 the next
        // day.
        Assert.Equal(new[] { "new 0", "new 84600" }, PlayRuns("03-10 12:00, 03-11 12:00"));
    }

    // Each run: the device clock at the start, then 30 minutes of play; what the time bank saw at each start.
    private List<string> PlayRuns(string starts)
    {
        var seen = new List<string>();
        foreach (string start in starts.Split(", "))
        {
            // Both styles are needed: the text is read as UTC and stays UTC, so the result does
            // not depend on the zone of the test machine.
            _clock.UtcNow = DateTime.ParseExact("2026-" + start, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            var bank = new GameObject("TimeBankManager").AddComponent<TimeBankManager>();
            // Read before any tick, so the bank must have settled both values by the time
            // AddComponent returns.
            seen.Add((bank.isNewDay ? "new " : "- ") + bank.lastTimeBank.ToString(CultureInfo.InvariantCulture));
            // 600 steps of 3 seconds make the 30 minutes. The clock moves first, so each tick sees
            // the time it has just reached.
            for (int i = 0; i < 600; i++)
            {
                _clock.Advance(TimeSpan.FromSeconds(3));
                _engine.Tick(3f);
            }

            // The run ends as on a device: the pause comes while the bank still exists, and only
            // then is it destroyed.
            _engine.SendApplicationPause(true);
            GameObject.Destroy(bank.GameObject);
            _engine.Tick(0.01f);
        }

        return seen;
    }

    [Fact]
    public void A_clock_set_back_during_play_keeps_the_stamps_and_a_running_cooldown_where_they_were()
    {
        var bank = new GameObject("TimeBankManager").AddComponent<TimeBankManager>();
        _engine.Tick(0.01f);
        int started = TimeBankManager.NowStamp;
        PlayerPrefsManager.SetStartTimerStamp(0, started);

        // Only this jump moves the device clock; the five ticks below pass engine time alone.
        _clock.Advance(TimeSpan.FromDays(-1));
        for (int i = 0; i < 5; i++)
        {
            _engine.Tick(1f);
        }

        Assert.Equal(started, PlayerPrefsManager.OfflineTimeStamp);
        // No trusted time has passed since the start stamp, so the full cooldown remains.
        // Following the clock back would make the elapsed time negative.
        Assert.Equal(bank.chestCollectCD, bank.GetRemainChestTime(TrustedTime.Now()));
    }

    [Fact]
    public void A_network_answer_ahead_of_a_clock_set_back_moves_the_trusted_time_on()
    {
        var networkNow = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        _clock.UtcNow = networkNow.AddDays(-30);
        // The last stamp lies 40 days before the network time and the clock 30 days before it, so
        // the network answer is ahead of both.
        PlayerPrefsManager.OfflineTimeStamp = (int)new DateTimeOffset(networkNow.AddDays(-40)).ToUnixTimeSeconds();
        using var server = new SntpTestServer((s, request, client) => s.Reply(client, SntpTestServer.Answer(request, networkNow)));
        var go = new GameObject("TimeBankManager");
        // The checker gets its loopback server, port and clock before it is added to the object,
        // so it cannot start with other settings.
        var checker = new TimeChecker { ServerHost = "127.0.0.1", ServerPort = server.Port, ReceiveTimeout = TimeSpan.FromSeconds(2), Clock = _clock };
        go.AddComponent(checker);
        go.AddComponent<TimeBankManager>();
        _engine.Tick(0.01f);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (checker.Status != TimeStatus.Invalid && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
        }

        _engine.Tick(3f);

        // The device clock is still 30 days behind, so only the network answer can bring the
        // result into this range of 5 seconds.
        Assert.InRange(TrustedTime.Now() - new DateTimeOffset(networkNow).ToUnixTimeSeconds(), 0, 5);
        checker.StopWorker();
    }
}
