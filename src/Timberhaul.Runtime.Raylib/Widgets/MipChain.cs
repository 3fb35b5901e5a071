namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// A full chain of RGBA8 mip levels in one buffer, each level right after the one above it (the layout
/// raylib uploads a texture's levels from), each texel the mean of the 2 × 2 texels above it. Made on the
/// CPU so a painted atlas and one loaded from the cache have the very same levels.
/// </summary>
internal static unsafe class MipChain
{
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    public static long TotalBytes(int width, int height)
    {
        long bytes = 0;
        for (int level = LevelCount(width, height); level > 0; level--)
        {
            bytes += (long)width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return bytes;
    }

    /// <summary>Fills every level below the first; <paramref name="chain"/> holds <see cref="TotalBytes"/> bytes, level 0 written.</summary>
    public static void Build(byte* chain, int width, int height)
    {
        byte* source = chain;
        int levels = LevelCount(width, height);
        for (int level = 1; level < levels; level++)
        {
            int w = Math.Max(1, width / 2);
            int h = Math.Max(1, height / 2);
            byte* target = source + ((long)width * height * 4);
            for (int y = 0; y < h; y++)
            {
                byte* row0 = source + ((long)Math.Min(2 * y, height - 1) * width * 4);
                byte* row1 = source + ((long)Math.Min((2 * y) + 1, height - 1) * width * 4);
                byte* output = target + ((long)y * w * 4);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(2 * x, width - 1) * 4;
                    int x1 = Math.Min((2 * x) + 1, width - 1) * 4;
                    for (int c = 0; c < 4; c++)
                    {
                        output[(x * 4) + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
                    }
                }
            }

            source = target;
            width = w;
            height = h;
        }
    }
}
