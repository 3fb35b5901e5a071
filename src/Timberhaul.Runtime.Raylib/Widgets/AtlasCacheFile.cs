using System.Buffers.Binary;
using System.Runtime.InteropServices;
using K4os.Compression.LZ4;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Runtime.Raylib.Widgets;

/// <summary>
/// The painted icon atlas on disk: its texels with every mip level, LZ4-compressed (mostly clear texels
/// shrink well and unpack in a few milliseconds), behind a small header that names the size. A start reads
/// it back in place of painting and making mipmaps, which cost hundreds of milliseconds. Writes go to a
/// temporary file moved over the old one, so a crash never leaves half a file under the real name.
/// </summary>
internal static unsafe class AtlasCacheFile
{
    private const int HeaderBytes = 24;
    private const uint Magic = 0x41494854; // "THIA" read little-endian
    private const int FormatVersion = 1;
    private const int MaxSide = 8192;

    /// <summary>The chain of a <paramref name="width"/> × <paramref name="height"/> atlas in native memory (free it with <see cref="NativeMemory.Free"/>), or null when the file is missing or does not fit.</summary>
    public static byte* TryRead(string file, int width, int height, int levels)
    {
        var chain = TryReadAny(file, out int w, out int h, out int l);
        if (chain != null && (w != width || h != height || l != levels))
        {
            NativeMemory.Free(chain);
            Log.Warning($"[IconAtlas] The cached atlas {file} does not fit this build; painting it again.");
            return null;
        }

        return chain;
    }

    /// <summary>The chain of whatever atlas the file holds, with its size; null when it is missing, unreadable or damaged.</summary>
    public static byte* TryReadAny(string file, out int width, out int height, out int levels)
    {
        width = 0;
        height = 0;
        levels = 0;
        if (!File.Exists(file))
        {
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(file);
        }
        catch (IOException e)
        {
            Log.Warning($"[IconAtlas] The cached atlas {file} could not be read: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"[IconAtlas] The cached atlas {file} could not be read: {e.Message}");
            return null;
        }

        var header = data.AsSpan();
        if (data.Length < HeaderBytes
            || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
            || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion
            || BinaryPrimitives.ReadInt32LittleEndian(header[20..]) != data.Length - HeaderBytes)
        {
            Log.Warning($"[IconAtlas] The cached atlas {file} is not one this game wrote; painting it again.");
            return null;
        }

        int w = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        int h = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        int l = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
        if (w is < 1 or > MaxSide || h is < 1 or > MaxSide || l != MipChain.LevelCount(w, h))
        {
            Log.Warning($"[IconAtlas] The cached atlas {file} is damaged; painting it again.");
            return null;
        }

        long chainBytes = MipChain.TotalBytes(w, h);
        var chain = (byte*)NativeMemory.Alloc((nuint)chainBytes);
        int decoded = LZ4Codec.Decode(data.AsSpan(HeaderBytes), new Span<byte>(chain, checked((int)chainBytes)));
        if (decoded != chainBytes)
        {
            NativeMemory.Free(chain);
            Log.Warning($"[IconAtlas] The cached atlas {file} is damaged; painting it again.");
            return null;
        }

        width = w;
        height = h;
        levels = l;
        return chain;
    }

    public static void Write(string file, byte* chain, int width, int height, int levels, long chainBytes)
    {
        try
        {
            string folder = Path.GetDirectoryName(file)!;
            Directory.CreateDirectory(folder);
            foreach (string stale in Directory.EnumerateFiles(folder, "icon-atlas-*"))
            {
                File.Delete(stale);
            }

            var source = new ReadOnlySpan<byte>(chain, checked((int)chainBytes));
            var packed = new byte[HeaderBytes + LZ4Codec.MaximumOutputSize(source.Length)];
            int length = LZ4Codec.Encode(source, packed.AsSpan(HeaderBytes), LZ4Level.L00_FAST);
            var header = packed.AsSpan();
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], width);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], height);
            BinaryPrimitives.WriteInt32LittleEndian(header[16..], levels);
            BinaryPrimitives.WriteInt32LittleEndian(header[20..], length);
            string temporary = file + ".tmp";
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            {
                stream.Write(packed, 0, HeaderBytes + length);
            }

            File.Move(temporary, file, overwrite: true);
        }
        catch (IOException e)
        {
            Log.Warning($"[IconAtlas] The atlas could not be cached in {file}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning($"[IconAtlas] The atlas could not be cached in {file}: {e.Message}");
        }
    }
}
