using BenchmarkDotNet.Attributes;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Bench;

/// <summary>
/// The reads every screen makes of the current match and session. They must not slow down as a game
/// is played for years: compare 100 with 100,000 sessions (and a tenth as many matches).
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmarks
{
    private BenchDatabase _db = null!;
    private DataService _data = null!;

    [Params(100, 100_000)]
    public int Sessions { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _db = new BenchDatabase(matches: Math.Max(10, Sessions / 10), sessions: Sessions, contentRows: 1_000);
        _data = new DataService(DataService.DefaultName, _db.Context);
        for (var place = 1; place <= 12; place++) _data.InsertTeam(place.ToString(System.Globalization.CultureInfo.InvariantCulture), "تیم " + place);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _data.Dispose();
        _db.Dispose();
    }

    [Benchmark]
    public string TeamName() => _data.GetTeamName("3");

    [Benchmark]
    public string? CurrentMatchField()
        => StringParseHelper.ParseMatch(_data.GetMatchDetail(_data.GetLastMatchID(), "teamPoint"), 4);

    [Benchmark]
    public string? CurrentSessionField()
        => StringParseHelper.ParseSession(_data.GetSessionDetail(_data.GetLastSessionID(), "RunningTeam"), 2);

    /// <summary>What a screen pays to open its own data service on the file.</summary>
    [Benchmark]
    public int OpenAndReadCurrentMatch()
    {
        using var data = new DataService(DataService.DefaultName, _db.Context);
        return data.GetLastMatchID();
    }
}

/// <summary>A draw from a word bank of 20,000 rows; each draw also writes the drawn ID to the no-repeat list.</summary>
[MemoryDiagnoser]
public class DrawBenchmarks
{
    private BenchDatabase _db = null!;
    private DataService _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        _db = new BenchDatabase(matches: 10, sessions: 100, contentRows: 20_000);
        _data = new DataService(DataService.DefaultName, _db.Context);
        // A list part-way through a game: a few hundred items already drawn from several pools.
        _data.DeleteTempQuestions();
        for (var id = 1; id <= 20_000; id += 50) _data.AddToTemp(id);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _data.Dispose();
        _db.Dispose();
    }

    [Benchmark]
    public string GetWord() => _data.getWord("5", "2");

    [Benchmark]
    public string GetWordGolden() => _data.getWord("50", "50");

    /// <summary>The draw's query alone, without the commit to the no-repeat list that follows it.</summary>
    [Benchmark]
    public int GetWordQueryOnly()
        => _data.Query<Words>("SELECT * FROM content WHERE point='2' AND cat_id='5' AND ID NOT IN (SELECT QuestionID from TempQuestions) ORDER BY RANDOM() LIMIT 0,1").Count;

    [Benchmark]
    public int GetWordGoldenQueryOnly()
        => _data.Query<Words>("SELECT * FROM content WHERE LENGTH(content)>22 AND ID NOT IN (SELECT QuestionID from TempQuestions) ORDER BY RANDOM() LIMIT 0,1").Count;

    /// <summary>The commit alone: one row onto the no-repeat list.</summary>
    [Benchmark]
    public void AddToTempOnly() => _data.AddToTemp(0);
}
