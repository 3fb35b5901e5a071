using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Platform;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// Keeps a saved text the game cannot use under a key of its own, "&lt;key&gt;.bad-&lt;yyyyMMdd-HHmmss&gt;",
/// before anything overwrites it: the bad record stays in the save to look at (and to repair by hand)
/// while the game goes on without it. Nothing in the game reads these keys.
/// </summary>
public static class SavedRecordKeeper
{
    /// <summary>What follows the key in the name of a kept-aside text.</summary>
    public const string BadSuffix = ".bad-";

    /// <summary>Stores <paramref name="text"/> under a fresh kept-aside key of <paramref name="key"/> and returns that key.</summary>
    public static string KeepAside(IKeyValueStore store, string key, string text)
    {
        ArgumentNullException.ThrowIfNull(store);
        string stamp = (GameServices.HasClock ? GameServices.Clock : SystemDeviceClock.Instance).UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = key + BadSuffix + stamp;
        for (int n = 2; store.HasKey(aside); n++)
        {
            aside = key + BadSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        store.SetString(aside, text);
        Log.Warning($"[SavedRecordKeeper] {key} could not be used; its text ({text.Length.ToString(CultureInfo.InvariantCulture)} characters) is kept as \"{aside}\".");
        return aside;
    }

    /// <summary>True for the key of a kept-aside text.</summary>
    public static bool IsKeptAside(string key) => key.Contains(BadSuffix, StringComparison.Ordinal);
}
