using System.Numerics;
using Timberhaul.Runtime.UI;

namespace Timberhaul.Game.UI;

/// <summary>
/// Sizes the HUD's groups for a canvas at the player's interface size, each scaling about its own pivot (the
/// corner or edge it is anchored to). First every group takes the largest common scale (at most 1) at which
/// all of them stay inside the canvas and clear of each other; then, most important first, each grows from
/// there as far as the room left allows, up to 1. So nothing leaves the window or covers another group, and
/// a group shrinks below the interface size only where it would otherwise not fit.
/// </summary>
public static class HudFit
{
    /// <summary>Smallest scale a group is given; below it the groups keep this size even if they overlap.</summary>
    public const float MinScale = 0.2f;

    private const int Steps = 14;

    /// <summary>
    /// Fills <paramref name="scales"/> for <paramref name="rects"/> (canvas units at scale 1, most important
    /// first) scaled about <paramref name="pivots"/>, inside a canvas of <paramref name="canvas"/> less
    /// <paramref name="margin"/> and <paramref name="gap"/> apart.
    /// </summary>
    public static void Solve(ReadOnlySpan<UiRect> rects, ReadOnlySpan<Vector2> pivots, Vector2 canvas, float margin, float gap, Span<float> scales)
    {
        if (pivots.Length < rects.Length || scales.Length < rects.Length)
        {
            throw new ArgumentException("One pivot and one scale per rectangle are needed.", nameof(scales));
        }

        int n = rects.Length;
        float common = 1f;
        scales[..n].Fill(1f);
        if (!AllFit(rects, pivots, scales[..n], canvas, margin, gap))
        {
            float lo = MinScale;
            float hi = 1f;
            for (int step = 0; step < Steps; step++)
            {
                float mid = (lo + hi) * 0.5f;
                scales[..n].Fill(mid);
                if (AllFit(rects, pivots, scales[..n], canvas, margin, gap))
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }

            common = lo;
        }

        scales[..n].Fill(common);
        for (int i = 0; i < n && common < 1f; i++)
        {
            float lo = common;
            float hi = 1f;
            if (Fits(rects, pivots, scales, i, 1f, canvas, margin, gap))
            {
                scales[i] = 1f;
                continue;
            }

            for (int step = 0; step < Steps; step++)
            {
                float mid = (lo + hi) * 0.5f;
                if (Fits(rects, pivots, scales, i, mid, canvas, margin, gap))
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }

            scales[i] = lo;
        }
    }

    /// <summary>
    /// The largest scale, up to 1, at which the group at <paramref name="index"/> fits inside the canvas and
    /// clear of the others at their <paramref name="scales"/>; 0 when it does not fit even at <see cref="MinScale"/>.
    /// For a group that gives way to all the others (the others keep the sizes a <see cref="Solve"/> gave them).
    /// </summary>
    public static float Room(ReadOnlySpan<UiRect> rects, ReadOnlySpan<Vector2> pivots, ReadOnlySpan<float> scales, int index, Vector2 canvas, float margin, float gap)
    {
        if (Fits(rects, pivots, scales, index, 1f, canvas, margin, gap))
        {
            return 1f;
        }

        if (!Fits(rects, pivots, scales, index, MinScale, canvas, margin, gap))
        {
            return 0f;
        }

        float lo = MinScale;
        float hi = 1f;
        for (int step = 0; step < Steps; step++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(rects, pivots, scales, index, mid, canvas, margin, gap))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>A rectangle scaled about a point.</summary>
    public static UiRect Scaled(UiRect rect, Vector2 pivot, float scale) =>
        new(pivot.X + ((rect.X - pivot.X) * scale), pivot.Y + ((rect.Y - pivot.Y) * scale), rect.Width * scale, rect.Height * scale);

    private static bool AllFit(ReadOnlySpan<UiRect> rects, ReadOnlySpan<Vector2> pivots, ReadOnlySpan<float> scales, Vector2 canvas, float margin, float gap)
    {
        for (int i = 0; i < rects.Length; i++)
        {
            if (!Fits(rects, pivots, scales, i, scales[i], canvas, margin, gap))
            {
                return false;
            }
        }

        return true;
    }

    // Group index at this scale: inside the canvas and apart from every other group at its scale.
    private static bool Fits(ReadOnlySpan<UiRect> rects, ReadOnlySpan<Vector2> pivots, ReadOnlySpan<float> scales, int index, float scale, Vector2 canvas, float margin, float gap)
    {
        var r = Scaled(rects[index], pivots[index], scale);
        if (r.X < margin - 0.01f || r.Y < margin - 0.01f || r.Right > canvas.X - margin + 0.01f || r.Bottom > canvas.Y - margin + 0.01f)
        {
            return false;
        }

        for (int j = 0; j < rects.Length; j++)
        {
            if (j == index)
            {
                continue;
            }

            var other = Scaled(rects[j], pivots[j], scales[j]);
            bool apart = r.Right + gap <= other.X || other.Right + gap <= r.X || r.Bottom + gap <= other.Y || other.Bottom + gap <= r.Y;
            if (!apart)
            {
                return false;
            }
        }

        return true;
    }
}
