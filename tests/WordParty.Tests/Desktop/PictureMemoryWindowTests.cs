using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using WordParty.Tests.Services;

namespace WordParty.Tests.Desktop;

/// <summary>
/// The real game in a child process, fed its remote settings and pictures by a server of this test: the resident memory
/// at the menu with two pictures of the largest kinds against the same menu without pictures.
/// </summary>
public class PictureMemoryWindowTests : IClassFixture<XDisplayFixture>, IDisposable
{
    private const long MiB = 1024 * 1024;
    private readonly XDisplayFixture _x;
    private readonly LoopbackServer _server = new();
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "wordparty-pictures-" + Guid.NewGuid().ToString("N"));

    public PictureMemoryWindowTests(XDisplayFixture x)
    {
        _x = x;
        Directory.CreateDirectory(_temp);
        _server.MapText("/check", ServiceKit.OnlinePage);
    }

    public void Dispose()
    {
        _server.Dispose();
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    private sealed record Run(long MenuRss, long PeakRss, string Log, string Shot);

    /// <summary>Runs the game until 7 s after its start and samples its resident memory at the menu (from 5 s on).</summary>
    private Run RunMenu(string name, bool pictures)
    {
        // No update notice: nothing dims the menu over the pictures.
        _server.MapText("/fetch.php", ServiceKit.Config(_server, pictures ? "1" : "0", pictures ? "1" : "0", ",\"updateversion\":\"10\""));
        var data = Directory.CreateDirectory(Path.Combine(_temp, name)).FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"texts\":{\"V12\":\"1\",\"SplashFirst\":\"1\",\"FirstPageHelper\":\"1\",\"LastDate\":\"2099-01-01 00:00:00\"},\"integers\":{}}");
        var shot = Path.Combine(_temp, name + ".png");
        var environment = new Dictionary<string, string>
        {
            ["WORDPARTY_OnlineCheckUrl"] = _server.Url("/check"),
            ["WORDPARTY_OnlineCheckMarker"] = ServiceKit.CheckMarker,
            ["WORDPARTY_ConfigServer"] = _server.BaseUrl,
        };
        var atMenu = new List<long>();
        long peak = 0;
        var (code, log) = WindowTests.RunGameVia([], _x.Display!, environment,
            ["--data-dir", data, "--screenshot", shot, "--after", "7", "--size", "540x960"], p =>
            {
                var clock = Stopwatch.StartNew();
                while (!p.HasExited)
                {
                    if (Status(p.Id) is { } s)
                    {
                        peak = Math.Max(peak, s.Peak);
                        if (clock.Elapsed.TotalSeconds >= 5) atMenu.Add(s.Resident);
                    }
                    Thread.Sleep(100);
                }
            });
        Assert.True(code == 0, $"exit code {code}\n{log}");
        Assert.Contains("Scene switch: SplashScene -> MainScene", log);
        Assert.NotEmpty(atMenu);
        atMenu.Sort();
        return new Run(atMenu[atMenu.Count / 2], peak, log, shot);
    }

    private static (long Resident, long Peak)? Status(int pid)
    {
        try
        {
            long rss = 0, hwm = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kib(line);
            }
            return rss > 0 ? (rss, hwm) : null;
        }
        catch (IOException)
        {
            return null; // it has just ended
        }
    }

    private static long Kib(string line) =>
        long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;

    private static int CountNear(string png, (int R, int G, int B) colour)
    {
        var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(png));
        try
        {
            var n = 0;
            for (var y = 0; y < image.Height; y += 2)
                for (var x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (Math.Abs(c.R - colour.R) < 24 && Math.Abs(c.G - colour.G) < 24 && Math.Abs(c.B - colour.B) < 24) n++;
                }
            return n;
        }
        finally { Raylib.UnloadImage(image); }
    }

    [SkippableFact]
    public void Pictures_of_many_megapixels_neither_freeze_the_menu_nor_eat_its_memory()
    {
        Skip.If(_x.Display is null, "No X server for the window test: " + _x.Problem);
        if (!OperatingSystem.IsLinux()) return; // resident memory is read from /proc

        var plain = RunMenu("plain", pictures: false);

        // Two pictures within the 4 MiB download cap and the side limit that decode to 64 megapixels each: refused.
        _server.MapBytes("/ad.png", TestPng.MakeFlat(8192, 8192, (0, 255, 0)));
        _server.MapBytes("/event.png", TestPng.MakeFlat(8192, 8192, (255, 0, 255)));
        var huge = RunMenu("huge", pictures: true);
        Assert.Contains("Download failed", huge.Log);

        // The largest kept: 2048 × 2048, decoded and scaled to the largest slot beside the frame loop, its pixels let go
        // once they are on the GPU.
        _server.MapBytes("/ad.png", TestPng.MakeFlat(2048, 2048, (0, 255, 0)));
        _server.MapBytes("/event.png", TestPng.MakeFlat(2048, 2048, (255, 0, 255)));
        var large = RunMenu("large", pictures: true);
        Assert.DoesNotContain("Download failed", large.Log);
        Assert.True(CountNear(large.Shot, (0, 255, 0)) > 1000, "the advert picture is on the menu");
        Assert.True(CountNear(large.Shot, (255, 0, 255)) > 1000, "the event picture is on the menu");

        var report = $"menu without pictures {plain.MenuRss / MiB} MiB (peak {plain.PeakRss / MiB}); " +
                     $"two 8192² {huge.MenuRss / MiB} MiB (peak {huge.PeakRss / MiB}); two 2048² {large.MenuRss / MiB} MiB (peak {large.PeakRss / MiB})";
        Console.WriteLine(report);
        Assert.True(huge.MenuRss <= plain.MenuRss + 64 * MiB, report);
        Assert.True(large.MenuRss <= plain.MenuRss + 64 * MiB, report);
    }
}
