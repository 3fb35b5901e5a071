using Timberhaul.Game.Persistence;
using Timberhaul.Game.Services;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.Player;
using Timberhaul.Game.UI;
using Timberhaul.Game.UI.Popups;
using Timberhaul.Runtime.Input;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.EndToEnd;

/// <summary>
/// The first arrival on island 2 brings a worker's trial offer and the review question: they come one after
/// the other, each answered with Escape, never one over the other.
/// </summary>
public sealed class IslandArrivalPopupsTests : IDisposable
{
    private readonly PlayerControllerKeys _keys = new();
    private readonly GameHarness _game = new(developerKeys: true);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_trial_offer_and_the_review_question_of_island_2_come_one_at_a_time()
    {
        _game.Start();
        _game.Engine.InputSource = _keys;
        var first = _game.Level;
        Assert.True(_game.StepUntil(() => first.isGameStart, first.gameStartDelay + 5f));
        PlayerPrefsManager.MaxUnlockedLevel = 1;
        Press(KeyCode.N);
        Assert.True(_game.StepUntilReloaded(first, 10f), "island 2 never loaded");

        double readSeconds = _game.Level.gameStartDelay + 1.5;
        bool trialSeen = false, questionSeen = false;
        int mostAtOnce = 0;
        double upSince = -1;
        for (int frame = 0; frame < 40 * 60 && !(trialSeen && questionSeen && !UIManager.Instance.IsModalUp); frame++)
        {
            _game.Step(GameHarness.FrameTime);
            int up = _game.Engine.Registry<FocusScope>().Items.Count(s => s.holdsPlay);
            mostAtOnce = Math.Max(mostAtOnce, up);
            trialSeen |= _game.Engine.FindObjectOfType<WorkerTrialPopup>() != null;
            questionSeen |= RateManager.Instance.Popup != null;

            // Each popup is answered with Escape once read, as a player would: slower than the island's start.
            double now = _game.Engine.Clock.UnscaledTimeExact;
            upSince = up == 0 ? -1 : upSince < 0 ? now : upSince;
            if (upSince >= 0 && now - upSince > readSeconds)
            {
                Press(KeyCode.Escape);
                upSince = -1;
            }
        }

        Assert.True(trialSeen, "island 2 offered no worker trial");
        Assert.True(questionSeen, "island 2 asked no review question");
        Assert.Equal(1, mostAtOnce);
        Assert.False(UIManager.Instance.IsModalUp);
    }

    private void Press(KeyCode key)
    {
        _keys.Hold(key);
        _game.Step(GameHarness.FrameTime);
        _keys.Release(key);
    }
}
