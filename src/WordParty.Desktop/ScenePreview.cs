using WordParty.Platform.Engine;

namespace WordParty.Desktop;

/// <summary>The --scene option: which names it takes, told before any window opens.</summary>
internal static class ScenePreview
{
    /// <summary>Null when the game has a scene of that name, else the line that says what the names are.</summary>
    public static string? Problem(string name)
    {
        var scenes = new SceneRegistry();
        WordPartyGame.RegisterScenes(scenes);
        if (scenes.Contains(name)) return null;
        return $"--scene: the game has no scene named '{name}'. Its scenes: {string.Join(", ", scenes.Names.Order(StringComparer.Ordinal))}.";
    }
}
