using System.Globalization;
using StbImageSharp;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.World.Trees;

/// <summary>
/// The density picture of a tree field, kept as 8-bit RGB. Pixel (0, 0) is the bottom-left corner: the
/// picture lies over the field as seen from above with +z at the top, so it reads like a map.
/// </summary>
public sealed class WeightTexture
{
    private const float ByteToUnit = 1f / 255f;

    private readonly byte[] _rgb;

    private WeightTexture(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    /// <summary>The folder of the maps' weight textures under the content root.</summary>
    public static string MapsFolder => Path.Combine(ContentPaths.Root, "maps");

    public int Width { get; }

    public int Height { get; }

    /// <summary>A texture from raw RGB bytes, rows from the top down (as image files store them).</summary>
    public static WeightTexture FromRgb(int width, int height, byte[] rgbTopDown)
    {
        ArgumentNullException.ThrowIfNull(rgbTopDown);
        if (width <= 0 || height <= 0 || rgbTopDown.Length != width * height * 3)
        {
            throw new ArgumentException("The pixel data does not match the size.", nameof(rgbTopDown));
        }

        return new WeightTexture(width, height, rgbTopDown);
    }

    /// <summary>
    /// Decodes a PNG (or any picture the decoder knows). Unreadable data logs an error line naming
    /// <paramref name="label"/> and gives null.
    /// </summary>
    public static WeightTexture? Decode(byte[] data, string label)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlue);
            if (image.Width <= 0 || image.Height <= 0 || image.Data.Length < image.Width * image.Height * 3)
            {
                Log.Error($"[TreeManager] weight texture {label} is empty");
                return null;
            }

            return new WeightTexture(image.Width, image.Height, image.Data);
        }
#pragma warning disable CA1031 // the decoder reports bad files with plain exceptions; a bad file must only cost the trees
        catch (Exception ex) when (ex is not OutOfMemoryException)
#pragma warning restore CA1031
        {
            Log.Error($"[TreeManager] weight texture {label} is not readable: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reads content/maps/{name}.png. A name that is not a plain file name, a missing file or an
    /// unreadable picture logs an error line and gives null (the map then grows no trees).
    /// </summary>
    public static WeightTexture? LoadMap(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || name.Contains("..", StringComparison.Ordinal))
        {
            Log.Error($"[TreeManager] weight texture name \"{name}\" is not a file name");
            return null;
        }

        string path = Path.Combine(MapsFolder, name + ".png");
        return Load(path);
    }

    /// <summary>Reads a picture file; a missing or unreadable file logs an error line and gives null.</summary>
    public static WeightTexture? Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"[TreeManager] weight texture not found: {path} ({ex.GetType().Name})");
            return null;
        }

        return Decode(data, path);
    }

    /// <summary>The channels of pixel (x, y) in [0, 1], y counted from the bottom row; outside coordinates are clamped to the edge.</summary>
    public void GetPixel(int x, int y, out float r, out float g, out float b)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int row = Height - 1 - y;
        int at = ((row * Width) + x) * 3;
        r = _rgb[at] * ByteToUnit;
        g = _rgb[at + 1] * ByteToUnit;
        b = _rgb[at + 2] * ByteToUnit;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"WeightTexture {Width}x{Height}");
}
