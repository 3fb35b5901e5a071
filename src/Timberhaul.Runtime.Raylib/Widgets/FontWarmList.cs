using System.Globalization;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// The font faces the last runs drew, those of the latest run first in the order it first drew them, kept in
/// the cache folder so the next start rasterises them on workers while its window opens: the loading screen's
/// texts are ready for the first frame and the popups' sizes long before they open. One "bold 48" or
/// "semibold 32" line a face; a missing or damaged file only means those faces are made when first drawn.
/// </summary>
internal static class FontWarmList
{
    public const string FileName = "font-faces.txt";

    /// <summary>
    /// The faces kept, first ones first, hold at most this many glyph pixels per glyph (the sum of their sizes
    /// squared: a dozen 48-pixel faces), so runs in many window sizes never make a start rasterise much.
    /// </summary>
    public const int MaxSquaredSizes = 12 * 48 * 48;

    public static IReadOnlyList<(bool Bold, int Size)> Read(string cacheFolder)
    {
        var faces = new List<(bool Bold, int Size)>();
        string[] lines;
        try
        {
            string path = Path.Combine(cacheFolder, FileName);
            if (!File.Exists(path))
            {
                return faces;
            }

            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return faces;
        }

        foreach (string line in lines)
        {
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && parts[0] is "bold" or "semibold"
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int size) && FontLibrary.PickSize(size) == size)
            {
                faces.Add((parts[0] == "bold", size));
            }
        }

        return Trimmed(faces);
    }

    /// <summary>
    /// Keeps <paramref name="used"/> (this run's faces) ahead of the faces the folder listed before, within the
    /// budget, through a temporary file; nothing is written when the list stays the same. False when it could not be written.
    /// </summary>
    public static bool Write(string cacheFolder, IReadOnlyList<(bool Bold, int Size)> used)
    {
        var before = Read(cacheFolder);
        var kept = Trimmed(used.Concat(before));
        if (kept.SequenceEqual(before))
        {
            return true;
        }

        string path = Path.Combine(cacheFolder, FileName);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(cacheFolder);
            File.WriteAllLines(temp, kept.Select(f => (f.Bold ? "bold " : "semibold ") + f.Size.ToString(CultureInfo.InvariantCulture)));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static List<(bool Bold, int Size)> Trimmed(IEnumerable<(bool Bold, int Size)> faces)
    {
        var kept = new List<(bool Bold, int Size)>();
        int budget = MaxSquaredSizes;
        foreach (var face in faces)
        {
            if (kept.Contains(face))
            {
                continue;
            }

            budget -= face.Size * face.Size;
            if (budget < 0)
            {
                break;
            }

            kept.Add(face);
        }

        return kept;
    }
}
