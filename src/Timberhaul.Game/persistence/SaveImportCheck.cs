namespace Timberhaul.Game.Persistence;

/// <summary>
/// What <see cref="SaveImport.Check"/> found: the readable content (null with <see cref="Error"/> when the
/// text is not a valid export) and the warnings the player must accept first (progress that would be lost).
/// </summary>
public sealed record SaveImportCheck(SaveTransferContent? Content, string Error, IReadOnlyList<string> Warnings)
{
    public bool IsReadable => Content != null;

    public static SaveImportCheck Unreadable(string error) => new(null, error, Array.Empty<string>());
}
