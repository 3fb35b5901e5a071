namespace Timberhaul.Game.Core;

/// <summary>
/// What the device says about the app and its user: the application identifier, the region and the
/// system language. The host may register one with the engine's services; without one the values come
/// from the process's locale environment (LC_ALL, LC_MESSAGES, LANG, as in "zh_CN.UTF-8").
/// </summary>
public sealed class DevicePlatformInfo
{
    /// <summary>The identifier of the global build.</summary>
    public const string GlobalApplicationIdentifier = "com.tornveil.fenmarrowly";

    /// <summary>The system language name for Simplified Chinese.</summary>
    public const string ChineseSimplified = "ChineseSimplified";

    public string ApplicationIdentifier { get; init; } = GlobalApplicationIdentifier;

    /// <summary>Two-letter region code ("US", "CN"), empty when unknown.</summary>
    public string RegionName { get; init; } = string.Empty;

    /// <summary>The system language by name ("English", "ChineseSimplified", ...), "Unknown" when not known.</summary>
    public string SystemLanguage { get; init; } = "Unknown";

    /// <summary>Reads region and language from a locale text such as "zh_CN.UTF-8" or "en-US".</summary>
    public static DevicePlatformInfo FromLocale(string? locale, string applicationIdentifier = GlobalApplicationIdentifier)
    {
        string text = locale ?? string.Empty;
        int cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            text = text[..cut];
        }

        var parts = text.Split('_', '-');
        string language = parts[0].ToUpperInvariant();
        string region = string.Empty;
        string script = string.Empty;
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].Length == 2)
            {
                region = parts[i].ToUpperInvariant();
            }
            else if (parts[i].Length == 4)
            {
                script = parts[i].ToUpperInvariant();
            }
        }

        return new DevicePlatformInfo
        {
            ApplicationIdentifier = applicationIdentifier,
            RegionName = region,
            SystemLanguage = LanguageName(language, region, script),
        };
    }

    /// <summary>From the process's locale environment variables.</summary>
    public static DevicePlatformInfo FromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value))
            {
                return FromLocale(value);
            }
        }

        return new DevicePlatformInfo();
    }

    private static string LanguageName(string language, string region, string script) => language switch
    {
        "ZH" when script == "HANT" || region is "TW" or "HK" or "MO" => "ChineseTraditional",
        "ZH" => ChineseSimplified,
        "EN" => "English",
        "DE" => "German",
        "FR" => "French",
        "ES" => "Spanish",
        "IT" => "Italian",
        "PT" => "Portuguese",
        "RU" => "Russian",
        "JA" => "Japanese",
        "KO" => "Korean",
        _ => "Unknown",
    };
}
