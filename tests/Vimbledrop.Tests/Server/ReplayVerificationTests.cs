/*
 * Posts scores together with encoded replays and follows them through storage, the background
 * check and the ranking. One real game is played once and shared; forged and damaged replays are
 * made from copies of it. Service starts a world with the game's own checker, SetRank builds the
 * request body, and Settled waits until no stored replay is pending, which has to happen before a
 * verdict or a place is read. The tests cover both listing modes, the operator's replay commands,
 * refusals inside the request, a full queue and randomly altered files.
 */
using System.Text.Json;
using Vimbledrop.App;
using Vimbledrop.Replays;
using Vimbledrop.Server;
using Vimbledrop.Server.Admin;
using Vimbledrop.Server.Data;
using Vimbledrop.Server.Verification;
using Vimbledrop.Tests.Game.Replays;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Server;

/// <summary>
/// Scores sent with their replays: the service plays each again (the game's checker), verifies an
/// honest one, rejects a forged one, refuses what is no replay before storing anything, and with
/// --verified-only lists verified scores only.
/// </summary>
public class ReplayVerificationTests
{
    // One real game for the whole class: a short one that fills the box.
    private static readonly Lazy<(Replay Replay, int Score)> Honest = new(() =>
    {
        // Played on first use and then reused, since a live game is slow to produce. The Replay
        // object is shared by the tests, so one that needs another claim must change a copy.
        var live = ReplayDeterminismTests.PlayLive(11, pile: true, maxSeconds: 60);
        return (live.Replay, live.Replay.ClaimedScore);
    });

    /// <summary>
    /// The three rates are zero because the tests send bursts from one process and expect no rate
    /// refusal. TopListReuse is zero because the ranking is read right after verdicts change it.
    /// The queue parameter lets a test make the queue small enough to fill.
    /// </summary>
    private static ServiceWorld Service(string engine, bool verifiedOnly = true, int queue = 256) =>
        new(engine, new ServiceOptions
        {
            DevicePerSecond = 0,
            AddressPerSecond = 0,
            NewPlayersPerHour = 0,
            TopListReuse = TimeSpan.Zero,
            VerifiedOnly = verifiedOnly,
            ReplayChecker = new GameReplayChecker(),
            VerifyWorkers = 2,
            VerifyQueue = queue,
        });

    /// <summary>
    /// The replay travels as Base64 text; without one the field is sent as JSON null, not left out.
    /// </summary>
    private static string SetRank(string device, string name, int score, byte[]? replay) =>
        JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["device_id"] = device,
            ["name"] = name,
            ["score"] = score,
            ["replay"] = replay is null ? null : Convert.ToBase64String(replay),
        });

    /// <summary>
    /// The document is not disposed here because the returned element still reads from it.
    /// </summary>
    private static JsonElement Json(string body) => JsonDocument.Parse(body).RootElement;

    private static List<ReplayRow> Stored(ServiceWorld s) => s.Store.ListReplaysAsync(false, 100).GetAwaiter().GetResult();

    /// <summary>Waits until the service has checked every replay it holds (the check runs off the request).</summary>
    private static List<ReplayRow> Settled(ServiceWorld s, int expected)
    {
        // The lambda assigns this variable on each poll, so the list returned is the very one that
        // met the condition. The expected count is a minimum: with 0, an empty list passes at
        // once, because All is true for no rows.
        List<ReplayRow> rows = [];
        WaitFor.That(() =>
        {
            rows = Stored(s);
            return rows.Count >= expected && rows.All(r => r.Status != ReplayStatus.Pending);
        }, "the replays were checked", deadline: TimeSpan.FromMinutes(2));
        return rows;
    }

    /// <summary>
    /// Crosses the configured engines with both listing modes; two engines, for example, would give
    /// four rows.
    /// </summary>
    public static TheoryData<string, bool> EnginesAndModes()
    {
        var data = new TheoryData<string, bool>();
        foreach (var row in ServiceWorld.Engines())
            foreach (var verifiedOnly in new[] { true, false })
                data.Add((string)row[0], verifiedOnly);
        return data;
    }

    /// <summary>
    /// The caller's own row is returned as raw JSON because its "replay" field can be absent, and
    /// the tests check for that. The body serves as the failure message when the status is not 200.
    /// </summary>
    private static (List<(string?, long)> Top, JsonElement Mine) GetRank(ServiceWorld s, string device)
    {
        var (status, body) = s.Post(WireFormatPaths.GetRank, $$"""{"device_id":"{{device}}"}""");
        Assert.True(status == 200, body);
        var data = Json(body).GetProperty("data");
        return (data.GetProperty("top_users").EnumerateArray().Select(u => (u.GetProperty("name").GetString(), u.GetProperty("score").GetInt64())).ToList(),
            data.GetProperty("my_data"));
    }

    [SkippableTheory]
    [MemberData(nameof(EnginesAndModes))]
    public void An_honest_score_is_verified_and_listed_and_a_forged_one_is_rejected_and_never_listed(string engine, bool verifiedOnly)
    {
        var (replay, score) = Honest.Value;
        Assert.True(score > 0);
        // Encoding and decoding makes a separate copy, so the new claim does not reach the shared
        // replay. The moves stay the same, and that is why playing it again still ends at the
        // honest score.
        var forged = ReplayFile.Decode(ReplayFile.Encode(replay), out _)!;
        forged.ClaimedScore = 999_999;
        using var s = Service(engine, verifiedOnly);

        // Ann plays honestly; Bob too, then forges a claim on top; Cy sends a higher score with no replay.
        Assert.Equal(200, s.Post(WireFormatPaths.SetRank, SetRank("honest", "Ann", score, ReplayFile.Encode(replay))).Status);
        Assert.Equal(200, s.Post(WireFormatPaths.SetRank, SetRank("forger", "Bob", score, ReplayFile.Encode(replay))).Status);
        // A forged claim is still answered with 200: the request and the file both say 999,999,
        // and the mismatch comes out when the game is played again.
        Assert.Equal(200, s.Post(WireFormatPaths.SetRank, SetRank("forger", "Bob", 999_999, ReplayFile.Encode(forged))).Status);
        Assert.Equal(200, s.Post(WireFormatPaths.SetRank, SetRank("plain", "Cy", score + 1000, null)).Status);
        // Four scores were sent but Cy's had no replay, so three rows are awaited.
        var rows = Settled(s, 3);
        Assert.Equal(ReplayStatus.Verified, rows.Single(r => r.DeviceId == "honest").Status);
        var rejected = rows.Single(r => r.Claimed == 999_999);
        Assert.Equal(ReplayStatus.Rejected, rejected.Status);
        // Reached is what the moves really gave, which for the forgery is the honest game's score.
        Assert.Equal(score, rejected.Reached);
        Assert.Contains("999999", rejected.Reason);

        // The forged claim is listed in neither mode, and Bob's honest score stays; only verified
        // scores are listed and placed with --verified-only. Bob still sees his own claim, marked.
        List<(string?, long)> honestRows = [("Ann", score), ("Bob", score)];
        var (top, bob) = GetRank(s, "forger");
        Assert.Equal(verifiedOnly ? honestRows : [("Cy", score + 1000), .. honestRows], top);
        // Bob's place comes from his verified score, behind Ann who sent the same score first, and
        // behind Cy as well when plain scores are listed. The score shown to him is still his
        // claim.
        Assert.Equal(verifiedOnly ? 2 : 3, bob.GetProperty("rank").GetInt64());
        Assert.Equal(999_999, bob.GetProperty("score").GetInt64());
        Assert.Equal("rejected", bob.GetProperty("replay").GetString());
        var (_, ann) = GetRank(s, "honest");
        Assert.Equal(verifiedOnly ? 1 : 2, ann.GetProperty("rank").GetInt64());
        Assert.Equal("verified", ann.GetProperty("replay").GetString());
        var (_, cy) = GetRank(s, "plain");
        // With verified scores only, Cy has no place and gets 0, though the score Cy sent is still
        // shown back.
        Assert.Equal(verifiedOnly ? 0 : 1, cy.GetProperty("rank").GetInt64());
        Assert.Equal(score + 1000, cy.GetProperty("score").GetInt64());
        Assert.False(cy.TryGetProperty("replay", out _));

        // A listed score's replay is handed out as it was sent; a place without a verified one has none.
        int annPlace = verifiedOnly ? 1 : 2;
        var got = Json(s.Post(WireFormatPaths.GetReplay, $$"""{"device_id":"viewer","rank":{{annPlace}}}""").Body).GetProperty("data");
        Assert.Equal("Ann", got.GetProperty("name").GetString());
        Assert.Equal(ReplayFile.Encode(replay), Convert.FromBase64String(got.GetProperty("replay").GetString()!));
        // In the open mode first place is Cy's, whose score came without a replay.
        if (!verifiedOnly) Assert.Equal(404, s.Post(WireFormatPaths.GetReplay, """{"device_id":"viewer","rank":1}""").Status);
        // Three players exist at most in either list, so place 4 is empty in both modes.
        Assert.Equal(404, s.Post(WireFormatPaths.GetReplay, """{"device_id":"viewer","rank":4}""").Status);
    }

    [Fact]
    public async Task The_operator_lists_rechecks_and_exports_replays()
    {
        var (replay, score) = Honest.Value;
        var forged = ReplayFile.Decode(ReplayFile.Encode(replay), out _)!;
        forged.ClaimedScore = 999_999;
        using var s = Service("sqlite");
        Assert.Equal(200, s.Post(WireFormatPaths.SetRank, SetRank("honest", "Ann", score, ReplayFile.Encode(replay))).Status);
        Assert.Equal(200, s.Post(WireFormatPaths.SetRank, SetRank("forger", "Bob", 999_999, ReplayFile.Encode(forged))).Status);
        // The rows are read once both checks are done, so the commands below start from settled
        // verdicts and the ids are known.
        var rows = Settled(s, 2);

        // Runs an operator command against this service's options and returns its exit code with
        // the text it wrote.
        async Task<(int Code, string Text)> Run(params string[] args)
        {
            var o = new StringWriter();
            int code = await AdminCommands.RunAsync(s.Options, args, o);
            return (code, o.ToString());
        }
        var (code, text) = await Run("replays", "list", "--rejected");
        Assert.Equal(0, code);
        Assert.Contains("rejected", text);
        Assert.Contains("Bob (forger)", text);
        Assert.Contains("999999", text);
        // Ann's replay was verified, so the --rejected filter must leave her out.
        Assert.DoesNotContain("Ann", text);

        (code, text) = await Run("replays", "verify", "--all");
        Assert.Equal(0, code);
        // Both replays already had a verdict; --all plays them again and must reach the same
        // result, one each way.
        Assert.Contains("2 replay(s) checked: 1 verified, 1 rejected", text);

        var honestId = rows.Single(r => r.DeviceId == "honest").Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var file = Path.Combine(s.Folder, "best.vdrp");
        Assert.Equal(0, (await Run("replays", "export", honestId, file)).Code);
        // The exported file must equal the sent bytes exactly, not merely decode to the same game.
        Assert.Equal(ReplayFile.Encode(replay), await File.ReadAllBytesAsync(file));
        // An export never overwrites a file, and an unknown id says so.
        Assert.NotEqual(0, (await Run("replays", "export", honestId, file)).Code);
        Assert.NotEqual(0, (await Run("replays", "export", "999", Path.Combine(s.Folder, "none.vdrp"))).Code);
    }

    [Fact]
    public void A_score_without_a_replay_is_answered_and_listed_as_before_without_verified_only()
    {
        using var s = Service("sqlite", verifiedOnly: false);
        Assert.Equal("""{"result":{"status":0}}""", s.Post(WireFormatPaths.SetRank, SetRank("plain", "Cy", 1234, null)).Body);
        var data = Json(s.Post(WireFormatPaths.GetRank, """{"device_id":"plain"}""").Body).GetProperty("data");
        Assert.Equal(1234, data.GetProperty("top_users")[0].GetProperty("score").GetInt64());
        Assert.False(data.GetProperty("my_data").TryGetProperty("replay", out _));
    }

    /// <summary>
    /// Reuses the damaged files of the replay format's own tests. The third column is passed along
    /// but not compared here; the service just has to give some reason.
    /// </summary>
    public static TheoryData<string, byte[], string> BadReplays()
    {
        var data = new TheoryData<string, byte[], string>();
        foreach (var row in ReplayFileTests.BadFiles())
            data.Add((string)row[0], (byte[])row[1], (string)row[2]);
        return data;
    }

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void A_replay_that_cannot_be_played_is_refused_with_a_reason_and_changes_nothing(string what, byte[] file, string _)
    {
        using var s = Service("sqlite");
        var (status, body) = s.Post(WireFormatPaths.SetRank, SetRank("dev", "Di", 4000, file));
        Assert.NotEqual(200, status);
        var result = Json(body).GetProperty("result");
        Assert.NotEqual(0, result.GetProperty("status").GetInt32());
        Assert.False(string.IsNullOrWhiteSpace(result.GetProperty("message").GetString()), what);
        // The score in the request was well formed, yet the player must not be created either:
        // score and replay are accepted or refused together.
        Assert.Equal(0, s.Counts().Players);
        Assert.Empty(Stored(s));
    }

    [Fact]
    public void A_replay_claiming_another_score_than_the_request_is_refused()
    {
        var (replay, score) = Honest.Value;
        using var s = Service("sqlite");
        // The file claims the honest score and the request one point more. That is found by
        // comparing the two numbers, so the answer is a 400 within the request and no verdict is
        // awaited.
        var (status, body) = s.Post(WireFormatPaths.SetRank, SetRank("dev", "Di", score + 1, ReplayFile.Encode(replay)));
        Assert.Equal(400, status);
        Assert.Contains("claims", body);
        Assert.Equal(0, s.Counts().Players);
    }

    [Fact]
    public void A_full_queue_answers_try_later_and_keeps_nothing_of_that_request()
    {
        var (replay, score) = Honest.Value;
        using var s = Service("sqlite", queue: 1);
        var file = ReplayFile.Encode(replay);
        // Six posts follow one another against a queue of one and two workers. The test relies on
        // a game taking longer to play again than a post takes, so that at least one request finds
        // the queue full.
        var answers = Enumerable.Range(0, 6).Select(i => s.Post(WireFormatPaths.SetRank, SetRank("d" + i, "E", score, file))).ToList();
        Assert.Contains(answers, a => a.Status == 503 && a.Body.Contains("try later"));
        int accepted = answers.Count(a => a.Status == 200);
        // Every accepted score has its replay, and each is checked; no refused one left a trace.
        var rows = Settled(s, accepted);
        // Settled waits for at least this many rows, so the equality is what catches a row left by
        // a refused request.
        Assert.Equal(accepted, rows.Count);
        Assert.Equal(accepted, s.Counts().Players);
        Assert.All(rows, r => Assert.Equal(ReplayStatus.Verified, r.Status));
    }

    [Fact]
    public void Mutated_replays_never_crash_or_stall_the_service()
    {
        var (replay, score) = Honest.Value;
        var good = ReplayFile.Encode(replay);
        // The fixed seed makes the same sequence of altered files on each run, so a failure can be
        // repeated.
        var random = new Random(5);
        using var s = Service("sqlite");
        for (int i = 0; i < 300; i++)
        {
            // Each round starts from a fresh clone; otherwise the flips would pile up from one
            // round to the next.
            var bad = (byte[])good.Clone();
            int flips = 1 + random.Next(4);
            // Flips one random bit in a random byte, one to four times. Two flips can hit the same
            // bit and cancel out, which leaves a good file and a valid 200.
            for (int f = 0; f < flips; f++) bad[random.Next(bad.Length)] ^= (byte)(1 << random.Next(8));
            // Every seventh file, starting with the first, is also cut short. The upper bound is
            // exclusive, so at least one byte stays and at least one is lost.
            if (i % 7 == 0) bad = bad[..random.Next(1, bad.Length)];
            var (status, body) = s.Post(WireFormatPaths.SetRank, SetRank("fuzz" + i, "F", score, bad));
            // All three answers are legal: 200 when the file still reads and claims the sent
            // score, 400 when it does not, and 503 when the queue of 256 is full.
            Assert.True(status is 200 or 400 or 503, body);
        }
        // An ordinary read after the 300 posts shows the service still answers.
        Assert.Equal(200, s.Post(WireFormatPaths.GetRank, """{"device_id":"fuzz0"}""").Status);
        // Whatever was accepted is checked to an end: verified only if it still reaches its score.
        foreach (var r in Settled(s, 0)) Assert.True(r.Status != ReplayStatus.Verified || r.Reached == r.Claimed);
    }
}

/// <summary>The request paths as the service routes them.</summary>
internal static class WireFormatPaths
{
    /// <summary>
    /// These forward to the protocol's own constants, so a path changed there changes the requests
    /// here with it.
    /// </summary>
    public const string SetRank = Vimbledrop.Protocol.WireFormat.SetRank;
    public const string GetRank = Vimbledrop.Protocol.WireFormat.GetRank;
    public const string GetReplay = Vimbledrop.Protocol.WireFormat.GetReplay;
}
