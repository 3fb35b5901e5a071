using System.Collections.Concurrent;
using System.Globalization;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.World.Trees;

/// <summary>Reads the tree field layouts of the islands from content/maps (level_000_trees.json for level 0).</summary>
public static class TreeFieldLayouts
{
    private static readonly ConcurrentDictionary<string, TreeFieldLayout?> Cache = new(StringComparer.Ordinal);

    /// <summary>The file of a level's tree field layout.</summary>
    public static string FileName(int level) =>
        string.Format(CultureInfo.InvariantCulture, "level_{0:000}_trees.json", level);

    /// <summary>
    /// The layout of a level, read once. A missing or malformed file logs an error line and gives null: that
    /// island grows no trees.
    /// </summary>
    public static TreeFieldLayout? Load(int level)
    {
        string path = Path.Combine(WeightTexture.MapsFolder, FileName(level));
        return Cache.GetOrAdd(path, Read);
    }

    /// <summary>Sets a map's tree field up from its level's layout; without one the field stays empty.</summary>
    public static void Configure(MapManager? map, TreeManager treeManager, int level)
    {
        var layout = Load(level);
        layout?.ApplyTo(map, treeManager, level);
    }

    /// <summary>Forgets the read layouts (tests that swap the content folder).</summary>
    public static void ClearCache() => Cache.Clear();

    private static TreeFieldLayout? Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[TreeFieldLayouts] {path}: {ex.Message}; the island grows no trees");
            return null;
        }

        if (!JsonRecords.TryFromJson(text, out TreeFieldLayout? layout, out string? error) || layout == null)
        {
            Log.Error($"[TreeFieldLayouts] {path} is not a valid tree field layout ({error}); the island grows no trees");
            return null;
        }

        return layout;
    }
}
