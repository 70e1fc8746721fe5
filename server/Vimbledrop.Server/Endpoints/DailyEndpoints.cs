using System.Globalization;
using Vimbledrop.Protocol;
using Vimbledrop.Server.Data;
using Vimbledrop.Server.Verification;
using Vimbledrop.Server.Wire;

namespace Vimbledrop.Server.Endpoints;

/// <summary>
/// The daily drop's requests: a day's result with its replay (setDaily) and a day's list
/// (getDaily, verified scores only). A result is taken for a date within one day of the service's
/// own (UTC) date, which holds every local date on earth; lists older than
/// <see cref="ServiceOptions.DailyDaysKept"/> days are let go, at most once an hour.
/// </summary>
public static class DailyEndpoints
{
    public static void Map(WebApplication app, SqlStore store, ReplayVerifier verifier, ServiceOptions options)
    {
        var pruning = new Pruning(store, options);
        app.MapPost("/" + WireFormat.SetDaily, ctx => SetDaily(ctx, store, verifier, options.Clock, pruning));
        app.MapPost("/" + WireFormat.GetDaily, async ctx =>
        {
            var w = await WireRequest.ReadAsync(ctx);
            var device = w.RequireDeviceId();
            var name = w.Name();
            var day = Fields.Day(w.Field("date"));
            await Reply.WriteAsync(ctx, 200, Reply.Ranking(await store.GetDailyAsync(device, name, day)));
        });
    }

    private static async Task SetDaily(HttpContext ctx, SqlStore store, ReplayVerifier verifier, TimeProvider clock, Pruning pruning)
    {
        var w = await WireRequest.ReadAsync(ctx);
        var device = w.RequireDeviceId();
        var name = w.Name();
        var day = Fields.Day(w.Field("date"));
        var score = Fields.Score(w.Field("score"));
        var replay = Fields.Replay(w.Field("replay")) ?? throw new BadRequestException("\"replay\" is missing: a daily drop's score comes with its replay");
        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        if (Math.Abs(Fields.DateOf(day).DayNumber - today.DayNumber) > 1)
            throw new BadRequestException($"\"date\" {day} is not within a day of the service's date {Fields.DayOf(today)}");
        var (_, waits) = RankingEndpoints.Admit(verifier, replay, score, day.ToString(CultureInfo.InvariantCulture));
        if (!await RankingEndpoints.StoreWithReplayAsync(ctx, verifier, waits, () => store.SetDailyAsync(device, name, day, score, replay, waits))) return;
        await Reply.WriteAsync(ctx, 200, Reply.Ok());
        await pruning.MaybeAsync();
    }

    /// <summary>Lets old days go now and then, after a result was answered.</summary>
    private sealed class Pruning(SqlStore store, ServiceOptions options)
    {
        private long _next;

        public async Task MaybeAsync()
        {
            long now = Environment.TickCount64, next = Interlocked.Read(ref _next);
            if (now < next || Interlocked.CompareExchange(ref _next, now + (long)TimeSpan.FromHours(1).TotalMilliseconds, next) != next) return;
            var oldest = DateOnly.FromDateTime(options.Clock.GetUtcNow().UtcDateTime).AddDays(-Math.Max(2, options.DailyDaysKept) + 1);
            try { await store.PruneDailyAsync(Fields.DayOf(oldest)); }
            catch (System.Data.Common.DbException) { Interlocked.Exchange(ref _next, 0); }
        }
    }
}
