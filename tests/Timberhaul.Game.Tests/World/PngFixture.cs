/*
 * Builds small PNG images in memory, or on disk as map files, from a function that gives each
 * pixel's colour. Encode lays the pixels out as raw rows, compresses them, and wraps the result in
 * the signature and the three chunks a reader needs. Each chunk carries a checksum worked out from
 * a table that is built once, when the class is first used.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Timberhaul.Game.Tests.World;

/// <summary>Writes tiny 8-bit RGB PNG files for weight texture fixtures.</summary>
internal static class PngFixture
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>A PNG of <paramref name="width"/> × <paramref name="height"/> pixels; <paramref name="pixel"/> gives (x, y from the top) → RGB.</summary>
    public static byte[] Encode(int width, int height, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        // Each row is one filter byte plus three bytes a pixel, so a 4 × 4 image takes 4 × 13 = 52
        // bytes before compression.
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Filter type 0 stores the row's bytes as they are.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = pixel(x, y);
                raw.WriteByte(r);
                raw.WriteByte(g);
                raw.WriteByte(b);
            }
        }

        var compressed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so the buffer may only be
        // read after this block.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }

        var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits a channel and colour type 2 (RGB, no alpha); the last three bytes stay zero.
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>Writes the PNG to content/maps/{name}.png under <paramref name="contentRoot"/>.</summary>
    public static string WriteMap(string contentRoot, string name, int width, int height, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        string folder = Path.Combine(contentRoot, "maps");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name + ".png");
        File.WriteAllBytes(path, Encode(width, height, pixel));
        return path;
    }

    private static void Chunk(Stream png, string kind, byte[] body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        png.Write(four);
        var kindBytes = Encoding.ASCII.GetBytes(kind);
        png.Write(kindBytes);
        png.Write(body);
        uint crc = 0xFFFFFFFFu;
        // The checksum covers the kind and the body but not the length.
        foreach (byte b in kindBytes.Concat(body))
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        BinaryPrimitives.WriteUInt32BigEndian(four, crc ^ 0xFFFFFFFFu);
        png.Write(four);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
