/*
 * Checks the ordering operators and the subtraction of BigFloat by sending each pair of operands
 * through a slow reference method and through the operator, and requiring the same answer.
 * Operands builds the grid from Mantissas and Indices, and both tests walk its full square.
 * ReferenceGreater and ReferenceLess settle zero and differing signs themselves and leave the rest
 * to ReferenceMagnitudes, while ReferenceSubtract picks its formula from the index difference
 * alone.
 */
using Timberhaul.Game.Core;

namespace Timberhaul.Game.Tests.Core;

/// <summary>
/// The comparisons and the subtraction take shortcuts; these check them against the plain forms they
/// replaced on every pair of a grid of operands: both signs, zero, mantissas below 1 with indices at or
/// below zero, gaps of one to many steps, infinities and NaN (whose answers follow the old rules too).
/// </summary>
public sealed class BigFloatOrderTests
{
    private static readonly float[] Mantissas =
    [
        0f, 1f, -1f, 1.5f, -1.5f, 999.9f, -999.9f, 0.5f, -0.5f, 0.0004f, -0.0004f, 1e-30f, 523.123f, 12.345f,
        float.PositiveInfinity, float.NegativeInfinity, float.NaN,
    ];

    private static readonly int[] Indices = [-3, -1, 0, 1, 2, 3, 4, 7, 100];

    /// <summary>
    /// Crosses 17 mantissas with 9 indices into 153 operands, so each test covers 23,409 ordered
    /// pairs. The constructor normalises, so some entries coincide, such as the zeros.
    /// </summary>
    private static IEnumerable<BigFloat> Operands()
    {
        foreach (float m in Mantissas)
        {
            foreach (int i in Indices)
            {
                yield return new BigFloat(m, i);
            }
        }
    }

    [Fact]
    public void Comparisons_give_the_answers_of_the_sign_and_magnitude_rules_on_every_pair()
    {
        var operands = Operands().ToArray();
        foreach (var a in operands)
        {
            foreach (var b in operands)
            {
                Assert.True(ReferenceGreater(a, b) == (a > b), $"({a.value}, {a.nID}) > ({b.value}, {b.nID})");
                Assert.True(ReferenceLess(a, b) == (a < b), $"({a.value}, {a.nID}) < ({b.value}, {b.nID})");
                // The inclusive operators must be exact negations of the strict ones, so NaN
                // against zero, neither greater nor less, answers true to both.
                Assert.True(!ReferenceGreater(a, b) == (a <= b), $"({a.value}, {a.nID}) <= ({b.value}, {b.nID})");
                Assert.True(!ReferenceLess(a, b) == (a >= b), $"({a.value}, {a.nID}) >= ({b.value}, {b.nID})");
            }
        }
    }

    [Fact]
    public void Subtraction_gives_the_same_fields_as_adding_the_negation_by_steps()
    {
        var operands = Operands().ToArray();
        foreach (var a in operands)
        {
            foreach (var b in operands)
            {
                var expected = ReferenceSubtract(a, b);
                var actual = a - b;
                // Equals has to treat two NaN mantissas as equal here, because NaN operands give
                // NaN on both sides.
                Assert.True(expected.Equals(actual), $"({a.value}, {a.nID}) - ({b.value}, {b.nID}): ({actual.value}, {actual.nID}) instead of ({expected.value}, {expected.nID})");
            }
        }
    }

    private static BigFloat ReferenceSubtract(BigFloat a, BigFloat b)
    {
        long steps = (long)a.nID - b.nID;
        // The mantissa with the smaller index is scaled down by one division per step; from three
        // steps on it is dropped whole. Dividing twice, not once by the square, fixes the float
        // rounding, which counts because the fields are compared exactly.
        return steps switch
        {
            0 => new BigFloat(a.value - b.value, a.nID),
            1 => new BigFloat(a.value - (b.value / BigFloat.DELTA), a.nID),
            2 => new BigFloat(a.value - (b.value / BigFloat.DELTA / BigFloat.DELTA), a.nID),
            -1 => new BigFloat((a.value / BigFloat.DELTA) - b.value, b.nID),
            -2 => new BigFloat((a.value / BigFloat.DELTA / BigFloat.DELTA) - b.value, b.nID),
            >= 3 => new BigFloat(a.value, a.nID),
            _ => new BigFloat(-b.value, b.nID),
        };
    }

    private static bool ReferenceGreater(BigFloat a, BigFloat b)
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

        int order = ReferenceMagnitudes(a, b);
        // Below zero the larger magnitude is the smaller number, so the order is read the other
        // way round.
        return aNegative ? order < 0 : order > 0;
    }

    private static bool ReferenceLess(BigFloat a, BigFloat b)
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

        int order = ReferenceMagnitudes(a, b);
        return aNegative ? order > 0 : order < 0;
    }

    private static int ReferenceMagnitudes(BigFloat a, BigFloat b)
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

        // A mantissa below 1 can lose to a lower index: 0.5 at index 0 against 999 at index -1
        // compares 0.5 with 0.999. So the other operand is scaled up to the larger index in double
        // before comparing.
        double smaller = aHasLargerIndex ? bMagnitude : aMagnitude;
        long gap = Math.Abs((long)a.nID - b.nID);
        for (long i = 0; i < gap && smaller != 0d; i++)
        {
            smaller /= BigFloat.DELTA;
        }

        int ordered = ((double)larger).CompareTo(smaller);
        return aHasLargerIndex ? ordered : -ordered;
    }
}
