/*
 * Pins down the frame in which ReplySchedule hands a reply over, measured with Time.frameCount and
 * not in real time. While Held is true, as it is in a new OnlineWorld, a request sent at count n
 * is answered at n + DelaySteps: an early reply waits, a late one makes the step wait, and one
 * slower than Timeout becomes null in that same step. With Held false the task completes without
 * any frame. Held and Timeout are set through the type, and the tests do so only once the world
 * exists.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Net;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Engine.Net;

/// <summary>Headless, a reply comes a fixed number of steps after its request, however fast the service answers.</summary>
public class ReplyScheduleTests
{
    private static readonly KeyValuePair<string, string>[] Field = [new("a", "1")];

    [Theory]
    [InlineData(0)]     // answered long before it is due: held back
    [InlineData(300)]   // answered later (in real time) than a headless step takes: waited for
    public void A_reply_is_handed_over_in_the_step_it_is_due(int serverMilliseconds)
    {
        using var w = new OnlineWorld();
        Assert.True(ReplySchedule.Held);
        w.Server.SetReply("/x", 200, "ok", TimeSpan.FromMilliseconds(serverMilliseconds));
        // Moves the count off its starting value, so the due step must be reckoned from the send
        // and not from the start of the world.
        w.Engine.Frames(3);
        var sentAt = Time.frameCount;
        int? handedAt = null;
        HttpReply? reply = null;
        Http.PostForm(w.Server.BaseUrl + "x", Field, r => { reply = r; handedAt = Time.frameCount; });
        // Let the service answer (or not yet) in real time while no step runs.
        WaitFor.That(() => w.Server.Requests.Count == 1, "the request reached the server");

        // These frames run with counts sentAt to sentAt + DelaySteps - 1, one short of the due
        // step, so nothing may be handed over yet. The single frame after them is the due one.
        w.Engine.Frames(ReplySchedule.DelaySteps);
        Assert.Null(handedAt);
        w.Engine.Frames(1);
        Assert.Equal(sentAt + ReplySchedule.DelaySteps, handedAt);
        Assert.Equal("ok", reply!.Text);
        Assert.Equal((1L, 0L, 0), (ReplySchedule.HandedOver, ReplySchedule.TimedOut, ReplySchedule.InFlight));
    }

    [Fact]
    public void Replies_due_in_the_same_step_are_handed_over_in_the_order_they_were_sent()
    {
        using var w = new OnlineWorld();
        w.Server.SetReply("/slow", 200, "slow", TimeSpan.FromMilliseconds(300));
        w.Server.SetReply("/fast", 200, "fast");
        var order = new List<string>();
        // The slow request goes first, so handing over by arrival would give fast, then slow.
        Http.PostForm(w.Server.BaseUrl + "slow", Field, r => order.Add(r!.Text));
        Http.PostForm(w.Server.BaseUrl + "fast", Field, r => order.Add(r!.Text));
        w.Engine.Frames(ReplySchedule.DelaySteps + 1);
        Assert.Equal(["slow", "fast"], order);
    }

    [Fact]
    public void A_reply_that_does_not_come_in_time_is_a_failure_in_its_step()
    {
        using var log = new LogCapture();
        using var w = new OnlineWorld();
        // Far shorter than the server's 20 s, so the step gives up after 0.2 s of real waiting and
        // the test stays quick.
        ReplySchedule.Timeout = TimeSpan.FromMilliseconds(200);
        w.Server.SetReply("/hang", 200, "too late", TimeSpan.FromSeconds(20));
        var sentAt = Time.frameCount;
        int? handedAt = null;
        HttpReply? reply = new(0, "unset");
        Http.PostForm(w.Server.BaseUrl + "hang", Field, r => { reply = r; handedAt = Time.frameCount; });
        w.Engine.Frames(ReplySchedule.DelaySteps + 1);
        // A failure keeps the same schedule as a success: the caller learns of it exactly
        // DelaySteps after sending, however long the real wait was.
        Assert.Equal(sentAt + ReplySchedule.DelaySteps, handedAt);
        Assert.Null(reply);
        Assert.Equal(1L, ReplySchedule.TimedOut);
        Assert.Contains(log.Warnings, l => l.Contains("no reply within 0.2 s"));
    }

    [Fact]
    public async Task In_a_window_replies_keep_no_schedule()
    {
        using var w = new OnlineWorld();
        ReplySchedule.Held = false;
        var task = Http.PostFormAsync(w.Server.BaseUrl + "x", Field);
        // Completes on its own, with no step run.
        WaitFor.That(() => task.IsCompleted, "the request completed");
        Assert.Equal(200, (await task)!.StatusCode);
        // A request made while Held is false must not be counted as in flight, or a later step
        // could wait for it.
        Assert.Equal(0, ReplySchedule.InFlight);
    }
}
