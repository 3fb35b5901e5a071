/*
 * Checks how trunks get onto the truck's load, how the load is laid out and how it is restored.
 * The pickup tests fell real trees at the saw through FellTreesAtTheSaw and let the game run,
 * while the layout and restore tests call the PlayerController's pack methods directly. Two
 * numbers are kept apart throughout: packedTrunkAmount, the count that is owned, and
 * ShownTrunkCount, the trunks visible on the truck. They differ while a trunk is in flight and
 * when the count exceeds the slots.
 */
using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.DevTools;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Player;

public sealed class PlayerControllerPackTests : IDisposable
{
    private readonly PlayerControllerWorld _world = new();

    private PlayerController Player => _world.Player;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Pickups_stop_at_the_capacity_and_the_full_load_is_logged_once()
    {
        int capacity = Player.TruckCapacity;
        Assert.True(capacity > 0);
        // Four trunks per tree make this at least nine more than fit: a capacity of 20 gives 8
        // trees and 32 trunks, so 12 must stay behind.
        var drops = FellTreesAtTheSaw((capacity / 4) + 3);
        using var cap = Log.Capture();
        _world.Step(6f);

        Assert.Equal(capacity, Player.packedTrunkAmount);
        Assert.Equal(capacity, Player.ShownTrunkCount);
        Assert.True(Player.IsPackFull);
        Assert.False(Player.CanCollectWood);
        Assert.Equal(1f, Player.PackFillAmount);
        Assert.Single(cap.Lines, l => l.Level == LogLevel.Debug && l.Message == "[PlayerController] FULL LOAD");
        Assert.True(Player.IsEffectShown(EffectType.FullPack));
        // The surplus must still lie idle, neither taken nor lost.
        Assert.Equal(drops.Count - capacity, drops.Count(d => d.isIdle));
    }

    [Fact]
    public void A_trunk_counts_when_it_starts_flying_and_shows_on_the_load_when_it_lands()
    {
        // Read before the felling, since the drops add to the stored wood. One tree should add 4
        // times 10, so 40.
        var wood = PlayerPrefsManager.WoodValue;
        var drops = FellTreesAtTheSaw(1);
        Assert.True(_world.Game.StepUntil(() => Player.packedTrunkAmount > 0, 3f));
        // Stepping stopped as soon as the count rose, so the first trunk is still in the air and
        // nothing is shown yet.
        Assert.Equal(0, Player.ShownTrunkCount);
        Assert.Contains(drops, d => d.isFlying);

        Assert.True(_world.Game.StepUntil(() => drops.All(d => d.Phase == DropItemPhase.Landed), 4f));
        Assert.Equal(drops.Count, Player.packedTrunkAmount);
        Assert.Equal(drops.Count, Player.ShownTrunkCount);
        Assert.Equal(wood + (new BigFloat(10f, 0) * drops.Count), PlayerPrefsManager.WoodValue);
    }

    [Fact]
    public void With_the_infinite_pack_pickups_go_past_the_capacity_without_a_full_notice()
    {
        // Set before any tree falls, so that no pickup runs under the normal limit. The fill
        // amount is then allowed to pass 1.
        Player.isInfinitePack = true;
        int capacity = Player.TruckCapacity;
        FellTreesAtTheSaw((capacity / 4) + 3);
        using var cap = Log.Capture();
        _world.Step(6f);

        Assert.True(Player.packedTrunkAmount > capacity);
        Assert.True(Player.PackFillAmount > 1f);
        Assert.False(cap.Contains("FULL LOAD"));
        Assert.False(Player.IsEffectShown(EffectType.FullPack));
    }

    [Theory]
    [InlineData(0, -0.4f, 0f, 0f)]
    [InlineData(1, 0.4f, 0f, 0f)]
    [InlineData(2, -0.4f, 0f, -0.4f)]
    [InlineData(5, 0.4f, 0f, -0.8f)]
    [InlineData(6, -0.4f, 0.4f, 0f)]
    [InlineData(119, 0.4f, 7.6f, -0.8f)]
    public void Trunk_slots_fill_a_layer_row_by_row_then_stack_up(int index, float x, float y, float z)
    {
        // A layer holds three rows of two, and rows and layers are both 0.4 apart. Index 119 is
        // layer 19 with 5 left over: height 7.6, third row at -0.8, right-hand side at 0.4.
        var slot = Player.GetTrunkPos(index);

        Assert.Equal(x, slot.X, 4);
        Assert.Equal(y, slot.Y, 4);
        Assert.Equal(z, slot.Z, 4);
    }

    [Fact]
    public void Side_pieces_and_the_landing_point_follow_the_shown_stack()
    {
        Player.AddPackedTrunk(13);
        Player.OnTrunkPackChanged();
        var pack = Player.packTrans!;
        var top = Player.CurrTrunkPackTopPos;

        Assert.Equal(13, Player.ShownTrunkCount);
        Assert.Equal(3.95f * 13 / 40f, pack.GetChild(0).LocalScale.Y, 4);
        Assert.Equal(3.95f * 13 / 40f, pack.GetChild(1).LocalScale.Y, 4);
        // With 13 trunks the last one has index 12 and lies in layer 2, hence 0.4 * 2. Z is that
        // of a layer's back row, not the front row in which that trunk lies.
        Assert.Equal(pack.Position.Y + (0.4f * 2), top.Y, 4);
        Assert.Equal(pack.Position.Z - 0.8f, top.Z, 4);

        Player.AddPackedTrunk(500);
        Assert.Equal(Player.MaxPackSize, Player.ShownTrunkCount);
        // Takes away more than was ever added; the shown count must stop at zero and the side
        // pieces must shrink to nothing.
        Player.ConsumePackedTrunk(1000);
        Assert.Equal(0, Player.ShownTrunkCount);
        Assert.Equal(0f, pack.GetChild(0).LocalScale.Y);
    }

    [Theory]
    [InlineData(-50f, 10f)]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 10.5f)]
    [InlineData(1f, 1f)]
    [InlineData(250f, 250f)]
    public void A_start_repairs_stored_wood_below_one(float stored, float expected)
    {
        _world.SetWood(stored);
        // Wood below 1 has any negative part dropped and then gains 10: -50 becomes 10 and 0.5
        // becomes 10.5. Exactly 1 is left alone.
        Player.InitTrunkPack(0);

        Assert.Equal(new BigFloat(expected, 0), PlayerPrefsManager.WoodValue);
    }

    [Fact]
    public void A_restored_load_beyond_the_slots_is_counted_but_shows_only_the_slots()
    {
        // Empties the load first, so that the 200 can only come from InitTrunkPack.
        Player.ConsumePackedTrunk(1000);
        Player.InitTrunkPack(200);

        Assert.Equal(200, Player.packedTrunkAmount);
        Assert.Equal(Player.MaxPackSize, Player.ShownTrunkCount);
    }

    [Fact]
    public void The_saved_trunk_count_comes_back_after_a_restart()
    {
        Player.InitTrunkPack(17);
        // The count has to reach the store before the relaunch, so this wait must not be shortened
        // below the time saving takes.
        _world.Step(3.5f);
        _world.Game.Relaunch();
        _world.Game.Level.isGameStart = true;
        _world.Game.Step(PlayerControllerWorld.Dt);
        // Fetched again from the level because the world's Player still refers to the truck from
        // before the relaunch.
        var player = _world.Game.Level.player!;

        Assert.Equal(17, player.packedTrunkAmount);
        Assert.Equal(17, player.ShownTrunkCount);
    }

    // Fells trees in front of the saw with one blow each and reaches the drops from where the truck stands.
    private List<DropItemController> FellTreesAtTheSaw(int count)
    {
        var trees = _world.Game.Level.treeManager!;
        trees.m_isLoaded = true;
        DebugManager.Instance.oneChopMan = true;
        DebugManager.Instance.extraPickupRange = 3f;
        var drops = new List<DropItemController>();
        for (int i = 0; i < count; i++)
        {
            // Three trees to a row, 0.6 apart, with rows 0.3 apart: tree 7 stands at x 0 and z
            // 0.6. Passing the manager is what makes the drops eligible for pickup.
            var tree = _world.AddTree(new Vector3(((i % 3) - 1) * 0.6f, 0f, (i / 3) * 0.3f), manager: trees);
            drops.AddRange(tree.ItemList);
        }

        Assert.All(drops, d => Assert.NotNull(d));
        // Waits until every drop has left its hidden phase, so callers start with all trees
        // felled. Some trunks may already be flying by then.
        Assert.True(_world.Game.StepUntil(() => drops.All(d => d.Phase != DropItemPhase.Hidden), 2f));
        return drops;
    }
}
