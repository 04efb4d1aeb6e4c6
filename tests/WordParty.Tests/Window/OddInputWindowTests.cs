using System.Globalization;
using System.Text;
using WordParty.Flow;
using WordParty.Menu;
using WordParty.Platform.Text;
using WordParty.Tests.Desktop;

namespace WordParty.Tests.Window;

/// <summary>
/// A party's worth of odd names and words pasted (and some typed) into the real window: each is stored exactly as the
/// field's rules say (team names at most 20 characters, own words at most 40, no control characters, nothing the fonts
/// cannot draw) or refused with its screen's message, the game never falls over, and everything stored draws whole.
/// </summary>
[Trait("Category", "Window")]
public class OddInputWindowTests : IClassFixture<XDisplayFixture>
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private const int NameLimit = 20;
    private readonly XDisplayFixture _x;

    public OddInputWindowTests(XDisplayFixture x) => _x = x;

    /// <summary>1,000 texts with WORDPARTY_WINDOW_TESTS=all, 200 in the everyday run; every fourth run of twelve (one of each kind) team names, the others own words.</summary>
    private static int TextCount => WindowSuite.All ? 1000 : 200;

    [SkippableFact]
    public void Odd_names_and_words_are_stored_as_the_fields_rules_say_or_refused_and_what_is_stored_draws_whole()
    {
        var display = _x.Require();
        var seed = Environment.GetEnvironmentVariable("WORDPARTY_ODD_SEED") is { } s && int.TryParse(s, out var given) ? given : Random.Shared.Next(1, 1_000_000);
        var rng = new Random(seed);
        var texts = Enumerable.Range(0, TextCount).Select(i => OddInput.Make(i, rng)).ToList();
        var names = texts.Where((_, i) => i / OddInput.Categories % 4 == 3).ToList();
        var words = texts.Where((_, i) => i / OddInput.Categories % 4 != 3).ToList();
        var fonts = OddInput.Fonts();
        var artifacts = new Artifacts("odd-input");
        File.WriteAllLines(Path.Combine(artifacts.Folder, "texts.txt"), texts.Select((t, i) => $"{i}\t{Escape(t)}"));
        var report = new StringBuilder();
        var counts = new Dictionary<string, int>();
        void Tally(string what) => counts[what] = counts.GetValueOrDefault(what) + 1;

        try
        {
            using var p = new WindowParty(display, artifacts, new GameOptions { TimeScale = 10 });
            Words(p, words, fonts, Tally);
            Names(p, names, fonts, Tally);
            // Typed on the Persian layout, not pasted: every letter into a word, the digits into a name.
            TypedOnTheLayout(p, fonts, Tally);
            Assert.DoesNotContain("Unhandled exception", p.G.Log);
            Assert.False(p.G.Process.HasExited, "the game fell over");
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"seed {seed} (WORDPARTY_ODD_SEED={seed} repeats the texts): {e.Message}\n{e.StackTrace}");
        }
        var summary = $"seed {seed}: {texts.Count} texts, " + string.Join(", ", counts.OrderBy(c => c.Key).Select(c => $"{c.Key} {c.Value}"));
        File.WriteAllText(Path.Combine(artifacts.Folder, "summary.txt"), summary + "\n");
        Console.WriteLine(summary);
    }

    private static string Escape(string t)
    {
        var sb = new StringBuilder();
        foreach (var r in t.EnumerateRunes())
            sb.Append(Rune.IsControl(r) || Rune.GetUnicodeCategory(r) is UnicodeCategory.Format ? $"\\u{r.Value:X4}" : r.ToString());
        return sb.Length > 300 ? sb.ToString(0, 300) + $"… ({t.Length} UTF-16 units)" : sb.ToString();
    }

    // ---- own words: pasted into the my-words panel and saved with Enter, a batch a game; the field empties itself ----

    private static void Words(WindowParty p, List<string> words, WordParty.Desktop.Text.FontMetrics fonts, Action<string> count)
    {
        const int batch = 100;
        for (var from = 0; from < words.Count; from += batch)
        {
            if (from > 0)
            {
                // A fresh list for the next batch: the panel lists every word, and a long list only slows the test.
                p.G.Kill();
                Rows.Execute(p.DataDir, "DELETE FROM content WHERE cat_id='9999'");
                p.KillAndStartAgain();
            }
            var g = p.G;
            p.Menu();
            g.Tap("AddWordNormall");
            g.WaitFor(s => s.CanTap("SaveButton"), "the my-words panel");
            var stored = new List<string>();
            var refusedShown = false;
            foreach (var word in words.Skip(from).Take(batch))
            {
                var pasted = OddInput.Paste(word, AddWord.WordLimit, fonts);
                g.Paste(word);
                if (pasted.Text.Length > 0) g.WaitFor(s => s.Text("NewWord") == pasted.Text, $"«{Show(pasted.Text)}» in the field", 10);
                else
                {
                    Thread.Sleep(150);
                    Assert.Equal("", g.Read().Text("NewWord"));
                }
                if (pasted.LeftOut)
                {
                    g.WaitFor(s => s.Text("AddWordHint") == VisibleText.LeftOutText, "the left-out line", 5);
                    count("left out in part");
                }
                g.Key("Return");
                if (OddInput.Storable(pasted.Text) && !stored.Contains(pasted.Text))
                {
                    stored.Add(pasted.Text);
                    var rows = stored.Count;
                    var shown = g.WaitFor(s => s.All("Word").Count() == rows && s.Text("NewWord") == "", $"the row of «{Show(pasted.Text)}»", 10);
                    Assert.Equal(pasted.Text, shown.All("Word").Last().Text);
                    Assert.True(OddInput.DrawsWhole(pasted.Text, fonts), $"«{Show(pasted.Text)}» does not draw whole");
                    refusedShown = false;
                    count("words stored");
                }
                else
                {
                    var was = refusedShown;
                    var shown = g.WaitFor(s => s.Text("NewWord") == "" && s.Text("Placeholder") == AddWord.RefusalText, "the refusal", 10);
                    if (was) Thread.Sleep(120); // nothing on screen changes for a second refusal in a row: give a wrong save time to show
                    refusedShown = true;
                    count("words refused");
                }
                Assert.Equal(stored.Count, (int)Rows.Scalar(p.DataDir, "SELECT COUNT(*) FROM content WHERE cat_id='9999'"));
            }
            g.Shot("words-" + from.ToString(Inv));
            Assert.Equal(stored, Rows.OwnWords(p.DataDir).Select(w => w.Word));
            g.Tap("Close");
            g.WaitFor(s => !s.Has("AddWordPanel"), "the panel to close");
        }
    }

    // ---- team names: six pasted into the form at a time, then the match is set up and the names read back ----

    private static void Names(WindowParty p, List<string> names, WordParty.Desktop.Text.FontMetrics fonts, Action<string> count)
    {
        var g = p.G;
        for (var from = 0; from < names.Count; from += 6)
        {
            var chunk = names.Skip(from).Take(6).ToList();
            var before = Enumerable.Range(1, 6).Select(place => Rows.TeamName(p.DataDir, place)).ToList();
            ToForm(p);
            var expected = new List<string>();
            for (var i = 0; i < chunk.Count; i++)
            {
                var field = "Team" + (i + 1).ToString(Inv);
                var pasted = OddInput.Paste(chunk[i], NameLimit, fonts);
                g.Tap(field);
                g.Paste(chunk[i]);
                if (pasted.Text.Length > 0) g.WaitFor(s => s.Text(field) == pasted.Text, $"«{Show(pasted.Text)}» in {field}", 10);
                else { Thread.Sleep(150); Assert.Equal("", g.Read().Text(field)); }
                if (pasted.LeftOut)
                {
                    g.WaitFor(s => s.Text("NameRefusedText") == VisibleText.LeftOutText, "the left-out line under the card", 5);
                    count("left out in part");
                }
                expected.Add(pasted.Text);
            }
            g.Shot("names-" + from.ToString(Inv));
            g.Tap("Next");
            // A name with nothing that draws is refused: its field empties, the line under the card says why, nothing
            // is stored until the next tap, which keeps the stored name for the emptied field.
            var invisible = expected.Select((t, i) => (t, i)).Where(x => !OddInput.Blank(x.t) && !OddInput.Storable(x.t)).Select(x => x.i).ToList();
            if (invisible.Count > 0)
            {
                var refused = g.WaitFor(s => s.Text("NameRefusedText") == CreateMatchForm.NameRefusalText, "the name refusal", 10);
                foreach (var i in invisible) Assert.Equal("", refused.Text("Team" + (i + 1).ToString(Inv)));
                Assert.Equal(SceneNames.CreateMatchForm, refused.Scene);
                Assert.Equal(before, Enumerable.Range(1, 6).Select(place => Rows.TeamName(p.DataDir, place)));
                count("names refused");
                g.Tap("Next");
            }
            g.WaitScene(SceneNames.RoundsScene);
            for (var i = 0; i < 6; i++)
            {
                var want = i < expected.Count && OddInput.Storable(expected[i]) ? expected[i] : before[i];
                Assert.Equal(want, Rows.TeamName(p.DataDir, i + 1));
                if (i < expected.Count && OddInput.Storable(expected[i]))
                {
                    Assert.True(OddInput.DrawsWhole(expected[i], fonts), $"«{Show(expected[i])}» does not draw whole");
                    count("names stored");
                }
                else if (i < expected.Count && OddInput.Blank(expected[i])) count("names left blank (the stored name stays)");
            }
            g.WaitFor(s => s.CanTap("Next"), "the board");
            g.Shot("board-" + from.ToString(Inv));
            g.Key("Escape");
            g.Tap("Sure");
            g.WaitScene(SceneNames.MainScene);
        }
    }

    private static void ToForm(WindowParty p)
    {
        var g = p.G;
        g.WaitFor(s => s.Scene == SceneNames.MainScene && s.CanTap("StartGame") && !s.Has("panelWelcome"), "the menu");
        g.Tap("StartGame");
        g.WaitScene(SceneNames.CreateMatchForm);
        g.Tap("MatchType1");
        g.Tap("MatchType2");
        g.WaitFor(s => s.CanTap("TeamsPlus"), "the form");
        for (var n = 3; n <= 6; n++)
        {
            var want = n.ToString(Inv);
            g.Tap("TeamsPlus");
            g.WaitFor(s => s.Text("NumberOfteams") == want, "teams " + want);
        }
    }

    private static void TypedOnTheLayout(WindowParty p, WordParty.Desktop.Text.FontMetrics fonts, Action<string> count)
    {
        var g = p.G;
        ToForm(p);
        g.Tap("Team1");
        g.TypePersian(OddInput.PersianDigits);
        g.Tap("Team2");
        g.TypePersian(OddInput.PersianLetters[..20]);
        g.WaitFor(s => s.Text("Team1") == OddInput.PersianDigits && s.Text("Team2") == OddInput.PersianLetters[..20], "the typed names");
        g.Tap("Next");
        g.WaitScene(SceneNames.RoundsScene);
        Assert.Equal(OddInput.PersianDigits, Rows.TeamName(p.DataDir, 1));
        Assert.Equal(OddInput.PersianLetters[..20], Rows.TeamName(p.DataDir, 2));
        g.WaitFor(s => s.CanTap("Next"), "the board");
        g.Shot("typed-names");
        g.Key("Escape");
        g.Tap("Sure");
        g.WaitScene(SceneNames.MainScene);
        // With a match left unfinished the menu offers it, and its my-words button is the small one beside the offer.
        var menu = g.WaitFor(s => s.CanTap("AddWordNormall") || s.CanTap("AddWordSmall"), "the menu");
        g.Tap(menu.CanTap("AddWordNormall") ? "AddWordNormall" : "AddWordSmall");
        g.WaitFor(s => s.CanTap("SaveButton"), "the my-words panel");
        var before = Rows.OwnWords(p.DataDir).Count;
        g.TypePersian(OddInput.PersianLetters);
        g.WaitFor(s => s.Text("NewWord") == OddInput.PersianLetters, "every letter in the field", 15);
        g.Key("Return");
        g.WaitFor(s => s.Text("NewWord") == "", "the save");
        Assert.Equal(OddInput.PersianLetters, Rows.OwnWords(p.DataDir)[before].Word);
        Assert.True(OddInput.DrawsWhole(OddInput.PersianLetters, fonts));
        g.Shot("typed-letters");
        count("typed on the Persian layout");
    }

    private static string Show(string t) => t.Length > 40 ? t[..40] + "…" : t;
}
