/*
 * Checks which intents the CafeIntent operations start and what IntentLayer does when no
 * application takes them. Each test that needs a game boots a headless one on a bare scene, where
 * h.Intents holds the started intents and h.Opener the addresses handed to the browser. An
 * accepted intent ends in h.Intents; otherwise a web address goes to the opener, with store
 * addresses first translated to the store's web page. If no page can be opened for a store
 * address, a toast says so. The two data tables name operations as strings, and Call turns those
 * into method calls by reflection.
 */
using WordParty.Menu;
using WordParty.Platform;
using WordParty.Platform.Headless;
using WordParty.Platform.Engine;
using WordParty.Platform.Intents;
using WordParty.Platform.Text;

namespace WordParty.Tests.Services;

public sealed class IntentTests
{
    private const string P = "ir.wordparty.game";
    private const string View = Intent.ACTION_VIEW;

    /// <summary>
    /// The Telegram and Instagram rows of Operations repeat these addresses literally, so the two
    /// places must change together.
    /// </summary>
    private static HeadlessGame Boot() => HeadlessGame.Boot("Blank", s => s.Add<BareScene>("Blank"), new HeadlessOptions
    {
        ConfigureApp = app =>
        {
            app.SupportChatUrl = "https://t.me/wordparty_support";
            app.ChannelUrl = "https://t.me/wordparty";
            app.ProfileUrl = "https://instagram.com/_u/wordparty";
        },
    });

    /// <summary>
    /// Each row holds the method name, intent action, data address and target package; a null
    /// package means the intent names no particular application. Like is the one row with
    /// ACTION_EDIT.
    /// </summary>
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
        // The lookup is by name alone, so an overloaded operation would throw an ambiguous match
        // here.
        var method = typeof(CafeIntent).GetMethod(operation)!;
        // Operations without parameters use the addresses from the settings; the others take the
        // package name as their single argument.
        method.Invoke(null, method.GetParameters().Length == 0 ? [] : [P]);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_operation_starts_one_intent_with_its_action_data_and_target(string operation, string action, string data, string? package)
    {
        using var h = Boot();
        // Accepting each intent keeps the browser fallback out of this test.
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
        // These flags return the public static methods declared on CafeIntent itself. A new one
        // fails this test until Operations has a row for it. Both sides are sorted because
        // reflection promises no order.
        var names = typeof(CafeIntent).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(m => m.Name).Order().ToArray();
        Assert.Equal(Operations.Select(row => (string)row[0]).Order().ToArray(), names);
    }

    /// <summary>
    /// Eight of the eleven operations appear here; the two Telegram ones and the Instagram one
    /// already carry web addresses. The open and like operations of one store share a page.
    /// </summary>
    public static TheoryData<string, string> StorePages => new()
    {
        { nameof(CafeIntent.OpenAPP), "https://cafebazaar.ir/app/" + P },
        { nameof(CafeIntent.Like), "https://cafebazaar.ir/app/" + P },
        { nameof(CafeIntent.OpenAPPMarket), "https://myket.ir/app/" + P },
        { nameof(CafeIntent.LikeMayket), "https://myket.ir/app/" + P },
        { nameof(CafeIntent.OpenAPPIranApps), "https://iranapps.ir/app/" + P },
        { nameof(CafeIntent.LikeIranApps), "https://iranapps.ir/app/" + P },
        { nameof(CafeIntent.OpenAPPGoogle), "https://play.google.com/store/apps/details?id=" + P },
        { nameof(CafeIntent.OpenDeveloperWeb), "https://cafebazaar.ir/developer/" + P },
    };

    [Theory]
    [MemberData(nameof(StorePages))]
    public void On_a_computer_a_store_link_opens_the_stores_web_page_of_the_same_app(string operation, string page)
    {
        using var h = Boot();
        Call(operation);
        h.Frame();
        Assert.Equal("Blank", h.Scene);
        Assert.Equal([page], h.Opener.Opened);
        // The store address itself found no application, and the log says what was opened instead.
        Assert.Contains(h.LogMessages, m => m.StartsWith("No Activity found to handle Intent", StringComparison.Ordinal));
        Assert.Contains(h.LogMessages, m => m.StartsWith("No store application for ", StringComparison.Ordinal) && m.EndsWith(page, StringComparison.Ordinal));
        Assert.Null(h.Find(Toast.Name));
    }

    [Fact]
    public void Where_nothing_can_be_opened_a_short_line_says_so_and_the_game_stays()
    {
        using var h = Boot();
        // The opener still records the address when it fails, which lets the test tell a failed
        // attempt from no attempt.
        h.Opener.Succeeds = false;
        CafeIntent.OpenAPPGoogle(P);
        h.Frame();
        Assert.Equal("Blank", h.Scene);
        Assert.Equal(["https://play.google.com/store/apps/details?id=" + P], h.Opener.Opened); // it was tried
        Assert.True(h.IsShown("ToastText"));
        // The toast shows shaped text, so the raw constant has to pass through the same shaper
        // before comparing.
        Assert.Equal(TextShaper.Shape(IntentLayer.NothingOpenedText), h.TextOf("ToastText"));

        // One second past its display time the toast must be gone from the tree, not merely
        // hidden.
        h.Advance(Toast.Seconds + 1);
        Assert.Null(h.Find(Toast.Name));
    }

    /// <summary>
    /// The ids are a path with slashes and dots, a percent-encoded slash (x%2Fy decodes to x/y),
    /// and none at all. Each must be stopped before a web address is built from it.
    /// </summary>
    [Theory]
    [InlineData("bazaar://details?id=a/../b")]
    [InlineData("market://details?id=x%2Fy")]
    [InlineData("myket://details")]
    public void A_store_address_whose_app_cannot_go_into_a_web_address_opens_nothing(string data)
    {
        using var h = Boot();
        Assert.False(IntentLayer.Start(new Intent().setAction(View).setData(IntentUri.parse(data))));
        Assert.Empty(h.Opener.Opened);
        Assert.True(h.IsShown("ToastText"));
    }

    [Fact]
    public void On_a_computer_web_links_open_in_the_browser_the_instagram_profile_included()
    {
        using var h = Boot();
        CafeIntent.OpenTelegramSupport();
        // This intent targets the Instagram package, yet its data is an https address, so the
        // browser gets it unchanged.
        CafeIntent.OpenInstagramApp();
        Assert.Equal(["https://t.me/wordparty_support", "https://instagram.com/_u/wordparty"], h.Opener.Opened);

        h.Opener.Succeeds = false;
        CafeIntent.OpenTelegramApp();
        Assert.Contains(h.LogMessages, m => m.StartsWith("No Activity found to handle Intent { act=android.intent.action.VIEW dat=https://t.me/wordparty }", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scheme decides: even bazaar, which the game's own store operations use, is refused when
    /// it comes from remote settings. "0" and empty text are no addresses and are refused as well.
    /// </summary>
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
        // The count is checked beside the return value, so a link reported as refused cannot have
        // reached the opener.
        Assert.Equal(opened ? 1 : 0, h.Opener.Opened.Count);
        if (!opened) Assert.Contains(h.LogMessages, m => m.StartsWith("Remote link not opened", StringComparison.Ordinal));
    }

    [Fact]
    public void The_promotion_sdk_logs_once_per_process_off_android()
    {
        // The started flag outlives a single test, so without this reset an earlier start in the
        // same process could swallow the log line expected below.
        PromotionSdk.ResetForTests();
        using var h = Boot();
        PromotionSdk.Start("dev", popup: true, testMode: false, ads: true);
        PromotionSdk.Start("dev", popup: true, testMode: false, ads: true);
        Assert.Single(h.LogMessages, m => m.StartsWith("Promotion SDK", StringComparison.Ordinal));
        Assert.True(PromotionSdk.Started);
    }
}
