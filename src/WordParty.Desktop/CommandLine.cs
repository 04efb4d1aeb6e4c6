/*
 * Turns the argument list into one immutable record that DesktopHost.Run reads for the window,
 * data folder, clock and captures. Parse walks the arguments once, letting an option that needs a
 * value consume the next argument, and checks combinations only after the walk, so options may
 * come in any order. Anything unknown or out of range throws ArgumentException, and a repeated
 * option keeps its last value.
 */
using System.Globalization;

namespace WordParty.Desktop;

/// <summary>What the desktop program was asked to do on its command line.</summary>
internal sealed record CommandLine(
    string? ScreenshotPath,
    double ScreenshotAfterSeconds,
    string? DataDirectory,
    (int Width, int Height)? WindowSize,
    bool ShowHelp,
    string? Scene = null,
    bool ShowVersion = false,
    string? AutomationPath = null,
    double TimeScale = 1)
{
    /// <summary>
    /// The default of 2 seconds and the 0.1 to 100 range are written again in Parse, so change both
    /// places together.
    /// </summary>
    public const string Usage =
        "Usage: WordParty [--data-dir DIR] [--size WIDTHxHEIGHT] [--scene NAME] [--screenshot FILE.png [--after SECONDS]] [--version]\n" +
        "  --data-dir DIR        keep the database and settings in DIR instead of the user's data folder\n" +
        "  --size WxH            open the window at this size in pixels (default: the canvas's shape, 90 % of the screen's height)\n" +
        "  --screenshot FILE     save a PNG of the window after --after seconds (default 2), then quit\n" +
        "  --after SECONDS       how long to run before the screenshot\n" +
        "  --scene NAME          open this scene instead of the start-up screen (a preview for developers)\n" +
        "  --version             print the game's version\n" +
        "  --automation FILE     keep FILE up to date with the widgets on screen (names, kinds, window pixels, texts, tappable)\n" +
        "  --time-scale N        run the game's clock N times faster (0.1 to 100): waits, animations and the turn clock alike";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for the player on anything wrong.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        string? shot = null, dataDir = null, scene = null, automation = null;
        var timeScale = 1.0;
        // Stays null until --after is seen, which lets the check after the loop tell an explicit 2
        // from the default.
        double? after = null;
        (int, int)? size = null;
        // These only set flags and parsing goes on, so a bad argument after --help still throws.
        bool help = false, version = false;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Moves the loop's own index, so the value is not read again as an option. It takes
            // whatever comes next, even another option: "--scene --version" yields a scene named
            // "--version".
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--screenshot":
                    // Made absolute here because DesktopHost.Run later changes the working folder
                    // to the data directory; a relative path would then land there.
                    shot = Path.GetFullPath(Value());
                    break;
                case "--after":
                    var v = Value();
                    // NaN is false in both range comparisons, so only the IsFinite test rejects
                    // it. The invariant culture keeps "1.5" meaning the same on every system.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !double.IsFinite(secs) || secs < 0 || secs > 3600)
                        throw new ArgumentException($"--after wants a number of seconds from 0 to 3600, not '{v}'.");
                    after = secs;
                    break;
                case "--data-dir":
                    var d = Value();
                    if (string.IsNullOrWhiteSpace(d)) throw new ArgumentException("--data-dir needs a folder.");
                    dataDir = Path.GetFullPath(d);
                    break;
                case "--size":
                    size = ParseSize(Value());
                    break;
                case "--scene":
                    scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) throw new ArgumentException("--scene needs a scene name.");
                    break;
                case "--version":
                    version = true;
                    break;
                case "--automation":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file)) throw new ArgumentException("--automation needs a file.");
                    automation = Path.GetFullPath(file);
                    break;
                case "--time-scale":
                    var t = Value();
                    // The result multiplies each frame's time after DesktopHost caps that at 0.25
                    // s, so a scale of 100 can advance the game by up to 25 s in one frame.
                    if (!double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out timeScale) || !double.IsFinite(timeScale)
                        || timeScale < 0.1 || timeScale > 100)
                        throw new ArgumentException($"--time-scale wants a number from 0.1 to 100, not '{t}'.");
                    break;
                case "-h" or "--help":
                    help = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{a}'.");
            }
        }
        // Tested after the loop so that "--after 5 --screenshot a.png" is accepted as readily as
        // the reverse order.
        if (after is not null && shot is null) throw new ArgumentException("--after only goes with --screenshot.");
        return new CommandLine(shot, after ?? 2.0, dataDir, size, help, scene, version, automation, timeScale);
    }

    private static (int, int) ParseSize(string s)
    {
        var parts = s.Split('x', 'X');
        // Exactly two parts are needed, so "800X600" passes and "800x600x2" does not.
        // NumberStyles.None allows digits only: signs, spaces and separators are refused. Both
        // limits are inclusive.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 100 and <= 16384 && h is >= 100 and <= 16384)
            return (w, h);
        throw new ArgumentException($"--size wants WIDTHxHEIGHT in pixels (100 to 16384), not '{s}'.");
    }
}
