using WordParty.Platform.Engine;
using WordParty.Platform.Intents;

namespace WordParty.Menu;

/// <summary>
/// Leaves the game for another application: a store page, a rating page, a developer's list, the maker's chat, channel
/// and profile. Each operation builds one intent and starts it on the running game; when no application takes it the
/// error is logged and the game stays where it was. Package and developer identifiers go into the address unchanged.
/// </summary>
public static class CafeIntent
{
    public const string BazaarPackage = "com.farsitel.bazaar";
    public const string MyketPackage = "ir.mservices.market";
    public const string IranAppsPackage = "ir.tgbs.android.iranapp";
    public const string InstagramPackage = "com.instagram.android";

    /// <summary>The application's page in Cafe Bazaar.</summary>
    public static void OpenAPP(string PackageName) =>
        Start(Intent.ACTION_VIEW, "bazaar://details?id=" + PackageName, BazaarPackage);

    /// <summary>The application's page in Myket.</summary>
    public static void OpenAPPMarket(string PackageName) =>
        Start(Intent.ACTION_VIEW, "myket://details?id=" + PackageName, MyketPackage);

    /// <summary>The application's page in IranApps.</summary>
    public static void OpenAPPIranApps(string PackageName) =>
        Start(Intent.ACTION_VIEW, "iranapps://app/" + PackageName, IranAppsPackage);

    /// <summary>The application's page in whichever store takes the generic market scheme.</summary>
    public static void OpenAPPGoogle(string PackageName) =>
        Start(Intent.ACTION_VIEW, "market://details?id=" + PackageName, null);

    /// <summary>The maker's channel (the setting ChannelUrl).</summary>
    public static void OpenTelegramApp() => Start(Intent.ACTION_VIEW, App.ChannelUrl, null);

    /// <summary>The maker's support chat (the setting SupportChatUrl).</summary>
    public static void OpenTelegramSupport() => Start(Intent.ACTION_VIEW, App.SupportChatUrl, null);

    /// <summary>The maker's profile (the setting ProfileUrl), aimed at the Instagram app.</summary>
    public static void OpenInstagramApp() => Start(Intent.ACTION_VIEW, App.ProfileUrl, InstagramPackage);

    /// <summary>The application's rating page in Cafe Bazaar.</summary>
    public static void Like(string PackageName) =>
        Start(Intent.ACTION_EDIT, "bazaar://details?id=" + PackageName, BazaarPackage);

    /// <summary>The application's comment page in Myket.</summary>
    public static void LikeMayket(string PackageName) =>
        Start(Intent.ACTION_VIEW, "myket://comment?id=" + PackageName, MyketPackage);

    /// <summary>The application's comment page in IranApps, with five stars picked.</summary>
    public static void LikeIranApps(string PackageName) =>
        Start(Intent.ACTION_VIEW, "iranapps://app/" + PackageName + "?a=comment&r=5", IranAppsPackage);

    /// <summary>The list of a developer's applications in Cafe Bazaar.</summary>
    public static void OpenDeveloperWeb(string DeveloperName) =>
        Start(Intent.ACTION_VIEW, "bazaar://collection?slug=by_author&aid=" + DeveloperName, BazaarPackage);

    private static Platform.AppSettings App => Game.Running.Context.App;

    private static void Start(string action, string data, string? package)
    {
        var intent = new Intent();
        intent.setAction(action);
        intent.setData(IntentUri.parse(data));
        if (package is not null) intent.setPackage(package);
        IntentLayer.Start(intent);
    }
}
