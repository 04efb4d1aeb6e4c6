using System.Runtime.InteropServices;

namespace WordParty.Tests.Window;

/// <summary>
/// Screenshots of a part of an X display, read from the server with XGetImage and written as PNG. The root window is
/// read (it always exists, so a game killed meanwhile cannot raise an X error that would end the test process) and cut
/// to the game's window.
/// </summary>
internal static class XCapture
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport(X11)] private static extern int XDestroyImage(IntPtr image);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    private delegate int ErrorHandler(IntPtr display, IntPtr error);
    // Xlib's own handler ends the process on any error; this one only lets the failed call return null.
    private static readonly ErrorHandler Ignore = (_, _) => 0;
    private static readonly object Gate = new();
    private static bool _handlerSet;

    /// <summary>The RGB pixels of the rectangle of <paramref name="display"/>, or null when the server could not give them.</summary>
    public static (int W, int H, byte[] Rgb)? Grab(string display, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return null;
        lock (Gate)
        {
            if (!_handlerSet) { XSetErrorHandler(Ignore); _handlerSet = true; }
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return null;
            try
            {
                var image = XGetImage(d, XDefaultRootWindow(d), x, y, (uint)w, (uint)h, ulong.MaxValue, ZPixmap);
                if (image == IntPtr.Zero) return null;
                try
                {
                    // XImage: int width, height, xoffset, format; char *data; int byte_order, bitmap_unit,
                    // bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel; ...
                    var data = Marshal.ReadIntPtr(image, 16);
                    var bytesPerLine = Marshal.ReadInt32(image, 44);
                    var bitsPerPixel = Marshal.ReadInt32(image, 48);
                    if (bitsPerPixel != 32) return null;
                    var row = new byte[bytesPerLine];
                    var rgb = new byte[w * h * 3];
                    for (var j = 0; j < h; j++)
                    {
                        Marshal.Copy(data + j * bytesPerLine, row, 0, bytesPerLine);
                        for (var i = 0; i < w; i++)
                        {
                            // 24-bit TrueColor on a little-endian server: B, G, R, unused.
                            var o = (j * w + i) * 3;
                            rgb[o] = row[i * 4 + 2];
                            rgb[o + 1] = row[i * 4 + 1];
                            rgb[o + 2] = row[i * 4];
                        }
                    }
                    return (w, h, rgb);
                }
                finally { XDestroyImage(image); }
            }
            finally { XCloseDisplay(d); }
        }
    }

    public static byte[] Png(int w, int h, byte[] rgb) =>
        WordParty.Tests.Desktop.TestPng.Make(w, h, (x, y) => { var o = (y * w + x) * 3; return (rgb[o], rgb[o + 1], rgb[o + 2]); });
}
