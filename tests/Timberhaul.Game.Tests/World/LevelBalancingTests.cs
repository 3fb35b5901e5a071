/*
 * Checks the level manager's sums and look-ups on a running game: progress, coin factors, rewards,
 * stars, pausing and tree queries. The constructor starts the harness, so a test begins with a
 * live level and then overwrites the manager's fields or data table to fix its inputs. Results are
 * read from the manager, the UI, the engine clock or a log capture opened before the call. xUnit
 * builds a new instance, and so a new harness, for each test.
 */
using Timberhaul.Game.Core;
using Timberhaul.Game.Economy;
using Timberhaul.Game.Tables;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.UI;
using Timberhaul.Game.World;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.World;

/// <summary>Progress, rewards, coin factors and per-level look-ups of the level manager.</summary>
public sealed class LevelBalancingTests : IDisposable
{
    private readonly GameHarness _game = new();

    public LevelBalancingTests() => _game.Start();

    public void Dispose() => _game.Dispose();

    private LevelManager Level => _game.Level;

    /// <summary>
    /// The bar fills at 50 × 0.8 = 40 deaths: 39 give 39 / 40 = 0.975, and the 40th gives exactly
    /// 1, which must also have reached the UI.
    /// </summary>
    [Fact]
    public void With_a_discount_of_0_8_and_50_trees_the_bar_is_full_after_40()
    {
        Level.levelProgressDiscount = 0.8f;
        Level.totalTreeCount = 50;
        Level.killTreeCount = 0;
        for (int i = 0; i < 39; i++)
        {
            Level.OnTreeDeath(i);
        }

        Assert.True(Level.LevelProgressPercent < 1f);
        Level.OnTreeDeath(39);
        Assert.Equal(1f, Level.LevelProgressPercent);
        Assert.Equal(1f, UIManager.Instance.levelProgress);
    }

    /// <summary>
    /// With 3 trees felled, a plain division would give infinity for 0 trees and a negative share
    /// for -1, so both counts must answer 0.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void A_field_without_trees_shows_no_progress_rather_than_a_number_that_is_not_one(int trees)
    {
        Level.totalTreeCount = trees;
        Level.killTreeCount = 3;
        Assert.Equal(0f, Level.LevelProgressPercent);
    }

    /// <summary>
    /// Column 1 picks coinFactor1 and column 2 coinFactor2; the ids 0 and 3 have no column and
    /// leave the coins unscaled at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 3f)]
    [InlineData(3, 1f)]
    [InlineData(0, 1f)]
    public void The_coin_factor_follows_the_running_column(int coinOutputId, float expected)
    {
        var row = new LevelDataEntity { level = 5, coinFactor1 = 2f, coinFactor2 = 3f };
        Level.coinOutputId = coinOutputId;
        using var cap = Log.Capture();
        Assert.Equal(expected, Level.GetCoinFactorAB(row));
        Assert.True(cap.Contains($"GetCoinFactorAB 5 factor: {expected.ToString(System.Globalization.CultureInfo.InvariantCulture)}"));
    }

    [Fact]
    public void Rewards_come_from_the_current_row_times_the_coin_factor()
    {
        Level.levelDataTable = new LevelDataTable
        {
            Sheet1 =
            {
                new LevelDataEntity { level = 0, rewardCoin = "2.5E+3", rewardGem = 10, gameGem = 5, gameMerge = 20, coinFactor1 = 2f, spawnTime1 = 45f, spawnTime5 = 120f },
                new LevelDataEntity { level = 1, rewardCoin = "1.5E+6", rewardGem = 12, coinFactor1 = 4f },
            },
        };
        Level.coinOutputId = 1;
        // The highest reached level now differs from the current level 0, so the two coin rewards
        // must come from different rows.
        Timberhaul.Game.Persistence.PlayerPrefsManager.MaxReachedLevel = 1;

        // Row 0 gives 2.5E+3 × 2 = 5,000, which is 5 with one group of thousands; row 1 gives
        // 1.5E+6 × 4 = 6,000,000, which is 6 with two.
        Assert.Equal(new BigFloat(5f, 1), Level.GetRewardCoin());
        Assert.Equal(new BigFloat(6f, 2), Level.GetMaxRewardCoin());
        Assert.Equal(10, Level.GetRewardGem());
        Assert.Equal(5, Level.GetGameGem());
        Assert.Equal(20, Level.GetGameMerge());
        Assert.Equal(45f, Level.GetItemSpawnInterval(ItemType.AttackDamage));
        Assert.Equal(120f, Level.GetItemSpawnInterval(ItemType.Bomb));
        Assert.Equal(0f, Level.GetItemSpawnInterval(ItemType.Chest_00));
    }

    [Fact]
    public void A_reward_text_that_is_not_a_number_pays_nothing_and_is_reported()
    {
        Level.levelDataTable = new LevelDataTable { Sheet1 = { new LevelDataEntity { rewardCoin = "a lot" } } };
        using var cap = Log.Capture();
        Assert.Equal(new BigFloat(0f, 0), Level.GetRewardCoin());
        Assert.True(cap.Contains(LogLevel.Error, "rewardCoin \"a lot\""));
    }

    /// <summary>
    /// An index 50 past the end falls back to the last entry, set to 3 here, and a negative one
    /// answers 0 instead of throwing.
    /// </summary>
    [Fact]
    public void Per_level_lists_answer_with_their_last_entry_beyond_their_end()
    {
        var stars = Level.loadedGameData.levelStarNumList;
        stars[^1] = 3;
        Assert.Equal(3, Level.GetLevelStar(stars.Count + 50));
        Assert.Equal(0, Level.GetLevelStar(-4));
    }

    [Fact]
    public void Pausing_stops_the_game_clock_and_shows_the_full_screen_button_until_resumed()
    {
        Level.PauseGame(showFullScreen: true);
        Assert.Equal(0f, _game.Engine.Clock.TimeScale);
        Assert.True(UIManager.Instance.IsFullScreenBtnShown);

        // Closing the model scene has to undo both effects of the pause, the stopped clock and the
        // button.
        Level.SetModelScene(false, PanelType.Skin);
        Assert.Equal(1f, _game.Engine.Clock.TimeScale);
        Assert.False(UIManager.Instance.IsFullScreenBtnShown);
    }

    [Fact]
    public void Tree_queries_without_a_tree_field_report_it_and_answer_nothing()
    {
        Level.treeManager = null;
        using var cap = Log.Capture();
        Assert.Null(Level.FindNearestTree(System.Numerics.Vector3.Zero, 5f));
        Assert.Null(Level.GetDeathTreeList());
        Assert.True(cap.Contains("treeManager == null"));
    }
}
