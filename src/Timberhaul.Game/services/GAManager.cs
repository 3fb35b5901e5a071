using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.Services.Analytics;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Services;

/// <summary>
/// Analytics entry point. The local stand-in of the analytics client: every event is one JSON line, queued
/// for "&lt;data&gt;/analytics/events.jsonl" (written off the main thread, only with the player's consent, see
/// <see cref="AnalyticsFiles"/>); design events are also logged as "[GA Design] " + the name, the ad events
/// as "[GA] " + their line. The remote configuration is read by <see cref="RemoteConfig"/> at start-up.
/// </summary>
public sealed class GAManager : MonoSingleton<GAManager>
{
    /// <summary>The prefix of every JSON line this stand-in writes to the log.</summary>
    public const string JsonLinePrefix = "[GA] ";

    public const string AD_INT_COUNT = "ad_int_count";
    public const string COIN_ID = "coin_id";
    public const string TREE_RESPAWN = "tree_respawn";
    public const string INSERT_AD = "insert_ad";

    /// <summary>Levels below this also report the transport unlock ads by level.</summary>
    private const int TransportLevelReportLimit = 40;

    /// <summary>Sends a design event; with <paramref name="isOnce"/> only the first time ever (flag "GA_" + name).</summary>
    public static void EventDesign(string msg, bool isOnce = false)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (isOnce)
        {
            string flag = UserData.GA_ + msg;
            if (PlayerPrefsManager.Store.GetInt(flag, 0) == 1)
            {
                return;
            }

            PlayerPrefsManager.Store.SetInt(flag, 1);
        }

        var lines = DesignEventLines.Of(msg);
        Log.Info(lines.Log);
        AnalyticsFiles.WriteEvent(lines.Json);
    }

    /// <summary>A design event whose name is <paramref name="format"/> filled with one number; repeated events make no garbage.</summary>
    public static void EventDesign(string format, int id) => EventDesign(DesignEventLines.Name(format, id));

    /// <summary>A resource event: a source when <paramref name="flow"/> is above 0, else a sink.</summary>
    public static void EventResource(int flow, string currency, float amount, string itemType, string itemId)
    {
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[GA Resource] {0}_{1}_{2}_{3}_{4}", flow, currency, amount, itemType, itemId));
        AnalyticsFiles.WriteEvent(AnalyticsLine.Build(
            "resource", ("flow", flow > 0 ? "source" : "sink"), ("currency", currency), ("amount", amount), ("item_type", itemType), ("item_id", itemId)));
    }

    /// <summary>A purchase in US cents.</summary>
    public static void EventBusiness(string itemId, float price)
    {
        Log.Debug("[GA Business] " + itemId);
        AnalyticsFiles.WriteEvent(AnalyticsLine.Build(
            "business", ("currency", "USD"), ("amount", (int)(price * 100f)), ("item_type", "Default"), ("item_id", itemId), ("cart", "Shop")));
    }

    /// <summary>A rewarded ad event of a reward keyword ("Machine_1", "Buff_1003"); transport, factory and product ads are not reported.</summary>
    public static void EventRewardAd(string keyword, AdAction action)
    {
        ArgumentNullException.ThrowIfNull(keyword);
        if (keyword.Contains("Transport_", StringComparison.Ordinal) || keyword.Contains("Factory_", StringComparison.Ordinal) || keyword.Contains("Product", StringComparison.Ordinal))
        {
            return;
        }

        Send(AnalyticsLine.Build("reward_ad", ("keyword", keyword), ("action", action.ToString())));
        AnalyticsFiles.WriteEvent(AnalyticsLine.Build("design", ("name", keyword + "_" + action)));
        if (keyword.Contains("TransportUnlock", StringComparison.Ordinal) && PlayerPrefsManager.CurrentLevel < TransportLevelReportLimit)
        {
            AnalyticsFiles.WriteEvent(AnalyticsLine.Build(
                "design", ("name", string.Format(CultureInfo.InvariantCulture, "{0}_{1:000}_{2}", keyword, PlayerPrefsManager.CurrentLevel, action))));
        }

        if (action == AdAction.RewardReceived)
        {
            AFSDK.TraceKey("RewardvideoRewardReceived");
            AFSDK.TraceKey(keyword);
        }
        else if (action == AdAction.Clicked)
        {
            AFSDK.TraceKey("RewardvideoClicked");
        }
    }

    /// <summary>An interstitial event.</summary>
    public static void EventInsertAd(string name, AdAction action)
    {
        Send(AnalyticsLine.Build("insert_ad", ("name", name), ("action", action.ToString())));
        AnalyticsFiles.WriteEvent(AnalyticsLine.Build("design", ("name", name + "_" + action)));
    }

    /// <summary>An error event; with <paramref name="localLog"/> also a warning line.</summary>
    public static void EventError(string msg, bool localLog = false) => Report("error", msg, localLog);

    /// <summary>A debug event; with <paramref name="localLog"/> also a warning line.</summary>
    public static void EventDebug(string msg, bool localLog = false) => Report("debug", msg, localLog);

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

    private static void Report(string severity, string msg, bool localLog)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (localLog)
        {
            Log.Warning(msg);
        }

        AnalyticsFiles.WriteEvent(AnalyticsLine.Build("error", ("severity", severity), ("message", msg)));
    }

    private static void Send(string line)
    {
        Log.Info(JsonLinePrefix + line);
        AnalyticsFiles.WriteEvent(line);
    }
}
