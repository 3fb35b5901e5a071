using Timberhaul.Game.World;
using Timberhaul.Runtime.Scenes;

namespace Timberhaul.Game.Tests.Harness;

/// <summary>
/// The first island as the long bot-driven tests were tuned on it: without its gem, coin and game boxes, whose
/// reserved spots reshape the tree field and so the bot's route. The boxes are played in their own tests.
/// </summary>
internal static class FirstIslandWithoutBoxes
{
    public static void Apply(Scene scene)
    {
        var levels = GameHarness.FindIn<LevelManager>(scene)!;
        var first = IslandDescriptions.LoadAll()[0];
        first.Island.gemBoxes.Clear();
        first.Island.gemMines.Clear();
        first.Island.cashBoxes.Clear();
        first.Island.coinBoxes.Clear();
        levels.mapPrefabList[0] = Timberhaul.Game.Scenes.MapTemplates.Create(first.Island, first.Text + " ", levels.treeList);
    }
}
