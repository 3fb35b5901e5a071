using System.Numerics;
using Timberhaul.Game.Core;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.Player;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Tests.Player;

/// <summary>
/// The whole loop played by the stick alone, as a player would: drive from the start to the nearest tree,
/// cut it down, pick up every trunk it drops, drive back onto the sell shop's pad on the ship and sell the load.
/// </summary>
public sealed class SellingRunTests : IDisposable
{
    private readonly PlayerControllerWorld _world = new(treeField: true);

    private PlayerController Player => _world.Player;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Driving_by_the_stick_to_a_tree_felling_it_collecting_its_trunks_and_selling_them_pays_the_wood_at_the_coin_factor()
    {
        var trees = _world.Game.Level.treeManager!;
        Assert.True(_world.Game.StepUntil(() => Standing(trees).Any(), 5f), "the tree field never showed a tree");
        var start = Player.Transform.Position;
        var tree = Standing(trees).OrderBy(t => Vector3.DistanceSquared(t.Transform.Position, start)).First();

        // Drive at the tree until the saw bites, then hold still while it cuts.
        Assert.True(DriveUntil(() => tree.Transform.Position, () => tree.currentHealth < tree.maxHealth, 30f), "the saw never reached the tree");
        _world.Stick = Vector2.Zero;
        Assert.True(_world.Game.StepUntil(() => tree.isDead, 60f), "the tree never fell");

        // Pick up every trunk: drive to the nearest one still lying until all have landed.
        var drops = tree.ItemList.ToList();
        Assert.NotEmpty(drops);
        Assert.True(
            DriveUntil(() => NearestLying(drops) ?? Player.Transform.Position, () => drops.All(d => d.Phase == DropItemPhase.Landed), 30f),
            "some trunks were never collected");
        _world.Stick = Vector2.Zero;
        Assert.True(Player.packedTrunkAmount >= drops.Count);

        // Trunks of other trees the saw felled on the way may still be in the air: each is shown as it lands.
        _world.Game.StepUntil(() => Player.packedTrunkAmount == Player.ShownTrunkCount, 3f);
        Assert.Equal(Player.packedTrunkAmount, Player.ShownTrunkCount);

        // Drive onto the sell shop's pad; the sale starts by itself. The load and the store as the sale begins:
        var pad = _world.Game.Level.baseShip!.SellTrigger!;
        Assert.True(DriveUntil(() => pad.Position, () => Player.isSelling, 60f), "the truck never reached the sell shop");
        _world.Stick = Vector2.Zero;
        var wood = PlayerPrefsManager.WoodValue;
        var coins = PlayerPrefsManager.CoinValue;
        int trunks = Player.packedTrunkAmount;
        Assert.True(trunks >= drops.Count);
        Assert.True(_world.Game.StepUntil(() => !Player.isSelling, 10f), "the sale never ended");

        float perTrunk = Math.Max((int)(wood / new BigFloat(trunks, 0)), 1);
        float woodSold = perTrunk * trunks;
        Assert.Equal(perTrunk, Player.valuePerTrunk);
        Assert.Equal(0, Player.packedTrunkAmount);
        Assert.Equal(wood - new BigFloat(woodSold, 0), PlayerPrefsManager.WoodValue);
        Assert.Equal(coins + new BigFloat(woodSold * _world.Game.Level.GetCurrCoinFactorAB(), 0), PlayerPrefsManager.CoinValue);
    }

    private static IEnumerable<TreeController> Standing(TreeManager trees) =>
        trees.treeCacheList.Where(t => Component.IsAlive(t) && !t.isDead && t.GameObject.ActiveInHierarchy);

    private Vector3? NearestLying(List<DropItemController> drops)
    {
        var here = Player.Transform.Position;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        foreach (var drop in drops)
        {
            if (drop.Phase == DropItemPhase.Landed || drop.isFlying)
            {
                continue;
            }

            float d = Vector3.DistanceSquared(drop.Transform.Position, here);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = drop.Transform.Position;
            }
        }

        return best;
    }

    // Steers the stick straight at the target every frame (the camera looks along +z, so stick = ground direction).
    private bool DriveUntil(Func<Vector3> target, Func<bool> done, float maxSeconds)
    {
        return _world.Game.StepUntil(
            () =>
            {
                if (done())
                {
                    return true;
                }

                var offset = target() - Player.Transform.Position;
                var flat = new Vector2(offset.X, offset.Z);
                _world.Stick = flat.LengthSquared() > 0.01f ? Vector2.Normalize(flat) : Vector2.Zero;
                return false;
            },
            maxSeconds);
    }
}
