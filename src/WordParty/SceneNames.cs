namespace WordParty;

/// <summary>
/// The scene names every screen switches by, spelled as the screens have always been called (the category choice is
/// "Categoryscene" and the results "ResultScene"), so a switch cannot be mistyped.
/// </summary>
public static class SceneNames
{
    public const string SplashScene = "SplashScene";
    public const string MainScene = "MainScene";
    public const string CreateMatchForm = "CreateMatchForm";
    public const string RoundsScene = "RoundsScene";
    public const string Categoryscene = "Categoryscene";
    public const string MatchScene = "MatchScene";
    public const string ResultScene = "ResultScene";

    /// <summary>Every scene of the game.</summary>
    public static IReadOnlyList<string> All { get; } =
        [SplashScene, MainScene, CreateMatchForm, RoundsScene, Categoryscene, MatchScene, ResultScene];
}
