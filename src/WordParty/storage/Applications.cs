using WordParty.Platform.Engine;

namespace WordParty.Storage;

/// <summary>Asks the host for the game's frame rate.</summary>
public static class Applications
{
    /// <summary>The frame rate every screen runs at.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>Sets the game's target frame rate to <see cref="TargetFrameRate"/>.</summary>
    public static void Start(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.TargetFrameRate = TargetFrameRate;
    }
}
