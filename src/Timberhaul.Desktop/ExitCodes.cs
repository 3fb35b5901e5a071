namespace Timberhaul.Desktop;

/// <summary>Process exit codes of the game.</summary>
public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>An unexpected error ended the run (it is in the log).</summary>
    public const int Failure = 1;

    /// <summary>The command line was not understood.</summary>
    public const int Usage = 2;

    /// <summary>Another running game holds the save folder.</summary>
    public const int SaveLocked = 3;

    /// <summary>No window could be opened (no display or no OpenGL 3.3).</summary>
    public const int NoWindow = 4;

    /// <summary>The data folder cannot be written or the save cannot be opened at all.</summary>
    public const int SaveUnavailable = 5;

    /// <summary>The save as the game closed failed (a full disk, say); the save holds the last one that worked.</summary>
    public const int SaveFailedAtQuit = 6;
}
