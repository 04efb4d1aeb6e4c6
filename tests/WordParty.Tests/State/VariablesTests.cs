/*
 * Guards the static state that the game's screens share through Variables, and the code tables of
 * GameModes and TimeTypes. The word and answer lists do not exist until Speedyinit or Sedainit
 * starts a turn, after which they are reached by index from 0. ResetVariables clears only what
 * belongs to a match, while ResetAllForTests brings back every start value. As the fields are
 * static, each test here runs between two full resets.
 */
using System.Reflection;
using WordParty.Platform.Host;
using WordParty.State;

namespace WordParty.Tests.State;

public sealed class VariablesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one and clears what
    /// earlier tests left; Dispose then clears up for whichever test follows.
    /// </summary>
    public VariablesTests() => Variables.ResetAllForTests();
    public void Dispose() => Variables.ResetAllForTests();

    /// <summary>
    /// Both lists start as null, and the accessors report that as an InvalidOperationException.
    /// That keeps a turn that was not started apart from a bad index, which gives
    /// ArgumentOutOfRangeException.
    /// </summary>
    [Fact]
    public void Before_any_speedy_or_sound_turn_the_lists_are_absent()
    {
        Assert.Throws<InvalidOperationException>(() => Variables.getWords(0));
        Assert.Throws<InvalidOperationException>(() => Variables.getAnswers(0));
        Assert.Throws<InvalidOperationException>(() => Variables.setAnswers(0, "T"));
        Assert.Throws<InvalidOperationException>(() => Variables.setWords("x"));
    }

    /// <summary>
    /// A speedy turn has 8 answers and a sound turn 5. The answers are filled in advance, so index
    /// 7 or 4 can be read at once, while the words list starts empty and even index 0 fails until
    /// setWords adds one.
    /// </summary>
    [Theory]
    [InlineData(true, 8)]
    [InlineData(false, 5)]
    public void A_turn_starts_with_no_words_and_every_answer_F(bool speedy, int answers)
    {
        Variables.WhichWord = 3;
        if (speedy) Variables.Speedyinit(); else Variables.Sedainit();

        Assert.Equal(0, Variables.WhichWord);
        Assert.Equal(Enumerable.Repeat("F", answers), Enumerable.Range(0, answers).Select(Variables.getAnswers));
        Assert.Throws<ArgumentOutOfRangeException>(() => Variables.getAnswers(answers));
        Assert.Throws<ArgumentOutOfRangeException>(() => Variables.getAnswers(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Variables.getWords(0));
    }

    [Fact]
    public void Words_read_back_in_order_and_a_new_turn_discards_the_last()
    {
        Variables.Speedyinit();
        foreach (var w in new[] { "الف", "ب", "پ" }) Variables.setWords(w);
        Variables.setAnswers(1, "T");
        Assert.Equal(["الف", "ب", "پ"], new[] { 0, 1, 2 }.Select(Variables.getWords));
        Assert.Equal("T", Variables.getAnswers(1));

        // The new turn replaces both lists: the words are gone, the T at index 1 is F again, and
        // index 5, valid among the 8 speedy answers, is now out of range.
        Variables.Sedainit();
        Assert.Throws<ArgumentOutOfRangeException>(() => Variables.getWords(0));
        Assert.Equal("F", Variables.getAnswers(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Variables.getAnswers(5));
    }

    [Fact]
    public void Setting_an_answer_outside_the_list_changes_nothing()
    {
        Variables.Sedainit();
        Assert.Throws<ArgumentOutOfRangeException>(() => Variables.setAnswers(5, "T"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Variables.setAnswers(-1, "T"));
        Assert.Equal(Enumerable.Repeat("F", 5), Enumerable.Range(0, 5).Select(Variables.getAnswers));
    }

    /// <summary>
    /// A new match needs its counters at zero and its settings at normal mode, automatic time and
    /// 45. The chosen category, the remaining time, the loading and audio state and the announced
    /// version outlive the match, so they must pass through unchanged.
    /// </summary>
    [Fact]
    public void ResetVariables_resets_the_match_state_and_keeps_the_rest()
    {
        Variables.WordChanged = Variables.SpecialCategory = Variables.CategoryPoint = Variables.Faults = 1;
        Variables.GoResult = Variables.GoldenRound = Variables.WhichWord = Variables.countword = 1;
        Variables.TypeOfMatch = GameModes.Battle;
        Variables.TypeOfTime = TimeTypes.Manual;
        Variables.Time = 90;
        Variables.IDCat = "13";
        Variables.timeremain = 12.5f;
        Variables.loaded = 1;
        Variables.AudioState = 1;
        Variables.updateversion = "11";

        Variables.ResetVariables();

        // All eight were set to 1, so one that the reset left alone would make the sum positive.
        Assert.Equal(0, Variables.WordChanged + Variables.SpecialCategory + Variables.CategoryPoint + Variables.Faults
                        + Variables.GoResult + Variables.GoldenRound + Variables.WhichWord + Variables.countword);
        Assert.Equal(GameModes.Normal, Variables.TypeOfMatch);
        Assert.Equal(TimeTypes.Automatic, Variables.TypeOfTime);
        Assert.Equal(45, Variables.Time);
        Assert.Equal("13", Variables.IDCat);
        Assert.Equal(12.5f, Variables.timeremain);
        Assert.Equal(1, Variables.loaded);
        Assert.Equal(1, Variables.AudioState);
        Assert.Equal("11", Variables.updateversion);
    }

    // The start values, field by field; every static field must be listed so none is forgotten by the reset.
    private static readonly Dictionary<string, object?> StartValues = new()
    {
        ["TypeOfMatch"] = 0, ["TypeOfTime"] = 1, ["Time"] = 45,
        ["IDCat"] = null, ["PCat"] = null, ["CategoryPoint"] = 0, ["SpecialCategory"] = 0, ["timeremain"] = 0f,
        ["Faults"] = 0, ["WordChanged"] = 0, ["WhichWord"] = 0, ["words"] = null, ["answers"] = null,
        ["GoldenRound"] = 0, ["GoResult"] = 0,
        ["ThisVersion"] = "10", ["updateversion"] = "10", ["updateforce"] = "0", ["updatedescrb"] = null,
        ["adactive"] = "0", ["adlink"] = "0", ["adimage"] = "0", ["eventstatus"] = "0", ["eventimage"] = "0",
        ["loaded"] = 0, ["sprite1"] = null, ["sprite2"] = null,
        ["countword"] = 0, ["audio"] = null, ["AudioState"] = 0, ["L"] = 0,
    };

    [Fact]
    public void ResetAllForTests_restores_every_start_value()
    {
        var fields = typeof(Variables).GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
        // Comparing the names in both directions makes the test fail when a static field is added
        // to Variables but not to StartValues, and also when one is removed or renamed.
        Assert.Equal(StartValues.Keys.Order(), fields.Select(f => f.Name).Order());

        // Each writable field gets a value unlike its start value where its type is listed here,
        // so the reset has something to undo. Read-only fields cannot be set, but they are still
        // compared below.
        foreach (var f in fields.Where(f => !f.IsInitOnly))
            f.SetValue(null, f.FieldType == typeof(int) ? 77
                : f.FieldType == typeof(float) ? 7.5f
                : f.FieldType == typeof(string) ? "x"
                : f.FieldType == typeof(List<string>) ? new List<string> { "x" }
                : f.FieldType == typeof(Picture) ? new Picture(1, 1, [], ".png")
                : null);
        Variables.ResetAllForTests();

        // Equals compares boxed values and so needs the same type as well: a float field must be
        // listed as 0f, since a boxed int 0 would not equal it. The field name is the failure
        // message.
        foreach (var f in fields) Assert.True(Equals(StartValues[f.Name], f.GetValue(null)), f.Name);
    }

    [Fact]
    public void The_announced_version_equals_this_version_until_a_configuration_says_otherwise()
        => Assert.Equal(Variables.ThisVersion, Variables.updateversion);

    /// <summary>
    /// The code is the text form of a mode and the number its form in memory; TryParse must undo
    /// Code for each mode.
    /// </summary>
    [Theory]
    [InlineData(GameModes.Normal, GameModes.NormalCode, "عادی")]
    [InlineData(GameModes.Speedy, GameModes.SpeedyCode, "سرعتی")]
    [InlineData(GameModes.Sound, GameModes.SoundCode, "صدابازی")]
    [InlineData(GameModes.Battle, GameModes.BattleCode, "جنگی")]
    [InlineData(GameModes.FiveSecond, GameModes.FiveSecondCode, "سوالات 5ثانیه ای")]
    public void Mode_codes_round_trip_with_their_labels(int mode, string code, string label)
    {
        Assert.Equal(code, GameModes.Code(mode));
        Assert.Equal(label, GameModes.Label(mode));
        Assert.True(GameModes.TryParse(code, out var parsed));
        Assert.Equal(mode, parsed);
        Assert.True(GameModes.IsMode(mode));
    }

    /// <summary>
    /// The match is exact, so even a leading space is refused. A failed parse sets the mode to
    /// None, whose label is empty rather than an error.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("6")]
    [InlineData(" 1")]
    [InlineData(null)]
    public void Stored_types_other_than_1_to_5_are_no_mode(string? code)
    {
        Assert.False(GameModes.TryParse(code, out var mode));
        Assert.Equal(GameModes.None, mode);
        Assert.Equal("", GameModes.Label(GameModes.None));
    }

    [Fact]
    public void Time_type_codes()
    {
        Assert.Equal(TimeTypes.AutomaticCode, TimeTypes.Code(TimeTypes.Automatic));
        Assert.Equal(TimeTypes.ManualCode, TimeTypes.Code(TimeTypes.Manual));
        // The checks above would pass with any pair of constants; this one fixes the literal text,
        // on which rows already stored depend.
        Assert.Equal(["1", "2"], new[] { TimeTypes.AutomaticCode, TimeTypes.ManualCode });
    }
}
