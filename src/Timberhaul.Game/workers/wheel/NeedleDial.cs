namespace Timberhaul.Game.Workers.Wheel;

/// <summary>
/// The half-dial of the wheel game: sector limits along the dial (degrees, 0 at one end, 180 at the other)
/// with a multiplier each, and the needle that swings between the dial's ends. The needle's angle is its
/// local turn about Z (0 points up, 90 to one end, 270 to the other), as the popup draws it.
/// </summary>
public sealed class NeedleDial
{
    public const float LeftEnd = 90f;
    public const float RightEnd = 270f;

    private readonly float[] _limits;
    private readonly int[] _multiples;

    /// <param name="limits">Ascending sector limits in degrees along the dial; the last is the dial's end.</param>
    /// <param name="multiples">The multiplier of each sector, one per limit.</param>
    public NeedleDial(IReadOnlyList<float> limits, IReadOnlyList<int> multiples)
    {
        ArgumentNullException.ThrowIfNull(limits);
        ArgumentNullException.ThrowIfNull(multiples);
        if (limits.Count == 0 || limits.Count != multiples.Count)
        {
            throw new ArgumentException("A dial needs one multiplier per sector limit, and at least one sector.", nameof(multiples));
        }

        _limits = limits.ToArray();
        _multiples = multiples.ToArray();
    }

    public int SectorCount => _limits.Length;

    public float LimitOf(int sector) => _limits[sector];

    /// <summary>Where sector <paramref name="sector"/> starts along the dial (0 for the first).</summary>
    public float StartOf(int sector) => sector == 0 ? 0f : _limits[sector - 1];

    public int MultipleOf(int sector) => _multiples[sector];

    /// <summary>The needle's angle as a position along the dial: 0 at one end, 90 at the top, 180 at the other end.</summary>
    public static float AlongDial(float angle)
    {
        float a = Normalize(angle);
        return a > LeftEnd ? 450f - a : 90f - a;
    }

    /// <summary>
    /// The sector under the needle: the number of limits below its place on the dial, capped at the last
    /// sector. A needle exactly on a limit belongs to the sector that limit closes.
    /// </summary>
    public int SectorAt(float angle)
    {
        float v = AlongDial(angle);
        int below = 0;
        for (int i = 0; i < _limits.Length; i++)
        {
            if (_limits[i] < v)
            {
                below++;
            }
        }

        return Math.Min(below, _limits.Length - 1);
    }

    /// <summary>
    /// One swing step of <paramref name="step"/> degrees: right turns the angle down from the left end through
    /// 0 to the right end, left back up; at an end the needle stops exactly there and turns back.
    /// </summary>
    public static float Swing(float angle, float step, ref bool swingingRight)
    {
        float a = Normalize(angle);
        if (swingingRight)
        {
            if (a >= RightEnd && a - step <= RightEnd)
            {
                swingingRight = false;
                return RightEnd;
            }

            return Normalize(a - step);
        }

        if (a <= LeftEnd && a + step >= LeftEnd)
        {
            swingingRight = true;
            return LeftEnd;
        }

        return Normalize(a + step);
    }

    /// <summary>An angle in 0 … 360.</summary>
    public static float Normalize(float angle)
    {
        float a = angle % 360f;
        return a < 0f ? a + 360f : a;
    }
}
