using WordParty.Menu;
using WordParty.Platform;
using WordParty.Platform.Headless;
using WordParty.Platform.Intents;

namespace WordParty.Tests.Services;

public sealed class IntentTests
{
    private const string P = "ir.wordparty.game";
    private const string View = Intent.ACTION_VIEW;

    private static HeadlessGame Boot() => HeadlessGame.Boot("Blank", s => s.Add<BareScene>("Blank"), new HeadlessOptions
    {
        ConfigureApp = app =>
        {
            app.SupportChatUrl = "https://t.me/wordparty_support";
            app.ChannelUrl = "https://t.me/wordparty";
            app.ProfileUrl = "https://instagram.com/_u/wordparty";
        },
    });

    public static TheoryData<string, string, string, string?> Operations => new()
    {
        { nameof(CafeIntent.OpenAPP), View, "bazaar://details?id=" + P, "com.farsitel.bazaar" },
        { nameof(CafeIntent.OpenAPPMarket), View, "myket://details?id=" + P, "ir.mservices.market" },
        { nameof(CafeIntent.OpenAPPIranApps), View, "iranapps://app/" + P, "ir.tgbs.android.iranapp" },
        { nameof(CafeIntent.OpenAPPGoogle), View, "market://details?id=" + P, null },
        { nameof(CafeIntent.OpenTelegramApp), View, "https://t.me/wordparty", null },
        { nameof(CafeIntent.OpenTelegramSupport), View, "https://t.me/wordparty_support", null },
        { nameof(CafeIntent.OpenInstagramApp), View, "https://instagram.com/_u/wordparty", "com.instagram.android" },
        { nameof(CafeIntent.Like), Intent.ACTION_EDIT, "bazaar://details?id=" + P, "com.farsitel.bazaar" },
        { nameof(CafeIntent.LikeMayket), View, "myket://comment?id=" + P, "ir.mservices.market" },
        { nameof(CafeIntent.LikeIranApps), View, "iranapps://app/" + P + "?a=comment&r=5", "ir.tgbs.android.iranapp" },
        { nameof(CafeIntent.OpenDeveloperWeb), View, "bazaar://collection?slug=by_author&aid=" + P, "com.farsitel.bazaar" },
    };

    private static void Call(string operation)
    {
        var method = typeof(CafeIntent).GetMethod(operation)!;
        method.Invoke(null, method.GetParameters().Length == 0 ? [] : [P]);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_operation_starts_one_intent_with_its_action_data_and_target(string operation, string action, string data, string? package)
    {
        using var h = Boot();
        h.Intents.Accepts = _ => true;
        Call(operation);
        var intent = Assert.Single(h.Intents.Started);
        Assert.Equal(action, intent.Action);
        Assert.Equal(data, intent.Data!.Text);
        Assert.Equal(package, intent.Package);
    }

    [Fact]
    public void The_eleven_operations_are_all_there_is()
    {
        var names = typeof(CafeIntent).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(m => m.Name).Order().ToArray();
        Assert.Equal(Operations.Select(row => (string)row[0]).Order().ToArray(), names);
    }

    [Fact]
    public void On_a_computer_a_store_scheme_finds_no_application_the_error_is_logged_and_the_game_stays()
    {
        using var h = Boot();
        CafeIntent.OpenAPP(P);
        CafeIntent.OpenAPPGoogle(P);
        h.Frame();
        Assert.Equal("Blank", h.Scene);
        Assert.Empty(h.Opener.Opened);
        Assert.Contains("No Activity found to handle Intent { act=android.intent.action.VIEW dat=bazaar://details?id=" + P
                        + " pkg=com.farsitel.bazaar }", h.LogMessages);
        Assert.Contains("No Activity found to handle Intent { act=android.intent.action.VIEW dat=market://details?id=" + P + " }",
            h.LogMessages);
    }

    [Fact]
    public void On_a_computer_web_links_open_in_the_browser_the_instagram_profile_included()
    {
        using var h = Boot();
        CafeIntent.OpenTelegramSupport();
        CafeIntent.OpenInstagramApp();
        Assert.Equal(["https://t.me/wordparty_support", "https://instagram.com/_u/wordparty"], h.Opener.Opened);

        h.Opener.Succeeds = false;
        CafeIntent.OpenTelegramApp();
        Assert.Contains(h.LogMessages, m => m.StartsWith("No Activity found to handle Intent { act=android.intent.action.VIEW dat=https://t.me/wordparty }", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("https://example.org/offer?x=1", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("bazaar://details?id=evil", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public void A_link_from_the_remote_settings_opens_only_when_it_is_http_or_https(string link, bool opened)
    {
        using var h = Boot();
        Assert.Equal(opened, IntentLayer.OpenRemoteLink(link));
        Assert.Equal(opened ? 1 : 0, h.Opener.Opened.Count);
        if (!opened) Assert.Contains(h.LogMessages, m => m.StartsWith("Remote link not opened", StringComparison.Ordinal));
    }

    [Fact]
    public void The_promotion_sdk_logs_once_per_process_off_android()
    {
        PromotionSdk.ResetForTests();
        using var h = Boot();
        PromotionSdk.Start("dev", popup: true, testMode: false, ads: true);
        PromotionSdk.Start("dev", popup: true, testMode: false, ads: true);
        Assert.Single(h.LogMessages, m => m.StartsWith("Promotion SDK", StringComparison.Ordinal));
        Assert.True(PromotionSdk.Started);
    }
}
