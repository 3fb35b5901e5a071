using Timberhaul.Game.Workers.Wheel;

namespace Timberhaul.Game.Tests.Workers;

/// <summary>The half-dial's sectors under the needle and the needle's swing between the dial's ends.</summary>
public sealed class NeedleDialTests
{
    private static readonly NeedleDial Dial = new(new[] { 30f, 60f, 120f, 150f, 180f }, new[] { 2, 3, 5, 3, 2 });

    [Theory]
    [InlineData(0f, 2, 5)] // the top of the dial
    [InlineData(80f, 0, 2)] // near one end
    [InlineData(90f, 0, 2)] // exactly at that end
    [InlineData(60f, 0, 2)] // on the first limit: the sector it closes
    [InlineData(59.9f, 1, 3)]
    [InlineData(300f, 3, 3)] // on a limit further on: a limit is not below itself
    [InlineData(280f, 4, 2)]
    [InlineData(270f, 4, 2)] // exactly at the other end
    [InlineData(-60f, 3, 3)] // the same turn as 300
    public void The_needle_selects_the_sector_whose_range_holds_it(float angle, int sector, int multiple)
    {
        Assert.Equal(sector, Dial.SectorAt(angle));
        Assert.Equal(multiple, Dial.MultipleOf(Dial.SectorAt(angle)));
    }

    [Theory]
    [InlineData(89f, 5f, false, 90f, true)] // swinging towards an end, it stops exactly there and turns back
    [InlineData(271f, 5f, true, 270f, false)]
    [InlineData(2f, 5f, true, 357f, true)] // through the top
    [InlineData(358f, 5f, false, 3f, false)]
    [InlineData(90f, 5f, true, 85f, true)]
    public void The_needle_swings_between_the_ends_of_the_half_dial(float angle, float step, bool right, float expected, bool rightAfter)
    {
        bool swingingRight = right;
        Assert.Equal(expected, NeedleDial.Swing(angle, step, ref swingingRight), 3);
        Assert.Equal(rightAfter, swingingRight);
    }

    [Fact]
    public void A_long_swing_never_leaves_the_upper_half()
    {
        float angle = NeedleDial.LeftEnd;
        bool right = true;
        for (int i = 0; i < 2000; i++)
        {
            angle = NeedleDial.Swing(angle, 7.3f, ref right);
            Assert.True(angle <= 90f || angle >= 270f, $"the needle went to {angle}");
        }
    }

    [Fact]
    public void A_dial_needs_one_multiplier_per_sector()
    {
        Assert.Throws<ArgumentException>(() => new NeedleDial(new[] { 90f, 180f }, new[] { 2 }));
        Assert.Throws<ArgumentException>(() => new NeedleDial(Array.Empty<float>(), Array.Empty<int>()));
    }
}
