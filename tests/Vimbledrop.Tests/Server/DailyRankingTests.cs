/*
 * Checks daily results from sending to listing at three levels: requests posted to a running
 * service, direct calls on its store, and the service the game hosts for itself. The request tests
 * share one recorded daily drop, send it with SetDaily and read the day back with GetDaily.
 * Checking runs apart from the request, so tests that read places first wait for the verdicts,
 * through Settled or by polling. The store tests give the verdicts themselves with
 * FinishReplayAsync and compare the places with a model worked out in the test.
 */
using System.Text.Json;
using Vimbledrop.App;
using Vimbledrop.Data;
using Vimbledrop.Game;
using Vimbledrop.Protocol;
using Vimbledrop.Replays;
using Vimbledrop.Server;
using Vimbledrop.Server.Admin;
using Vimbledrop.Server.Data;
using Vimbledrop.Server.Verification;
using Vimbledrop.Tests.Game.Replays;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Server;

/// <summary>
/// The daily drop online, end to end through the service with the game's checker: a daily drop
/// played headless is verified and listed in its day's list, whose replay plays to the listed
/// score; a forged claim is rejected and never listed; a replay of another day or of a normal
/// game is refused before anything is kept.
/// </summary>
public class DailyRankingTests
{
    private const string Date = "20261224";

    // One real daily drop of Date for the whole class: a few drops, then the drops run out.
    private static readonly Lazy<Replay> Daily = new(() =>
    {
        // The clock is fixed on Date because the recorded drop takes its day from the game's
        // clock; with the real one the replay would belong to whatever day the tests run.
        using var w = new GameWorld(start: false, ads: "off", options: o => o with { Clock = TestClock.AtLocal(new DateTime(2026, 12, 24, 18, 30, 0)) });
        w.Host.Start(Define.SCENE_DROP_GAME);
        w.Frames(1);
        // The recorder hands the replay over through a callback, so it is caught in a local. If
        // the game never reaches its result the local stays null and the throw below names the
        // cause; Lazy keeps that exception for later readers.
        Replay? finished = null;
        ((ReplayRecorder)w.Gm.PlayLog!).Finished = r => finished = r;
        w.PlayDailyToResult(-220f, 120, 0, -150, 200, -300, 40, 260);
        w.Frames(2);
        return finished ?? throw new InvalidOperationException("the daily drop handed over no replay");
    });

    private static readonly Lazy<Replay> Normal = new(() => ReplayDeterminismTests.PlayLive(11, pile: true, maxSeconds: 30).Replay);

    /// <summary>
    /// The zero rates keep the flood limits from refusing these requests, and a zero TopListReuse
    /// lets a list read right after the verdicts show them. At 22:00 UTC on the 23rd, Date is one
    /// day ahead of the service and must still be accepted, while 20261220 is three days behind and
    /// must not.
    /// </summary>
    private static ServiceWorld Service(string engine, int daysKept = 30) => new(engine, new ServiceOptions
    {
        DevicePerSecond = 0,
        AddressPerSecond = 0,
        NewPlayersPerHour = 0,
        TopListReuse = TimeSpan.Zero,
        ReplayChecker = new GameReplayChecker(),
        VerifyWorkers = 2,
        // Late on the day before in UTC: a player east of Greenwich is already on Date.
        Clock = TestClock.AtUtc(new DateTime(2026, 12, 23, 22, 0, 0)),
        DailyDaysKept = daysKept,
    });

    /// <summary>
    /// The score is passed apart from the replay so that a test can make the two disagree. A null
    /// replay is still written, as a JSON null.
    /// </summary>
    private static string SetDaily(string device, string name, string date, int score, byte[]? replay) =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["device_id"] = device,
            ["name"] = name,
            ["date"] = date,
            ["score"] = score,
            ["replay"] = replay is null ? null : Convert.ToBase64String(replay),
        });

    private static byte[] Forged(Replay honest, Action<Replay> change)
    {
        // Encoding and decoding gives a separate object to change. Changing the argument itself
        // would spoil the replay the other tests share through Lazy.
        var copy = ReplayFile.Decode(ReplayFile.Encode(honest), out _)!;
        change(copy);
        return ReplayFile.Encode(copy);
    }

    /// <summary>
    /// Polls the store until at least the expected number of replays is there and none is pending.
    /// The count matters as well as the status, since All is true for an empty list.
    /// </summary>
    private static List<ReplayRow> Settled(ServiceWorld s, int expected)
    {
        List<ReplayRow> rows = [];
        WaitFor.That(() =>
        {
            rows = s.Store.ListReplaysAsync(false, 100).GetAwaiter().GetResult();
            return rows.Count >= expected && rows.All(r => r.Status != ReplayStatus.Pending);
        }, "the replays were checked", deadline: TimeSpan.FromMinutes(2));
        return rows;
    }

    /// <summary>
    /// Fails with the reply's body when the request is refused. The player's own part is returned
    /// as raw JSON because its replay mark can be absent, and the document is not disposed because
    /// that would make the returned element unreadable.
    /// </summary>
    private static (List<(string?, long)> Top, JsonElement Mine) GetDaily(ServiceWorld s, string device, string date = Date)
    {
        var (status, body) = s.Post(WireFormat.GetDaily, $$"""{"device_id":"{{device}}","date":"{{date}}"}""");
        Assert.True(status == 200, body);
        var data = JsonDocument.Parse(body).RootElement.GetProperty("data");
        return (data.GetProperty("top_users").EnumerateArray().Select(u => (u.GetProperty("name").GetString(), u.GetProperty("score").GetInt64())).ToList(),
            data.GetProperty("my_data"));
    }

    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public async Task A_daily_drop_is_verified_listed_and_watchable_and_a_forged_claim_is_never_listed(string engine)
    {
        var daily = Daily.Value;
        int score = daily.ClaimedScore;
        // A player without a result is reported with score 0, so only a positive score can tell a
        // listed result from none.
        Assert.True(score > 0);
        var file = ReplayFile.Encode(daily);
        using var s = Service(engine);
        // A day older than the 30 kept: the first result of the day lets it go.
        await s.Store.SetDailyAsync("old", "Old", 20261101, 10, [1]);

        Assert.Equal("""{"result":{"status":0}}""", s.Post(WireFormat.SetDaily, SetDaily("ann", "Ann", Date, score, file)).Body);
        // Bob plays it honestly, then claims far more with the same game.
        Assert.Equal(200, s.Post(WireFormat.SetDaily, SetDaily("bob", "Bob", Date, score, file)).Status);
        // The claim is raised in the request and inside the replay alike. A mismatch between them
        // would be refused with 400 at once; here they agree, so only playing the replay shows
        // that it reaches less.
        Assert.Equal(200, s.Post(WireFormat.SetDaily, SetDaily("bob", "Bob", Date, 999_999, Forged(daily, r => r.ClaimedScore = 999_999))).Status);
        var rows = Settled(s, 3);
        Assert.Equal(2, rows.Count(r => r.Status == ReplayStatus.Verified));
        var forged = Assert.Single(rows, r => r.Status == ReplayStatus.Rejected);
        // Claimed holds what was sent and Reached what the replay played to, so the row keeps both
        // sides of the rejected claim.
        Assert.Equal((999_999, score, 20261224), (forged.Claimed, forged.Reached, forged.Day));

        var (top, bob) = GetDaily(s, "bob");
        // Both have the same verified score, and Ann is first because hers arrived first.
        Assert.Equal([("Ann", (long)score), ("Bob", (long)score)], top);
        Assert.Equal(2, bob.GetProperty("rank").GetInt64());
        // Bob's place comes from his verified score, but his own score and mark come from his
        // highest claim, even though it was rejected. That is how place 2 stands beside 999,999.
        Assert.Equal(999_999, bob.GetProperty("score").GetInt64());
        Assert.Equal("rejected", bob.GetProperty("replay").GetString());
        var (_, ann) = GetDaily(s, "ann");
        Assert.Equal((1L, (long)score, "verified"), (ann.GetProperty("rank").GetInt64(), ann.GetProperty("score").GetInt64(), ann.GetProperty("replay").GetString()));
        // Someone who has not played that day: no place, no score, no mark; another day's list is empty.
        var (_, cy) = GetDaily(s, "cy");
        Assert.Equal((0L, 0L), (cy.GetProperty("rank").GetInt64(), cy.GetProperty("score").GetInt64()));
        Assert.False(cy.TryGetProperty("replay", out _));
        Assert.Empty(GetDaily(s, "ann", "20261223").Top);
        // The daily drop is not a score of the score list.
        Assert.Equal(0, s.Counts().ScoredPlayers);

        // The listed replay is handed out and plays to the listed score; past the list, and without a date, there is none.
        var got = JsonDocument.Parse(s.Post(WireFormat.GetReplay, $$"""{"device_id":"cy","rank":1,"date":"{{Date}}"}""").Body).RootElement.GetProperty("data");
        Assert.Equal(("Ann", score), (got.GetProperty("name").GetString(), got.GetProperty("score").GetInt32()));
        var watched = ReplayFile.Decode(Convert.FromBase64String(got.GetProperty("replay").GetString()!), out _)!;
        // Plays the replay as a client would after receiving it, so the stored bytes must have
        // survived storage and transport as well as the check.
        var played = ReplayRunner.Play(watched);
        Assert.True(played.Matches, played.Problem);
        Assert.Equal(score, played.Score);
        Assert.Equal(404, s.Post(WireFormat.GetReplay, $$"""{"device_id":"cy","rank":3,"date":"{{Date}}"}""").Status);
        Assert.Equal(404, s.Post(WireFormat.GetReplay, """{"device_id":"cy","rank":1}""").Status);

        // Thirty days before 23 December is 23 November, so the result of 1 November is gone and
        // its value reads 0 instead of 10.
        Assert.Equal(0, (await s.Store.GetDailyAsync("old", null, 20261101)).MyValue);

        // The operator sees the daily rows with their date.
        var o = new StringWriter();
        Assert.Equal(0, await AdminCommands.RunAsync(s.Options, ["replays", "list", "--rejected"], o));
        Assert.Contains("daily 20261224", o.ToString());
        Assert.Contains("999999", o.ToString());
    }

    /// <summary>
    /// The third value selects the file and score in the test below. Dates one day off are within
    /// the service's reach, so those rows must fail on the replay itself; 20261332 fails because
    /// there is no month 13.
    /// </summary>
    public static TheoryData<string, string, string> Refusals() => new()
    {
        // what, the request's date, and what is sent: the day's replay, another, a changed one, a wrong score or none
        { "a daily drop of another day", "20261223", "daily" },
        { "a date too far from the service's", "20261220", "daily" },
        { "a normal game sent as a daily drop", Date, "normal" },
        { "a daily drop whose seed is not its date's", "20261223", "seed" },
        { "a score other than the replay's", Date, "score" },
        { "no replay", Date, "none" },
        { "a date that is no date", "20261332", "daily" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_daily_result_that_cannot_be_its_days_is_refused_and_keeps_nothing(string what, string date, string which)
    {
        var daily = Daily.Value;
        // For "seed" the replay's date is changed to match the request's, which leaves the seed as
        // the part that disagrees.
        byte[]? file = which switch
        {
            "normal" => ReplayFile.Encode(Normal.Value),
            "seed" => Forged(daily, r => r.DailyDate = "20261223"),
            "none" => null,
            _ => ReplayFile.Encode(daily),
        };
        // A normal game is sent with its own claimed score, so a wrong score cannot be what gets
        // it refused. Only "score" departs from the replay, by 10.
        int score = which switch
        {
            "normal" => Normal.Value.ClaimedScore,
            "score" => daily.ClaimedScore + 10,
            _ => daily.ClaimedScore,
        };
        using var s = Service("sqlite");
        var (status, body) = s.Post(WireFormat.SetDaily, SetDaily("dev", "Di", date, score, file));
        Assert.True(status == 400, $"{what}: {status} {body}");
        var result = JsonDocument.Parse(body).RootElement.GetProperty("result");
        Assert.NotEqual(0, result.GetProperty("status").GetInt32());
        Assert.False(string.IsNullOrWhiteSpace(result.GetProperty("message").GetString()), what);
        // Refusal must come before any write: neither a replay row nor a player may remain.
        Assert.Empty(await s.Store.ListReplaysAsync(false, 10));
        Assert.Equal(0, s.Counts().Players);
    }

    [Fact]
    public void A_daily_drop_sent_as_a_score_is_refused()
    {
        var daily = Daily.Value;
        using var s = Service("sqlite");
        // The score equals the replay's own claim, so the refusal has to come from the replay
        // being a daily drop.
        var body = JsonSerializer.Serialize(new { device_id = "dev", name = "Di", score = daily.ClaimedScore, replay = Convert.ToBase64String(ReplayFile.Encode(daily)) });
        var (status, reply) = s.Post(WireFormat.SetRank, body);
        Assert.True(status == 400, reply);
        Assert.Equal(0, s.Counts().Players);
    }

    /// <summary>
    /// One kept result in the test's model. At is the arrival number that settles ties, and Status
    /// is the verdict the replay is to get, or Pending if it gets none.
    /// </summary>
    private sealed record Send(int Score, long At, ReplayStatus Status);

    /// <summary>
    /// Sends random results for 400 devices, gives the verdicts in shuffled order, and compares
    /// each place, own best and top list with a plain count over the model. The seed is fixed, so a
    /// failure can be repeated.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public async Task A_days_places_count_the_verified_scores_ahead_and_old_days_are_let_go(string engine)
    {
        using var w = new ServiceWorld(engine);
        var rng = new Random(24);
        const int day = 20261224, dayBefore = 20261223;
        var sends = new Dictionary<string, List<Send>>();
        var checks = new List<(long Id, ReplayStatus Status, int Score)>();
        long clock = 0;
        var devices = Enumerable.Range(0, 400).Select(i => $"d{i:x4}").ToList();
        foreach (var d in devices) sends[d] = [];
        for (int round = 0; round < 2; round++)
            foreach (var d in devices.Where(_ => rng.Next(4) > 0))
            {
                var status = rng.Next(6) switch { 0 => ReplayStatus.Pending, 1 => ReplayStatus.Rejected, _ => ReplayStatus.Verified };
                // Rejected scores start at 5,000,000, above the rest, so counting one by mistake
                // would push the places down visibly. Most others fall in 0 to 199, which forces
                // many ties among 400 devices; about one in ten is spread up to 899,999.
                int score = status == ReplayStatus.Rejected ? 5_000_000 + rng.Next(100) : rng.Next(10) == 0 ? rng.Next(1_000, 900_000) : rng.Next(0, 200);
                // One write at a time: the order of the calls is the order of arrival.
                var id = await w.Store.SetDailyAsync(d, "P" + d, day, score, [1, 2, 3]);
                clock++;
                // A score no better than the day's verified one is not kept (the checks below come after every send).
                if (id is long kept)
                {
                    sends[d].Add(new Send(score, clock, status));
                    checks.Add((kept, status, score));
                }
            }
        await w.Store.SetDailyAsync("old", "Old", dayBefore, 50, [1]);
        // The shuffle shows that places follow the order of arrival, not the order of checking.
        // Pending results get no verdict and must not count towards a place.
        foreach (var c in checks.OrderBy(_ => rng.Next()))
            if (c.Status != ReplayStatus.Pending) await w.Store.FinishReplayAsync(c.Id, new ReplayVerdict(c.Status, c.Score, null));

        Send? Verified(string d) => sends[d].Where(s => s.Status == ReplayStatus.Verified).OrderByDescending(s => s.Score).ThenBy(s => s.At).FirstOrDefault();
        // Place 0 means no verified result. Otherwise it is one more than the devices with a
        // higher verified score, or an equal one that arrived earlier: 150 at 3, 150 at 9 and 90
        // at 1 get places 1, 2 and 3.
        long Expected(string d) => Verified(d) is not { } me ? 0
            : 1 + devices.Count(o => Verified(o) is { } b && (b.Score > me.Score || (b.Score == me.Score && b.At < me.At)));

        // Guards the test's own data: without places beyond twice ExactPlaces, the comparison
        // below could pass without reaching the far end of the ranking.
        Assert.True(devices.Max(Expected) > 2 * SqlStore.ExactPlaces);
        var top = devices.Where(d => Verified(d) is not null).OrderBy(Expected).Take(SqlStore.TopCount).Select(d => new RankRow("P" + d, Verified(d)!.Score)).ToList();
        var wrong = new List<string>();
        foreach (var d in devices)
        {
            var got = await w.Store.GetDailyAsync(d, null, day);
            if (got.MyRank != Expected(d)) wrong.Add($"{d}: place {got.MyRank}, expected {Expected(d)}");
            // The own best counts results of any status, so a device with a rejected 5,000,040 is
            // shown that number while its place comes from a verified score.
            long own = sends[d].Count == 0 ? 0 : sends[d].Max(s => s.Score);
            if (got.MyValue != own) wrong.Add($"{d}: own best {got.MyValue}, expected {own}");
            if (!got.Top.SequenceEqual(top)) wrong.Add($"the top list differs (asked by {d})");
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} wrong, e.g. {string.Join("; ", wrong.Take(5))}");

        // Letting the day before go keeps the day itself whole.
        Assert.Equal(1, await w.Store.PruneDailyAsync(day));
        Assert.Equal(0, (await w.Store.GetDailyAsync("old", null, dayBefore)).MyValue);
        Assert.Empty(w.QueryRaw($"SELECT id FROM replays WHERE day = {dayBefore}"));
        Assert.Equal(top, (await w.Store.GetDailyAsync("x", null, day)).Top);
    }

    /// <summary>
    /// Runs two stores on one database and lets both write the same day at the same time, so a
    /// place count kept by one that missed the other's writes would show up as a wrong place.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public async Task Two_instances_keeping_a_days_scores_at_once_keep_its_places_exact(string engine)
    {
        using var w = new ServiceWorld(engine);
        using var other = SqlStore.Open(w.Options.Database);
        const int day = 20261224;
        var rng = new Random(9);
        // Distinct scores, so a place is the count of those above; more players than the exact places.
        var scores = Enumerable.Range(0, 1000).OrderBy(_ => rng.Next()).ToArray();
        var devices = Enumerable.Range(0, 150).Select(i => $"d{i:x3}").ToList();
        using var gate = new SemaphoreSlim(8);
        // Lets at most eight store calls run together. The wait stands before the try so that a
        // slot is released only after it was taken.
        async Task<T> Limited<T>(Func<Task<T>> work)
        {
            await gate.WaitAsync();
            try { return await work(); }
            finally { gate.Release(); }
        }
        // Each device sends two results at once, one to each instance; every replay is verified by either.
        var ids = await Task.WhenAll(devices.SelectMany((d, i) => new[]
        {
            Limited(() => w.Store.SetDailyAsync(d, "P" + d, day, scores[2 * i], [1])),
            Limited(() => other.SetDailyAsync(d, "P" + d, day, scores[2 * i + 1], [1])),
        }));
        // Starts after all sends have finished, so no verified score exists yet that could keep a
        // result out and leave its id null. Even positions were sent to w.Store and are finished
        // by the other store, and the reverse for odd ones, so each replay crosses instances.
        await Task.WhenAll(ids.Select((id, k) => Limited(async () =>
        {
            await (k % 2 == 0 ? other : w.Store).FinishReplayAsync(id!.Value, new ReplayVerdict(ReplayStatus.Verified, null, null));
            return 0;
        })));

        // Device i owns scores 2i and 2i+1, and the higher one counts: with 700 and 40 it stands
        // at 700.
        var best = devices.Select((d, i) => (d, Math.Max(scores[2 * i], scores[2 * i + 1]))).ToDictionary(x => x.d, x => (long)x.Item2);
        var wrong = new List<string>();
        foreach (var d in devices)
        {
            var got = await w.Store.GetDailyAsync(d, null, day);
            long expected = 1 + best.Values.Count(v => v > best[d]);
            if (got.MyRank != expected || got.MyValue != best[d]) wrong.Add($"{d}: place {got.MyRank} with {got.MyValue}, expected {expected} with {best[d]}");
        }
        Assert.True(wrong.Count == 0, $"{wrong.Count} wrong, e.g. {string.Join("; ", wrong.Take(5))}");
    }

    [Fact]
    public async Task The_games_own_service_takes_the_daily_drop_of_the_games_date()
    {
        using var host = Vimbledrop.Engine.Core.HostState.EnterNew();
        using var dir = new Vimbledrop.Tests.Engine.Storage.TempFolder();
        var daily = Daily.Value;
        // The game's clock is on the daily drop's day, whatever today is.
        using (var service = Vimbledrop.Online.EmbeddedServer.Start(dir.File("server.db"), new GameReplayChecker(), TestClock.AtLocal(new DateTime(2026, 12, 24, 18, 30, 0)))!)
        {
            Assert.True(await service.Ready);
            using var http = new HttpClient();
            async Task<string> Post(string path, string json)
            {
                using var reply = await http.PostAsync(service.BaseUrl + path,
                    new FormUrlEncodedContent([new("params", Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(json)))]));
                var body = await reply.Content.ReadAsStringAsync();
                Assert.True(reply.IsSuccessStatusCode, body);
                return body;
            }
            await Post(WireFormat.SetDaily, SetDaily("me", "Me", Date, daily.ClaimedScore, ReplayFile.Encode(daily)));
            // The check runs off the request: ask until it is done.
            string listed = "";
            // Asks again each 50 ms for up to a minute. When time runs out the loop just ends, and
            // the assertion below fails showing the last reply.
            for (var until = DateTime.UtcNow + TimeSpan.FromMinutes(1); DateTime.UtcNow < until && !listed.Contains("\"verified\"", StringComparison.Ordinal); await Task.Delay(50))
                listed = await Post(WireFormat.GetDaily, $$"""{"device_id":"me","date":"{{Date}}"}""");
            Assert.Contains("\"replay\":\"verified\"", listed);
            Assert.Contains($"\"top_users\":[{{\"name\":\"Me\",\"score\":{daily.ClaimedScore}}}]", listed);
        }
        // The service is stopped by now; clearing the pools closes the database connections still
        // held open, which could otherwise keep the temporary folder from being deleted when the
        // method ends.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }
}
