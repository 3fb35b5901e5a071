using Timberhaul.Game.Persistence;

namespace Timberhaul.Game.Services.Analytics;

/// <summary>
/// Whether the player lets the game write its analytics and attribution events to files on this computer.
/// Asked once on the first start, remembered in the save ("ANALYTICS_CONSENT": 1 yes, 0 no, missing = not
/// asked yet) and changeable later from the settings through <see cref="Set"/>.
/// </summary>
public static class AnalyticsConsent
{
    public const string Key = "ANALYTICS_CONSENT";

    /// <summary>The player has answered the question.</summary>
    public static bool IsAsked => PlayerPrefsManager.Store.HasKey(Key);

    /// <summary>Events may be written.</summary>
    public static bool IsGranted => PlayerPrefsManager.Store.GetInt(Key, 0) == 1;

    /// <summary>Stores the player's answer; events are written from now on only while it is yes.</summary>
    public static void Set(bool granted) => PlayerPrefsManager.Store.SetInt(Key, granted ? 1 : 0);
}
