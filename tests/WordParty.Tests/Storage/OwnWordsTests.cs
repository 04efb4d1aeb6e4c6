/*
 * Adds words through DataService.AddWord and checks how they sit in the content table beside the
 * fixture's bank. Each test opens a DataService on its own TestGame folder, so counts start from
 * ShippedDatabase.Content alone. Added words carry cat_id 9999, which is how the list and count
 * methods tell them from bank words. The typed texts come from StoreTests, so both classes face
 * the same quotes, wildcards and empty text.
 */
namespace WordParty.Tests.Storage;

public class OwnWordsTests
{
    [Theory]
    [MemberData(nameof(StoreTests.TypedTexts), MemberType = typeof(StoreTests))]
    public void Own_words_are_stored_intact_and_found_as_duplicates(string word)
    {
        using var game = new TestGame();
        using var data = game.Open();
        data.AddWord(word, 2);

        var stored = Assert.Single(data.getAddedWordsList());
        Assert.Equal(word, stored.content);
        Assert.Equal("9999", stored.cat_id);
        Assert.Equal("2", stored.point);
        // The fixture's rows take IDs 1 to Content.Length, so a larger ID shows a new row was
        // appended.
        Assert.True(stored.ID > ShippedDatabase.Content.Length);
        Assert.Equal(1, data.CountAddedWordsListDupes(word));
        // One extra letter must give 0: the match is on the whole text, not its start.
        Assert.Equal(0, data.CountAddedWordsListDupes(word + "x"));
    }

    [Theory]
    [InlineData("cat_id='9999'")]
    [InlineData("cat_id=9999")]
    [InlineData("point='3'")]
    [InlineData("point=3")]
    public void Own_words_match_quoted_and_bare_numbers(string condition)
    {
        using var game = new TestGame();
        using var data = game.Open();
        data.AddWord("بادبادک", 3);
        // cat_id and point have text affinity, so SQLite turns a bare 3 into '3' before comparing.
        Assert.Equal(1, game.Count("SELECT COUNT(*) FROM content WHERE cat_id=9999 AND " + condition));
    }

    [Fact]
    public void Own_words_are_counted_by_difficulty_and_deleted_by_ID()
    {
        using var game = new TestGame();
        using var data = game.Open();
        data.AddWord("یک", 1);
        data.AddWord("دو", 2);
        data.AddWord("دوتا", 2);
        Assert.Equal(3, data.CountAddedWordsList());
        Assert.Equal(2, data.CountAddedWordsListBtType("2"));
        Assert.Equal(0, data.CountAddedWordsListBtType("3"));

        // The deleted word is also the start of "دوتا", which must survive.
        var two = data.getAddedWordsList().Single(w => w.content == "دو");
        data.DeleteWord(two.ID);
        Assert.Equal(["یک", "دوتا"], data.getAddedWordsList().Select(w => w.content));
        Assert.Equal(ShippedDatabase.Content.Length + 2, game.Count("SELECT COUNT(*) FROM content"));
    }

    [Fact]
    public void Own_words_list_in_the_order_they_were_added_whatever_their_difficulty()
    {
        using var game = new TestGame();
        using var data = game.Open();
        data.AddWord("سه", 3);
        data.AddWord("یک", 1);
        data.AddWord("دو", 2);
        data.AddWord("باز سه", 3);
        Assert.Equal(["سه", "یک", "دو", "باز سه"], data.getAddedWordsList().Select(w => w.content));
    }
}
