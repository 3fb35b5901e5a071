namespace Timberhaul.Game.Services.Ads;

/// <summary>The two full-screen ad kinds.</summary>
public enum AdFormat
{
    Rewarded = 0,
    Interstitial = 1,
}
