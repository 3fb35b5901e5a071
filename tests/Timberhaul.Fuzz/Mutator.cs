/*
 * Turns a valid input into a broken one for fuzzing, drawing every choice from one seeded
 * generator. Mutate either applies one to four edits to a copy of the seed or, for text, sometimes
 * returns fresh random text instead. Text edits go through Edit, which picks an edit kind and
 * hands number swaps to ReplaceNumber; the byte version does its edits inline. Because the
 * generator is shared, the results depend on the order of the calls and draws as well as on the
 * seed, so an added draw shifts everything after it.
 */
using System.Text;

namespace Timberhaul.Fuzz;

/// <summary>
/// Seeded mutations of valid inputs: characters flipped, inserted, deleted and repeated, tokens that break
/// parsers spliced in (NaN, int limits, huge exponents, JSON and CSV punctuation), numbers swapped for
/// extremes, cuts and whole random strings. The same seed always gives the same inputs.
/// </summary>
public sealed class Mutator
{
    /// <summary>
    /// Picked by index from a random draw, so adding or moving an entry changes which inputs a
    /// given seed yields.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "NaN", "Infinity", "-Infinity", "1e39", "-1e39", "1E+2147483647", "1E+-2147483648", "E+", "e+", "+", "-",
        "2147483647", "-2147483648", "4294967296", "99999999999999999999", "0", "-0", "-1", ".", ",", ";", "\"",
        "{", "}", "[", "]", ":", "null", "true", "[[[[[[[[", "{\"a\":", "\\u0000", "\u0000", "\n", "\r\n", " ",
        "\uFFFF", "é", "%s", "..", "/", "\\", "'", "0x7FFFFFFF", "1.5E+6", "1e-45", "3.4028235E+38",
    ];

    private static readonly string[] Numbers = ["0", "-1", "2147483647", "-2147483648", "99999999999", "1e39", "-5E+3", "NaN", "1.5", "3"];

    private readonly Random _random;

    public Mutator(int seed) => _random = new Random(seed);

    /// <summary>
    /// Hands out the live generator, not a copy: a number drawn by the caller moves the sequence on
    /// for later mutations too.
    /// </summary>
    public Random Random => _random;

    /// <summary>One mutated text of <paramref name="seed"/> (one to four edits, sometimes a fresh random text).</summary>
    public string Mutate(string seed)
    {
        // One call in twenty ignores the seed. The other calls stay near valid input, which gets
        // further into a parser than noise does.
        if (_random.Next(20) == 0)
        {
            return RandomText(_random.Next(0, 64));
        }

        var text = new StringBuilder(seed);
        int edits = 1 + _random.Next(4);
        // Edits build on one another: the second works on the text the first left, which may be
        // empty by then.
        for (int i = 0; i < edits; i++)
        {
            Edit(text);
        }

        return text.ToString();
    }

    /// <summary>One mutated byte string of <paramref name="seed"/>.</summary>
    public byte[] Mutate(byte[] seed)
    {
        // The list is a copy, so the caller's array stays unchanged and can be mutated again.
        var bytes = new List<byte>(seed);
        int edits = 1 + _random.Next(4);
        for (int i = 0; i < edits; i++)
        {
            int at = bytes.Count == 0 ? 0 : _random.Next(bytes.Count);
            switch (_random.Next(5))
            {
                case 0 when bytes.Count > 0:
                    // Flips exactly one bit, so the byte always changes: 0x41 with bit 5 becomes
                    // 0x61.
                    bytes[at] ^= (byte)(1 << _random.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[at] = (byte)_random.Next(256);
                    break;
                case 2:
                    bytes.Insert(at, (byte)_random.Next(256));
                    break;
                case 3 when bytes.Count > 0:
                    bytes.RemoveAt(at);
                    break;
                default:
                    bytes[at % Math.Max(1, bytes.Count)] = _random.Next(2) == 0 ? (byte)0 : (byte)0xFF;
                    break;
            }
        }

        return bytes.ToArray();
    }

    /// <summary>
    /// The length counts pieces, not characters. About one piece in four is a whole token, so three
    /// pieces such as x, null and 7 give six characters; the others are printable ASCII.
    /// </summary>
    public string RandomText(int length)
    {
        var text = new StringBuilder(length);
        for (int i = 0; i < length; i++)
        {
            text.Append(_random.Next(4) == 0 ? Tokens[_random.Next(Tokens.Length)] : (char)_random.Next(32, 127));
        }

        return text.ToString();
    }

    public string Token() => Tokens[_random.Next(Tokens.Length)];

    /// <summary>
    /// The guarded cases need at least one character. On an empty text they fall through to the
    /// default, which inserts a number, so an edit can still be made.
    /// </summary>
    private void Edit(StringBuilder text)
    {
        // The upper bound is the length plus one, so an insertion can also land after the last
        // character. Cases that index a character must clamp this position first.
        int at = text.Length == 0 ? 0 : _random.Next(text.Length + 1);
        switch (_random.Next(8))
        {
            case 0 when text.Length > 0:
                text[Math.Min(at, text.Length - 1)] = (char)_random.Next(32, 127);
                break;
            case 1:
                // The range ends below the surrogate block, so this adds control and non-Latin
                // characters but no lone surrogates.
                text.Insert(at, (char)_random.Next(0, 0x3000));
                break;
            case 2 when text.Length > 0:
                // Removes one to eight characters without running past the end. With five
                // characters and a position of 5, the start is clamped to 4, one character
                // remains, and exactly one is removed.
                text.Remove(Math.Min(at, text.Length - 1), 1 + _random.Next(Math.Min(8, text.Length - Math.Min(at, text.Length - 1))));
                break;
            case 3:
                text.Insert(at, Tokens[_random.Next(Tokens.Length)]);
                break;
            case 4:
                ReplaceNumber(text);
                break;
            case 5 when text.Length > 0:
                // The new length is below the old one, so a cut drops at least one character and
                // may drop them all.
                text.Length = _random.Next(text.Length);
                break;
            case 6 when text.Length > 0:
                int from = _random.Next(text.Length);
                // The copied run is 1 to 16 characters, shortened where the text ends first.
                int length = Math.Min(text.Length - from, 1 + _random.Next(16));
                text.Insert(at, text.ToString(from, length));
                break;
            default:
                ReplaceNumber(text);
                break;
        }
    }

    // Swaps one run of digits (with its sign) for an extreme number: where range checks are needed most.
    private void ReplaceNumber(StringBuilder text)
    {
        var digits = new List<int>();
        for (int i = 0; i < text.Length; i++)
        {
            // Records only the first digit of a run, so a long number is as likely to be picked as
            // a short one. In "a12.5" the starts are 1 and 4, as the dot ends a run here.
            if (char.IsAsciiDigit(text[i]) && (i == 0 || !char.IsAsciiDigit(text[i - 1])))
            {
                digits.Add(i);
            }
        }

        if (digits.Count == 0)
        {
            text.Insert(text.Length == 0 ? 0 : _random.Next(text.Length), Numbers[_random.Next(Numbers.Length)]);
            return;
        }

        int start = digits[_random.Next(digits.Count)];
        // Takes the minus along. Otherwise swapping the 12 in "-12" for -1 would leave "--1".
        if (start > 0 && text[start - 1] == '-')
        {
            start--;
        }

        int end = start + 1;
        // Dots are swallowed too: starting at the 1 of "12.5" replaces all of it, while starting
        // at the 5 replaces only that digit. An exponent letter stops the scan, so "1E+6" holds
        // two separate numbers.
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.'))
        {
            end++;
        }

        text.Remove(start, end - start).Insert(start, Numbers[_random.Next(Numbers.Length)]);
    }
}
