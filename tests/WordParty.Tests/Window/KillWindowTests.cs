using System.Diagnostics;
using System.Globalization;
using WordParty.Platform;
using WordParty.State;
using WordParty.Tests.Desktop;

namespace WordParty.Tests.Window;

/// <summary>
/// The game killed (SIGKILL) at random moments of scripted play across the modes, then started again on the same
/// data: the database passes its integrity check, the settings read, the unfinished match is offered and resumes, and
/// the stored match is what the turns that had finished before the kill made of it (or one turn more: the one whose
/// result was on its way to the screen), with no turn counted twice and none lost. A worker plays one data folder
/// on its own X display; several run side by side.
/// </summary>
[Trait("Category", "Window")]
public class KillWindowTests
{
    /// <summary>How many kills: 20 in the everyday run, 200 with WORDPARTY_WINDOW_TESTS=all.</summary>
    private static int Kills => WindowSuite.All ? 200 : 20;

    [SkippableFact]
    public void Killed_at_random_moments_of_play_the_game_starts_again_with_every_finished_turn_counted_once()
    {
        var seed = Environment.GetEnvironmentVariable("WORDPARTY_KILL_SEED") is { } s && int.TryParse(s, out var given)
            ? given
            : Random.Shared.Next(1, 1_000_000);
        var workers = WindowSuite.All ? 4 : 2;
        var displays = Enumerable.Range(0, workers).Select(_ => new XDisplayFixture()).ToList();
        try
        {
            foreach (var d in displays) d.Require();
            var artifacts = new Artifacts("kills");
            var results = new (int Kills, int Turns, int InAWrite, Exception? Error)[workers];
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
            {
                var kills = Kills / workers + (w < Kills % workers ? 1 : 0);
                using var worker = new KillWorker(displays[w].Display!, artifacts, seed * 31 + w, w);
                try
                {
                    worker.Run(kills);
                    results[w] = (worker.KillsSurvived, worker.TurnsSeen, worker.KillsInAWrite, null);
                }
                catch (Exception e)
                {
                    results[w] = (worker.KillsSurvived, worker.TurnsSeen, worker.KillsInAWrite, e);
                }
                worker.KeepEvidence(results[w].Error is not null);
            });
            var summary = $"seed {seed} (WORDPARTY_KILL_SEED={seed} repeats the scripts): " +
                string.Join("; ", results.Select((r, w) => $"worker {w}: {r.Kills} kills survived ({r.InAWrite} inside a write), {r.Turns} turns seen"));
            File.WriteAllText(Path.Combine(artifacts.Folder, "summary.txt"), summary + "\n");
            Console.WriteLine(summary);
            var failed = results.Select((r, w) => (r, w)).Where(x => x.r.Error is not null).ToList();
            if (failed.Count > 0)
                Assert.Fail(summary + "\n" + string.Join("\n\n", failed.Select(f => $"worker {f.w}: {f.r.Error}")));
            Assert.Equal(Kills, results.Sum(r => r.Kills));
        }
        finally
        {
            foreach (var d in displays) d.Dispose();
        }
    }
}

/// <summary>Which window tests run: the everyday subset, or all of them with WORDPARTY_WINDOW_TESTS=all.</summary>
internal static class WindowSuite
{
    public static bool All => string.Equals(Environment.GetEnvironmentVariable("WORDPARTY_WINDOW_TESTS"), "all", StringComparison.OrdinalIgnoreCase);
}

/// <summary>A stored state the rules or the check found wrong; never mistaken for the end of a killed game.</summary>
internal sealed class ModelViolation(string message) : Exception(message);

/// <summary>One data folder played, killed and started again, over and over.</summary>
internal sealed class KillWorker : IDisposable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly string _display;
    private readonly Artifacts _artifacts;
    private readonly Random _rng;
    private readonly int _index;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "wordparty-kills-" + Guid.NewGuid().ToString("N"));
    private readonly object _gate = new();
    private readonly List<string> _story = [];
    private GameWindow? _g;
    private volatile bool _killing;
    // Counts the inputs that end a step the game writes (a turn's last answer, a verdict, a new match); a kill aimed
    // at a write waits for the next one.
    private int _writes;
    private volatile bool _armed;
    private void Writing() => _armed = true;

    private void Acted()
    {
        if (!_armed) return;
        _armed = false;
        Interlocked.Increment(ref _writes);
    }

    // What was last seen stored, after a step of play the screen confirmed; and the points each turn's panel showed, by match.
    private MatchView? _known;
    private readonly Dictionary<int, List<int>> _panels = new();
    private int _turnOfDriver;

    public KillWorker(string display, Artifacts artifacts, int seed, int index)
    {
        _display = display;
        _artifacts = artifacts;
        _rng = new Random(seed);
        _index = index;
    }

    public int KillsSurvived { get; private set; }
    /// <summary>Kills that came inside a write (the database's journal was left behind).</summary>
    public int KillsInAWrite { get; private set; }
    public int TurnsSeen { get; private set; }

    private GameWindow G => _g!;

    private void Note(string line)
    {
        lock (_story) _story.Add($"{DateTime.Now:HH:mm:ss.fff} {line}");
    }

    public void Run(int kills)
    {
        for (var k = 0; k < kills; k++)
        {
            // The moment: anywhere from the first frames to well into a turn.
            var delay = 0.15 + _rng.NextDouble() * (k % 5 == 0 ? 1.5 : 9);
            var script = _rng.Next();
            var offered = LastOffered();
            _g = GameWindow.Start(_display, _data, _artifacts, new GameOptions { TimeScale = 16, ShotEveryScene = false });
            _armed = false;
            _g.Acted += Acted;
            if (k > 0) CheckAfterStart(offered);
            _killing = false;
            Exception? driverError = null;
            var beforeKill = false;
            var driver = new Thread(() =>
            {
                try { Drive(new Random(script)); }
                catch (Exception e) { driverError = e; beforeKill = !_killing; }
            }) { IsBackground = true };
            driver.Start();
            var clock = Stopwatch.StartNew();
            var aimed = k % 3 == 1;
            if (aimed)
            {
                // Every third kill is aimed at a write: within 60 ms of the input that makes the game
                // write (the next frame takes it and writes its transaction).
                var seen = Volatile.Read(ref _writes);
                while (Volatile.Read(ref _writes) == seen && clock.Elapsed.TotalSeconds < 15 && driver.IsAlive) Thread.Sleep(1);
                Thread.Sleep(_rng.Next(0, 60));
            }
            else
                while (clock.Elapsed.TotalSeconds < delay && driver.IsAlive) Thread.Sleep(10);
            _killing = true;
            Note($"kill {k + 1}{(aimed ? " (aimed at a write)" : "")} after {clock.Elapsed.TotalSeconds:F2} s, in {SceneNow()}");
            G.Kill();
            if (!driver.Join(TimeSpan.FromSeconds(60))) throw new TimeoutException("the driver did not stop after the kill");
            // A step the rules refuse fails the test; so does play that went wrong before the kill came.
            if (driverError is ModelViolation || (driverError is not null && beforeKill))
                throw new ModelViolation($"in the run before kill {k + 1}: {driverError.Message}\n{G.Tail(15)}");
            G.Dispose();
            _g = null;
            CheckFiles();
            CheckStoredAgainstKnown();
            KillsSurvived++;
        }
    }

    private string SceneNow()
    {
        try { return G.Read().Scene; } catch (InvalidOperationException) { return "?"; }
    }

    // ---- after the kill, before the next start: the files ----

    private void CheckFiles()
    {
        var db = Path.Combine(_data, WordParty.Storage.DataService.DefaultName);
        if (File.Exists(db + "-journal"))
        {
            // The kill came inside a write: the journal it left is rolled back by the next open.
            KillsInAWrite++;
            Note("the kill came inside a write: a journal was left");
        }
        if (File.Exists(db))
        {
            var integrity = Rows.Integrity(_data);
            if (integrity != "ok") throw new ModelViolation("integrity_check: " + integrity);
        }
        if (Rows.SettingsProblem(_data) is { } problem) throw new ModelViolation("settings.json does not read: " + problem);
        var aside = Directory.GetFiles(_data).Where(f => f.Contains(".corrupt-", StringComparison.Ordinal) || f.Contains(".broken-", StringComparison.Ordinal)).ToList();
        if (aside.Count > 0) throw new ModelViolation("the game set files aside: " + string.Join(", ", aside.Select(Path.GetFileName)));
    }

    /// <summary>
    /// The stored match after a kill is the one last seen, or one step of play past it that the screen had not shown
    /// yet: the turn whose result was on its way, or the new match of a form or a replay.
    /// </summary>
    private void CheckStoredAgainstKnown()
    {
        var now = Rows.Current(_data);
        lock (_gate)
        {
            var same = TurnModel.Same(_known, now);
            if (same is null) return;
            if (now is not { Exists: true }) throw new ModelViolation("after the kill: " + same);
            if (_known is { Exists: true } && TurnModel.OneTurn(_known, now) is null)
            {
                Note("the kill came after a turn's write and before its panel showed: " + TurnModel.Show(now));
                Log(now.MatchID).Add(now.Points.Sum() - _known.Points.Sum());
                _known = now;
                return;
            }
            if (TurnModel.NewMatch(_known, now) is null)
            {
                Note("the kill came after a new match's write: " + TurnModel.Show(now));
                _known = now;
                return;
            }
            throw new ModelViolation("after the kill the stored match is neither as last seen nor one step past it: " + same);
        }
    }

    private List<int> Log(int match)
    {
        if (!_panels.TryGetValue(match, out var list)) _panels[match] = list = [];
        return list;
    }

    // ---- after the start: the menu offers what it should, and the match is as stored ----

    /// <summary>The settings' record of the last match the menu offered, read before the game starts and writes it.</summary>
    private string LastOffered()
    {
        var path = Path.Combine(_data, JsonSettingsStore.FileName);
        if (!File.Exists(path)) return "0";
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.TryGetProperty("texts", out var texts) && texts.TryGetProperty("LastMatch", out var v) ? v.GetString() ?? "0" : "0";
    }

    private void CheckAfterStart(string offered)
    {
        var menu = G.WaitFor(s => s.Scene == SceneNames.MainScene && (s.CanTap("StartGame") || s.CanTap("WelcomeButton") || s.Has(WordParty.Storage.DataFileNotice.Name)),
            "the menu after a kill", 30);
        if (menu.Has(WordParty.Storage.DataFileNotice.Name) || G.Log.Contains("cannot be used", StringComparison.Ordinal))
            throw new ModelViolation("the data-file notice came up after a kill:\n" + G.Tail());
        lock (_gate)
        {
            // The offer is made once per match; a kill while it was on the menu counts as its showing.
            var expect = _known is { Exists: true, Ended: false } k && StringParseHelper.LastTeam(k.TeamsInMatch) != 100
                && offered != k.MatchID.ToString(Inv);
            if (menu.CanTap("WelcomeButton")) return; // the welcome still stands before the menu; the driver answers it
            Thread.Sleep(150);
            var shown = G.Read().Has("SureCountine");
            if (shown != expect)
                throw new ModelViolation($"the offer to go on {(shown ? "showed" : "did not show")} for {TurnModel.Show(_known)} (LastMatch {offered})");
        }
    }

    // ---- the scripted play, until the kill ----

    private void Drive(Random rng)
    {
        while (!_killing)
        {
            var s = G.Read();
            switch (s.Scene)
            {
                case SceneNames.MainScene: OnMenu(s, rng); break;
                case SceneNames.CreateMatchForm: OnForm(rng); break;
                case SceneNames.RoundsScene: OnBoard(s); break;
                case SceneNames.Categoryscene: OnCategory(rng); break;
                case SceneNames.MatchScene: OnMatch(rng); break;
                case SceneNames.ResultScene: OnResults(s, rng); break;
                default: Thread.Sleep(30); break;
            }
        }
    }

    private void OnMenu(Screen s, Random rng)
    {
        if (s.CanTap("WelcomeButton")) { G.Tap("WelcomeButton"); return; }
        if (s.CanTap("SureCountine"))
        {
            G.Tap("SureCountine");
            G.WaitScene(SceneNames.RoundsScene);
            var board = G.WaitFor(x => x.CanTap("Next") || x.CanTap("EndedSure") || x.CanTap("GoldenSure"), "the resumed board");
            lock (_gate)
            {
                var now = Rows.Current(_data);
                if (TurnModel.Same(_known, now) is { } changed) throw new ModelViolation("resuming changed the match: " + changed);
                var shown = board.All("Points").Select(w => w.Text).ToList();
                foreach (var p in now!.PlacesIn)
                    if (!shown.Contains(now.PointsOf(p).ToString(Inv)))
                        throw new ModelViolation($"the resumed board does not show place {p}'s {now.PointsOf(p)} points: {string.Join(",", shown)}");
            }
            Note("resumed " + TurnModel.Show(_known));
            return;
        }
        if (s.CanTap("StartGame") && !s.Has("panelWelcome"))
        {
            Thread.Sleep(100);
            if (G.Read().CanTap("SureCountine")) return;
            G.Tap("StartGame");
            G.WaitScene(SceneNames.CreateMatchForm);
            return;
        }
        Thread.Sleep(30);
    }

    private void OnForm(Random rng)
    {
        var mode = GameModes.All[rng.Next(GameModes.All.Count)];
        var teams = mode == GameModes.Battle ? rng.Next(3, 5) : rng.Next(2, 4);
        G.Tap("MatchType1");
        G.Tap("MatchType" + (mode + 1).ToString(Inv));
        G.WaitFor(x => x.CanTap("TeamsPlus"), "the chooser to close");
        for (var i = 2; i < teams; i++)
        {
            var want = (i + 1).ToString(Inv);
            G.Tap("TeamsPlus");
            G.WaitFor(x => x.Text("NumberOfteams") == want, "the number of teams");
        }
        Writing();
        G.Tap("Next");
        G.WaitScene(SceneNames.RoundsScene);
        Observe(null, newMatch: true);
        Note($"a new match of mode {mode} with {teams} teams");
    }

    private void OnBoard(Screen s)
    {
        s = G.WaitFor(x => x.Scene != SceneNames.RoundsScene || x.CanTap("Next") || x.CanTap("EndedSure") || x.CanTap("GoldenSure"), "the board's start");
        if (s.Scene != SceneNames.RoundsScene) return;
        if (s.CanTap("EndedSure")) { G.Tap("EndedSure"); G.WaitScene(SceneNames.ResultScene); return; }
        if (s.CanTap("GoldenSure")) { G.Tap("GoldenSure"); G.WaitFor(x => !x.Has("PanelGoldenFirst"), "the golden announcement to close"); return; }
        G.Tap("Next");
        G.WaitFor(x => x.Scene != SceneNames.RoundsScene, "the turn to open");
    }

    private int _chosenPoints;

    private void OnCategory(Random rng)
    {
        var s = G.WaitFor(x => x.Widgets.Any(w => w.Tappable && w.Name.StartsWith("Difficulty", StringComparison.Ordinal)), "the category choices");
        if (s.CanTap("Choose") && rng.Next(6) == 0)
        {
            _chosenPoints = 30;
            G.Tap("Choose");
        }
        else
        {
            var choices = s.Widgets.Where(w => w.Tappable && w.Name.StartsWith("Difficulty", StringComparison.Ordinal)).ToList();
            var pick = choices[rng.Next(choices.Count)];
            _chosenPoints = int.Parse(pick.Text!, Inv);
            G.Tap(x => x.Widgets.FirstOrDefault(w => w.Tappable && w.Name == pick.Name && w.SamePlace(pick)), "a category");
        }
        G.WaitScene(SceneNames.MatchScene);
    }

    private void OnMatch(Random rng)
    {
        var mode = Rows.Current(_data)!.Mode;
        var keys = rng.Next(2) == 0;
        void Press(string button, string key)
        {
            if (keys) { G.WaitFor(x => x.CanTap(button), button); Thread.Sleep(40); G.Key(key); }
            else G.Tap(button);
        }
        _turnOfDriver++;
        switch (mode)
        {
            case GameModes.Normal:
            {
                Press("NormallModeHelperReadyButton", "space");
                var script = rng.Next(5);
                if (script == 1) Press("Changeword", "c");
                Press("NormallModeHelperStartButton", "space");
                G.WaitFor(x => x.CanTap("Correct"), "the answers");
                if (script is 1 or 3) Press("Fault", "f");
                if (script == 2) for (var i = 0; i < 3; i++) { if (i == 2) Writing(); Press("Fault", "f"); Thread.Sleep(120); }
                if (script is 0 or 1 or 3) { Writing(); Press("Correct", "space"); }
                if (script == 4) { Writing(); Press("Incorrect", "BackSpace"); }
                var panel = Panel();
                Observe(panel.Has("PanelCorrect") ? int.Parse(panel.Text("PointSum")!, Inv) : 0);
                Press(new[] { "NextC", "NextIn", "NextD" }.First(panel.CanTap), "space");
                break;
            }
            case GameModes.Speedy or GameModes.Sound:
            {
                Press(mode == GameModes.Sound ? "SedaModeHelperStartButton" : "SpeedyModeHelperStartButton", "space");
                var length = mode == GameModes.Sound ? 5 : 8;
                for (var i = 0; i < length; i++)
                {
                    var s = G.WaitFor(x => x.CanTap("Correct") || x.Has("SpeedyEnd"), "the next word");
                    if (s.Has("SpeedyEnd")) break;
                    var counter = s.Text("SpeedyQuestionNumber");
                    if (rng.Next(8) == 0) Press("Fault", "f");
                    var yes = rng.Next(3) != 0;
                    if (i == length - 1) Writing();
                    Press(yes ? "Correct" : "Incorrect", yes ? "space" : "BackSpace");
                    if (i < length - 1) G.WaitFor(x => x.Text("SpeedyQuestionNumber") != counter || x.Has("SpeedyEnd"), "the counter");
                }
                var panel = Panel();
                Observe(int.Parse(panel.Text("ThisRoundPoints")!, Inv));
                Press("NextSpeedy", "space");
                break;
            }
            case GameModes.Battle:
            {
                Press("JangiModeHelperStartButton", "space");
                for (var i = rng.Next(1, 4); i > 0; i--) { Press("Sayed", "space"); Thread.Sleep(rng.Next(50, 400)); }
                var panel = Panel();
                Observe(null);
                Press("NextD", "space");
                break;
            }
            default:
            {
                Press("FiveSecondModeHelperStartButton", "space");
                while (true)
                {
                    var s = G.WaitFor(x => x.CanTap("startGame5Second") || x.Scene != SceneNames.MatchScene, "the next question", 30);
                    if (s.Scene != SceneNames.MatchScene) break;
                    Press("startGame5Second", "space");
                    G.WaitFor(x => x.CanTap("Sayed5Second") && x.CanTap("NotSayed5Second"), "the verdicts", 30);
                    var said = rng.Next(2) == 0;
                    Writing();
                    Press(said ? "Sayed5Second" : "NotSayed5Second", said ? "space" : "BackSpace");
                    G.WaitFor(x => x.Has("PanelCorrect5Second") || x.Has("PanelInCorrect5Second") || x.CanTap("startGame5Second")
                        || x.Scene != SceneNames.MatchScene, "the verdict", 30);
                    Observe(said ? 5 : 0);
                }
                break;
            }
        }
    }

    private Screen Panel() =>
        G.WaitFor(x => new[] { "NextC", "NextIn", "NextD", "NextSpeedy" }.Any(x.CanTap), "a result panel", 60);

    private void OnResults(Screen s, Random rng)
    {
        s = G.WaitFor(x => x.Scene != SceneNames.ResultScene || x.CanTap("Redo") || x.CanTap("NotnowComment"), "the results");
        if (s.Scene != SceneNames.ResultScene) return;
        if (s.CanTap("NotnowComment")) { G.Tap("NotnowComment"); G.WaitFor(x => !x.Has("PanelComment"), "the rating request to close"); return; }
        if (rng.Next(3) == 0)
        {
            G.Tap("ReturnMain");
            G.Tap("Sure");
            G.WaitScene(SceneNames.MainScene);
            return;
        }
        G.Tap("Redo");
        Writing();
        G.Tap("SureRedo");
        G.WaitScene(SceneNames.RoundsScene);
        Observe(null, newMatch: true);
        Note("a replay");
    }

    /// <summary>A step the screen confirmed: the stored match must be one step of play past the last one seen.</summary>
    private void Observe(int? points, bool newMatch = false)
    {
        lock (_gate)
        {
            var now = Rows.Current(_data) ?? throw new ModelViolation("no database after a step of play");
            var wrong = newMatch ? TurnModel.NewMatch(_known, now) : _known is null ? "no match was known" : TurnModel.OneTurn(_known, now, points);
            if (wrong is not null)
            {
                // A kill can land between what the screen showed and this read: the read then sees what the kill left.
                if (_killing) return;
                throw new ModelViolation("after a step of play: " + wrong);
            }
            if (!newMatch) Log(now.MatchID).Add(now.Points.Sum() - _known!.Points.Sum());
            // Counted once: the match's points are the sum of what its panels showed.
            if (now.Points.Sum() != Log(now.MatchID).Sum())
                throw new ModelViolation($"match {now.MatchID} holds {now.Points.Sum()} points, its turns made {Log(now.MatchID).Sum()}");
            _known = now;
            TurnsSeen++;
        }
    }

    /// <summary>Keeps the worker's story (where each kill landed, what it left); after a failure its screen and data folder too.</summary>
    public void KeepEvidence(bool failed)
    {
        try
        {
            File.WriteAllLines(_artifacts.Next($"worker{_index}-story", ".txt"), _story);
            if (!failed) return;
            _g?.Shot($"worker{_index}-last");
            var dir = Path.Combine(_artifacts.Folder, $"worker{_index}-data");
            Directory.CreateDirectory(dir);
            foreach (var f in Directory.GetFiles(_data)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        _g?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
