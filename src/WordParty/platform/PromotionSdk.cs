using Microsoft.Extensions.Logging;
using WordParty.Platform.Engine;

namespace WordParty.Platform;

/// <summary>
/// The promotion SDK the main menu starts once per process. It exists only on Android; elsewhere a start writes one log
/// line, the first time in the process, and does nothing else.
/// </summary>
public static class PromotionSdk
{
    private static int _started;

    /// <summary>True once a start was asked for in this process.</summary>
    public static bool Started => Volatile.Read(ref _started) == 1;

    public static void Start(string developerId, bool popup, bool testMode, bool ads)
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return;
        Game.Active?.Context.Log.LogInformation("Promotion SDK: not available on this platform; nothing started");
    }

    internal static void ResetForTests() => Volatile.Write(ref _started, 0);
}
