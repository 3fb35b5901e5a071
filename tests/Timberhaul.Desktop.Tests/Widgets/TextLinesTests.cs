/*
 * Runs the line splitter with a made-up measure of ten pixels a character, so that expected wraps
 * can be counted by hand without a font. The splitter fills a caller's list with start and length
 * pairs into the text; the tests check the lines these cut out and that a second call allocates
 * nothing.
 */
using Timberhaul.Runtime.Raylib.Widgets;

namespace Timberhaul.Desktop.Tests.Widgets;

/// <summary>Lines of a text's characters: at line breaks, and greedily at spaces within a wrap width.</summary>
public sealed class TextLinesTests
{
    // Ten pixels a character; "|" separates the expected lines.
    [Theory]
    [InlineData("abc", 0f, "abc")]
    [InlineData("a\r\nb\n", 0f, "a|b|")]
    [InlineData("", 0f, "")]
    [InlineData("carriage\r", 0f, "carriage\r")]
    [InlineData("a b c", 25f, "a|b|c")]
    [InlineData("a b c", 35f, "a b|c")]
    [InlineData("abcdef gh", 30f, "abcdef|gh")]
    [InlineData("ab  cd", 30f, "ab |cd")]
    [InlineData("ab  cd", 100f, "ab  cd")]
    [InlineData(" lead", 30f, "lead")]
    [InlineData("one two\nthree four", 75f, "one two|three|four")]
    public void A_text_splits_at_breaks_and_wraps_at_spaces(string text, float width, string expected)
    {
        var lines = new List<(int Start, int Length)>();

        TextLines.Split(text, width, static line => line.Length * 10f, lines);

        // Splitting an empty expectation still yields one empty string, so an empty text must give
        // one empty line, not none.
        Assert.Equal(expected.Split('|'), lines.Select(l => text.Substring(l.Start, l.Length)));
    }

    [Fact]
    public void Splitting_again_reuses_the_list_and_makes_no_garbage()
    {
        // Room for 8 entries keeps the list from growing, and the first call gets one-time costs
        // out of the way before the allocation count starts.
        var lines = new List<(int Start, int Length)>(8);
        TextLines.Measure measure = static line => line.Length * 10f;
        TextLines.Split("warm up the list", 60f, measure, lines);

        long before = GC.GetAllocatedBytesForCurrentThread();
        TextLines.Split("1,234 coins\nnext line", 60f, measure, lines);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // At 60 pixels six characters fit, so "1,234 coins" and "next line" each break at their
        // space.
        Assert.Equal(4, lines.Count);
    }
}
