/*
 * Runs the static DataFetch helpers (page prefix, connectivity check, picture download) against a
 * real loopback server and checks what comes back, what lands in Variables and what the server was
 * asked. xUnit builds a new instance for each case, so a case has its own server and request log.
 * The picture slots in Variables are static, which is why state is reset both before and after a
 * case. Picture downloads are routines and advance only while a headless game is pumped.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using WordParty.Platform;
using WordParty.Platform.Engine;
using WordParty.Platform.Headless;
using WordParty.State;
using WordParty.Storage;

namespace WordParty.Tests.Services;

public sealed class DataFetchTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    public DataFetchTests() => ServiceKit.ResetState();

    public void Dispose()
    {
        _server.Dispose();
        ServiceKit.ResetState();
    }

    /// <summary>
    /// The default limit of 5 s stays below the 10 s guard in WaitFor, so a fetch that times out
    /// shows up as empty text and not as a hung task.
    /// </summary>
    private static string Fetch(string url, double seconds = 5) =>
        WaitFor(DataFetch.GetHtmlFromUri(url, TimeSpan.FromSeconds(seconds)));

    private static T WaitFor<T>(Task<T> task)
    {
        // Wait returns false when time runs out but throws if the task faulted, so a fetch that
        // throws fails the test too.
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "no result within 10 s");
        return task.Result;
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(203, true)]
    [InlineData(298, true)]
    [InlineData(299, false)]
    [InlineData(301, false)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public void The_page_fetch_reads_only_statuses_200_to_298(int status, bool read)
    {
        _server.Map("/page", async ctx =>
        {
            ctx.Response.StatusCode = status;
            if (status == 301) ctx.Response.Headers.Location = "/elsewhere";
            await ctx.Response.WriteAsync(ServiceKit.OnlinePage);
        });
        // The redirect target holds a readable page, so a client that followed the 301 would be
        // caught by both assertions below.
        _server.MapText("/elsewhere", ServiceKit.OnlinePage);
        var text = Fetch(_server.Url("/page"));
        // OnlinePage has 87 characters, so a successful read is cut to 80, while a refused status
        // gives empty text.
        Assert.Equal(read ? ServiceKit.OnlinePage[..80] : "", text);
        Assert.DoesNotContain(_server.Requests, r => r.Path == "/elsewhere");
    }

    [Fact]
    public void A_body_in_small_pieces_still_gives_eighty_characters_and_multibyte_letters_split_across_pieces_stay_whole()
    {
        // Four two-byte letters and a space make 9 bytes. In pieces of 3, the second letter has
        // its first byte in piece one and its second in piece two.
        var page = "سلام " + ServiceKit.OnlinePage;
        var bytes = Encoding.UTF8.GetBytes(page);
        _server.Map("/pieces", async ctx =>
        {
            for (var i = 0; i < bytes.Length; i += 3)
            {
                await ctx.Response.Body.WriteAsync(bytes.AsMemory(i, Math.Min(3, bytes.Length - i)));
                await ctx.Response.Body.FlushAsync();
                await Task.Delay(1);
            }
        });
        var text = Fetch(_server.Url("/pieces"));
        Assert.Equal(page[..80], text);
    }

    [Fact]
    public void A_page_shorter_than_eighty_characters_comes_back_whole_and_sends_no_header_of_the_games_own()
    {
        _server.MapText("/short", "tiny page");
        Assert.Equal("tiny page", Fetch(_server.Url("/short")));
        var request = Assert.Single(_server.Requests);
        Assert.False(request.Headers.ContainsKey("User-Agent"));
    }

    /// <summary>
    /// The cases are a refused connection, a name under the reserved .invalid domain, text that is
    /// no address, and a scheme other than HTTP.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/refused")]
    [InlineData("http://no-such-host.invalid/")]
    [InlineData("not an address")]
    [InlineData("file:///etc/passwd")]
    public void Failures_come_back_as_empty_text(string url) => Assert.Equal("", Fetch(url));

    [Fact]
    public void A_page_that_never_answers_is_empty_text_once_the_limit_has_passed()
    {
        _server.MapSilent("/slow");
        var started = DateTime.UtcNow;
        Assert.Equal("", Fetch(_server.Url("/slow"), 0.3));
        // The lower bound sits a little under the 0.3 s limit to allow for clock and timer
        // granularity.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 0.25, 5);
    }

    [Fact]
    public void The_connectivity_check_wants_the_marker_within_the_first_eighty_characters()
    {
        _server.MapText("/on", ServiceKit.OnlinePage);
        // The marker starts at index 51 of OnlinePage, so 80 leading spaces move it to 131,
        // outside the prefix.
        _server.MapText("/late", new string(' ', 80) + ServiceKit.OnlinePage);
        _server.MapText("/missing", "<html><body>hello</body></html>");
        _server.MapText("/gone", ServiceKit.OnlinePage, 404);
        bool Check(string path) => WaitFor(DataFetch.isOnline(new AppSettings
        { OnlineCheckUrl = _server.Url(path), OnlineCheckMarker = ServiceKit.CheckMarker, OnlineCheckTimeoutSeconds = 2 }));
        Assert.True(Check("/on"));
        Assert.False(Check("/late"));
        Assert.False(Check("/missing"));
        Assert.False(Check("/gone"));
    }

    [Fact]
    public void The_picture_download_fills_the_slot_of_its_type_and_a_failure_leaves_it()
    {
        _server.MapBytes("/one.png", ServiceKit.Png(40, 30));
        _server.MapBytes("/two.png", ServiceKit.Png(50, 20));
        using var h = HeadlessGame.Boot("Blank", s => s.Add<BareScene>("Blank"));
        var arrived = 0;
        var finished = 0;
        void Run(string url, int type)
        {
            var routine = h.Game.Routines.Start(DataFetch.loadSpriteImageFromUrl(url, type, () => arrived++, () => finished++));
            Assert.True(h.Pump(() => !routine.IsRunning), "the download never finished");
        }

        Run(_server.Url("/one.png"), 1);
        Assert.Equal((40, 30), (Variables.sprite1!.Width, Variables.sprite1.Height));
        // Type 7 fills sprite2, so the type is not simply the number of the slot.
        Run(_server.Url("/two.png"), 7);
        Assert.Equal((50, 20), (Variables.sprite2!.Width, Variables.sprite2.Height));
        var kept = Variables.sprite1;
        Run(_server.Url("/missing.png"), 1);
        Run("javascript:alert(1)", 1);
        Assert.Same(kept, Variables.sprite1);
        // Four runs, two of them successful: the first callback fires only for a stored picture,
        // the second after failures as well.
        Assert.Equal((2, 4), (arrived, finished));
        Assert.Equal(2, h.LogMessages.Count(m => m == "Download failed"));
    }

    [Fact]
    public void A_download_ends_with_its_scene_and_stores_nothing_afterwards()
    {
        var gate = new TaskCompletionSource();
        _server.MapGated("/late.png", gate.Task, ServiceKit.Png(8, 8));
        using var h = HeadlessGame.Boot("Blank", s => { s.Add<BareScene>("Blank"); s.Add<BareScene>("Other"); });
        h.Game.Routines.Start(DataFetch.loadSpriteImageFromUrl(_server.Url("/late.png"), 1));
        // The scene may change only after the request has reached the server, otherwise no
        // download would be under way.
        Assert.True(h.Pump(() => _server.Requests.Any(r => r.Path == "/late.png")));
        h.Game.ChangeScene("Other");
        h.Frame();
        gate.SetResult();
        // The condition never holds, so this runs 30 frames to give the released answer time to
        // arrive.
        h.Pump(() => false, maxFrames: 30);
        Assert.Null(Variables.sprite1);
    }
}
