/*
 * Drives the start-up screen through a headless game and checks how connectivity, remote settings,
 * picture downloads and first-run seeding lead to the main menu. A test maps answers on its own
 * loopback server, boots the game, waits for the connectivity check, then moves time on with
 * Advance, Frames or Pump until the scene changes. The splash's internet number shows the path: 0
 * while the check waits, 1 for offline with a three-second countdown, 2 for online, 3 once the
 * configuration has answered, 4 and 5 as pictures come in. Outcomes are read from the static
 * Variables, the log, the settings and the database. Since static values outlast a game, state is
 * reset around each test.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using WordParty.Menu;
using WordParty.Platform.Headless;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Tests.Services;

public sealed class SplashSceneTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the server is fresh, but
    /// Variables is static. Resetting here and again in Dispose lets a test rely on start values
    /// such as updateversion "10" and loaded 0, whichever test ran before it.
    /// </summary>
    public SplashSceneTests() => ServiceKit.ResetState();

    public void Dispose()
    {
        _server.Dispose();
        DataService.ReleaseAllFiles();
        ServiceKit.ResetState();
    }

    /// <summary>
    /// Boots a game whose connectivity check succeeds. Only a null configServer falls back to the
    /// loopback server; an empty string is passed on as it stands, which the refused-address test
    /// needs. The more callback runs last, so it can override the two addresses set before it.
    /// </summary>
    private HeadlessGame Online(string? configServer = null, Action<Platform.AppSettings>? more = null, string? dataDirectory = null)
    {
        _server.MapText("/check", ServiceKit.OnlinePage);
        return ServiceKit.BootSplash(app =>
        {
            app.OnlineCheckUrl = _server.Url("/check");
            app.ConfigServer = configServer ?? _server.BaseUrl;
            more?.Invoke(app);
        }, dataDirectory);
    }

    /// <summary>
    /// Reads through a connection of its own instead of DataService, so the rows are judged
    /// independently of the code that wrote them. Files held by DataService are released first, and
    /// pooling is off so that disposing the connection closes the file and does not block a later
    /// delete of the directory.
    /// </summary>
    private static long Count(HeadlessGame h, string sql)
    {
        DataService.ReleaseAllFiles();
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder
        { DataSource = Path.Combine(h.DataDirectory, DataService.DefaultName), Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    /// <summary>
    /// Counted anew on each read, so it covers the requests received up to that moment; 0 shows
    /// that the configuration was not asked for.
    /// </summary>
    private int ConfigRequests => _server.Requests.Count(r => r.Path == "/fetch.php");

    /// <summary>
    /// The check page answers, but without the marker, so a reachable server still counts as
    /// offline. The prepared settings file holds keys in both its text and its integer section, and
    /// the test expects Sounds and CountShow to be gone after the start.
    /// </summary>
    [Fact]
    public void First_run_offline_prepares_the_store_seeds_the_names_and_opens_the_menu_after_three_seconds()
    {
        _server.MapText("/check", "<html>no marker here</html>");
        using var h = ServiceKit.BootSplash(app =>
        {
            app.OnlineCheckUrl = _server.Url("/check");
            app.ConfigServer = _server.BaseUrl;
        }, prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.json"),
            "{\"texts\":{\"Sounds\":\"1\",\"CommentOnMarket\":\"1\"},\"integers\":{\"CountShow\":2}}"));

        h.AwaitCheck();
        var splash = h.Splash();
        Assert.Equal(1, splash.internet);
        Assert.Equal(3, splash.TimeRemain, 3);

        var s = h.Settings;
        Assert.Equal("1", s.GetString("V12"));
        Assert.Equal("2024-03-05 12:01:00", s.GetString("LastDate"));
        Assert.Equal("1", s.GetString("SplashFirst"));
        Assert.Equal("0", s.GetString("LastMatch"));
        Assert.Equal("1", s.GetString("SplashFirstS7"));
        Assert.Equal("1", s.GetString("SplashFirstT7"));
        Assert.False(s.HasKey("Sounds"));
        Assert.False(s.HasKey("CountShow"));

        Assert.Equal(12, Count(h, "SELECT COUNT(*) FROM Teams"));
        Assert.Equal(1, Count(h, "SELECT COUNT(*) FROM CController WHERE Match_ID='0' AND CAT_ID='0' AND Point='0' AND Team='0'"));
        using (var data = new DataService(DataService.DefaultName, h.Context))
        {
            // Teams take places 1 to 6 and players 7 to 12, so one index serves both lists: i = 2
            // checks TeamNames[2] at place 3 and PlayerNames[2] at place 9.
            for (var i = 0; i < 6; i++)
            {
                Assert.Equal(SplashScene.TeamNames[i], data.GetTeamName((i + 1).ToString()));
                Assert.Equal(SplashScene.PlayerNames[i], data.GetTeamName((i + 7).ToString()));
            }
        }
        Assert.Equal(1, Count(h, "SELECT COUNT(*) FROM Teams WHERE ForPlace='1' AND ID=1"));
        Assert.Equal(1, Count(h, "SELECT COUNT(*) FROM Teams WHERE ForPlace='12' AND ID=12"));

        // The two steps stand either side of the three-second limit: 2.95 s is still the splash,
        // 3.05 s is the menu.
        h.Advance(2.95);
        Assert.Equal("SplashScene", h.Scene);
        h.Advance(0.1);
        Assert.Equal("MainScene", h.Scene);
        Assert.Equal(0, ConfigRequests);
        Assert.Contains("Connectivity check: offline", h.LogMessages);
        Assert.Contains("Ad network initialised: house", h.LogMessages);
    }

    [Fact]
    public void A_second_run_writes_no_key_and_no_row()
    {
        // Both runs need the same data directory, so the test makes its own with a unique name and
        // deletes it itself.
        var dir = Path.Combine(Path.GetTempPath(), "wordparty-splash-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = ServiceKit.BootSplash(_ => { }, dir))
            {
                first.AwaitCheck();
                first.Advance(3.1);
                Assert.Equal("MainScene", first.Scene);
            }
            // The first game is disposed and its database files are released before the second
            // starts, so the second run reads what is on disk.
            DataService.ReleaseAllFiles();
            var settingsFile = Path.Combine(dir, "settings.json");
            var before = File.ReadAllText(settingsFile);
            // The text alone would miss a rewrite with equal content; the write time catches that
            // too.
            var stamp = File.GetLastWriteTimeUtc(settingsFile);

            // Declared inside the try block, so this game is disposed before the finally block
            // deletes its directory.
            using var second = ServiceKit.BootSplash(_ => { }, dir);
            // One day later, a date written from here on would differ from the saved one and show
            // up in the file comparison.
            second.WallClock.Now = second.WallClock.Now.AddDays(1);
            second.AwaitCheck();
            second.Advance(3.1);
            Assert.Equal("MainScene", second.Scene);
            Assert.Equal(before, File.ReadAllText(settingsFile));
            Assert.Equal(stamp, File.GetLastWriteTimeUtc(settingsFile));
            Assert.Equal(12, Count(second, "SELECT COUNT(*) FROM Teams"));
            Assert.Equal(1, Count(second, "SELECT COUNT(*) FROM CController"));
        }
        finally
        {
            DataService.ReleaseAllFiles();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Seeding has to go by the rows and not by the settings flags alone. Three places are filled
    /// beforehand and the flags are lost, so the start must add the other nine: 3 + 9 = 12 rows,
    /// with the typed names at 1, 2 and 7 untouched.
    /// </summary>
    [Fact]
    public void Team_names_typed_before_survive_an_unreadable_settings_file_and_only_places_without_a_row_are_seeded()
    {
        using var h = ServiceKit.BootSplash(_ => { }, prepare: dir =>
        {
            DataService.ReleaseAllFiles();
            using (var c = new SqliteConnection($"Data Source={Path.Combine(dir, DataService.DefaultName)};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = DataService.TeamsTable +
                    "INSERT INTO Teams (ForPlace, TeamName, updated_at) VALUES ('1', 'شیرها', '2024-01-01 10:00:00')," +
                    " ('2', 'عقاب‌ها', '2024-01-01 10:00:00'), ('7', 'مریم', '2024-01-01 10:00:00');";
                cmd.ExecuteNonQuery();
            }
            // The settings file is cut short by a crash: the store starts empty and every first-start key reads "0".
            File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"texts\":{\"V12\":\"1\",\"SplashFir");
        });
        h.AwaitCheck();
        h.Advance(3.1);
        Assert.Equal("MainScene", h.Scene);

        using var data = new DataService(DataService.DefaultName, h.Context);
        Assert.Equal("شیرها", data.GetTeamName("1"));
        Assert.Equal("عقاب‌ها", data.GetTeamName("2"));
        Assert.Equal("مریم", data.GetTeamName("7"));
        Assert.Equal(SplashScene.TeamNames[2], data.GetTeamName("3"));
        Assert.Equal(SplashScene.PlayerNames[5], data.GetTeamName("12"));
        Assert.Equal(12, Count(h, "SELECT COUNT(*) FROM Teams"));
        Assert.Equal("1", h.Settings.GetString("SplashFirstS7"));
        Assert.Equal("1", h.Settings.GetString("SplashFirstT7"));
    }

    /// <summary>
    /// The two arguments of Config switch the advert and the event picture, in that order. With
    /// both off there is nothing to download, so the answer alone starts a two-second countdown:
    /// still the splash after 1.95 s, the menu after 2.05 s.
    /// </summary>
    [Fact]
    public void Both_flags_off_read_the_remote_settings_and_hand_over_two_seconds_after_the_answer()
    {
        _server.MapText("/fetch.php", ServiceKit.Config(_server, "0", "0"), contentType: "application/json");
        using var h = Online();
        h.AwaitCheck();
        Assert.True(h.Pump(() => h.Splash().internet == 3), "no answer");
        Assert.Equal(1, h.Splash().started);
        Assert.Equal(2, h.Splash().TimeRemain, 3);

        // Single also fails on a second request, so the configuration is asked for exactly once.
        var request = Assert.Single(_server.Requests, r => r.Path == "/fetch.php");
        Assert.Equal("?user=1", request.Query);
        Assert.Equal(SplashScene.UserAgent, request.Headers["User-Agent"]);
        Assert.Equal("11", Variables.updateversion);
        Assert.Equal("0", Variables.updateforce);
        Assert.Equal(["خط یک", "خط دو"], Variables.updatedescrb);
        Assert.Equal("https://example.org/ad", Variables.adlink);
        Assert.Equal(1, Variables.loaded);

        h.Advance(1.95);
        Assert.Equal("SplashScene", h.Scene);
        h.Advance(0.1);
        Assert.Equal("MainScene", h.Scene);
        Assert.DoesNotContain(_server.Requests, r => r.Path.EndsWith(".png"));
        Assert.Contains("3", h.LogMessages);
    }

    /// <summary>
    /// Each picture is held behind a task that the test completes by hand, which fixes the order of
    /// arrival without relying on timing. The two cases swap that order, and the outcome must be
    /// the same.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_flags_on_download_side_by_side_and_hand_over_once_both_are_in_whichever_comes_first(bool advertFirst)
    {
        var ad = new TaskCompletionSource();
        var ev = new TaskCompletionSource();
        _server.MapGated("/ad.png", ad.Task, ServiceKit.Png(600, 200));
        _server.MapGated("/event.png", ev.Task, ServiceKit.Png(600, 300));
        _server.MapText("/fetch.php", ServiceKit.Config(_server, "1", "1"));
        using var h = Online();
        h.AwaitCheck();
        Assert.True(h.Pump(() => h.Splash().internet == 3));
        // Neither gate is open yet, so two picture requests on the server can only mean that the
        // second did not wait for the first to finish.
        Assert.True(h.Pump(() => _server.Requests.Count(r => r.Path.EndsWith(".png")) == 2), "both downloads run at once");

        // More than the two seconds have passed here, so from now on the missing pictures are all
        // that holds the screen.
        h.Advance(2.5);
        Assert.Equal("SplashScene", h.Scene);
        Assert.Equal(3, h.Splash().internet);

        (advertFirst ? ad : ev).SetResult();
        // State 4 is reached with one picture in. The two checks below make sure that it landed in
        // its own slot and that the other is still empty; three more frames must not open the
        // menu.
        Assert.True(h.Pump(() => h.Splash().internet == 4));
        Assert.Equal(advertFirst, Variables.sprite1 is not null);
        Assert.Equal(!advertFirst, Variables.sprite2 is not null);
        h.Frames(3);
        Assert.Equal("SplashScene", h.Scene);

        (advertFirst ? ev : ad).SetResult();
        Assert.True(h.Pump(() => h.Scene == "MainScene"));
        Assert.Equal((600, 200), (Variables.sprite1!.Width, Variables.sprite1.Height));
        Assert.Equal((600, 300), (Variables.sprite2!.Width, Variables.sprite2.Height));
        // The waiting state is logged when it changes, not on every frame it lasts.
        Assert.Equal(["3", "4", "5"], h.LogMessages.Where(m => m is "3" or "4" or "5"));
    }

    /// <summary>
    /// The opposite limit to the gated test: the picture comes at once, and the countdown is what
    /// holds the screen. The time is taken when the answer is seen, and the menu must follow 2.0 to
    /// 2.05 s later, a margin of three frames at 60 a second.
    /// </summary>
    [Fact]
    public void Pictures_that_arrive_early_still_wait_for_the_two_seconds()
    {
        _server.MapBytes("/ad.png", ServiceKit.Png(10, 10));
        _server.MapText("/fetch.php", ServiceKit.Config(_server, "1", "0"));
        using var h = Online();
        h.AwaitCheck();
        Assert.True(h.Pump(() => h.Splash().internet == 3));
        var answeredAt = h.Time;
        // The scene is tested first, so the splash is not asked for once it has gone. If the menu
        // opened too early the wait ends as well, and the next assertion reports it.
        Assert.True(h.Pump(() => h.Scene != "SplashScene" || h.Splash().internet == 4));
        Assert.Equal("SplashScene", h.Scene);
        Assert.True(h.Pump(() => h.Scene == "MainScene"));
        Assert.InRange(h.Time - answeredAt, 2.0, 2.05);
        Assert.Null(Variables.sprite2);
    }

    /// <summary>
    /// The log line joins the status code, its reason and the body, so 500 with "oops" ends in
    /// "Internal Server Error oops", while an empty 404 body adds nothing after "Not Found".
    /// Variables keeps its start values because no settings were read.
    /// </summary>
    [Theory]
    [InlineData(500, "oops", "testing: WWW Error: 500 Internal Server Error oops")]
    [InlineData(404, "", "testing: WWW Error: 404 Not Found")]
    public void A_request_error_logs_it_and_opens_the_menu_at_once_with_the_defaults(int status, string body, string line)
    {
        _server.MapText("/fetch.php", body, status);
        using var h = Online();
        h.AwaitCheck();
        Assert.True(h.Pump(() => h.Scene == "MainScene"));
        Assert.Contains(line, h.LogMessages);
        Assert.Equal(("10", "0", "0", 0), (Variables.updateversion, Variables.adactive, Variables.eventstatus, Variables.loaded));
    }

    /// <summary>
    /// Port 1 on the loopback address is expected to have no listener. Only the start of the
    /// message is compared, since the rest depends on the platform's error text. Reaching a request
    /// error also shows that plain http is accepted for a loopback address.
    /// </summary>
    [Fact]
    public void A_refused_connection_to_the_configuration_server_is_a_request_error()
    {
        using var h = Online(configServer: "http://127.0.0.1:1");
        h.AwaitCheck();
        Assert.True(h.Pump(() => h.Scene == "MainScene"));
        Assert.Contains(h.LogMessages, m => m.StartsWith("testing: WWW Error: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// An http address on another host, another scheme on the loopback host, text that is no
    /// address and an empty string are all turned down before any request. The state falls from 2
    /// to 1 within two frames, and from there the offline countdown of three seconds applies.
    /// </summary>
    [Theory]
    [InlineData("http://config.example.org")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    [InlineData("")]
    public void A_configuration_server_that_is_not_https_is_never_asked_and_the_menu_opens_as_offline(string server)
    {
        using var h = Online(configServer: server);
        h.AwaitCheck();
        Assert.Equal(2, h.Splash().internet);
        h.Frames(2);
        Assert.Equal(1, h.Splash().internet);
        Assert.Contains(h.LogMessages, m => m.StartsWith("Remote settings skipped: the configuration server must be an https address", StringComparison.Ordinal));
        h.Advance(2.9);
        Assert.Equal("SplashScene", h.Scene);
        h.Advance(0.2);
        Assert.Equal("MainScene", h.Scene);
        Assert.Equal(0, ConfigRequests);
    }

    /// <summary>
    /// Besides text that is no JSON, these are valid JSON of the wrong shape: an array, null, a
    /// number where a string belongs and a string where a list belongs. None may be half applied,
    /// so adactive stays "0" even when the body carries a 1 for it.
    /// </summary>
    [Theory]
    [InlineData("this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"adactive\": 1}")]
    [InlineData("{\"updatedescrb\": \"one line\"}")]
    public void An_unreadable_answer_goes_on_to_the_menu(string body)
    {
        _server.MapText("/fetch.php", body);
        using var h = Online();
        h.AwaitCheck();
        Assert.True(h.Pump(() => h.Scene == "MainScene"));
        Assert.Equal(0, Variables.loaded);
        Assert.Equal("0", Variables.adactive);
    }

    /// <summary>
    /// The unknown member holds nested values and has to be skipped without spoiling the rest.
    /// loaded becomes 1 because the answer itself was readable, although the download that follows
    /// from it fails.
    /// </summary>
    [Fact]
    public void Members_the_answer_lacks_leave_their_fields_at_the_start_values_and_count_as_off()
    {
        _server.MapText("/fetch.php", "{\"adactive\":\"1\",\"unknown\":[1,{\"x\":2}]}");
        using var h = Online();
        h.AwaitCheck();
        Assert.True(h.Pump(() => h.Scene == "MainScene"));
        // adactive on without an address: the download fails, the screen still goes on.
        Assert.Contains("Download failed", h.LogMessages);
        Assert.Equal(("10", "0", "0", "0"), (Variables.updateversion, Variables.updateforce, Variables.eventstatus, Variables.eventimage));
        Assert.Null(Variables.updatedescrb);
        Assert.Equal(1, Variables.loaded);
    }

    [Fact]
    public void A_slow_configuration_answer_gives_up_after_the_wait_and_opens_the_menu()
    {
        _server.MapSilent("/fetch.php");
        using var h = Online(more: app => app.RemoteWaitSeconds = 0.3);
        h.AwaitCheck();
        Assert.True(h.Pump(() => h.Scene == "MainScene"));
        // Whichever comes first: the request's own limit or the start-up's bound, both 0.3 s.
        Assert.Contains(h.LogMessages, m => m.StartsWith("testing: WWW Error: no answer within 0.3 s", StringComparison.Ordinal)
            || m == "No answer within 0.3 s of start-up; going on to the main menu");
    }

    /// <summary>
    /// The bound runs from NetworkStartedAt, not from the configuration answer. The advert that did
    /// arrive is kept, and state 4 is logged once although it lasts for hundreds of frames. 8 * 60
    /// + 30 frames leave half a second to spare at 60 a second.
    /// </summary>
    [Fact]
    public void A_picture_that_never_arrives_holds_the_screen_at_most_eight_seconds_from_the_start_of_the_network_work()
    {
        _server.MapSilent("/event.png");
        _server.MapBytes("/ad.png", ServiceKit.Png(20, 20));
        _server.MapText("/fetch.php", ServiceKit.Config(_server, "1", "1"));
        using var h = Online();
        // Held from the start because NetworkStartedAt is read after the scene has changed.
        var splash = h.Splash();
        h.AwaitCheck();
        Assert.True(h.Pump(() => h.Splash().internet == 3));
        Assert.True(h.Pump(() => h.Scene == "MainScene", maxFrames: 8 * 60 + 30));
        Assert.InRange(h.Time - splash.NetworkStartedAt, 7.99, 8.05);
        Assert.NotNull(Variables.sprite1);
        Assert.Contains("Pictures still missing after 8 s of start-up; going on to the main menu", h.LogMessages);
        Assert.Single(h.LogMessages, m => m == "4");
    }

    /// <summary>Frames of the wall time that passed, as the desktop runs them, so real network delays and game time agree.</summary>
    private static void RunInRealTime(HeadlessGame h, Func<bool> until, double maxSeconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        while (!until() && clock.Elapsed.TotalSeconds < maxSeconds)
        {
            // Gives the network work on other threads time to run, and keeps the loop from
            // spinning.
            Thread.Sleep(4);
            var now = clock.Elapsed.TotalSeconds;
            // One frame covers at most 0.25 s. After a stall of 0.4 s the game moves on by 0.25 s
            // and the other 0.15 s are dropped, so game time may lag behind the wall clock but
            // does not run ahead of it.
            h.Frame(Math.Min(0.25, now - last));
            last = now;
        }
    }

    /// <summary>
    /// Answers a path after a real delay. The delay ends early when the client gives up, and the
    /// handler then returns without writing to a request that is gone.
    /// </summary>
    private void AnswerAfter(string path, double seconds, string body) =>
        _server.Map(path, async ctx =>
        {
            try { await Task.Delay(TimeSpan.FromSeconds(seconds), ctx.RequestAborted); }
            catch (OperationCanceledException) { return; }
            await ctx.Response.WriteAsync(body);
        });

    /// <summary>
    /// The check takes 1.1 s of its 1.25 and the configuration 1.9 s of its 2, so the answer would
    /// come at about 3.0 s. The bound of 2 s from the start of the network work cuts in first,
    /// which is why loaded is still 0 and the menu opens at 2.0 to 2.1 s.
    /// </summary>
    [Fact]
    public void Three_slow_steps_that_each_answer_inside_their_own_limit_still_reach_the_menu_within_the_one_bound()
    {
        // Scaled down from the check page at 4.5 s of 5, the configuration at 7.5 s of 8 and a picture that never ends:
        // each inside its own limit, 20 s together before.
        AnswerAfter("/check", 1.1, ServiceKit.OnlinePage);
        AnswerAfter("/fetch.php", 1.9, ServiceKit.Config(_server, "0", "1"));
        _server.MapSilent("/event.png");
        // Boots directly and not through Online, which would map /check to an immediate answer.
        using var h = ServiceKit.BootSplash(app =>
        {
            app.OnlineCheckUrl = _server.Url("/check");
            app.ConfigServer = _server.BaseUrl;
            app.OnlineCheckTimeoutSeconds = 1.25;
            app.RemoteWaitSeconds = 2;
        });
        var splash = h.Splash();
        RunInRealTime(h, () => h.Scene == "MainScene", maxSeconds: 10);

        Assert.Equal("MainScene", h.Scene);
        Assert.InRange(h.Time - splash.NetworkStartedAt, 2.0, 2.1);
        Assert.Contains("No answer within 2 s of start-up; going on to the main menu", h.LogMessages);
        Assert.Equal(0, Variables.loaded);
    }

    /// <summary>
    /// An exception in a start-up step must end in the menu and one error line, not in a stuck
    /// splash. Sixty frames, about a second, are allowed, far less than the eight-second bound.
    /// </summary>
    [Fact]
    public void A_configuration_step_that_throws_is_logged_and_the_screen_goes_on_to_the_menu()
    {
        _server.MapText("/fetch.php", ServiceKit.Config(_server, "0", "0"));
        // A limit no time span can hold, from a hand-edited settings file: the request cannot even be made.
        using var h = Online(more: app => app.RemoteWaitSeconds = 1e20);
        h.AwaitCheck();
        Assert.True(h.Pump(() => h.Scene == "MainScene", maxFrames: 60));
        Assert.Contains(h.Logs.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Error
            && l.Message == "Start-up step configuration request failed; going on to the main menu");
        Assert.Equal(0, ConfigRequests);
    }

    /// <summary>
    /// Builds the server's answer for a named case. The announced case sends a length of 10,485,760
    /// bytes, so its size is known from the header; the chunked case sends none, so the excess
    /// shows only while reading, and its loop stops when the client hangs up. An unknown name
    /// throws, so a mistyped case fails the test.
    /// </summary>
    private static RequestDelegate BadPicture(string what) => what switch
    {
        "10 MiB announced" => ctx =>
        {
            ctx.Response.ContentLength = 10 << 20;
            return ctx.Response.Body.WriteAsync(new byte[10 << 20]).AsTask();
        },
        "10 MiB chunked" => async ctx =>
        {
            var chunk = ServiceKit.Png(50, 50, 64 * 1024);
            for (var sent = 0; sent < 10 << 20 && !ctx.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
        },
        // Within the byte cap and the side limit, but 64 megapixels once decoded: a quarter of a gigabyte of memory.
        "8192 × 8192 picture" => ctx => ctx.Response.Body.WriteAsync(ServiceKit.Png(8192, 8192)).AsTask(),
        "not a picture" => ctx => ctx.Response.WriteAsync("<html>sorry</html>"),
        "empty body" => _ => Task.CompletedTask,
        _ => throw new ArgumentOutOfRangeException(nameof(what)),
    };

    [Theory]
    [InlineData("10 MiB announced")]
    [InlineData("10 MiB chunked")]
    [InlineData("8192 × 8192 picture")]
    [InlineData("not a picture")]
    [InlineData("empty body")]
    public void A_picture_that_is_too_big_or_not_a_picture_leaves_its_slot_and_the_menu_opens_when_the_two_seconds_are_up(string what)
    {
        // The slot is filled beforehand, because a null slot could not show whether a failed
        // download left it alone or cleared it. Assert.Same then compares the reference itself.
        var before = ServiceKit.Sentinel();
        Variables.sprite1 = before;
        _server.Map("/ad.png", BadPicture(what));
        _server.MapText("/fetch.php", ServiceKit.Config(_server, "1", "0"));
        using var h = Online();
        h.AwaitCheck();
        Assert.True(h.Pump(() => h.Splash().internet == 3));
        var answeredAt = h.Time;
        Assert.True(h.Pump(() => h.Scene == "MainScene", maxFrames: 8 * 60 + 30), what);
        // Rejecting a large body may take longer than the countdown, so the range runs from the
        // two seconds up to the eight-second bound.
        Assert.InRange(h.Time - answeredAt, 2.0, 8.05);
        Assert.Same(before, Variables.sprite1);
        Assert.Contains("Download failed", h.LogMessages);
        Assert.Contains("A picture did not arrive; going on to the main menu", h.LogMessages);
    }

    /// <summary>
    /// Plain text stands where the database should be, so opening it for seeding fails. The two
    /// flags must stay "0", since setting them would mark the seeding as done and keep the next
    /// start from trying again.
    /// </summary>
    [Fact]
    public void A_database_that_cannot_be_seeded_is_logged_and_the_start_up_still_reaches_the_menu()
    {
        using var h = ServiceKit.BootSplash(_ => { }, prepare: dir =>
            File.WriteAllText(Path.Combine(dir, DataService.DefaultName), "this is not a database file at all"));
        h.AwaitCheck();
        h.Advance(3.1);
        Assert.Equal("MainScene", h.Scene);
        Assert.Equal("0", h.Settings.GetString("SplashFirstS7"));
        Assert.Equal("0", h.Settings.GetString("SplashFirstT7"));
        Assert.Contains("Seeding the default team names failed; the next start tries again", h.LogMessages);
    }

    /// <summary>
    /// The check gets no answer and times out after 0.4 s. Until then frames must keep running with
    /// TimeRemain at exactly 3, so the wait is not taken off the offline countdown.
    /// </summary>
    [Fact]
    public void Frames_go_on_while_the_check_waits_and_the_frame_routine_does_nothing_meanwhile()
    {
        _server.MapSilent("/check");
        using var h = ServiceKit.BootSplash(app =>
        {
            app.OnlineCheckUrl = _server.Url("/check");
            app.OnlineCheckTimeoutSeconds = 0.4;
        });
        var frames = 0;
        var started = DateTime.UtcNow;
        while (h.Splash().internet == 0 && frames < 2000)
        {
            h.Frame();
            frames++;
            Assert.Equal(3, h.Splash().TimeRemain);
            // The timeout passes in real time, so each turn has to use some up. The cap of 2000
            // frames then stands for about 4 s or more, well beyond the 0.4 s limit.
            Thread.Sleep(2);
        }
        Assert.True(frames > 10, "the frames stopped while the check waited");
        Assert.Equal(1, h.Splash().internet);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
    }
}
