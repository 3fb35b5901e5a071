/*
 * Checks how terrain templates are copied along a range, first with a bare engine and one
 * hand-made row, then with the reefs of each island description, and last in the full game scene.
 * The copies are read only after a tick or step, since that is when the manager places them. Coast
 * points are two-dimensional, so their Y stands for world z.
 */
using System.Numerics;
using Timberhaul.Game.Scenes;
using Timberhaul.Game.Tests.Harness;
using Timberhaul.Game.World;
using Timberhaul.Game.World.Terrain;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Game.Tests.World;

/// <summary>The terrain pieces tiled along a level, and the reefs of every island standing in the sea clear of its shore and the ship.</summary>
public sealed class TerrainManagerTests
{
    private static readonly Prefab Piece = new("Piece", () => new GameObject("Piece"));

    /// <summary>
    /// Columns are range start, range end, spacing and the expected local z of the copies. Copies
    /// start at 0 and go on while z is below the range's length: with -10 to 20 and spacing 7 the
    /// length is 30, so 28 is the last. An empty or reversed range, or a spacing of zero or less,
    /// gives none.
    /// </summary>
    public static TheoryData<float, float, float, float[]> Ranges => new()
    {
        { -10f, 20f, 10f, new[] { 0f, 10f, 20f } },
        { -10f, 20f, 7f, new[] { 0f, 7f, 14f, 21f, 28f } },
        { 0f, 5f, 10f, new[] { 0f } },
        { 5f, 5f, 10f, Array.Empty<float>() },
        { 20f, -10f, 10f, Array.Empty<float>() },
        { -10f, 20f, 0f, Array.Empty<float>() },
        { -10f, 20f, -3f, Array.Empty<float>() },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void Each_piece_moves_to_the_start_of_the_range_and_gets_its_copies_spaced_along_it(float from, float to, float distance, float[] localZ)
    {
        var engine = new Engine();
        var terrain = new GameObject("Terrain").AddComponent<TerrainManager>();
        terrain.visibleRange = new Vector2(from, to);
        terrain.copyTurns.AddRange(new[] { 0f, 90f });
        var container = new GameObject("Row").Transform;
        container.SetParent(terrain.Transform, false);
        // The z of 99 is there to be overwritten by the range's start, while x and y must be kept.
        container.LocalPosition = new Vector3(12f, -1f, 99f);
        terrain.terrainObjList.Add(new TerrainObject { template = Piece, container = container, distance = distance });
        // An entry without a template must add no copies and must not disturb the row that shares
        // its container.
        terrain.terrainObjList.Add(new TerrainObject { template = null, container = container, distance = distance });
        engine.Tick(1f / 60f);

        Assert.Equal(new Vector3(12f, -1f, from), container.LocalPosition);
        Assert.Equal(localZ, terrain.Copies.Select(c => c.Transform.LocalPosition.Z).ToArray());
        for (int i = 0; i < terrain.Copies.Count; i++)
        {
            var copy = terrain.Copies[i];
            Assert.Same(container, copy.Transform.Parent);
            Assert.True(copy.ActiveInHierarchy);
            // The turns are used in rotation, so with two of them even copies get 0 degrees and
            // odd ones 90.
            Assert.Equal(i % 2 == 0 ? 0f : 90f, MathUtil.ToEulerDegrees(copy.Transform.LocalRotation).Y, 2);
        }

        // Placed once: later frames change nothing.
        engine.Tick(1f / 60f);
        Assert.Equal(localZ.Length, container.ChildCount);
    }

    [Fact]
    public void Every_islands_reefs_line_both_sides_in_the_open_sea_along_its_length_clear_of_the_ship()
    {
        var engine = new Engine();
        foreach (var (island, _) in IslandDescriptions.LoadAll())
        {
            var shape = IslandShape.Create(island);
            var root = new GameObject("Map").Transform;
            var terrain = TerrainTemplates.AddTo(root, shape, island.shoreWidth);
            engine.Tick(1f / 60f);

            float minZ = shape.Coast.Min(p => p.Y);
            float maxZ = shape.Coast.Max(p => p.Y);
            int west = terrain.Copies.Count(c => c.Transform.Position.X < shape.Center.X);
            // Both sides must hold the same number of reefs, at least two each.
            Assert.True(west >= 2 && terrain.Copies.Count - west == west, $"island {island.level}: {west} reefs west of {terrain.Copies.Count}");
            foreach (var copy in terrain.Copies)
            {
                var at = new Vector2(copy.Transform.Position.X, copy.Transform.Position.Z);
                string where = $"island {island.level}: a reef at {at}";
                Assert.False(CoastGeometry.Inside(shape.Coast, at), where + " stands on the land");
                // The distance is measured from the reef's centre, so its radius is added to the
                // shore width to keep the whole shoal out of the band.
                Assert.True(CoastGeometry.DistanceToEdge(shape.Coast, at) >= island.shoreWidth + ReefRadius, where + " reaches into the shore band");
                Assert.True(at.Y - ReefRadius > MainSceneBuilder.BaseShipPosition.Z + BaseShipModel.HalfWidth, where + " lies beside the ship");
                Assert.InRange(at.Y, minZ, maxZ);
            }

            // The last reef may fall short of the far end by the row's inset plus one spacing at
            // most, as another reef would fit otherwise.
            Assert.True(terrain.Copies.Max(c => c.Transform.Position.Z) >= maxZ - TerrainTemplates.RowInset - TerrainTemplates.ReefSpacing, $"island {island.level}: the reefs stop short of the far end");
        }
    }

    [Fact]
    public void The_game_scene_tiles_its_islands_reefs()
    {
        using var game = new GameHarness().Start();
        game.Step(GameHarness.FrameTime);
        Assert.NotEmpty(game.Find<TerrainManager>().Copies);
    }

    // The shoal under a reef's rocks.
    private const float ReefRadius = 5f;
}
