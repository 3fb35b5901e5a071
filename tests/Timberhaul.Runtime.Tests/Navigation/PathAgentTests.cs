/*
 * Drives a path-following agent across a baked surface and checks where it ends up, how fast it
 * moves and what it reports. The constructor builds the fixture's walled ground and its island,
 * bakes them and warps the agent to (5, 0.5, 5). xUnit constructs the class anew for every test,
 * so no position or path carries over. The tests set a destination and then tick the engine, since
 * the agent moves only as frames pass.
 */
using System.Numerics;
using Timberhaul.Runtime.Navigation;
using Timberhaul.Runtime.Objects;

namespace Timberhaul.Runtime.Tests.Navigation;

[Collection("Engine")]
public sealed class PathAgentTests
{
    private const float Dt = 1f / 60f;
    private readonly Engine _engine = new();
    private readonly PathAgent _agent;

    /// <summary>
    /// Order matters here: the sources must exist and a frame must pass before the bake, and the
    /// warp comes last because it needs baked ground to snap to.
    /// </summary>
    public PathAgentTests()
    {
        foreach (var shape in PathFieldFixture.Shapes)
        {
            new GameObject("Ground").AddComponent<NavSource>().shapes.Add(shape);
        }

        var surface = new GameObject("Surface").AddComponent<NavSurface>();
        _agent = new GameObject("Walker").AddComponent<PathAgent>();
        _agent.speed = 4f;
        _engine.Tick(Dt);
        surface.Bake();
        _agent.Warp(new Vector3(5f, 0.5f, 5f));
    }

    [Fact]
    public void It_walks_round_the_wall_at_its_speed_on_the_surface_and_stops_at_the_destination()
    {
        // The straight line to (20, 5) runs into the wall at x 10 to 12, so the path must climb to
        // the gap above z 24 and come back down.
        Assert.True(_agent.SetDestination(new Vector3(20f, 0f, 5f)));
        // Measured before the first tick, while the corners still describe the whole way; the
        // expected walking time below is this length over the speed.
        float length = GridPathFinder.Length(_agent.Corners);
        var last = _agent.Transform.Position;
        int frames = 0;
        // The cap of 3000 frames, 50 seconds, ends the loop if the agent never arrives; the walk
        // itself takes roughly 11.
        while (_agent.HasPath && frames < 3000)
        {
            _engine.Tick(Dt);
            frames++;
            var here = _agent.Transform.Position;
            Assert.True(Vector3.Distance(here, last) <= (_agent.speed * Dt) + 1e-3f, $"frame {frames}: moved faster than its speed");
            Assert.True(_agent.IsOnSurface, $"frame {frames}: left the surface at {here}");
            last = here;
        }

        Assert.Equal(20f, _agent.Transform.Position.X, 0.15f);
        Assert.Equal(5f, _agent.Transform.Position.Z, 0.15f);
        // The destination has height 0, yet the agent keeps the 0.5 it was warped in at: walking
        // changes x and z only.
        Assert.Equal(0.5f, _agent.Transform.Position.Y);
        Assert.InRange(frames * Dt, (length / _agent.speed) - 0.1f, (length / _agent.speed) + 0.2f);
        _engine.Tick(Dt);
        Assert.Equal(Vector3.Zero, _agent.Velocity);
        // The last leg runs from the gap's corner near (12, 24) to (20, 5), roughly along (1, -2);
        // 0.8 allows about 37° off that.
        Assert.True(Vector3.Dot(_agent.Transform.Forward, Vector3.Normalize(new Vector3(1f, 0f, -2f))) > 0.8f, "it does not face the way it came down");
    }

    [Fact]
    public void Stopped_it_stands_with_its_path_and_resumed_it_walks_on()
    {
        _agent.SetDestination(new Vector3(5f, 0f, 25f));
        Step(0.5f);
        _agent.Stop();
        var held = _agent.Transform.Position;
        Step(1f);

        Assert.Equal(held, _agent.Transform.Position);
        Assert.True(_agent.HasPath);
        Assert.Equal(Vector3.Zero, _agent.Velocity);

        _agent.Resume();
        // The way is 20 long, 5 seconds at speed 4, so half a second before the stop and 6 after
        // it are enough to arrive.
        Step(6f);
        Assert.False(_agent.HasPath);
        Assert.Equal(25f, _agent.Transform.Position.Z, 0.15f);
    }

    [Fact]
    public void Sent_where_it_cannot_go_it_stops_at_the_closest_reachable_point()
    {
        // The island's edge at (45, 10) is nearer to this target than the main ground's at (30,
        // 20), but only the main ground can be reached.
        _agent.SetDestination(new Vector3(45f, 0f, 20f));
        Step(20f);

        Assert.Equal(PathStatus.Partial, _agent.Status);
        Assert.False(_agent.HasPath);
        Assert.Equal(30f - _agent.radius, _agent.Transform.Position.X, 0.3f);
        Assert.Equal(20f, _agent.Transform.Position.Z, 0.3f);
    }

    [Fact]
    public void A_warp_snaps_onto_the_surface_nearby_and_reports_a_point_with_no_ground_near_it()
    {
        Assert.True(_agent.Warp(new Vector3(-3f, 0f, 8f)));
        Assert.Equal(_agent.radius, _agent.Transform.Position.X, 0.15f);
        Assert.True(_agent.IsOnSurface);

        Assert.False(_agent.Warp(new Vector3(-80f, 0f, 8f)));
        // A failed warp still puts the agent at the point asked for; it is only reported as off
        // the surface.
        Assert.Equal(new Vector3(-80f, 0f, 8f), _agent.Transform.Position);
        Assert.False(_agent.IsOnSurface);
        Assert.True(_agent.TryGetClosestPoint(_agent.Transform.Position, 100f, out var closest));
        Assert.Equal(_agent.radius, closest.X, 0.15f);
    }

    [Fact]
    public void Without_a_baked_surface_it_finds_no_path_and_stands()
    {
        var engine = new Engine();
        var agent = new GameObject("Walker").AddComponent<PathAgent>();
        engine.Tick(Dt);

        Assert.False(agent.SetDestination(new Vector3(10f, 0f, 0f)));
        Assert.Equal(PathStatus.Invalid, agent.Status);
        engine.Tick(Dt);
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        // The second engine took over as the current one, so the fixture's engine is put back.
        _engine.MakeCurrent();
    }

    /// <summary>
    /// Truncates to whole frames, so a step may fall one frame short of the time asked for.
    /// </summary>
    private void Step(float seconds)
    {
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            _engine.Tick(Dt);
        }
    }
}
