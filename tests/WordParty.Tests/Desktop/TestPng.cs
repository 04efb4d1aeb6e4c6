/*
 * Builds PNG files in memory, so the tests need no image files on disk. Make and MakeFlat write a
 * complete file: signature, IHDR, one zlib-compressed IDAT, IEND. HeaderOnly stops after IHDR. All
 * three send their parts through Chunk, which adds the length and the checksum from Crc32, and
 * chunks must be written in file order because the stream is only appended to.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace WordParty.Tests.Desktop;

/// <summary>Writes small RGB PNG files for the decoder tests.</summary>
internal static class TestPng
{
    public static byte[] Make(int w, int h, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        // Each row starts with a filter byte, left at 0 for "no filter", before its w * 3 colour
        // bytes. With w = 2 a row is 7 bytes, so pixel (1, 1) starts at 7 + 1 + 3 = 11.
        var raw = new byte[(w * 3 + 1) * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var (r, g, b) = pixel(x, y);
                var i = y * (w * 3 + 1) + 1 + x * 3;
                raw[i] = r; raw[i + 1] = g; raw[i + 2] = b;
            }
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Chunk(ms, "IHDR", Header(w, h));
        using (var z = new MemoryStream())
        {
            // The compressor must be closed before z is read, since closing writes the last block
            // and the zlib checksum; the final argument leaves z open.
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// A real PNG of one colour, written a row at a time so that even 8192 × 8192 needs no buffer of its pixels: it
    /// compresses to a few hundred kilobytes and decodes to a quarter of a gigabyte.
    /// </summary>
    public static byte[] MakeFlat(int w, int h, (byte R, byte G, byte B) colour)
    {
        var row = new byte[w * 3 + 1];
        for (var x = 0; x < w; x++) { row[1 + x * 3] = colour.R; row[2 + x * 3] = colour.G; row[3 + x * 3] = colour.B; }
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Chunk(ms, "IHDR", Header(w, h));
        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true))
                for (var y = 0; y < h; y++) zs.Write(row);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>Only the signature and a header claiming the given size: enough for a header check.</summary>
    public static byte[] HeaderOnly(uint w, uint h)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        // Unsigned, so a test can claim sizes beyond int.MaxValue.
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(ms, "IHDR", ihdr);
        return ms.ToArray();
    }

    private static byte[] Header(int w, int h)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Eight bits per channel, colour type 2 (RGB without alpha). The last three bytes stay 0:
        // deflate, standard filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 2;
        return ihdr;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data; an empty IEND is
    /// therefore 12 bytes with a length of 0.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
