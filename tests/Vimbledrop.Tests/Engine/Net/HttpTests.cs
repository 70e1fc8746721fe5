/*
 * Drives Http against the local server of an OnlineWorld and checks what a caller gets: a reply
 * with status and text, or null when none could be had. Most tests start a request, then call Pump
 * until the callback or task has finished, and assert Pump's own result first so that a request
 * that never ends fails there. The server's recorded requests then show what went over the wire.
 * Two tests run frames by hand instead, to pin down when a callback or an awaiting method
 * continues on the main thread.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Net;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.Net;

public class HttpTests
{
    /// <summary>
    /// The space, the ampersand and the non-ASCII text all need escaping. A bare &amp; in "1
    /// 2&amp;3" would end the first field at "1 2" and leave a stray "3", so the comparison with
    /// Wire.Fields would fail.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] TwoFields = [new("a", "1 2&3"), new("name", "홍길동")];

    [Fact]
    public void A_form_post_sends_the_fields_url_encoded_with_no_headers_of_its_own()
    {
        using var w = new OnlineWorld();
        HttpReply? reply = null;
        Http.PostForm(w.Server.BaseUrl + "echo", TwoFields, r => reply = r);
        Assert.True(w.Pump(() => reply is not null));

        var request = Assert.Single(w.Server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/echo", request.Path);
        Assert.Equal("application/x-www-form-urlencoded", request.ContentType);
        Assert.Equal(TwoFields, Wire.Fields(request));
        // Any header beyond the three a plain HTTP/1.1 post needs fails here, for example a
        // User-Agent added by default. Case is ignored because header names are case-insensitive.
        Assert.Empty(request.Headers.Keys.Except(["Host", "Content-Type", "Content-Length"], StringComparer.OrdinalIgnoreCase));
        Assert.Equal(200, reply!.StatusCode);
    }

    [Theory]
    [InlineData(500, "{\"error\":\"boom\"}")]
    [InlineData(404, "not here")]
    [InlineData(200, "")]
    public void Error_statuses_still_hand_over_the_body(int status, string body)
    {
        using var w = new OnlineWorld();
        w.Server.SetReply("/x", status, body);
        HttpReply? reply = null;
        Http.PostForm(w.Server.BaseUrl + "x", TwoFields, r => reply = r);
        Assert.True(w.Pump(() => reply is not null));
        // The status is data for the caller, not a failure, and an empty body must arrive as an
        // empty string inside a real reply. Null is kept for requests that got no usable reply.
        Assert.Equal(status, reply!.StatusCode);
        Assert.Equal(body, reply.Text);
    }

    [Fact]
    public void In_a_window_the_callback_runs_on_the_thread_that_drives_the_frames_and_only_in_a_frame()
    {
        using var w = new OnlineWorld();
        ReplySchedule.Held = false; // as in a window: the reply is handed over in the first frame after it came
        int frameThread = Environment.CurrentManagedThreadId;
        int? calledOn = null;
        Http.PostForm(w.Server.BaseUrl + "x", TwoFields, _ => calledOn = Environment.CurrentManagedThreadId);

        // Without frames the finished request only waits in the main-thread queue.
        WaitFor.That(() => MainThread.Pending > 0, "the finished request waits in the main-thread queue");
        // Pending above zero proves the reply has already come, so a null here means the callback
        // was held for a frame and was not merely late.
        Assert.Null(calledOn);

        w.Engine.Host.RunFrame();
        Assert.Equal(frameThread, calledOn);
    }

    [Fact]
    public void Awaiting_on_the_main_thread_resumes_in_the_next_frame_even_when_the_task_is_done()
    {
        using var w = new OnlineWorld();
        var resumed = false;
        async Task Await()
        {
            // A plain await on a finished task runs straight on and would set resumed before
            // Await() returns. The false right after the call shows that OnMainThread puts off the
            // rest even then.
            await Task.FromResult(1).OnMainThread();
            resumed = true;
        }
        var task = Await();
        Assert.False(resumed);
        w.Engine.Host.RunFrame();
        Assert.True(resumed);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData("connection refused")]
    [InlineData("not http")]
    [InlineData("not a url")]
    [InlineData("reply too long")]
    public void A_request_that_cannot_be_made_or_read_yields_null_and_an_error_line(string why)
    {
        using var log = new LogCapture();
        using var w = new OnlineWorld();
        var target = why switch
        {
            "connection refused" => "http://127.0.0.1:9/",
            "not http" => "ftp://127.0.0.1/file",
            "not a url" => "no address",
            _ => w.Server.BaseUrl + "big",
        };
        // Each x is one byte in UTF-8, so the body is ten bytes over the limit. It is set in each
        // case, but only the last target asks for it.
        w.Server.SetReply("/big", 200, new string('x', Http.MaxReplyBytes + 10));
        bool done = false;
        // Starts as a real reply so that the null checked below must have come from the callback.
        // The separate done flag is needed because a null reply cannot signal completion here.
        HttpReply? reply = new(0, "unset");
        Http.PostForm(target, TwoFields, r => { reply = r; done = true; });
        Assert.True(w.Pump(() => done), why);
        Assert.Null(reply);
        Assert.Contains(log.Errors, e => e.StartsWith("HTTP POST " + target + " failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_download_that_outlasts_its_time_limit_yields_null()
    {
        using var w = new OnlineWorld();
        w.Server.SetReply("/slow", 200, "late", TimeSpan.FromSeconds(20));
        // The reply is held for 20 s against a limit of 100 ms, so only the limit can end the task
        // early. Pumping until it completes means the await below takes a finished task and cannot
        // hang.
        var task = Http.GetAsync(w.Server.BaseUrl + "slow", TimeSpan.FromMilliseconds(100));
        Assert.True(w.Pump(() => task.IsCompleted));
        Assert.Null(await task);
    }

    [Fact]
    public async Task A_download_reads_the_body_as_utf8_text()
    {
        using var w = new OnlineWorld();
        w.Server.SetReply("/doc", 200, "{\"name\":\"홍길동\"}");
        var task = Http.GetAsync(w.Server.BaseUrl + "doc", TimeSpan.FromSeconds(10));
        Assert.True(w.Pump(() => task.IsCompleted));
        Assert.Equal("{\"name\":\"홍길동\"}", (await task)!.Text);
        Assert.Equal("GET", Assert.Single(w.Server.Requests).Method);
    }

    [Theory]
    [InlineData(307)]
    [InlineData(302)]
    public void Redirects_are_handed_over_not_followed(int status)
    {
        using var w = new OnlineWorld();
        w.Server.SetRedirect("/old", status, w.Server.BaseUrl + "elsewhere");
        HttpReply? reply = null;
        Http.PostForm(w.Server.BaseUrl + "old", TwoFields, r => reply = r);
        Assert.True(w.Pump(() => reply is not null));
        Assert.Equal(status, reply!.StatusCode);
        // The redirect points back at this same server, so a followed request would be recorded
        // too. The extra frames give it time to show up before the list is checked.
        w.Engine.Frames(5);
        Assert.Equal(["/old"], w.Server.Requests.Select(r => r.Path));
    }
}
