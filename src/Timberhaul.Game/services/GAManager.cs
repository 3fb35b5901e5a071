using Timberhaul.Game.Core;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Services;

/// <summary>
/// Analytics entry point. A local stand-in: design events are logged as "[GA Design] " + the name, the ad
/// events and ad impressions as "[GA] " followed by one JSON line; the analytics client with remote
/// configuration and once-only events replaces it.
/// </summary>
public sealed class GAManager : MonoSingleton<GAManager>
{
    /// <summary>The prefix of every JSON line this stand-in writes to the log.</summary>
    public const string JsonLinePrefix = "[GA] ";

    /// <summary>Sends a design event (logged as "[GA Design] " + the event name).</summary>
    public static void EventDesign(string msg, bool isOnce = false)
    {
        _ = isOnce;
        Log.Info("[GA Design] " + msg);
    }

    /// <summary>A rewarded ad event of a reward keyword ("Machine_1", "Buff_1003").</summary>
    public static void EventRewardAd(string keyword, AdAction action) =>
        Send(AnalyticsLine.Build("reward_ad", ("keyword", keyword), ("action", action.ToString())));

    /// <summary>An interstitial event.</summary>
    public static void EventInsertAd(string name, AdAction action) =>
        Send(AnalyticsLine.Build("insert_ad", ("name", name), ("action", action.ToString())));

    /// <summary>An ad impression with its revenue, under <paramref name="eventName"/> ("ad_impression", "Ad_Impression_Revenue").</summary>
    public static void EventAdImpression(string eventName, string platform, string source, string format, string unitName, double value, string currency) =>
        Send(AnalyticsLine.Build(
            eventName,
            ("ad_platform", platform),
            ("ad_source", source),
            ("ad_format", format),
            ("ad_unit_name", unitName),
            ("value", value),
            ("currency", currency)));

    /// <summary>A value event ("Total_Ads_Revenue_001").</summary>
    public static void EventValue(string eventName, double value, string currency) =>
        Send(AnalyticsLine.Build(eventName, ("value", value), ("currency", currency)));

    private static void Send(string line) => Log.Info(JsonLinePrefix + line);
}
