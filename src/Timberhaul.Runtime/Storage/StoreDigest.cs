using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Timberhaul.Runtime.Storage;

/// <summary>
/// The digest of a whole store state: SHA-256 (lower-case hex) over every entry in ordinal key order,
/// each written as the key's UTF-8 length (int32, little endian) and bytes, one byte of
/// <see cref="StoreValueKind"/>, then the value: an int as int32, a float as its IEEE-754 bits as int32,
/// a string as its UTF-8 length and bytes. The flush sequence is not part of it. Two stores with the
/// same keys, kinds and values give the same digest, so a checker can reopen a save and compare it
/// with the digest logged by the last flush.
/// </summary>
public static class StoreDigest
{
    public static string Compute(IReadOnlyDictionary<string, StoreValue> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var keys = new string[entries.Count];
        int n = 0;
        foreach (var key in entries.Keys)
        {
            keys[n++] = key;
        }

        Array.Sort(keys, StringComparer.Ordinal);

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[] buffer = new byte[256];
        Span<byte> word = stackalloc byte[4];
        foreach (var key in keys)
        {
            var value = entries[key];
            AppendText(hash, key, ref buffer, word);
            word[0] = (byte)value.Kind;
            hash.AppendData(word[..1]);
            switch (value.Kind)
            {
                case StoreValueKind.Int:
                    BinaryPrimitives.WriteInt32LittleEndian(word, value.IntValue);
                    hash.AppendData(word);
                    break;
                case StoreValueKind.Float:
                    BinaryPrimitives.WriteInt32LittleEndian(word, BitConverter.SingleToInt32Bits(value.FloatValue));
                    hash.AppendData(word);
                    break;
                default:
                    AppendText(hash, value.Text ?? string.Empty, ref buffer, word);
                    break;
            }
        }

        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void AppendText(IncrementalHash hash, string text, ref byte[] buffer, Span<byte> word)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        if (buffer.Length < length)
        {
            buffer = new byte[Math.Max(length, buffer.Length * 2)];
        }

        Encoding.UTF8.GetBytes(text, buffer);
        BinaryPrimitives.WriteInt32LittleEndian(word, length);
        hash.AppendData(word);
        hash.AppendData(buffer, 0, length);
    }
}
