using System.Globalization;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Core;

/// <summary>
/// The number type of the economy (coins, wood, tree health, damage, prices): a single-precision
/// mantissa <see cref="value"/> times 1000^<see cref="nID"/>. Arithmetic is coarse on purpose: about
/// seven significant digits, and an addend at least three exponent steps smaller is dropped.
/// Arithmetic and comparisons never allocate; only the string forms do.
/// </summary>
public readonly struct BigFloat : IEquatable<BigFloat>, ISpanFormattable
{
    /// <summary>The base of the exponent: one step of <see cref="nID"/>.</summary>
    public const float DELTA = 1000f;

    /// <summary>Decimal digits per exponent step.</summary>
    public const int DIGIT = 3;

    /// <summary>Decimals kept by the coarse display forms.</summary>
    public const int PRECISION = 2;

    /// <summary>
    /// The largest exponent index a parsed number may have (10^300): far above anything the economy
    /// reaches, and far enough from the int limits that exponent arithmetic never wraps.
    /// </summary>
    public const int MaxSaneIndex = 100;

    /// <summary>The mantissa, with its sign.</summary>
    public readonly float value;

    /// <summary>The exponent index: the number is <see cref="value"/> × 1000^<see cref="nID"/>.</summary>
    public readonly int nID;

    private static readonly string[] Suffixes =
    [
        "", "K", "M", "B", "aa", "bb", "cc", "dd", "ee", "ff", "gg", "hh", "ii", "jj", "kk", "ll",
        "mm", "nn", "oo", "pp", "qq", "rr", "ss", "tt", "uu", "vv", "ww", "xx", "yy", "zz", "nil",
    ];

    /// <summary>Display suffix per exponent index 0 to 30 ("", K, M, B, aa … zz, nil).</summary>
    public static readonly IReadOnlyList<string> numberNotationList = Array.AsReadOnly(Suffixes);

    private static readonly long[] PowersOfTen = [1, 10, 100, 1000];

    private static readonly double[] FractionScales = [1d, 1e1, 1e2, 1e3, 1e4, 1e5];

    /// <summary>
    /// Builds the normal form: a magnitude of 1000 or more is carried into the index, and for an index
    /// of 1 or more a magnitude below 1 is borrowed back. A negative index (from division) is kept;
    /// zero is always (0, 0).
    /// </summary>
    public BigFloat(float value, int nID)
    {
        float sign = value < 0f ? -1f : 1f;
        float magnitude = MathF.Abs(value);

        if (magnitude == 0f)
        {
            // Zero has one form whatever the exponent, so equality and hashing agree on it.
            this.value = 0f;
            this.nID = 0;
            return;
        }

        // An infinite or NaN mantissa would never leave the loops below; keep it as it is.
        if (float.IsFinite(magnitude))
        {
            while (magnitude >= DELTA)
            {
                magnitude /= DELTA;
                nID++;
            }

            while (nID >= 1 && magnitude < 1f)
            {
                magnitude *= DELTA;
                nID--;
            }
        }

        this.value = sign * magnitude;
        this.nID = nID;
    }

    /// <summary>Takes fields that are already in the normal form (a normal value with its sign turned) as they are.</summary>
    private BigFloat(float value, int nID, bool normalised)
    {
        _ = normalised;
        this.value = value;
        this.nID = nID;
    }

    /// <summary>True when the mantissa is neither NaN nor infinite.</summary>
    public bool IsFinite => float.IsFinite(value);

    /// <summary>Finite, with an exponent index within ±<see cref="MaxSaneIndex"/>: a value a save or a table may hold.</summary>
    public bool IsSane => IsFinite && nID >= -MaxSaneIndex && nID <= MaxSaneIndex;

    /// <summary>A new value built through the constructor from the same two fields.</summary>
    public BigFloat Clone() => new(value, nID);

    public static implicit operator BigFloat(int number) => new(number, 0);

    public static implicit operator BigFloat(long number) => new(number, 0);

    public static implicit operator BigFloat(ulong number) => new((float)(double)number, 0);

    public static implicit operator BigFloat(float number) => new(number, 0);

    /// <summary>Truncates toward zero and clamps to the int range.</summary>
    public static explicit operator int(BigFloat number)
    {
        if (float.IsNaN(number.value))
        {
            return 0;
        }

        if (number.nID > 3)
        {
            // Far beyond the int range either way; the sign picks the end.
            return number.value < 0f ? int.MinValue : int.MaxValue;
        }

        float scaled = number.value;
        for (int i = 0; i < number.nID; i++)
        {
            scaled *= DELTA;
        }

        for (int i = number.nID; i < 0 && scaled != 0f; i++)
        {
            scaled /= DELTA;
        }

        if (scaled >= 2147483648f)
        {
            return int.MaxValue;
        }

        if (scaled <= -2147483648f)
        {
            return int.MinValue;
        }

        return (int)scaled;
    }

    public static BigFloat operator +(BigFloat a, BigFloat b)
    {
        long steps = (long)a.nID - b.nID;
        return steps switch
        {
            0 => new BigFloat(a.value + b.value, a.nID),
            1 => new BigFloat(a.value + (b.value / DELTA), a.nID),
            2 => new BigFloat(a.value + (b.value / DELTA / DELTA), a.nID),
            -1 => new BigFloat((a.value / DELTA) + b.value, b.nID),
            -2 => new BigFloat((a.value / DELTA / DELTA) + b.value, b.nID),
            >= 3 => new BigFloat(a.value, a.nID),
            _ => new BigFloat(b.value, b.nID),
        };
    }

    /// <summary>The sum with the negation: the same steps as <c>+</c>, and the same fields as subtracting step by step.</summary>
    public static BigFloat operator -(BigFloat a, BigFloat b) => a + new BigFloat(-b.value, b.nID, normalised: true);

    public static BigFloat operator -(BigFloat a) => new(-a.value, a.nID);

    public static BigFloat operator *(BigFloat a, BigFloat b) => new(a.value * b.value, a.nID + b.nID);

    /// <summary>Divides; a zero divisor logs an error and gives −1 so the caller can carry on.</summary>
    public static BigFloat operator /(BigFloat a, BigFloat b)
    {
        if (b.value == 0f)
        {
            Log.Error("[BigFloat] Divide: b.value == 0");
            return new BigFloat(-1f, 0);
        }

        return new BigFloat(a.value / b.value, a.nID - b.nID);
    }

    /// <summary>
    /// The fraction a / b clamped to [0, 1], for health bars and progress. A zero divisor logs an
    /// error and gives −1.
    /// </summary>
    public static float SpecialDivide(BigFloat a, BigFloat b)
    {
        if (b.value == 0f)
        {
            Log.Error("[BigFloat] SpecialDivide: b.value == 0");
            return -1f;
        }

        if (a <= new BigFloat(0f, 0))
        {
            return 0f;
        }

        if (a > b)
        {
            return 1f;
        }

        float ratio = a.value / b.value;
        for (long step = a.nID; step < b.nID && ratio != 0f; step++)
        {
            ratio /= DELTA;
        }

        // Only values below 1 with index 0 or less can have the larger index and still be smaller.
        for (long step = b.nID; step < a.nID && ratio < 1f; step++)
        {
            ratio *= DELTA;
        }

        return MathF.Min(ratio, 1f);
    }

    public static bool operator ==(BigFloat a, BigFloat b) => a.value == b.value && a.nID == b.nID;

    public static bool operator !=(BigFloat a, BigFloat b) => !(a == b);

    // Comparisons decide the common cases in one or two tests: the same index with no NaN compares the
    // mantissas, and a larger index whose mantissa is at least 1 (every index of 1 or more, once normalised)
    // outweighs the other side whatever its sign. The rest (NaN, indices at or below zero with small
    // mantissas) goes the long way, which gives the same answers as before in every case.
    public static bool operator >(BigFloat a, BigFloat b)
    {
        if (a.nID == b.nID)
        {
            if (!float.IsNaN(a.value) && !float.IsNaN(b.value))
            {
                return a.value > b.value;
            }
        }
        else if (a.nID > b.nID)
        {
            if (MathF.Abs(a.value) >= 1f)
            {
                return a.value > 0f;
            }
        }
        else if (MathF.Abs(b.value) >= 1f)
        {
            return b.value < 0f;
        }

        return GreaterSlow(a, b);
    }

    public static bool operator <(BigFloat a, BigFloat b)
    {
        if (a.nID == b.nID)
        {
            if (!float.IsNaN(a.value) && !float.IsNaN(b.value))
            {
                return a.value < b.value;
            }
        }
        else if (a.nID > b.nID)
        {
            if (MathF.Abs(a.value) >= 1f)
            {
                return a.value < 0f;
            }
        }
        else if (MathF.Abs(b.value) >= 1f)
        {
            return b.value > 0f;
        }

        return LessSlow(a, b);
    }

    public static bool operator <=(BigFloat a, BigFloat b) => !(a > b);

    public static bool operator >=(BigFloat a, BigFloat b) => !(a < b);

    /// <summary>a when a &gt; b, else b (ties give b).</summary>
    public static BigFloat Max(BigFloat a, BigFloat b) => a > b ? a : b;

    /// <summary>a when a &lt; b, else b (ties give b).</summary>
    public static BigFloat Min(BigFloat a, BigFloat b) => a < b ? a : b;

    /// <summary>
    /// Reads a number from the tables or the store: "1.5E+6" (storage form), a short decimal text
    /// ("1500", "0.5") or a long plain digit string ("123456789012"). An exponent form that does not
    /// split into mantissa and exponent logs an error and gives zero; a part that is not a number, and a
    /// result that is not <see cref="IsSane"/> (NaN, infinity, "1e39", "1E+999"), throws <see cref="FormatException"/>.
    /// </summary>
    public static BigFloat Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);

        switch (ParseCore(text, out BigFloat result))
        {
            case ParseOutcome.Parsed:
                return result;
            case ParseOutcome.NotSplittable:
                Log.Error("[BigFloat] Parse input not valid: " + text.Trim().Replace("E+", "+", StringComparison.Ordinal).Replace("e+", "+", StringComparison.Ordinal));
                return new BigFloat(0f, 0);
            default:
                throw new FormatException("Not a number: \"" + text + "\"");
        }
    }

    /// <summary>
    /// Like <see cref="Parse"/> but never throws or logs: false (and zero) for null, for a part that is
    /// not a number, for a result that is not <see cref="IsSane"/>, and for an exponent form that does not
    /// split into two parts.
    /// </summary>
    public static bool TryParse(string? text, out BigFloat result)
    {
        if (text is not null && ParseCore(text, out result) == ParseOutcome.Parsed)
        {
            return true;
        }

        result = new BigFloat(0f, 0);
        return false;
    }

    /// <summary>The storage form "{mantissa}E+{exponent}", e.g. "1.5E+6"; <see cref="Parse"/> reads it back.</summary>
    public override string ToString()
    {
        Span<char> buffer = stackalloc char[64];
        TryFormatStorage(buffer, out int written);
        return new string(buffer[..written]);
    }

    /// <summary>The storage form, as <see cref="ToString()"/>; the format and provider are not used.</summary>
    public string ToString(string? format, IFormatProvider? formatProvider) => ToString();

    /// <summary>Writes the storage form in place (a log line with a big number then makes no string).</summary>
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        TryFormatStorage(destination, out charsWritten);

    /// <summary>
    /// The display forms: 4 for the HUD and prices ("12.35 K"), 3 for product values, 1 for logs
    /// ("12.3 K"), anything else the debug form "(12.345, 1, K)".
    /// </summary>
    public string ToString(int mode)
    {
        Span<char> buffer = stackalloc char[64];
        if (!TryFormat(buffer, out int written, mode))
        {
            // Cannot happen for the widths these forms reach, but never lose the text.
            buffer = new char[256];
            TryFormat(buffer, out written, mode);
        }

        return new string(buffer[..written]);
    }

    /// <summary>
    /// Writes the same text as <see cref="ToString(int)"/> into <paramref name="destination"/> without
    /// allocating, so the HUD can reuse one buffer. False when the text does not fit.
    /// </summary>
    public bool TryFormat(Span<char> destination, out int charsWritten, int mode)
    {
        var writer = new SpanWriter(destination);
        float magnitude = MathF.Abs(value);
        bool fits = mode switch
        {
            1 => WriteDisplay(ref writer, 1),
            3 => WriteDisplay(ref writer, nID <= 0 || magnitude >= 100f ? 0 : magnitude >= 10f ? 1 : 2),
            4 when nID == 0 && value < 1f => writer.Write('0') && WriteSuffixPart(ref writer),
            4 => WriteDisplay(ref writer, nID <= 0 ? 0 : magnitude >= 100f ? 1 : magnitude >= 10f ? 2 : 3),
            _ => writer.Write('(')
                && WriteMantissa(ref writer, value, 3)
                && writer.Write(", ")
                && writer.Write(nID)
                && writer.Write(", ")
                && WriteSuffix(ref writer, nID)
                && writer.Write(')'),
        };

        charsWritten = fits ? writer.Position : 0;
        return fits;
    }

    /// <summary>Writes the storage form of <see cref="ToString()"/> into <paramref name="destination"/> without allocating; false when it does not fit.</summary>
    public bool TryFormatStorage(Span<char> destination, out int charsWritten)
    {
        float mantissa = value;
        long exponent = (long)DIGIT * nID;
        if (float.IsFinite(mantissa))
        {
            // Only a positive mantissa is shifted; a negative one keeps its digits before the point.
            while (mantissa >= 10f)
            {
                mantissa /= 10f;
                exponent++;
            }
        }

        var writer = new SpanWriter(destination);
        bool fits = writer.Write(mantissa, "G7") && writer.Write("E+") && writer.Write(exponent);
        charsWritten = fits ? writer.Position : 0;
        return fits;
    }

    public bool Equals(BigFloat other) => value.Equals(other.value) && nID == other.nID;

    public override bool Equals(object? obj) => obj is BigFloat other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(value, nID);

    /// <summary>The player's number format: display forms from a thousand up read "1.23e6" instead of "1.23 M".</summary>
    public static bool ScientificDisplay
    {
        get => _scientificDisplay;
        set
        {
            if (_scientificDisplay != value)
            {
                _scientificDisplay = value;
                DisplayFormatVersion++;
            }
        }
    }

    /// <summary>Counts the changes of the number format, so texts that keep their last number know to print it again.</summary>
    public static int DisplayFormatVersion { get; private set; }

    private static bool _scientificDisplay;

    private bool WriteDisplay(ref SpanWriter writer, int decimals)
    {
        if (ScientificDisplay && nID >= 1 && value != 0f && float.IsFinite(value))
        {
            int digits = (int)MathF.Floor(MathF.Log10(MathF.Abs(value)));
            float mantissa = value / MathF.Pow(10f, digits);
            if (MathF.Abs(mantissa) >= 9.995f)
            {
                // Rounding to two decimals would print "10": carry into the exponent instead.
                mantissa /= 10f;
                digits++;
            }

            return WriteMantissa(ref writer, mantissa, 2) && writer.Write('e') && writer.Write((3L * nID) + digits);
        }

        return WriteMantissa(ref writer, value, decimals) && WriteSuffixPart(ref writer);
    }

    private bool WriteSuffixPart(ref SpanWriter writer) => writer.Write(' ') && WriteSuffix(ref writer, nID);

    /// <summary>
    /// Writes the mantissa with at most <paramref name="decimals"/> decimals: first taken to seven
    /// significant digits (the digits the float really holds), then rounded half away from zero,
    /// trailing zeros and a bare point dropped.
    /// </summary>
    private static bool WriteMantissa(ref SpanWriter writer, float mantissa, int decimals)
    {
        if (!float.IsFinite(mantissa))
        {
            return writer.Write(mantissa, default);
        }

        // The float to decimal conversion keeps seven significant digits.
        decimal rounded = Math.Round((decimal)mantissa, decimals, MidpointRounding.AwayFromZero);
        long units = (long)(rounded * PowersOfTen[decimals]);
        if (units < 0 && !writer.Write('-'))
        {
            return false;
        }

        units = Math.Abs(units);
        long fraction = units % PowersOfTen[decimals];
        if (!writer.Write(units / PowersOfTen[decimals]))
        {
            return false;
        }

        while (decimals > 0 && fraction % 10 == 0)
        {
            fraction /= 10;
            decimals--;
        }

        return decimals == 0 || (writer.Write('.') && writer.WriteDigits(fraction, decimals));
    }

    /// <summary>The suffix of the index; outside 0 to 30 the decimal exponent, e.g. "e93" or "e-3".</summary>
    private static bool WriteSuffix(ref SpanWriter writer, int index)
    {
        if (index >= 0 && index < Suffixes.Length)
        {
            return writer.Write(Suffixes[index]);
        }

        return writer.Write('e') && writer.Write((long)DIGIT * index);
    }

    private static ParseOutcome ParseCore(ReadOnlySpan<char> text, out BigFloat result)
    {
        result = new BigFloat(0f, 0);
        text = text.Trim();
        if (text.IsEmpty)
        {
            return ParseOutcome.Parsed;
        }

        ParseOutcome outcome;
        if (text.Contains("E+", StringComparison.Ordinal) || text.Contains("e+", StringComparison.Ordinal))
        {
            outcome = ParseExponentForm(text, out result);
        }
        else if (text.Length < 10)
        {
            outcome = ParseDecimal(text, out result);
        }
        else
        {
            outcome = ParseLongForm(text, out result);
        }

        // "NaN", "Infinity" and a float that overflows ("1e39") read as numbers, but no number of the game is one.
        if (outcome == ParseOutcome.Parsed && !result.IsSane)
        {
            result = new BigFloat(0f, 0);
            return ParseOutcome.NotNumber;
        }

        return outcome;
    }

    /// <summary>"m E+ e": the mantissa times 10^e, split into whole exponent steps and a remainder.</summary>
    private static ParseOutcome ParseExponentForm(ReadOnlySpan<char> text, out BigFloat result)
    {
        result = new BigFloat(0f, 0);

        // Dropping the E of each "E+" keeps every '+', so exactly one '+' means exactly two parts.
        if (text.Count('+') != 1)
        {
            return ParseOutcome.NotSplittable;
        }

        int plus = text.IndexOf('+');
        if (!float.TryParse(text[..(plus - 1)], NumberStyles.Float, CultureInfo.InvariantCulture, out float mantissa)
            || !int.TryParse(text[(plus + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int exponent))
        {
            return ParseOutcome.NotNumber;
        }

        // Floor division keeps the remainder in 0..2, so negative exponents such as 2.5E+-1 stay exact.
        int steps = exponent / DIGIT;
        int remainder = exponent - (DIGIT * steps);
        if (remainder < 0)
        {
            remainder += DIGIT;
            steps--;
        }

        for (int i = 0; i < remainder; i++)
        {
            mantissa *= 10f;
        }

        result = new BigFloat(mantissa, steps);
        return ParseOutcome.Parsed;
    }

    private static ParseOutcome ParseDecimal(ReadOnlySpan<char> text, out BigFloat result)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float number))
        {
            result = new BigFloat(0f, 0);
            return ParseOutcome.NotNumber;
        }

        // The constructor carries whole thousands into the index, as the short form asks.
        result = new BigFloat(number, 0);
        return ParseOutcome.Parsed;
    }

    /// <summary>
    /// A long digit string from the tables: the leading 1 to 3 digits are the integer part, the next
    /// digits up to six in all the fraction, the rest only count towards the exponent.
    /// </summary>
    private static ParseOutcome ParseLongForm(ReadOnlySpan<char> text, out BigFloat result)
    {
        int zeros = 0;
        while (zeros < text.Length && text[zeros] == '0')
        {
            zeros++;
        }

        ReadOnlySpan<char> digits = zeros == text.Length ? text : text[zeros..];
        if (digits.Length <= 10)
        {
            return ParseDecimal(digits, out result);
        }

        if (digits.ContainsAnyExceptInRange('0', '9'))
        {
            // A sign, a point or an exponent inside a long text: read it as an ordinary decimal.
            return ParseDecimal(text, out result);
        }

        int length = digits.Length;
        int integerDigits = length % DIGIT == 0 ? DIGIT : length % DIGIT;
        int steps = (length / DIGIT) - (length % DIGIT == 0 ? 1 : 0);
        int fractionDigits = 6 - integerDigits;

        double integerPart = ReadDigits(digits[..integerDigits]);
        double fraction = ReadDigits(digits.Slice(integerDigits, fractionDigits)) / FractionScales[fractionDigits];
        result = new BigFloat((float)(integerPart + fraction), steps);
        return ParseOutcome.Parsed;
    }

    private static long ReadDigits(ReadOnlySpan<char> digits)
    {
        long number = 0;
        foreach (char digit in digits)
        {
            number = (number * 10) + (digit - '0');
        }

        return number;
    }

    /// <summary>
    /// |a| compared with |b| (−1, 0, 1). The larger index wins when its mantissa is at least 1, which
    /// normal form guarantees from index 1 on; below that (zero, or a small value with index 0 or
    /// less, e.g. from division) the mantissas are aligned instead.
    /// </summary>
    private static bool GreaterSlow(BigFloat a, BigFloat b)
    {
        if (b.value == 0f)
        {
            return a.value > 0f;
        }

        bool aNegative = a.value < 0f;
        bool bNegative = b.value < 0f;
        if (aNegative != bNegative)
        {
            return bNegative;
        }

        int order = CompareMagnitudes(a, b);
        return aNegative ? order < 0 : order > 0;
    }

    private static bool LessSlow(BigFloat a, BigFloat b)
    {
        if (b.value == 0f)
        {
            return a.value < 0f;
        }

        bool aNegative = a.value < 0f;
        bool bNegative = b.value < 0f;
        if (aNegative != bNegative)
        {
            return aNegative;
        }

        int order = CompareMagnitudes(a, b);
        return aNegative ? order > 0 : order < 0;
    }

    private static int CompareMagnitudes(BigFloat a, BigFloat b)
    {
        float aMagnitude = MathF.Abs(a.value);
        float bMagnitude = MathF.Abs(b.value);
        if (a.nID == b.nID)
        {
            return aMagnitude.CompareTo(bMagnitude);
        }

        bool aHasLargerIndex = a.nID > b.nID;
        float larger = aHasLargerIndex ? aMagnitude : bMagnitude;
        if (larger >= 1f)
        {
            return aHasLargerIndex ? 1 : -1;
        }

        double smaller = aHasLargerIndex ? bMagnitude : aMagnitude;
        long gap = Math.Abs((long)a.nID - b.nID);
        for (long i = 0; i < gap && smaller != 0d; i++)
        {
            smaller /= DELTA;
        }

        int order = ((double)larger).CompareTo(smaller);
        return aHasLargerIndex ? order : -order;
    }

    private enum ParseOutcome
    {
        Parsed,
        NotSplittable,
        NotNumber,
    }

    /// <summary>Appends text to a span; every write reports whether it fitted.</summary>
    private ref struct SpanWriter
    {
        private readonly Span<char> _destination;

        public SpanWriter(Span<char> destination)
        {
            _destination = destination;
            Position = 0;
        }

        public int Position { get; private set; }

        public bool Write(char character)
        {
            if (Position >= _destination.Length)
            {
                return false;
            }

            _destination[Position++] = character;
            return true;
        }

        public bool Write(ReadOnlySpan<char> text)
        {
            if (!text.TryCopyTo(_destination[Position..]))
            {
                return false;
            }

            Position += text.Length;
            return true;
        }

        public bool Write(long number)
        {
            if (!number.TryFormat(_destination[Position..], out int written, default, CultureInfo.InvariantCulture))
            {
                return false;
            }

            Position += written;
            return true;
        }

        public bool Write(float number, ReadOnlySpan<char> format)
        {
            if (!number.TryFormat(_destination[Position..], out int written, format, CultureInfo.InvariantCulture))
            {
                return false;
            }

            Position += written;
            return true;
        }

        /// <summary>Writes exactly <paramref name="count"/> digits, with leading zeros.</summary>
        public bool WriteDigits(long number, int count)
        {
            if (Position + count > _destination.Length)
            {
                return false;
            }

            for (int i = count - 1; i >= 0; i--)
            {
                _destination[Position + i] = (char)('0' + (number % 10));
                number /= 10;
            }

            Position += count;
            return true;
        }
    }
}
