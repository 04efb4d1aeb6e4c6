/*
 * Drives the match screen through whole turns in a headless game and checks the widgets, the
 * sounds and the stored match rows. Each test makes a MatchHost, which resets the static
 * Variables, then seeds a match, and for the normal and speedy modes calls Chose, before it opens
 * the screen; state written ahead of the host would be wiped. StartTurn or key presses start the
 * clock, and Advance, Frames and RunUntil move game time by fixed steps, so results don't depend
 * on real time. Current reloads the match from the database, so those checks cover what was saved
 * rather than what is displayed.
 */
using WordParty.Platform.Audio;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.State;

namespace WordParty.Tests.Match;

/// <summary>
/// Tap goes through hit testing and returns whether the widget took it, while Click on the button
/// itself reaches the handler even when a panel lies over it. Tests use Click where a handler must
/// hold its own against a press the player could not normally make.
/// </summary>
public class MatchSceneTests
{
    /// <summary>
    /// Rows pair a mode code with a time type. Manual takes the stored seconds, except that mode
    /// "5" shows 00:05 even when 105 is stored; automatic takes the mode's own length, or for mode
    /// "1" the seconds the category choice left.
    /// </summary>
    [Theory]
    [InlineData("4", 4, TimeTypes.Automatic, 45, "02:00")]
    [InlineData("3", 3, TimeTypes.Automatic, 45, "01:00")]
    [InlineData("5", 3, TimeTypes.Manual, 5, "00:05")]
    [InlineData("5", 3, TimeTypes.Manual, 105, "00:05")]
    [InlineData("1", 2, TimeTypes.Manual, 45, "00:45")]
    [InlineData("2", 2, TimeTypes.Manual, 45, "00:45")]
    [InlineData("3", 2, TimeTypes.Manual, 45, "00:45")]
    [InlineData("4", 3, TimeTypes.Manual, 45, "00:45")]
    [InlineData("1", 3, TimeTypes.Automatic, 45, "01:45")] // as the category choice left it
    public void The_turn_length_by_mode_and_time_type(string type, int teams, int typeOfTime, int time, string shown)
    {
        using var m = new MatchHost();
        m.SeedMatch(type, teams, typeOfTime: typeOfTime, time: time);
        // Set for every row, so that 105 seconds (01:45) would show up in a mode that wrongly read
        // the category's time.
        MatchHost.Chose("5", "2", 4, 105);
        m.Open();
        Assert.Equal(shown, m.Time);
    }

    /// <summary>
    /// The 1.2 second frame steps over both thresholds: from 12 the clock goes 10.8, 9.6, and near
    /// the end from about 1.2 straight to 0. The sounds therefore have to start on passing 10 and
    /// 0.5, not on meeting them exactly.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.2)]
    public void Tick_tock_starts_once_at_ten_seconds_and_the_ding_once_at_half_a_second(double frame)
    {
        using var m = new MatchHost(frame);
        m.SeedMatch("1", 2);
        MatchHost.Chose("5", "2", 4, 12);
        m.Open();
        m.StartTurn();
        m.H.RunUntil(() => m.Left <= 10, 5, frame);
        Assert.Equal(1, m.Plays(ClipNames.TickTock));
        // The ticking loops, so it has to be stopped explicitly; the IsTickTockPlaying check after
        // the time-out covers that.
        Assert.True(m.H.Sounds.Single(s => s.Clip == ClipNames.TickTock).Loop);
        Assert.Equal(0, m.Plays(ClipNames.Ding));
        m.H.RunUntil(() => m.Left <= 0, 15, frame);
        Assert.Equal(1, m.Plays(ClipNames.TickTock));
        Assert.Equal(1, m.Plays(ClipNames.Ding));
        Assert.False(m.Screen.IsTickTockPlaying);
        // Never below zero, and the time-out step waits for the next frame.
        Assert.Equal("00:00", m.Time);
        Assert.False(m.H.IsShown("PanelInCorrect"));
        m.H.Frame();
        Assert.True(m.H.IsShown("PanelInCorrect"));
        // Thirty more frames at zero would ring the ding or the wrong sound again if either were
        // tied to the clock's value instead of to the moment it is passed.
        m.H.Frames(30);
        Assert.Equal(1, m.Plays(ClipNames.Ding));
        Assert.Equal(1, m.Plays(ClipNames.Wrong));
    }

    /// <summary>
    /// The points are the sum of the breakdown. In the second row 4 for the subject, 2 for 75
    /// seconds left, less 1 for the fault and 1 for the changed word give 4; in the last, 2 + 0 − 2
    /// gives 0. The time part is 3 at 100 seconds and nothing at 29 or 20.
    /// </summary>
    public static TheoryData<int, float, int, bool, int, string[]> NormalTurns => new()
    {
        // categoryPoint, seconds left when guessed, faults, word changed, points, breakdown (subject, time, faults, change)
        { 6, 100, 0, false, 9, ["+6", "+3", "0", "0"] },
        { 4, 75, 1, true, 4, ["+4", "+2", "-1", "-1"] },
        { 4, 29, 2, false, 2, ["+4", "+0", "-2", "0"] },
        { 2, 20, 2, false, 0, ["+2", "+0", "-2", "0"] },
    };

    [Theory]
    [MemberData(nameof(NormalTurns))]
    public void A_guessed_word_scores_the_normal_formula_with_its_breakdown(int categoryPoint, float left, int faults, bool changed, int points,
        string[] breakdown)
    {
        using var m = new MatchHost(0.25);
        // The middle team plays, so a score written to the wrong place shows up on either side of
        // it, and the next turn is team 3 in the same round rather than a new round.
        var id = m.SeedMatch("1", 3, team: 2);
        MatchHost.Chose("5", "2", categoryPoint, 120);
        m.Open();
        // The ready and start taps are made one by one instead of through StartTurn, because the
        // word is changed between them.
        m.H.Tap("NormallModeHelperReadyButton");
        m.H.Advance(0.5);
        if (changed)
        {
            Assert.True(m.H.Tap("Changeword"));
            Assert.False(m.H.Tap("Changeword")); // once a visit
        }
        Assert.True(m.H.Tap("NormallModeHelperStartButton"));
        m.H.Advance(0.5);
        for (var i = 0; i < faults; i++) Assert.True(m.H.Tap("Fault"));
        m.H.RunUntil(() => m.Left <= left, 200, 0.25);
        // The loop stops on whichever frame first reaches the limit; writing the value fixes the
        // seconds the score is worked out from.
        Variables.timeremain = left;
        Assert.True(m.H.Tap("Correct"));

        Assert.True(m.H.IsShown("PanelCorrect"));
        Assert.Equal(breakdown, new[] { "PointSubject", "PointExtraTime", "FaultText", "ChangeWordText" }.Select(m.H.TextOf));
        Assert.Equal(points.ToString(), m.H.TextOf("PointSum"));
        Assert.Equal(points.ToString(), m.H.TextOf("PointSumSecond"));
        var v = m.Current();
        Assert.Equal([0, points, 0], v.Points);
        // A word that scores nothing leaves the faults unrecorded.
        Assert.Equal([0, points != 0 ? faults : 0, 0], v.Faults);
        // The advance is already written: the next team's session, the same round.
        Assert.Equal((1, 3), (v.RunningRound, v.RunningTeam));
        // One row is the seeded session and the other the next team's. The count is taken again
        // after Continue, where a third row would mean the match had advanced twice.
        Assert.Equal(2, m.Sessions(id));
        Assert.False(m.H.IsTappable("Correct"));
        Assert.Equal(1, m.Plays(ClipNames.Correct));

        // Continue only goes back to the board, once.
        Assert.True(m.H.Tap("NextC"));
        m.H.Frame();
        Assert.Equal(SceneNames.RoundsScene, m.H.Scene);
        Assert.Equal(2, m.Sessions(id));
    }

    [Fact]
    public void A_time_out_after_the_golden_choice_puts_the_team_out_and_without_it_the_team_stays()
    {
        // The same time-out is played with the golden flag and without it, each in a fresh host,
        // so the flag and the category values that go with it make the whole difference.
        foreach (var special in new[] { 1, 0 })
        {
            using var m = new MatchHost(0.5);
            m.SeedMatch("1", 3, team: 2);
            MatchHost.Chose(special == 1 ? "50" : "5", special == 1 ? "50" : "2", special == 1 ? 30 : 4, 3, special);
            m.Open();
            m.StartTurn();
            // Four seconds outlast the 3 second clock by two half-second frames, enough for the
            // time-out step, which runs a frame after zero.
            m.H.Advance(4, 0.5);
            var v = m.Current();
            // Putting a team out rewrites the list with a comma at the end; the untouched list
            // keeps the seeded form without one.
            Assert.Equal(special == 1 ? "T,F,T," : "T,T,T", v.TeamsInMatch);
            Assert.Equal(special == 1, m.H.IsShown("PanelDeleted"));
            Assert.Equal(special == 0, m.H.IsShown("PanelInCorrect"));
            Assert.Equal(special == 1 ? 1 : 0, m.Plays(ClipNames.Eliminated));
            Assert.Equal((1, 3), (v.RunningRound, v.RunningTeam));
            // A flag left at 1 would carry into the next turn, since Variables is static and
            // outlives the screen.
            Assert.Equal(0, Variables.SpecialCategory);
        }
    }

    [Fact]
    public void Three_faults_lose_the_turn_and_a_fourth_only_raises_the_badge()
    {
        using var m = new MatchHost();
        m.SeedMatch("1", 2);
        MatchHost.Chose("5", "2", 4, 90);
        m.Open();
        Assert.False(m.H.IsShown("FaultBadge"));
        m.H.Get<Button>("Fault").Click(); // before the clock runs a fault does not count
        Assert.False(m.H.IsShown("FaultBadge"));
        m.StartTurn();

        m.H.Tap("Fault");
        m.H.Tap("Fault");
        Assert.Equal("2", m.H.TextOf("FaultBadgeText"));
        Assert.False(m.H.IsShown("PanelInCorrect"));
        m.H.Tap("Fault");
        Assert.True(m.H.IsShown("PanelInCorrect"));
        Assert.False(m.Screen.IsClockRunning);
        Assert.False(m.H.Tap("Fault")); // the panel lies over it
        // The handler still counts this fault, so the badge goes to 4, but the turn is already
        // over: the rows below must show a single advance.
        m.H.Get<Button>("Fault").Click();
        Assert.Equal("4", m.H.TextOf("FaultBadgeText"));
        var v = m.Current();
        Assert.Equal([0, 0], v.Points);
        // The turn scored nothing, so its faults are not added to the team's record.
        Assert.Equal([0, 0], v.Faults);
        Assert.Equal((1, 2), (v.RunningRound, v.RunningTeam));
        m.H.Advance(2);
        Assert.Equal(1, m.Plays(ClipNames.Wrong)); // no time-out step follows
    }

    [Fact]
    public void A_speedy_time_out_after_three_answers_scores_the_guessed_words_and_lists_every_word()
    {
        using var m = new MatchHost(0.25);
        m.SeedMatch("2", 2);
        MatchHost.Chose("5", "2", 4, 30);
        m.Open();
        // Compares the length alone, not the text; the exact shaped text is checked after two
        // answers.
        Assert.Equal(" 8  از  1 ".Length, m.H.TextOf("SpeedyQuestionNumber")!.Length);
        m.StartTurn();
        // Read before the first answer, to compare with the list on the end panel later.
        var words = Enumerable.Range(0, 8).Select(Variables.getWords).ToList();
        m.H.Tap("Correct");
        m.H.Tap("Incorrect");
        Assert.Equal(WordParty.Platform.Text.TextShaper.Shape(" 3  از  8 "), m.H.TextOf("SpeedyQuestionNumber"));
        m.H.Tap("Correct");
        m.H.Tap("Fault");
        // Forty seconds outlast the 30 second clock, leaving the fourth to eighth words
        // unanswered.
        m.H.Advance(40, 0.25);

        Assert.True(m.H.IsShown("SpeedyEnd"));
        Assert.False(m.H.IsShown("MainBackground"));
        Assert.Equal("7", m.H.TextOf("ThisRoundPoints")); // 4 × 2 − 1
        var rows = m.H.All("SpeedyWord0").Concat(Enumerable.Range(1, 7).SelectMany(i => m.H.All("SpeedyWord" + i))).ToList();
        Assert.Equal(8, rows.Count);
        Assert.Equal(words, rows.Select(r => ((TextLabel)r.Child(0)).Text));
        // Child 0 is the word, child 1 the guessed mark and child 2 its opposite. Answers one and
        // three were correct; the five words never reached count as not guessed.
        Assert.Equal([true, false, true, false, false, false, false, false], rows.Select(r => r.Child(1).Shown));
        Assert.Equal(rows.Select(r => !r.Child(1).Shown), rows.Select(r => r.Child(2).Shown));
        var v = m.Current();
        Assert.Equal([7, 0], v.Points);
        Assert.Equal([1, 0], v.Faults);
    }

    [Fact]
    public void The_last_answer_and_the_time_out_in_one_frame_score_once()
    {
        using var m = new MatchHost(0.5);
        var id = m.SeedMatch("3", 2, typeOfTime: TimeTypes.Manual, time: 45);
        m.Open();
        m.StartTurn();
        for (var i = 0; i < 4; i++) m.H.Tap("Correct");
        // Less than one 0.5 second frame, so the clock runs out on the next frame while the screen
        // is already handling the last answer.
        Variables.timeremain = 0.3f;
        // The fifth answer in the very frame the clock runs out.
        m.H.Tap("Correct");
        m.H.Frames(4);
        Assert.True(m.H.IsShown("SpeedyEnd"));
        // Five rows, one a word; building the end panel twice would give ten.
        Assert.Equal(5, m.H.All("SpeedyWord0").Count + Enumerable.Range(1, 4).Sum(i => m.H.All("SpeedyWord" + i).Count));
        // Five words at two points each; scoring both endings would give 20.
        Assert.Equal([10, 0], m.Current().Points);
        Assert.Equal(2, m.Sessions(id));
        Assert.False(m.H.Tap("Correct"));
        Assert.Equal([10, 0], m.Current().Points);
    }

    [Fact]
    public void Sound_mode_counts_five_words_and_scores_two_a_word_less_the_faults()
    {
        using var m = new MatchHost();
        m.SeedMatch("3", 2, team: 2);
        m.Open();
        Assert.Equal(WordParty.Platform.Text.TextShaper.Shape(" 1  از  5 "), m.H.TextOf("SpeedyQuestionNumber"));
        Assert.True(m.H.IsShown("BackgroundSeda"));
        m.StartTurn();
        m.H.Tap("Correct");
        m.H.Tap("Fault");
        m.H.Tap("Correct");
        m.H.Tap("Incorrect");
        m.H.Tap("Correct");
        m.H.Tap("Incorrect");
        Assert.True(m.H.IsShown("SpeedyEnd"));
        // The answers are correct, correct, incorrect, correct, incorrect: three words at 2
        // points, less one fault, make 5.
        Assert.Equal("5", m.H.TextOf("ThisRoundPoints"));
        Assert.Equal([0, 5], m.Current().Points);
        Assert.Equal(1, m.Plays(ClipNames.Correct)); // the last answer rings whatever its mark
    }

    /// <summary>
    /// Reads the labels of the circles that are shown. Teams already out have none, so three teams
    /// with place 2 out give "1" and "3".
    /// </summary>
    private static string[] Circles(MatchHost m) => Enumerable.Range(0, 6)
        .Select(i => m.H.Widget("TeamsCircle" + i)).Where(c => c.Shown).Select(c => ((TextLabel)c.Child(0)).Text).ToArray();

    [Fact]
    public void A_battle_round_passes_the_turn_round_the_circles_and_puts_out_the_holder_when_the_clock_runs_out()
    {
        using var m = new MatchHost(0.5);
        var id = m.SeedMatch("4", 4, rounds: 3);
        m.Open();
        Assert.Equal("02:00", m.Time);
        Assert.Equal(["1", "2", "3", "4"], Circles(m));
        m.StartTurn();
        var word = m.H.TextOf("MyWord");
        for (var pass = 0; pass < 4; pass++) Assert.True(m.H.Tap("Sayed"));
        m.H.Advance(1);
        // Four passes bring the turn back to the first team, the circles in their first arrangement.
        var ring = m.H.Widget("TeamsCircles").Ring!;
        // The zero is the number of decimals compared, so positions need to agree only to the
        // whole unit.
        Assert.Equal(ring.Spots[3].Center.X, m.H.Widget("TeamsCircle0").WorldRect.Center.X, 0);
        Assert.Equal(ring.Spots[2].Center.X, m.H.Widget("TeamsCircle1").WorldRect.Center.X, 0);
        m.H.Tap("Sayed"); // team 2 holds the turn
        // Longer than the two minute clock, so the round ends by time-out. Five passes among four
        // teams leave the turn with 5 % 4 + 1 = 2.
        m.H.Advance(130, 0.5);

        Assert.True(m.H.IsShown("PanelDeleted"));
        var v = m.Current();
        Assert.Equal("T,F,T,T,", v.TeamsInMatch);
        // Every team still in gets 10 and the one put out gets nothing. One battle turn is a whole
        // round, so the match moves to round 2, team 1.
        Assert.Equal([10, 0, 10, 10], v.Points);
        Assert.Equal((2, 1), (v.RunningRound, v.RunningTeam));
        Assert.False(v.Ended);
        Assert.Equal(0, Variables.GoResult);
        Assert.Equal(1, m.Plays(ClipNames.Eliminated));
        Assert.Equal(1.5f, m.Screen.MusicPitch);
        Assert.True(m.H.Tap("NextD"));
        m.H.Frame();
        Assert.Equal(SceneNames.RoundsScene, m.H.Scene);
        Assert.Equal(2, m.Sessions(id));
    }

    [Fact]
    public void A_battle_with_two_teams_left_ends_the_match()
    {
        using var m = new MatchHost(0.5);
        var id = m.SeedMatch("4", 3, rounds: 2, inMatch: "T,F,T,", points: "10,0,10,", round: 2);
        m.Open();
        Assert.Equal("01:00", m.Time);
        Assert.Equal(["1", "3"], Circles(m));
        m.StartTurn();
        m.H.Tap("Sayed");
        m.H.Tap("Sayed");
        m.H.Tap("Sayed"); // the second of them holds it: place 3
        m.H.Advance(70, 0.5);
        var v = m.Current();
        Assert.True(v.Ended);
        // The seeded list already ended in a comma, and putting place 3 out adds another. Code
        // that splits this text has to cope with empty fields at the end.
        Assert.Equal("T,F,F,,", v.TeamsInMatch);
        Assert.Equal([20, 0, 10], v.Points);
        Assert.Equal(1, Variables.GoResult);
        // The match is over, so no session for a next turn is added to the seeded one.
        Assert.Equal(1, m.Sessions(id));
    }

    [Fact]
    public void Five_second_verdicts_score_said_move_on_to_the_next_player_and_end_after_the_last()
    {
        using var m = new MatchHost(0.25);
        var id = m.SeedMatch("5", 3, typeOfTime: TimeTypes.Manual, time: 5);
        m.Open();
        Assert.Equal("00:05", m.Time);
        // The circles name the players of places 7 and up.
        Assert.Equal(WordParty.Platform.Text.TextShaper.Shape(MatchHost.Names[6]), m.H.TextOf("TeamsCircleText0"));
        Assert.Equal(WordParty.Platform.Text.TextShaper.Shape(MatchHost.Names[7]), m.H.TextOf("TeamsCircleText1"));
        var first = m.H.TextOf("MyWord");
        Assert.Contains(WordParty.Platform.Text.TextShaper.Shape("ببرید"), first);

        m.StartTurn();
        // Half a second past the 5 second clock, after which the verdict buttons are up.
        m.H.Advance(5.5, 0.25);
        Assert.True(m.H.IsShown("Sayed5Second"));
        Assert.True(m.H.IsShown("Blur5Second"));
        // Said, tapped twice: scored once, and the second tap does not judge the next player.
        m.H.Tap("Sayed5Second");
        // Goes straight to the handler. If it counted, the running team would be 3 and the second
        // player would have been judged without playing.
        m.H.Get<Button>("Sayed5Second").Click();
        var v = m.Current();
        Assert.Equal([5, 0, 0], v.Points);
        Assert.Equal((1, 2), (v.RunningRound, v.RunningTeam));
        Assert.True(m.H.IsShown("PanelCorrect5Second"));
        m.H.Advance(3);
        Assert.False(m.H.IsShown("PanelCorrect5Second"));
        Assert.True(m.H.IsShown("startGame5Second"));
        Assert.NotEqual(first, m.H.TextOf("MyWord"));

        // Not said: no points, and on to the third player.
        m.H.Tap("startGame5Second");
        m.H.Advance(5.5, 0.25);
        m.H.Tap("NotSayed5Second");
        Assert.True(m.H.IsShown("Blur5Second"));
        Assert.Equal((1, 3), (m.Current().RunningRound, m.Current().RunningTeam));
        m.H.Advance(3);
        Assert.False(m.H.IsShown("Blur5Second"));

        // The last player: the advance comes with the verdict, the board three seconds later.
        m.H.Tap("startGame5Second");
        m.H.Advance(5.5, 0.25);
        m.H.Tap("Sayed5Second");
        v = m.Current();
        Assert.Equal([5, 0, 5], v.Points);
        Assert.Equal((2, 1), (v.RunningRound, v.RunningTeam));
        // The seeded session and one for each of the three verdicts.
        Assert.Equal(4, m.Sessions(id));
        // These two steps bracket the three second wait: at 2.9 the match screen is still open,
        // and half a second later the board is.
        m.H.Advance(2.9, 0.25);
        Assert.Equal(SceneNames.MatchScene, m.H.Scene);
        m.H.Advance(0.5, 0.25);
        Assert.Equal(SceneNames.RoundsScene, m.H.Scene);
    }

    [Fact]
    public void The_last_turn_of_a_tied_match_starts_a_golden_round_among_every_tied_team()
    {
        using var m = new MatchHost(0.5);
        var id = m.SeedMatch("1", 3, rounds: 2, inMatch: "T,T,F,", points: "12,9,10,", round: 2, team: 2);
        MatchHost.Chose("5", "1", 2, 90);
        m.Open();
        m.StartTurn();
        m.H.Advance(1, 0.5);
        Variables.timeremain = 1;
        m.H.Tap("Correct"); // 2 points bring place 2 to 11: place 1 leads alone

        Assert.Equal(MatchRules.Anyone, m.Screen.TeamForGoldenRound(null!));
        Assert.Equal(1, Variables.GoResult);
        Assert.True(m.Current().Ended);

        // The new host resets Variables, so everything that reads them for the first match has to
        // be checked before this line. The first match's rows stay readable through its own host.
        using var tied = new MatchHost(0.5);
        var id2 = tied.SeedMatch("1", 3, rounds: 2, inMatch: "T,T,F,", points: "12,9,12,", round: 2, team: 2);
        MatchHost.Chose("5", "1", 2, 90);
        tied.Open();
        tied.StartTurn();
        // Scores nothing, so places 1 and 3 stay level at 12 in the last turn of the last round.
        tied.H.Tap("Incorrect");
        var v = tied.Current();
        // Place 3 was out but ties for the lead, so it comes back in, while place 2 with 9 points
        // drops out.
        Assert.Equal("T,F,T,F,", v.TeamsInMatch);
        Assert.Equal((2, 1), (v.RunningRound, v.RunningTeam)); // the lowest tied place first: both tied teams play it
        Assert.Equal(1, Variables.GoldenRound);
        Assert.Equal(id2 + ":0", tied.H.Settings.GetString("GoldenCheck"));
        Assert.Equal(1, m.Sessions(id));
    }

    [Fact]
    public void The_pause_stops_the_clock_and_covers_the_word_and_the_keys_play_the_turn()
    {
        using var m = new MatchHost(0.25);
        m.SeedMatch("1", 2);
        MatchHost.Chose("5", "2", 4, 90);
        m.Open();
        m.H.Press(GameKey.Space); // ready
        m.H.Advance(0.5);
        // The word can be changed here, between ready and start.
        m.H.Press(GameKey.C);
        Assert.Equal(1, Variables.WordChanged);
        m.H.Press(GameKey.Space); // start
        Assert.True(m.Screen.IsClockRunning);
        m.H.Advance(10, 0.25);
        var left = m.Left;

        m.H.Press(GameKey.P);
        Assert.True(m.Screen.IsPaused);
        Assert.True(m.H.IsShown("PauseOverlay"));
        // Asks whether a tap at the button's centre would reach it; the pause cover must take it
        // instead.
        Assert.False(m.H.WillTake(m.H.Widget("Correct"), m.H.Widget("Correct").WorldRect.Center));
        // Thirty seconds of frames pass, and the clock must read exactly what it did before the
        // pause.
        m.H.Advance(30, 0.25);
        Assert.Equal(left, m.Left);
        m.H.Press(GameKey.F); // nothing under the cover counts
        Assert.Equal(0, Variables.Faults);

        // The back key on the pause asks whether to leave; back again closes the question.
        m.H.PressBack();
        Assert.True(m.H.IsShown("PanelExit"));
        m.H.PressBack();
        m.H.Advance(0.5);
        Assert.False(m.H.IsShown("PanelExit"));
        m.H.Press(GameKey.Space);
        Assert.False(m.Screen.IsPaused);
        m.H.Advance(1, 0.25);
        Assert.True(m.Left < left);

        // The back key during a running turn pauses first.
        m.H.PressBack();
        Assert.True(m.Screen.IsPaused);
        m.H.Press(GameKey.P);
        m.H.Press(GameKey.F);
        Assert.Equal(1, Variables.Faults);
        m.H.Press(GameKey.Backspace);
        Assert.True(m.H.IsShown("PanelInCorrect"));
        m.H.Advance(0.5);
        m.H.Press(GameKey.Enter);
        m.H.Frame();
        Assert.Equal(SceneNames.RoundsScene, m.H.Scene);
    }

    [Fact]
    public void A_game_without_a_match_it_can_play_goes_back_to_the_menu_with_an_error()
    {
        using var m = new MatchHost();
        // No match was seeded, so the screen finds nothing to play; the frame after it lets the
        // change to the menu happen.
        m.Open();
        m.H.Frame();
        Assert.Equal(SceneNames.MainScene, m.H.Scene);
        Assert.Contains(m.H.Logs.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error && l.Message.Contains("no match"));
    }

    [Fact]
    public void A_category_with_nothing_left_to_draw_never_shows_a_blank_card()
    {
        using var m = new MatchHost();
        m.SeedMatch("1", 2);
        // The players' own words: none stored.
        MatchHost.Chose("9999", "2", 4, 105);
        m.Open();
        Assert.Equal(WordParty.Platform.Text.TextShaper.Paragraph(WordParty.Platform.Text.TextShaper.Shape(WordParty.Match.MatchScene.NoWordLeft), 27),
            m.H.TextOf("MyWord"));

        // A pool of one own word: a speedy list draws it again instead of leaving blanks.
        using var one = new MatchHost();
        // The data service is closed before the screen opens, and the word is added before the
        // match so that the draw can find it.
        using (var data = one.Data()) data.AddWord("یک کلمه", 1);
        one.SeedMatch("2", 2);
        MatchHost.Chose("9999", "1", 2, 105);
        one.Open();
        Assert.All(Enumerable.Range(0, 8).Select(Variables.getWords), w => Assert.Equal(WordParty.Platform.Text.TextShaper.Shape("یک کلمه"), w));
    }

    [Fact]
    public void A_golden_round_plays_its_music_faster()
    {
        using var m = new MatchHost();
        m.SeedMatch("1", 3, rounds: 2, inMatch: "T,F,T,F,", points: "12,9,12,", round: 2, team: 1);
        MatchHost.Chose("5", "1", 2, 90);
        // Has to follow the host's constructor, which resets it, and precede Open, since the pitch
        // is checked right after opening.
        Variables.GoldenRound = 1;
        m.Open();
        Assert.Equal(1.5f, m.Screen.MusicPitch);
        Assert.Equal(1, m.Plays(ClipNames.MatchMusic));
        Assert.DoesNotContain(m.H.Sounds, s => s.Clip == ClipNames.MenuMusic);
    }
}
