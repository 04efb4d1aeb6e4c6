using System.Net;
using System.Text;

namespace WordParty.Platform.Http;

/// <summary>What a GET produced: the status (0 when no answer came), the body bytes read, and an error text or null.</summary>
public sealed record HttpFetchResult(int Status, byte[] Body, string? Error)
{
    /// <summary>An answer came with a 2xx status and its body was read whole.</summary>
    public bool Ok => Error is null;

    /// <summary>The body as UTF-8 text (empty for none).</summary>
    public string BodyText => Body.Length == 0 ? "" : Encoding.UTF8.GetString(Body);
}

/// <summary>
/// The game's one HTTP client. Every request gets its own time limit (a <see cref="CancellationTokenSource"/> with
/// <c>CancelAfter</c>, covering the headers and the body), bodies are read from the stream by hand up to a cap, and no
/// call ever throws: failures come back as results. The tasks complete on pool threads; the game reads them from a
/// routine on the main thread once they are done, so the frame loop never waits on one.
/// Redirects are not followed: a 3xx is an answer like any other non-2xx.
/// </summary>
public static class GameHttp
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        // Each request carries its own limit; the client-wide one would only add a second, longer clock.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// GETs <paramref name="url"/> and reads at most <paramref name="maxBytes"/> of its body. A non-2xx status, a body over
    /// the cap, a bad address, a refused connection or the time limit give a result with <see cref="HttpFetchResult.Error"/> set.
    /// </summary>
    public static async Task<HttpFetchResult> GetBytesAsync(string url, TimeSpan timeout, long maxBytes,
        IReadOnlyDictionary<string, string>? headers = null, CancellationToken cancel = default)
    {
        if (!TryWebAddress(url, out var uri, out var why)) return new HttpFetchResult(0, [], why);
        if (!CanKeep(timeout)) return new HttpFetchResult(0, [], $"invalid time limit {timeout}");
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (headers is not null)
                foreach (var (name, value) in headers) request.Headers.TryAddWithoutValidation(name, value);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.Content.Headers.ContentLength is { } announced && announced > maxBytes)
                return new HttpFetchResult(status, [], $"body of {announced} bytes is over the limit of {maxBytes}");
            var (body, over) = await ReadCapped(response.Content, maxBytes, limit.Token).ConfigureAwait(false);
            if (over) return new HttpFetchResult(status, [], $"body is over the limit of {maxBytes} bytes");
            if (status is < 200 or > 299)
                return new HttpFetchResult(status, body, $"{status} {response.ReasonPhrase}".TrimEnd());
            return new HttpFetchResult(status, body, null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new HttpFetchResult(0, [], $"no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException)
        {
            return new HttpFetchResult(0, [], "cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            return new HttpFetchResult(0, [], e.Message);
        }
    }

    /// <summary>
    /// The first <paramref name="maxChars"/> characters of the page's body read as UTF-8, when the status is 200 to 298;
    /// otherwise, or on any failure, the empty text. The body is read until that many characters or its end, however
    /// it is split into pieces on the wire. No header of the game's own is sent.
    /// </summary>
    public static async Task<string> GetTextPrefixAsync(string url, int maxChars, TimeSpan timeout, CancellationToken cancel = default)
    {
        if (!TryWebAddress(url, out var uri, out _) || !CanKeep(timeout)) return "";
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is < 200 or > 298) return "";
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false, bufferSize: 256);
            var buffer = new char[maxChars];
            var filled = 0;
            while (filled < maxChars)
            {
                var n = await reader.ReadAsync(buffer.AsMemory(filled, maxChars - filled), limit.Token).ConfigureAwait(false);
                if (n == 0) break;
                filled += n;
            }
            return new string(buffer, 0, filled);
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException
                                      or InvalidOperationException or NotSupportedException or DecoderFallbackException)
        {
            return "";
        }
    }

    /// <summary>An absolute http or https address with a host; anything else is refused with the reason.</summary>
    public static bool TryWebAddress(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url)) { reason = "empty address"; return false; }
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) { reason = $"not an absolute address: {url}"; return false; }
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) { reason = $"only http and https are fetched, not {u.Scheme}"; return false; }
        if (string.IsNullOrEmpty(u.Host)) { reason = $"address without a host: {url}"; return false; }
        uri = u;
        reason = "";
        return true;
    }

    // The limits come from the settings file: a negative or absurdly long one must come back as a failure like any
    // other, not fault the task (a start-up waiting on it would never go on).
    private static bool CanKeep(TimeSpan timeout) =>
        timeout == Timeout.InfiniteTimeSpan || (timeout >= TimeSpan.Zero && timeout.TotalMilliseconds <= uint.MaxValue - 1);

    /// <summary>True for an https address, or a plain http one whose host is this machine (local testing).</summary>
    public static bool IsSecureOrLoopback(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);

    private static async Task<(byte[] Body, bool Over)> ReadCapped(HttpContent content, long maxBytes, CancellationToken cancel)
    {
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var collected = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0) break;
            // Content-Length may be absent or lie: the count of what actually arrived decides.
            if (collected.Length + n > maxBytes) return ([], true);
            collected.Write(chunk, 0, n);
        }
        return (collected.ToArray(), false);
    }
}
