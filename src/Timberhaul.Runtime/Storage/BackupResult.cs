namespace Timberhaul.Runtime.Storage;

/// <summary>What one backup did: the new file (null when none was kept), the reason it failed, and how long it took.</summary>
public sealed record BackupResult(string? Path, string? Error, TimeSpan Duration, int Removed)
{
    public bool Succeeded => Error is null;

    /// <summary>The new file, for callers that must not go on without it.</summary>
    /// <exception cref="IOException">No backup was kept; the message says why.</exception>
    public string PathOrThrow() => Path ?? throw new IOException("The save could not be backed up: " + Error);
}
