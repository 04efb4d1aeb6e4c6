using System.Diagnostics;
using Raylib_cs;
using WordParty.Desktop.Audio;
using WordParty.Desktop.Bench;
using WordParty.Desktop.Images;
using WordParty.Desktop.Input;
using WordParty.Desktop.Text;
using WordParty.Platform.Host;

namespace WordParty.Desktop;

/// <summary>The game in a real, resizable raylib window.</summary>
internal static unsafe class DesktopHost
{
    private static readonly Rgba Backstop = Rgba.Hex("#1E1B4B");

    /// <summary>The window's title: the game's Persian name, then its Latin one.</summary>
    public const string Title = "پارتی کلمات · WordParty";

    public static void Log(string line) => Console.Error.WriteLine($"[desktop] {line}");

    /// <summary>Runs until the game quits, the window closes or the screenshot is taken; returns the process exit code.</summary>
    public static int Run(CommandLine cmd, Func<HostServices, GameStartOptions, IGameLoop> createGame)
    {
        BenchProbe? probe;
        try
        {
            probe = BenchProbe.FromEnvironment();
        }
        catch (ArgumentException e)
        {
            Log(e.Message);
            return 2;
        }
        var baseDir = AppContext.BaseDirectory;
        var fontDir = Path.Combine(baseDir, "assets", "fonts");
        byte[] regularBytes, boldBytes;
        FontMetrics metrics;
        try
        {
            regularBytes = File.ReadAllBytes(Path.Combine(fontDir, "Vazirmatn-Regular.ttf"));
            boldBytes = File.ReadAllBytes(Path.Combine(fontDir, "Vazirmatn-Bold.ttf"));
            metrics = new FontMetrics(TrueTypeInfo.Parse(regularBytes), TrueTypeInfo.Parse(boldBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log($"The game's fonts could not be read from {fontDir}: {e.Message}");
            return 1;
        }

        // Without a display raylib's window set-up crashes in native code: say what is missing and stop.
        if (NativeSetup.DisplayProblem(out var displayCheck) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return NativeSetup.NoDisplayExitCode;
        }

        // The data directory is also the working folder: whatever lands in the working folder (raylib's own F12 and
        // Ctrl+F12 captures) goes there, never beside the executable, which may be a read-only install. A folder that
        // cannot be made or entered leaves the working folder as it is; the game says what it cannot write and goes on.
        var dataDir = WordParty.Platform.DataDirectory.Resolve(cmd.DataDirectory);
        try
        {
            Directory.CreateDirectory(dataDir);
            Directory.SetCurrentDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log($"The data directory cannot be the working folder: {e.Message}");
        }

        // Nothing is readied on another thread while the window opens: measured, a second thread loading the same
        // libraries as this one costs the start-up more processor time than it saves it in waiting.
        NativeSetup.LimitSoftwareRasteriser();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow((int)Canvas.Width, (int)Canvas.Height, Title);
        displayCheck.Dispose();
        if (!Raylib.IsWindowReady())
        {
            Log("The window could not be opened (is there a display?)");
            return 1;
        }
        // Escape is the game's back key, never raylib's quit key (InitWindow resets this, so it comes after).
        Raylib.SetExitKey(KeyboardKey.Null);
        PlaceFirstWindow(cmd.WindowSize);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        var audio = new DeferredAudioBackend(OpenSoundDevice, Log);
        var fonts = new FontLibrary(regularBytes, boldBytes, metrics, Log);
        var renderer = new RaylibRenderer(fonts, metrics, Log);
        try
        {
            var host = new HostServices(metrics, audio, new RaylibImageDecoder(Log), new SystemUrlOpener());
            // Texts shaped from the first scene on remember their reading order for the automation file.
            if (cmd.AutomationPath is not null) WordParty.Platform.Text.TextShaper.RememberLogical = true;
            var game = createGame(host, new GameStartOptions(baseDir, dataDir) { FirstScene = probe?.OpenScene });
            // The sound device is looked for once the first frame is up, and the clips are rendered beside the game then,
            // so none is rendered on the frame that first plays it (the menu's tune takes a while); nothing is rendered
            // for a device that is not there.
            // The window's icon (seven pictures decoded) goes up then too: the first frame does not wait for it.
            void AfterFirstFrame()
            {
                audio.OpenSoon(device =>
                {
                    if (device.IsAvailable)
                        new Thread(Platform.Audio.ClipBank.RenderAll) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "WordParty sound renderer" }.Start();
                });
                WindowIcon.Apply(baseDir, Log);
            }
            return Loop(game, renderer, cmd, probe, AfterFirstFrame);
        }
        finally
        {
            renderer.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
    }

    // A machine without a sound card gets the game's own line about it, not the sound library's many.
    private static IAudioBackend OpenSoundDevice()
    {
        using (NativeSetup.QuietSoundLibrary())
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try
            {
                return RaylibAudioBackend.Open(Log);
            }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }
    }

    private static void PlaceFirstWindow((int Width, int Height)? asked)
    {
        var monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = asked ?? Letterbox.FirstWindowSize(mw, mh);
        Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - w) / 2), (int)origin.Y + Math.Max(0, (mh - h) / 2));
        }
    }

    private static int Loop(IGameLoop game, RaylibRenderer renderer, CommandLine cmd, BenchProbe? probe, Action? afterFirstFrame)
    {
        var fps = Math.Max(1, game.TargetFrameRate);
        Raylib.SetTargetFPS(fps);
        var input = new InputCollector();
        var clock = Stopwatch.StartNew();
        var frames = 0;
        var automation = cmd.AutomationPath is { } path && game is WordParty.Platform.Engine.Game g
            ? new WordParty.Platform.Automation.AutomationWriter(g, path)
            : null;
        while (!Raylib.WindowShouldClose() && !game.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

            var minimised = Raylib.IsWindowMinimized();
            var box = minimised ? Letterbox.For(0, 0) : Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // A stalled window (dragged, or the first frame's font baking) must not eat a turn's clock.
            var dt = Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f) * cmd.TimeScale;
            var events = input.Collect(box);
            if (probe is not null) events = probe.Input(game, events);
            game.Frame(dt, events); // the frame also lets the audio backend let go of finished voices
            if (automation is not null && !box.IsEmpty)
            {
                try
                {
                    automation.AfterFrame(r =>
                    {
                        var o = box.ToWindow(new Vec2(r.X, r.Y));
                        return new RectF(o.X, o.Y, r.W * box.Scale, r.H * box.Scale);
                    });
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log($"The automation file could not be written: {e.Message}");
                }
            }

            renderer.BeginFrame(box);
            if (!box.IsEmpty)
            {
                game.Draw(renderer);
                renderer.EndFrame();
                renderer.Render();
            }
            Raylib.BeginDrawing();
            renderer.Present();
            frames++;
            var shoot = cmd.ScreenshotPath is not null && frames >= 3 && clock.Elapsed.TotalSeconds >= cmd.ScreenshotAfterSeconds;
            var saved = shoot && SaveScreenshot(cmd.ScreenshotPath!);
            Raylib.EndDrawing();
            renderer.AfterFrame();
            // The benchmark reads a frame as it goes up, as the bare program does; what waits for the first frame
            // (the icon, the sound device) comes after it and is not part of it.
            var probed = !shoot && probe is not null && !box.IsEmpty && probe.AfterFrame(game);
            if (frames == 1) afterFirstFrame?.Invoke();
            if (shoot) return saved ? 0 : 1;
            if (probed) return 0;

            if (game.TargetFrameRate != fps && game.TargetFrameRate > 0)
            {
                fps = game.TargetFrameRate;
                Raylib.SetTargetFPS(fps);
            }
        }
        return 0;
    }

    /// <summary>
    /// Reads the finished frame before it is swapped away and writes it from C#, so any path works
    /// (raylib's own TakeScreenshot keeps only the file name and writes into the working folder).
    /// </summary>
    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0)
            {
                Log($"Screenshot could not be encoded");
                return false;
            }
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(path, new ReadOnlySpan<byte>(data, size).ToArray());
                Log($"Screenshot saved to {path} ({image.Width} × {image.Height})");
                return true;
            }
            finally { Raylib.MemFree(data); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log($"Screenshot could not be saved to {path}: {e.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
