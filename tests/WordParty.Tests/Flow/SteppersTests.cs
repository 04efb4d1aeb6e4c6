/*
 * Checks the plus and minus steppers of the set-up form for teams, rounds and time, along with the
 * UIControll helpers that format the time and switch the team fields. Form tests tap through
 * FormGame and read the shown text, the button looks, Variables.Time and the log; helper tests
 * call UIControll directly, on bare fields where fields are needed. A tap at a bound is still
 * accepted but changes no value and logs Min or Max, so the log counts show that only the tap past
 * the bound was refused.
 */
using WordParty.Platform.Engine;
using WordParty.State;
using WordParty.Storage;
using static WordParty.Tests.Flow.FormGame;

namespace WordParty.Tests.Flow;

public class SteppersTests
{
    /// <summary>
    /// Compares whole lines, so a longer message that merely contains Min or Max is not counted.
    /// </summary>
    private static int Count(IEnumerable<string> lines, string line) => lines.Count(l => l == line);

    [Fact]
    public void The_teams_stepper_stops_at_its_bounds_and_the_fields_follow_it()
    {
        using var f = new FormGame();
        var h = f.H;

        Assert.True(h.Tap("TeamsMinus"));
        Assert.Equal("2", h.TextOf("NumberOfteams"));
        Assert.Equal(1, Count(h.LogMessages, "Min"));

        Assert.True(h.Tap("TeamsPlus"));
        Assert.Equal("3", h.TextOf("NumberOfteams"));
        Assert.True(h.IsTappable("Team3"));
        Assert.Equal(UIControll.ActiveFieldText, f.Field(3).TextLabel!.Color);
        Assert.Equal(UIControll.ActiveFieldText, f.Field(3).PlaceholderLabel!.Color);
        for (var i = 4; i <= 6; i++)
        {
            Assert.False(h.IsTappable($"Team{i}"));
            Assert.Equal(UIControll.InactiveFieldText, f.Field(i).TextLabel!.Color);
            Assert.Equal(UIControll.InactiveFieldText, f.Field(i).PlaceholderLabel!.Color);
        }

        h.Type("Team3", "سوم");
        Assert.True(h.Tap("TeamsMinus"));
        Assert.False(h.IsTappable("Team3"));
        Assert.Equal(UIControll.InactiveFieldText, f.Field(3).TextLabel!.Color);
        // Taking a team away disables its field but keeps the text and leaves the field visible.
        Assert.Equal("سوم", h.TextOf("Team3"));
        Assert.True(h.IsShown("Team3"));

        // Four taps lead from 2 to 6 without a log line; the fifth one is refused and logs Max.
        f.TapTimes("TeamsPlus", 4);
        Assert.Equal("6", h.TextOf("NumberOfteams"));
        Assert.True(h.Tap("TeamsPlus"));
        Assert.Equal("6", h.TextOf("NumberOfteams"));
        Assert.Equal(1, Count(h.LogMessages, "Max"));
        Assert.All(Enumerable.Range(1, 6), i => Assert.True(h.IsTappable($"Team{i}")));
    }

    /// <summary>
    /// The counts follow from the ranges: teams 2 + 4 = 6, rounds 3 + 27 = 30, time 45 + 10 x 30 =
    /// 345 seconds. With zero taps a stepper stands at its lower bound, so minus looks disabled.
    /// </summary>
    public static TheoryData<string, string, int, bool, bool> BoundLooks => new()
    {
        // stepper, button tapped, times, then whether plus and minus look disabled
        { "Teams", "Plus", 0, false, true },
        { "Teams", "Plus", 1, false, false },
        { "Teams", "Plus", 4, true, false },
        { "Teams", "Plus", 5, true, false }, // a tap past the bound keeps the look (and only logs)
        { "Rounds", "Plus", 0, false, true },
        { "Rounds", "Plus", 27, true, false },
        { "Timer", "Plus", 0, false, true },
        { "Timer", "Plus", 1, false, false },
        { "Timer", "Plus", 10, true, false },
        { "Timer", "Minus", 0, false, true },
    };

    [Theory]
    [MemberData(nameof(BoundLooks))]
    public void A_stepper_button_that_can_go_no_further_looks_disabled_and_still_answers(string stepper, string button, int times,
        bool plusLooksDisabled, bool minusLooksDisabled)
    {
        using var f = new FormGame();
        f.Pick(1);
        // The time stepper is used only after the manual time mode has been chosen.
        if (stepper == "Timer") Assert.True(f.H.Tap("ManualMode2"));
        f.TapTimes(stepper + button, times);

        var plus = f.Button(stepper + "Plus");
        var minus = f.Button(stepper + "Minus");
        Assert.Equal(plusLooksDisabled, plus.LooksDisabled);
        Assert.Equal(minusLooksDisabled, minus.LooksDisabled);
        Assert.Equal(plusLooksDisabled ? Theme.Disabled : Theme.Primary, f.H.ColorOf(stepper + "Plus"));
        Assert.Equal(minusLooksDisabled ? Theme.Disabled : Theme.Primary, f.H.ColorOf(stepper + "Minus"));
        // At its bound a button still takes the tap, which only says so in the log.
        Assert.True(plus.Tappable && minus.Tappable);
    }

    [Fact]
    public void The_rounds_stepper_runs_from_3_to_30_without_touching_the_team_fields()
    {
        using var f = new FormGame();
        var h = f.H;
        f.Pick(1);

        Assert.True(h.Tap("RoundsPlus"));
        Assert.Equal("4", h.TextOf("NumberOfRounds"));
        // Three or more rounds must not enable the third team's field, although the number would
        // do so in the teams stepper.
        Assert.False(h.IsTappable("Team3"));
        Assert.Equal(UIControll.InactiveFieldText, f.Field(3).TextLabel!.Color);

        f.TapTimes("RoundsPlus", 26);
        Assert.Equal("30", h.TextOf("NumberOfRounds"));
        Assert.True(h.Tap("RoundsPlus"));
        Assert.Equal("30", h.TextOf("NumberOfRounds"));
        Assert.Equal(1, Count(h.LogMessages, "Max"));

        // 30 less 27 is 3, the lower bound, reached without a Min line; only the next tap logs
        // one.
        f.TapTimes("RoundsMinus", 27);
        Assert.Equal("3", h.TextOf("NumberOfRounds"));
        Assert.True(h.Tap("RoundsMinus"));
        Assert.Equal(1, Count(h.LogMessages, "Min"));
    }

    [Fact]
    public void The_time_stepper_shows_minutes_and_seconds_and_45_on_its_own()
    {
        using var f = new FormGame();
        var h = f.H;
        f.Pick(1);
        Assert.True(h.Tap("ManualMode2"));

        Assert.True(h.Tap("TimerPlus"));
        // One step is 30 seconds, so 45 becomes 75, shown as 1 minute and 15 seconds.
        Assert.Equal(75, Variables.Time);
        Assert.Equal(Shaped(" 1 دقیقه  و 15 ثانیه "), h.TextOf("Time"));

        f.TapTimes("TimerPlus", 9);
        Assert.Equal(345, Variables.Time);
        Assert.Equal(Shaped(" 5 دقیقه  و 45 ثانیه "), h.TextOf("Time"));
        Assert.True(h.Tap("TimerPlus"));
        Assert.Equal(345, Variables.Time);
        Assert.Equal(1, Count(h.LogMessages, "Max"));

        f.TapTimes("TimerMinus", 9);
        Assert.Equal(75, Variables.Time);
        Assert.True(h.Tap("TimerMinus"));
        // Back at the lower bound the text has seconds only, without a minutes part.
        Assert.Equal(Shaped(" 45 ثانیه "), h.TextOf("Time"));
        Assert.True(h.Tap("TimerMinus"));
        Assert.Equal(45, Variables.Time);
        Assert.Equal(Shaped(" 45 ثانیه "), h.TextOf("Time"));
        Assert.Equal(1, Count(h.LogMessages, "Min"));
    }

    /// <summary>
    /// TimeText keeps both parts even when one is zero: 45 gives 0 minutes and 45 seconds, 120
    /// gives 2 minutes and 0 seconds. The seconds-only text that the stepper shows at 45 is
    /// therefore not made here.
    /// </summary>
    [Theory]
    [InlineData(45, " 0 دقیقه  و 45 ثانیه ")]
    [InlineData(105, " 1 دقیقه  و 45 ثانیه ")]
    [InlineData(120, " 2 دقیقه  و 0 ثانیه ")]
    [InlineData(345, " 5 دقیقه  و 45 ثانیه ")]
    public void The_time_text_is_minutes_and_seconds_shaped_as_one_piece(int seconds, string logical) =>
        Assert.Equal(Shaped(logical), UIControll.TimeText(seconds));

    /// <summary>
    /// Six fields outside a scene, all with input on, so that a field switched off by a call stands
    /// out.
    /// </summary>
    private static List<TextInput> Fields()
    {
        var fields = Enumerable.Range(1, 6).Select(i => Ui.TextField($"Team{i}", "نام", 0, 0, 200)).ToList();
        foreach (var f in fields) f.InputEnabled = true;
        return fields;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(0)]
    public void EnableTeams_outside_two_to_six_changes_nothing(int n)
    {
        var fields = Fields();
        // ToList takes the values now; a lazy query would be read after the call and compare the
        // fields with themselves.
        var before = fields.Select(f => (f.InputEnabled, f.TextLabel!.Color, f.PlaceholderLabel!.Color)).ToList();

        UIControll.EnableTeams(n, fields);

        Assert.Equal(before, fields.Select(f => (f.InputEnabled, f.TextLabel!.Color, f.PlaceholderLabel!.Color)).ToList());
    }

    [Fact]
    public void EnableTeams_leaves_the_input_of_the_first_two_fields_as_the_scene_gave_it()
    {
        var fields = Fields();
        // Switched off beforehand to show that the call sets input from the third field on: with 4
        // teams, fields 3 and 4 are on, 5 and 6 off, and field 2 stays off. Its colours are still
        // set to active.
        fields[1].InputEnabled = false;

        UIControll.EnableTeams(4, fields);

        Assert.False(fields[1].InputEnabled);
        Assert.Equal(UIControll.ActiveFieldText, fields[1].TextLabel!.Color);
        Assert.Equal([true, false, true, true, false, false], fields.Select(f => f.InputEnabled).ToArray());
        Assert.Equal(UIControll.InactiveFieldText, fields[5].PlaceholderLabel!.Color);
    }

    [Fact]
    public void A_number_stepper_that_shows_a_word_ignores_a_tap()
    {
        using var f = new FormGame();
        var h = f.H;
        f.Pick(4);

        // In this mode the rounds display holds a word instead of a number, so the tap must
        // neither change the text nor count as reaching a bound.
        f.Button("RoundsPlus").Tappable = true; // as if a tap got through all the same
        Assert.True(h.Tap("RoundsPlus"));

        Assert.Equal(Shaped("خودکار"), h.TextOf("NumberOfRounds"));
        Assert.DoesNotContain("Max", h.LogMessages);
    }
}
