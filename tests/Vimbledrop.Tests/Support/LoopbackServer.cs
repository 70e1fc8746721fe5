/*
 * Gives client tests a real Kestrel server whose answers they script. A test sets replies by path,
 * points the client at BaseUrl and then reads Requests to see what arrived. All traffic ends in
 * Handle, which records the request, looks up the reply and writes it. Handle runs on server
 * threads while the test thread sets replies and reads requests, so the shared state sits in
 * concurrent collections.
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

namespace Vimbledrop.Tests.Support;

/// <summary>
/// A real HTTP server on 127.0.0.1 (a free port) inside the test process. It records every request
/// and answers each path with the reply set for it (200 and an empty body unless set).
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string Method, string Path, string? ContentType, string Body, IReadOnlyDictionary<string, string> Headers);

    /// <summary>
    /// When Bytes is set, it is sent and Body is ignored.
    /// </summary>
    public sealed record Reply(int Status, string Body, TimeSpan Delay = default, string? Location = null, byte[]? Bytes = null);

    private readonly WebApplication _app;
    private readonly ConcurrentQueue<Request> _requests = new();
    /// <summary>
    /// Keys are matched exactly, including case and the leading slash, as in "/ZembraRank/getRank".
    /// The query string is not part of the key.
    /// </summary>
    private readonly ConcurrentDictionary<string, Reply> _replies = new(StringComparer.Ordinal);

    public LoopbackServer()
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several servers can run side by side.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(Handle);
        _app.StartAsync().GetAwaiter().GetResult();
        // The chosen port is known only once the server has started, so the address must be read
        // after StartAsync.
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/') + "/";
    }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl { get; }

    /// <summary>
    /// A snapshot in order of arrival; requests that come later do not appear in it.
    /// </summary>
    public IReadOnlyList<Request> Requests => _requests.ToArray();

    /// <summary>
    /// Replaces any earlier reply for the path, redirects and files included.
    /// </summary>
    public void SetReply(string path, int status, string body, TimeSpan delay = default) => _replies[path] = new Reply(status, body, delay);

    /// <summary>Answers <paramref name="path"/> with these bytes (a picture, a video).</summary>
    public void SetFile(string path, byte[] bytes, int status = 200) => _replies[path] = new Reply(status, "", Bytes: bytes);

    public void SetRedirect(string path, int status, string location) => _replies[path] = new Reply(status, "moved", Location: location);

    private async Task Handle(HttpContext ctx)
    {
        using var reader = new StreamReader(ctx.Request.Body, System.Text.Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        var headers = ctx.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        // Recorded before any delay, so a test can see a request whose reply is still pending.
        _requests.Enqueue(new Request(ctx.Request.Method, ctx.Request.Path.Value ?? "", ctx.Request.ContentType, body, headers));
        var reply = _replies.TryGetValue(ctx.Request.Path.Value ?? "", out var r) ? r : new Reply(200, "");
        if (reply.Delay > TimeSpan.Zero)
        {
            // If the client gives up during the delay, the wait is cancelled and nothing is
            // written.
            try { await Task.Delay(reply.Delay, ctx.RequestAborted); }
            catch (OperationCanceledException) { return; }
        }
        // Status and headers must be set before the first body write, which sends them off.
        ctx.Response.StatusCode = reply.Status;
        if (reply.Location is not null) ctx.Response.Headers.Location = reply.Location;
        if (reply.Bytes is { } bytes)
        {
            ctx.Response.ContentType = "application/octet-stream";
            await ctx.Response.Body.WriteAsync(bytes);
            return;
        }
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(reply.Body);
    }

    /// <summary>
    /// Blocks until the server has stopped, so the port is released when this returns.
    /// </summary>
    public void Dispose()
    {
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
