using WordParty.WordBank;
using Xunit.Abstractions;

namespace WordParty.Tests.Content;

/// <summary>
/// Groups of four teams that play three rounds a match, again and again, on the shipped bank and the game's draw rules:
/// one no-repeat list for every mode, which a draw that finds its pool used up empties for all pools. Each group
/// (one seed) has its own taste in categories and difficulties (a favourite category is taken three or four times as
/// often as an average one), takes each category and difficulty at most once per team and match as the category screen
/// allows, changes a word one turn in four and takes the golden choice one turn in ten while it may. A figure is the
/// number of matches a group plays before the first draw finds its pool used up.
/// </summary>
public class DrawSimulationTests(ITestOutputHelper output)
{
    private const int Teams = 4;
    private const int Rounds = 3;
    private const int Groups = 40;
    private const int MaxMatches = 2000;

    // The category screen: categories 1 to 12 and 14 to 20 and the proverbs, each at three difficulties.
    private static readonly int[] ScreenCategories = [.. DrawRules.OrdinaryCategories, 20, 13];
    private static readonly string[] Points = ["1", "2", "3"];

    [Fact]
    public void Normal_and_speedy_groups_play_long_before_a_pool_runs_dry()
    {
        var normal = Figures(g => g.NormalMatch());
        var speedy = Figures(g => g.SpeedyMatch());
        output.WriteLine($"normal matches: {normal}");
        output.WriteLine($"speedy matches: {speedy}");

        // A group with a strong taste for a few pools can still run one dry sooner; nine in ten must not.
        Assert.True(normal.Reach(60), $"normal matches before a pool runs dry: {normal}; 60 wanted");
        Assert.True(speedy.Reach(10), $"speedy matches before a pool runs dry: {speedy}; 10 wanted");
    }

    [Fact]
    public void Sound_battle_and_five_second_groups_play_several_weeks_too()
    {
        var sound = Figures(g => g.SoundMatch());
        var battle = Figures(g => g.BattleMatch());
        var fiveSecond = Figures(g => g.FiveSecondMatch());
        output.WriteLine($"sound matches: {sound}");
        output.WriteLine($"battle matches: {battle}");
        output.WriteLine($"five-second matches: {fiveSecond}");

        // Sixty sound words a match from 300 and more; some forty-five battle words from four pools; twelve questions from 240.
        Assert.True(sound.Reach(5), $"sound matches: {sound}");
        Assert.True(battle.Reach(12), $"battle matches: {battle}");
        Assert.True(fiveSecond.Reach(20), $"five-second matches: {fiveSecond}");
    }

    [Fact]
    public void A_group_replays_the_same_matches_from_its_seed()
    {
        Assert.Equal(new Group(Bank.Shipped, 7).Play(g => g.SpeedyMatch()), new Group(Bank.Shipped, 7).Play(g => g.SpeedyMatch()));
    }

    private static Spread Figures(Func<Group, bool> match)
    {
        var figures = Enumerable.Range(1, Groups).Select(seed => new Group(Bank.Shipped, seed).Play(match)).Order().ToList();
        return new Spread(figures[0], figures[figures.Count / 10], figures[figures.Count / 2], figures[^1]);
    }

    /// <summary>The figures of all groups: the lowest, the one nine groups in ten reach, the median and the highest.</summary>
    private sealed record Spread(int Min, int NineInTen, int Median, int Max)
    {
        public bool Reach(int matches) => Median >= matches && NineInTen >= matches;

        public override string ToString() => $"median {Median}, nine groups in ten {NineInTen} or more, range {Min} to {Max} over {Groups} groups";
    }

    /// <summary>The pools of the draws, as the draws' SQL selects them, holding the rows' IDs in bank order.</summary>
    private sealed class Bank
    {
        public static readonly Bank Shipped = new(ContentRepo.Sources);

        private Bank(WordBankSources sources)
        {
            var rows = sources.Words.Select((w, i) => (Id: i + 1, Word: w)).ToList();
            int[] Where(Func<WordRow, bool> pool) => rows.Where(r => pool(r.Word)).Select(r => r.Id).ToArray();
            static int Length(WordRow w) => WordBankChecks.Length(w.Text);

            foreach (var c in ScreenCategories)
            {
                foreach (var p in Points)
                    Chosen[(c, p)] = Where(w => w.Category == c && w.Point == p); // getWord(c, p)
            }
            LongProverbs = Where(w => w.Category == 13 && Length(w) > 25); // getWordSpecial, r = 1
            Sounds = Where(w => w.Category == 20); // getWordSedaMode
            Battle = [.. new[] { 2, 6, 10, 22 }.Select(c => Where(w => w.Category == c && Length(w) < 10))]; // getWordJangiMode
            Stems = Where(w => w.Category == 21 && w.Point is "1" or "2"); // getQuestionFiveSecond
        }

        public Dictionary<(int Category, string Point), int[]> Chosen { get; } = [];
        public int[] LongProverbs { get; }
        public int[] Sounds { get; }
        public int[][] Battle { get; }
        public int[] Stems { get; }
    }

    /// <summary>One group of players: its taste, its random choices and the no-repeat list of its game.</summary>
    private sealed class Group
    {
        private const double GoldenChance = 0.1;
        private const double WordChangeChance = 0.25;

        private readonly Bank _bank;
        private readonly Random _random;
        private readonly HashSet<int> _drawn = [];
        private readonly Dictionary<(int, string), double> _taste = [];

        public Group(Bank bank, int seed)
        {
            _bank = bank;
            _random = new Random(seed);
            // Every group likes some categories and some difficulties better than others.
            var category = ScreenCategories.ToDictionary(c => c, _ => Math.Exp(0.75 * Gaussian()));
            var point = Points.ToDictionary(p => p, _ => Math.Exp(0.4 * Gaussian()));
            foreach (var c in ScreenCategories)
            {
                foreach (var p in Points)
                    _taste[(c, p)] = category[c] * point[p];
            }
        }

        /// <summary>Matches played back to back until one would draw from a pool that has run dry.</summary>
        public int Play(Func<Group, bool> match)
        {
            for (var played = 0; played < MaxMatches; played++)
            {
                if (!match(this))
                    return played;
            }
            return MaxMatches;
        }

        public bool NormalMatch() => EveryTurn(taken =>
        {
            if (!taken.Contains((50, "50")) && _random.NextDouble() < GoldenChance)
            {
                taken.Add((50, "50"));
                return Golden() && (_random.NextDouble() >= WordChangeChance || Golden());
            }
            var pool = _bank.Chosen[Choose(taken)];
            return Draw(pool) && (_random.NextDouble() >= WordChangeChance || Draw(pool));
        });

        public bool SpeedyMatch() => EveryTurn(taken =>
        {
            var pool = _bank.Chosen[Choose(taken)];
            return Enumerable.Range(0, 8).All(_ => Draw(pool));
        });

        public bool SoundMatch() => EveryTurn(_ => Enumerable.Range(0, 5).All(_ => Draw(_bank.Sounds)));

        public bool FiveSecondMatch() => EveryTurn(_ => Draw(_bank.Stems));

        /// <summary>One round per team less one; the clock gives each team 30 seconds, and a word takes 4 to 10 seconds to pass on.</summary>
        public bool BattleMatch()
        {
            for (var teams = Teams; teams > 1; teams--)
            {
                for (var clock = 30.0 * teams; clock > 0; clock -= 4 + 6 * _random.NextDouble())
                {
                    if (!Draw(_bank.Battle[_random.Next(4)]))
                        return false;
                }
            }
            return true;
        }

        private bool EveryTurn(Func<HashSet<(int, string)>, bool> turn)
        {
            // What each team has taken this match; the category screen greys it out.
            var taken = Enumerable.Range(0, Teams).Select(_ => new HashSet<(int, string)>()).ToArray();
            for (var round = 0; round < Rounds; round++)
            {
                foreach (var team in taken)
                {
                    if (!turn(team))
                        return false;
                }
            }
            return true;
        }

        private (int, string) Choose(HashSet<(int, string)> taken)
        {
            var open = _taste.Where(t => !taken.Contains(t.Key)).ToList();
            var pick = _random.NextDouble() * open.Sum(t => t.Value);
            foreach (var (choice, weight) in open)
            {
                pick -= weight;
                if (pick <= 0)
                {
                    taken.Add(choice);
                    return choice;
                }
            }
            taken.Add(open[^1].Key);
            return open[^1].Key;
        }

        /// <summary>The golden choice's draw: a long proverb in one case of four, else a pair that ignores the no-repeat list.</summary>
        private bool Golden() => _random.Next(4) != 0 || Draw(_bank.LongProverbs);

        /// <summary>One item of the pool not on the no-repeat list; false when the pool has run dry.</summary>
        private bool Draw(int[] pool)
        {
            var free = pool.Where(id => !_drawn.Contains(id)).ToList();
            if (free.Count == 0)
                return false;
            _drawn.Add(free[_random.Next(free.Count)]);
            return true;
        }

        private double Gaussian() => Math.Sqrt(-2 * Math.Log(1 - _random.NextDouble())) * Math.Cos(2 * Math.PI * _random.NextDouble());
    }
}
