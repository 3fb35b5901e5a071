namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// Splits a text's characters into lines without making strings: at line breaks ("\r\n" counts as one), and with
/// a wrap width greedily at spaces, a word longer than the width standing on its own line. Each line is a range
/// of the characters.
/// </summary>
internal static class TextLines
{
    /// <summary>The width of some characters drawn in one line.</summary>
    public delegate float Measure(ReadOnlySpan<char> line);

    public static void Split(ReadOnlySpan<char> text, float wrapWidth, Measure measure, List<(int Start, int Length)> lines)
    {
        ArgumentNullException.ThrowIfNull(measure);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        int start = 0;
        while (true)
        {
            int end = text[start..].IndexOf('\n');
            int stop = end < 0 ? text.Length : start + end;
            int length = stop - start;
            if (end >= 0 && length > 0 && text[stop - 1] == '\r')
            {
                length--;
            }

            if (wrapWidth <= 0f)
            {
                lines.Add((start, length));
            }
            else
            {
                Wrap(text, start, length, wrapWidth, measure, lines);
            }

            if (end < 0)
            {
                return;
            }

            start = stop + 1;
        }
    }

    // Words are the pieces between single spaces; a line is the run of them that fits, joined by their spaces.
    private static void Wrap(ReadOnlySpan<char> text, int start, int length, float width, Measure measure, List<(int Start, int Length)> lines)
    {
        int lineStart = start;
        int lineEnd = start;
        bool lineEmpty = true;
        int wordStart = start;
        int end = start + length;
        while (true)
        {
            int space = text[wordStart..end].IndexOf(' ');
            int wordEnd = space < 0 ? end : wordStart + space;
            if (lineEmpty)
            {
                lineStart = wordStart;
                lineEnd = wordEnd;
                lineEmpty = wordEnd == wordStart;
            }
            else if (measure(text[lineStart..wordEnd]) > width)
            {
                lines.Add((lineStart, lineEnd - lineStart));
                lineStart = wordStart;
                lineEnd = wordEnd;
                lineEmpty = wordEnd == wordStart;
            }
            else
            {
                lineEnd = wordEnd;
            }

            if (space < 0)
            {
                break;
            }

            wordStart = wordEnd + 1;
        }

        lines.Add(lineEmpty ? (lineStart, 0) : (lineStart, lineEnd - lineStart));
    }
}
