/*
 * Checks the board between turns, from stored match to row looks, ribbons, panels, sounds and the
 * switch to the next scene, and also the wrapping of long labels. Most tests seed a match through
 * FlowHost, open RoundsScene and read the widgets; PlayTurn carries a match through whole turns
 * and back to the board. What the board shows comes from three places: the database, the settings,
 * and the static Variables held in memory. Tests that change one of these do so before opening the
 * scene, as the board takes them up on opening.
 */
using WordParty.Flow;
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;
using static WordParty.Tests.Flow.FlowHost;

namespace WordParty.Tests.Flow;

public class RoundsSceneTests
{
    private static IReadOnlyList<Widget> Rows(HeadlessGame h) => h.Get<ListContainer>("Content").Children;

    /// <summary>
    /// The tag is looked up by name, because the row looks differ and a child position might not
    /// hold for all of them.
    /// </summary>
    private static string TagOf(Widget row) => row.Get<TextLabel>("TagText").Text;

    /// <summary>
    /// T or F per team says whether it is still in, and a trailing comma, as in the third case,
    /// adds no row. Being out counts before the position does: in T,T,F, with team 2 running, team
    /// 3 is RowOut and not RowToPlay.
    /// </summary>
    [Theory]
    // Normal mode, team 2 out, team 3 running: played, out, running, still to play.
    [InlineData("1", 4, "T,F,T,T", 3, "RowPlayed RowOut RowRunning RowToPlay")]
    [InlineData("2", 3, "T,T,T", 1, "RowRunning RowToPlay RowToPlay")]
    [InlineData("3", 3, "T,T,F,", 2, "RowPlayed RowRunning RowOut")]
    // Battle and five-second modes: every team still in has the same look, none is marked as running.
    [InlineData("4", 3, "T,F,T", 1, "RowRunning RowOut RowRunning")]
    [InlineData("5", 4, "T,T,F,T", 2, "RowRunning RowRunning RowOut RowRunning")]
    public void Each_place_gets_its_look(string type, int teams, string inMatch, int running, string looks)
    {
        using var f = new FlowHost();
        f.SeedMatch(type, teams, inMatch: inMatch, round: 1, team: running);
        f.Open("RoundsScene");

        Assert.Equal(looks.Split(' '), Rows(f.H).Select(r => r.Name));
        var marked = Rows(f.H).Count(r => TagOf(r) == Shaped("نوبت این تیم"));
        // Types 4 and 5 use the RowRunning look for several rows at once, so the turn tag must be
        // absent there; in the other types exactly one row carries it.
        Assert.Equal(type is "4" or "5" ? 0 : 1, marked);
        Assert.All(Rows(f.H).Where(r => r.Name == "RowOut"), r => Assert.Equal(Shaped("حذف شد"), TagOf(r)));
    }

    [Fact]
    public void Rows_show_the_names_and_the_stored_points_and_the_five_second_mode_names_its_players()
    {
        using var f = new FlowHost();
        // The trailing comma must not lead to a fourth row.
        f.SeedMatch("5", 3, points: "7,0,12,");
        f.Open("RoundsScene");

        var rows = Rows(f.H);
        Assert.Equal(new[] { "نفر اول", "نفر دوم", "نفر سوم" }.Select(Shaped), rows.Select(r => r.Child<TextLabel>(0).Text));
        Assert.Equal(["7", "0", "12"], rows.Select(r => r.Child<TextLabel>(1).Text));
        Assert.Equal(["1", "2", "3"], rows.Select(r => r.Child<Badge>(2).Text));
        // Row index 1 is team 2, whose colour marks the bar.
        Assert.Equal(Theme.TeamColor(2), ((Panel)rows[1]).RightBar);
        Assert.Equal(Shaped("شروع دور"), f.H.TextOf("Next"));
    }

    [Fact]
    public void The_board_after_the_set_up_form_shows_the_typed_names_the_first_round_and_whose_turn_it_is()
    {
        using var f = new FormGame();
        f.Pick(1);
        // The form starts with 2 teams, so one tap makes 3. Only the second name is typed, which
        // leaves the default names for teams 1 and 3.
        f.TapTimes("TeamsPlus", 1);
        f.H.Type("Team2", "عقاب‌ها");
        Assert.True(f.H.Tap("Next"));

        Assert.Equal("RoundsScene", f.H.Scene);
        Assert.Equal(Shaped("دور 1 از 3"), f.H.TextOf("RoundsText"));
        Assert.Equal(new[] { "تیم اول", "عقاب‌ها", "تیم سوم" }.Select(Shaped),
            f.H.Get<ListContainer>("Content").Children.Select(r => r.Child<TextLabel>(0).Text));
        Assert.Equal(Shaped("نوبت «تیم اول»"), f.H.TextOf("NextTeam"));
        Assert.Equal(Shaped("حالت عادی"), f.H.TextOf("ModeLabel"));
    }

    [Fact]
    public void A_regular_round_shows_round_r_of_R_on_the_plain_ribbon_and_a_golden_round_its_name_on_the_golden_one()
    {
        using var f = new FlowHost();
        f.SeedMatch("1", 3, rounds: 3, round: 2, team: 2);
        f.Open("RoundsScene");
        Assert.Equal(Shaped("دور 2 از 3"), f.H.TextOf("RoundsText"));
        Assert.True(f.H.IsShown("Robban1"));
        Assert.False(f.H.IsShown("Robban2"));
        Assert.NotEqual(Theme.Golden, f.H.Get<Ribbon>("Robban1").Color);

        // The flag is read when the scene opens, so the same match has to be opened again before
        // the ribbon changes.
        Variables.GoldenRound = 1;
        f.Open("RoundsScene");
        Assert.Equal(Shaped("دور طلایی"), f.H.TextOf("RoundsText"));
        Assert.False(f.H.IsShown("Robban1"));
        Assert.True(f.H.IsShown("Robban2"));
    }

    [Fact]
    public void The_golden_round_is_announced_once_per_match_with_its_sound_and_a_resumed_one_is_still_shown_as_golden()
    {
        using var f = new FlowHost();
        // Teams 1 and 3 are tied on 12 and still in, team 2 is out with 9; the panel must
        // therefore name the first and the third only.
        var id = f.SeedMatch("1", 3, rounds: 2, inMatch: "T,F,T,", points: "12,9,12", round: 2, team: 1);
        // The setting is the match ID, a colon and a flag: 0 for a golden round still to be
        // announced, 1 for one announced already.
        f.H.Settings.SetString("GoldenCheck", id + ":0");
        f.Open("RoundsScene");

        Assert.True(f.H.IsShown("PanelGoldenFirst"));
        Assert.Contains(f.H.Sounds, s => s.Clip == ClipNames.Golden);
        Assert.Equal(id + ":1", f.H.Settings.GetString("GoldenCheck"));
        Assert.Equal(Shaped("تیم اول، تیم سوم"), f.H.TextOf("GoldenTeams"));
        Assert.True(f.H.Tap("GoldenSure"));
        Assert.False(f.H.IsShown("PanelGoldenFirst"));

        // The game closed and opened again: the flag in memory is gone, the settings still say so.
        Variables.ResetVariables();
        // Sounds pile up over the whole host, so the count taken here lets the check below skip
        // the golden sound of the first opening.
        var sounds = f.H.Sounds.Count;
        f.Open("RoundsScene");
        Assert.False(f.H.IsShown("PanelGoldenFirst"));
        Assert.DoesNotContain(f.H.Sounds.Skip(sounds), s => s.Clip == ClipNames.Golden);
        Assert.Equal(1, Variables.GoldenRound);
        Assert.Equal(Shaped("دور طلایی"), f.H.TextOf("RoundsText"));
        // Row index 1 is team 2; in a golden round its tag says that it is not in that round
        // instead of the usual text for a team that is out.
        Assert.Equal(Shaped("در دور طلایی نیست"), TagOf(Rows(f.H)[1]));
    }

    /// <summary>
    /// The ID is compared before the flag: another match's 0 neither announces nor makes this round
    /// golden, while this match's own 1 makes it golden without announcing it.
    /// </summary>
    [Theory]
    [InlineData(":0", true)]
    [InlineData(":1", false)]
    public void Another_matchs_golden_round_or_one_announced_already_announces_nothing(string suffix, bool otherMatch)
    {
        using var f = new FlowHost();
        // The board opens the match seeded second, so the first one's ID serves as that of another
        // match.
        var first = f.SeedMatch("1", 2);
        var id = f.SeedMatch("1", 2);
        f.H.Settings.SetString("GoldenCheck", (otherMatch ? first : id) + suffix);
        f.Open("RoundsScene");

        Assert.False(f.H.IsShown("PanelGoldenFirst"));
        Assert.Equal(otherMatch ? 0 : 1, Variables.GoldenRound);
        // The setting must stay as it was, or opening one match would use up the announcement of
        // another.
        Assert.Equal((otherMatch ? first : id) + suffix, f.H.Settings.GetString("GoldenCheck"));
    }

    [Fact]
    public void A_finished_match_shows_the_end_of_the_game_over_the_whole_board_and_cannot_start_another_turn()
    {
        using var f = new FlowHost();
        f.SeedMatch("1", 3, rounds: 1, points: "3,9,1", round: 1, team: 3);
        Variables.GoResult = 1;
        f.Open("RoundsScene");

        Assert.True(f.H.IsShown("PanelGameEnded"));
        Assert.Contains(f.H.Sounds, s => s.Clip == ClipNames.Result);
        Assert.Equal(3, Rows(f.H).Count);
        Assert.False(f.H.Get<Button>("Next").Tappable);
        // Click goes to the button directly, past the panel lying over it, and must be refused as
        // well. The second that follows is longer than the hand-over delay, so a late switch would
        // be noticed.
        Assert.False(f.H.Get<Button>("Next").Click());
        f.H.Advance(1);
        Assert.Equal("RoundsScene", f.H.Scene);

        // The back key does not close it: it asks whether to leave, over it.
        f.H.PressBack();
        // Both panels are up at once: the exit question is added on top, and declining it must
        // bring back the end panel alone.
        Assert.True(f.H.IsShown("PanelGameEnded"));
        Assert.True(f.H.IsShown("PanelExit"));
        Assert.True(f.H.Tap("Notnow"));
        f.H.Advance(0.5);
        Assert.True(f.H.IsShown("PanelGameEnded"));

        Assert.True(f.H.Tap("EndedSure"));
        Assert.Equal("ResultScene", f.H.Scene);
    }

    [Fact]
    public void A_match_played_to_its_end_is_still_over_after_the_game_is_started_again()
    {
        // Two hosts in turn use this folder, which is how a restart is played; the unique name
        // keeps test runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "wordparty-flow-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is disposed at the end of this block, before the second opens the
            // same files.
            using (var f = new FlowHost(dir))
            {
                f.SeedMatch("1", 2, rounds: 1);
                // 5 against 2 points avoids a tie, so one round with two turns really ends the
                // match and no golden round follows.
                StandInMatch.Points = 5;
                f.Open("RoundsScene");
                PlayTurn(f.H, "Categoryscene");
                StandInMatch.Points = 2;
                PlayTurn(f.H, "Categoryscene");
                Assert.Equal(1, Variables.GoResult);
                Assert.True(f.H.IsShown("PanelGameEnded"));
            }
            // Without seeding, the new host finds what the first one stored.
            using (var again = new FlowHost(dir, seed: false))
            {
                // Zero in memory shows that the end seen below is worked out from what was stored;
                // opening the board then sets the flag again.
                Assert.Equal(0, Variables.GoResult);
                again.Open("RoundsScene");
                Assert.True(again.H.IsShown("PanelGameEnded"));
                Assert.False(again.H.Get<Button>("Next").Tappable);
                Assert.Equal(1, Variables.GoResult);

                // Nor does the menu offer it.
                again.H.Settings.SetString("FirstPageHelper", "1");
                again.Open("MainScene");
                // A finished match must not be offered for continuing.
                Assert.False(again.H.IsShown("CountinuePanel"));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_tied_match_is_decided_in_a_golden_round_announced_once_and_ends_on_the_results()
    {
        using var f = new FlowHost();
        // One round and two teams: two turns with unchanged points end level, which is what brings
        // on the golden round.
        f.SeedMatch("1", 2, rounds: 1);
        f.Open("RoundsScene");
        PlayTurn(f.H, "Categoryscene");
        PlayTurn(f.H, "Categoryscene");

        Assert.True(f.H.IsShown("PanelGoldenFirst"));
        Assert.Equal(Shaped("دور طلایی"), f.H.TextOf("RoundsText"));
        Assert.True(f.H.Tap("GoldenSure"));
        StandInMatch.Points = 3;
        PlayTurn(f.H, "Categoryscene");
        // The golden round is still running after its first turn, but coming back to the board
        // must not announce it again.
        Assert.False(f.H.IsShown("PanelGoldenFirst"));
        StandInMatch.Points = 0;
        PlayTurn(f.H, "Categoryscene");

        Assert.True(f.H.IsShown("PanelGameEnded"));
        Assert.True(f.H.Tap("EndedSure"));
        Assert.Equal("ResultScene", f.H.Scene);
        Assert.Equal(Shaped("تیم اول"), f.H.TextOf("WinnerName"));
        // The 7 points are the 3 of the golden turn on top of 4 from the regular one.
        Assert.Equal(Shaped(" امتیاز ") + "7", f.H.TextOf("WinnerPoint"));
    }

    /// <summary>From the board: the start button, a choice on the category screen if the mode has one, the turn played.</summary>
    internal static void PlayTurn(HeadlessGame h, string via)
    {
        // The board must be open with Next tappable; via names the scene expected after the delay,
        // and only Categoryscene needs a choice before the turn. The method ends on the board
        // again, so calls can follow one another.
        Assert.True(h.Tap("Next"));
        h.Advance(RoundsScene.HandOverSeconds);
        Assert.Equal(via, h.Scene);
        if (via == "Categoryscene")
        {
            // Several buttons can carry this name and some may no longer take a tap, so the first
            // tappable one is chosen; First throws if none is left.
            var free = h.All("Difficulty2").OfType<Button>().First(b => b.Tappable);
            free.Click();
            // Click runs outside a tap, so a frame is run before the scene is read.
            h.Frame();
        }
        Assert.Equal("MatchScene", h.Scene);
        Assert.True(h.Tap("EndTurn"));
        Assert.Equal("RoundsScene", h.Scene);
    }

    [Theory]
    [InlineData("1", "Categoryscene")]
    [InlineData("2", "Categoryscene")]
    [InlineData("3", "MatchScene")]
    [InlineData("4", "MatchScene")]
    [InlineData("5", "MatchScene")]
    public void The_start_button_opens_the_next_turn_three_tenths_of_a_second_later(string type, string next)
    {
        using var f = new FlowHost();
        f.SeedMatch(type, 2);
        f.Open("RoundsScene");

        Assert.True(f.H.Tap("Next"));
        // The second tap falls within the delay and is accepted, but must not start a second
        // switch; the single log line at the end proves that.
        Assert.True(f.H.Tap("Next"));
        // At 0.25 of the 0.3 seconds the board must still be there; the last 0.05 completes the
        // delay and the scene changes.
        f.H.Advance(RoundsScene.HandOverSeconds - 0.05);
        Assert.Equal("RoundsScene", f.H.Scene);
        f.H.Advance(0.05);
        Assert.Equal(next, f.H.Scene);
        Assert.Single(f.H.LogMessages, m => m.StartsWith("Scene switch: RoundsScene", StringComparison.Ordinal));
    }

    [Fact]
    public void The_rules_panel_lists_the_rules_of_every_mode_and_of_the_battle_mode_in_paragraph_form()
    {
        using var f = new FlowHost();
        f.SeedMatch("4", 3);
        f.Open("RoundsScene");
        Assert.False(f.H.IsShown("RulesPanel"));

        Assert.True(f.H.Tap("Rules"));
        Assert.True(f.H.IsShown("RulesPanel"));
        // The board has a list named Content too, so the search starts from the panel.
        var texts = f.H.Get<Widget>("RulesPanel").Get<ListContainer>("Content").Children.Select(r => r.Child<TextLabel>(1).Text);
        // Type 0 rules belong to all modes and type 4 to the seeded battle match; the order of the
        // shipped list must be kept.
        var expected = Storage.ShippedDatabase.Rules.Where(r => r.Type is "0" or "4").Select(r => TextShaper.ShapeParagraph(r.Text, 42));
        Assert.Equal(expected, texts);

        Assert.True(f.H.Tap("ExitRules"));
        f.H.Advance(0.5);
        Assert.False(f.H.IsShown("RulesPanel"));
    }

    [Fact]
    public void Rules_that_cannot_be_read_leave_a_log_line_and_the_rest_of_the_board()
    {
        using var f = new FlowHost();
        f.SeedMatch("1", 2);
        // A rules table the statement cannot read (a missing table is a file that is not the game's: the notice's case).
        f.Execute("ALTER TABLE Rules RENAME COLUMN type TO kind");
        var adverts = f.Adverts();
        f.Open("RoundsScene");

        Assert.Contains("Error On Fetching Rules", f.H.LogMessages);
        Assert.Equal(2, Rows(f.H).Count);
        Assert.Empty(f.H.Get<Widget>("RulesPanel").Get<ListContainer>("Content").Children);
        // The advert request still goes out, so the failed read did not stop the opening of the
        // scene.
        Assert.Single(adverts.Requests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_and_the_back_button_ask_before_leaving_and_not_now_stays(bool key)
    {
        using var f = new FlowHost();
        f.SeedMatch("1", 2);
        f.Open("RoundsScene");

        f.AsksBeforeLeaving(key, "Prev");
        // Neither the question nor the answer may remove the stored match.
        Assert.Equal(1, f.MatchCount());
    }

    [Fact]
    public void The_board_asks_for_adverts_on_the_menus_zones()
    {
        using var f = new FlowHost();
        f.SeedMatch("1", 2);
        var adverts = f.Adverts();
        f.Open("RoundsScene");

        Assert.Equal(["interstitial " + f.H.Context.App.MenuInterstitialZone], adverts.Requests);
    }

    [Fact]
    public void The_start_button_is_the_biggest_thing_on_the_board()
    {
        using var f = new FlowHost();
        f.SeedMatch("1", 6);
        f.Open("RoundsScene");
        // Rectangles are read only after a frame, when the layout has been done.
        f.H.Frame();

        static float Area(Widget w) => w.WorldRect.W * w.WorldRect.H;
        var next = Area(f.H.Widget("Next"));
        // Backdrop, dialogs and the list container are left out, as they span other widgets; the
        // list's rows are added one by one instead, so each is measured against the button.
        var others = f.H.Game.Root!.Children.Where(w => w is not Backdrop and not Dialog and not ListContainer && w.Name != "Next" && w.Shown)
            .Concat(Rows(f.H));
        Assert.All(others, w => Assert.True(Area(w) < next, $"{w} is as big as the start button"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_playable_match_the_board_goes_back_to_the_menu_and_an_unreadable_database_is_told(bool corrupt)
    {
        using var f = new FlowHost();
        f.H.Settings.SetString("FirstPageHelper", "1");
        if (corrupt)
        {
            // Open database files are let go first, so that the file can be overwritten.
            DataService.ReleaseAllFiles();
            File.WriteAllText(f.DatabasePath, "this is not a database, it only looks like one from far away");
        }
        f.Open("RoundsScene");
        f.H.Frame();

        Assert.Equal(corrupt ? "RoundsScene" : "MainScene", f.H.Scene);
        // A missing notice gives null, which compares as false, so the healthy case passes with no
        // notice at all. An unreadable file keeps the player on the board with the notice, while
        // an empty database leads to the menu.
        Assert.Equal(corrupt, f.H.Find(DataFileNotice.Name)?.IsShownInTree == true);
    }
}

/// <summary>
/// Checks line breaking by itself and then the label's height in a scene with nothing else in it.
/// </summary>
public class WrappedLabelTests
{
    [Fact]
    public void Lines_fit_the_width_keep_every_word_in_order_and_paragraphs_break()
    {
        var text = new ApproximateTextMeasurer();
        const string logical = "هر تیم به نوبت بازی می‌کند و سه خطا نوبت را می‌سوزاند و کلمه را فقط یک بار می‌شود عوض کرد\nپاراگراف دوم";

        var lines = WrappedLabel.Wrap(logical, 200, 22, FontWeight.Regular, text);

        // The line break alone would give two lines, so more than three proves that the width
        // breaks lines too.
        Assert.True(lines.Count > 3);
        Assert.All(lines, l => Assert.True(text.MeasureWidth(l, 22, FontWeight.Regular) <= 200));
        Assert.Equal(Shaped("پاراگراف دوم"), lines[^1]);
        // Spaces and the line break both separate words in the source, and each break made by
        // wrapping replaces one separator, so the counts agree only if no word is dropped or
        // split.
        Assert.Equal(logical.Split(' ', '\n').Length, lines.Sum(l => l.Split(' ').Length)); // no word lost
    }

    [Fact]
    public void The_label_takes_the_height_of_its_lines()
    {
        using var h = HeadlessGame.Boot("Wrap", s => s.Add("Wrap", () => new Engine.LambdaScene(root =>
            root.Add(new WrappedLabel("Body", "یک دو سه چهار پنج شش هفت هشت نه ده") { FontSize = 20 }.At(0, 0, 120, 500)))));
        h.Frame();

        var label = h.Get<WrappedLabel>("Body");
        // The label is placed with a height of 500, so it must have replaced that by line count
        // times line height; the 3 is the number of decimals compared.
        Assert.Equal(label.Lines.Count * h.Text.LineHeight(20), label.Height, 3);
        Assert.True(label.Lines.Count > 1);
    }
}
