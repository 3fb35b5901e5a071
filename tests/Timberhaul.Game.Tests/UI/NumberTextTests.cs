/*
 * Checks NumberText on a bare label: first the characters it produces for different formats, then
 * that repeated and changed numbers cost no needless work. Each test creates an Engine before its
 * label.
 */
using Timberhaul.Game.UI;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.Tests.UI;

/// <summary>A number in place of a format's "{0}", written into the text's characters.</summary>
public sealed class NumberTextTests
{
    [Theory]
    [InlineData("STAGE {0}", 3L, "STAGE 3")]
    [InlineData("Opens at island {0}", 12L, "Opens at island 12")]
    [InlineData("{0} left", -4L, "-4 left")]
    [InlineData("{0}", 1234567L, "1234567")]
    [InlineData("No number here", 5L, "No number here")]
    [InlineData("{0:D3} days", 7L, "007 days")]
    [InlineData("{{0}} {0}", 2L, "{0} 2")]
    public void A_format_shows_its_number_in_place_and_other_formats_as_string_format_does(string format, long value, string shown)
    {
        _ = new Engine();
        var text = new GameObject("label").AddComponent<Text>();

        new NumberText(text).SetFormatted(format, value);

        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void The_same_number_writes_nothing_and_a_new_one_makes_no_garbage()
    {
        _ = new Engine();
        var text = new GameObject("label").AddComponent<Text>();
        var number = new NumberText(text);
        number.SetFormatted("STAGE {0}", 10);
        number.SetFormatted("STAGE {0}", 2);
        // The version is taken after 2 was written, so writing 2 again must leave it unchanged.
        int version = text.Version;

        number.SetFormatted("STAGE {0}", 2);
        Assert.Equal(version, text.Version);

        // The writes above have already run this path and shown a longer text, "STAGE 10", so the
        // measured write of "STAGE 3" needs no more room and must allocate nothing on this thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        number.SetFormatted("STAGE {0}", 3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Building a string allocates, so the characters are read only after the measurement.
        Assert.Equal("STAGE 3", text.Chars.ToString());
    }
}
