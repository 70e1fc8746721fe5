/*
 * Triggers the game's online requests and compares what a server receives with the exact expected
 * text. A test fills in the player's data, starts one request through RankingService, GameData or
 * FeedbackService, then takes it from OnlineWorld with Received(). Wire.ParamsJson turns the form
 * field back into JSON, which is compared as a whole string, so field order, spacing and escaping
 * all count. The device id check calls its function directly and needs no server.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Platform;
using Vimbledrop.Online;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Online;

/// <summary>What each request of the game puts on the wire, read back by a real server.</summary>
public class RequestWireTests
{
    private static string Id => DeviceIdentity.UniqueIdentifier;

    /// <summary>
    /// Maps the name in a test row to the call that causes that request. The archive upload has no
    /// call of its own here: adding a merge at level 11 triggers it. An unknown name throws, so a
    /// mistyped row cannot pass unnoticed.
    /// </summary>
    private static void Send(string request)
    {
        switch (request)
        {
            case "setRank": RankingService.SetRank(); break;
            case "getRank": RankingService.GetRank(null); break;
            case "getArchive": RankingService.GetArchive(null); break;
            case "addArchive": GameData.Instance.AddMergeCount(11, 1); break;
            case "feedback": FeedbackService.Send(2, "너무 어려워요 \"hard\" 😢\nline two"); break;
            default: throw new ArgumentException(request);
        }
    }

    [Theory]
    [InlineData("setRank", "/ZembraRank/setRank", "{\"device_id\":\"ID\",\"name\":\"홍길동\",\"score\":1234}")]
    [InlineData("getRank", "/ZembraRank/getRank", "{\"device_id\":\"ID\",\"name\":\"홍길동\"}")]
    [InlineData("getArchive", "/ZembraRank/getArchive", "{\"device_id\":\"ID\",\"name\":\"홍길동\"}")]
    [InlineData("addArchive", "/ZembraRank/addArchive", "{\"device_id\":\"ID\",\"name\":\"홍길동\"}")]
    [InlineData("feedback", "/POST/Feedback", "{\"game\":\"Vimbledrop\",\"version\":\"VERSION\",\"score\":2,\"body\":\"너무 어려워요 \\\"hard\\\" 😢\\nline two\"}")]
    public void Each_request_is_one_form_field_of_base64_compact_json_with_its_fields_in_order(string request, string path, string json)
    {
        using var w = new OnlineWorld();
        w.Data.UserName = "홍길동";
        w.Data.Highscore = 1234;
        w.Data.NowScore = 99; // the game just lost; the stored best is what is submitted

        Send(request);
        var sent = w.Received();

        Assert.Equal("POST", sent.Method);
        Assert.Equal(path, sent.Path);
        Assert.Equal("application/x-www-form-urlencoded", sent.ContentType);
        // Attribute arguments must be constants, so the rows carry ID and VERSION as markers and
        // the run's values go in here. Replace is case sensitive and leaves the lower-case
        // device_id alone.
        Assert.Equal(json.Replace("ID", Id).Replace("VERSION", Define.AppVersion), Wire.ParamsJson(sent));
    }

    [Fact]
    public void A_fresh_install_submits_its_score_with_an_empty_name()
    {
        using var w = new OnlineWorld();
        w.Data.Highscore = 50;
        RankingService.SetRank();
        Assert.Equal($"{{\"device_id\":\"{Id}\",\"name\":\"\",\"score\":50}}", Wire.ParamsJson(w.Received()));
    }

    [Fact]
    public void The_feedback_form_can_live_on_a_host_of_its_own()
    {
        using var w = new OnlineWorld();
        // With only the server address set, the feedback address keeps its host and port but drops
        // the ranking path. An explicit FeedbackUrl then takes precedence over that derived one.
        Define.ServerUrl = "http://127.0.0.1:9/ranking/";
        Assert.Equal("http://127.0.0.1:9/POST/Feedback", Define.FeedbackUrl);
        Define.FeedbackUrl = w.Server.BaseUrl + "forms/feedback";
        FeedbackService.Send(1, "x");
        Assert.Equal("/forms/feedback", w.Received().Path);
    }

    [Theory]
    [InlineData("AB-CD-EF-12", "abcdef12")]
    [InlineData("3d1219c7c4c5", "3d1219c7c4c5")]
    [InlineData("--", "")]
    public void The_platform_identifier_is_sent_without_dashes_in_lower_case(string platform, string sent)
    {
        Assert.Equal(sent, RankingService.NormalizeDeviceId(platform));
    }
}
