namespace Timberhaul.Game.Services.Ads;

/// <summary>
/// How the local ad stand-in behaves: how long an ad takes to load, the share of loads that find an ad
/// (below 1 the "not ready" paths run), how long a rewarded ad and an interstitial play, whether the banner
/// strip shows, and the revenue each impression reports.
/// </summary>
public sealed record AdSettings
{
    /// <summary>Seconds from a load request to its answer.</summary>
    public float LoadDelaySeconds { get; init; } = 1.5f;

    /// <summary>Share of loads that find an ad, 0 … 1.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Seconds a rewarded ad plays before its reward.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    /// <summary>Seconds an interstitial plays before it closes by itself.</summary>
    public float InterstitialSeconds { get; init; } = 3f;

    /// <summary>The banner strip at the bottom of the screen shows.</summary>
    public bool BannerEnabled { get; init; } = true;

    /// <summary>US dollars each impression reports to analytics.</summary>
    public double RevenuePerImpression { get; init; } = 0.004;

    /// <summary>The same settings with every value pulled into its range (NaN and negatives to the defaults or 0).</summary>
    public AdSettings Checked()
    {
        var defaults = new AdSettings();
        return this with
        {
            LoadDelaySeconds = Finite(LoadDelaySeconds, defaults.LoadDelaySeconds, 0f, 600f),
            FillRate = Finite(FillRate, defaults.FillRate, 0f, 1f),
            RewardedSeconds = Finite(RewardedSeconds, defaults.RewardedSeconds, 0.5f, 120f),
            InterstitialSeconds = Finite(InterstitialSeconds, defaults.InterstitialSeconds, 0.5f, 120f),
            RevenuePerImpression = double.IsFinite(RevenuePerImpression) && RevenuePerImpression >= 0 ? RevenuePerImpression : defaults.RevenuePerImpression,
        };
    }

    private static float Finite(float value, float fallback, float min, float max) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
