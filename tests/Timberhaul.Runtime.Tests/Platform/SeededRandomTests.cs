/*
 * Checks the seeded random source: sequences repeat per seed and match pinned numbers, integer and
 * float ranges include their minimum and exclude their maximum, and floats spread evenly. Seeds
 * are fixed or derived from the test data, so even the statistical checks give the same result on
 * every run.
 */
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Runtime.Tests.Platform;

public sealed class SeededRandomTests
{
    private static int[] Draw(IRandomSource random, int count) =>
        Enumerable.Range(0, count).Select(_ => random.Next(0, 1000)).ToArray();

    [Fact]
    public void The_same_seed_replays_the_same_sequence_and_another_seed_does_not()
    {
        Assert.Equal(Draw(new SeededRandom(42), 100), Draw(new SeededRandom(42), 100));
        Assert.NotEqual(Draw(new SeededRandom(42), 100), Draw(new SeededRandom(43), 100));
        Assert.Equal(42, new SeededRandom(42).Seed);
    }

    [Fact]
    public void The_sequence_of_a_seed_is_fixed_across_runtimes()
    {
        // Pinned values: a change here breaks every recorded seed.
        Assert.Equal(new[] { 394, 331, 147, 248, 166 }, Draw(new SeededRandom(1), 5));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 5)]
    [InlineData(10, 13)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void Whole_numbers_stay_in_range_and_reach_both_ends_of_small_ranges(int min, int max)
    {
        var random = new SeededRandom(min ^ max);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int value = random.Next(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // Widened to long because the span from int.MinValue to int.MaxValue overflows an int.
        // Only narrow ranges are checked for full coverage, as 2000 draws easily reach ten values.
        if ((long)max - min <= 10)
        {
            Assert.Equal((int)((long)max - min), seen.Count);
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_range_gives_its_minimum(int min, int max)
    {
        // A maximum equal to or below the minimum does not throw.
        Assert.Equal(min, new SeededRandom(3).Next(min, max));
        Assert.Equal((float)min, new SeededRandom(3).Range(min, max));
    }

    [Fact]
    public void Floats_are_uniform_in_the_unit_interval_and_ranges_exclude_their_maximum()
    {
        var random = new SeededRandom(9);
        var buckets = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            float value = random.NextFloat();
            // The bound is the largest float below 1, so the bucket index stops at 9.
            Assert.InRange(value, 0f, 0.99999994f);
            buckets[(int)(value * 10)]++;
        }

        Assert.All(buckets, count => Assert.InRange(count, 9_500, 10_500));

        for (int i = 0; i < 1000; i++)
        {
            // The limits are neighbouring floats, so only the minimum is a legal result; plainly
            // scaling and adding would round large draws up to the excluded maximum.
            float value = random.Range(-2.5f, -2.4999998f);
            Assert.True(value is >= -2.5f and < -2.4999998f, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}
