namespace Timberhaul.Runtime.Storage;

/// <summary>
/// An exclusive OS lock on "&lt;save&gt;.lock", held for the store's life. The operating system drops it
/// when the process ends, so a lock file left behind by a crashed game does not block the next one.
/// A game claims it on its own first (<see cref="Claim"/>), so a second game is refused at once, and
/// hands it to the store it opens next (which then owns it).
/// </summary>
public sealed class SaveLock : IDisposable
{
    private const string LockSuffix = ".lock";

    private readonly FileStream _stream;

    private SaveLock(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    public string Path { get; }

    /// <summary>Full path of the save file this lock guards.</summary>
    public string SavePath => Path[..^LockSuffix.Length];

    /// <summary>Takes the lock of the save file at <paramref name="savePath"/>, creating its folder when missing.</summary>
    /// <exception cref="SaveLockedException">Another running game holds this save.</exception>
    public static SaveLock Claim(string savePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(savePath);
        string fullPath = System.IO.Path.GetFullPath(savePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(fullPath)!);
        return Acquire(fullPath + LockSuffix);
    }

    internal static SaveLock Acquire(string lockPath)
    {
        try
        {
            // FileShare.None takes an exclusive lock (flock on Unix, a share lock on Windows) and fails at once if held.
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new SaveLock(lockPath, stream);
        }
        catch (IOException ex) when (ex is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(lockPath)) ?? lockPath;
            throw new SaveLockedException(
                $"Timberhaul is already running with this save folder: {folder} (the lock {lockPath} is held). Close the other game first.",
                ex)
            {
                LockPath = lockPath,
            };
        }
    }

    public void Dispose() => _stream.Dispose();
}
