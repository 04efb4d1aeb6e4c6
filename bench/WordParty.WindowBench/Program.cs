/*
 * Runs two programs as child processes and prints their timings and memory side by side.
 * Bench.Execute reads the options, opens an XDisplay and calls one of three benchmarks, whose
 * rounds each start the bare program and then the game. Run.Start launches a process, waits for
 * it, and gathers its "[bench]" lines and the figures of the time tool. The benchmarks feed those
 * numbers to a Table under a text label, and the table prints medians and ratios after the last
 * round. An ArgumentException from anywhere on this path prints the usage and gives exit code 2.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using WordParty.WindowBench;

// The window benchmarks: the built game against the bare reference program (bench/WordParty.BareWindow), run in turn,
// on the display in DISPLAY or on an Xvfb of their own. See the README's "Benchmarks" section.
try
{
    return Bench.Execute(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Bench.Usage);
    return 2;
}

namespace WordParty.WindowBench
{
    /// <summary>
    /// A screen the frame benchmark measures: the name printed, the scene, and how the game gets there. Every run starts
    /// from a fresh data folder; <paramref name="Primed"/> first runs the game once to the menu in it (the welcome seen,
    /// the database seeded), as a player's second start. <paramref name="Open"/> opens a scene directly instead of the
    /// start-up screen; <paramref name="Taps"/> are widget names (or paths) tapped in turn, each once it is shown.
    /// </summary>
    internal sealed record Screen(string Name, string Scene, string? Open = null, string[]? Taps = null, bool Primed = true);

    /// <summary>
    /// The static path, size and display fields are set by Execute before any program starts, and
    /// RunBare and RunGame read them from there.
    /// </summary>
    internal static class Bench
    {
        // The taps of a player from the menu to the category grid (fields in this order: the screens below use them).
        private static readonly string[] ToTheCategories = ["StartGame", "MatchType1", "MatchType2", "Next", "Next"];

        /// <summary>The screens of the frame benchmark. A new screen is one more line.</summary>
        private static readonly Screen[] Screens =
        [
            new("idle menu", "MainScene"),
            // A normal match of two teams: the mode chosen in the set-up form's chooser, then the rounds board's start.
            new("category grid", "Categoryscene", Taps: [.. ToTheCategories]),
            // The first choice on the grid, the helper's two steps, and the turn runs: its clock and the word's card.
            new("match turn", "MatchScene", Taps: [.. ToTheCategories, "Difficulty1", "NormallModeHelperReadyButton", "NormallModeHelperStartButton"]),
        ];

        /// <summary>
        /// The defaults named here are repeated by hand from the fields below and the locals in
        /// Execute, so change both together.
        /// </summary>
        public const string Usage = """
            Usage: WordParty.WindowBench COMMAND [OPTIONS]
              startup   start to the first drawn frame, and to the menu's first frame
              frames    process CPU per frame on each screen, against the bare program drawing text in a loop
              memory    resident memory at the idle menu, against the bare program's loop
            Options:
              -n RUNS          runs of each program, interleaved (default 5)
              --game PATH      the built game (default bench/out/game/WordParty.Desktop)
              --bare PATH      the bare program (default bench/out/bare/WordParty.BareWindow)
              --size WxH       window size (default 540x960)
              --warmup S       frames: seconds on the screen before measuring (default 3)
              --measure S      frames: seconds measured (default 10)
              --lines N        frames: lines of text the bare program draws (default 8)
              --at S,S         memory: seconds after the menu's first frame to read resident memory (default 5,60)
              --only NAME      frames: only the screen of that name
            """;

        /// <summary>
        /// Relative paths resolve against the current directory, so the defaults suit a start from
        /// the folder that holds bench.
        /// </summary>
        private static string _game = "bench/out/game/WordParty.Desktop";
        private static string _bare = "bench/out/bare/WordParty.BareWindow";
        private static string _size = "540x960";
        private static string _display = "";

        public static int Execute(string[] args)
        {
            if (args.Length == 0) throw new ArgumentException("No command.");
            var command = args[0];
            int runs = 5, lines = 8;
            double warmup = 3, measure = 10;
            var at = new[] { 5.0, 60.0 };
            string? only = null;
            for (var i = 1; i < args.Length; i++)
            {
                // Moves the loop's own index on, so a value is not read again as an option. When
                // the value is missing the index stays put, and the message names the option
                // itself.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
                switch (args[i])
                {
                    case "-n": runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--game": _game = Next(); break;
                    case "--bare": _bare = Next(); break;
                    case "--size": _size = Next(); break;
                    case "--warmup": warmup = Number(Next()); break;
                    case "--measure": measure = Number(Next()); break;
                    case "--lines": lines = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--at": at = Next().Split(',').Select(Number).ToArray(); break;
                    case "--only": only = Next(); break;
                    default: throw new ArgumentException($"Unknown option {args[i]}.");
                }
            }
            // Checked before the display is opened, so a missing build is reported without
            // starting an Xvfb.
            foreach (var exe in new[] { _game, _bare })
                if (!File.Exists(exe)) throw new ArgumentException($"{exe} is not there: publish it first (see the README).");

            // Disposed when the method ends, after the tables are printed; an Xvfb started here
            // has to outlive all the runs.
            using var display = XDisplay.Open();
            _display = display.Name;
            Console.WriteLine($"display {_display}, window {_size}, {runs} interleaved runs of each; medians [min–max]");
            switch (command)
            {
                case "startup": Startup(runs); break;
                case "frames": Frames(runs, warmup, measure, lines, only); break;
                case "memory": Memory(runs, at); break;
                default: throw new ArgumentException($"Unknown command {command}.");
            }
            return 0;
        }

        private static double Number(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

        // ----- the three benchmarks -----

        private static void Startup(int runs)
        {
            var table = new Table();
            for (var r = 0; r < runs; r++)
            {
                // Without options the bare program quits after its first frame. The game runs
                // twice, since one run is timed to its first frame of all and the other to the
                // first frame of the menu.
                var bare = RunBare([]);
                var first = RunGame("measure=0", primed: false);
                var menu = RunGame("scene=MainScene", primed: false);
                table.Pair("start to first drawn frame, wall (s)", first.FirstFrameWall, bare.FirstFrameWall);
                table.Pair("start to first drawn frame, CPU (s)", first.Field("first-frame", "cpu_s"), bare.Field("first-frame", "cpu_s"));
                // The bare program has no menu, so null leaves its column and the ratio empty for
                // this figure.
                table.Pair("start to the menu's first frame, wall (s)", menu.FirstFrameWall, null);
                table.Pair("start to the menu's first frame, CPU (s)", menu.Field("first-frame", "cpu_s"), null);
                table.Pair("whole run to first frame and exit, wall (s), /usr/bin/time", first.Wall, bare.Wall);
                table.Pair("whole run to first frame and exit, CPU (s), /usr/bin/time", first.Cpu, bare.Cpu);
                table.Pair("peak resident to first frame (MiB), /usr/bin/time", first.PeakMiB, bare.PeakMiB);
                Console.Error.Write('.');
            }
            Console.Error.WriteLine();
            table.Print("game", "bare");
        }

        private static void Frames(int runs, double warmup, double measure, int lines, string? only)
        {
            // The name has to match exactly, including case, as in --only "idle menu".
            var screens = Screens.Where(s => only is null || s.Name == only).ToArray();
            if (screens.Length == 0) throw new ArgumentException($"No screen named {only}.");
            // Screen is a record, so keys compare by value; two entries with equal fields would
            // make ToDictionary throw.
            var tables = screens.ToDictionary(s => s, _ => new Table());
            // Invariant formatting keeps a decimal point in the probe text whatever the machine's
            // locale: 2.5 must not become 2,5.
            var window = string.Create(CultureInfo.InvariantCulture, $"warmup={warmup} measure={measure}");
            for (var r = 0; r < runs; r++)
            {
                // One bare run per round is the baseline for all the screens of that round, so
                // their ratios share a divisor.
                var bare = RunBare(["--lines", lines.ToString(CultureInfo.InvariantCulture), "--warmup", Str(warmup), "--measure", Str(measure)]);
                foreach (var s in screens)
                {
                    // Spaces part the keys and commas the taps. The category grid with default
                    // times gives "warmup=3 measure=10 scene=Categoryscene
                    // tap=StartGame,MatchType1,MatchType2,Next,Next".
                    var probe = new StringBuilder(window).Append(" scene=").Append(s.Scene);
                    if (s.Open is not null) probe.Append(" open=").Append(s.Open);
                    if (s.Taps is { Length: > 0 }) probe.Append(" tap=").Append(string.Join(',', s.Taps));
                    var game = RunGame(probe.ToString(), s.Primed);
                    var t = tables[s];
                    t.Pair("CPU per frame (ms), whole process", game.Field("frames", "cpu_ms_per_frame"), bare.Field("frames", "cpu_ms_per_frame"));
                    t.Pair("CPU (% of one core)", game.Field("frames", "cpu_core_percent"), bare.Field("frames", "cpu_core_percent"));
                    t.Pair("frames per second", game.Field("frames", "fps"), bare.Field("frames", "fps"));
                    t.Pair("longest frame (ms)", game.Field("frames", "worst_frame_ms"), bare.Field("frames", "worst_frame_ms"));
                    t.Pair("frames over 25 ms", game.Field("frames", "slow_frames"), bare.Field("frames", "slow_frames"));
                }
                Console.Error.Write('.');
            }
            Console.Error.WriteLine();
            foreach (var s in screens)
            {
                Console.WriteLine();
                Console.WriteLine($"{s.Name} ({s.Scene}) against the bare program drawing {lines} lines of text, {Str(measure)} s after {Str(warmup)} s");
                tables[s].Print("game", "bare");
            }
        }

        private static void Memory(int runs, double[] at)
        {
            var table = new Table();
            // The same list goes to both programs, and the loop below looks the readings up by the
            // same numbers: 5 and 60 become "5,60".
            var times = string.Join(',', at.Select(Str));
            for (var r = 0; r < runs; r++)
            {
                var bare = RunBare(["--lines", "8", "--rss", times]);
                var game = RunGame("scene=MainScene rss=" + times, primed: true);
                foreach (var t in at)
                    table.Pair($"resident at {Str(t)} s (MiB)", game.Rss(t), bare.Rss(t));
                table.Pair("peak resident (MiB), /usr/bin/time", game.PeakMiB, bare.PeakMiB);
                Console.Error.Write('.');
            }
            Console.Error.WriteLine();
            table.Print("game", "bare");
        }

        /// <summary>
        /// The shortest text that parses back to the same double, so 5.0 is written as "5". Run.Rss
        /// compares for equality and relies on this round trip.
        /// </summary>
        private static string Str(double d) => d.ToString(CultureInfo.InvariantCulture);

        // ----- running the programs -----

        private static Run RunBare(string[] args) => Run.Start(_bare, ["--size", _size, .. args], new Dictionary<string, string>(), _display);

        /// <summary>
        /// Gives each call a data folder of its own. A primed call starts the game twice on that
        /// folder and returns just the second run; Check on the first stops the benchmark if
        /// priming failed.
        /// </summary>
        private static Run RunGame(string probe, bool primed)
        {
            var data = Path.Combine(Path.GetTempPath(), "wordparty-windowbench-" + Guid.NewGuid().ToString("N"));
            try
            {
                string[] args = ["--size", _size, "--data-dir", data];
                if (primed) Run.Start(_game, args, GameEnvironment("scene=MainScene"), _display).Check();
                return Run.Start(_game, args, GameEnvironment(probe), _display).Check();
            }
            finally
            {
                // A folder that was never created ends up here too, as DirectoryNotFoundException
                // is an IOException. Failing to tidy up must not hide the result or an earlier
                // error.
                try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            }
        }

        // Never past this machine: no check page, no configuration server (as the window tests).
        private static Dictionary<string, string> GameEnvironment(string probe) => new()
        {
            ["WORDPARTY_BENCH"] = probe,
            ["WORDPARTY_OnlineCheckUrl"] = "",
            ["WORDPARTY_ConfigServer"] = "",
        };
    }

    /// <summary>One finished run of a program: what it printed as "[bench]" lines and what /usr/bin/time said of it.</summary>
    internal sealed class Run
    {
        private const string TimeTool = "/usr/bin/time";
        /// <summary>
        /// In order of arrival. Both output readers add to it, so access goes through a lock on the
        /// list.
        /// </summary>
        private readonly List<(string What, Dictionary<string, string> Fields)> _lines = [];
        private string _log = "";
        private int _exit;
        private string _command = "";

        /// <summary>
        /// Seconds from just before the process starts until its first "first-frame" line arrives
        /// here, so the launch is included. Null if no such line came.
        /// </summary>
        public double? FirstFrameWall { get; private set; }
        /// <summary>
        /// This and the next two come from the time tool and stay null without it. Table.Pair skips
        /// nulls, so the figure then prints as a dash.
        /// </summary>
        public double? Wall { get; private set; }
        public double? Cpu { get; private set; }
        public double? PeakMiB { get; private set; }

        /// <summary>
        /// Blocks until the program ends and does not judge the exit code; Check does that. A run
        /// of over 15 minutes is killed and throws TimeoutException with the output so far.
        /// </summary>
        public static Run Start(string exe, string[] args, Dictionary<string, string> env, string display)
        {
            var run = new Run { _command = exe + " " + string.Join(' ', args) };
            var timeFile = Path.GetTempFileName();
            var timed = File.Exists(TimeTool);
            var psi = new ProcessStartInfo(timed ? TimeTool : exe) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            // The tool's own options come first, then the program, then the program's arguments.
            // Writing to a file with -o keeps the figures out of the captured error stream; they
            // are wall, user and system seconds and peak resident KiB.
            if (timed) foreach (var a in new[] { "-f", "%e %U %S %M", "-o", timeFile, Path.GetFullPath(exe) }) psi.ArgumentList.Add(a);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            foreach (var (k, v) in env) psi.Environment[k] = v;
            var log = new StringBuilder();
            var clock = Stopwatch.StartNew();
            using var p = new Process { StartInfo = psi };
            // Called on reader threads, for both streams and possibly at once, hence the locks.
            // The time is read before any lock is taken, so waiting for one adds nothing to it. A
            // null line marks the end of a stream.
            void OnLine(string? line)
            {
                if (line is null) return;
                var now = clock.Elapsed.TotalSeconds;
                lock (log) log.AppendLine(line);
                if (!line.StartsWith("[bench] ", StringComparison.Ordinal)) return;
                // "[bench] first-frame cpu_s=0.21" becomes the kind "first-frame" and the field
                // cpu_s with value "0.21". The prefix is 8 characters long, and pieces without "="
                // are dropped.
                var parts = line[8..].Split(' ');
                var fields = parts.Skip(1).Select(f => f.Split('=', 2)).Where(f => f.Length == 2).ToDictionary(f => f[0], f => f[1]);
                lock (run._lines)
                {
                    if (parts[0] == "first-frame" && run.FirstFrameWall is null) run.FirstFrameWall = now;
                    run._lines.Add((parts[0], fields));
                }
            }
            p.OutputDataReceived += (_, e) => OnLine(e.Data);
            p.ErrorDataReceived += (_, e) => OnLine(e.Data);
            p.Start();
            // Both streams are drained while the program runs; a full pipe would otherwise block
            // it and spoil the timing.
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(TimeSpan.FromMinutes(15)))
            {
                // Under the time tool the measured program is a grandchild, so killing just the
                // direct child would leave it running.
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"{run._command} did not finish.\n{log}");
            }
            // The overload with a timeout can return before the output handlers have finished.
            // This one waits for them, so the log and the lines are complete when read below.
            p.WaitForExit();
            run._exit = p.ExitCode;
            run._log = log.ToString();
            if (timed)
            {
                // The last line is used because the tool puts a message above the figures when the
                // program fails. "2.31 1.10 0.20 153600" gives 2.31 s wall, 1.30 s CPU and 150
                // MiB; anything that isn't four fields leaves the values null.
                var t = File.ReadAllText(timeFile).Trim().Split('\n')[^1].Split(' ');
                if (t.Length == 4 && double.TryParse(t[0], CultureInfo.InvariantCulture, out var wall))
                {
                    run.Wall = wall;
                    run.Cpu = double.Parse(t[1], CultureInfo.InvariantCulture) + double.Parse(t[2], CultureInfo.InvariantCulture);
                    run.PeakMiB = double.Parse(t[3], CultureInfo.InvariantCulture) / 1024;
                }
            }
            File.Delete(timeFile);
            return run;
        }

        /// <summary>
        /// Passes the run through for chaining if it exited with 0 and printed at least one
        /// "[bench]" line; otherwise throws with the full output, the one place where it can still
        /// be seen.
        /// </summary>
        public Run Check() => _exit == 0 && _lines.Count > 0 ? this : throw new InvalidOperationException($"{_command} failed (exit {_exit}):\n{_log}");

        /// <summary>
        /// Takes the earliest line of that kind that has the field, and gives null when there is
        /// none.
        /// </summary>
        public double? Field(string what, string name)
        {
            lock (_lines)
                foreach (var (w, f) in _lines)
                    if (w == what && f.TryGetValue(name, out var v)) return double.Parse(v, CultureInfo.InvariantCulture);
            return null;
        }

        /// <summary>
        /// The reading's at_s must equal the requested time exactly; there is no nearest match, and
        /// null means no such reading was printed.
        /// </summary>
        public double? Rss(double at)
        {
            lock (_lines)
                foreach (var (w, f) in _lines)
                    if (w == "rss" && double.Parse(f["at_s"], CultureInfo.InvariantCulture) == at) return double.Parse(f["rss_mib"], CultureInfo.InvariantCulture);
            return null;
        }
    }

    /// <summary>Figures of several runs side by side: medians with their range, and the ratio taken run by run.</summary>
    internal sealed class Table
    {
        /// <summary>
        /// Labels in the order they were first added, which is the print order; a Dictionary
        /// promises none.
        /// </summary>
        private readonly List<string> _order = [];
        private readonly Dictionary<string, (List<double> A, List<double> B, List<double> Ratio)> _rows = [];

        /// <summary>
        /// Dividing within a round cancels load that slowed both programs alike, so the printed
        /// ratio is a median of ratios, not a ratio of medians. A null or zero divisor, such as no
        /// slow frames, adds no ratio but still keeps the values present.
        /// </summary>
        public void Pair(string figure, double? a, double? b)
        {
            if (!_rows.TryGetValue(figure, out var row))
            {
                row = ([], [], []);
                _rows[figure] = row;
                _order.Add(figure);
            }
            if (a is { } x) row.A.Add(x);
            if (b is { } y) row.B.Add(y);
            if (a is { } p && b is { } q && q != 0) row.Ratio.Add(p / q);
        }

        /// <summary>
        /// Needs at least one earlier Pair call, because Max throws on an empty list of labels.
        /// </summary>
        public void Print(string a, string b)
        {
            var width = _order.Max(f => f.Length) + 2;
            Console.WriteLine($"{"figure".PadRight(width)}{a,-26}{b,-26}{a}/{b}");
            foreach (var f in _order)
            {
                var (x, y, ratio) = _rows[f];
                Console.WriteLine($"{f.PadRight(width)}{Summary(x),-26}{Summary(y),-26}{Summary(ratio)}");
            }
        }

        /// <summary>
        /// An even count averages the two middle values: 3, 1, 2, 10 sorts to 1, 2, 3, 10 and
        /// prints "2.50 [1.00–10.0]".
        /// </summary>
        private static string Summary(List<double> values)
        {
            if (values.Count == 0) return "—";
            var sorted = values.Order().ToList();
            var n = sorted.Count;
            var median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
            return string.Create(CultureInfo.InvariantCulture, $"{Fmt(median)} [{Fmt(sorted[0])}–{Fmt(sorted[^1])}]");
        }

        /// <summary>
        /// Drops decimals as numbers grow: 123.4 prints as 123, 12.34 as 12.3, 0.1234 as 0.123 and
        /// 1.5 as 1.50.
        /// </summary>
        private static string Fmt(double d) => Math.Abs(d) >= 100 ? d.ToString("0", CultureInfo.InvariantCulture)
            : Math.Abs(d) >= 10 ? d.ToString("0.0", CultureInfo.InvariantCulture) : d.ToString("0.00#", CultureInfo.InvariantCulture);
    }

    /// <summary>The X display the runs use: DISPLAY when it answers, else an Xvfb started here with a number it picks itself.</summary>
    internal sealed class XDisplay : IDisposable
    {
        /// <summary>
        /// Null when the display was already there; Dispose then has nothing to stop.
        /// </summary>
        private readonly Process? _xvfb;

        private XDisplay(string name, Process? xvfb) { Name = name; _xvfb = xvfb; }

        public string Name { get; }

        public static XDisplay Open()
        {
            var current = Environment.GetEnvironmentVariable("DISPLAY");
            // Accepts just a local display whose socket file exists: ":1.0" is looked up as X1. A
            // name with a host in front, or a stale number, leads to an Xvfb instead.
            if (!string.IsNullOrEmpty(current) && current.StartsWith(':') && File.Exists($"/tmp/.X11-unix/X{current[1..].Split('.')[0]}"))
                return new XDisplay(current, null);
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // With -displayfd 1 the server picks a free number and writes it to its standard
            // output once it is ready, so the ReadLine below also serves as the wait for start-up.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
            // Keeps the error pipe from filling up and blocking the server during the runs.
            xvfb.BeginErrorReadLine();
            var number = xvfb.StandardOutput.ReadLine();
            // ReadLine gives null if the server exits without writing a number.
            if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb did not say which display it took.");
            return new XDisplay(":" + number.Trim(), xvfb);
        }

        public void Dispose()
        {
            // Waits up to five seconds for the killed server to go; one that has already ended is
            // just released.
            if (_xvfb is { HasExited: false }) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
            _xvfb?.Dispose();
        }
    }
}
