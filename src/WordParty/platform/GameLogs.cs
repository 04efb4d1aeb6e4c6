using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace WordParty.Platform;

/// <summary>
/// The game's logger factory: every logger writes to each provider, from a minimum level up. It is what
/// <c>LoggerFactory.Create</c> gives without the service container, options and console queue thread behind it,
/// which cost the start-up tens of milliseconds before the first frame. A provider added later reaches the loggers
/// made before it too.
/// </summary>
public sealed class GameLoggerFactory : ILoggerFactory
{
    private readonly object _gate = new();
    private readonly List<ILoggerProvider> _providers;
    private readonly Dictionary<string, FanOut> _loggers = new(StringComparer.Ordinal);
    private bool _disposed;

    public GameLoggerFactory(LogLevel minimum, params ILoggerProvider[] providers)
    {
        Minimum = minimum;
        _providers = [.. providers];
    }

    public LogLevel Minimum { get; }

    public ILogger CreateLogger(string categoryName)
    {
        lock (_gate)
        {
            if (!_loggers.TryGetValue(categoryName, out var logger))
            {
                logger = new FanOut(Minimum, _providers.Select(p => p.CreateLogger(categoryName)).ToArray());
                _loggers[categoryName] = logger;
            }
            return logger;
        }
    }

    public void AddProvider(ILoggerProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _providers.Add(provider);
            foreach (var (category, logger) in _loggers) logger.Add(provider.CreateLogger(category));
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var p in _providers) p.Dispose();
        }
    }

    private sealed class FanOut(LogLevel minimum, ILogger[] loggers) : ILogger
    {
        private volatile ILogger[] _loggers = loggers;

        public void Add(ILogger logger) => _loggers = [.. _loggers, logger];

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None && logLevel >= minimum;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            foreach (var l in _loggers) l.Log(logLevel, eventId, state, exception, formatter);
        }
    }
}

/// <summary>
/// The log on the console, one line an entry, as "<c>HH:mm:ss info: Category[event] message</c>" (an exception follows on
/// the same line). Lines are written as they come; a console that went away is ignored.
/// </summary>
public sealed class ConsoleLogProvider : ILoggerProvider
{
    private readonly IWallClock _clock;
    private readonly TextWriter _out;

    public ConsoleLogProvider(IWallClock? clock = null, TextWriter? writer = null)
    {
        _clock = clock ?? new SystemWallClock();
        _out = writer ?? Console.Out;
    }

    public ILogger CreateLogger(string categoryName) => new Writer(this, categoryName);

    public void Dispose() { }

    internal static string ShortLevel(LogLevel l) => l switch
    {
        LogLevel.Trace => "trce", LogLevel.Debug => "dbug", LogLevel.Information => "info",
        LogLevel.Warning => "warn", LogLevel.Error => "fail", LogLevel.Critical => "crit", _ => "none",
    };

    private void Write(LogLevel level, string category, EventId eventId, string message, Exception? error)
    {
        var line = new StringBuilder()
            .Append(_clock.Now.ToString("HH:mm:ss ", CultureInfo.InvariantCulture))
            .Append(ShortLevel(level)).Append(": ").Append(category)
            .Append('[').Append(eventId.Id.ToString(CultureInfo.InvariantCulture)).Append("] ")
            .Append(message);
        if (error is not null) line.Append(' ').Append(error.ToString().ReplaceLineEndings(" "));
        try
        {
            lock (_out) _out.WriteLine(line.ToString());
        }
        catch (IOException)
        {
            // Nobody reads the console any more: the log file still has the line.
        }
    }

    private sealed class Writer(ConsoleLogProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) owner.Write(logLevel, category, eventId, formatter(state, exception), exception);
        }
    }
}
