using System.Globalization;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Analytics;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Services;

/// <summary>
/// Attribution client entry point. The local stand-in: each event is logged and, with the player's consent,
/// written as a JSON line to "&lt;data&gt;/analytics/attribution.jsonl"; valued events carry the A/B test parameters.
/// </summary>
public static class AFSDK
{
    public const string ABTestPrefix = "AB_Test_";

    /// <summary>Sends an attribution event without values (logged as "[AFSDK] TraceKey " + the name).</summary>
    public static void TraceKey(string eventName, bool localLog = false)
    {
        _ = localLog;
        Log.Info("[AFSDK] TraceKey " + eventName);
        AnalyticsFiles.WriteAttribution(AnalyticsLine.Build(eventName));
    }

    /// <summary>Sends an attribution event with values (logged as "[AFSDK] " followed by the event as a JSON line).</summary>
    public static void TraceEvent(string eventName, params (string Key, object? Value)[] values)
    {
        string line = AnalyticsLine.Build(eventName, values);
        Log.Info("[AFSDK] " + line);
        AnalyticsFiles.WriteAttribution(AnalyticsLine.Build(eventName, WithABTest(values)));
    }

    /// <summary>A purchase: "af_purchase" with currency, revenue and quantity, then "e_purchase", then the event itself.</summary>
    public static void TracePurchaseEvent(string eventName, string currency, string revenue)
    {
        TraceEvent("af_purchase", ("af_currency", currency), ("af_revenue", revenue), ("af_quantity", "1"));
        TraceEvent("e_purchase", ("money", revenue), ("purchase", eventName));
        TraceKey(eventName);
    }

    // The stored interstitial interval and coin factor column of the A/B test.
    private static (string Key, object? Value)[] WithABTest((string Key, object? Value)[] values)
    {
        var all = new (string Key, object? Value)[values.Length + 2];
        values.CopyTo(all, 0);
        float interval = PlayerPrefsManager.Store.GetFloat(UserData.insert_ad, 70f);
        int column = PlayerPrefsManager.Store.GetInt(UserData.coin_id, 1);
        all[^2] = (ABTestPrefix + UserData.insert_ad, interval.ToString("0.#", CultureInfo.InvariantCulture));
        all[^1] = (ABTestPrefix + UserData.coin_id, column);
        return all;
    }
}
