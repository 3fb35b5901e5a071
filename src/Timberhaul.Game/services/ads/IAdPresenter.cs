namespace Timberhaul.Game.Services.Ads;

/// <summary>Puts a full-screen ad in front of the player and says how it ended.</summary>
public interface IAdPresenter
{
    /// <summary>An ad is on screen.</summary>
    bool IsShowing { get; }

    /// <summary>
    /// Shows an ad of <paramref name="format"/> for <paramref name="seconds"/> of unscaled time;
    /// <paramref name="ended"/> gets true when it played to the end, false when the player closed it early.
    /// </summary>
    void Present(AdFormat format, string rewardText, float seconds, Action<bool> ended);
}
