/*
 * Covers how words and questions are drawn from the content table without repeats. Most draws note
 * the item in TempQuestions and skip what is noted there; when a pool is used up the whole list is
 * emptied, and depending on the mode the call returns an empty text or draws again at once. SQLite
 * picks the rows at random, so the tests sort the drawn items and compare them with the full pool.
 * Choices made in C# come from game.Random, where Script queues the next numbers and Left tells
 * how many are unused.
 */
using WordParty.Storage;

namespace WordParty.Tests.Storage;

public class DrawTests
{
    /// <summary>
    /// Applies the same filter as the query to the rows the file was built from, which gives the
    /// expected set independently of the draw.
    /// </summary>
    private static string[] Pool(string cat, string point) => ShippedDatabase.Pool(r => r.Cat == cat && r.Point == point).ToArray();

    /// <summary>
    /// Leaves out the start marker, a row with QuestionID 0 that stands for no item.
    /// </summary>
    private static long Listed(TestGame game) => game.Count("SELECT COUNT(*) FROM TempQuestions WHERE QuestionID<>0");

    [Fact]
    public void A_pool_is_drawn_without_repeats_then_empties_the_list_and_is_drawn_again()
    {
        using var game = new TestGame();
        using var data = game.Open();
        var pool = Pool("5", "2");

        var drawn = Enumerable.Range(0, pool.Length).Select(_ => data.getWord("5", "2")).ToList();
        Assert.Equal(pool.Order(), drawn.Order());
        Assert.Equal(pool.Length, Listed(game));

        // The draw after the last item returns nothing but empties the list, marker included, so
        // the one after it succeeds. Callers must be ready for this single empty text.
        Assert.Equal("", data.getWord("5", "2"));
        Assert.Equal(0, game.Count("SELECT COUNT(*) FROM TempQuestions"));
        Assert.Contains(data.getWord("5", "2"), pool);

        // The start marker is written once, with the setting that remembers it.
        Assert.Equal("1", game.Settings.GetString("TempQuestion"));
        Assert.Equal(0, game.Count("SELECT COUNT(*) FROM TempQuestions WHERE QuestionID=0"));
    }

    [Fact]
    public void The_start_marker_is_written_on_the_first_draw_only()
    {
        using var game = new TestGame();
        using var data = game.Open();
        data.getWordSedaMode();
        data.getWord("5", "1");
        Assert.Equal(1, game.Count("SELECT COUNT(*) FROM TempQuestions WHERE QuestionID=0"));
        Assert.Equal(2, Listed(game));
    }

    /// <summary>
    /// The list is shared by all pools: running category 20 dry also frees the one item of category
    /// 5, which can then be drawn again before its own pool ever reported being empty.
    /// </summary>
    [Fact]
    public void Emptying_the_list_frees_the_items_of_every_pool()
    {
        using var game = new TestGame();
        using var data = game.Open();
        var single = Assert.Single(Pool("5", "1"));
        Assert.Equal(single, data.getWord("5", "1"));

        foreach (var _ in Pool("20", "1")) data.getWord("20", "1");
        Assert.Equal("", data.getWord("20", "1"));

        Assert.Equal(single, data.getWord("5", "1"));
    }

    [Fact]
    public void The_golden_choice_draws_long_items_of_any_category_own_words_included()
    {
        using var game = new TestGame();
        using var data = game.Open();
        const string own = "کلمه‌ای که بازیکنان خودشان اضافه کرده‌اند";
        data.AddWord(own, 2);
        // Length counts UTF-16 units and SQLite's LENGTH counts characters; the two agree for the
        // letters used here.
        var pool = ShippedDatabase.Pool(r => r.Content.Length > 22).Append(own).ToArray();
        Assert.True(pool.Length >= 4);

        // The pair "50", "50" does not filter by category or point but selects items of more than
        // 22 characters.
        var drawn = Enumerable.Range(0, pool.Length).Select(_ => data.getWord("50", "50")).ToList();
        Assert.Equal(pool.Order(), drawn.Order());
        Assert.Equal("", data.getWord("50", "50"));
    }

    [Fact]
    public void The_sound_mode_draws_again_at_once_when_its_pool_is_used_up()
    {
        using var game = new TestGame();
        using var data = game.Open();
        var pool = ShippedDatabase.Pool(r => r.Cat == "20").ToArray();
        // Two full rounds in a row contain no empty text, unlike getWord: the call that finds
        // nothing empties the list and draws again itself. Each half must therefore be the
        // complete pool.
        var drawn = Enumerable.Range(0, pool.Length * 2).Select(_ => data.getWordSedaMode()).ToList();
        Assert.Equal(pool.Order(), drawn.Take(pool.Length).Order());
        Assert.Equal(pool.Order(), drawn.Skip(pool.Length).Order());

        game.Scalar("DELETE FROM content WHERE cat_id='20'");
        // With no rows left the second try fails as well, and the call must end with an empty text
        // and not loop.
        Assert.Equal("", data.getWordSedaMode());
    }

    [Theory]
    [InlineData(1, "2")]
    [InlineData(2, "6")]
    [InlineData(3, "10")]
    [InlineData(4, "22")]
    public void The_battle_draw_takes_a_short_item_of_the_picked_category(int pick, string category)
    {
        using var game = new TestGame();
        using var data = game.Open();
        var shortOnes = ShippedDatabase.Pool(r => r.Cat == category && r.Content.Length < 10).ToArray();

        // Each draw uses one pick, so one number is queued per item.
        foreach (var _ in shortOnes) game.Random.Script(pick);
        var drawn = shortOnes.Select(_ => data.getWordJangiMode()).ToList();
        Assert.Equal(shortOnes.Order(), drawn.Order());

        // Used up: the list is emptied and a new pick is drawn from the full pool.
        game.Random.Script(pick, pick);
        Assert.Contains(data.getWordJangiMode(), shortOnes);
        Assert.Equal(0, game.Random.Left);
    }

    [Fact]
    public void The_battle_draw_gives_up_when_the_pool_is_empty_even_after_emptying_the_list()
    {
        using var game = new TestGame();
        using var data = game.Open();
        game.Scalar("DELETE FROM content WHERE cat_id='6' AND LENGTH(content)<10");
        // Exactly two picks are used, one before and one after the list is emptied; a third try
        // would ask for more than was queued.
        game.Random.Script(2, 2);
        Assert.Equal("", data.getWordJangiMode());
        Assert.Equal(0, game.Random.Left);
    }

    [Fact]
    public void The_special_pair_holds_short_words_of_two_different_categories_and_leaves_the_list_alone()
    {
        using var game = new TestGame();
        using var data = game.Open();
        // r = 2 (a pair), a = 1, b = 1 (drawn again), b = 3: categories 1 and 9.
        game.Random.Script(2, 1, 1, 3);
        var pair = data.getWordSpecial();
        Assert.Equal(0, game.Random.Left);

        Assert.StartsWith(" ", pair);
        Assert.EndsWith(" ", pair);
        // The text is a space, a word, a space, a word and a space. Cutting the outer spaces first
        // leaves two parts, provided the short words contain no space themselves.
        var words = pair[1..^1].Split(' ');
        Assert.Equal(2, words.Length);
        Assert.Contains(words[0], ShippedDatabase.Pool(r => r.Cat == "1" && r.Content.Length < 8));
        Assert.Contains(words[1], ShippedDatabase.Pool(r => r.Cat == "9" && r.Content.Length < 8));
        Assert.Equal(0, game.Count("SELECT COUNT(*) FROM TempQuestions"));
    }

    [Fact]
    public void A_pair_word_of_a_category_without_short_words_is_empty()
    {
        using var game = new TestGame();
        using var data = game.Open();
        game.Scalar("DELETE FROM content WHERE cat_id='10' AND LENGTH(content)<8");
        // 3 asks for a pair, as 2 does above. Position 4 is category 10, now without short words,
        // and position 2 is category 2, so the empty first word leaves two spaces side by side at
        // the front.
        game.Random.Script(3, 4, 2);
        var pair = data.getWordSpecial();
        Assert.Equal("  ", pair[..2]);
        Assert.Contains(pair[2..^1], ShippedDatabase.Pool(r => r.Cat == "2" && r.Content.Length < 8));
    }

    [Fact]
    public void The_special_proverb_is_longer_than_25_characters_and_runs_dry_like_any_pool()
    {
        using var game = new TestGame();
        using var data = game.Open();
        var pool = ShippedDatabase.Pool(r => r.Cat == "13" && r.Content.Length > 25).ToArray();
        // Makes sure the shipped rows include proverbs too short to qualify; without one the
        // length rule would go untested.
        Assert.Contains(ShippedDatabase.Content, r => r.Cat == "13" && r.Content.Length <= 25);

        // A first number of 1 selects the proverb in place of a pair. Unlike pairs, proverbs are
        // noted in the list, so the pool runs out.
        foreach (var _ in pool) game.Random.Script(1);
        var drawn = pool.Select(_ => data.getWordSpecial()).ToList();
        Assert.Equal(pool.Order(), drawn.Order());

        game.Random.Script(1);
        Assert.Equal("", data.getWordSpecial());
        Assert.Equal(0, game.Count("SELECT COUNT(*) FROM TempQuestions"));
    }

    [Fact]
    public void Five_second_questions_ask_with_a_letter_for_point_1_and_without_for_point_2()
    {
        using var game = new TestGame();
        using var data = game.Open();
        var stems = ShippedDatabase.Content.Where(r => r.Cat == "21").ToArray();
        // Builds the whole expected text, spaces included: point 1 adds a letter the answers must
        // go with, point 2 leaves it out. Index 32 gives the letter used here.
        var expected = stems.Select(s => s.Point == "1"
            ? " 3تا " + s.Content + " با حرف " + "ژ" + " را نام ببرید "
            : " 3تا " + s.Content + " را نام ببرید ");

        // Every letter index drawn is the last letter of the list.
        game.Random.Script(Enumerable.Repeat(32, stems.Length).ToArray());
        var asked = stems.Select(_ => data.getQuestionFiveSecond()).ToList();
        Assert.Equal(expected.Order(), asked.Order());

        // Used up: the list is emptied and the next call asks again.
        game.Random.Script(0, 0);
        // The answer is a full question straight away, so the caller sees no empty text between
        // two rounds.
        var again = data.getQuestionFiveSecond();
        Assert.StartsWith(" 3تا ", again);
        Assert.EndsWith(" را نام ببرید ", again);
    }

    [Fact]
    public void Five_second_stems_of_another_point_make_no_question_and_cannot_hang_the_draw()
    {
        using var game = new TestGame();
        using var data = game.Open();
        game.Scalar("UPDATE content SET point='3' WHERE cat_id='21'");
        Assert.Equal("", data.getQuestionFiveSecond());

        game.Scalar("UPDATE content SET point='2' WHERE content='رنگ'");
        // One usable stem among many of point 3 must still be found, whatever order the rows come
        // in.
        Assert.Equal(" 3تا رنگ را نام ببرید ", data.getQuestionFiveSecond());
    }

    [Fact]
    public void Random_letters_come_from_the_33_letters()
    {
        using var game = new TestGame();
        using var data = game.Open();
        Assert.Equal(33, DataService.FiveSecondLetters.Length);
        Assert.Equal(33, DataService.FiveSecondLetters.Distinct().Count());
        // Each number is an index into the letters, so 0 and 32 check both ends of the list. The
        // long text below is not scripted and checks that free draws stay inside it.
        game.Random.Script(0, 32, 5);
        Assert.Equal("ضژغ", data.GetRandomString(3));
        Assert.Equal("", data.GetRandomString(0));
        Assert.All(data.GetRandomString(200), c => Assert.Contains(c, DataService.FiveSecondLetters));
    }

    /// <summary>
    /// Translates the positions 1 to 4 used by the special pair into category numbers; anything
    /// outside that range gives 0. The pair drawn above from positions 1 and 3 thus holds
    /// categories 1 and 9.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 9)]
    [InlineData(4, 10)]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    public void Special_positions_map_to_categories(int position, int category)
        => Assert.Equal(category, DataService.categoryidspecial(position));
}
