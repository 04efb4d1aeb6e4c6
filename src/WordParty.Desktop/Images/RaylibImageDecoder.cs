using Raylib_cs;
using WordParty.Platform.Host;

namespace WordParty.Desktop.Images;

/// <summary>
/// Vets the header (format, sides, and at most <see cref="Picture.MaxPixels"/> decoded), then lets raylib's CPU
/// decoder (stb_image, no GPU and no shared state) decode the bytes, scales them to <see cref="Picture.ShownSize"/> and
/// makes their mipmaps: all of it safe off the main thread, where the downloads call it. The main thread only uploads
/// the result as a texture when the picture is first drawn, and the pixels go then.
/// </summary>
internal sealed class RaylibImageDecoder : IImageDecoder
{
    private readonly Action<string> _log;

    public RaylibImageDecoder(Action<string> log) => _log = log;

    public Picture? Decode(byte[] bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        var pixels = DecodePixels(bytes, out var format, out var reason);
        if (pixels is null)
        {
            _log($"Picture refused: {reason}");
            return null;
        }
        return new Picture(pixels.Width, pixels.Height, bytes, format) { HostData = pixels };
    }

    /// <summary>The pixels ready for upload, or null with the reason. Any thread.</summary>
    internal static DecodedImage? DecodePixels(byte[] bytes, out string format, out string? reason)
    {
        format = "";
        var header = ImageHeader.Read(bytes, out reason);
        if (header is null) return null;
        var (kind, width, height) = header.Value;
        format = kind;
        if (!Picture.CanDecode(width, height))
        {
            reason = $"{width} × {height} is {(long)width * height / 1e6:0.#} megapixels, more than the {Picture.MaxPixels / 1e6:0.#} a picture may have";
            return null;
        }
        var image = Raylib.LoadImageFromMemory(kind, bytes);
        if (!Raylib.IsImageValid(image))
        {
            reason = "it could not be decoded";
            return null;
        }
        var (w, h) = Picture.ShownSize(image.Width, image.Height);
        if (w != image.Width || h != image.Height) Raylib.ImageResize(ref image, w, h);
        Raylib.ImageMipmaps(ref image);
        return new DecodedImage(image);
    }
}
