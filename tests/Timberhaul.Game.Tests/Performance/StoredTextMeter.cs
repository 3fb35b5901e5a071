using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Tests.Performance;

/// <summary>
/// A store in front of the game's store that adds up the size of every new text handed to it: the balances
/// the game keeps as big-number text and the saved records. Those strings are what the store keeps, so an
/// allocation check can tell them apart from garbage. A text that is the very string already stored (a record
/// that did not change) is not new and is not counted. Makes no garbage of its own.
/// </summary>
public sealed class StoredTextMeter : IKeyValueStore
{
    private readonly IKeyValueStore _inner;

    public StoredTextMeter(IKeyValueStore inner)
    {
        _inner = inner;
    }

    /// <summary>Bytes of the new texts stored since the last <see cref="Reset"/>.</summary>
    public long NewTextBytes { get; private set; }

    /// <summary>New texts stored since the last <see cref="Reset"/>.</summary>
    public int NewTexts { get; private set; }

    public long FlushCount => _inner.FlushCount;

    /// <summary>The heap size of a string of <paramref name="length"/> characters on a 64-bit runtime.</summary>
    public static long StringBytes(int length) => (22 + (2L * length) + 7) / 8 * 8;

    public void Reset()
    {
        NewTextBytes = 0;
        NewTexts = 0;
    }

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public void SetInt(string key, int value) => _inner.SetInt(key, value);

    public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

    public void SetString(string key, string value)
    {
        if (!ReferenceEquals(_inner.GetString(key, string.Empty), value) && value.Length > 0)
        {
            NewTextBytes += StringBytes(value.Length);
            NewTexts++;
        }

        _inner.SetString(key, value);
    }

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public void DeleteAll() => _inner.DeleteAll();

    public FlushResult Flush() => _inner.Flush();

    public void RequestFlush() => _inner.RequestFlush();

    // The game's store belongs to the harness, which disposes it.
    public void Dispose()
    {
    }
}
