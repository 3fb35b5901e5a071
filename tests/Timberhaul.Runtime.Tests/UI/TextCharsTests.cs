/*
 * Checks that Text takes characters from a span, counts only real changes in Version, and
 * allocates nothing when its room suffices. Both tests create an Engine before the label, then
 * compare the thread's allocated bytes around a single SetChars call. Value is read only after
 * that measurement, so building a string cannot count against it.
 */
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Runtime.Tests.UI;

[Collection("Engine")]
public sealed class TextCharsTests
{
    [Fact]
    public void Characters_show_without_a_string_and_only_a_real_change_bumps_the_version()
    {
        _ = new Engine();
        var text = new GameObject("label").AddComponent<Text>();
        text.Value = "12";
        int version = text.Version;

        text.SetChars("12");
        Assert.Equal(version, text.Version);

        Span<char> counter = stackalloc char[] { '1', '2', '5', 'K' };
        text.SetChars(counter);
        // Changing the caller's buffer after the call must not reach the label, which still reads
        // "125K" below.
        counter[0] = '9';
        Assert.Equal(version + 1, text.Version);
        Assert.Equal("125K", text.Chars.ToString());

        // A new number of the same length or shorter makes no garbage.
        text.SetChars("130K");
        long before = GC.GetAllocatedBytesForCurrentThread();
        text.SetChars(counter[..3]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal("925", text.Value);
        Assert.Same(text.Value, text.Value);
        text.Value = "925";
        // The three bumps are "125K", "130K" and "925"; assigning "925" again through Value adds
        // none.
        Assert.Equal(version + 3, text.Version);
        text.SetChars(ReadOnlySpan<char>.Empty);
        Assert.Equal(string.Empty, text.Value);
    }

    [Fact]
    public void Reserved_room_keeps_what_is_shown_and_a_longer_number_then_makes_no_garbage()
    {
        _ = new Engine();
        var text = new GameObject("gain").AddComponent<Text>();
        text.SetChars("+12");

        // The longer text below has 23 characters, so room for 24 holds it without growing.
        text.ReserveChars(24);
        Assert.Equal("+12", text.Chars.ToString());

        long before = GC.GetAllocatedBytesForCurrentThread();
        text.SetChars("+1234567890123456789.5K");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("+1234567890123456789.5K", text.Value);
    }
}
