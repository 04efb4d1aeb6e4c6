// Throwaway stand-in so this branch builds on its own; the services branch brings the real ad placement check.
namespace WordParty.Menu;

public static class AdPlacement
{
    public static void CheckAds(string interstitialZone, string videoZone, bool guarded = false)
    {
    }
}
