using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.UI;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Services;

/// <summary>
/// Asks for a review. The desktop has no store review flow, so the stand-in is a small "enjoying the game?"
/// question, asked at most once ever (remembered as "RATE_ASKED"); the answer is only logged.
/// </summary>
public sealed class RateManager : MonoSingleton<RateManager>
{
    public const string AskedKey = "RATE_ASKED";
    public const string QuestionText = "ENJOYING THE GAME?";

    /// <summary>Reviews requested in this run.</summary>
    public int RequestCount { get; private set; }

    /// <summary>Seconds play must run with nothing else up before a waiting question is asked.</summary>
    public float quietSeconds = 0.5f;

    /// <summary>The question on screen, while it is asked.</summary>
    public UI.Popups.ConfirmPopup? Popup { get; private set; }

    /// <summary>A question asked for by <see cref="RequestReviewWhenFree"/> that waits for its moment.</summary>
    public bool IsWaiting { get; private set; }

    private float _quietFor;

    /// <summary>
    /// The review question once play runs and no other popup is up (the start-up popups and offers of an
    /// island come first), so it never opens over another popup or under the next one.
    /// </summary>
    public void RequestReviewWhenFree()
    {
        IsWaiting = true;
        _quietFor = 0f;
    }

    public void RequestReview()
    {
        RequestCount++;
        Log.Debug("[Rate Manager] RequestReview");
        if (PlayerPrefsManager.Store.GetInt(AskedKey, 0) == 1 || !UIManager.TryGetInstance(out var ui))
        {
            return;
        }

        var popup = ui.OpenConfirmPopup();
        if (popup == null)
        {
            Log.Warning("[Rate Manager] RequestReviewFlow failed");
            return;
        }

        PlayerPrefsManager.Store.SetInt(AskedKey, 1);
        popup.Init(OnAnswer, QuestionText);
        popup.SetLabels("YES!", "NOT NOW");
        Popup = popup;
    }

    protected override void Update()
    {
        if (!IsWaiting || !UIManager.TryGetInstance(out var ui))
        {
            return;
        }

        bool quiet = ui.IsGameStarted && World.LevelManager.TryGetInstance(out var level) && level.isGameStart && !ui.IsModalUp;
        _quietFor = quiet ? _quietFor + Engine.Clock.UnscaledDeltaTime : 0f;
        if (_quietFor >= quietSeconds)
        {
            IsWaiting = false;
            RequestReview();
        }
    }

    private void OnAnswer(bool enjoying)
    {
        Popup = null;
        Log.Info(enjoying
            ? "[Rate Manager] The player enjoys the game (no store review flow on this platform)"
            : "[Rate Manager] The player does not want to rate now");
        GAManager.EventDesign(enjoying ? "Rate_Yes" : "Rate_No", isOnce: true);
    }
}
