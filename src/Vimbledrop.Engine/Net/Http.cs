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
    public static async Task<HttpReply?> PostFormAsync(string url, IEnumerable<KeyValuePair<string, string>> fields, CancellationToken cancel = default)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fields) };
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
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
        }, TaskScheduler.Default);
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

    // Only the address and the kind of failure: request bodies are never logged.
    private static void Report(string method, string url, Exception e) =>
        MainThread.Post(() => Log.Error($"HTTP {method} {url} failed: {e.GetType().Name}: {e.Message}"));
}
