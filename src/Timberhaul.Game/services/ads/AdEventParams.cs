namespace Timberhaul.Game.Services.Ads;

/// <summary>One revenue report handed from the ad client's callbacks to the frame thread.</summary>
public sealed record AdEventParams(string eventName, string p1, string p2, string p3, double p4)
{
    public const string RevenuePaid = "EVENT_NAME_REVENUE_PAIED";
}
