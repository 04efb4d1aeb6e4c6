using WordParty.WordBank;

namespace WordParty.Tests.Content;

/// <summary>
/// The shipped sources pass every check the builder makes, and the builder's pools are the ones the bank promises:
/// enough items of the right length for every draw of the game.
/// </summary>
public class ContentPoolTests
{
    [Fact]
    public void Shipped_sources_pass_every_check_of_the_builder()
    {
        ContentRepo.NoneOf(WordBankChecks.Run(ContentRepo.Sources, DrawRules.Game).Select(p => p.ToString()), "faults the builder refuses");
    }

    /// <summary>What the bank promises: categories, difficulty (null for all), the draw's length condition, at least this many.</summary>
    public static TheoryData<int[], string?, int?, int?, int> Promises()
    {
        var data = new TheoryData<int[], string?, int?, int?, int>();
        foreach (var c in DrawRules.OrdinaryCategories)
        {
            foreach (var p in new[] { "1", "2", "3" })
                data.Add([c], p, null, null, 100);
        }
        foreach (var p in new[] { "1", "2", "3" })
        {
            data.Add([13], p, null, null, 100); // proverbs
            data.Add([20], p, null, null, 100); // sounds, also offered on the category screen
        }
        data.Add([21], "1", null, null, 140); // five-second stems asked with a letter
        data.Add([21], "2", null, null, 100); // and without
        data.Add([22], null, 10, null, 150); // battle words: the battle draw takes LENGTH(content)<10
        data.Add([13], null, null, 25, 60); // long proverbs after the golden choice: LENGTH(content)>25
        return data;
    }

    [Theory]
    [MemberData(nameof(Promises))]
    public void Builder_holds_the_pool_minimums_the_bank_promises(int[] categories, string? point, int? shorterThan, int? longerThan, int minimum)
    {
        var pool = DrawRules.Game.Pools.SingleOrDefault(p =>
            p.Categories.SequenceEqual(categories) && p.Point == point && p.Length == new LengthRule(shorterThan, longerThan));
        Assert.NotNull(pool);
        Assert.True(pool.Minimum >= minimum, $"{pool.Name}: the builder asks for {pool.Minimum}, the bank promises {minimum}");
    }
}
