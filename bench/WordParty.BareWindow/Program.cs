using System.Globalization;
using System.Numerics;
using Raylib_cs;
using WordParty.Desktop.Bench;
using WordParty.Desktop.Text;

// The bare reference program of the window benchmarks: the game's window (same size, same flags, same placement),
// Vazirmatn Regular loaded with the game's whole glyph set at the body text's size, and text drawn on a plain
// background. Without --measure or --rss it quits after its first frame.
//   --size WxH      window size in pixels (default 540x960)
//   --lines N       lines of text drawn every frame (default 1)
//   --warmup S, --measure S, --rss S,S   as the game's WORDPARTY_BENCH keys of the same names
var size = (W: 540, H: 960);
var lines = 1;
double warmup = 0, measure = 0;
var rss = new List<double>();
for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    double Seconds() => double.Parse(Next(), CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--size":
            var wh = Next().Split('x');
            size = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
            break;
        case "--lines": lines = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--warmup": warmup = Seconds(); break;
        case "--measure": measure = Seconds(); break;
        case "--rss": rss.AddRange(Next().Split(',').Select(s => double.Parse(s, CultureInfo.InvariantCulture))); break;
        default: throw new ArgumentException($"unknown option {args[i]}");
    }
}

var fontBytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Vazirmatn-Regular.ttf"));
var info = TrueTypeInfo.Parse(fontBytes);

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
Raylib.InitWindow(540, 960, "WordParty");
if (!Raylib.IsWindowReady()) return 1;
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetWindowSize(size.W, size.H);
var monitor = Raylib.GetCurrentMonitor();
var origin = Raylib.GetMonitorPosition(monitor);
Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (Raylib.GetMonitorWidth(monitor) - size.W) / 2),
    (int)origin.Y + Math.Max(0, (Raylib.GetMonitorHeight(monitor) - size.H) / 2));
Raylib.SetWindowMinSize(180, 320);
Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
Raylib.SetTargetFPS(60);

var scale = Math.Min(size.W / 540f, size.H / 960f);
var pixels = (int)MathF.Round(24 * info.RaylibSizePerEm * scale);
var glyphs = GlyphSet.For(info);
var font = Raylib.LoadFontFromMemory(".ttf", fontBytes, pixels, glyphs, glyphs.Length);
Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);

// About as many letters a line as a line of the menu; Arabic-block letters, which the glyph set holds.
const string Line = "بازی گروهی حدس کلمه با دوستان";
var meter = new BenchMeter(warmup, measure, rss.ToArray());
var background = new Color(30, 27, 75, 255);
var done = false;
while (!done && !Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    for (var l = 0; l < lines; l++)
        Raylib.DrawTextEx(font, Line, new Vector2(24 * scale, (120 + l * 44) * scale), pixels, 0, Color.White);
    Raylib.EndDrawing();
    meter.AfterFrame("bare", sceneReached: true);
    done = meter.Done;
}
Raylib.UnloadFont(font);
Raylib.CloseWindow();
return 0;
