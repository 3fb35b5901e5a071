using System.Globalization;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Core;

/// <summary>Stateless helpers shared across the game.</summary>
public static class MyUtils
{
    /// <summary>Not empty, and exactly three non-empty parts when split at '.'.</summary>
    public static bool ValidateVersion(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var parts = text.Split('.');
        if (parts.Length != 3)
        {
            return false;
        }

        foreach (var part in parts)
        {
            if (part.Length == 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The three parts (major, minor, patch) as ints; a part that is not a number reads 0.</summary>
    public static (int Major, int Minor, int Patch) ParseVersion(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split('.');
        int Part(int i) => i < parts.Length && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        return (Part(0), Part(1), Part(2));
    }

    /// <summary>
    /// −1, 0 or 1 as <paramref name="version1"/> is lower than, equal to or higher than
    /// <paramref name="version2"/>, comparing major, then minor, then patch as numbers;
    /// 2 (with a log line) when either text is not a valid version.
    /// </summary>
    public static int CompareVersion(string? version1, string? version2)
    {
        if (!ValidateVersion(version1))
        {
            Log.Warning("version1(" + version1 + ") not valid");
            return 2;
        }

        if (!ValidateVersion(version2))
        {
            Log.Warning("version2(" + version2 + ") not valid");
            return 2;
        }

        var a = ParseVersion(version1!);
        var b = ParseVersion(version2!);
        int c = a.Major.CompareTo(b.Major);
        if (c == 0)
        {
            c = a.Minor.CompareTo(b.Minor);
        }

        if (c == 0)
        {
            c = a.Patch.CompareTo(b.Patch);
        }

        return Math.Sign(c);
    }
}
