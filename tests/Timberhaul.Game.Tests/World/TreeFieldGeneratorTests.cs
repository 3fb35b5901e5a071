/*
 * Checks the generator that turns a weight texture and a list of areas into saved tree slots.
 * Texture and Area build the inputs, and Generate runs the generator with a seeded random source
 * and returns a new list. Full-density cases have exact counts, while partial densities and kind
 * weights are random and are checked against a range. Density is also tested directly, without a
 * field.
 */
using System.Numerics;
using Timberhaul.Game.Persistence;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Tests.World;

/// <summary>
/// Area sets a gap of 4, so the counts follow from the field's size: 40 × 40 units give 100 cells,
/// 200 × 200 give 2,500 and 400 × 400 give 10,000.
/// </summary>
public sealed class TreeFieldGeneratorTests
{
    // A 10 × 10 texture over a 40 × 40 field: the left half (x < 20) is black, the right half full red.
    private static readonly WeightTexture HalfRed = Texture(10, 10, (x, _) => x < 5 ? (0, 0, 0) : (255, 0, 0));

    /// <summary>
    /// Random positions are off, so trees stand exactly on the grid and distances to reserved spots
    /// can be worked out by hand.
    /// </summary>
    private static readonly TreeFieldShape Field40 = new(40f, 40f, Vector3.Zero, IsRandomPos: false, MaxRandomRadius: 2f, SpaceRadius: 3f);

    [Fact]
    public void Black_pixels_never_grow_trees_and_full_density_fills_every_cell()
    {
        var slots = Generate(HalfRed, new[] { Area((0, 1f)) }, Field40, seed: 1);

        // 10 × 10 cells with gap 4; the right half (x = 20 … 36) is 5 columns of 10.
        Assert.Equal(50, slots.Count);
        // Pixels and cells are both 4 units wide here, so the first red pixel, x = 5, begins at
        // 20.
        Assert.All(slots, s => Assert.True(s.Position.X >= 20f));
        Assert.All(slots, s => Assert.Equal(SavedTreeState.NotLoad, s.State));
    }

    [Fact]
    public void Reserved_positions_keep_their_keep_out_radius_clear()
    {
        var reserved = new List<Vector3> { new(28f, 0f, 20f) };
        var slots = Generate(HalfRed, new[] { Area((0, 1f)) }, Field40 with { SpaceRadius = 4.5f }, seed: 1, reserved: reserved);

        Assert.All(slots, s => Assert.True(Vector3.Distance(s.Position, reserved[0]) > 4.5f, $"tree at {s.Position}"));

        // The cell at (28, 20) and its four neighbours 4 units away lie within the keep-out radius.
        Assert.Equal(50 - 5, slots.Count);
        // With the usual radius of 3 only the cell at the reserved spot is lost, as its neighbours
        // are 4 away. Diagonal neighbours, about 5.66 away, are kept in both cases.
        Assert.Equal(49, Generate(HalfRed, new[] { Area((0, 1f)) }, Field40, seed: 1, reserved: reserved).Count);
    }

    [Fact]
    public void Reserved_positions_are_checked_in_world_space()
    {
        // The manager sits 100 units east: a reserved spot at world x 128 clears local x 28.
        var reserved = new List<Vector3> { new(128f, 0f, 20f) };
        var slots = Generate(HalfRed, new[] { Area((0, 1f)) }, Field40 with { SpaceRadius = 4.5f }, seed: 1, reserved: reserved, managerWorld: new Vector3(100f, 0f, 0f));

        Assert.Equal(45, slots.Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_field_and_another_seed_another()
    {
        var shape = Field40 with { IsRandomPos = true };
        // A density near one half lets the seed decide which cells grow a tree, besides its kind
        // and position.
        var half = Texture(10, 10, (_, _) => (128, 0, 0));
        var areas = new[] { Area((0, 1f), (1, 2f)) };

        var a = Generate(half, areas, shape, seed: 42);
        var b = Generate(half, areas, shape, seed: 42);
        var c = Generate(half, areas, shape, seed: 43);

        Assert.Equal(a.Select(s => (s.id, s.pos)), b.Select(s => (s.id, s.pos)));
        Assert.NotEqual(a.Select(s => (s.id, s.pos)), c.Select(s => (s.id, s.pos)));
    }

    [Fact]
    public void A_half_red_pixel_grows_trees_in_about_half_of_the_cells()
    {
        var half = Texture(4, 4, (_, _) => (128, 0, 0));
        var shape = new TreeFieldShape(400f, 400f, Vector3.Zero, false, 2f, 3f);
        var slots = Generate(half, new[] { Area((0, 1f)) }, shape, seed: 7);

        // 100 × 100 cells at density 0.502.
        Assert.InRange(slots.Count, 4700, 5300);
    }

    [Fact]
    public void White_pixels_belong_to_area_three_only_with_the_smallest_channel_as_density()
    {
        // The smallest channel is 128, so area three gets 128 / 255, about 0.502, although red and
        // green are full.
        var white = Texture(4, 4, (_, _) => (255, 255, 128));
        var shape = new TreeFieldShape(400f, 400f, Vector3.Zero, false, 2f, 3f);
        var areas = new[] { Area((0, 1f)), Area((1, 1f)), Area((2, 1f)), Area((3, 1f)) };

        var slots = Generate(white, areas, shape, seed: 5);

        Assert.All(slots, s => Assert.Equal(3, s.ID));
        Assert.InRange(slots.Count, 4700, 5300);
    }

    [Fact]
    public void A_kind_grows_only_in_the_areas_that_list_it_and_by_its_weight()
    {
        // Left half red (area 0: kinds 0 and 2 at 1:3), right half green (area 1: kind 1).
        var split = Texture(10, 10, (x, _) => x < 5 ? (255, 0, 0) : (0, 255, 0));
        var shape = new TreeFieldShape(200f, 200f, Vector3.Zero, false, 2f, 3f);
        var slots = Generate(split, new[] { Area((0, 1f), (2, 3f)), Area((1, 1f)) }, shape, seed: 9);

        var left = slots.Where(s => s.Position.X < 100f).ToList();
        var right = slots.Where(s => s.Position.X >= 100f).ToList();
        Assert.DoesNotContain(left, s => s.ID == 1);
        Assert.All(right, s => Assert.Equal(1, s.ID));
        // Kind 2 has weight 3 of 4, so about 0.75 of the left half's 25 × 50 = 1,250 trees should
        // be of that kind.
        double share = left.Count(s => s.ID == 2) / (double)left.Count;
        Assert.InRange(share, 0.68, 0.82);
    }

    [Fact]
    public void Areas_without_kinds_or_weight_grow_nothing_and_do_not_stop_the_others()
    {
        // Both red and green are full, whatever the variable's name says, so areas 0 and 1 each
        // have full density.
        var green = Texture(4, 4, (_, _) => (255, 255, 0));
        var areas = new[] { new TreeAreaData(), Area((1, 1f)), Area((2, 0f)) };

        var slots = Generate(green, areas, Field40, seed: 1);

        // Red and green both above 0.1 with blue 0: not white, so area 0 (no kinds) and area 1 read their channels.
        Assert.Equal(100, slots.Count);
        Assert.All(slots, s => Assert.Equal(1, s.ID));
    }

    /// <summary>
    /// Areas 0, 1 and 2 read red, green and blue. When all three channels are above 0.1 the pixel
    /// is white: area three gets the smallest, 0.3 for (0.9, 0.6, 0.3), and area 0 gets nothing.
    /// Blue at exactly 0.1 isn't enough, so area three gets 0 in the last case.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(1, 0.5f, 0f, 0f, 0f)]
    [InlineData(3, 0.5f, 0f, 0f, 0f)]
    [InlineData(2, 0.05f, 0.9f, 0.3f, 0.3f)]
    [InlineData(3, 0.9f, 0.6f, 0.3f, 0.3f)]
    [InlineData(0, 0.9f, 0.6f, 0.3f, 0f)]
    [InlineData(3, 0.9f, 0.6f, 0.1f, 0f)]
    public void Density_follows_the_channel_of_the_area_and_white_goes_to_area_three(int area, float r, float g, float b, float expected)
    {
        Assert.Equal(expected, TreeFieldGenerator.Density(area, r, g, b), 3);
    }

    [Fact]
    public void A_missing_texture_or_no_kinds_gives_an_empty_field()
    {
        Assert.Empty(Generate(null, new[] { Area((0, 1f)) }, Field40, seed: 1));
        var slots = new List<SavedTree>();
        // The texture and area would give 50 trees, so the kind count of 0 alone must keep the
        // list empty.
        TreeFieldGenerator.Generate(HalfRed, new[] { Area((0, 1f)) }, 0, Field40, null, Vector3.Zero, new SeededRandom(1), slots);
        Assert.Empty(slots);
    }

    /// <summary>
    /// Channels are ints so that callers can write plain literals. They must lie within 0 to 255,
    /// as the cast to byte keeps only the low eight bits.
    /// </summary>
    internal static WeightTexture Texture(int width, int height, Func<int, int, (int R, int G, int B)> pixel)
    {
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = pixel(x, y);
                // Rows follow one another with three bytes a pixel: at width 10, pixel (5, 0)
                // starts at byte 15 and (0, 1) at byte 30.
                int at = ((y * width) + x) * 3;
                rgb[at] = (byte)r;
                rgb[at + 1] = (byte)g;
                rgb[at + 2] = (byte)b;
            }
        }

        return WeightTexture.FromRgb(width, height, rgb);
    }

    private static TreeAreaData Area(params (int Kind, float Weight)[] kinds)
    {
        var area = new TreeAreaData { treeGap = 4f, randomIntensity = 0.5f };
        foreach (var (kind, weight) in kinds)
        {
            area.treeSpawnDataList.Add(new TreeSpawnData { treeId = kind, weight = weight });
        }

        return area;
    }

    private static List<SavedTree> Generate(WeightTexture? texture, TreeAreaData[] areas, TreeFieldShape shape, int seed, List<Vector3>? reserved = null, Vector3 managerWorld = default)
    {
        var slots = new List<SavedTree>();
        // A new random source for each call makes equal seeds repeat the same draws. The kind
        // count of 5 covers the ids used here, 0 to 3.
        TreeFieldGenerator.Generate(texture, areas, 5, shape, reserved, managerWorld, new SeededRandom(seed), slots);
        return slots;
    }
}
