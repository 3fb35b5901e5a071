/*
 * Runs a started game with consent given and reads back what the analytics calls wrote to the
 * event and attribution files. Consent is set before the writers start in a temporary folder, and
 * the tests read through Lines, which flushes first because writing happens in the background. The
 * review question is tested here too, on the same running game.
 */
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.Services.Analytics;
using Timberhaul.Game.Tests.Harness;

namespace Timberhaul.Game.Tests.Services.Analytics;

/// <summary>What the analytics events write to the local files, and the review question.</summary>
public sealed class GAManagerEventTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("timberhaul-ga-").FullName;
    private readonly GameHarness _game = new();

    public GAManagerEventTests()
    {
        _game.Start();
        AnalyticsConsent.Set(true);
        AnalyticsFiles.Start(_folder);
    }

    public void Dispose()
    {
        AnalyticsFiles.Stop();
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_once_only_design_event_is_sent_once_and_its_flag_stays()
    {
        GAManager.EventDesign("FirstSale", isOnce: true);
        GAManager.EventDesign("FirstSale", isOnce: true);
        Assert.Single(Events(), l => l.Contains("FirstSale", StringComparison.Ordinal));
        // The flag is kept in the player's store under the event name with the prefix GA_, which
        // is how the second call knows to stay silent.
        Assert.Equal(1, PlayerPrefsManager.Store.GetInt("GA_FirstSale", 0));
    }

    [Fact]
    public void Reward_ads_of_factories_send_nothing_and_transport_unlocks_also_report_the_level()
    {
        GAManager.EventRewardAd("Factory_2", AdAction.RewardReceived);
        // The level is written with three digits, so 12 appears as 012 in the second design event.
        PlayerPrefsManager.CurrentLevel = 12;
        GAManager.EventRewardAd("TransportUnlock_1", AdAction.RewardReceived);

        var events = Events();
        Assert.DoesNotContain(events, l => l.Contains("Factory_", StringComparison.Ordinal));
        Assert.Contains("{\"event\":\"design\",\"name\":\"TransportUnlock_1_RewardReceived\"}", events);
        Assert.Contains("{\"event\":\"design\",\"name\":\"TransportUnlock_1_012_RewardReceived\"}", events);
        var attribution = Lines(AnalyticsFiles.Attribution!);
        // Just the last two lines are compared, as the game's start may have put others before
        // them.
        Assert.Equal(new[] { "{\"event\":\"RewardvideoRewardReceived\"}", "{\"event\":\"TransportUnlock_1\"}" }, attribution.TakeLast(2));
    }

    [Fact]
    public void Withdrawn_consent_stops_the_writing()
    {
        GAManager.EventDesign("Before");
        AnalyticsConsent.Set(false);
        GAManager.EventDesign("After");
        // The whole file is compared, so the line written before the withdrawal must survive it
        // and nothing may follow.
        Assert.Equal(new[] { "{\"event\":\"design\",\"name\":\"Before\"}" }, Events());
    }

    [Fact]
    public void The_review_question_is_asked_once_ever()
    {
        RateManager.Instance.RequestReview();
        Assert.NotNull(RateManager.Instance.Popup);
        Assert.Equal(RateManager.QuestionText, RateManager.Instance.Popup!.descText!.Value);
        RateManager.Instance.Popup.OnConfirmBtn();
        _game.Step(0.1f);
        RateManager.Instance.RequestReview();
        Assert.Null(RateManager.Instance.Popup);
        // The count also rises for the request that opened no popup, so it shows requests and not
        // questions.
        Assert.Equal(2, RateManager.Instance.RequestCount);
    }

    private List<string> Events() => Lines(AnalyticsFiles.Events!);

    private static List<string> Lines(JsonLinesFile file)
    {
        // A flush that times out fails the test here, before a half-written file could be mistaken
        // for a missing event. A file that does not exist counts as no lines.
        Assert.True(file.Flush(TimeSpan.FromSeconds(5)));
        return File.Exists(file.FilePath) ? File.ReadAllLines(file.FilePath).ToList() : new List<string>();
    }
}
