using StbImageSharp;

namespace Timberhaul.Desktop.Tests.Support;

/// <summary>A decoded RGBA picture with the few measures the window tests check.</summary>
public sealed class PngImage
{
    private PngImage(ImageResult image)
    {
        Width = image.Width;
        Height = image.Height;
        Pixels = image.Data;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public static PngImage Load(string path)
    {
        using var stream = File.OpenRead(path);
        return new PngImage(ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha));
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    /// <summary>Pixels where a channel of <paramref name="other"/> (the same size) is more than <paramref name="tolerance"/> apart from this picture.</summary>
    public int PixelsApartFrom(PngImage other, int tolerance)
    {
        ArgumentNullException.ThrowIfNull(other);
        int apart = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var a = At(x, y);
                var b = other.At(x, y);
                apart += Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) > tolerance ? 1 : 0;
            }
        }

        return apart;
    }

    /// <summary>Standard deviation of the grey level over all pixels: near 0 for a blank picture.</summary>
    public double GreyStandardDeviation()
    {
        double sum = 0;
        double sumSquares = 0;
        int count = Width * Height;
        for (int i = 0; i < count; i++)
        {
            double grey = (Pixels[i * 4] + Pixels[(i * 4) + 1] + Pixels[(i * 4) + 2]) / 3.0;
            sum += grey;
            sumSquares += grey * grey;
        }

        double mean = sum / count;
        return Math.Sqrt(Math.Max(0, (sumSquares / count) - (mean * mean)));
    }
}
