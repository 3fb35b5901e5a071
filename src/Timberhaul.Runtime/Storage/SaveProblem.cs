namespace Timberhaul.Runtime.Storage;

/// <summary>What was wrong with the save found at start.</summary>
public enum SaveProblem
{
    /// <summary>SQLite's check failed, the file is not a database, or its rows could not be read.</summary>
    Damaged,

    /// <summary>A 0-byte file, or a database without the save's table.</summary>
    Empty,

    /// <summary>The WAL of a game that did not close was deleted, and a backup holds newer progress than the file alone.</summary>
    WalLost,
}
