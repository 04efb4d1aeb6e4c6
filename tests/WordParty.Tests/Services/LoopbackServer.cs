/*
 * Gives tests a real HTTP endpoint whose answers they control. The constructor starts Kestrel and
 * then reads the port it was given, so Url works as soon as the object exists. One handler
 * receives each request, records it, then looks its path up in the route table that the Map
 * methods fill. Handlers run on server threads while the test reads and maps from its own, hence
 * the concurrent collections.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace WordParty.Tests.Services;

/// <summary>One request the server received.</summary>
public sealed record RecordedRequest(string Path, string Query, IReadOnlyDictionary<string, string> Headers);

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port (Kestrel, in-process), answering each path with the handler a test
/// maps; unmapped paths get 404. Every request is recorded.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Keys are case-sensitive paths without the query; mapping a path again replaces its handler.
    /// </summary>
    private readonly ConcurrentDictionary<string, RequestDelegate> _routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();

    public LoopbackServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system choose a free port, so servers of parallel tests do not collide.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        _app = builder.Build();
        _app.Run(async ctx =>
        {
            // Recording comes before the handler runs, so a test can see a request that is still
            // waiting at a gate.
            _requests.Enqueue(new RecordedRequest(ctx.Request.Path, ctx.Request.QueryString.Value ?? "",
                ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase)));
            if (_routes.TryGetValue(ctx.Request.Path.Value ?? "", out var handler)) await handler(ctx);
            else ctx.Response.StatusCode = 404;
        });
        // The real port is known only after the start has completed, so the address must be read
        // afterwards.
        _app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
    }

    /// <summary>"http://127.0.0.1:PORT".</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// Returns a snapshot; read it again to see later requests.
    /// </summary>
    public IReadOnlyList<RecordedRequest> Requests => _requests.ToArray();

    public string Url(string path) => BaseUrl + path;

    public void Map(string path, RequestDelegate handler) => _routes[path] = handler;

    public void MapText(string path, string body, int status = 200, string contentType = "text/html; charset=utf-8") =>
        Map(path, async ctx =>
        {
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = contentType;
            await ctx.Response.WriteAsync(body);
        });

    public void MapBytes(string path, byte[] body, string contentType = "image/png") =>
        Map(path, async ctx =>
        {
            ctx.Response.ContentType = contentType;
            ctx.Response.ContentLength = body.Length;
            await ctx.Response.Body.WriteAsync(body);
        });

    /// <summary>Answers only once <paramref name="gate"/> is released (or the client gives up).</summary>
    public void MapGated(string path, Task gate, byte[] body, string contentType = "image/png") =>
        Map(path, async ctx =>
        {
            // WhenAny does not throw when the delay is cancelled, so the next line has to check
            // for a client that left.
            await Task.WhenAny(gate, Task.Delay(Timeout.Infinite, ctx.RequestAborted));
            if (ctx.RequestAborted.IsCancellationRequested) return;
            ctx.Response.ContentType = contentType;
            await ctx.Response.Body.WriteAsync(body);
        });

    /// <summary>Never answers; the handler ends when the client gives up.</summary>
    public void MapSilent(string path) =>
        Map(path, async ctx =>
        {
            try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); }
            catch (OperationCanceledException) { }
        });

    public void Dispose()
    {
        // Stopping waits for running requests; the 2 s limit keeps a silent or gated handler from
        // holding up the test.
        using (var stop = new CancellationTokenSource(TimeSpan.FromSeconds(2))) _app.StopAsync(stop.Token).GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
