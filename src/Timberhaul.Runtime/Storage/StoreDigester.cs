using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Timberhaul.Runtime.Storage;

/// <summary>
/// Computes <see cref="StoreDigest"/> digests again and again without making garbage: the sorted key
/// order, the byte buffer and the hash object are kept between calls, and an unchanged digest returns
/// the same text. A store flushes every few seconds, so only the digest text of a changed state is new.
/// Not thread-safe; the store calls it under its own lock.
/// </summary>
public sealed class StoreDigester : IDisposable
{
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly byte[] _lastHash = new byte[32];
    private string[] _keys = Array.Empty<string>();
    private int _keyCount;
    private byte[] _buffer = new byte[256];
    private string? _lastText;

    /// <summary>The digest of <paramref name="entries"/>, equal to <see cref="StoreDigest.Compute"/>.</summary>
    public string Compute(Dictionary<string, StoreValue> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        SortKeys(entries);
        Span<byte> word = stackalloc byte[4];
        for (int i = 0; i < _keyCount; i++)
        {
            string key = _keys[i];
            var value = entries[key];
            AppendText(key, word);
            word[0] = (byte)value.Kind;
            _hash.AppendData(word[..1]);
            switch (value.Kind)
            {
                case StoreValueKind.Int:
                    BinaryPrimitives.WriteInt32LittleEndian(word, value.IntValue);
                    _hash.AppendData(word);
                    break;
                case StoreValueKind.Float:
                    BinaryPrimitives.WriteInt32LittleEndian(word, BitConverter.SingleToInt32Bits(value.FloatValue));
                    _hash.AppendData(word);
                    break;
                default:
                    AppendText(value.Text ?? string.Empty, word);
                    break;
            }
        }

        Span<byte> digest = stackalloc byte[32];
        _hash.TryGetHashAndReset(digest, out _);
        if (_lastText != null && digest.SequenceEqual(_lastHash))
        {
            return _lastText;
        }

        digest.CopyTo(_lastHash);
        _lastText = Convert.ToHexStringLower(digest);
        return _lastText;
    }

    public void Dispose() => _hash.Dispose();

    // The ordinal key order is sorted again only when the set of keys has changed since the last call.
    private void SortKeys(Dictionary<string, StoreValue> entries)
    {
        if (_keyCount == entries.Count && SameKeys(entries))
        {
            return;
        }

        if (_keys.Length < entries.Count)
        {
            _keys = new string[Math.Max(entries.Count, _keys.Length * 2)];
        }

        _keyCount = 0;
        foreach (var key in entries.Keys)
        {
            _keys[_keyCount++] = key;
        }

        Array.Sort(_keys, 0, _keyCount, StringComparer.Ordinal);
    }

    private bool SameKeys(Dictionary<string, StoreValue> entries)
    {
        for (int i = 0; i < _keyCount; i++)
        {
            if (!entries.ContainsKey(_keys[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void AppendText(string text, Span<byte> word)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        if (_buffer.Length < length)
        {
            _buffer = new byte[Math.Max(length, _buffer.Length * 2)];
        }

        Encoding.UTF8.GetBytes(text, _buffer);
        BinaryPrimitives.WriteInt32LittleEndian(word, length);
        _hash.AppendData(word);
        _hash.AppendData(_buffer, 0, length);
    }
}
