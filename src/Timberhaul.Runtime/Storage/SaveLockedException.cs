namespace Timberhaul.Runtime.Storage;

/// <summary>Thrown when another running game already holds the save.</summary>
public sealed class SaveLockedException : IOException
{
    public SaveLockedException()
        : base("Timberhaul is already running with this save folder.")
    {
    }

    public SaveLockedException(string message)
        : base(message)
    {
    }

    public SaveLockedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The lock file that is held, when known.</summary>
    public string? LockPath { get; init; }
}
