namespace Timberhaul.Runtime.Storage;

/// <summary>What one backup did: the new file (null when none was kept), the reason it failed, and how long it took.</summary>
public sealed record BackupResult(string? Path, string? Error, TimeSpan Duration, int Removed)
{
    public bool Succeeded => Error is null;
}
