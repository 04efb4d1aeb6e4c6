/*
 * Checks that time limits which cannot be kept end as ordinary failures, both in GameHttp directly
 * and through the whole start-up screen.
 */
using WordParty.Platform.Http;
using WordParty.Storage;

namespace WordParty.Tests.Services;

public sealed class ServicesAuditTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    public ServicesAuditTests() => ServiceKit.ResetState();

    public void Dispose()
    {
        _server.Dispose();
        // Start-up opens a database in the data directory, so its files are released between
        // cases.
        DataService.ReleaseAllFiles();
        ServiceKit.ResetState();
    }

    /// <summary>
    /// Two limits are negative; 1e9 seconds is over 31 years, more than .NET timers accept.
    /// </summary>
    [Theory]
    [InlineData(-1.0)]
    [InlineData(-0.5)]
    [InlineData(1e9)]
    public async Task A_time_limit_that_cannot_be_kept_is_a_failed_result_and_never_a_faulted_task(double seconds)
    {
        _server.MapText("/page", ServiceKit.OnlinePage);
        var limit = TimeSpan.FromSeconds(seconds);

        // WaitAsync fails the test with a timeout should a request hang instead of answering.
        var bytes = await GameHttp.GetBytesAsync(_server.Url("/page"), limit, 1024).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(bytes.Ok);
        Assert.StartsWith("invalid time limit", bytes.Error);

        var text = await GameHttp.GetTextPrefixAsync(_server.Url("/page"), 80, limit).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("", text);
        // The page is mapped and readable, so the empty log shows the limit was rejected before a
        // request went out.
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_negative_remote_wait_still_takes_the_start_up_to_the_menu_with_the_error_line()
    {
        _server.MapText("/check", ServiceKit.OnlinePage);
        _server.MapText("/fetch.php", ServiceKit.Config(_server, "0", "0"));
        using var h = ServiceKit.BootSplash(app =>
        {
            app.OnlineCheckUrl = _server.Url("/check");
            app.ConfigServer = _server.BaseUrl;
            // Replaces the 8 s that BootSplash sets first. The connectivity check has its own
            // limit and still succeeds, so the start-up reaches the configuration request.
            app.RemoteWaitSeconds = -1;
        });
        h.AwaitCheck();
        Assert.True(h.Pump(() => h.Scene == "MainScene"), "the start-up screen stayed");
        Assert.Contains(h.LogMessages, m => m.StartsWith("testing: WWW Error: invalid time limit", StringComparison.Ordinal));
    }
}
