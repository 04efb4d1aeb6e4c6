using System.Runtime.InteropServices;

namespace WordParty.Desktop;

/// <summary>
/// What the desktop host checks, quiets and sets before raylib starts: a display to open the window on (without one
/// raylib's window set-up crashes in native code), the sound library's complaints about a missing sound card, and how
/// many threads software GL draws with.
/// </summary>
internal static unsafe partial class NativeSetup
{
    /// <summary>The exit code when there is no display to open the window on.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>
    /// Why no window can be opened here, as one line for the console, or null when an X display answers (or the
    /// system is not one that opens its windows through X). On a display that answers, <paramref name="hold"/> keeps
    /// the check's connection until it is disposed: dispose it once the window is open. A display server with no other
    /// client (Xvfb as it is usually started) starts itself afresh when its last client goes, and the window would
    /// then wait for that.
    /// </summary>
    public static string? DisplayProblem(out IDisposable hold)
    {
        hold = Restore.None;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        const string how = "run it on a desktop, or start a virtual display (for example `Xvfb :1 &`, then `DISPLAY=:1`)";
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = XOpenDisplay(0);
            if (display != 0)
            {
                int opcode, eventBase, errorBase;
                var glx = XQueryExtension(display, "GLX", &opcode, &eventBase, &errorBase) != 0;
                if (glx)
                {
                    hold = new Restore(() => XCloseDisplay(display));
                    return null;
                }
                XCloseDisplay(display);
                return $"WordParty needs OpenGL, and the display {name} offers none (no GLX): use a display with OpenGL, or start Xvfb with its GLX extension.";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"WordParty needs an X display and OpenGL, but the X11 library (libX11.so.6) is not installed: install it and {how}.";
        }
        return string.IsNullOrEmpty(name)
            ? $"WordParty needs an X display and OpenGL, and DISPLAY is not set: {how}."
            : $"WordParty needs an X display and OpenGL, and the display {name} does not answer: {how}.";
    }

    /// <summary>
    /// Keeps ALSA's own error lines (dozens of them on a machine without a sound card) off the console until the
    /// result is disposed; the game says in one line of its own that it runs without sound. Does nothing where ALSA is
    /// not there.
    /// </summary>
    public static IDisposable QuietSoundLibrary()
    {
        if (!OperatingSystem.IsLinux()) return Restore.None;
        try
        {
            snd_lib_error_set_handler(&IgnoreAlsaError);
            return new Restore(() => snd_lib_error_set_handler(null));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Restore.None;
        }
    }

    /// <summary>The rasteriser threads software GL is asked for, unless the player set their own number.</summary>
    public const int SoftwareRasteriserThreads = 4;

    /// <summary>
    /// Software GL (Mesa's llvmpipe, what a machine without a working GPU driver draws with) starts a rasteriser thread
    /// for every processor and wakes them all for each batch of drawing. The game's frames redraw a few small places, and
    /// on a machine with many processors the waking costs more than the sharing saves: measured at the idle menu, four
    /// threads take a third less processor time per frame than fifteen, and a turn of the match holds 60 frames a second
    /// in a wide window as well. A number the player set (LP_NUM_THREADS) stands; other drivers do not read it. Call before
    /// the window opens.
    /// </summary>
    public static void LimitSoftwareRasteriser()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            setenv("LP_NUM_THREADS", SoftwareRasteriserThreads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: the driver keeps its own number.
        }
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    // ALSA calls its handler as printf does (file, line, function, error, format, ...); the arguments are not read.
    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, int* majorOpcode, int* firstEvent, int* firstError);

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);

    private sealed class Restore(Action? undo) : IDisposable
    {
        public static readonly Restore None = new(null);
        public void Dispose() => undo?.Invoke();
    }
}
