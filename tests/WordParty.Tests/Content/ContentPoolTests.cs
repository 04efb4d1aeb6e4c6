namespace WordParty.Tests.Content;

/// <summary>
/// Every pool that a draw of the game takes from holds enough items of the right length,
/// so that no draw comes back empty and the no-repeat list does not cycle within a match.
/// </summary>
public class ContentPoolTests
{
    private static readonly int[] Ordinary = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14, 15, 16, 17, 18, 19];

    /// <summary>One line per rule: category, difficulty (null for any), longest length allowed (null for any), minimum count.</summary>
    public static TheoryData<int, string?, int?, int, string> Minimums()
    {
        var data = new TheoryData<int, string?, int?, int, string>();
        foreach (var c in Ordinary)
        {
            foreach (var p in new[] { "1", "2", "3" })
                data.Add(c, p, null, 30, "category screen, one difficulty");
        }
        // Sources of the golden pair: words shorter than 8 characters.
        foreach (var c in new[] { 1, 2, 9, 10 })
            data.Add(c, null, 7, 40, "golden pair (shorter than 8)");
        // Sources of the battle mode besides its own words: shorter than 10 characters.
        foreach (var c in new[] { 2, 6, 10 })
            data.Add(c, null, 9, 30, "battle mode (shorter than 10)");
        foreach (var p in new[] { "1", "2", "3" })
        {
            data.Add(13, p, null, 40, "proverbs, one difficulty");
            data.Add(20, p, null, 40, "sound mode, one difficulty");
        }
        data.Add(21, "1", null, 60, "five-second stems asked with a letter");
        data.Add(21, "2", null, 40, "five-second stems asked without a letter");
        data.Add(22, null, 9, 100, "battle words (shorter than 10)");
        return data;
    }

    [Theory]
    [MemberData(nameof(Minimums))]
    public void Pool_holds_enough_items(int category, string? point, int? maxLength, int minimum, string pool)
    {
        Assert.True(File.Exists(ContentRepo.BankFile(category)), $"content/bank/cat-{category:D2}.txt is missing");
        var count = ContentRepo.Rows(category).Count(r =>
            (point is null || r.Point == point) && (maxLength is null || ContentRepo.Length(r.Text) <= maxLength));
        Assert.True(count >= minimum, $"category {category}, {pool}: {count} items, at least {minimum} needed");
    }

    [Fact]
    public void Long_proverbs_for_the_special_draw()
    {
        // The special word after the golden choice takes proverbs longer than 25 characters.
        var count = ContentRepo.Rows(13).Count(r => ContentRepo.Length(r.Text) > 25);
        Assert.True(count >= 60, $"{count} proverbs longer than 25 characters, at least 60 needed");
    }

    [Fact]
    public void Golden_choice_has_enough_long_items_and_never_draws_a_question_stem()
    {
        // The golden choice draws from every category an item longer than 22 characters.
        var longItems = ContentRepo.Sources.Words.Count(r => ContentRepo.Length(r.Text) > 22);
        Assert.True(longItems >= 60, $"{longItems} items longer than 22 characters, at least 60 needed");

        // A question stem shown as a word to act out would make no sense.
        ContentRepo.NoneOf(
            ContentRepo.Rows(21).Where(r => ContentRepo.Length(r.Text) > 22).Select(ContentRepo.Where),
            "five-second stems longer than 22 characters would be drawn by the golden choice");
    }

    [Fact]
    public void Every_battle_word_is_short_enough_to_be_drawn()
    {
        // The battle draw only takes items shorter than 10 characters; a longer battle word would never be shown.
        ContentRepo.NoneOf(
            ContentRepo.Rows(22).Where(r => ContentRepo.Length(r.Text) >= 10).Select(ContentRepo.Where),
            "battle words of 10 characters or more");
    }
}
