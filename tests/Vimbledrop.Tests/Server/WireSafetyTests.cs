/*
 * Sends malformed, oversized or misrouted requests to the service on loopback and checks the
 * status, the reply and what is left in the store. Table rows run through one theory, which starts
 * a new ServiceWorld per row, turns the row's body text into HTTP content, posts it and compares
 * store counts from before and after. Two facts cover route and method matching and a database
 * failure during a well-formed request.
 */
using System.Text;
using Vimbledrop.Server;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Server;

/// <summary>What the service refuses, and that a refused request changes nothing.</summary>
public class WireSafetyTests
{
    private static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    /// <summary>
    /// The body's prefix decides how a row is sent, so a new row must pick it with care: "json:"
    /// text gets Base64 and form encoding, "type:" names a content type, and anything else goes out
    /// byte for byte. Rows that break the form itself need the last kind, since
    /// FormUrlEncodedContent would escape them into a proper form.
    /// </summary>
    public static TheoryData<string, string, string, int> BadRequests => new()
    {
        // case, path, raw form body (or "json:" + parameters), expected status
        { "not a form", "ZembraRank/setRank", "type:application/json", 415 },
        { "no params field", "ZembraRank/setRank", "other=1", 400 },
        { "params twice", "ZembraRank/setRank", "params=" + B64("{}") + "&params=" + B64("{}"), 400 },
        { "not base64", "ZembraRank/setRank", "params=%21%21%21", 400 },
        { "not UTF-8", "ZembraRank/setRank", "params=" + Uri.EscapeDataString(Convert.ToBase64String([0x7b, 0xff, 0xfe, 0x7d])), 400 },
        { "not JSON", "ZembraRank/setRank", "json:{\"device_id\":", 400 },
        { "an array", "ZembraRank/setRank", "json:[1,2]", 400 },
        { "nested too deep", "ZembraRank/setRank", "json:{\"device_id\":\"d1\",\"score\":1,\"x\":[[[[[[[[[[1]]]]]]]]]]}", 400 },
        { "too large", "ZembraRank/setRank", "json:{\"device_id\":\"d1\",\"score\":1,\"pad\":\"" + new string('a', 16 * 1024) + "\"}", 413 },
        { "no device", "ZembraRank/setRank", "json:{\"name\":\"a\",\"score\":1}", 400 },
        { "device with a slash", "ZembraRank/setRank", "json:{\"device_id\":\"../x\",\"name\":\"a\",\"score\":1}", 400 },
        { "device too long", "ZembraRank/setRank", "json:{\"device_id\":\"" + new string('a', 129) + "\",\"score\":1}", 400 },
        { "negative score", "ZembraRank/setRank", "json:{\"device_id\":\"d1\",\"name\":\"a\",\"score\":-1}", 400 },
        { "score past 2^31-1", "ZembraRank/setRank", "json:{\"device_id\":\"d1\",\"name\":\"a\",\"score\":2147483648}", 400 },
        { "fractional score", "ZembraRank/setRank", "json:{\"device_id\":\"d1\",\"name\":\"a\",\"score\":1.5}", 400 },
        { "score as text", "ZembraRank/setRank", "json:{\"device_id\":\"d1\",\"name\":\"a\",\"score\":\"9\"}", 400 },
        { "name with a control character", "ZembraRank/setRank", "json:{\"device_id\":\"d1\",\"name\":\"a\\u0007b\",\"score\":1}", 400 },
        { "name with a lone surrogate", "ZembraRank/addArchive", "json:{\"device_id\":\"d1\",\"name\":\"a\\ud800\"}", 400 },
        { "name as a number", "ZembraRank/addArchive", "json:{\"device_id\":\"d1\",\"name\":5}", 400 },
        // One letter under thousands of accents: one cluster, but far past 64 UTF-16 units (the game's rule).
        { "name of one letter and 5,000 accents", "ZembraRank/setRank", "json:{\"device_id\":\"d1\",\"name\":\"Z" + new string('\u0301', 5000) + "\",\"score\":1}", 400 },
        { "name of 21 characters", "ZembraRank/getRank", "json:{\"device_id\":\"d1\",\"name\":\"" + new string('n', 21) + "\"}", 400 },
        { "feedback without body", "POST/Feedback", "json:{\"game\":\"g\",\"version\":\"1\",\"score\":2}", 400 },
        { "unknown log event", "JSON/PrLog", "json:{\"device_id\":\"d1\",\"event\":\"drop table\",\"from\":\"a.b\"}", 400 },
        { "log from a path", "JSON/PrLog", "json:{\"device_id\":\"d1\",\"event\":\"start\",\"from\":\"../etc\"}", 400 },
        { "promotion list for an odd package", "JSON/GetCPI/a%20b/linux/en", "json:null", 400 },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void Bad_input_gets_a_4xx_with_a_failure_status_and_changes_nothing(string situation, string path, string body, int status)
    {
        using var w = new ServiceWorld();
        var before = w.Counts();
        // Both prefixes are five characters long, so body[5..] strips either. For example
        // "json:[1,2]" becomes the params value "WzEsMl0=", which the form encoder then escapes,
        // while "type:application/json" sends "{}" under that content type.
        HttpContent content = body.StartsWith("json:", StringComparison.Ordinal)
            ? new FormUrlEncodedContent([new("params", B64(body[5..]))])
            : body.StartsWith("type:", StringComparison.Ordinal) ? ServiceWorld.Raw("{}", body[5..]) : ServiceWorld.Raw(body);
        var (code, reply) = w.Send(path, content);
        // Assert.True carries a message, so a failing row shows its situation and the service's
        // reply, not just two numbers.
        Assert.True(code == status, $"{situation}: {code} {reply}");
        // The game reads any status other than 0 as no answer.
        Assert.Contains($"\"status\":{status}", reply);
        // The status alone would not reveal a row written before the refusal, so the counts are
        // read again from the store itself.
        Assert.Equal(before, w.Counts());
    }

    [Fact]
    public void A_route_of_the_game_answers_only_its_method()
    {
        using var w = new ServiceWorld();
        Assert.Equal(405, w.Get("ZembraRank/getRank").Status);
        Assert.Equal(404, w.Get("ZembraRank/dropTables").Status);
        // The slashes are escaped so that the client does not collapse the dots before sending;
        // server.db is the name ServiceWorld gives its SQLite file.
        Assert.Equal(404, w.Get("JSON/CPIFile/..%2F..%2Fserver.db").Status);
    }

    [Fact]
    public void A_failure_inside_the_service_answers_500_without_its_inner_details()
    {
        using var w = new ServiceWorld();
        // The host has already started, so the table exists and is dropped through a separate
        // connection; the valid request below then fails inside the database.
        w.ExecRaw("DROP TABLE players");
        var (status, body) = w.Post("ZembraRank/setRank", "{\"device_id\":\"d1\",\"name\":\"a\",\"score\":1}");
        Assert.Equal(500, status);
        // Comparing the whole body makes any added SQL or exception text fail the test.
        Assert.Equal("{\"result\":{\"status\":500,\"message\":\"server error\"}}", body);
    }
}
