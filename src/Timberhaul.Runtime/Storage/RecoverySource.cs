namespace Timberhaul.Runtime.Storage;

/// <summary>Where the restored progress came from.</summary>
public enum RecoverySource
{
    /// <summary>Nothing could be recovered: a new game starts.</summary>
    None,

    /// <summary>The newest backup that passed its check.</summary>
    Backup,

    /// <summary>The rows still readable from the damaged file.</summary>
    DamagedFile,
}
