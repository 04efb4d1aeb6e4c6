using Microsoft.Extensions.Logging;
using WordParty.Platform;
using WordParty.Platform.Engine;
using WordParty.Platform.Host;
using WordParty.Storage;

namespace WordParty;

/// <summary>What a host or a test may change about how the game is put together.</summary>
public sealed class GameBuildOptions
{
    /// <summary>The scene opened first.</summary>
    public string FirstScene { get; init; } = WordPartyGame.FirstScene;
    /// <summary>Registers extra scenes (tests) after the game's own.</summary>
    public Action<SceneRegistry>? ExtraScenes { get; init; }
    /// <summary>The log; null logs to the console and to "wordparty.log" in the data directory.</summary>
    public ILoggerFactory? Logs { get; init; }
    public IWallClock? WallClock { get; init; }
    public IRandomSource? Random { get; init; }
    /// <summary>Reads an environment variable (the process environment by default).</summary>
    public Func<string, string?>? Environment { get; init; }
    /// <summary>Throws errors of handlers and routines out of the frame instead of logging them.</summary>
    public bool RethrowErrors { get; init; }
    /// <summary>Runs on the built game just before the first scene opens (a test subscribes to the sound log here).</summary>
    public Action<Game>? BeforeFirstScene { get; init; }
}

/// <summary>The composition root: builds the game's services, registers every scene and opens the first one.</summary>
public static class WordPartyGame
{
    public const string FirstScene = SceneNames.SplashScene;

    /// <summary>Builds the game for a host and opens "SplashScene" (or the options' first scene).</summary>
    public static IGameLoop Create(HostServices host, GameStartOptions options) =>
        Build(host, options, options.FirstScene is { } first ? new GameBuildOptions { FirstScene = first } : null);

    /// <summary>Every scene of the game. New screens register here.</summary>
    public static void RegisterScenes(SceneRegistry scenes)
    {
        scenes.Add<SplashScene>(SceneNames.SplashScene);
        scenes.Add<Flow.CreateMatchForm>(SceneNames.CreateMatchForm);
        scenes.Add<Flow.RoundsScene>(SceneNames.RoundsScene);
        scenes.Add<Flow.CategoryScene>(SceneNames.Categoryscene);
        scenes.Add<Flow.ResultsScene>(SceneNames.ResultScene);
        scenes.Add<Menu.MainScene>(SceneNames.MainScene);
        scenes.Add<Match.MatchScene>(SceneNames.MatchScene);
    }

    /// <summary>Builds the game with its context and opens <see cref="GameBuildOptions.FirstScene"/>.</summary>
    public static Game Build(HostServices host, GameStartOptions options, GameBuildOptions? build = null)
    {
        build ??= new GameBuildOptions();
        var wallClock = build.WallClock ?? new SystemWallClock();
        var dataDir = DataDirectory.Resolve(options.DataDirectoryOverride, build.Environment);
        // The data folder and the log are best effort: a folder that cannot be written is told, never a crash.
        var warning = DataDirectory.CheckWritable(dataDir) is { } folderProblem ? new DataFolderWarning(dataDir, false, folderProblem) : null;
        var logs = build.Logs;
        if (logs is null)
        {
            var logPath = Path.Combine(dataDir, FileLoggerProvider.FileName);
            string? logProblem = null;
            var file = warning is null ? FileLoggerProvider.TryOpen(logPath, wallClock, out logProblem) : null;
            if (warning is null && file is null) warning = new DataFolderWarning(logPath, true, logProblem ?? "");
            logs = CreateLogs(file, wallClock);
        }
        var log = logs.CreateLogger("WordParty");
        var paths = new StoragePaths(dataDir, Path.Combine(Path.GetFullPath(options.BaseDirectory), "assets"));
        var app = AppSettingsLoader.Load(options.BaseDirectory);
        var settings = new JsonSettingsStore(dataDir, log, wallClock);
        var context = new GameContext(settings, paths, app, wallClock, build.Random, logs) { DataFolderWarning = warning };
        log.LogInformation("WordParty starting; data in {DataDirectory}", dataDir);
        if (warning is { OnlyTheLog: false })
            log.LogWarning("The data folder cannot be written ({Reason}): {Path}. The game goes on, but keeps no settings, matches or words, and logs to the console only",
                warning.Reason, warning.Path);
        else if (warning is not null)
            log.LogWarning("The log file cannot be written ({Reason}): {Path}. The game logs to the console only", warning.Reason, warning.Path);

        var scenes = new SceneRegistry();
        RegisterScenes(scenes);
        build.ExtraScenes?.Invoke(scenes);
        var game = new Game(context, host, scenes) { RethrowErrors = build.RethrowErrors };
        SoundsControll.Install(game);
        build.BeforeFirstScene?.Invoke(game);
        game.OpenScene(build.FirstScene);
        return game;
    }

    /// <summary>The game's log: the console and, when it could be opened, "wordparty.log" in the data directory, every line flushed.</summary>
    public static ILoggerFactory CreateLogs(FileLoggerProvider? file, IWallClock? clock = null) =>
        file is null
            ? new GameLoggerFactory(LogLevel.Information, new ConsoleLogProvider(clock))
            : new GameLoggerFactory(LogLevel.Information, new ConsoleLogProvider(clock), file);
}
