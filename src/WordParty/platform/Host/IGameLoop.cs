namespace WordParty.Platform.Host;

/// <summary>
/// The game as a host sees it. A host calls <see cref="Frame"/> then <see cref="Draw"/> once per displayed frame,
/// on one thread, and stops when <see cref="QuitRequested"/> turns true.
/// </summary>
public interface IGameLoop
{
    /// <summary>
    /// Advances the game by one frame: input events in order, then routines and per-frame routines,
    /// then animations, then a pending scene switch, then layout.
    /// </summary>
    void Frame(double deltaSeconds, IReadOnlyList<InputEvent> input);

    /// <summary>Draws the current widget tree. Must not change game state.</summary>
    void Draw(IRenderer renderer);

    /// <summary>Frames per second the game asks for.</summary>
    int TargetFrameRate { get; }

    /// <summary>True once the game asked to quit.</summary>
    bool QuitRequested { get; }
}

/// <summary>Opens a link with the system's default handler. Returns false, with the reason, when nothing could open it.</summary>
public interface IUrlOpener
{
    bool TryOpen(string url, out string? error);
}

/// <summary>What a host gives the game when it builds it.</summary>
public sealed record HostServices(
    ITextMeasurer Text,
    IAudioBackend Audio,
    IImageDecoder Images,
    IUrlOpener Opener)
{
    /// <summary>
    /// Starts the intents that leave the game for another application (store pages, social links). Null uses the
    /// desktop's: web links open through <see cref="Opener"/>, every other intent finds no application.
    /// </summary>
    public Intents.IIntentLauncher? Intents { get; init; }
}

/// <summary>How a host asks for the game to be built.</summary>
/// <param name="BaseDirectory">The folder of the executable: appsettings.json and assets/ live there.</param>
/// <param name="DataDirectoryOverride">A data directory given on the command line, or null.</param>
public sealed record GameStartOptions(string BaseDirectory, string? DataDirectoryOverride = null)
{
    /// <summary>A scene opened first instead of the start-up screen (the window benchmarks open a screen directly); null for the start-up screen.</summary>
    public string? FirstScene { get; init; }
}
