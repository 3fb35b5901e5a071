/*
 * Starts the headless game 30 times on one store, each time with freshly mutated game and tree
 * records. Relaunch shuts the engine down, runs the callback that writes the records, then builds
 * a new engine, so the quitting run cannot save over them. The mutator's fixed seed makes a
 * failure repeatable.
 */
using Timberhaul.Fuzz;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Fuzz;

/// <summary>Mutated game and tree records written into the save, then the game started on them: the start always plays on with sane values.</summary>
public sealed class LevelStartFuzzTests : IDisposable
{
    private readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_level_start_on_mutated_records_never_fails_and_plays_with_values_in_range()
    {
        var mutator = new Mutator(7);
        _game.Start();
        _game.Step(1f);
        for (int run = 0; run < 30; run++)
        {
            string game = mutator.Mutate(FuzzTargets.GameRecordSeed());
            string trees = mutator.Mutate(FuzzTargets.TreeRecordSeed());
            using var cap = Log.Capture();
            _game.Relaunch(store =>
            {
                store.SetString(UserData.GAME_DATA, game);
                store.SetString(UserData.TREE_DATA, trees);
            });
            // 36 more frames after the one Relaunch runs, so components also update on the loaded
            // values.
            _game.Step(0.6f);

            var level = _game.Level;
            string input = $"game {FuzzRunner.Quote(game)}, trees {FuzzRunner.Quote(trees)}";
            // The log is searched because a component's failure shows up there, not as an
            // exception reaching the test.
            Assert.False(cap.Lines.Any(l => l.Message.Contains(" failed on '", StringComparison.Ordinal)), "a component failed on " + input + ": " + string.Join("\n", cap.Errors));
            Assert.True(level.isInitReady, input);
            Assert.InRange(level.CurrentLevel, 0, (level.MaxLevel * 10) - 1);
            Assert.All(level.loadedGameData.levelStarNumList, s => Assert.InRange(s, 0, SavedValueCheck.MaxStars));
            Assert.InRange(level.killTreeCount, 0, Math.Max(0, level.totalTreeCount));
        }
    }
}
