using WordParty.Platform.Headless;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using WordParty.Platform;
using WordParty.Storage;

namespace WordParty.Tests.Storage;

/// <summary>
/// One independent game for a test: its own temp folder with a data and an assets directory, an
/// in-memory settings store, a clock the test sets, random picks the test scripts and a log it reads.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly List<DataService> _services = [];

    public TestGame(bool shipDatabase = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "wordparty-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "assets"));
        Directory.CreateDirectory(Path.Combine(Root, "data"));
        Paths = new StoragePaths(Path.Combine(Root, "data"), Path.Combine(Root, "assets"));
        Context = new GameContext(Settings, Paths, new AppSettings(), Clock, Random, Logs);
        if (shipDatabase) ShippedDatabase.Create(ShippedPath);
    }

    public string Root { get; }
    public StoragePaths Paths { get; }
    public MemorySettingsStore Settings { get; } = new();
    public FakeWallClock Clock { get; } = new(new DateTime(2024, 3, 5, 21, 7, 9));
    public ScriptedRandom Random { get; } = new();
    public LogRecorder Logs { get; } = new();
    public GameContext Context { get; }

    public string ShippedPath => Paths.AssetFile(DataService.DefaultName);
    public string WorkingPath => Paths.DataFile(DataService.DefaultName);

    /// <summary>A data service on the game's database, disposed with the game.</summary>
    public DataService Open()
    {
        var data = new DataService(DataService.DefaultName, Context);
        _services.Add(data);
        return data;
    }

    /// <summary>A plain connection for looking at the working file behind the data service's back.</summary>
    public SqliteConnection Raw()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = WorkingPath, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public object? Scalar(string sql)
    {
        using var c = Raw();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public long Count(string sql) => Convert.ToInt64(Scalar(sql));

    public void Dispose()
    {
        foreach (var s in _services) s.Dispose();
        DataService.ReleaseAllFiles();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}


/// <summary>Hands out the scripted values first (each checked against the asked range), then seeded ones.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _script = new();
    private readonly Random _rest = new(12345);
    public void Script(params int[] values) { foreach (var v in values) _script.Enqueue(v); }
    public int Left => _script.Count;

    public int Next(int minInclusive, int maxExclusive)
    {
        if (_script.Count == 0) return _rest.Next(minInclusive, maxExclusive);
        var v = _script.Dequeue();
        if (v < minInclusive || v >= maxExclusive)
            throw new InvalidOperationException($"Scripted {v} is outside [{minInclusive}, {maxExclusive}).");
        return v;
    }
}

public sealed class LogRecorder : ILoggerFactory
{
    public List<(LogLevel Level, string Message)> Lines { get; } = [];
    public IEnumerable<string> Messages => Lines.Select(l => l.Message);
    public ILogger CreateLogger(string categoryName) => new Logger(this);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    private sealed class Logger(LogRecorder owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            => owner.Lines.Add((logLevel, formatter(state, exception)));
    }
}
