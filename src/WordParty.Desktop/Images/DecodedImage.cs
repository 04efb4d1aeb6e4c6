using Raylib_cs;

namespace WordParty.Desktop.Images;

/// <summary>
/// A picture's pixels, decoded, scaled and with their mipmaps made beside the frame loop, waiting for the main thread
/// to upload them as a texture (<see cref="Upload"/>), which frees them. Pixels of a picture that is never drawn are
/// freed when it is collected.
/// </summary>
internal sealed class DecodedImage : IDisposable
{
    private Image _image;
    private bool _freed;

    public DecodedImage(Image image) => _image = image;

    ~DecodedImage() => Free();

    public int Width => _image.Width;
    public int Height => _image.Height;
    public int Mipmaps => _image.Mipmaps;

    /// <summary>Makes the texture (main thread only) and lets the pixels go.</summary>
    public Texture2D Upload()
    {
        ObjectDisposedException.ThrowIf(_freed, this);
        var texture = Raylib.LoadTextureFromImage(_image);
        if (_image.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref texture);
        Dispose();
        return texture;
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    // Only memory of the C heap goes here: safe from the finalizer's thread, no GPU call.
    private void Free()
    {
        if (_freed) return;
        _freed = true;
        Raylib.UnloadImage(_image);
    }
}
