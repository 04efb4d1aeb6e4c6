/*
 * Builds the linux-x64 package once per compilation mode and reports how long each build takes to
 * start, draw and quit. Run publishes and stages the candidates, starts each of them once per
 * round, and prints medians, ranges and ratios against the Jit build. Start performs one run under
 * /usr/bin/time and yields wall and CPU seconds, or null for a failed run. XServer supplies the
 * display that the runs share and must stay open until the last one ends.
 */
using System.Diagnostics;
using System.Globalization;

namespace WordParty.Release;

/// <summary>
/// The measurement behind the packages' build choice: the linux-x64 package built each way, started side by side,
/// interleaved, from process start until it has drawn its first frames and saved a screenshot of them
/// (<c>--screenshot --after 0</c>, the third frame) and quit, each run on a fresh data directory.
/// </summary>
public static class StartupComparison
{
    /// <summary>
    /// Wall and Cpu hold seconds and grow together, one entry per successful measured run, so equal
    /// positions in the two lists belong to the same run.
    /// </summary>
    private sealed record Candidate(Compilation Compilation, string Executable)
    {
        public List<double> Wall { get; } = [];
        public List<double> Cpu { get; } = [];
        public int Failures { get; set; }
    }

    /// <summary>
    /// Returns 2 when the machine cannot run the comparison, 1 when a measured run failed,
    /// otherwise 0. A NativeAot build that was left out does not change the code.
    /// </summary>
    public static int Run(string repo, int runs, Action<string> log)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/time"))
        {
            log("The start-up comparison runs on Linux with /usr/bin/time (apt-get install time).");
            return 2;
        }
        var version = ReleaseBuilder.ReadVersion(repo);
        var work = Path.Combine(Path.GetTempPath(), "wordparty-startup-" + Guid.NewGuid().ToString("N")[..12]);
        using var display = XServer.Open();
        try
        {
            var target = Target.Of("linux-x64");
            log($"Building linux-x64 three ways in {work} …");
            // The builds run in parallel, so each has its own folder, and the sort restores the
            // enum's order for the log and the rotation.
            var built = Enum.GetValues<Compilation>().AsParallel().Select(c =>
            {
                var folder = Path.Combine(work, c.ToString());
                try
                {
                    var published = ReleaseBuilder.Publish(target, repo, folder, version, c);
                    var top = ReleaseBuilder.Stage(target, published, Path.Combine(folder, "stage"), repo, version);
                    return (c, Candidate: new Candidate(c, Path.Combine(top, target.ExecutableName)), Error: (string?)null);
                }
                catch (InvalidOperationException e) when (c == Compilation.NativeAot)
                {
                    // Native AOT needs a native tool chain (clang or gcc) that a machine may lack; the others do not.
                    return (c, Candidate: (Candidate?)null, Error: e.Message);
                }
            }).OrderBy(b => b.c).ToList();
            foreach (var (c, _, error) in built.Where(b => b.Error is not null)) log($"  {c} could not be built and is left out: {error}");
            var candidates = built.Where(b => b.Candidate is not null).Select(b => b.Candidate!).ToList();

            // One round unmeasured, so every candidate starts from a warm disk cache.
            for (var round = -1; round < runs; round++)
            {
                for (var k = 0; k < candidates.Count; k++)
                {
                    // Math.Max keeps the warm-up round, -1, from giving a negative index. With
                    // three candidates, round 1 visits positions 1, 2, 0, so no build keeps the
                    // same place in the order.
                    var c = candidates[(k + Math.Max(round, 0)) % candidates.Count]; // the order turns each round
                    var result = Start(c.Executable, display.Name, Path.Combine(work, "runs", $"{c.Compilation}-{round + 1}"));
                    // A failed warm-up run is dropped here too and does not count towards
                    // Failures.
                    if (round < 0) continue;
                    if (result is { } r)
                    {
                        c.Wall.Add(r.Wall);
                        c.Cpu.Add(r.Cpu);
                    }
                    else c.Failures++;
                }
            }

            log($"Start-up to the third drawn frame and exit, linux-x64 package, {runs} interleaved runs each (median, range):");
            // Only a NativeAot failure is caught above; a failed Jit build ends the method
            // earlier, so First finds its entry.
            var jit = candidates.First(c => c.Compilation == Compilation.Jit);
            foreach (var c in candidates)
            {
                var size = new FileInfo(c.Executable).Length / 1024.0 / 1024.0;
                var line = $"  {c.Compilation,-11} wall {Stats(c.Wall, 1000, "ms")}, CPU {Stats(c.Cpu, 1000, "ms")}, executable {size:F0} MiB";
                if (c.Failures > 0) line += $", {c.Failures} runs failed";
                if (c != jit && c.Wall.Count == jit.Wall.Count && c.Wall.Count > 0)
                {
                    // Zip divides entries at the same list position, and the median is then taken
                    // over those ratios, not as a ratio of the two medians. A run of 0.3 s against
                    // 0.6 s gives 0.50.
                    var wallRatio = c.Wall.Zip(jit.Wall, (a, b) => a / b).ToList();
                    var cpuRatio = c.Cpu.Zip(jit.Cpu, (a, b) => a / b).ToList();
                    line += $"; against Jit, run by run: wall × {Stats(wallRatio, 1, "")}, CPU × {Stats(cpuRatio, 1, "")}";
                }
                log(line);
            }
            return candidates.Any(c => c.Failures > 0) ? 1 : 0;
        }
        finally
        {
            // An IOException during clean-up, including a folder that was never created, must not
            // replace the result or an earlier exception.
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    private static (double Wall, double Cpu)? Start(string exe, string display, string folder)
    {
        Directory.CreateDirectory(folder);
        var times = Path.Combine(folder, "time.txt");
        var psi = new ProcessStartInfo("/usr/bin/time") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = folder };
        // The time tool writes user and system CPU seconds to its own file, apart from the game's
        // output. The data directory lies inside this run's folder, which keeps runs independent.
        foreach (var a in new[] { "-f", "%U %S", "-o", times, exe, "--screenshot", Path.Combine(folder, "shot.png"), "--after", "0",
                     "--size", "540x960", "--data-dir", Path.Combine(folder, "data") })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["WORDPARTY_OnlineCheckUrl"] = "";
        psi.Environment["WORDPARTY_ConfigServer"] = "";
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Both pipes are drained while waiting; a full pipe would otherwise block the child until
        // the timeout.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // The game is a child of the time tool, so the whole process tree has to be killed.
            p.Kill(true);
            return null;
        }
        // Read before the remaining output is collected, so that this does not count as start-up
        // time.
        var wall = clock.Elapsed.TotalSeconds;
        _ = output.Result + errors.Result;
        if (p.ExitCode != 0 || !File.Exists(Path.Combine(folder, "shot.png"))) return null;
        // The file holds two numbers: "0.52 0.08" gives 0.60 s of CPU. It is parsed only after the
        // exit code check, because the time tool adds a message line when the command fails.
        var parts = File.ReadAllText(times).Trim().Split(' ');
        var cpu = parts.Sum(x => double.Parse(x, CultureInfo.InvariantCulture));
        return (wall, cpu);
    }

    private static string Stats(List<double> values, double scale, string unit)
    {
        if (values.Count == 0) return "none";
        var sorted = values.Order().ToList();
        // For four values this averages sorted positions 1 and 2; for five it takes position 2.
        var median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
        // Scale 1 marks ratios, which need two decimals; times scaled to milliseconds are rounded
        // to whole numbers, so 0.8234 s prints as 823ms.
        var format = scale == 1 ? "F2" : "F0";
        string F(double v) => (v * scale).ToString(format, CultureInfo.InvariantCulture);
        return $"{F(median)}{unit} ({F(sorted[0])}–{F(sorted[^1])})";
    }

    /// <summary>The X display to start the candidates on: $DISPLAY, or an Xvfb of its own, started on a free number.</summary>
    private sealed class XServer : IDisposable
    {
        /// <summary>
        /// Null when the display came from the environment; Dispose then leaves that server
        /// running.
        /// </summary>
        private readonly Process? _xvfb;
        public string Name { get; }

        private XServer(string name, Process? xvfb) { Name = name; _xvfb = xvfb; }

        public static XServer Open()
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d) return new XServer(d, null);
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // With -displayfd 1, Xvfb picks a free display number itself and writes it to standard
            // output once it is ready, so reading that line also waits for the server.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var x = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb could not be started.");
            x.BeginErrorReadLine();
            var line = x.StandardOutput.ReadLineAsync();
            // If Xvfb exits early the line is null, which fails the parse and ends in the same
            // exception as a timeout.
            if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out var n))
            {
                if (!x.HasExited) x.Kill();
                throw new InvalidOperationException("No DISPLAY, and Xvfb did not start (apt-get install xvfb).");
            }
            return new XServer($":{n}", x);
        }

        public void Dispose()
        {
            if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
            _xvfb?.Dispose();
        }
    }
}
