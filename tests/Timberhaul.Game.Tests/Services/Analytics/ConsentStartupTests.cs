/*
 * Checks when the analytics question appears at startup and what the answer changes on disk. Each
 * test loads the startup scene through StartUp, which hands back the SDKInit component whose popup
 * holds the question. The answer is given by Click as a simulated pointer press, so it takes the
 * same path as a player's. Every test gets its own temporary data folder, shared by the game and
 * the file checks, and the writers must be stopped before that folder is deleted.
 */
using System.Numerics;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Services;
using Timberhaul.Game.Services.Analytics;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.Tests.World;
using Timberhaul.Game.World;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.Services.Analytics;

/// <summary>
/// The first start asks for the analytics consent before the game loads; the answer is remembered, and
/// events.jsonl fills only after the player agreed.
/// </summary>
public sealed class ConsentStartupTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("timberhaul-consent-").FullName;
    private readonly StickDriver _hands = new();
    private readonly GameHarness _game;

    public ConsentStartupTests()
    {
        // DataFolder and AskConsent are set before Rebuild, so the rebuilt game starts with them.
        // The input source goes in afterwards because it belongs to the engine of that rebuilt
        // game.
        _game = new GameHarness { DataFolder = _folder, AskConsent = true }.Rebuild();
        _game.Engine.InputSource = _hands;
    }

    private string EventsFile => Path.Combine(_folder, AnalyticsFiles.FolderName, AnalyticsFiles.EventsFileName);

    public void Dispose()
    {
        // The writers keep their files inside the folder, so they stop before it is removed.
        AnalyticsFiles.Stop();
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_start_asks_and_only_a_yes_fills_the_events_file(bool allow)
    {
        var init = StartUp();
        var popup = init.ConsentPopup;
        Assert.NotNull(popup);
        // A whole second passes without an answer, so a load that merely started late would also
        // be caught.
        _game.Step(1f);
        Assert.False(LevelManager.HasInstance, "the game loaded before the question was answered");

        Click(allow ? popup!.confirmButton! : popup!.cancelButton!);
        Assert.True(_game.StepUntil(() => LevelManager.TryGetInstance(out var level) && level.isGameStart, 15f), "the game never started after the answer");
        Assert.Equal(allow, AnalyticsConsent.IsGranted);
        Assert.True(AnalyticsConsent.IsAsked);

        GAManager.EventDesign("Level_001");
        AFSDK.TraceKey("EnterLevel_001");
        // Lines are queued and written in the background; without a successful flush the file
        // checks below could run too early.
        Assert.True(AnalyticsFiles.Events!.Flush(TimeSpan.FromSeconds(5)));
        Assert.True(AnalyticsFiles.Attribution!.Flush(TimeSpan.FromSeconds(5)));
        if (allow)
        {
            var lines = File.ReadAllLines(EventsFile);
            Assert.Contains("{\"event\":\"design\",\"name\":\"Level_001\"}", lines);
            Assert.Contains(lines, l => l.Contains("BundleId: ", StringComparison.Ordinal));
            Assert.Contains("{\"event\":\"EnterLevel_001\"}", File.ReadAllLines(Path.Combine(_folder, AnalyticsFiles.FolderName, AnalyticsFiles.AttributionFileName)));
        }
        else
        {
            // Either a missing file or an empty one passes, since opening the file without writing
            // to it reveals nothing about the player.
            Assert.False(File.Exists(EventsFile) && File.ReadAllText(EventsFile).Length > 0, "events were written without consent");
        }
    }

    [Fact]
    public void A_start_after_the_answer_does_not_ask_again()
    {
        AnalyticsConsent.Set(true);
        // The answer has to be in the store before the startup scene loads, or the start would
        // count as a first one.
        _game.Store.Flush();
        var init = StartUp();
        Assert.Null(init.ConsentPopup);
        Assert.True(_game.StepUntil(() => LevelManager.HasInstance, 15f));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_question_reads_above_its_answers_and_clear_of_them(int width, int height)
    {
        _game.Engine.Input.ScreenSize = new Vector2(width, height);
        var popup = StartUp().ConsentPopup!;
        _game.Step(0.5f);
        var root = popup.GameObject.GetComponent<RectTransform>()!;
        Timberhaul.Game.Tests.UI.WindowLayoutCheck.AssertTidy(root, $"consent at {width}x{height}");
        var canvas = root.CurrentCanvasSize;
        float question = popup.descText!.GameObject.GetComponent<RectTransform>()!.GetCanvasRect(canvas).Bottom;
        // Y is the top edge and grows downwards, so a question ending at 300 passes with a button
        // that begins at 300 and fails with one at 299.
        Assert.True(question <= popup.confirmButton!.GameObject.GetComponent<RectTransform>()!.GetCanvasRect(canvas).Y, "the answers come before the question");
    }

    private SDKInit StartUp()
    {
        _game.Engine.Scenes.LoadScene(GameBootstrap.StartupScene);
        // The popup is read straight after this, so the loaded scene first gets two frames to run
        // its startup.
        _game.Step(GameHarness.FrameTime * 2);
        return GameHarness.FindIn<SDKInit>(_game.Engine.Scenes.ActiveScene)!;
    }

    private void Click(Button button)
    {
        var rect = button.GameObject.GetComponent<RectTransform>()!;
        var canvas = rect.Canvas!;
        var screen = _game.Engine.Input.ScreenSize;
        // The button's centre is turned from canvas into screen coordinates for the current window
        // size. One frame with the pointer down and one without it make up a click.
        _hands.Keys.Pointer = canvas.CanvasToScreen(rect.GetCanvasRect(canvas.CanvasSize(screen)).Center, screen);
        _game.Step(GameHarness.FrameTime);
        _hands.Keys.Pointer = null;
        _game.Step(GameHarness.FrameTime);
    }
}
