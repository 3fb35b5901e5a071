/*
 * Lets the ad manager fail for 200 seconds of game time and reads the retry delays back from the
 * logged failure events.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.UI;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Services;

/// <summary>Ads that never load are retried with a doubling delay capped at 64 seconds; nothing ever plays.</summary>
public sealed class AdLoadRetryTests : IDisposable
{
    private readonly HudWorld _world = new(skipStart: true, configure: scene =>
        GameHarness.FindIn<ADManager>(scene)!.settings = new AdSettings { FillRate = 0f, LoadDelaySeconds = 0.1f });

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_unit_that_keeps_failing_is_retried_after_2_4_8_16_32_64_and_64_seconds()
    {
        // Opened before the start so that the first failure is not missed.
        using var log = Log.Capture();
        _world.Start();
        // The seventh failure follows 2 + 4 + 8 + 16 + 32 + 64 = 126 seconds of waiting plus the
        // load times. An eighth can come near 191 seconds, so Take(7) cuts it off.
        _world.Step(200f);

        var delays = log.Lines
            .Where(l => l.Message.Contains("\"event\":\"e_ad_load_rewarded_failed\"", StringComparison.Ordinal))
            .Select(l => float.Parse(Regex.Match(l.Message, "\"retryDelay\":([0-9.]+)").Groups[1].Value, CultureInfo.InvariantCulture))
            .Take(7)
            .ToArray();
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f }, delays);
        Assert.False(ADManager.Instance.RewardedAdIsReady());
    }
}
