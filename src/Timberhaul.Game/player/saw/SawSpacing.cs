namespace Timberhaul.Game.Player.Saw;

/// <summary>The spacing rules the machines use to lay out saws, disks and the attack-range copies.</summary>
public static class SawSpacing
{
    /// <summary>
    /// Item <paramref name="index"/> of <paramref name="count"/> spread over <paramref name="length"/>, filling
    /// outward from the centre: 0, +1, −1, +2, −2 … slots, shifted half a slot when the count is even.
    /// </summary>
    public static float Centered(int index, int count, float length)
    {
        if (count <= 0)
        {
            return 0f;
        }

        float start = count % 2 == 1 ? 0f : -length / (2f * count);
        int slot = (index + 1) / 2 * (index % 2 == 1 ? 1 : -1);
        return start + (length / count * slot);
    }

    /// <summary>
    /// Disk <paramref name="index"/> of a machine split by a middle gap: +1, −1, +2, −2 … disk widths out from
    /// the gap's edges, so no disk sits on the centre line.
    /// </summary>
    public static float Paired(int index, float diskWidth, float middleGapWidth)
    {
        int c = (index + 2) / 2 * (index % 2 == 0 ? 1 : -1);
        return (diskWidth * c) + (c < 0 ? -middleGapWidth / 2f : middleGapWidth / 2f);
    }

    /// <summary>Copy <paramref name="index"/> of <paramref name="count"/> machine copies in a centred row <paramref name="width"/> apart.</summary>
    public static float Copy(int index, int count, float width) => (width * (1 - count) / 2f) + (width * index);
}
