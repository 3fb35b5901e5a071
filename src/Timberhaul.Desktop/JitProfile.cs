using System.Runtime;

namespace Timberhaul.Desktop;

/// <summary>
/// The runtime's multi-core JIT profile, kept in the data folder's cache/: a window run records which methods
/// its start compiled, and the next start has spare cores compile them ahead of the main thread (the game's own
/// code is not precompiled, so its first use is otherwise compiled on the spot). A missing or stale profile
/// only makes that start as slow as one without it.
/// </summary>
internal static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string dataFolder)
    {
        string folder = Path.Combine(dataFolder, "cache");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }
}
