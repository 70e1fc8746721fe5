/*
 * Checks POST_HTTP against a loopback server: what is sent, what the callback gets, and when and
 * on which thread it runs. Offline the callback runs inside the call; otherwise the reply waits
 * for a frame, so a test has to pump the engine until the callback has left its mark. Two switches
 * are static, ForceOffline and ReplySchedule.Held, and are set only after the world is made. The
 * later tests read the captured log for failed connections, request lines and callbacks that
 * throw.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Online;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Online;

public class NetworkHelperTests
{
    private static JsonObject Params() => JsonObject.Create().AddField("k", "v");

    [Fact]
    public void Offline_the_callback_gets_null_before_the_call_returns_and_nothing_is_sent()
    {
        using var w = new OnlineWorld();
        Network.ForceOffline = true;
        bool called = false;
        // Starts as something other than null, so a null afterwards must have come from the
        // callback.
        string? reply = "unset";
        NetworkHelper.POST_HTTP(w.Server.BaseUrl + "offline", Params(), r => { called = true; reply = r; });
        Assert.True(called);
        Assert.Null(reply);
        NetworkHelper.POST_HTTP(w.Server.BaseUrl + "offline", Params(), null); // no callback, no crash

        // One online request gives the server something definite to receive. Had an offline post
        // been sent after all, it would show up in the list of paths below.
        Network.ForceOffline = false;
        NetworkHelper.POST_HTTP(w.Server.BaseUrl + "online", Params(), null);
        Assert.Equal("/online", w.Received().Path);
        w.Engine.Frames(5);
        Assert.Equal(["/online"], w.Server.Requests.Select(r => r.Path));
    }

    /// <summary>
    /// Some refused replies carry a well-formed body, so the status alone must decide. An empty
    /// body with 200 arrives as an empty string, which differs from the null of a failure.
    /// </summary>
    [Theory]
    [InlineData(500, "Internal error text", false)]
    [InlineData(500, "{\"result\":0,\"data\":5}", false)]
    [InlineData(403, "{\"result\":{\"status\":3}}", false)]
    [InlineData(429, "{\"result\":{\"status\":429}}", false)]
    [InlineData(302, "{\"result\":0,\"data\":5}", false)]
    [InlineData(200, "", true)]
    [InlineData(201, "{\"result\":0,\"data\":5}", true)]
    public void Only_the_body_of_a_2xx_reply_reaches_the_callback(int status, string body, bool answered)
    {
        using var w = new OnlineWorld();
        w.Server.SetReply("/r", status, body);
        string? reply = null;
        bool called = false;
        NetworkHelper.POST_HTTP(w.Server.BaseUrl + "r", Params(), r => { called = true; reply = r; });
        // No frame has run since the call, so the callback must still be waiting, however fast the
        // server answered.
        Assert.False(called);
        Assert.True(w.Pump(() => called));
        Assert.Equal(answered ? body : null, reply);
    }

    [Fact]
    public void In_a_window_the_callback_runs_in_a_frame_on_the_thread_that_drives_the_frames()
    {
        using var w = new OnlineWorld();
        ReplySchedule.Held = false; // as in a window: the reply is handed over in the first frame after it came
        int frameThread = Environment.CurrentManagedThreadId;
        int? calledOn = null;
        NetworkHelper.POST_HTTP(w.Server.BaseUrl + "r", Params(), _ => calledOn = Environment.CurrentManagedThreadId);
        w.Received();
        // No frame step is passed to this wait, so the queue cannot be emptied meanwhile; the null
        // check that follows depends on that.
        WaitFor.That(() => MainThread.Pending > 0, "the finished request waits in the main-thread queue");
        Assert.Null(calledOn); // finished, but waiting for the frame loop
        Assert.True(w.Pump(() => calledOn is not null));
        Assert.Equal(frameThread, calledOn);
    }

    [Fact]
    public void A_null_callback_still_sends_the_request()
    {
        using var w = new OnlineWorld();
        NetworkHelper.POST_HTTP(w.Server.BaseUrl + "fire", Params(), null);
        // The request is checked on the server's side, since no callback can report it. The frames
        // after it let the reply come in with nobody to hand it to.
        Assert.Equal("{\"k\":\"v\"}", Wire.ParamsJson(w.Received()));
        w.Engine.Frames(3);
    }

    [Fact]
    public void The_json_null_object_is_sent_as_the_base64_of_null()
    {
        using var w = new OnlineWorld();
        NetworkHelper.POST_HTTP(w.Server.BaseUrl + "list", JsonObject.Null, null);
        var field = Assert.Single(Wire.Fields(w.Received()));
        Assert.Equal(new KeyValuePair<string, string>("params", "bnVsbA=="), field);
    }

    [Fact]
    public void A_failed_connection_gives_null_and_an_error_line()
    {
        using var log = new LogCapture();
        using var w = new OnlineWorld();
        bool called = false;
        string? reply = "unset";
        // Goes to port 9 on this machine and not to the world's own server, so that the connection
        // fails and no HTTP status exists.
        NetworkHelper.POST_HTTP("http://127.0.0.1:9/ZembraRank/getRank", Params(), r => { called = true; reply = r; });
        Assert.True(w.Pump(() => called));
        Assert.Null(reply);
        Assert.Contains(log.Errors, e => e.Contains("127.0.0.1:9"));
    }

    [Fact]
    public void The_request_line_of_a_debug_build_names_the_address_and_payload_but_never_the_raw_machine_id()
    {
        using var log = new LogCapture();
        using var w = new OnlineWorld();
        w.Data.UserName = "Mina";
        RankingService.RequestRank(null);
        var sent = w.Received();
        // Takes the payload from the request that arrived, so the expected log line is built from
        // exactly what was sent.
        var payload = Assert.Single(Wire.Fields(sent)).Value;
        var line = NetworkHelper.RequestLine(w.Server.BaseUrl + "ZembraRank/getRank", payload);
        Assert.Equal($"POST URL : {w.Server.BaseUrl}ZembraRank/getRank?params={payload}", line);
        var written = log.Lines.Where(l => l.Message.StartsWith("POST URL : ", StringComparison.Ordinal)).Select(l => l.Message);
        // A debug build writes the line once; a release build (CI's) writes none.
        string[] expected = NetworkHelper.WritesRequestLines ? [line] : [];
        Assert.Equal(expected, written);
        // Runs only where this file exists and is not blank, as on many Linux systems; elsewhere
        // the checks on the raw id are skipped.
        if (File.Exists("/etc/machine-id") && File.ReadAllText("/etc/machine-id").Trim() is { Length: > 0 } raw)
        {
            Assert.All(log.Lines, l => Assert.DoesNotContain(raw, l.Message, StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain(raw, line, StringComparison.OrdinalIgnoreCase);
            // The payload is encoded on the wire, so the id is also looked for in the decoded
            // JSON, where a search of the log line would miss it.
            Assert.DoesNotContain(raw, Wire.ParamsJson(sent), StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_later_requests_still_work()
    {
        using var log = new LogCapture();
        using var w = new OnlineWorld();
        NetworkHelper.POST_HTTP(w.Server.BaseUrl + "a", Params(), _ => throw new InvalidOperationException("handler bug"));
        // The callback throws before it could set a flag, so the wait watches the error log.
        Assert.True(w.Pump(() => log.Errors.Any(e => e.Contains("handler bug"))));
        string? second = null;
        w.Server.SetReply("/b", 200, "ok");
        // A second post on the same world shows that the exception stopped neither the frame loop
        // nor the delivery of later replies.
        NetworkHelper.POST_HTTP(w.Server.BaseUrl + "b", Params(), r => second = r);
        Assert.True(w.Pump(() => second is not null));
        Assert.Equal("ok", second);
    }
}
