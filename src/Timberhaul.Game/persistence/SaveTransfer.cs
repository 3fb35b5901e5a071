using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Timberhaul.Runtime.Storage;

namespace Timberhaul.Game.Persistence;

/// <summary>
/// The whole save as one copyable text, for moving progress to another machine or keeping it safe:
/// "THSAVE.&lt;format&gt;.&lt;checksum&gt;.&lt;base64&gt;", where the base64 part is the gzip-compressed JSON of
/// every key with its kind and value, and the checksum is the first 16 hex digits of the SHA-256 of the
/// compressed bytes. The same text is the content of an export file. Reading checks the prefix, the
/// format, the checksum and the sizes before anything is decompressed or parsed; importing replaces the
/// whole store, never merges.
/// </summary>
public static class SaveTransfer
{
    /// <summary>The text's first part.</summary>
    public const string Prefix = "THSAVE";

    /// <summary>The format this game writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>Longest text read (an export of a large save is well under 1 MB).</summary>
    public const int MaxTextLength = 16 * 1024 * 1024;

    /// <summary>Largest decompressed content read: a small text cannot unpack into gigabytes.</summary>
    public const int MaxContentBytes = 64 * 1024 * 1024;

    /// <summary>Most keys read.</summary>
    public const int MaxEntries = 200_000;

    private const int ChecksumDigits = 16;

    /// <summary>The text of every value in <paramref name="store"/> (pending writes included).</summary>
    public static string Export(KeyValueStoreBase store, string gameVersion, DateTime exportedUtc)
    {
        ArgumentNullException.ThrowIfNull(store);
        var content = new SaveTransferContent
        {
            format = FormatVersion,
            gameVersion = gameVersion ?? string.Empty,
            exportedUtc = exportedUtc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
        };
        foreach (var (key, value) in store.Snapshot())
        {
            content.entries.Add(SaveTransferEntry.From(key, value));
        }

        byte[] json = JsonSerializer.SerializeToUtf8Bytes(content, SaveTransferContent.JsonOptions);
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(json);
        }

        byte[] compressed = packed.ToArray();
        return string.Join('.', Prefix, FormatVersion.ToString(CultureInfo.InvariantCulture), Checksum(compressed), Convert.ToBase64String(compressed));
    }

    /// <summary>
    /// Reads an exported text (white space around it and line breaks inside it are ignored). False with
    /// a message a player can act on when it is not an export, was made by a newer format, was damaged
    /// on the way (checksum) or does not hold a save.
    /// </summary>
    public static bool TryRead(string? text, out SaveTransferContent content, out string error)
    {
        content = new SaveTransferContent();
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "The save text is empty.";
            return false;
        }

        if (text.Length > MaxTextLength)
        {
            error = "The save text is too long to be an exported save.";
            return false;
        }

        string compact = string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
        string[] parts = compact.Split('.');
        if (parts.Length != 4 || parts[0] != Prefix)
        {
            error = "This is not an exported save (it should start with \"" + Prefix + ".\").";
            return false;
        }

        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int format) || format < 1)
        {
            error = "The save text has no valid format number.";
            return false;
        }

        if (format > FormatVersion)
        {
            error = $"The save was exported by a newer game (format {format.ToString(CultureInfo.InvariantCulture)}); update the game to import it.";
            return false;
        }

        byte[] compressed;
        try
        {
            compressed = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            error = "The save text is damaged: it has characters an export never has.";
            return false;
        }

        if (!string.Equals(Checksum(compressed), parts[2], StringComparison.OrdinalIgnoreCase))
        {
            error = "The save text is damaged: its checksum does not match (was it copied whole?).";
            return false;
        }

        if (!TryUnpack(compressed, out byte[] json, out error))
        {
            return false;
        }

        SaveTransferContent? read;
        try
        {
            read = JsonSerializer.Deserialize<SaveTransferContent>(json, SaveTransferContent.JsonOptions);
        }
        catch (JsonException ex)
        {
            error = "The save text does not hold a save: " + ex.Message;
            return false;
        }

        if (read == null || read.entries == null || read.format != format)
        {
            error = "The save text does not hold a save.";
            return false;
        }

        if (read.entries.Count > MaxEntries)
        {
            error = "The save text holds more values than any save has.";
            return false;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in read.entries)
        {
            string? problem = entry == null ? "an empty entry" : entry.IsValid(out var invalid) ? null : invalid;
            if (problem == null && !seen.Add(entry!.key))
            {
                problem = "the key \"" + entry.key + "\" comes twice";
            }

            if (problem != null)
            {
                error = "The save text holds a value that is not valid: " + problem + ".";
                return false;
            }
        }

        content = read;
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Replaces the whole state of <paramref name="store"/> with <paramref name="content"/> and flushes it
    /// in one transaction. Returns the flush (a failed one leaves the store's file as it was).
    /// </summary>
    public static FlushResult Replace(IKeyValueStore store, SaveTransferContent content)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(content);
        store.DeleteAll();
        foreach (var entry in content.entries)
        {
            entry.WriteTo(store);
        }

        return store.Flush();
    }

    private static bool TryUnpack(byte[] compressed, out byte[] json, out string error)
    {
        json = Array.Empty<byte>();
        try
        {
            using var gzip = new GZipStream(new MemoryStream(compressed), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + read > MaxContentBytes)
                {
                    error = "The save text unpacks to more than any save holds.";
                    return false;
                }

                output.Write(buffer, 0, read);
            }

            json = output.ToArray();
            error = string.Empty;
            return true;
        }
        catch (InvalidDataException)
        {
            error = "The save text is damaged: it does not unpack.";
            return false;
        }
    }

    private static string Checksum(byte[] compressed) =>
        Convert.ToHexStringLower(SHA256.HashData(compressed))[..ChecksumDigits];
}
