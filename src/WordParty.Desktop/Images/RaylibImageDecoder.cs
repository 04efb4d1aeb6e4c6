using Raylib_cs;
using WordParty.Platform.Host;

namespace WordParty.Desktop.Images;

/// <summary>
/// Vets the header, then lets raylib's CPU decoder (stb_image, no GPU and no shared state) try the bytes,
/// so it is safe off the main thread. The texture is made later, on the main thread, when the picture is first drawn.
/// </summary>
internal sealed class RaylibImageDecoder : IImageDecoder
{
    private readonly Action<string> _log;

    public RaylibImageDecoder(Action<string> log) => _log = log;

    public Picture? Decode(byte[] bytes)
    {
        if (bytes is null || bytes.Length == 0) return null;
        var header = ImageHeader.Read(bytes, out var reason);
        if (header is null)
        {
            _log($"Picture refused: {reason}");
            return null;
        }
        var image = Raylib.LoadImageFromMemory(header.Value.Format, bytes);
        try
        {
            if (!Raylib.IsImageValid(image))
            {
                _log("Picture refused: it could not be decoded");
                return null;
            }
            return new Picture(image.Width, image.Height, bytes, header.Value.Format);
        }
        finally
        {
            if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
        }
    }
}
