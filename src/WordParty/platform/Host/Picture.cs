namespace WordParty.Platform.Host;

/// <summary>
/// A decoded picture. The game only holds it and hands it back to the renderer; the host keeps whatever it needs
/// (a texture) in <see cref="HostData"/>, created lazily on the main thread.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height, byte[] encoded, string format)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture has a positive size.");
        Width = width; Height = height; Encoded = encoded; Format = format;
    }

    /// <summary>
    /// The most pixels a downloaded picture may decode to (2048 × 2048, 16 MiB as RGBA); a larger one is refused before
    /// it is decoded, like a failed download. The bytes alone say little: 8192 × 8192 of one colour is a 260 KB file.
    /// </summary>
    public const long MaxPixels = 2048L * 2048;

    /// <summary>
    /// The box a picture is kept within: the largest slot (the event picture, 492 × 320 canvas units) at a window scale
    /// of 2.6, a full-screen window on a 4K screen. More pixels than that no slot can show.
    /// </summary>
    public const int MaxShownWidth = 1280, MaxShownHeight = 832;

    /// <summary>Whether a picture of this size may be decoded at all.</summary>
    public static bool CanDecode(int width, int height) => width > 0 && height > 0 && (long)width * height <= MaxPixels;

    /// <summary>The size a picture is kept at: its own, or scaled down, keeping its shape, to fit the shown box.</summary>
    public static (int Width, int Height) ShownSize(int width, int height)
    {
        if (width <= MaxShownWidth && height <= MaxShownHeight) return (width, height);
        var scale = Math.Min((double)MaxShownWidth / width, (double)MaxShownHeight / height);
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The original file bytes (PNG or JPEG).</summary>
    public byte[] Encoded { get; }
    /// <summary>".png" or ".jpg".</summary>
    public string Format { get; }
    /// <summary>
    /// Host-owned data: on the desktop the decoded pixels until the picture is first drawn, then the GPU texture made
    /// from them on the main thread (the pixels are let go then).
    /// </summary>
    public object? HostData { get; set; }
}

/// <summary>
/// Turns downloaded bytes into a picture, or null when they are not a PNG or JPEG it can decode or it would decode to
/// more than <see cref="Picture.MaxPixels"/>. Runs beside the frame loop: it does the decoding and the scaling to
/// <see cref="Picture.ShownSize"/>, and leaves only the upload to the GPU to the main thread.
/// </summary>
public interface IImageDecoder
{
    Picture? Decode(byte[] bytes);
}
