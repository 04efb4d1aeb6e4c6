namespace WordParty.Platform.Engine;

/// <summary>
/// The game's clock. Time enters the game only here: the frame loop advances it by the frame time it was handed,
/// and routines, animations and on-screen clocks read it. Nothing in the game reads the system time for play.
/// </summary>
public sealed class GameClock
{
    /// <summary>Seconds of game time since the game was built.</summary>
    public double Time { get; private set; }

    /// <summary>The length of the current frame in seconds.</summary>
    public double DeltaTime { get; private set; }

    /// <summary>Number of frames run so far; the first frame is 1.</summary>
    public long Frame { get; private set; }

    /// <summary>Moves the clock on by one frame. Only the frame loop calls this.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A negative or non-finite frame time.</exception>
    internal void Advance(double deltaSeconds)
    {
        if (!double.IsFinite(deltaSeconds) || deltaSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "A frame lasts zero or more seconds.");
        DeltaTime = deltaSeconds;
        Time += deltaSeconds;
        Frame++;
    }
}
