/*
 * Plays the panel for a player's own words by simulated taps, typing and pastes, then checks both
 * the list on screen and the rows stored in the content table. Most tests begin with OpenPanel,
 * act through Save or direct input, and read the outcome back with Shown, Rows and OwnWords. Own
 * words are the content rows whose cat_id is 9999. Drawn text has been through TextShaper, so
 * expected words are shaped before they are compared, while text in the input field and in the
 * database is compared as typed. Variables.countword is static state that the panel shares with
 * the tests.
 */
using WordParty.Menu;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Platform.Text;
using WordParty.State;

namespace WordParty.Tests.Menu;

public class AddWordTests
{
    /// <summary>
    /// A refusal shows in the placeholder in this red, and so does the hint line when characters
    /// were left out; after an accepted save the placeholder is back in the grey below.
    /// </summary>
    private static readonly Rgba Red = new(255, 0, 0, 255);
    private static readonly Rgba Grey = new(128, 128, 128, 255);

    /// <summary>
    /// Hands back a host with the panel already open, which the caller must dispose. The 0.3
    /// seconds give the panel time to open, and the asserts make a panel that did not open fail
    /// here instead of in a later step.
    /// </summary>
    private static MenuHost OpenPanel()
    {
        var m = new MenuHost();
        m.OpenMenuWelcomed();
        Assert.True(m.H.Tap("AddWordNormall"));
        m.H.Advance(0.3);
        Assert.True(m.H.IsShown("AddWordPanel"));
        return m;
    }

    /// <summary>
    /// Chips count from 0, so difficulty 3 taps DeactiveButtons2. Difficulty 1 taps nothing and
    /// relies on the choice already standing at one, as it does on a fresh panel and after an
    /// accepted save. The last assert only proves that the button took the tap; whether the word
    /// was stored is for the caller to check.
    /// </summary>
    private static void Save(MenuHost m, string word, int difficulty = 1)
    {
        m.H.Type("NewWord", word);
        if (difficulty != 1) Assert.True(m.H.Tap($"DeactiveButtons{difficulty - 1}"));
        Assert.True(m.H.Tap("SaveButton"));
    }

    private static IReadOnlyList<Widget> Rows(MenuHost m) => m.H.Get<ListContainer>("AddWordPanel/Content").Children;

    /// <summary>
    /// Reads the cells of a row by position: 1 is the number, 2 the word, 4 the points, and 5, used
    /// by the delete tests, the delete button. Changing the order of a row's children breaks these
    /// indexes.
    /// </summary>
    private static (string Number, string Word, string Points)[] Shown(MenuHost m) =>
        Rows(m).Select(r => (r.Child<TextLabel>(1).Text, r.Child<TextLabel>(2).Text, r.Child<TextLabel>(4).Text)).ToArray();

    private static long OwnWords(MenuHost m) => m.Count("SELECT COUNT(*) FROM content WHERE cat_id='9999'");

    /// <summary>
    /// A refusal empties the field, and that is what lets the placeholder with the red message
    /// show. The stored count must equal the one from before the attempt, so a word that was
    /// refused on screen but still inserted fails here.
    /// </summary>
    private static void AssertRefused(MenuHost m, long storedBefore)
    {
        Assert.Equal(Red, m.H.ColorOf("NewWord/Placeholder"));
        Assert.Equal(TextShaper.Shape(AddWord.RefusalText), m.H.TextOf("NewWord/Placeholder"));
        Assert.True(m.H.IsShown("NewWord/Placeholder"));
        Assert.Equal("", m.H.TextOf("NewWord"));
        Assert.Equal(storedBefore, OwnWords(m));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(" \t ")]
    public void Empty_or_blank_words_are_refused_in_red_and_leave_the_count(string typed)
    {
        using var m = OpenPanel();
        // Four does not match the empty list on purpose: a refusal that reset, raised or recounted
        // the number would end at another value.
        Variables.countword = 4;
        m.H.Tap("DeactiveButtons1");
        Save(m, typed);
        AssertRefused(m, 0);
        Assert.Equal(4, Variables.countword);
        Assert.Empty(Rows(m));
        Assert.True(m.H.IsShown("ActiveButtons1")); // a refusal keeps the chosen difficulty
    }

    [Fact]
    public void Characters_the_game_cannot_draw_stay_out_of_a_word_and_the_line_over_the_field_says_so_until_the_next_word()
    {
        using var m = OpenPanel();
        var hint = m.H.TextOf("AddWordHint");
        // Only code points below 0x10000 count as drawable now, so U+1F389 is dropped from the
        // paste while the Persian letters after it stay.
        m.H.Text.Drawable = cp => cp < 0x10000;
        m.H.Paste("NewWord", "\U0001F389جشن");
        Assert.Equal("جشن", m.H.TextOf("NewWord"));
        Assert.Equal(TextShaper.Shape(VisibleText.LeftOutText), m.H.TextOf("AddWordHint"));
        Assert.Equal(Red, m.H.ColorOf("AddWordHint"));

        Assert.True(m.H.Tap("SaveButton"));
        Assert.Equal(1, OwnWords(m));
        // The accepted save brings back the hint read at the start of the test.
        Assert.Equal(hint, m.H.TextOf("AddWordHint"));

        // Nothing left but what cannot be drawn: the field stays empty and a save is refused as an empty one.
        m.H.Paste("NewWord", "\U0001F389\U0001F389");
        Assert.Equal("", m.H.TextOf("NewWord"));
        Assert.True(m.H.Tap("SaveButton"));
        // One row is expected, not zero, because the word saved earlier in this test is still
        // stored.
        AssertRefused(m, 1);
    }

    // Each stored as typed would be a blank row: nothing in them is a letter or digit that draws.
    [Theory]
    [InlineData("\u200C\u200C\u200C")]          // zero-width non-joiners
    [InlineData("\u200B\u2060\uFEFF")]          // zero-width space, word joiner, BOM
    [InlineData("\u200D \u200D")]               // joiners around a space
    [InlineData("\u064E\u0650\u0651")]          // harakat alone
    [InlineData("\u0301\u0308")]                // combining marks alone
    [InlineData("\u3164\u3164")]                // Hangul filler, a "letter" that draws nothing
    [InlineData("\u2800\u2800\u2800")]          // braille blank
    [InlineData("\uFFA0 \u115F\u1160")]         // the other Hangul fillers
    public void Invisible_words_are_refused_like_empty_ones(string typed)
    {
        using var m = OpenPanel();
        Save(m, typed);
        AssertRefused(m, 0);
        Assert.Empty(Rows(m));
    }

    /// <summary>
    /// Each case sets one drawable letter or digit beside something that draws nothing or only a
    /// mark, or leaves it alone, as with the single Persian digit. The invisible part does not
    /// spoil the word.
    /// </summary>
    [Theory]
    [InlineData("\u200Cبه")]
    [InlineData("بَ")]
    [InlineData("۷")]
    [InlineData("\u3164x")]
    public void One_letter_or_digit_that_draws_is_enough(string typed)
    {
        using var m = OpenPanel();
        Save(m, typed);
        Assert.Equal(1, OwnWords(m));
    }

    [Fact]
    public void A_duplicate_is_refused_but_a_trailing_space_makes_a_new_word_and_bank_words_are_free()
    {
        using var m = OpenPanel();
        Save(m, "پروانه");
        // An accepted save puts the grey prompt back, which the refusal below then replaces with
        // the red message.
        Assert.Equal(Grey, m.H.ColorOf("NewWord/Placeholder"));
        Assert.Equal(TextShaper.Shape(AddWord.PromptText), m.H.TextOf("NewWord/Placeholder"));
        Assert.Equal(1, Variables.countword);

        Save(m, "پروانه");
        AssertRefused(m, 1);
        Assert.Equal(1, Variables.countword);

        // The word is not trimmed before the duplicate check or the insert, so the space makes it
        // a different word, and the query below finds it with the space still at its end.
        Save(m, "پروانه ");
        Save(m, "سیب"); // in the word bank, not among the own words
        Assert.Equal(3, OwnWords(m));
        Assert.Equal(3, Variables.countword);
        Assert.Equal(1, m.Count("SELECT COUNT(*) FROM content WHERE cat_id='9999' AND content='پروانه '"));
        Assert.Equal(["1", "2", "3"], Shown(m).Select(r => r.Number));
    }

    [Fact]
    public void Difficulty_three_shows_six_points_then_the_choice_goes_back_to_one()
    {
        using var m = OpenPanel();
        Assert.True(m.H.IsShown("ActiveButtons0"));
        Assert.False(m.H.IsShown("DeactiveButtons0"));
        // The list shows twice the difficulty: 3 is drawn as 6 points, while the point column
        // keeps the plain 3.
        Save(m, "کوه", difficulty: 3);
        Assert.Equal([("1", TextShaper.Shape("کوه"), "6")], Shown(m));
        Assert.Equal("3", m.Count("SELECT point FROM content WHERE cat_id='9999'").ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (var k = 0; k < 3; k++)
        {
            Assert.Equal(k == 0, m.H.IsShown($"ActiveButtons{k}"));
            Assert.Equal(k != 0, m.H.IsShown($"DeactiveButtons{k}"));
        }
        // The last save taps no chip, so its 2 points also show that the choice fell back to one
        // after difficulty 2. The rows read 3 × 2, 2 × 2 and 1 × 2.
        Save(m, "دریا", difficulty: 2);
        Save(m, "ابر");
        Assert.Equal(["6", "4", "2"], Shown(m).Select(r => r.Points));
    }

    [Fact]
    public void Deleting_the_second_of_three_renumbers_the_rest()
    {
        using var m = OpenPanel();
        Save(m, "الف");
        Save(m, "ب");
        Save(m, "پ");
        // Tapping a row's delete button only opens the question; the row goes after SureDelete.
        m.H.Tap(Rows(m)[1].Child(5));
        m.H.Advance(0.3);
        Assert.True(m.H.IsShown("DeletePanel"));
        Assert.True(m.H.Tap("SureDelete"));
        m.H.Advance(0.3);
        Assert.False(m.H.IsShown("DeletePanel"));
        // The third word moves up from number 3 to number 2, so numbers follow the place in the
        // list.
        Assert.Equal([("1", TextShaper.Shape("الف"), "2"), ("2", TextShaper.Shape("پ"), "2")], Shown(m));
        Assert.Equal(2, OwnWords(m));
    }

    [Fact]
    public void Cancel_on_one_row_then_confirm_on_another_deletes_only_the_second()
    {
        using var m = OpenPanel();
        Save(m, "یک");
        Save(m, "دو");
        Save(m, "سه");
        m.H.Tap(Rows(m)[0].Child(5));
        m.H.Advance(0.3);
        Assert.True(m.H.Tap("NoDelete"));
        m.H.Advance(0.3);
        Assert.False(m.H.IsShown("DeletePanel"));
        Assert.Equal(3, OwnWords(m));

        // If the cancelled choice were still remembered, confirming here would remove the first
        // word instead of the third.
        m.H.Tap(Rows(m)[2].Child(5));
        m.H.Advance(0.3);
        m.H.Tap("SureDelete");
        m.H.Advance(0.3);
        Assert.Equal([TextShaper.Shape("یک"), TextShaper.Shape("دو")], Shown(m).Select(r => r.Word));
        Assert.Equal(0, m.Count("SELECT COUNT(*) FROM content WHERE content='سه'"));
    }

    [Fact]
    public void The_field_shapes_as_it_is_typed_takes_forty_characters_and_paste_like_typing()
    {
        using var m = OpenPanel();
        m.H.Type("NewWord", "سلام");
        Assert.Equal(TextShaper.Shape("سلام"), m.H.TextOf("NewWord/PersianText"));
        Assert.False(m.H.IsShown("NewWord/Placeholder"));

        // Ctrl+V reaches the field as a paste (the desktop host has already dropped bidi controls from it).
        m.H.Paste("NewWord", " دنیا\n" + new string('ک', 60));
        // The field holds 4 typed characters and the paste brings 5 more before the newline, so
        // the 60 letters behind it run well past the limit and the tail is cut.
        var text = m.H.TextOf("NewWord")!;
        Assert.Equal(AddWord.WordLimit, text.Length);
        Assert.StartsWith("سلام دنیا", text);
        Assert.DoesNotContain('\n', text);
        Assert.Equal(TextShaper.Shape(text), m.H.TextOf("NewWord/PersianText"));

        m.H.Tap("SaveButton");
        // LENGTH counts characters and string.Length counts UTF-16 units; each letter here is a
        // single unit, so both give 40.
        Assert.Equal(1, m.Count("SELECT COUNT(*) FROM content WHERE cat_id='9999' AND LENGTH(content)=40"));
    }

    [Fact]
    public void Enter_saves_and_close_slides_the_panel_away()
    {
        using var m = OpenPanel();
        m.H.Type("NewWord", "باران");
        m.H.Press(GameKey.Enter);
        Assert.Single(Rows(m));
        Assert.True(m.H.Tap("Close"));
        m.H.Advance(0.3);
        Assert.False(m.H.IsShown("AddWordPanel"));

        // Opening it again shows the same list, not a second copy of it.
        m.H.Tap("AddWordNormall");
        m.H.Advance(0.3);
        Assert.Single(Rows(m));
    }

    [Fact]
    public void Enter_saves_wherever_the_focus_is_on_the_panel_and_the_next_word_starts_afresh_in_the_field()
    {
        using var m = OpenPanel();
        var field = m.H.Get<TextInput>("NewWord");
        Assert.True(field.IsFocused); // opening the panel puts the typing in the field
        // TypeHere names no field, so the text arrives only if the focus is already in the right
        // place.
        m.H.TypeHere("باران");
        Assert.True(m.H.Tap("DeactiveButtons2")); // a difficulty chip leaves the focus in the field
        Assert.True(field.IsFocused);
        m.H.Press(GameKey.Enter);
        Assert.Equal([("1", TextShaper.Shape("باران"), "6")], Shown(m));
        Assert.True(field.IsFocused);

        m.H.TypeHere("برف"); // not appended to the word before: the field was emptied and kept
        Assert.True(m.H.Tap("SaveButton"));
        Assert.Equal(TextShaper.Shape("برف"), Shown(m)[1].Word);
        Assert.True(field.IsFocused);

        // With the focus taken off the field (a tap on the card), Enter still saves what it holds.
        m.H.TypeHere("مه");
        // The centre of the hint line serves as a spot on the card whose tap takes the focus away
        // from the field.
        m.H.TapAt(m.H.Get<Widget>("AddWordHint").WorldRect.Center);
        Assert.False(field.IsFocused);
        m.H.Press(GameKey.Enter);
        Assert.Equal(TextShaper.Shape("مه"), Shown(m)[2].Word);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void A_long_word_wraps_inside_its_row_which_grows_and_the_delete_button_is_a_full_touch_target()
    {
        using var m = OpenPanel();
        Save(m, "کلمه‌ای بسیار بلند برای آزمایش ردیف فهرست");
        Save(m, "کوتاه");
        // One more frame lets the layout settle before heights and positions are read.
        m.H.Frame();
        var rows = Rows(m);
        var word = rows[0].Child<TextLabel>(2);
        Assert.True(word.Lines.Count > 1);
        // Every wrapped line is measured with the label's own size and weight; the 0.01 allows for
        // rounding in the float widths.
        Assert.All(word.Lines, l => Assert.True(m.H.Text.MeasureWidth(l, word.FontSize, word.Weight) <= word.Width + 0.01f, l));
        Assert.True(rows[0].Height > Theme.ListRowHeight);
        Assert.InRange(word.Y, 0, rows[0].Height - word.Height);
        Assert.Equal(Theme.ListRowHeight, rows[1].Height);
        Assert.True(rows[1].Y >= rows[0].Y + rows[0].Height); // the rows below make room
        var delete = rows[0].Child<Button>(5);
        Assert.True(delete.Width >= Theme.MinTouchHeight && delete.Height >= Theme.MinTouchHeight);
        Assert.InRange(delete.Y, 0, rows[0].Height - delete.Height);
    }

    [Fact]
    public void Words_stored_before_are_listed_in_the_order_they_were_added()
    {
        using var m = new MenuHost();
        // The words go in through a data service of their own, closed before the menu opens, so
        // the panel has to read them from the file.
        using (var data = new WordParty.Storage.DataService("newwords.db", m.H.Context))
        {
            data.AddWord("سوم", 3);
            data.AddWord("اول", 1);
            data.AddWord("دوم", 2);
            // Point 7 lies outside the difficulties one to three. Such a row is still listed and
            // numbered, but its points cell stays empty.
            data.Execute("INSERT INTO content (content, cat_id, point) VALUES ('عجیب', '9999', '7')");
        }
        m.OpenMenuWelcomed();
        m.H.Tap("AddWordNormall");
        m.H.Advance(0.3);
        // Difficulties 3, 1, 2 give points 6, 2, 4, which is neither rising nor falling, so a list
        // sorted by points would fail.
        Assert.Equal(
            [("1", TextShaper.Shape("سوم"), "6"), ("2", TextShaper.Shape("اول"), "2"), ("3", TextShaper.Shape("دوم"), "4"), ("4", TextShaper.Shape("عجیب"), "")],
            Shown(m));
        Assert.False(m.H.IsShown("EmptyHint"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void Only_difficulties_one_to_three_can_be_selected(int difficulty, bool changes)
    {
        using var m = OpenPanel();
        var panel = Find(m);
        // Starting from 2 tells the cases apart: an ignored 0 or 4 leaves 2 standing, and choosing
        // 1 is a visible change, which it would not be on a fresh panel.
        panel.activeordeactive(2);
        panel.activeordeactive(difficulty);
        Assert.Equal(changes ? difficulty : 2, panel.selectedpoint);
        // Whatever was asked for, one chip shows as active and the other two as inactive.
        Assert.Equal(1, panel.ActiveButtons.Count(b => b.Shown));
        Assert.Equal(2, panel.DeactiveButtons.Count(b => b.Shown));
    }

    // The panel's controller, reached through the menu that placed it.
    private static AddWord Find(MenuHost m) =>
        (AddWord)typeof(MainScene).GetField("_addWord", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(m.H.Controller)!;
}
