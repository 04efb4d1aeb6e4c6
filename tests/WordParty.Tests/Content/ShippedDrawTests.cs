using WordParty.Storage;
using WordParty.Tests.Storage;

namespace WordParty.Tests.Content;

/// <summary>The real word bank, copied on the game's first start, feeds every draw of every mode.</summary>
public sealed class ShippedDrawTests : IDisposable
{
    private readonly TestGame _game = new(shipDatabase: false);

    public ShippedDrawTests() => File.Copy(ContentRepo.CommittedDatabase, _game.ShippedPath);

    public void Dispose() => _game.Dispose();

    private static void AssertPersian(string item, string what)
    {
        Assert.False(string.IsNullOrWhiteSpace(item), $"{what} drew nothing");
        Assert.Contains(item, c => c is >= '\u0600' and <= '\u06FF');
        Assert.DoesNotContain(item, c => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z');
    }

    [Fact]
    public void First_start_copies_the_word_bank_and_every_pool_draws_a_real_item()
    {
        var data = _game.Open();
        Assert.Contains("Database written", _game.Logs.Messages);

        // Normal and speedy modes: every category the category screen offers, at each difficulty, and the proverbs.
        foreach (var cat in Enumerable.Range(1, 20))
            foreach (var point in new[] { "1", "2", "3" })
                AssertPersian(data.getWord(cat.ToString(), point), $"category {cat} difficulty {point}");

        // The golden choice: a long proverb or a pair of short words, whichever the draw picks.
        for (var i = 0; i < 8; i++) AssertPersian(data.getWordSpecial(), "golden choice");
        AssertPersian(data.getWord("50", "50"), "golden choice by its code");

        for (var i = 0; i < 5; i++) AssertPersian(data.getWordSedaMode(), "sound mode");
        for (var i = 0; i < 5; i++) AssertPersian(data.getWordJangiMode(), "battle mode");

        for (var i = 0; i < 10; i++)
        {
            var q = data.getQuestionFiveSecond();
            AssertPersian(q, "five-second mode");
            Assert.StartsWith(" 3تا ", q);
            Assert.EndsWith(" را نام ببرید ", q);
        }
    }

    [Fact]
    public void Second_start_keeps_the_working_copy()
    {
        _game.Open().AddWord("کلمه خودمان", 2);
        var again = new DataService(DataService.DefaultName, _game.Context);
        try
        {
            Assert.Single(_game.Logs.Messages, m => m == "Database written");
            Assert.Equal(1, again.CountAddedWordsList());
        }
        finally { again.Dispose(); }
    }
}
