/*
 * Checks how TimeBankManager turns stored stamps and the device clock into a new-day flag, seconds
 * away, shop countdowns and the shop's red dot. The constructor puts a fresh in-memory store and a
 * fake clock into static members, so the tests share process-wide state and belong to the serial
 * collection. MakeBank adds the component, which reads the stamps at once, so a launch test must
 * write them first. After that, time moves only when a test advances the fake clock or ticks the
 * engine, and the two are independent.
 */
using System.Net.Sockets;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Persistence;

[Collection(TimeBankSerialCollection.Name)]
public sealed class TimeBankTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    private readonly Engine _engine = new();
    private readonly InMemoryKeyValueStore _store = new();
    private readonly FakeDeviceClock _clock = new(Noon);

    public TimeBankTests()
    {
        PlayerPrefsManager.Store = _store;
        GameServices.Clock = _clock;
    }

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// The fourth row shows a zone behind UTC: 04:59:58Z on the 11th is 23:59:58 on the 10th at -5,
    /// so seven seconds later is a new local day. The last row spans nearly three days, yet the
    /// play day count rises by one only, from 3 to 4.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10T15:59:58Z", "2026-03-10T16:00:05Z", 8, true)] // 23:59:58 → 00:00:05 local
    [InlineData("2026-03-10T15:59:58Z", "2026-03-10T16:00:05Z", 0, false)]
    [InlineData("2026-03-10T23:59:58Z", "2026-03-11T00:00:05Z", 8, false)] // a new UTC day, but 07:59 → 08:00 local
    [InlineData("2026-03-11T04:59:58Z", "2026-03-11T05:00:05Z", -5, true)]
    [InlineData("2026-03-10T00:00:01Z", "2026-03-12T23:00:00Z", 0, true)]
    public void A_new_day_is_a_later_local_calendar_day_than_the_last_alive_stamp(string lastAlive, string start, int zoneHours, bool expected)
    {
        _clock.TimeZone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(zoneHours), "test", "test");
        PlayerPrefsManager.OfflineTimeStamp = Stamp(lastAlive);
        PlayerPrefsManager.PlayDayCount = 3;
        _clock.UtcNow = DateTime.Parse(start, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        using var cap = Log.Capture();

        var bank = MakeBank();

        Assert.Equal(expected, bank.isNewDay);
        Assert.Equal(expected ? 4 : 3, PlayerPrefsManager.PlayDayCount);
        // The online stamp takes the start time whether or not the day is new.
        Assert.Equal(TimeBankManager.NowStamp, PlayerPrefsManager.OnlineTimeStamp);
        Assert.True(cap.Contains("[TimeBankManager] isNewDay: " + (expected ? "True" : "False")));
    }

    /// <summary>
    /// The bank and the log line differ at the threshold: a gap of 1 is logged as 1 but banks 0,
    /// while 2 is the first gap that is banked. For -600 both show 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(7200, 7200)]
    [InlineData(-600, 0)] // the device clock was set back: no time away, and none of it counted as negative
    public void The_time_bank_is_the_gap_since_the_last_alive_stamp_when_more_than_a_second(int secondsAway, long expected)
    {
        PlayerPrefsManager.OfflineTimeStamp = TimeBankManager.NowStamp - secondsAway;
        using var cap = Log.Capture();

        var bank = MakeBank();

        Assert.Equal(expected, bank.lastTimeBank);
        Assert.True(cap.Contains("[TimeBankManager] timeBank: " + Math.Max(0, secondsAway).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void The_first_launch_has_no_time_bank_and_is_a_new_day()
    {
        // With nothing stored there is no last alive stamp to measure from, so the launch counts
        // as day 1 and banks nothing.
        var bank = MakeBank();

        Assert.Equal(0, bank.lastTimeBank);
        Assert.True(bank.isNewDay);
        Assert.Equal(1, PlayerPrefsManager.PlayDayCount);
    }

    [Fact]
    public void Pause_stamps_and_flushes_and_resume_turns_the_time_away_into_the_bank()
    {
        // A gap of one second banks 0 at launch, so the 7200 seen later can only come from the
        // resume.
        PlayerPrefsManager.OfflineTimeStamp = TimeBankManager.NowStamp - 1;
        var bank = MakeBank();
        _engine.Tick(0.1f);
        // Read after the launch and one frame, so that their flushes are left out and the pause
        // must account for exactly one more.
        long flushes = _store.FlushCount;

        _engine.SendApplicationPause(true);
        Assert.Equal(TimeBankManager.NowStamp, PlayerPrefsManager.OfflineTimeStamp);
        Assert.Equal(flushes + 1, _store.FlushCount);

        // No frame runs during these two hours, so no alive stamp can shorten the gap: 2 × 3600 =
        // 7200.
        _clock.Advance(TimeSpan.FromHours(2));
        _engine.SendApplicationPause(false);

        Assert.Equal(7200, bank.lastTimeBank);
        Assert.Equal(TimeBankManager.NowStamp, PlayerPrefsManager.OnlineTimeStamp);
    }

    [Fact]
    public void Alive_stamps_follow_the_clock_every_interval_also_while_the_game_is_paused()
    {
        PlayerPrefsManager.OfflineTimeStamp = TimeBankManager.NowStamp - 100;
        MakeBank();
        // With a time scale of 0 scaled time stands still, so the stamps must be paced by
        // something else.
        _engine.Clock.TimeScale = 0f;
        long flushes = _store.FlushCount;

        for (int second = 1; second <= 10; second++)
        {
            _clock.Advance(TimeSpan.FromSeconds(1));
            _engine.Tick(1f);
            // The first two seconds are not checked, because the stored stamp may still be the one
            // from 100 seconds ago until an interval has passed.
            if (second >= 3)
            {
                Assert.InRange(TimeBankManager.NowStamp - PlayerPrefsManager.OfflineTimeStamp, 0, 3);
            }
        }

        // Three flushes in ten seconds fit one stamp every three seconds.
        Assert.Equal(flushes + 3, _store.FlushCount);
    }

    /// <summary>
    /// With 1800 seconds to wait, 1000 gone leaves 800 and 1800 gone leaves exactly 0. Past that,
    /// or with a stamp of 0 for a timer that never started, the answer is -1.
    /// </summary>
    [Theory]
    [InlineData(1000, 800f)]
    [InlineData(1800, 0f)]
    [InlineData(2000, -1f)]
    [InlineData(null, -1f)]
    public void Shop_timers_count_down_from_their_start_stamp(int? startedSecondsAgo, float expected)
    {
        var bank = MakeBank();
        long now = _clock.UnixSeconds;
        int stamp = startedSecondsAgo is int ago ? (int)now - ago : 0;
        PlayerPrefsManager.SetStartTimerStamp(0, stamp);
        PlayerPrefsManager.SetStartTimerStamp(1, stamp);
        // Gives the gems the same wait as the chest, so one expected value serves both timers.
        bank.gemCollectCD = 1800f;

        Assert.Equal(expected, bank.GetRemainChestTime(now));
        Assert.Equal(expected, bank.GetRemainGemTime(now));
    }

    /// <summary>
    /// The gem timer keeps its default wait here: 86400 - 1000 = 85400. The chest's is 1800 - 1700
    /// = 100, and it counts only while fewer than five chests are taken.
    /// </summary>
    [Theory]
    [InlineData(5, 2000, 1000, false, 85400f)] // all chests taken: an expired chest timer does not count
    [InlineData(5, 2000, 90000, true, 0f)] // free gems ready
    [InlineData(4, 2000, 1000, true, 0f)] // a chest is ready and chests are left
    [InlineData(0, null, 1000, true, 0f)] // the chest timer never ran
    [InlineData(4, 1700, 1000, false, 100f)] // counts down to the chest, the nearer one
    [InlineData(5, 1700, 1000, false, 85400f)] // no chests left: counts down to the gems
    public void The_red_dot_shows_ready_gifts_or_counts_down_to_the_next(int chestsTaken, int? chestAgo, int gemAgo, bool on, float countdown)
    {
        long now = _clock.UnixSeconds;
        PlayerPrefsManager.FreeChestCount = chestsTaken;
        PlayerPrefsManager.SetStartTimerStamp(0, chestAgo is int c ? (int)now - c : 0);
        PlayerPrefsManager.SetStartTimerStamp(1, (int)now - gemAgo);
        var bank = MakeBank();

        // The dot is worked out in a frame, not at launch. The countdown is compared exactly, so
        // this first frame must not take its own 0.01 s off.
        _engine.Tick(0.01f);

        Assert.Equal(on, bank.IsShopRedDotOn);
        Assert.Equal(countdown, bank.RedDotCountdown);
    }

    [Fact]
    public void The_red_dot_countdown_lights_the_dot_when_it_runs_out()
    {
        // A chest started 1797 seconds ago has 3 left. The fake clock stays put from here on, so
        // the countdown must run on frame time: 3, 2, 1, 0.
        long now = _clock.UnixSeconds;
        PlayerPrefsManager.FreeChestCount = 1;
        PlayerPrefsManager.SetStartTimerStamp(0, (int)now - 1797);
        PlayerPrefsManager.SetStartTimerStamp(1, (int)now - 10);
        var bank = MakeBank();
        var seen = new List<bool>();
        bank.ShopRedDotChanged += seen.Add;
        _engine.Tick(0.01f);
        Assert.Equal(3f, bank.RedDotCountdown);

        for (int i = 0; i < 3; i++)
        {
            Assert.False(bank.IsShopRedDotOn);
            _engine.Tick(1f);
        }

        Assert.True(bank.IsShopRedDotOn);
        // Only the change to lit is reported; the first frame, which leaves the dot off, raises no
        // event.
        Assert.Equal(new[] { true }, seen);
    }

    [Fact]
    public void Shop_seconds_count_from_2000()
    {
        _clock.UtcNow = new DateTime(2000, 1, 2, 0, 0, 1, DateTimeKind.Utc);
        Assert.Equal(86401, TimeBankManager.GetTimeSeconds());
    }

    [Fact]
    public void A_network_time_query_gives_the_servers_time_or_the_base_time_with_a_log_line()
    {
        var serverTime = new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        using (var server = new SntpTestServer((s, request, client) => s.Reply(client, SntpTestServer.Answer(request, serverTime))))
        {
            Assert.Equal(serverTime, TimeBankManager.GetNetworkTime(new SntpClient("127.0.0.1", server.Port, TimeSpan.FromSeconds(2))));
        }

        // This server takes the request and never answers, so the client runs into its 150 ms
        // timeout and the base time comes back.
        using var silent = new SntpTestServer((_, _, _) => { });
        using var cap = Log.Capture();
        Assert.Equal(TimeBankManager.STD_TIME, TimeBankManager.GetNetworkTime(new SntpClient("127.0.0.1", silent.Port, TimeSpan.FromMilliseconds(150))));
        Assert.True(cap.Contains("SocketException " + ((int)SocketError.TimedOut).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// AdjustToUniversal yields a UTC value, which the zero offset requires; without it the parse
    /// would give local time and the constructor could throw.
    /// </summary>
    private static int Stamp(string utc) =>
        (int)new DateTimeOffset(DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal), TimeSpan.Zero).ToUnixTimeSeconds();

    private static TimeBankManager MakeBank() => new GameObject("TimeBankManager").AddComponent<TimeBankManager>();
}
