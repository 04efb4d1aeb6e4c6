using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace WordParty.Platform;

/// <summary>Writes the log to a file ("wordparty.log" in the data directory), one line per entry, flushed at once.</summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    public const string FileName = "wordparty.log";
    private readonly object _gate = new();
    private readonly IWallClock _clock;
    private StreamWriter? _writer;

    public FileLoggerProvider(string path, IWallClock? clock = null)
    {
        _clock = clock ?? new SystemWallClock();
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>
    /// The file log at <paramref name="path"/>, or null with the reason when the file cannot be opened for appending (a
    /// read-only file, a folder that cannot be written). The log is best effort: the game goes on without it.
    /// </summary>
    public static FileLoggerProvider? TryOpen(string path, IWallClock? clock, out string? problem)
    {
        try
        {
            problem = null;
            return new FileLoggerProvider(path, clock);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    internal void Write(LogLevel level, string category, string message, Exception? error)
    {
        var line = new StringBuilder()
            .Append(_clock.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(" [").Append(ConsoleLogProvider.ShortLevel(level)).Append("] ")
            .Append(category).Append(": ").Append(message);
        if (error is not null) line.Append(" | ").Append(error.ToString().Replace(Environment.NewLine, " | "));
        lock (_gate)
        {
            try
            {
                _writer?.WriteLine(line.ToString());
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it.
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            owner.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
