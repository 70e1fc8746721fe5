using System.Diagnostics;
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Protocol;

namespace Vimbledrop.Online;

/// <summary>
/// The game's only HTTP client. <see cref="POST_HTTP"/> sends a parameter object as one form
/// field "params" (Base64 of its compact JSON) and hands the reply body, or null, to the callback on
/// the main thread. It does not read replies: callers do, and treat anything unusable as no answer.
/// No queue, retry, time-out or cache at this level.
/// </summary>
public sealed class NetworkHelper : TXSingleton<NetworkHelper>
{
    public enum LogType { Log = 0, Warn = 1, Error = 2 }

    /// <summary>The switch of the diagnostic output (debug builds only).</summary>
    public const bool debugLog = true;

    /// <summary>The one form field of every request.</summary>
    public const string PARAMS_FIELD = WireFormat.ParamsField;

    /// <summary>
    /// Starts a POST of <paramref name="parameters"/> to <paramref name="url"/> and returns. Without
    /// network the callback gets null before this returns and nothing is sent. Otherwise the callback
    /// gets the body text (also of 4xx/5xx replies) or null, on the main thread, at most once.
    /// </summary>
    public static void POST_HTTP(string url, JsonObject parameters, Action<string?>? callback)
    {
        if (!Network.IsReachable)
        {
            callback?.Invoke(null);
            return;
        }
        try
        {
            var payload = TXMisc.EncodeBase64(parameters.Print());
            LogIf(RequestLine(url, payload), LogType.Log);
            var fields = new Dictionary<string, string> { [PARAMS_FIELD] = payload };
            _ = Send(url, fields, callback);
        }
        catch (Exception e)
        {
            Log.Error($"NetworkHelper: POST {url} could not be started: {e}");
        }
    }

    private static async Task Send(string url, Dictionary<string, string> fields, Action<string?>? callback)
    {
        string? text;
        try
        {
            var task = POST_TASK(url, fields);
            await task.OnMainThread();
            text = task.IsCompletedSuccessfully && task.Result is { } reply ? Body(url, reply) : null;
        }
        catch (Exception e)
        {
            Log.Error($"NetworkHelper: POST {url} failed: {e}");
            return;
        }
        try { callback?.Invoke(text); }
        catch (Exception e) { Log.Error($"NetworkHelper: the reply handler of {url} failed: {e}"); }
    }

    /// <summary>
    /// The body of a 2xx reply. Any other status is no answer, whatever its body says: a service
    /// that failed (500) or refused (429) must not be taken at its word.
    /// </summary>
    private static string? Body(string url, HttpReply reply)
    {
        if (reply.StatusCode is >= 200 and <= 299) return reply.Text;
        Log.Warning($"NetworkHelper: {url} answered HTTP {reply.StatusCode}; no answer");
        return null;
    }

    /// <summary>One form POST; completes on the main thread with the reply, or null when there is none.</summary>
    public static async Task<HttpReply?> POST_TASK(string url, Dictionary<string, string> fields)
    {
        try
        {
            return await Http.PostFormAsync(url, fields).OnMainThread();
        }
        catch (Exception e)
        {
            Log.Error($"NetworkHelper: {e}");
            return null;
        }
    }

    /// <summary>Whether this build writes <see cref="RequestLine"/>s (debug builds only).</summary>
#if DEBUG
    public static bool WritesRequestLines => true;
#else
    public static bool WritesRequestLines => false;
#endif

    /// <summary>The diagnostic line of a request: its address and its encoded parameters.</summary>
    public static string RequestLine(string url, string payload) => $"POST URL : {url}?params={payload}";

    /// <summary>The single point of this class's diagnostic output; writes nothing in a release build.</summary>
    [Conditional("DEBUG")]
    public static void LogIf(string message, LogType type)
    {
        if (debugLog)
        {
            switch (type)
            {
                case LogType.Warn: Log.Warning(message); break;
                case LogType.Error: Log.Error(message); break;
                default: Log.Info(message); break;
            }
        }
    }
}
