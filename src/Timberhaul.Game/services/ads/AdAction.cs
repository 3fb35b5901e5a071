namespace Timberhaul.Game.Services.Ads;

/// <summary>What happened to an ad, as the analytics reports name it.</summary>
public enum AdAction
{
    Clicked = 0,
    Show = 1,
    FailedShow = 2,
    RewardReceived = 3,
}
