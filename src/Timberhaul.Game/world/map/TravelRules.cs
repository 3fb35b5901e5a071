using System.Globalization;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.Services.Ads;
using Timberhaul.Game.UI;

namespace Timberhaul.Game.World.Map;

/// <summary>
/// Whether the player may sail to an island now, and if not, the reason the map shows. An island must exist,
/// be unlocked, be off its cooldown and have entries left today; nothing that is still paying out (a sale, an
/// ad, a chest) may be cut off by the reload.
/// </summary>
public static class TravelRules
{
    public const string NoIslandFormat = "There is no island {0}";
    public const string LockedFormat = "Island {0} is locked: earn the first star on island {1}";
    public const string CooldownFormat = "Island {0} can be entered again in {1}";
    public const string LimitFormat = "No entries left on island {0} today ({1}/{2})";
    public const string SellingText = "Wait until the sale is done";
    public const string AdText = "Wait until the ad is over";
    public const string ChestText = "Open the chest first";

    /// <summary>Why travelling to <paramref name="level"/> is refused now, or null when it may go ahead.</summary>
    public static string? Refusal(LevelManager levels, int level)
    {
        ArgumentNullException.ThrowIfNull(levels);
        int island = level + 1;
        if (level < 0 || level >= levels.MaxLevel)
        {
            return string.Format(CultureInfo.InvariantCulture, NoIslandFormat, island);
        }

        if (level > PlayerPrefsManager.MaxUnlockedLevel)
        {
            return string.Format(CultureInfo.InvariantCulture, LockedFormat, island, island - 1);
        }

        int timer = levels.GetLevelResetTimer(level);
        if (timer > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, CooldownFormat, island, FormatTimer(timer));
        }

        if (IsUsedUp(levels, level))
        {
            return string.Format(CultureInfo.InvariantCulture, LimitFormat, island, levels.GetLevelEnterCount(level), levels.levelEnterLimit);
        }

        return BusyReason(levels);
    }

    /// <summary>An earlier island entered as often as today allows.</summary>
    public static bool IsUsedUp(LevelManager levels, int level)
    {
        ArgumentNullException.ThrowIfNull(levels);
        return level < PlayerPrefsManager.MaxUnlockedLevel && levels.GetLevelEnterCount(level) >= levels.levelEnterLimit;
    }

    /// <summary>What is still running that a reload would cut off, or null.</summary>
    public static string? BusyReason(LevelManager levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.player is PlayerController truck && Runtime.Objects.Component.IsAlive(truck) && truck.isSelling)
        {
            return SellingText;
        }

        if (ADManager.TryGetInstance(out var ads) && (ads.presenter?.IsShowing ?? false))
        {
            return AdText;
        }

        if (UIManager.TryGetInstance(out var ui) && ui.HasPanel(PanelType.Chest) && ui.IsOpenedPanel(PanelType.Chest))
        {
            return ChestText;
        }

        return null;
    }

    /// <summary>A countdown as hours, minutes and seconds ("00:01:05").</summary>
    public static string FormatTimer(int seconds) =>
        TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
}
