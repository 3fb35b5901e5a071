/*
 * Pins down the behaviour of BigFloat, a number kept as a float mantissa (value) and an index
 * (nID) that counts steps of a thousand. The tests cover normalising, arithmetic, ordering,
 * display and storage text, parsing and conversions. Big builds operands through the normalising
 * constructor and AssertFields checks both stored fields, so a right number in the wrong form
 * still fails. Tests of logged errors open a Log capture before the call and read it afterwards.
 */
using System.Globalization;
using Timberhaul.Game.Core;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.Core;

public class BigFloatTests
{
    private static BigFloat Big(float value, int nID) => new(value, nID);

    /// <summary>
    /// The index must match exactly even when a tolerance is given, since one step off is a factor
    /// of a thousand. Plain numbers passed as the first argument are converted to BigFloat
    /// implicitly.
    /// </summary>
    private static void AssertFields(BigFloat actual, float value, int nID, double tolerance = 0)
    {
        Assert.Equal(nID, actual.nID);
        if (tolerance == 0)
        {
            Assert.Equal(value, actual.value);
        }
        else
        {
            Assert.Equal(value, actual.value, tolerance);
        }
    }

    /// <summary>
    /// Mantissas of 1000 and more move up a step: 12345 at index 0 becomes 12.345 at 1. Mantissas
    /// below 1 move down only while the index is above zero: 0.5 at 2 becomes 500 at 1, but 0.5 at
    /// 0 stays.
    /// </summary>
    [Theory]
    [InlineData(12345f, 0, 12.345f, 1)]
    [InlineData(0.5f, 2, 500f, 1)]
    [InlineData(0f, 3, 0f, 0)]
    [InlineData(-2500f, 0, -2.5f, 1)]
    [InlineData(2.5f, -1, 2.5f, -1)]
    [InlineData(0.5f, 0, 0.5f, 0)]
    [InlineData(1000f, 0, 1f, 1)]
    [InlineData(999.9f, 4, 999.9f, 4)]
    [InlineData(-0.002f, 3, -2f, 2)]
    public void Constructor_normalises(float value, int nID, float expectedValue, int expectedNID)
    {
        AssertFields(Big(value, nID), expectedValue, expectedNID);
    }

    [Theory]
    [InlineData(0f, -1)]
    [InlineData(-0f, 0)]
    [InlineData(0f, 7)]
    public void Zero_has_a_single_form_whatever_its_exponent_and_sign(float value, int nID)
    {
        var zero = Big(value, nID);

        Assert.Equal(default, zero);
        // The equality check above cannot settle this, because -0f == 0f is true; the sign bit
        // needs its own look.
        Assert.False(float.IsNegative(zero.value));
        Assert.True(Big(0, 0) / Big(5, 1) == zero);
    }

    /// <summary>
    /// Infinity divided by a step is still infinity, so a normalising loop that waits for a smaller
    /// mantissa would not end unless non-finite values are let through.
    /// </summary>
    [Fact]
    public void Non_finite_mantissas_are_kept_without_hanging()
    {
        Assert.False(Big(float.PositiveInfinity, 0).IsFinite);
        Assert.False(Big(float.NegativeInfinity, 2).IsFinite);
        Assert.False(Big(float.NaN, 1).IsFinite);
        Assert.True(Big(999.9f, 4).IsFinite);
    }

    [Fact]
    public void Sums_of_growing_powers_of_ten_print_their_leading_digits()
    {
        string[] storage =
        [
            "1E+0", "1.1E+1", "1.11E+2", "1.111E+3", "1.1111E+4", "1.11111E+5", "1.111111E+6",
        ];
        string[] leading = ["1", "11", "111"];
        string[] suffixes = ["", "K", "M", "B", "aa", "bb", "cc", "dd", "ee", "ff"];

        BigFloat sum = 0;
        BigFloat power = 1;
        // After n rounds the sum is a number of n ones. At n = 5 it is 11111, which mode 4 shows
        // as 11.11 with suffix (5 - 1) / 3 = 1, K.
        for (int digits = 1; digits <= 30; digits++)
        {
            sum += power;
            power *= 10;

            // The first three lengths are below a thousand and print as whole numbers; after that
            // the remainder of n by 3 places the decimal point among four digits.
            string expectedNumber = digits <= 3 ? leading[digits - 1]
                : (digits % 3) switch { 1 => "1.111", 2 => "11.11", _ => "111.1" };
            string expected = expectedNumber + " " + suffixes[(digits - 1) / 3];
            Assert.Equal(expected, sum.ToString(4));
            // The storage form is checked only up to seven ones, about as many digits as a float
            // holds.
            if (digits <= storage.Length)
            {
                Assert.Equal(storage[digits - 1], sum.ToString());
            }
        }
    }

    /// <summary>
    /// The result takes the larger index and is normalised again: 123 at 1 plus 523 at 2 is 0.123 +
    /// 523 at 2, 999 + 1 at index 1 carries to 1 at 2, and 1 at 2 minus 1 at 1 borrows down to 999
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(123f, 1, '+', 523f, 2, 523.123f, 2)]
    [InlineData(123f, 1, '-', 523f, 2, -522.877f, 2)]
    [InlineData(999.9f, 4, '+', 999f, 8, 999f, 8)]
    [InlineData(999.9f, 4, '-', 999f, 8, -999f, 8)]
    [InlineData(999f, 8, '-', 999.9f, 4, 999f, 8)]
    [InlineData(999f, 8, '+', 999.9f, 4, 999f, 8)]
    [InlineData(1f, 3, '+', 500f, 1, 1.0005f, 3)]
    [InlineData(500f, 1, '+', 1f, 3, 1.0005f, 3)]
    [InlineData(999f, 1, '+', 1f, 1, 1f, 2)]
    [InlineData(500f, 1, '-', 500f, 1, 0f, 0)]
    [InlineData(1f, 2, '-', 1f, 1, 999f, 1)]
    [InlineData(1f, 1, '-', 5f, 1, -4f, 1)]
    public void Add_and_subtract_align_exponents_and_drop_operands_three_steps_smaller(
        float aValue, int aNID, char op, float bValue, int bNID, float expectedValue, int expectedNID)
    {
        var a = Big(aValue, aNID);
        var b = Big(bValue, bNID);

        var result = op == '+' ? a + b : a - b;

        AssertFields(result, expectedValue, expectedNID, tolerance: 1e-3);
        // The operators must leave their operand as it was.
        Assert.Equal(Big(aValue, aNID), a);
    }

    /// <summary>
    /// With four steps between the operands the smaller one must leave no trace, so these use exact
    /// equality where the theory above allows 1e-3. When the dropped operand is the left one of a
    /// subtraction, the result is the negated right one.
    /// </summary>
    [Fact]
    public void Dropped_operands_leave_the_other_exactly()
    {
        Assert.True(Big(999.9f, 4) + Big(999, 8) == Big(999, 8));
        Assert.True(Big(999.9f, 4) - Big(999, 8) == Big(-999, 8));
        Assert.True(Big(999, 8) - Big(999.9f, 4) == Big(999, 8));
        Assert.Equal("523.1 M", (Big(123, 1) + Big(523, 2)).ToString(1));
        Assert.Equal("-522.9 M", (Big(123, 1) - Big(523, 2)).ToString(1));
        Assert.Equal("999 ee", (Big(999.9f, 4) + Big(999, 8)).ToString(1));
    }

    /// <summary>
    /// Mode 4 keeps four significant digits, mode 3 three, and mode 1 one decimal; 0, 2 and 9 give
    /// the raw triple. At index 0 mode 4 prints whole numbers, halves rounded up, and shows 0.6 and
    /// -5 as 0, while mode 3 gives 1 and -5. Rounding does not carry into the next suffix: 999.96
    /// aa prints as 1000 aa. The float 1.005 lies just under 1.005 and must still round to 1.01 in
    /// mode 3.
    /// </summary>
    [Theory]
    [InlineData(12.345f, 1, 4, "12.35 K")]
    [InlineData(12.345f, 1, 1, "12.3 K")]
    [InlineData(12.345f, 1, 3, "12.3 K")]
    [InlineData(12.345f, 1, 0, "(12.345, 1, K)")]
    [InlineData(12.345f, 1, 2, "(12.345, 1, K)")]
    [InlineData(12.345f, 1, 9, "(12.345, 1, K)")]
    [InlineData(99.999f, 1, 4, "100 K")]
    [InlineData(123.456f, 3, 4, "123.5 B")]
    [InlineData(123.456f, 3, 3, "123 B")]
    [InlineData(1.5f, 0, 4, "2 ")]
    [InlineData(2.5f, 0, 4, "3 ")]
    [InlineData(0.6f, 0, 4, "0 ")]
    [InlineData(-5f, 0, 4, "0 ")]
    [InlineData(123f, 0, 4, "123 ")]
    [InlineData(0.6f, 0, 3, "1 ")]
    [InlineData(-5f, 0, 3, "-5 ")]
    [InlineData(1.235f, 2, 3, "1.24 M")]
    [InlineData(1.005f, 1, 3, "1.01 K")]
    [InlineData(1.005f, 1, 4, "1.005 K")]
    [InlineData(1.5f, 2, 4, "1.5 M")]
    [InlineData(2f, 1, 4, "2 K")]
    [InlineData(-1.5f, 1, 4, "-1.5 K")]
    [InlineData(-12.345f, 2, 4, "-12.35 M")]
    [InlineData(999.96f, 4, 4, "1000 aa")]
    [InlineData(1f, 29, 1, "1 zz")]
    [InlineData(1f, 30, 1, "1 nil")]
    [InlineData(1.5f, 31, 4, "1.5 e93")]
    [InlineData(2.5f, -1, 4, "3 e-3")]
    [InlineData(2.5f, -1, 0, "(2.5, -1, e-3)")]
    public void Display_modes(float value, int nID, int mode, string expected)
    {
        var number = Big(value, nID);

        Assert.Equal(expected, number.ToString(mode));

        // A buffer of exactly the text's length must be enough, and one character less must fail
        // and report nothing written.
        Span<char> buffer = stackalloc char[expected.Length];
        Assert.True(number.TryFormat(buffer, out int written, mode));
        Assert.Equal(expected, buffer[..written].ToString());
        Assert.False(number.TryFormat(buffer[..^1], out written, mode));
        Assert.Equal(0, written);
    }

    [Fact]
    public void Display_text_of_plain_numbers_follows_their_thousands()
    {
        Assert.Equal("100 K", ((BigFloat)99999).ToString(4));
        Assert.Equal("12.35 K", ((BigFloat)12345).ToString(4));
        Assert.Equal("12.3 K", ((BigFloat)12345).ToString(1));
        Assert.Equal("(12.345, 1, K)", ((BigFloat)12345).ToString(0));
        // The list covers indices 0 to 30; from 31 on, and below zero, the suffix is e and three
        // times the index, as in e93.
        Assert.Equal(31, BigFloat.numberNotationList.Count);
        Assert.Equal("aa", BigFloat.numberNotationList[4]);
    }

    /// <summary>
    /// The exponent is three times the index plus the places the point moves: 250 at -1 gives -3 +
    /// 2 = -1. A negative exponent keeps the plus before it, as in 2.5E+-3, and Parse reads that
    /// form back.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2, "1.5E+6")]
    [InlineData(15f, 2, "1.5E+7")]
    [InlineData(0f, 0, "0E+0")]
    [InlineData(-1.5f, 1, "-1.5E+3")]
    [InlineData(999.9f, 4, "9.999001E+14")]
    [InlineData(2.5f, -1, "2.5E+-3")]
    [InlineData(250f, -1, "2.5E+-1")]
    [InlineData(-1.1111112e16f, 0, "-11.11111E+15")]
    public void Storage_form(float value, int nID, string expected)
    {
        Assert.Equal(expected, Big(value, nID).ToString());
    }

    [Theory]
    [InlineData(1.5f, 2)]
    [InlineData(15f, 2)]
    [InlineData(-1.5f, 1)]
    [InlineData(-250f, 3)]
    [InlineData(2.5f, -1)]
    [InlineData(250f, -1)]
    [InlineData(12.5f, -2)]
    [InlineData(-250f, -1)]
    [InlineData(0.5f, -1)]
    [InlineData(7f, 29)]
    public void Storage_form_reads_back_exactly(float value, int nID)
    {
        var original = Big(value, nID);

        Assert.Equal(original, BigFloat.Parse(original.ToString()));
    }

    /// <summary>
    /// Seven-digit text cannot always restore the same float, so the number may differ by one part
    /// in a million. The text itself must be stable, so that storing and reading repeatedly does
    /// not drift.
    /// </summary>
    [Theory]
    [InlineData(999.9f, 4)]
    [InlineData(-1.1111112e16f, 0)]
    [InlineData(123.456f, 3)]
    [InlineData(-0.123456f, -3)]
    public void Storage_form_of_seven_digit_values_reads_back_to_the_same_text_and_number(float value, int nID)
    {
        var original = Big(value, nID);
        string stored = original.ToString();

        var read = BigFloat.Parse(stored);

        Assert.Equal(stored, read.ToString());
        Assert.Equal(original.nID, read.nID);
        Assert.Equal(original.value, read.value, Math.Abs(original.value) * 1e-6);
    }

    /// <summary>
    /// Empty and blank text count as zero. Long digit strings are cut, not rounded, as 123456789012
    /// gives 123.456 at 3. A negative exponent lands on the index at or below it: 1E+-4 is 100 at
    /// -2. None of these may log, and TryParse must agree with Parse.
    /// </summary>
    [Theory]
    [InlineData(" 1500 ", 1.5f, 1)]
    [InlineData("", 0f, 0)]
    [InlineData("   ", 0f, 0)]
    [InlineData("1e+3", 1f, 1)]
    [InlineData("1.5E+7", 15f, 2)]
    [InlineData("2.5E+-3", 2.5f, -1)]
    [InlineData("2.5E+-1", 250f, -1)]
    [InlineData("1E+-4", 100f, -2)]
    [InlineData("-1.5E+3", -1.5f, 1)]
    [InlineData("0.5", 0.5f, 0)]
    [InlineData("-2500", -2.5f, 1)]
    [InlineData("999999", 999.999f, 1)]
    [InlineData("999999999", 1f, 3)]
    [InlineData("0000000000", 0f, 0)]
    [InlineData("000000000000123", 123f, 0)]
    [InlineData("123456789012", 123.456f, 3)]
    [InlineData("1050000000000", 1.05f, 4)]
    [InlineData("116415321826935000000000", 116.415f, 7)]
    [InlineData("-12345678901", -12.345678f, 3)]
    [InlineData("1E+300", 1f, 100)]
    [InlineData("2E+-300", 2f, -100)]
    public void Parse_forms(string text, float expectedValue, int expectedNID)
    {
        using var cap = Log.Capture();

        var parsed = BigFloat.Parse(text);

        AssertFields(parsed, expectedValue, expectedNID);
        Assert.True(BigFloat.TryParse(text, out var tried));
        Assert.Equal(parsed, tried);
        Assert.Empty(cap.Lines);
    }

    [Fact]
    public void Long_digit_strings_print_with_their_suffix()
    {
        Assert.Equal("123.5 B", BigFloat.Parse("123456789012").ToString(4));
        Assert.Equal("1.05 aa", BigFloat.Parse("1050000000000").ToString(4));
    }

    /// <summary>
    /// Parse reports a wrong number of parts by logging and returning zero, not by throwing. The
    /// logged text has lost its E but kept each plus, and a leading plus counts as a separator too.
    /// TryParse turns the same input into false.
    /// </summary>
    [Theory]
    [InlineData("1E+5E+6", "[BigFloat] Parse input not valid: 1+5+6")]
    [InlineData("+1E+3", "[BigFloat] Parse input not valid: +1+3")]
    public void Parse_of_an_exponent_form_that_does_not_split_in_two_logs_and_gives_zero(string text, string line)
    {
        using var cap = Log.Capture();

        var parsed = BigFloat.Parse(text);

        Assert.Equal(default, parsed);
        Assert.True(cap.Contains(LogLevel.Error, line));
        Assert.False(BigFloat.TryParse(text, out var tried));
        Assert.Equal(default, tried);
    }

    /// <summary>
    /// Here Parse throws instead of logging. Outer spaces are accepted elsewhere but inner ones are
    /// not, 1e39 exceeds the float range, and exponents of 303 either way are refused while 300 is
    /// read.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("1.5E+x")]
    [InlineData("E+5")]
    [InlineData("1E+")]
    [InlineData("12,5")]
    [InlineData("1 000 000 000 000")]
    [InlineData("12345678901x")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e39")]
    [InlineData("1E+2147483647")]
    [InlineData("1E+303")]
    [InlineData("1E+-303")]
    public void Parse_of_a_non_numeric_part_or_a_number_out_of_range_throws_a_format_error_without_logging(string text)
    {
        using var cap = Log.Capture();

        Assert.Throws<FormatException>(() => BigFloat.Parse(text));
        Assert.False(BigFloat.TryParse(text, out var tried));
        Assert.Equal(default, tried);
        Assert.Empty(cap.Lines);
    }

    /// <summary>
    /// Null is refused, unlike the empty string, which reads as zero.
    /// </summary>
    [Fact]
    public void TryParse_of_null_is_false()
    {
        Assert.False(BigFloat.TryParse(null, out var result));
        Assert.Equal(default, result);
    }

    /// <summary>
    /// Values past the int range stop at its ends, fractions are cut towards zero (-7.9 gives -7),
    /// and NaN gives 0. The float 4.35 lies slightly under 4.35, so truncating its exact product
    /// with 1000 would give 4349; 4350 is required.
    /// </summary>
    [Theory]
    [InlineData(999.999f, 3, int.MaxValue)]
    [InlineData(1f, 4, int.MaxValue)]
    [InlineData(-1f, 4, int.MinValue)]
    [InlineData(-999.999f, 3, int.MinValue)]
    [InlineData(-3f, 1, -3000)]
    [InlineData(12.345f, 1, 12345)]
    [InlineData(4.35f, 1, 4350)]
    [InlineData(2.1f, 3, 2100000000)]
    [InlineData(2.5f, -1, 0)]
    [InlineData(999f, -1, 0)]
    [InlineData(-7.9f, 0, -7)]
    [InlineData(float.NaN, 0, 0)]
    public void Conversion_to_int_truncates_and_clamps(float value, int nID, int expected)
    {
        Assert.Equal(expected, (int)Big(value, nID));
    }

    [Fact]
    public void Conversions_from_machine_numbers_normalise()
    {
        AssertFields(12345, 12.345f, 1);
        AssertFields(1_500_000_000_000L, 1.5f, 4);
        // The largest ulong has more digits than a float can hold, so only this case needs a
        // tolerance.
        AssertFields(ulong.MaxValue, 18.446744f, 6, tolerance: 1e-5);
        AssertFields(0.25f, 0.25f, 0);
        AssertFields(-7, -7f, 0);
    }

    /// <summary>
    /// Mantissas multiply or divide while indices add or subtract, and the result is normalised: 2
    /// at 1 times 500 at 1 is 1000 at 2, stored as 1 at 3. A quotient may end at a negative index:
    /// 5 / 2000 is 2.5 at -1, which converts to int 0.
    /// </summary>
    [Fact]
    public void Multiply_and_divide()
    {
        AssertFields(Big(2, 1) * Big(500, 1), 1f, 3);
        AssertFields(Big(-4, 2) * Big(0.5f, 0), -2f, 2);

        var quotient = Big(5, 0) / Big(2, 1);
        AssertFields(quotient, 2.5f, -1);
        Assert.Equal(0, (int)quotient);
        AssertFields(Big(3, 4) / Big(1.5f, 1), 2f, 3);
    }

    /// <summary>
    /// Division by zero does not throw; it logs an error and returns -1.
    /// </summary>
    [Fact]
    public void Divide_by_zero_logs_and_gives_minus_one()
    {
        using var cap = Log.Capture();

        var result = Big(5, 0) / Big(0, 0);

        Assert.Equal(Big(-1, 0), result);
        Assert.True(cap.Contains(LogLevel.Error, "[BigFloat] Divide: b.value == 0"));
    }

    /// <summary>
    /// The fraction comes back as a plain float: 5 over 10 K is 0.0005, 20 K over 10 K stops at 1,
    /// and a negative numerator gives 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 1, 10f, 1, 0.5f)]
    [InlineData(5f, 0, 10f, 1, 0.0005f)]
    [InlineData(20f, 1, 10f, 1, 1f)]
    [InlineData(0f, 0, 10f, 1, 0f)]
    [InlineData(0f, 0, 3f, 0, 0f)]
    [InlineData(-5f, 2, 10f, 1, 0f)]
    [InlineData(1f, 0, 1f, 30, 0f)]
    [InlineData(0.25f, 0, 500f, -1, 0.5f)]
    public void SpecialDivide_gives_the_fraction_clamped_to_0_and_1(
        float aValue, int aNID, float bValue, int bNID, float expected)
    {
        Assert.Equal(expected, BigFloat.SpecialDivide(Big(aValue, aNID), Big(bValue, bNID)), 1e-6f);
    }

    /// <summary>
    /// The -1 lies outside the clamped range, so a caller can tell a zero divisor from a real
    /// fraction.
    /// </summary>
    [Fact]
    public void SpecialDivide_by_zero_logs_and_gives_minus_one()
    {
        using var cap = Log.Capture();

        Assert.Equal(-1f, BigFloat.SpecialDivide(Big(5, 1), Big(0, 0)));
        Assert.True(cap.Contains(LogLevel.Error, "[BigFloat] SpecialDivide: b.value == 0"));
    }

    /// <summary>
    /// The index alone does not decide when the mantissa is below 1: 0.5 at 0 is less than 999 at
    /// -1 (0.999), but 0.9999 at 0 is greater. Negative pairs mirror this.
    /// </summary>
    [Theory]
    [InlineData(-5f, 1, -5f, 0, true, false)]
    [InlineData(0f, 0, -1f, 9, false, true)]
    [InlineData(1f, 1, 999f, 0, false, true)]
    [InlineData(1.5f, 2, 1.5f, 2, false, false)]
    [InlineData(2f, 3, 1f, 3, false, true)]
    [InlineData(-2f, 3, -1f, 3, true, false)]
    [InlineData(-1f, 4, -999f, 3, true, false)]
    [InlineData(5f, 0, 0f, 0, false, true)]
    [InlineData(-5f, 0, 0f, 0, true, false)]
    [InlineData(0f, 0, 0f, 0, false, false)]
    [InlineData(-1f, 0, 1f, 0, true, false)]
    [InlineData(0f, 0, 2.5f, -1, true, false)]
    [InlineData(0.0001f, 0, 500f, -1, true, false)]
    [InlineData(0.5f, 0, 999f, -1, true, false)]
    [InlineData(0.9999f, 0, 999f, -1, false, true)]
    [InlineData(-0.0001f, 0, -500f, -1, false, true)]
    public void Comparisons_follow_numeric_order(float aValue, int aNID, float bValue, int bNID, bool less, bool greater)
    {
        var a = Big(aValue, aNID);
        var b = Big(bValue, bNID);

        Assert.Equal(less, a < b);
        Assert.Equal(greater, a > b);
        Assert.Equal(!greater, a <= b);
        Assert.Equal(!less, a >= b);
        Assert.Equal(greater, b < a);
        Assert.Equal(less, b > a);
    }

    [Fact]
    public void Max_and_Min_pick_by_order_and_give_b_on_ties()
    {
        var small = Big(5, 1);
        var large = Big(5, 2);
        Assert.Equal(large, BigFloat.Max(small, large));
        Assert.Equal(large, BigFloat.Max(large, small));
        Assert.Equal(small, BigFloat.Min(small, large));
        Assert.Equal(small, BigFloat.Min(large, small));

        // Same number, different fields: a tie must return the second argument.
        var half = Big(0.5f, -1);
        // Both stand for 0.0005. The constructor leaves 0.5 at -1 alone, since it moves small
        // mantissas down only from indices above zero, so the two keep different fields and the
        // assertions can tell which was returned.
        var sameHalf = Big(500, -2);
        Assert.Equal(sameHalf, BigFloat.Max(half, sameHalf));
        Assert.Equal(sameHalf, BigFloat.Min(half, sameHalf));
    }

    [Fact]
    public void Equality_hashing_negation_and_clone()
    {
        var number = Big(1.5f, 2);

        Assert.True(number == BigFloat.Parse("1.5E+6"));
        Assert.True(number.Equals((object)BigFloat.Parse("1500000")));
        // 1500 at 1 is normalised to 1.5 at 2 before hashing, so equal numbers share a hash.
        Assert.Equal(number.GetHashCode(), Big(1500, 1).GetHashCode());
        Assert.True(number != Big(1.5f, 1));
        Assert.False(number.Equals("1.5E+6"));
        Assert.Equal(Big(-1.5f, 2), -number);
        Assert.Equal(number, -(-number));
        Assert.Equal(number, number.Clone());
        // Flipping the sign of a zero mantissa gives -0f, which must not survive in the result.
        Assert.False(float.IsNegative((-Big(0, 0)).value));
    }

    [Fact]
    public void Text_forms_ignore_the_current_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CommaDecimalCulture();
            // Proves that the culture is in force: its point is a group separator, so 1.5 reads as
            // 15. Without this the checks below could pass under a culture that changes nothing.
            Assert.Equal(15f, float.Parse("1.5", CultureInfo.CurrentCulture));

            var parsed = BigFloat.Parse("1.5E+6");

            AssertFields(parsed, 1.5f, 2);
            Assert.Equal("1.5E+6", parsed.ToString());
            Assert.Equal("1.5 M", parsed.ToString(4));
            Assert.Equal("1.5 M", parsed.ToString(1));
            Assert.Equal("(1.5, 2, M)", parsed.ToString(0));
            AssertFields(BigFloat.Parse("0.5"), 0.5f, 0);
        }
        finally
        {
            // The current culture outlives the test method, so it is put back even when an
            // assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>German number formatting, or an invariant clone with a decimal comma when the runtime has no culture data.</summary>
    private static CultureInfo CommaDecimalCulture()
    {
        try
        {
            var german = CultureInfo.GetCultureInfo("de-DE");
            // A runtime without culture data may throw or may hand back a culture with invariant
            // formatting, so the separator is checked as well.
            if (german.NumberFormat.NumberDecimalSeparator == ",")
            {
                return german;
            }
        }
        catch (CultureNotFoundException)
        {
        }

        // InvariantCulture is read-only, so its separators can be changed only on a clone. The
        // point becomes the group separator because the caller expects 1.5 to read as 15.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        return culture;
    }
}
