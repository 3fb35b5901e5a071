using System.Globalization;
using System.Numerics;
using Timberhaul.Runtime;
using Timberhaul.Runtime.Effects;
using Timberhaul.Runtime.Logging;
using Timberhaul.Runtime.Objects;
using Timberhaul.Runtime.Platform;

namespace Timberhaul.Game.Core;

/// <summary>Stateless helpers shared across the game.</summary>
public static class MyUtils
{
    private const int ShakeParamCount = 10;

    // ---------------------------------------------------------------- ground plane (x and z)

    /// <summary>|a.x − b.x| + |a.z − b.z|.</summary>
    public static float ManhattanDistXZ(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Z - b.Z);

    /// <summary>(a.x − b.x)² + (a.z − b.z)².</summary>
    public static float DistanceSquareXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz);
    }

    /// <summary>Distance on the ground plane, height ignored.</summary>
    public static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(DistanceSquareXZ(a, b));

    /// <summary>The ground position of <paramref name="xz"/> at the height of <paramref name="y"/>.</summary>
    public static Vector3 SplitCombineXZ(Vector3 xz, Vector3 y) => new(xz.X, y.Y, xz.Z);

    // ---------------------------------------------------------------- objects

    /// <summary>Destroys every direct child of <paramref name="parent"/>; the list is taken first, so destroying cannot skip any.</summary>
    public static void RemoveAllChildren(Transform? parent)
    {
        if (parent == null || parent.ChildCount == 0)
        {
            return;
        }

        var children = new GameObject[parent.ChildCount];
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = parent.GetChild(i).GameObject;
        }

        foreach (var child in children)
        {
            if (GameObject.IsAlive(child) && !child.IsDestroyPending)
            {
                GameObject.Destroy(child);
            }
        }
    }

    /// <summary>A full garbage collection, finalizers included. Assets are built in code and owned by live objects, so there is no asset cache to unload.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    // ---------------------------------------------------------------- random

    /// <summary>A weighted pick with the game's seeded random source (the engine's, else <see cref="GameServices.Random"/>); see <see cref="GetRanIdFromWeightList{T}(IReadOnlyList{T}, IRandomSource)"/>.</summary>
    public static int GetRanIdFromWeightList<T>(IReadOnlyList<T>? weights)
        where T : INumber<T>
    {
        if (weights == null || weights.Count <= 1)
        {
            return weights == null || weights.Count == 0 ? -1 : 0;
        }

        var random = Engine.Current?.Services.TryGet<IRandomSource>() ?? GameServices.Random;
        return GetRanIdFromWeightList(weights, random);
    }

    /// <summary>
    /// The index picked by weight: −1 for an empty list, 0 for a single entry; otherwise r = total × u
    /// (u uniform in [0, 1)) picks the first index whose running sum reaches r, −1 if none does
    /// (only possible with negative weights). A weight of 0 is picked only when r is 0.
    /// </summary>
    public static int GetRanIdFromWeightList<T>(IReadOnlyList<T>? weights, IRandomSource random)
        where T : INumber<T>
    {
        ArgumentNullException.ThrowIfNull(random);
        if (weights == null || weights.Count == 0)
        {
            return -1;
        }

        if (weights.Count == 1)
        {
            return 0;
        }

        double total = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            total += double.CreateChecked(weights[i]);
        }

        double r = total * random.NextFloat();
        double sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            sum += double.CreateChecked(weights[i]);
            if (r <= sum)
            {
                return i;
            }
        }

        return -1;
    }

    // ---------------------------------------------------------------- camera shake

    /// <summary>
    /// The ten numbers of a shake text: position influence x y z, rotation influence x y z, magnitude,
    /// roughness, fade-in and fade-out, separated by single blanks with " # " between the groups.
    /// Any other count, or a part that is not a finite number, logs an error and gives null.
    /// </summary>
    public static List<float>? ParseShakeParams(string? text)
    {
        var parts = (text ?? string.Empty).Replace(" # ", " ", StringComparison.Ordinal).Split(' ');
        if (parts.Length != ShakeParamCount)
        {
            Log.Error("ShakeParams: sp.Length != 10");
            return null;
        }

        var values = new List<float>(ShakeParamCount);
        foreach (var part in parts)
        {
            if (!float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            {
                Log.Error("ShakeParams: not a number: \"" + part + "\"");
                return null;
            }

            values.Add(v);
        }

        return values;
    }

    /// <summary>Starts one shake on the main camera shaker from ten parsed numbers; any other count logs and does nothing.</summary>
    public static void CameraShakeOnce(IReadOnlyList<float>? list)
    {
        if (list == null || list.Count != ShakeParamCount)
        {
            Log.Error("list.Count != 10");
            return;
        }

        CameraShaker.Instance?.ShakeOnce(
            list[6],
            list[7],
            list[8],
            list[9],
            new Vector3(list[0], list[1], list[2]),
            new Vector3(list[3], list[4], list[5]));
    }

    /// <summary>Parses a shake text and starts that shake; a bad text logs the parse error only.</summary>
    public static void CameraShakeOnce(string? text)
    {
        var list = ParseShakeParams(text);
        if (list != null)
        {
            CameraShakeOnce(list);
        }
    }

    // ---------------------------------------------------------------- region

    /// <summary>True for a China build, region or Simplified Chinese system, by the device info the host registered.</summary>
    public static bool IsChinaRegion() =>
        IsChinaRegion(Engine.Current?.Services.TryGet<DevicePlatformInfo>() ?? DevicePlatformInfo.FromEnvironment());

    /// <summary>True when the identifier is not the global one, the region is "CN" or the language is Simplified Chinese.</summary>
    public static bool IsChinaRegion(DevicePlatformInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Log.Info("BundleId: " + info.ApplicationIdentifier + ", Region Name: " + info.RegionName + ", Language Name: " + info.SystemLanguage);
        return info.ApplicationIdentifier != DevicePlatformInfo.GlobalApplicationIdentifier
            || info.RegionName == "CN"
            || info.SystemLanguage == DevicePlatformInfo.ChineseSimplified;
    }

    // ---------------------------------------------------------------- versions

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
