/*
 * Drives the match set-up form in a headless game and checks three things: what the form shows,
 * what it leaves in the static Variables, and which rows it writes to the match database. Every
 * test builds a FormGame, which resets Variables, seeds the default names and boots the form, then
 * taps and types as a player would. Pick must come before a confirm that is meant to store,
 * because a form without a mode refuses it. Tap's result is itself asserted: false means the tap
 * did not reach that control. Since Variables is shared by the whole process, only one FormGame
 * may be alive at a time.
 */
using WordParty.Flow;
using WordParty.Platform.Text;
using WordParty.State;
using WordParty.Storage;
using static WordParty.Tests.Flow.FormGame;

namespace WordParty.Tests.Flow;

public class CreateMatchFormTests
{
    [Fact]
    public void The_form_starts_without_a_mode_two_active_fields_and_the_stored_names_as_placeholders()
    {
        using var f = new FormGame();
        var h = f.H;

        Assert.Equal(GameModes.None, Variables.TypeOfMatch);
        Assert.Equal("2", h.TextOf("NumberOfteams"));
        Assert.Equal("3", h.TextOf("NumberOfRounds"));
        Assert.Equal(Shaped(" نسبت به سختی کلمه "), h.TextOf("Time"));
        Assert.False(h.IsTappable("TimerPlus"));
        Assert.False(h.IsTappable("TimerMinus"));
        Assert.False(h.IsTappable("NumberOfteams")); // steppers are read-only
        // The form starts with two teams, so fields 1 and 2 take taps while 3 to 6 are shown but
        // locked. DefaultNames counts from zero: field 6 reads index 5, the last of the team
        // names, and the players' names start at index 6.
        for (var i = 1; i <= 6; i++)
        {
            Assert.Equal(i <= 2, h.IsTappable($"Team{i}"));
            Assert.True(h.IsShown($"Team{i}"));
            Assert.Equal(Shaped(DefaultNames[i - 1]), f.Field(i).PlaceholderLabel!.Text);
            Assert.Equal(i <= 2 ? UIControll.ActiveFieldText : UIControll.InactiveFieldText, f.Field(i).TextLabel!.Color);
        }
        // Untouched by the form until a mode or a time type is picked.
        Assert.Equal((TimeTypes.Automatic, 45), (Variables.TypeOfTime, Variables.Time));
    }

    /// <summary>
    /// Each row pairs a mode with the time it stores when no time button is touched. Modes 1, 2 and
    /// 4 store type 1 with 45, while 3 and 5 store type 2, the same type as manual time, with their
    /// fixed 60 and 5 seconds. The blanks around the texts count, because the label is compared
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData(1, "عادی", " نسبت به سختی کلمه ", 1, 45)]
    [InlineData(2, "سرعتی", " نسبت به سختی کلمات ", 1, 45)]
    [InlineData(3, "صدابازی", " 1 دقیقه ", 2, 60)]
    [InlineData(4, "جنگی", " نسبت به تعداد تیم ها ", 1, 45)]
    [InlineData(5, "سوالات 5ثانیه ای", "  5 ثانیه  ", 2, 5)]
    public void Picking_a_mode_sets_its_label_automatic_time_and_stores_it(int mode, string label, string autoText, int typeOfTime,
        int time)
    {
        using var f = new FormGame();
        var h = f.H;

        f.Pick(mode);

        // The chooser and its blur have to be gone before Next is tapped below, as an open chooser
        // would take that tap.
        Assert.False(h.IsShown("DialogeSelect"));
        Assert.False(h.IsShown("BlurSelect"));
        Assert.Equal(Shaped(label), h.TextOf("LabelMatchType"));
        Assert.Equal(CreateMatchForm.LabelBlack, h.ColorOf("LabelMatchType"));
        Assert.Equal(Shaped(autoText), h.TextOf("Time"));
        Assert.True(h.IsShown("AutomaticMode1"));
        Assert.False(h.IsShown("ManualMode1"));
        Assert.False(h.IsTappable("TimerPlus"));

        Assert.True(h.Tap("Next"));

        var m = f.OnlyMatch();
        // Query returns every column as invariant text, so the expected numbers are formatted the
        // same way before comparing.
        Assert.Equal(mode.ToString(System.Globalization.CultureInfo.InvariantCulture), m["type"]);
        Assert.Equal(typeOfTime.ToString(System.Globalization.CultureInfo.InvariantCulture), m["TypeOfTime"]);
        Assert.Equal(time.ToString(System.Globalization.CultureInfo.InvariantCulture), m["Time"]);
        Assert.Equal("RoundsScene", h.Scene);
    }

    [Fact]
    public void Battle_with_six_teams_stores_five_rounds_and_the_lists_of_six_with_its_first_session()
    {
        using var f = new FormGame();
        var h = f.H;

        f.Pick(4);
        // Battle shows the word for automatic instead of a number and locks both round buttons, so
        // the count stored below cannot come from the player.
        Assert.Equal(Shaped("خودکار"), h.TextOf("NumberOfRounds"));
        Assert.False(h.IsTappable("RoundsPlus"));
        Assert.False(h.Tap("RoundsMinus"));
        // Two teams at the start plus four taps make six, which also sets the length of the three
        // comma-separated lists below.
        f.TapTimes("TeamsPlus", 4);
        Assert.True(h.Tap("Next"));

        var m = f.OnlyMatch();
        Assert.Equal(Shaped("مسابقه"), m["matchname"]);
        Assert.Equal("4", m["type"]);
        Assert.Equal("6", m["teamnumber"]);
        Assert.Equal("5", m["rounds"]);
        Assert.Equal("T,T,T,T,T,T", m["teamsinmatch"]);
        Assert.Equal("0,0,0,0,0,0", m["teamPoint"]);
        Assert.Equal("0,0,0,0,0,0", m["Fault"]);
        Assert.Equal(("1", "45"), (m["TypeOfTime"], m["Time"]));
        // Single also proves that confirming writes one session, not several. Its MatchID must
        // equal the new match's ID, and play starts at round 1 with team 1.
        var s = Assert.Single(f.Rows("SELECT * FROM Sessions"));
        Assert.Equal((m["ID"], "1", "1"), (s["MatchID"], s["RunningRound"], s["RunningTeam"]));
        Assert.Equal("RoundsScene", h.Scene);
    }

    [Fact]
    public void Battle_then_normal_gives_back_three_rounds_and_working_round_buttons()
    {
        using var f = new FormGame();
        var h = f.H;

        // Battle goes first so that the rounds field holds a word. Normal must then put back a
        // number the plus button can count from: 3, then 4 after one tap, and 4 in the stored row.
        f.Pick(4);
        f.Pick(1);

        Assert.Equal("3", h.TextOf("NumberOfRounds"));
        Assert.True(h.Tap("RoundsPlus"));
        Assert.Equal("4", h.TextOf("NumberOfRounds"));
        Assert.True(h.Tap("Next"));
        Assert.Equal("4", f.OnlyMatch()["rounds"]);
    }

    [Fact]
    public void Opening_the_chooser_drops_the_mode_and_locks_the_rounds_until_one_is_picked()
    {
        using var f = new FormGame();
        var h = f.H;
        // Mode 5 swaps the placeholders to the players' names and two taps raise the rounds from 3
        // to 5, so both resets checked further down are visible.
        f.Pick(5);
        f.TapTimes("RoundsPlus", 2);

        Assert.True(h.Tap("MatchType1"));

        Assert.Equal(GameModes.None, Variables.TypeOfMatch);
        // The button's own flag is read, because a refused tap would prove nothing while the
        // chooser covers the form.
        Assert.False(f.Button("RoundsPlus").Tappable);
        Assert.False(f.Button("RoundsMinus").Tappable);
        Assert.Equal(Shaped("تیم اول"), f.Field(1).PlaceholderLabel!.Text); // back to the team places
        Assert.Equal(Shaped("سوالات 5ثانیه ای"), h.TextOf("LabelMatchType")); // the label keeps its text
        Assert.True(h.IsShown("DialogeSelect") && h.IsShown("BlurSelect"));
        Assert.False(h.Tap("Next")); // covered by the chooser: the tap beside its card only closes it
        Assert.False(h.IsShown("BlurSelect"));
        Assert.Equal(GameModes.FiveSecond, Variables.TypeOfMatch);
        Assert.Equal("CreateMatchForm", h.Scene);

        // This time a mode is really picked: MatchType3 is the card of mode 2. A pick sets the
        // rounds back to 3, whereas closing the chooser without one keeps the count.
        Assert.True(h.Tap("MatchType1"));
        Assert.True(h.Tap("MatchType3"));
        Assert.Equal("3", h.TextOf("NumberOfRounds")); // the rounds field is reset
    }

    [Fact]
    public void Five_second_mode_uses_the_players_places_and_its_fixed_five_seconds()
    {
        using var f = new FormGame();
        var h = f.H;

        f.Pick(5);
        // Players use places 7 to 12, so field 1 shows index 6 of DefaultNames and field 6 shows
        // index 11.
        for (var i = 1; i <= 6; i++) Assert.Equal(Shaped(DefaultNames[i + 5]), f.Field(i).PlaceholderLabel!.Text);
        Assert.False(h.Tap("ManualMode2"));
        Assert.False(h.IsTappable("ManualMode1"));
        Assert.Equal(Shaped("تعداد بازیکن‌ها"), h.TextOf("LabelTeams"));

        h.Type("Team1", "سارا");
        h.Type("Team2", "رضا");
        Assert.True(h.Tap("Next"));

        // A name typed in field 1 goes to place 7 and one in field 2 to place 8. The team names in
        // places 1 and 2 must survive, as the other modes show them.
        Assert.Equal("سارا", f.TeamName(7));
        Assert.Equal("رضا", f.TeamName(8));
        Assert.Equal("تیم اول", f.TeamName(1));
        Assert.Equal("تیم دوم", f.TeamName(2));
        var m = f.OnlyMatch();
        Assert.Equal(("5", "2", "5", "3"), (m["type"], m["TypeOfTime"], m["Time"], m["rounds"]));
    }

    [Fact]
    public void Sound_mode_without_the_time_buttons_stores_two_and_sixty_but_its_automatic_button_gives_one_and_45()
    {
        // The two games sit in separate blocks because the first must be disposed before the
        // second boots: disposal releases the database files and resets the shared Variables.
        using (var f = new FormGame())
        {
            f.Pick(3);
            Assert.True(f.H.Tap("Next"));
            Assert.Equal(("2", "60"), (f.OnlyMatch()["TypeOfTime"], f.OnlyMatch()["Time"]));
        }
        using (var f = new FormGame())
        {
            f.Pick(3);
            // Manual has to be chosen first, since AutomaticMode2 is only on show while manual
            // time is active.
            Assert.True(f.H.Tap("ManualMode2"));
            Assert.True(f.H.Tap("AutomaticMode2"));
            Assert.Equal(Shaped(" 1 دقیقه "), f.H.TextOf("Time"));
            Assert.False(f.H.IsTappable("TimerPlus"));
            Assert.True(f.H.Tap("Next"));
            Assert.Equal(("1", "45"), (f.OnlyMatch()["TypeOfTime"], f.OnlyMatch()["Time"]));
        }
    }

    [Fact]
    public void Manual_time_with_two_steps_stores_105_seconds()
    {
        using var f = new FormGame();
        var h = f.H;
        f.Pick(1);

        Assert.True(h.Tap("ManualMode2"));
        Assert.Equal(Shaped(" 45 ثانیه "), h.TextOf("Time"));
        // The buttons work in pairs: the one ending in 1 marks the active time type and the one
        // ending in 2 switches to the other. Manual time therefore shows ManualMode1 with
        // AutomaticMode2, and automatic time shows AutomaticMode1 with ManualMode2.
        Assert.True(h.IsShown("ManualMode1") && h.IsShown("AutomaticMode2"));
        Assert.False(h.IsShown("ManualMode2") || h.IsShown("AutomaticMode1"));
        // Manual time starts at 45 seconds and the two taps add 60, which gives 105, shown as 1
        // minute and 45 seconds.
        f.TapTimes("TimerPlus", 2);
        Assert.Equal(Shaped(" 1 دقیقه  و 45 ثانیه "), h.TextOf("Time"));
        Assert.True(h.Tap("Next"));

        Assert.Equal(("2", "105"), (f.OnlyMatch()["TypeOfTime"], f.OnlyMatch()["Time"]));
    }

    [Fact]
    public void Another_mode_after_manual_time_goes_back_to_that_modes_automatic_time()
    {
        using var f = new FormGame();
        var h = f.H;
        f.Pick(1);
        Assert.True(h.Tap("ManualMode2"));
        // Moves the time away from 45, so that the 45 expected after the next pick can only come
        // from a reset.
        f.TapTimes("TimerPlus", 3);

        f.Pick(2);

        Assert.Equal((TimeTypes.Automatic, 45), (Variables.TypeOfTime, Variables.Time));
        Assert.Equal(Shaped(" نسبت به سختی کلمات "), h.TextOf("Time"));
        Assert.True(h.IsShown("AutomaticMode1") && h.IsShown("ManualMode2"));
        Assert.False(h.Tap("TimerPlus"));
        Assert.False(h.Tap("TimerMinus"));
    }

    [Fact]
    public void Names_are_stored_from_every_field_that_holds_text_active_or_not()
    {
        using var f = new FormGame();
        var h = f.H;
        f.Pick(1);
        // Field 5 takes typing only while it is active, so the count first goes from 2 to 5.
        // Lowering it to 3 afterwards locks the field with its text still inside.
        f.TapTimes("TeamsPlus", 3);
        h.Type("Team5", "عقاب‌ها");
        f.TapTimes("TeamsMinus", 2);
        Assert.False(h.IsTappable("Team5"));
        Assert.Equal("عقاب‌ها", h.TextOf("Team5"));

        h.Type("Team1", "   ");
        h.Type("Team2", "  شیرها  ");
        Assert.True(h.Tap("Next"));

        // The count and the lists follow the three active teams, yet the name in locked field 5 is
        // still saved to its place.
        Assert.Equal("3", f.OnlyMatch()["teamnumber"]);
        Assert.Equal("T,T,T", f.OnlyMatch()["teamsinmatch"]);
        Assert.Equal("عقاب‌ها", f.TeamName(5));
        Assert.Equal("تیم اول", f.TeamName(1)); // blanks only count as empty
        Assert.Equal("  شیرها  ", f.TeamName(2)); // stored as typed, blanks and all
        Assert.Equal("تیم سوم", f.TeamName(3));
    }

    [Fact]
    public void An_invisible_name_is_refused_the_field_empties_and_the_match_waits_until_it_is_mended()
    {
        using var f = new FormGame();
        var h = f.H;
        f.Pick(1);
        h.Type("Team1", "شیرها");
        // A zero-width non-joiner, a combining vowel mark and a Hangul filler: the string is not
        // empty and not plain blanks, but nothing of it can be seen.
        h.Type("Team2", "\u200C\u064E\u3164");
        // The tap succeeds because the button takes it. The refusal shows only in the unchanged
        // scene, the missing match row and the untouched names.
        Assert.True(h.Tap("Next"));

        Assert.Equal("CreateMatchForm", h.Scene);
        Assert.Equal(0, f.MatchCount);
        Assert.Equal("تیم دوم", f.TeamName(2));
        Assert.Equal("تیم اول", f.TeamName(1)); // nothing is stored until every name is sound
        Assert.Equal("", h.TextOf("Team2"));
        Assert.Equal("شیرها", h.TextOf("Team1"));
        Assert.True(h.IsShown("NameRefused"));
        Assert.Equal(Shaped(CreateMatchForm.NameRefusalText), h.TextOf("NameRefusedText"));
        // The focus lands on the refused field, so the player can type a new name at once.
        Assert.Same(f.Field(2), h.Game.FocusedInput);

        // Left empty, the field keeps its stored name, as any empty field does.
        h.Advance(0.1);
        Assert.True(h.Tap("Next"));
        Assert.Equal("RoundsScene", h.Scene);
        Assert.Equal("شیرها", f.TeamName(1));
        Assert.Equal("تیم دوم", f.TeamName(2));
    }

    [Fact]
    public void Characters_the_game_cannot_draw_stay_out_of_a_name_and_the_line_under_the_card_says_so()
    {
        using var f = new FormGame();
        var h = f.H;
        // Must be set before any text is entered, because characters are filtered on the way in.
        // Persian letters lie below 0x10000, while both emoji used here lie above it.
        h.Text.Drawable = cp => cp < 0x10000; // as if the fonts had no emoji
        f.Pick(1);
        Assert.False(h.IsShown("NameRefused"));

        h.Paste("Team1", "شیر\U0001F981ها");
        Assert.Equal("شیرها", h.TextOf("Team1"));
        Assert.True(h.IsShown("NameRefused"));
        Assert.Equal(Shaped(VisibleText.LeftOutText), h.TextOf("NameRefusedText"));
        // Typed one by one too; what is left out does not count towards the twenty characters.
        h.Type("Team2", "\U0001F600" + new string('ب', 20));
        // The emoji came first, so if it had counted, only nineteen letters would have fitted.
        Assert.Equal(new string('ب', 20), h.TextOf("Team2"));

        Assert.True(h.Tap("Next"));
        Assert.Equal("RoundsScene", h.Scene);
        Assert.Equal("شیرها", f.TeamName(1));
        Assert.Equal(new string('ب', 20), f.TeamName(2));
    }

    [Fact]
    public void Typed_names_show_shaped_and_stop_at_twenty_characters()
    {
        using var f = new FormGame();
        var h = f.H;

        h.Type("Team1", "گروه شاد");
        // The label carries the shaped text for drawing, while the field itself keeps the name as
        // typed, which is what gets stored.
        Assert.Equal(Shaped("گروه شاد"), f.Field(1).TextLabel!.Text);
        Assert.False(f.Field(1).PlaceholderLabel!.Shown);

        h.Type("Team2", new string('ب', 25));
        Assert.Equal(new string('ب', 20), h.TextOf("Team2"));

        h.Type("Team4", "نه"); // inactive: nothing is taken
        Assert.Equal("", h.TextOf("Team4"));
    }

    [Fact]
    public void Confirm_without_a_mode_stores_nothing_and_each_tap_blinks_the_label_once_more()
    {
        using var f = new FormGame();
        var h = f.H;
        // Other routines may already be running, so the counts below are compared with this
        // baseline.
        var before = h.Game.Routines.Count;

        Assert.True(h.Tap("Next"));
        Assert.True(h.IsShown("Selectit"));
        Assert.Equal(CreateMatchForm.BlinkRed, h.ColorOf("LabelMatchType"));
        h.Advance(0.15);
        Assert.True(h.Tap("Next"));
        // The second tap starts a routine of its own beside the first instead of replacing it,
        // hence two more than before.
        Assert.Equal(before + 2, h.Game.Routines.Count);

        h.Advance(0.2); // the first routine is 0.35 s in: black
        Assert.Equal(CreateMatchForm.LabelBlack, h.ColorOf("LabelMatchType"));

        // Long enough for both blinks to finish. The count falls back to the baseline and the
        // label stays red until a mode is picked.
        h.Advance(2);
        Assert.Equal(before, h.Game.Routines.Count);
        Assert.Equal(CreateMatchForm.BlinkRed, h.ColorOf("LabelMatchType"));
        Assert.Equal(0, f.MatchCount);
        Assert.Equal("CreateMatchForm", h.Scene);

        f.Pick(1); // a mode hides the hint and turns the label black
        Assert.False(h.IsShown("Selectit"));
        Assert.Equal(CreateMatchForm.LabelBlack, h.ColorOf("LabelMatchType"));
    }

    [Theory]
    [InlineData("back")]
    [InlineData("close")]
    [InlineData("beside")]
    public void Closing_the_chooser_without_a_pick_leaves_the_form_as_it_was(string how)
    {
        using var f = new FormGame();
        var h = f.H;
        // Every part of the form is moved off its starting value: mode 2, three teams, five
        // rounds, a manual time and two names. Anything that closing the chooser resets would then
        // show. The third team is also what lets Team3 take typing.
        f.Pick(2);
        f.TapTimes("TeamsPlus", 1);
        f.TapTimes("RoundsPlus", 2);
        Assert.True(h.Tap("ManualMode2"));
        f.TapTimes("TimerPlus", 1);
        h.Type("Team1", "شیرها");
        h.Type("Team3", "عقاب‌ها");
        // Taken before the chooser opens, because opening it already changes the shared state by
        // dropping the mode.
        var before = (h.TextOf("Time"), Variables.TypeOfTime, Variables.Time);

        Assert.True(h.Tap("MatchType1"));
        Assert.Equal(GameModes.None, Variables.TypeOfMatch);
        switch (how)
        {
            case "back": h.PressBack(); break;
            case "close": Assert.True(h.Tap("CloseSelect")); break;
            // This point lies outside the chooser's card, so the tap counts as one beside it and
            // closes it.
            default: h.TapAt(new WordParty.Platform.Host.Vec2(270, 20)); break;
        }

        Assert.Equal("CreateMatchForm", h.Scene);
        Assert.False(h.IsShown("BlurSelect"));
        Assert.Equal(GameModes.Speedy, Variables.TypeOfMatch);
        Assert.Equal(Shaped("سرعتی"), h.TextOf("LabelMatchType"));
        Assert.Equal("3", h.TextOf("NumberOfteams"));
        Assert.Equal("5", h.TextOf("NumberOfRounds"));
        Assert.True(h.IsTappable("RoundsPlus"));
        Assert.Equal(before, (h.TextOf("Time"), Variables.TypeOfTime, Variables.Time));
        Assert.True(h.IsShown("ManualMode1") && h.IsTappable("TimerPlus"));
        Assert.Equal("شیرها", f.Field(1).Text);
        Assert.Equal("عقاب‌ها", f.Field(3).Text);

        // The form is whole: confirming stores the speedy match with its names.
        Assert.True(h.Tap("Next"));
        Assert.Equal("RoundsScene", h.Scene);
        Assert.Equal("2", f.OnlyMatch()["type"]);
        Assert.Equal("شیرها", f.TeamName(1));
    }

    [Fact]
    public void The_back_key_closes_the_help_guide_first_and_then_goes_to_the_menu()
    {
        using var f = new FormGame();
        var h = f.H;
        h.Type("Team1", "شیرها");
        Assert.True(h.Tap("Help"));
        // Goes on to the second page, so the back key has to close the whole guide and not just
        // step back a page.
        Assert.True(h.Tap("HelpNext1"));
        h.PressBack();
        Assert.Equal("CreateMatchForm", h.Scene);
        Assert.False(h.IsShown("HelpPage2"));
        Assert.Equal("شیرها", f.Field(1).Text);

        h.PressBack(); // nothing open: the form goes back to the menu as before
        Assert.Equal("MainScene", h.Scene);
        Assert.Equal(0, f.MatchCount);
    }

    [Fact]
    public void Back_button_and_back_key_return_to_the_main_menu_without_storing()
    {
        using (var f = new FormGame())
        {
            Assert.True(f.H.Tap("Prev"));
            Assert.Equal("MainScene", f.H.Scene);
        }
        using (var f = new FormGame())
        {
            // With a mode picked the form could be confirmed, so the empty match table shows that
            // leaving discards the set-up.
            f.Pick(1);
            f.H.PressBack();
            Assert.Equal("MainScene", f.H.Scene);
            Assert.Equal(0, f.MatchCount);
        }
    }
}
