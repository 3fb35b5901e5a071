using System.Globalization;
using System.Text.Json;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Services.Analytics;

/// <summary>
/// The local stand-in of the remote configuration: "&lt;data&gt;/remote-config.json", when present, a JSON object
/// whose "insert_ad" (seconds between interstitials, a number from 0 to 3600) and "coin_id" (the coin factor
/// column, 1 or 2) are stored for the A/B test and applied at once. A file over 64 KB, not JSON, or with a value
/// of the wrong type or out of range changes nothing and logs one warning; other keys are ignored.
/// </summary>
public static class RemoteConfig
{
    public const string FileName = "remote-config.json";
    public const long MaxBytes = 64 * 1024;
    public const float MaxInsertAdSeconds = 3600f;

    /// <summary>Reads the file under <paramref name="dataFolder"/>; true when it was read and its values stored.</summary>
    public static bool Load(string dataFolder)
    {
        if (string.IsNullOrWhiteSpace(dataFolder))
        {
            return false;
        }

        string path = Path.Combine(dataFolder, FileName);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return false;
            }

            if (info.Length > MaxBytes)
            {
                Log.Warning($"[GAManager] {FileName} is larger than 64 KB ({info.Length} bytes); the remote configuration stays as it was");
                return false;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[GAManager] {FileName} cannot be read ({e.Message}); the remote configuration stays as it was");
            return false;
        }

        return Apply(text);
    }

    /// <summary>Checks a configuration text and, when every known value is good, stores and applies it.</summary>
    public static bool Apply(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        float? insertAd = null;
        int? coinId = null;
        string? problem = null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it is not a JSON object";
            }
            else
            {
                foreach (var property in doc.RootElement.EnumerateObject())
                {
                    if (property.NameEquals(GAManager.INSERT_AD))
                    {
                        if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetSingle(out float seconds) && float.IsFinite(seconds) && seconds >= 0f && seconds <= MaxInsertAdSeconds)
                        {
                            insertAd = seconds;
                        }
                        else
                        {
                            problem ??= Failed(GAManager.INSERT_AD, property.Value);
                        }
                    }
                    else if (property.NameEquals(GAManager.COIN_ID))
                    {
                        if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int column) && column is 1 or 2)
                        {
                            coinId = column;
                        }
                        else
                        {
                            problem ??= Failed(GAManager.COIN_ID, property.Value);
                        }
                    }
                }
            }
        }
        catch (JsonException e)
        {
            problem = "it is not JSON (" + e.Message + ")";
        }

        if (problem != null)
        {
            // A refused value already reads as the manager's own line; the file's name follows it.
            Log.Warning(problem.StartsWith("[GAManager] ", StringComparison.Ordinal)
                ? $"{problem}; {FileName} ignored"
                : $"[GAManager] {FileName} ignored: {problem}");
            return false;
        }

        Log.Debug("[GAManager] IsRemoteConfigsReady json:\n " + text);
        if (insertAd is float interval)
        {
            PlayerPrefsManager.Store.SetFloat(UserData.insert_ad, interval);
        }

        if (coinId is int id)
        {
            PlayerPrefsManager.Store.SetInt(UserData.coin_id, id);
            Log.Debug(string.Format(CultureInfo.InvariantCulture, "[GAManager] CoinOutputId: {0}", id));
        }

        SetTestVariables();
        return true;
    }

    /// <summary>Hands the stored values to the running managers (the next interstitial and coin factor use them).</summary>
    public static void SetTestVariables()
    {
        if (ADManager.TryGetInstance(out var ads) && PlayerPrefsManager.Store.HasKey(UserData.insert_ad))
        {
            ads.insertAdInterval = PlayerPrefsManager.Store.GetFloat(UserData.insert_ad, ads.insertAdInterval);
        }

        if (LevelManager.TryGetInstance(out var level))
        {
            level.coinOutputId = PlayerPrefsManager.Store.GetInt(UserData.coin_id, level.coinOutputId);
        }
    }

    // A text value is named as written, without its JSON quotes: "(coin_id, abc)".
    private static string Failed(string key, JsonElement value) =>
        "[GAManager] get value failed: (" + key + ", " + Shorten(value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : value.GetRawText()) + ")";

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";
}
