namespace Timberhaul.Game.Services.Ads;

/// <summary>
/// The player's "hide ad offers" setting: while it is on every "watch an ad" button and the ad banner stay
/// hidden, and the offers that had only an ad to give are simply not made (the game plays on without them).
/// </summary>
public static class AdOffers
{
    public static bool Hidden { get; set; }

    /// <summary>Whether a "watch an ad" button may show.</summary>
    public static bool Shown => !Hidden;
}
