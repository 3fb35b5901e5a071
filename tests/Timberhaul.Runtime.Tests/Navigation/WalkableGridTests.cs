using System.Numerics;
using Timberhaul.Runtime.Navigation;

namespace Timberhaul.Runtime.Tests.Navigation;

/// <summary>
/// A 20 × 20 field of ground (0 … 20 on x and z) with a 4 × 4 block in the middle (8 … 12) and a post of
/// radius 1.5 at (4, 16), baked with quarter-unit cells.
/// </summary>
public sealed class WalkableGridTests
{
    private static readonly WalkableGrid Field = WalkableGridBaker.Bake(
        new[]
        {
            NavShape.Rect(Vector2.Zero, new Vector2(20f, 20f), NavArea.Walkable),
            NavShape.Box(new Vector2(10f, 10f), new Vector2(4f, 4f), NavArea.Blocked),
            NavShape.Circle(new Vector2(4f, 16f), 1.5f, NavArea.Blocked),
        },
        cellSize: 0.25f,
        margin: 2f);

    [Theory]
    [InlineData(2f, 2f, 0f, true)]
    [InlineData(2f, 2f, 1.5f, true)]
    [InlineData(2f, 2f, 2.5f, false)]
    [InlineData(10f, 10f, 0f, false)]
    [InlineData(7f, 10f, 0.5f, true)]
    [InlineData(7f, 10f, 1.5f, false)]
    [InlineData(-1f, 5f, 0f, false)]
    [InlineData(30f, 30f, 0f, false)]
    [InlineData(4f, 16f, 0f, false)]
    [InlineData(4f, 18f, 0.3f, true)]
    [InlineData(4f, 18f, 0.8f, false)]
    public void A_disc_is_walkable_only_where_it_keeps_clear_of_every_edge(float x, float z, float radius, bool walkable) =>
        Assert.Equal(walkable, Field.IsWalkable(new Vector3(x, 7f, z), radius));

    [Theory]
    [InlineData(5f, 2f, 2f)]
    [InlineData(10f, 6f, 2f)]
    [InlineData(10f, 10f, -2f)]
    [InlineData(4f, 15f, -0.5f)]
    [InlineData(-3f, 5f, -3f)]
    [InlineData(25f, 10f, -5f)]
    public void The_distance_to_the_edge_is_signed_and_about_exact(float x, float z, float expected) =>
        Assert.Equal(expected, Field.DistanceAt(new Vector2(x, z)), 0.15f);

    [Theory]
    [InlineData(5f, 5f, 1f, 0f, 6f, 5f)] // free ground: the whole move
    [InlineData(14f, 17f, 0f, 5f, 14f, 19f)] // head-on at the far edge: stops a radius short
    [InlineData(5f, 10f, 5f, 0f, 7f, 10f)] // head-on at the block
    [InlineData(17f, 17f, 5f, 5f, 19f, 19f)] // into the corner
    [InlineData(13f, 17f, 3f, 3f, 16f, 19f)] // slantwise at the edge: slides along it
    [InlineData(8.5f, 6.5f, 3f, 1.5f, 11.5f, 7f)] // slantwise at the block's face: slides along under it
    public void Moving_a_disc_slides_along_edges_and_never_crosses_them(float x, float z, float dx, float dz, float endX, float endZ)
    {
        var end = Field.MoveAndSlide(new Vector3(x, 7f, z), new Vector3(dx, 0f, dz), 1f);

        Assert.Equal(endX, end.X, 0.1f);
        Assert.Equal(endZ, end.Z, 0.1f);
        Assert.Equal(7f, end.Y);
        Assert.True(Field.IsWalkable(end, 1f));
    }

    [Fact]
    public void A_long_body_keeps_its_front_out_of_the_edge_it_faces()
    {
        // Discs from 1 behind to 2 ahead of the body's position.
        var body = new NavFootprint(0.5f, -1f, 2f);
        var end = Field.MoveAndSlide(new Vector3(16f, 0f, 15f), new Vector3(0f, 0f, 10f), Vector3.UnitZ, body);

        Assert.Equal(17.5f, end.Z, 0.1f);
        Assert.True(Field.IsWalkable(end, Vector3.UnitZ, body));

        // Turned round against the same edge, it may drive away, and only away.
        var back = Field.MoveAndSlide(end, new Vector3(0f, 0f, -1f), -Vector3.UnitZ, body);
        Assert.True(back.Z < end.Z);
    }

    [Fact]
    public void A_body_put_off_the_surface_is_never_pushed_further_off_and_can_drive_back_on()
    {
        var start = new Vector3(-1f, 0f, 5f);

        var outwards = Field.MoveAndSlide(start, new Vector3(-2f, 0f, 0f), 0.5f);
        var inwards = Field.MoveAndSlide(start, new Vector3(3f, 0f, 0f), 0.5f);

        Assert.True(Field.DistanceAt(new Vector2(outwards.X, outwards.Z)) >= Field.DistanceAt(new Vector2(start.X, start.Z)) - 0.01f);
        Assert.True(Field.IsWalkable(inwards, 0.5f));
        Assert.True(inwards.X > 0.4f);
    }

    [Theory]
    [InlineData(-5f, 10f, 1f, 1f, 10f)] // from the sea: onto the shore, a radius in
    [InlineData(9f, 10f, 0.5f, 7.5f, 10f)] // from inside the block: out by its nearest side
    [InlineData(3f, 3f, 1f, 3f, 3f)] // already clear: where it is
    public void The_closest_point_on_the_surface_is_the_nearest_one_a_disc_fits(float x, float z, float radius, float expectedX, float expectedZ)
    {
        Assert.True(Field.TryClosestPoint(new Vector3(x, 2f, z), radius, 20f, out var closest));

        Assert.Equal(expectedX, closest.X, 0.15f);
        Assert.Equal(expectedZ, closest.Z, 0.15f);
        Assert.Equal(2f, closest.Y);
        Assert.True(Field.IsWalkable(closest, radius));
    }

    [Fact]
    public void No_closest_point_beyond_the_distance_asked_for_nor_on_a_surface_with_no_ground()
    {
        Assert.False(Field.TryClosestPoint(new Vector3(-50f, 0f, 10f), 1f, 10f, out _));

        var empty = WalkableGridBaker.Bake(Array.Empty<NavShape>(), 0.25f, 2f);
        Assert.Equal(0, empty.WalkableCells);
        Assert.False(empty.IsWalkable(Vector3.Zero));
        Assert.False(empty.TryClosestPoint(Vector3.Zero, 0f, 100f, out _));
    }

    [Theory]
    [InlineData(2f, 2f, 18f, 2f, 1f, true)]
    [InlineData(2f, 10f, 18f, 10f, 0.5f, false)] // through the block
    [InlineData(2f, 6f, 18f, 6f, 1f, true)] // past the block with room to spare
    [InlineData(2f, 6f, 18f, 6f, 2.5f, false)] // too wide to pass it
    public void A_straight_way_is_clear_only_when_the_disc_fits_all_along_it(float ax, float az, float bx, float bz, float radius, bool clear) =>
        Assert.Equal(clear, Field.IsClear(new Vector3(ax, 0f, az), new Vector3(bx, 0f, bz), radius));
}
