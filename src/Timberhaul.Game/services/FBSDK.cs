using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Services;

/// <summary>
/// Social login and app events. There is no social client on the desktop: a login reports
/// <see cref="LoginCode.NOT_SUPPORT"/> at once and the user stays anonymous.
/// </summary>
public static class FBSDK
{
    public static string userId = string.Empty;
    public static string token = string.Empty;

    /// <summary>The social client would start here; the desktop has none.</summary>
    public static void init() => Log.Debug("[FBSDK] init: no social client on this platform");

    /// <summary>Asks for a login; the callback gets <see cref="LoginCode.NOT_SUPPORT"/>.</summary>
    public static void Login(Action<LoginCode>? onResult)
    {
        Log.Debug("[FBSDK] Login: NOT_SUPPORT");
        onResult?.Invoke(LoginCode.NOT_SUPPORT);
    }
}
