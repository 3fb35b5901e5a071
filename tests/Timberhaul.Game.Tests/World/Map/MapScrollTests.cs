/*
 * Checks the map's scroll as plain arithmetic, without a game or scene. Each test creates a
 * MapScroll, sets a position or speed and calls Step with a fixed frame time, so the results are
 * repeatable. Dragging is imitated by moving Position between BeginDrag and EndDrag; Step works
 * out the speed from that movement and later uses it for the glide. The edge tests rely on the
 * default range, whose ends show in the expected values -30 and 100.
 */
using System.Numerics;
using Timberhaul.Game.World.Map;

namespace Timberhaul.Game.Tests.World.Map;

/// <summary>The map's one-axis scroll: the glide after a drag, the elastic and clamped edges.</summary>
public sealed class MapScrollTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_drag_leaves_a_speed_that_slows_down_and_stops()
    {
        // The range is far wider than the movement, so no edge takes part in the glide.
        var scroll = new MapScroll { range = new Vector2(-1000f, 1000f) };
        scroll.BeginDrag();
        for (int i = 0; i < 30; i++)
        {
            // Half a unit per frame at 60 frames per second is 30 units per second. The measured
            // speed is smoothed towards that, which is why 20 to 30 is accepted below.
            scroll.Position += 0.5f;
            scroll.Step(Dt);
        }

        scroll.EndDrag();
        float speed = scroll.Velocity;
        Assert.InRange(speed, 20f, 30f);
        float released = scroll.Position;
        scroll.Step(Dt);
        Assert.True(scroll.Position > released);
        Assert.True(scroll.Velocity < speed);
        for (int i = 0; i < 600; i++)
        {
            scroll.Step(Dt);
        }

        // Ten seconds of steps must end in a speed of exactly 0 and not a tiny rest, or the map
        // would keep creeping.
        Assert.Equal(0f, scroll.Velocity);
        Assert.InRange(scroll.Position - released, 5f, 20f);
    }

    [Theory]
    [InlineData(MovementType.Elastic, 130f, 100f)]
    [InlineData(MovementType.Elastic, -40f, -30f)]
    [InlineData(MovementType.Unrestricted, 130f, 130f)]
    public void Beyond_the_range_an_elastic_scroll_springs_back_and_a_free_one_stays(MovementType type, float start, float end)
    {
        var scroll = new MapScroll { movementType = type };
        scroll.Reset(start);
        // Two seconds are enough to spring back: 130 returns to the upper edge 100 and -40 to the
        // lower edge -30, while the unrestricted scroll stays at 130.
        for (int i = 0; i < 120; i++)
        {
            scroll.Step(Dt);
        }

        Assert.Equal(end, scroll.Position, 2);
        Assert.Equal(0f, scroll.Velocity);
    }

    [Fact]
    public void A_clamped_scroll_glides_up_to_the_edge_and_no_further()
    {
        var scroll = new MapScroll { movementType = MovementType.Clamped };
        scroll.Reset(95f);
        // At 200 units per second a step covers about 3.3, so from 95 the edge at 100 is reached
        // on the second step if the speed holds.
        scroll.Velocity = 200f;
        for (int i = 0; i < 60; i++)
        {
            scroll.Step(Dt);
            // Checked on each step, because a scroll that overshot and came back would still end
            // at 100. The small margin allows for float rounding.
            Assert.True(scroll.Position <= 100.001f, $"the clamped scroll went to {scroll.Position}");
        }

        Assert.Equal(100f, scroll.Position, 3);
    }
}
