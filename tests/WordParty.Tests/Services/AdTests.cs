/*
 * Checks when adverts are requested, how the house network shows them and how the mean advert
 * interval is worked out. A scene's start calls AdPlacement.CheckAds, which goes by the LastDate
 * and CountShow settings; the network answers in a later frame, and the card then opens on the
 * game's overlay, above the scene. Tests set WallClock by hand to control the gap between
 * requests, and use Advance or RunUntil to let the network and the video run.
 * ServiceKit.ResetState runs before and after each test to keep one from affecting the next.
 */
using WordParty.Menu;
using WordParty.Platform.Ads;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.Platform.Host;
using WordParty.Storage;

namespace WordParty.Tests.Services;

public sealed class AdTests : IDisposable
{
    /// <summary>
    /// The two zone names turn up in the log lines, which is how the tests tell whose callback was
    /// run.
    /// </summary>
    private const string Interstitial = "f0b590f191ab86fac10734eb";
    private const string Video = "00905b13b31c0406ef3be103";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the constructor and Dispose
    /// enclose every one of them.
    /// </summary>
    public AdTests() => ServiceKit.ResetState();
    public void Dispose() => ServiceKit.ResetState();

    /// <summary>
    /// The default last date lies a minute before the noon the clock starts at, so the first
    /// request is due at once. Passing null leaves the key unwritten. With initialise false the
    /// network is left unable to take requests. "CategoryLike" differs from "AdScreen" only in its
    /// guarded call.
    /// </summary>
    private static HeadlessGame Boot(string network = "house", bool initialise = true, string? lastDate = "2024-03-05 11:59:00")
    {
        var h = HeadlessGame.Boot("Blank", scenes =>
        {
            scenes.Add<BareScene>("Blank");
            scenes.Add("AdScreen", () => new ActionScene(_ => AdPlacement.CheckAds(Interstitial, Video)));
            scenes.Add("CategoryLike", () => new ActionScene(_ => AdPlacement.CheckAds(Interstitial, Video, guarded: true)));
        }, new HeadlessOptions { ConfigureApp = app => app.AdNetwork = network });
        if (lastDate is not null) h.Settings.SetString("LastDate", lastDate);
        if (initialise) AdNetworks.For(h.Game).Initialize("key");
        return h;
    }

    /// <summary>
    /// IsType also fails the test when the game was set up with a different network, such as
    /// "none".
    /// </summary>
    private static HouseAdNetwork House(HeadlessGame h) => Assert.IsType<HouseAdNetwork>(AdNetworks.For(h.Game));

    /// <summary>Runs until the requested advert is on screen, then watches it to its end and closes it.</summary>
    private static AdKind WatchAndClose(HeadlessGame h)
    {
        Assert.True(h.RunUntil(() => House(h).Card is not null, 2), "no advert came on screen");
        var kind = House(h).Card!.Kind;
        if (kind == AdKind.RewardedVideo)
        {
            // While the video runs there is no close button, so its full length has to pass before
            // the tap below can work.
            Assert.False(h.IsShown("HouseAdClose"));
            h.Advance(HouseAdNetwork.VideoSeconds);
        }
        Assert.True(h.Tap("HouseAdClose"));
        // The card is gone, and its closing reported, only after another frame.
        h.Frame();
        Assert.Null(House(h).Card);
        return kind;
    }

    [Fact]
    public void Screen_starts_three_minutes_apart_request_interstitial_interstitial_video_in_turn()
    {
        using var h = Boot();
        var kinds = new List<AdKind>();
        var counts = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            // LastDate holds the earliest time for the next request, three minutes ahead. Steps of
            // 181 seconds land one second past it: the second start is at 12:03:01 against a
            // stored 12:03:00.
            h.WallClock.Now = new DateTime(2024, 3, 5, 12, 0, 0).AddSeconds(i * 181);
            h.Game.OpenScene("AdScreen");
            counts.Add(h.Settings.GetInt("CountShow"));
            Assert.Equal(AdPlacement.FormatDate(h.WallClock.Now.AddMinutes(3)), h.Settings.GetString("LastDate"));
            kinds.Add(WatchAndClose(h));
        }
        // CountShow is read after each start, so it holds the place of the next request: 0 asks
        // for an interstitial and becomes 1, 1 asks for another and becomes 2, and 2 asks for the
        // video and goes back to 0.
        Assert.Equal([1, 2, 0, 1, 2, 0], counts);
        AdKind I = AdKind.Interstitial, V = AdKind.RewardedVideo;
        Assert.Equal([I, I, V, I, I, V], kinds);
        var log = h.LogMessages;
        Assert.Equal(4, log.Count(m => m == "on response " + Interstitial));
        Assert.Equal(2, log.Count(m => m == "on response " + Video));
        Assert.Equal(4, log.Count(m => m == "onOpenAd " + Interstitial));
        Assert.Equal(4, log.Count(m => m == "onCloseAd " + Interstitial));
        Assert.Equal(2, log.Count(m => m == "onReward " + Video));
        Assert.Equal(2, log.Count(m => m == "onCloseAd " + Video));
        Assert.DoesNotContain(log, m => m.StartsWith("onReward " + Interstitial, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_start_within_three_minutes_changes_nothing()
    {
        using var h = Boot();
        h.Game.OpenScene("AdScreen");
        var date = h.Settings.GetString("LastDate");
        Assert.Equal(1, h.Settings.GetInt("CountShow"));
        // One second short of the three minutes, so the start must leave both settings as they
        // are.
        h.WallClock.Now = h.WallClock.Now.AddSeconds(179);
        h.Game.OpenScene("AdScreen");
        Assert.Equal(1, h.Settings.GetInt("CountShow"));
        Assert.Equal(date, h.Settings.GetString("LastDate"));
        // Gives a wrongly placed second request time to be answered; the single response belongs
        // to the first start.
        h.Advance(1);
        Assert.Single(h.LogMessages, m => m.StartsWith("on response", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_minute_of_a_new_installation_requests_nothing()
    {
        using var h = HeadlessGame.Boot("SplashScene", scenes =>
        {
            // Puts an empty scene where the start-up screen leads, so the main menu itself plays
            // no part here.
            scenes.Set<BareScene>(SplashScene.NextScene);
            scenes.Add("AdScreen", () => new ActionScene(_ => AdPlacement.CheckAds(Interstitial, Video)));
        }, new HeadlessOptions
        {
            PrepareDataDirectory = dir => Storage.ShippedDatabase.Create(Path.Combine(dir, DataService.DefaultName)),
            ConfigureApp = app => { app.OnlineCheckUrl = ""; app.ConfigServer = ""; },
        });
        h.AwaitCheck();
        h.Advance(3.1);
        Assert.Equal("MainScene", h.Scene);

        // 45 seconds fall inside the first minute; the 16 added below bring it to 61 and past it.
        h.WallClock.Now = h.WallClock.Now.AddSeconds(45);
        h.Game.OpenScene("AdScreen");
        Assert.Equal(0, h.Settings.GetInt("CountShow"));
        // GetInt gives 0 for a missing key as well, so this check tells a key never written from
        // one written as 0.
        Assert.False(h.Settings.HasKey("CountShow"));

        h.WallClock.Now = h.WallClock.Now.AddSeconds(16);
        h.Game.OpenScene("AdScreen");
        Assert.Equal(1, h.Settings.GetInt("CountShow"));
        Assert.Equal(AdKind.Interstitial, WatchAndClose(h));
    }

    [Fact]
    public void A_missing_or_unreadable_date_counts_as_now_cut_to_the_second()
    {
        using var h = Boot(lastDate: null);
        // Half a second past noon. With no stored date, now is cut to 12:00:00, which lies before
        // the real 12:00:00.5, so the request is already due.
        h.WallClock.Now = new DateTime(2024, 3, 5, 12, 0, 0, 500);
        h.Game.OpenScene("AdScreen");
        Assert.Equal(1, h.Settings.GetInt("CountShow"));

        // Overwrites the 12:03:00 the first start stored. The count moving on to 2 one second
        // later shows that the unreadable text was taken as now.
        h.Settings.SetString("LastDate", "yesterday-ish");
        h.WallClock.Now = h.WallClock.Now.AddSeconds(1);
        h.Game.OpenScene("AdScreen");
        Assert.Equal(2, h.Settings.GetInt("CountShow"));
    }

    /// <summary>
    /// The rhythm uses 0, 1 and 2. A value on either side of that range places no request and is
    /// not put right, yet it still uses up the three-minute slot.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_count_outside_the_rhythm_requests_nothing_but_keeps_its_value_and_moves_the_date(int count)
    {
        using var h = Boot();
        h.Settings.SetInt("CountShow", count);
        h.Game.OpenScene("AdScreen");
        Assert.Equal(count, h.Settings.GetInt("CountShow"));
        Assert.Equal("2024-03-05 12:03:00", h.Settings.GetString("LastDate"));
        h.Advance(1);
        Assert.Null(House(h).Card);
    }

    [Fact]
    public void A_request_that_cannot_be_placed_leaves_both_keys_on_an_ordinary_screen_and_moves_on_on_the_category_screen()
    {
        using var h = Boot(initialise: false);
        h.Game.OpenScene("AdScreen");
        // The key is missing altogether, not 0, and the date is unchanged, so the next start of an
        // ordinary screen may try again at once.
        Assert.False(h.Settings.HasKey("CountShow"));
        Assert.Equal("2024-03-05 11:59:00", h.Settings.GetString("LastDate"));
        Assert.DoesNotContain("Error On Show Ad", h.LogMessages);

        // The same failure on the guarded call is logged, and both settings move on as if the
        // request had been placed.
        h.Game.OpenScene("CategoryLike");
        Assert.Contains("Error On Show Ad", h.LogMessages);
        Assert.Equal(1, h.Settings.GetInt("CountShow"));
        Assert.Equal("2024-03-05 12:03:00", h.Settings.GetString("LastDate"));
    }

    [Fact]
    public void With_no_network_every_request_answers_an_error_and_the_rhythm_has_already_moved()
    {
        using var h = Boot(network: "none");
        h.Game.OpenScene("AdScreen");
        Assert.Equal(1, h.Settings.GetInt("CountShow"));
        // The network accepts the request and reports its error only in the next frame, which is
        // why the count has moved before any message is logged.
        h.Frame();
        Assert.Contains("Error adverts are switched off (AdNetwork \"none\")", h.LogMessages);
        Assert.False(h.Game.Overlay.IsActive);
    }

    [Fact]
    public void Callbacks_come_in_the_frame_loop_and_a_new_request_for_a_zone_replaces_the_old_callbacks()
    {
        using var h = Boot();
        var net = AdNetworks.For(h.Game);
        var calls = new List<string>();
        net.RequestInterstitial("z", z => calls.Add("first " + z), e => calls.Add("first error"));
        net.RequestInterstitial("z", z => calls.Add("second " + z), e => calls.Add("second error"));
        // Neither request calls back from within the call itself, so a caller can finish its own
        // setup first.
        Assert.Empty(calls);
        h.Advance(HouseAdNetwork.FillSeconds + 0.05);
        // The first request's callbacks are dropped altogether: it gets neither an answer nor an
        // error.
        Assert.Equal(["second z"], calls);

        // Nothing was requested for this zone, so there is no advert to show. The error waits for
        // a frame as well, which the unchanged list below confirms.
        net.Show("other", _ => calls.Add("open"), _ => { }, _ => { }, e => calls.Add("show error: " + e.Message));
        Assert.Equal(["second z"], calls);
        h.Frame();
        Assert.Equal("show error: no advert ready for zone other", calls[^1]);
    }

    [Fact]
    public void The_advert_card_is_drawn_over_the_scene_takes_input_first_and_survives_a_scene_switch()
    {
        using var h = Boot();
        h.Game.OpenScene("AdScreen");
        var scene = (ActionScene)h.Controller!;
        Assert.True(h.RunUntil(() => h.Game.Overlay.IsActive, 2));
        // Lets the card finish coming in before the frame is drawn.
        h.Advance(0.3);

        // Drawn last, over the scene's own texts.
        var frame = h.Draw();
        var title = TextShaper(House(h).Card!.Promotion.Title);
        Assert.Contains(frame.Texts, t => t.Text == title);
        // Draw calls are recorded in order, so the scene's last "Go" coming before the card's
        // first title means that the card lies on top.
        Assert.True(frame.Calls.FindLastIndex(c => c == "Text Go") < frame.Calls.FindIndex(c => c == "Text " + title));

        // Covered: the scene's button takes no tap, and the back key closes the interstitial without reaching the scene.
        Assert.False(h.Tap("SceneButton"));
        h.PressBack();
        h.Frame();
        // The press that closed the card was used up by it: the scene counted neither a tap nor a
        // back key.
        Assert.Equal((0, 0), (scene.Taps, scene.Backs));
        Assert.False(h.Game.Overlay.IsActive);
        Assert.Contains("onCloseAd " + Interstitial, h.LogMessages);
        Assert.True(h.Tap("SceneButton"));
        Assert.Equal(1, scene.Taps);

        // A scene switch leaves a card on screen until it is closed.
        var net = AdNetworks.For(h.Game);
        // Shows the advert from inside the request's own callback, the first moment it is known to
        // be ready.
        net.RequestInterstitial("z", z => net.Show(z, _ => { }, _ => { }, _ => { }, _ => { }), _ => { });
        Assert.True(h.RunUntil(() => h.Game.Overlay.IsActive, 2));
        h.Game.ChangeScene("Blank");
        h.Frame();
        Assert.Equal("Blank", h.Scene);
        Assert.True(h.Game.Overlay.IsActive);
        Assert.True(h.Tap("HouseAdClose"));
        h.Frame();
        Assert.False(h.Game.Overlay.IsActive);
    }

    [Fact]
    public void A_rewarded_video_counts_down_before_its_reward_and_its_close()
    {
        using var h = Boot();
        // Puts the rhythm at its third place, so this start asks for the video.
        h.Settings.SetInt("CountShow", 2);
        h.Game.OpenScene("AdScreen");
        Assert.True(h.RunUntil(() => House(h).Card is not null, 2));
        var shape = WordParty.Platform.Text.TextShaper.Shape;
        Assert.Equal(shape("5 ثانیه تا پایان ویدیو"), h.TextOf("HouseAdCountdown"));
        // Halfway through, 2.5 seconds remain and the label reads 3, so the countdown rounds up
        // and does not reach 0 while the video still runs.
        h.Advance(2.5);
        Assert.Equal(shape("3 ثانیه تا پایان ویدیو"), h.TextOf("HouseAdCountdown"));
        Assert.False(h.Tap("HouseAdClose"));
        // The back key closes an interstitial, but must not cut a video short before its reward.
        h.PressBack();
        Assert.True(h.Game.Overlay.IsActive);
        Assert.DoesNotContain(h.LogMessages, m => m.StartsWith("onReward", StringComparison.Ordinal));

        // 2.5 + 2.6 makes 5.1 seconds, just past the end.
        h.Advance(2.6);
        Assert.Contains("onReward " + Video, h.LogMessages);
        Assert.False(h.IsShown("HouseAdCountdown"));
        Assert.True(h.Tap("HouseAdClose"));
        h.Frame();
        Assert.Contains("onCloseAd " + Video, h.LogMessages);
        Assert.False(h.Game.Overlay.IsActive);
    }

    [Fact]
    public void House_adverts_take_turns_presenting_the_three_features()
    {
        using var h = Boot();
        var net = AdNetworks.For(h.Game);
        var seen = new List<PromoKind>();
        for (var i = 0; i < 3; i++)
        {
            net.RequestInterstitial("z", z => net.Show(z, _ => { }, _ => { }, _ => { }, _ => { }), _ => { });
            Assert.True(h.RunUntil(() => House(h).Card is not null, 2));
            seen.Add(House(h).Card!.Promotion.Kind);
            // Each card has to be closed before the next can come up, or the loop would read the
            // same one again.
            h.Tap("HouseAdClose");
            h.Frame();
        }
        // Where the round starts depends on the run; the cards then follow in their order.
        PromoKind[] order = [PromoKind.OwnWords, PromoKind.FiveSecondMode, PromoKind.GoldenRound];
        var start = Array.IndexOf(order, seen[0]);
        // Follows the order from wherever it began, wrapping at the end: a start at FiveSecondMode
        // expects FiveSecondMode, GoldenRound, OwnWords.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => order[(start + i) % 3]), seen);
    }

    [Fact]
    public void The_mean_of_the_advert_intervals_drops_the_fraction_and_an_empty_table_gives_zero()
    {
        using var h = HeadlessGame.Boot("Blank", s => s.Add<BareScene>("Blank"), new HeadlessOptions
        {
            PrepareDataDirectory = dir => Storage.ShippedDatabase.Create(Path.Combine(dir, DataService.DefaultName)),
        });
        Assert.Equal(0, new ADSInterstitial().fetchtimeofads());
        using (var data = new DataService(DataService.DefaultName, h.Context))
        {
            data.InsertAds("3");
            data.InsertAds("4");
        }
        // The mean of 3 and 4 is 3.5, and dropping the fraction gives 3; rounding would have given
        // 4.
        Assert.Equal(3, new ADSInterstitial().fetchtimeofads());
        Assert.Equal(3, new ADSVideos().fetchtimeofads());
        // Lets go of the database files before the game is disposed, the same order
        // MenuHost.Dispose keeps.
        DataService.ReleaseAllFiles();
    }

    /// <summary>
    /// Within this class the bare name TextShaper means this method, so the real shaper has to be
    /// written out with its namespace.
    /// </summary>
    private static string TextShaper(string text) => WordParty.Platform.Text.TextShaper.Shape(text);
}
