using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Persistence;

/// <summary>
/// The trusted time against a stored moment that may be right (the clock was set back) or wrong (the
/// clock once ran ahead, the save is damaged), with and without a network answer.
/// </summary>
[Collection(TimeBankSerialCollection.Name)]
public sealed class TrustedTimeTests : IDisposable
{
    private static readonly DateTime Stored = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    private readonly InMemoryKeyValueStore _store = new();
    private readonly FakeDeviceClock _clock = new();

    public TrustedTimeTests()
    {
        PlayerPrefsManager.Store = _store;
        GameServices.Clock = _clock;
    }

    public void Dispose() => _store.Dispose();

    // Offsets in days from the stored moment; "-" for no network answer. Expected: the trusted time, and the warning if any.
    [Theory]
    [InlineData("clock set back a day", -1, "-", 0, "")]
    [InlineData("clock set back 20 days", -20, "-", 0, "")]
    [InlineData("stored moment a year ahead", -365, "-", -365, "taken as damaged")]
    [InlineData("network confirms a clock set back 40 days", -40, "0", 0, "")]
    [InlineData("network a year before the stored moment", -365, "-365", -365, "come back to the network time")]
    [InlineData("network and clock two years before", -730, "-730.5", -730, "come back to the network time")]
    [InlineData("network a few minutes before", -0.004, "-0.004", 0, "")]
    [InlineData("network ahead of the stored moment", -1, "1", 1, "")]
    [InlineData("clock set forward, network a year before", 0, "-365", 0, "")]
    public void A_stored_moment_holds_unless_the_network_or_an_impossible_lead_says_it_is_wrong(
        string situation, double deviceDays, string networkDays, double expectedDays, string warning)
    {
        long stored = Seconds(Stored);
        PlayerPrefsManager.HighestTimeStamp = (int)stored;
        PlayerPrefsManager.OfflineTimeStamp = (int)stored;
        PlayerPrefsManager.SetStartTimerStamp(0, (int)stored);
        _clock.UtcNow = Stored.AddDays(deviceDays);
        using var cap = Log.Capture();

        for (int i = 0; i < 2; i++)
        {
            if (networkDays != "-")
            {
                TrustedTime.OfferNetwork(Seconds(Stored.AddDays(double.Parse(networkDays, System.Globalization.CultureInfo.InvariantCulture))));
            }

            Assert.True(Seconds(Stored.AddDays(expectedDays)) == TrustedTime.Now(), situation);
        }

        long now = TrustedTime.Now();
        Assert.True(PlayerPrefsManager.OfflineTimeStamp <= now && PlayerPrefsManager.GetStartTimerStamp(0) <= now, situation + ": a stamp lies beyond the trusted time");
        Assert.True(warning == "" ? !cap.Warnings.Any() : cap.Warnings.Count(w => w.Contains(warning, StringComparison.Ordinal)) == 1, situation + ": " + string.Join(" | ", cap.Warnings));

        // Whatever was decided, a clock set back from here re-opens nothing.
        _clock.Advance(TimeSpan.FromDays(-2));
        Assert.True(now == TrustedTime.Now(), situation + ": a clock set back moved the trusted time");
    }

    private static long Seconds(DateTime utc) => new DateTimeOffset(utc).ToUnixTimeSeconds();
}
