using System.Collections.Concurrent;
using System.Threading.RateLimiting;
using Vimbledrop.Server.Data;
using Vimbledrop.Server.Wire;

namespace Vimbledrop.Server;

/// <summary>
/// The rate limits, fair to the quiet players behind a busy address. A request of a device is held
/// to that device's own share first; a device this service has answered before is then let
/// through, so one device's flood never starves its neighbours on the same address (a household,
/// a café, a proxy). Only the requests of devices met for the first time, and those that name no
/// device, count against their address, and an address may add only so many new players an hour:
/// a client that makes up a device id for each request is held by its address.
/// </summary>
public sealed class FloodGuard : IDisposable
{
    /// <summary>Devices remembered as met; past this the memory starts again (each then counts once more).</summary>
    public const int MaxKnownDevices = 200_000;

    private readonly SqlStore _store;
    private readonly PartitionedRateLimiter<string>? _devices, _addresses, _newPlayers;
    private readonly ConcurrentDictionary<string, byte> _known = new(StringComparer.Ordinal);

    public FloodGuard(ServiceOptions o, SqlStore store)
    {
        _store = store;
        if (o.DevicePerSecond > 0) _devices = Buckets(o.DevicePerSecond, o.DeviceBurst, o.RatePeriod);
        if (o.AddressPerSecond > 0) _addresses = Buckets(o.AddressPerSecond, o.AddressBurst, o.RatePeriod);
        if (o.NewPlayersPerHour > 0) _newPlayers = Buckets(o.NewPlayersPerHour, o.NewPlayersPerHour, o.NewPlayerPeriod);
    }

    /// <summary>True when no limit is on (the game's own service): the guard is then left out.</summary>
    public bool IsOff => _devices is null && _addresses is null && _newPlayers is null;

    private static PartitionedRateLimiter<string> Buckets(int perPeriod, int burst, TimeSpan period) =>
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(burst, perPeriod),
            TokensPerPeriod = perPeriod,
            ReplenishmentPeriod = period,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    private static bool Take(PartitionedRateLimiter<string>? limiter, string key)
    {
        if (limiter is null) return true;
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    // The routes that add a player row for a device the service does not know.
    private static bool AddsPlayers(PathString path) =>
        path.Equals("/ZembraRank/setRank", StringComparison.Ordinal) || path.Equals("/ZembraRank/addArchive", StringComparison.Ordinal);

    /// <summary>Null when the request may go on, else the reason it is refused (answered with 429).</summary>
    public async ValueTask<string?> RefusalAsync(HttpContext ctx)
    {
        string address = ctx.Connection.RemoteIpAddress is { } ip ? (ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip).ToString() : "?";
        string? device = WireRequest.Peek(ctx)?.DeviceId;
        if (device is not null)
        {
            if (!Take(_devices, device)) return "too many requests";
            if (_known.ContainsKey(device)) return null;
        }
        if (!Take(_addresses, address)) return "too many requests";
        if (device is null) return null;
        if (_newPlayers is not null && AddsPlayers(ctx.Request.Path) && !await _store.PlayerExistsAsync(device))
        {
            if (!Take(_newPlayers, address)) return "too many new players from this address";
        }
        if (_known.Count >= MaxKnownDevices) _known.Clear();
        _known.TryAdd(device, 0);
        return null;
    }

    /// <summary>The guard as a step of the request pipeline.</summary>
    public async Task InvokeAsync(HttpContext ctx, RequestDelegate next)
    {
        if (await RefusalAsync(ctx) is { } why)
        {
            await Reply.WriteAsync(ctx, StatusCodes.Status429TooManyRequests, Reply.Error(429, why));
            return;
        }
        await next(ctx);
    }

    public void Dispose()
    {
        _devices?.Dispose();
        _addresses?.Dispose();
        _newPlayers?.Dispose();
    }
}
