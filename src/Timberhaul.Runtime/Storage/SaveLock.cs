namespace Timberhaul.Runtime.Storage;

/// <summary>
/// An exclusive OS lock on "&lt;save&gt;.lock", held for the store's life. The operating system drops it
/// when the process ends, so a lock file left behind by a crashed game does not block the next one.
/// </summary>
internal sealed class SaveLock : IDisposable
{
    private readonly FileStream _stream;

    private SaveLock(string path, FileStream stream)
    {
        Path = path;
        _stream = stream;
    }

    public string Path { get; }

    public static SaveLock Acquire(string lockPath)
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
