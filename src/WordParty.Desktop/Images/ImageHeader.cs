using System.Buffers.Binary;

namespace WordParty.Desktop.Images;

/// <summary>Reads a picture's kind and size from its first bytes, so untrusted downloads are vetted before a decoder sees them.</summary>
internal static class ImageHeader
{
    public const int MaxSide = 8192;

    public readonly record struct Info(string Format, int Width, int Height);

    /// <summary>The format (".png" or ".jpg") and size, or null with the reason.</summary>
    public static Info? Read(ReadOnlySpan<byte> bytes, out string? reason)
    {
        Info? info = null;
        if (bytes.Length >= 24 && bytes[..8].SequenceEqual(PngSignature))
        {
            if (!bytes.Slice(12, 4).SequenceEqual("IHDR"u8)) { reason = "PNG without an IHDR header"; return null; }
            info = new Info(".png", (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(16, 4))),
                (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(20, 4))));
        }
        else if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
        {
            info = ReadJpegSize(bytes);
            if (info is null) { reason = "JPEG without a frame header"; return null; }
        }
        else
        {
            reason = "not a PNG or JPEG file";
            return null;
        }

        var (_, w, h) = info.Value;
        if (w <= 0 || h <= 0) { reason = $"empty picture ({w} × {h})"; return null; }
        if (w > MaxSide || h > MaxSide) { reason = $"picture too large ({w} × {h}, at most {MaxSide} a side)"; return null; }
        reason = null;
        return info;
    }

    private static ReadOnlySpan<byte> PngSignature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    private static Info? ReadJpegSize(ReadOnlySpan<byte> b)
    {
        var i = 2;
        while (i + 4 <= b.Length)
        {
            if (b[i] != 0xFF) return null;
            var marker = b[i + 1];
            if (marker == 0xFF) { i++; continue; } // fill byte
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { i += 2; continue; } // no length
            if (marker is 0xD9 or 0xDA) return null; // end of image or scan data before any frame header
            var length = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 2, 2));
            if (length < 2) return null;
            // Start-of-frame markers C0–CF, except DHT (C4), JPG (C8) and DAC (CC).
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (i + 9 > b.Length) return null;
                int h = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 5, 2));
                int w = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 7, 2));
                return new Info(".jpg", w, h);
            }
            i += 2 + length;
        }
        return null;
    }
}
