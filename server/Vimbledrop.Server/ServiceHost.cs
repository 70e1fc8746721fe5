using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Vimbledrop.Server.Data;
using Vimbledrop.Server.Endpoints;
using Vimbledrop.Server.Verification;
using Vimbledrop.Server.Wire;

namespace Vimbledrop.Server;

/// <summary>
/// One running instance of the service: Kestrel, the routes the game speaks, the rate limiter and
/// the store. Started by the server's command line, by the game (on a loopback socket of its own)
/// and by tests.
/// </summary>
public sealed partial class ServiceHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly bool _ownsStore;

    private ServiceHost(WebApplication app, SqlStore store, bool ownsStore, ReplayVerifier verifier)
    {
        _app = app;
        Store = store;
        _ownsStore = ownsStore;
        Verifier = verifier;
    }

    public SqlStore Store { get; }

    /// <summary>The queue and workers that play submitted replays again.</summary>
    public ReplayVerifier Verifier { get; }

    /// <summary>"http://HOST:PORT/" of the first address listened on (a slash at the end, as the game wants).</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>Starts an instance on the addresses of <see cref="ServiceOptions.Urls"/>.</summary>
    public static Task<ServiceHost> StartAsync(ServiceOptions options, SqlStore? store = null) =>
        StartCoreAsync(options, null, store);

    /// <summary>Starts an instance on 127.0.0.1 at a free port (tests, the bench).</summary>
    public static Task<ServiceHost> StartOnLoopbackAsync(ServiceOptions options, SqlStore? store = null)
    {
        var socket = LoopbackSocket.Bind();
        return StartCoreAsync(options, socket, store);
    }

    /// <summary>Starts an instance that accepts on <paramref name="socket"/> (bound with <see cref="LoopbackSocket.Bind"/>).</summary>
    public static Task<ServiceHost> StartOnSocketAsync(ServiceOptions options, Socket socket, SqlStore? store = null) =>
        StartCoreAsync(options, socket, store);

    private static async Task<ServiceHost> StartCoreAsync(ServiceOptions options, Socket? socket, SqlStore? given)
    {
        var store = given ?? SqlStore.Open(options.Database);
        ReplayVerifier? verifier = null;
        try
        {
            await store.MigrateAsync();
            store.TopListReuse = options.TopListReuse;
            store.VerifiedOnly = options.VerifiedOnly;
            verifier = new ReplayVerifier(store, options.ReplayChecker, options.VerifyWorkers, options.VerifyQueue);
            // The least web host that serves these routes: no configuration files, no HTTPS, no
            // developer pages; it loads little, which matters inside the game.
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
            {
                ContentRootPath = AppContext.BaseDirectory,
                EnvironmentName = Environments.Production,
            });
            builder.WebHost.UseKestrelCore();
            builder.Services.AddRoutingCore();
            builder.Services.AddLogging(l =>
            {
                if (!options.Quiet) l.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);
            });
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                k.Limits.MaxRequestBodySize = WireLimits.MaxReplayRequestBytes;
                k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
                k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
                if (socket is not null) k.Listen((IPEndPoint)socket.LocalEndPoint!);
            });
            if (socket is not null)
            {
                builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
                builder.WebHost.UseSockets(s =>
                {
                    s.CreateBoundListenSocket = _ => socket;
                    // One machine's own requests (the game, a test): one I/O thread is plenty.
                    s.IOQueueCount = 1;
                });
            }
            else
            {
                builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            }
            var app = builder.Build();
            // Behind a reverse proxy the client's address is the one the proxy forwards, for the
            // named proxies only (no one else's X-Forwarded-For is believed, loopback included).
            if (options.TrustedProxies.Count > 0)
            {
                var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
                forwarded.KnownIPNetworks.Clear();
                forwarded.KnownProxies.Clear();
                foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(proxy);
                app.UseForwardedHeaders(forwarded);
            }
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Vimbledrop.Server");
            app.Use(async (ctx, next) =>
            {
                try
                {
                    // Decoded before the limiter, which keys on the device; a bad request is answered by its route.
                    if (HttpMethods.IsPost(ctx.Request.Method))
                    {
                        try { await WireRequest.ReadAsync(ctx); }
                        catch (BadRequestException) { }
                    }
                    await next(ctx);
                }
                catch (BadRequestException e)
                {
                    if (!ctx.Response.HasStarted) await Reply.WriteAsync(ctx, e.Status, Reply.Error(e.Status, e.Message));
                }
                catch (Exception e) when (!ctx.RequestAborted.IsCancellationRequested)
                {
                    // The reason stays in the log; the caller learns only that it failed.
                    RequestFailed(log, e, ctx.Request.Path.Value);
                    if (!ctx.Response.HasStarted) await Reply.WriteAsync(ctx, 500, Reply.Error(500, "server error"));
                }
            });
            // With every limit off (the game's own service: one player on 127.0.0.1) there is no guard at all.
            var guard = new FloodGuard(options, store);
            if (!guard.IsOff) app.Use(guard.InvokeAsync);
            RankingEndpoints.Map(app, store, verifier);
            DailyEndpoints.Map(app, store, verifier, options);
            ConfigEndpoints.Map(app, store);
            PromotionEndpoints.Map(app, store);
            // Healthy means the database answers, not only the process.
            app.MapGet("/health", async ctx =>
            {
                try { await store.PingAsync(); }
                catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException)
                {
                    await Reply.WriteAsync(ctx, StatusCodes.Status503ServiceUnavailable, "{\"status\":\"database unavailable\"}");
                    return;
                }
                await Reply.WriteAsync(ctx, 200, "{\"status\":\"ok\"}");
            });

            await app.StartAsync();
            var host = new ServiceHost(app, store, given is null, verifier);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? "";
            host.BaseUrl = address.Replace("://[::]", "://localhost").Replace("://0.0.0.0", "://127.0.0.1").Replace("://+", "://localhost").TrimEnd('/') + "/";
            return host;
        }
        catch
        {
            verifier?.Dispose();
            if (given is null) store.Dispose();
            socket?.Dispose();
            throw;
        }
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "{Path} failed")]
    private static partial void RequestFailed(ILogger logger, Exception exception, string? path);

    /// <summary>Completes when the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async Task StopAsync(TimeSpan? timeout = null)
    {
        using var cts = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(5));
        try { await _app.StopAsync(cts.Token); }
        catch (OperationCanceledException) { }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
        Verifier.Dispose();
        if (_ownsStore) Store.Dispose();
    }
}
