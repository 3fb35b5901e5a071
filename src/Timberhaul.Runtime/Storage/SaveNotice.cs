namespace Timberhaul.Runtime.Storage;

/// <summary>
/// Something the player must be told about the save (a repaired file, a save from a newer version, a
/// failed restore): a short title and a sentence or two that say what happened and what it means.
/// </summary>
public sealed record SaveNotice(string Title, string Message);
