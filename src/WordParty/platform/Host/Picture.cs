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

    public int Width { get; }
    public int Height { get; }
    /// <summary>The original file bytes (PNG or JPEG).</summary>
    public byte[] Encoded { get; }
    /// <summary>".png" or ".jpg".</summary>
    public string Format { get; }
    /// <summary>Host-owned cache (a GPU texture on the desktop); null until the host first draws it.</summary>
    public object? HostData { get; set; }
}

/// <summary>Turns downloaded bytes into a picture, or null when they are not a PNG or JPEG it can decode.</summary>
public interface IImageDecoder
{
    Picture? Decode(byte[] bytes);
}
