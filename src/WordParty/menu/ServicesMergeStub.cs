// Stand-ins for the services that another branch provides, so this branch compiles on its own.
// Delete this file when the services branch is merged.
namespace WordParty.Menu
{
    public static class CafeIntent
    {
        public static void OpenTelegramSupport() { }
        public static void OpenAPPGoogle(string PackageName) { }
    }

    public static class AdPlacement
    {
        public static void CheckAds(string interstitialZone, string videoZone, bool guarded = false) { }
    }
}

namespace WordParty.Platform
{
    public static class PromotionSdk
    {
        public static void Start(string developerId, bool popup, bool testMode, bool ads) { }
    }
}
