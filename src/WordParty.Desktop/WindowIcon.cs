using Raylib_cs;

namespace WordParty.Desktop;

/// <summary>The game's own icon on its window, from the PNG set in assets/icon (drawn by tools/IconMaker).</summary>
internal static unsafe class WindowIcon
{
    /// <summary>The sizes the window is given; the window system picks the one each place needs.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static string PathOf(string baseDirectory, int size) => Path.Combine(baseDirectory, "assets", "icon", $"wordparty-{size}.png");

    /// <summary>
    /// Sets the icon of the open window; a missing or unreadable picture is logged and skipped. macOS ignores this and
    /// shows the application bundle's .icns instead.
    /// </summary>
    public static void Apply(string baseDirectory, Action<string> log)
    {
        var images = new Image[Sizes.Length];
        var count = 0;
        try
        {
            foreach (var size in Sizes)
            {
                Image image;
                try
                {
                    // Read as bytes: raylib's own file loader takes the path in the system code page.
                    image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(PathOf(baseDirectory, size)));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log($"The window icon of {size} px could not be read: {e.Message}");
                    continue;
                }
                if (Raylib.IsImageValid(image) && image.Format == PixelFormat.UncompressedR8G8B8A8) images[count++] = image;
                else
                {
                    log($"The window icon of {size} px is not an RGBA PNG; left out");
                    Raylib.UnloadImage(image);
                }
            }
            if (count == 0) return;
            fixed (Image* first = images) Raylib.SetWindowIcons(first, count);
        }
        finally
        {
            for (var i = 0; i < count; i++) Raylib.UnloadImage(images[i]);
        }
    }
}
