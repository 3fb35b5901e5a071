using System.Globalization;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.World;

/// <summary>Reads the island descriptions of the levels from content/maps.</summary>
public static class IslandDescriptions
{
    /// <summary>The folder of the island descriptions.</summary>
    public static string Folder => Path.Combine(ContentPaths.Root, "maps");

    /// <summary>The file of a level's island: "level_000.json" for level 0.</summary>
    public static string FileName(int level) =>
        string.Format(CultureInfo.InvariantCulture, "level_{0:000}.json", level);

    /// <summary>
    /// The islands of levels 0, 1, 2 … in order, up to the first missing file. A file that does not parse
    /// is reported and replaced by a default island, so the level keeps its place.
    /// </summary>
    public static List<(IslandDescription Island, string Text)> LoadAll()
    {
        var result = new List<(IslandDescription, string)>();
        for (int level = 0; ; level++)
        {
            string path = Path.Combine(Folder, FileName(level));
            if (!File.Exists(path))
            {
                break;
            }

            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[IslandDescriptions] {path}: {ex.Message}");
                text = string.Empty;
            }

            if (!JsonRecords.TryFromJson(text, out IslandDescription? island, out string? error) || island == null)
            {
                Log.Error($"[IslandDescriptions] {path} is not a valid island description ({error}); a default island stands in.");
                island = new IslandDescription();
            }

            island.level = level;
            result.Add((island, text));
        }

        if (result.Count == 0)
        {
            Log.Error($"[IslandDescriptions] No island descriptions in {Folder}; one default island stands in.");
            result.Add((new IslandDescription(), string.Empty));
        }

        return result;
    }
}
