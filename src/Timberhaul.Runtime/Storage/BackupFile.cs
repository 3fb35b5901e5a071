namespace Timberhaul.Runtime.Storage;

/// <summary>One backup of the save: its file and when it was taken (UTC, from its name).</summary>
public sealed record BackupFile(string Path, DateTime TakenUtc);
