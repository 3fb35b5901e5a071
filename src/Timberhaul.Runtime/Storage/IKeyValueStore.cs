namespace Timberhaul.Runtime.Storage;

/// <summary>
/// The persistent key-value store: int, float and string values under string keys. Writes are seen
/// by reads at once and reach the disk on <see cref="Flush"/>. Each key holds one kind of value;
/// reading it as another kind gives the default.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    /// <summary>Number of <see cref="Flush"/> calls on this instance, empty ones included.</summary>
    long FlushCount { get; }

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    /// <summary>Stores a finite value; NaN and infinities are refused with an error line.</summary>
    void SetFloat(string key, float value);

    /// <summary>Stores the text; null is stored as "".</summary>
    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Commits every pending change at once. A flush with nothing pending writes nothing. After a failed
    /// commit the changes stay pending and the next tries wait a growing back-off.
    /// </summary>
    FlushResult Flush();

    /// <summary>Asks for a flush without waiting for the disk (a store without a writer thread flushes at once).</summary>
    void RequestFlush() => Flush();

    /// <summary>Why saving fails at the moment (disk full, read-only, I/O error); null while flushes succeed.</summary>
    string? FlushProblem => null;
}
