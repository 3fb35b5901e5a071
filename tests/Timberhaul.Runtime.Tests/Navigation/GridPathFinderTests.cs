/*
 * Runs GridPathFinder over a baked test field with a wall, a shore and ground that cannot be
 * reached. Each test calls FindPath with a start, a destination and an agent radius, then checks
 * the returned status and the corners written to the list.
 */
using System.Numerics;
using Timberhaul.Runtime.Navigation;

namespace Timberhaul.Runtime.Tests.Navigation;

public sealed class GridPathFinderTests
{
    private const float Radius = 0.5f;
    /// <summary>
    /// Baked once and shared by the tests, while xUnit makes a new finder and corner list for each
    /// one.
    /// </summary>
    private static readonly WalkableGrid Field = PathFieldFixture.Bake();
    private readonly GridPathFinder _finder = new(Field);
    private readonly List<Vector3> _corners = new();

    [Fact]
    public void On_open_ground_the_path_is_the_straight_line()
    {
        var status = _finder.FindPath(new Vector3(2f, 1f, 2f), new Vector3(8f, 1f, 20f), Radius, _corners);

        Assert.Equal(PathStatus.Complete, status);
        Assert.Equal(new[] { new Vector3(2f, 1f, 2f), new Vector3(8f, 1f, 20f) }, _corners);
    }

    [Fact]
    public void Round_a_wall_the_path_goes_through_the_gap_nearly_as_short_as_can_be_and_every_leg_is_clear()
    {
        var status = _finder.FindPath(new Vector3(5f, 0f, 5f), new Vector3(20f, 0f, 5f), Radius, _corners);

        Assert.Equal(PathStatus.Complete, status);
        Assert.Equal(new Vector3(5f, 0f, 5f), _corners[0]);
        Assert.Equal(new Vector3(20f, 0f, 5f), _corners[^1]);
        // The wall blocks the direct way along z = 5 and ends at z = 24, so a valid path has to
        // pass beyond that.
        Assert.Contains(_corners, c => c.Z > 24f);
        for (int i = 1; i < _corners.Count; i++)
        {
            Assert.True(Field.IsClear(_corners[i - 1], _corners[i], Radius), $"leg {i} cuts through the wall");
        }

        // The shortest way rounds the wall's two top corners a radius off; smoothing leaves little detour.
        float off = Radius / MathF.Sqrt(2f);
        var left = new Vector2(10f - off, 24f + off);
        var right = new Vector2(12f + off, 24f + off);
        float shortest = Vector2.Distance(new(5f, 5f), left) + Vector2.Distance(left, right) + Vector2.Distance(right, new(20f, 5f));
        float length = GridPathFinder.Length(_corners);
        // The ideal length is about 19.90 + 2.71 + 20.81 = 43.42, so results from about 43.12 to
        // 44.29 pass.
        Assert.InRange(length, shortest - 0.3f, shortest * 1.02f);
        Assert.InRange(_corners.Count, 3, 6);
    }

    [Fact]
    public void An_unreachable_destination_gives_the_path_to_the_closest_point_that_can_be_reached()
    {
        var status = _finder.FindPath(new Vector3(5f, 0f, 5f), new Vector3(45f, 0f, 5f), Radius, _corners);

        Assert.Equal(PathStatus.Partial, status);
        var end = _corners[^1];
        // The reachable ground ends at x = 30, and the agent's centre must stay a radius inside
        // it, so the path stops near x = 29.5.
        Assert.Equal(30f - Radius, end.X, 0.3f);
        Assert.Equal(5f, end.Z, 0.3f);
    }

    [Theory]
    [InlineData(11f, 10f, PathStatus.Complete)] // inside the wall: its closest side
    [InlineData(5f, -3f, PathStatus.Complete)] // just off the shore: onto it
    [InlineData(5f, -40f, PathStatus.Partial)] // far out at sea: as near as the ground goes
    public void A_destination_off_the_surface_is_taken_to_its_closest_point(float x, float z, PathStatus expected)
    {
        var status = _finder.FindPath(new Vector3(5f, 0f, 20f), new Vector3(x, 0f, z), Radius, _corners);

        Assert.Equal(expected, status);
        // Whatever the status, the last corner must be a place where an agent of this radius can
        // stand.
        Assert.True(Field.IsWalkable(_corners[^1], Radius));
    }

    [Fact]
    public void A_start_with_no_ground_near_it_has_no_path()
    {
        // The start is more than the snap distance of 5 from any ground. The status is then
        // Invalid and not Partial, and the list stays empty.
        Assert.Equal(PathStatus.Invalid, _finder.FindPath(new Vector3(-30f, 0f, 5f), new Vector3(5f, 0f, 5f), Radius, _corners, snapDistance: 5f));
        Assert.Empty(_corners);
    }
}
