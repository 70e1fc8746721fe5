/*
 * Runs the game's online code against a live service in the same process and checks what arrives
 * on either side. A Fixture starts the service, builds the game's online world in a temporary
 * folder and points Define.ServerUrl at the service. A test then makes a client call, pumps the
 * online world until a reply or a stored row shows up, and reads the game's data or the service's
 * store. The server address is static, so the fixture must exist before the first client call.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Online;
using Vimbledrop.Server.Data;
using Vimbledrop.Services;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Server;

/// <summary>The game's own clients against our service, both running in the test process.</summary>
public class GameClientTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TempFolder Dir = new();
        public readonly ServiceWorld Service;
        public readonly OnlineWorld Online;

        public Fixture(string engine = "sqlite")
        {
            Service = new ServiceWorld(engine);
            Online = new OnlineWorld(Dir.Path);
            // The address is known once the service is built, and the clients find the service
            // through this static value.
            Define.ServerUrl = Service.BaseUrl;
        }

        public GameData Data => Online.Data;

        public void Dispose()
        {
            // The client side goes first, while the service it talks to still exists; the folder
            // goes last because the online world was built on it.
            Online.Dispose();
            Service.Dispose();
            Dir.Dispose();
        }
    }

    [SkippableTheory]
    [MemberData(nameof(ServiceWorld.Engines), MemberType = typeof(ServiceWorld))]
    public async Task A_submitted_best_score_comes_back_in_the_ranking_with_the_players_name(string engine)
    {
        using var f = new Fixture(engine);
        await f.Service.Store.SetRankAsync("someone-else", "Ann", 9000);
        f.Data.UserName = "홍길동";
        f.Data.Highscore = 4200;
        RankingService.SetRank();
        // SetRank is called without a callback, so its arrival is seen in the store: Ann's seeded
        // score plus this one make 2.
        Assert.True(f.Online.Pump(() => f.Service.Counts().ScoredPlayers == 2));

        bool? replaced = null;
        RankingService.GetRank(ok => replaced = ok);
        Assert.True(f.Online.Pump(() => replaced is not null));
        Assert.True(replaced);
        // List rows count places from 0 while m_myScoreRank counts from 1, so the same second
        // place is 1 here and 2 below.
        Assert.Equal([(0, "Ann", 9000), (1, "홍길동", 4200)],
            f.Data.m_globalScoreRanks.Select(r => (r.rank, GameData.DecodeEncodedNonAsciiCharacters(r.name), r.score)));
        Assert.Equal((2, "홍길동", 4200), (f.Data.m_myScoreRank.rank, GameData.DecodeEncodedNonAsciiCharacters(f.Data.m_myScoreRank.name), f.Data.m_myScoreRank.score));
    }

    [Fact]
    public async Task A_level_eleven_merge_takes_the_services_total_and_the_archive_ranking_shows_it()
    {
        using var f = new Fixture();
        var device = RankingService.DeviceId();
        for (int i = 0; i < 4; i++) await f.Service.Store.AddArchiveAsync(device, "Me");
        f.Data.UserName = "Me";
        string? reply = null;
        RankingService.AddArchive(r => reply = r);
        Assert.True(f.Online.Pump(() => reply is not null));
        Assert.True(RankingService.TryReadMergeCount(reply, out var total));
        // Four merges were already stored for this device id, so the client's one merge makes 4 +
        // 1 = 5.
        Assert.Equal(5, total);

        bool? done = null;
        RankingService.GetArchive(ok => done = ok);
        Assert.True(f.Online.Pump(() => done is not null));
        Assert.True(done);
        Assert.Equal((1, "Me", 5), (f.Data.m_myArchiveRank.rank, f.Data.m_myArchiveRank.name, f.Data.m_myArchiveRank.score));
    }

    [Fact]
    public void The_review_form_is_stored_with_its_fields()
    {
        using var f = new Fixture();
        FeedbackService.Send(2, "더 많은 공을\n주세요");
        List<(DateTimeOffset At, Feedback Feedback)> stored = [];
        Assert.True(f.Online.Pump(() => (stored = f.Service.Feedback()).Count == 1));
        Assert.Equal(new Feedback(Define.ProductName, Define.AppVersion, 2, "더 많은 공을\n주세요"), stored[0].Feedback);
        Assert.InRange(stored[0].At, DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddMinutes(1));
    }

    [Fact]
    public async Task The_remote_values_set_on_the_service_reach_the_game_and_the_local_file_still_wins()
    {
        using var f = new Fixture();
        await f.Service.Store.SetSettingAsync(SqlStore.RemoteConfigKey, "{\"MAX_HAMMER_USE\":3,\"DEFAULT_SKIN\":4}");
        // DEFAULT_SKIN is in both sources and MAX_HAMMER_USE in the service's alone, so (3, 5)
        // shows the file overriding key by key.
        File.WriteAllText(f.Dir.File(Define.REMOTE_CONFIG_FILE), "{\"DEFAULT_SKIN\":5}");
        var task = ConfigManager.Instance.StartInit();
        Assert.True(f.Online.Pump(() => task.IsCompleted));
        Assert.True(ConfigManager.Instance.isFetched);
        Assert.Equal((3, 5), (ConfigManager.Instance.MAX_HAMMER_USE, ConfigManager.Instance.DEFAULT_SKIN));
    }
}
