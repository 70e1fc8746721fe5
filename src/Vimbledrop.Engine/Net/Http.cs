using System.Net;
using Vimbledrop.Engine.Core;

namespace Vimbledrop.Engine.Net;

/// <summary>
/// The platform's web requests over one shared <see cref="HttpClient"/>: form POSTs and text
/// downloads. Failures are values: any exception becomes a null reply, and its type and message are
/// written to the log (on the main thread). The status code is reported, never judged, so a 4xx or
/// 5xx reply still hands its body over.
/// </summary>
public static class Http
{
    /// <summary>Replies longer than this are refused (the request then yields null).</summary>
    public const int MaxReplyBytes = 4 * 1024 * 1024;

    private static readonly HttpClient Client = CreateClient();

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Nothing is remembered between requests: no cookies, no credentials. Redirects are not
            // followed, so a request never goes (and never re-sends its body) to an address the game
            // did not name; the 3xx reply itself is handed over like any other.
            UseCookies = false,
            AllowAutoRedirect = false,
            Credentials = null,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.None,
        };
        return new HttpClient(handler) { MaxResponseContentBufferSize = MaxReplyBytes };
    }

    /// <summary>
    /// POSTs the fields as an application/x-www-form-urlencoded body to <paramref name="url"/> with
    /// no headers added. Completes on a pool thread with the reply, or null when the request could not
    /// be made or read. Await it with <see cref="MainThreadTaskExtensions.OnMainThread{T}"/> to resume
    /// on the main thread.
    /// </summary>
    /// <remarks>In a headless run the reply keeps <see cref="ReplySchedule"/>: it comes a fixed number of steps after the request.</remarks>
    public static Task<HttpReply?> PostFormAsync(string url, IEnumerable<KeyValuePair<string, string>> fields, CancellationToken cancel = default)
    {
        // The fields are read before this returns (the body is built at once).
        return ReplySchedule.Send(timedOut => PostAsync(url, fields, cancel, timedOut), (HttpReply?)null);
    }

    private static async Task<HttpReply?> PostAsync(string url, IEnumerable<KeyValuePair<string, string>> fields, CancellationToken cancel, CancellationToken timedOut)
    {
        try
        {
            using var both = CancellationTokenSource.CreateLinkedTokenSource(cancel, timedOut);
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) };
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, both.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(both.Token).ConfigureAwait(false);
            return new HttpReply((int)response.StatusCode, text);
        }
        catch (Exception e)
        {
            Report("POST", url, e);
            return null;
        }
    }

    /// <summary>The callback form of <see cref="PostFormAsync"/>: <paramref name="done"/> runs on the main thread.</summary>
    public static void PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Action<HttpReply?>? done)
    {
        var task = PostFormAsync(url, fields);
        task.ContinueWith(t =>
        {
            var reply = t.IsCompletedSuccessfully ? t.Result : null;
            if (done is not null) MainThread.Post(() => done(reply));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default); // a scheduled reply is queued in the step it is due
    }

    /// <summary>
    /// GETs <paramref name="url"/> and returns the reply, or null on any failure or when
    /// <paramref name="timeout"/> passes first.
    /// </summary>
    public static async Task<HttpReply?> GetAsync(string url, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return new HttpReply((int)response.StatusCode, text);
        }
        catch (Exception e)
        {
            Report("GET", url, e);
            return null;
        }
    }

    /// <summary>
    /// GETs <paramref name="url"/> into <paramref name="path"/>: the body goes to a temporary file
    /// beside it and is renamed into place only when complete, so a failed download leaves nothing
    /// that looks like a finished file. Fails (false) on a status other than 2xx, a body longer than
    /// <paramref name="maxBytes"/>, or when <paramref name="timeout"/> passes first.
    /// </summary>
    public static async Task<bool> DownloadFileAsync(string url, string path, long maxBytes, TimeSpan timeout) =>
        await DownloadAsync(url, path, maxBytes, timeout).ConfigureAwait(false) == DownloadResult.Done;

    /// <summary>As <see cref="DownloadFileAsync"/>, telling a body refused for its size from other failures.</summary>
    public static async Task<DownloadResult> DownloadAsync(string url, string path, long maxBytes, TimeSpan timeout)
    {
        var temp = path + ".part-" + Guid.NewGuid().ToString("N")[..8];
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
                await GetIntoAsync(url, file, maxBytes, cts.Token).ConfigureAwait(false);
            File.Move(temp, path, overwrite: true);
            return DownloadResult.Done;
        }
        catch (Exception e)
        {
            Report("GET", url, e);
            try { File.Delete(temp); }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return e is TooLargeException ? DownloadResult.TooLarge : DownloadResult.Failed;
        }
    }

    /// <summary>GETs <paramref name="url"/> into memory; null on a status other than 2xx, a longer body than allowed, or a time-out.</summary>
    public static async Task<byte[]?> GetBytesAsync(string url, int maxBytes, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var ms = new MemoryStream();
            await GetIntoAsync(url, ms, maxBytes, cts.Token).ConfigureAwait(false);
            return ms.ToArray();
        }
        catch (Exception e)
        {
            Report("GET", url, e);
            return null;
        }
    }

    // GETs url's body into `to`; throws on a status other than 2xx or a body longer than maxBytes.
    private static async Task GetIntoAsync(string url, Stream to, long maxBytes, CancellationToken token)
    {
        using var response = await Client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"status {(int)response.StatusCode}");
        if (response.Content.Headers.ContentLength > maxBytes) throw new TooLargeException(maxBytes);
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[81920];
        long total = 0;
        int n;
        while ((n = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            total += n;
            if (total > maxBytes) throw new TooLargeException(maxBytes);
            await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
        }
    }

    private sealed class TooLargeException(long maxBytes) : HttpRequestException($"longer than {maxBytes} bytes");

    // Only the address and the kind of failure: request bodies are never logged.
    private static void Report(string method, string url, Exception e) =>
        MainThread.Post(() => Log.Error($"HTTP {method} {url} failed: {e.GetType().Name}: {e.Message}"));
}
