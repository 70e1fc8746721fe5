/*
 * Checks how EmbeddedServer.Configure chooses between a named service and hosting one on this
 * machine, and that the hosted one answers and stores what it is sent. Each test first creates a
 * Fixture, which gives it its own host, settings and data folder, and then calls Configure on that
 * folder. The service is declared after the fixture, so it is disposed before the folder it writes
 * to is removed.
 */
using Vimbledrop.Engine.Core;
using System.Text;
using Vimbledrop.Data;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Online;
using Vimbledrop.Tests.Engine.Storage;

namespace Vimbledrop.Tests.Server;

/// <summary>The service the game hosts for itself when no other is set.</summary>
public class EmbeddedServerTests
{
    private sealed class Fixture : IDisposable
    {
        // The game's addresses and settings belong to a host.
        private readonly HostState.Scope _host = HostState.EnterNew();
        public readonly TempFolder Dir = new();

        public Fixture(string? storedUrl = null)
        {
            // The store has to be in place before the address is written, and both before
            // Configure runs, because that is where a stored address is looked up.
            Prefs.Store = new PrefsStore(Dir.Path);
            if (storedUrl is not null) Prefs.SetString(EmbeddedServer.KEY_SERVER_URL, storedUrl);
        }

        /// <summary>
        /// The order matters: settings are reset while this host is still current, pooled
        /// connections are closed before the folder holding the database is deleted, and the host
        /// is left last.
        /// </summary>
        public void Dispose()
        {
            Network.ServiceIsLocal = false;
            Prefs.Store = new PrefsStore(null);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Dir.Dispose();
            _host.Dispose();
        }
    }

    /// <summary>
    /// The command line goes before the stored address, and a missing closing slash is added. An
    /// ftp address is not taken as a service, so the game hosts its own, just as when nothing is
    /// named.
    /// </summary>
    [Theory]
    [InlineData("https://ranks.example.org", null, false, "https://ranks.example.org/")]
    [InlineData(null, "http://10.1.2.3:5080/", false, "http://10.1.2.3:5080/")]
    [InlineData("https://cli.example.org/", "http://stored.example.org/", false, "https://cli.example.org/")]
    [InlineData(null, "ftp://stored.example.org/", true, null)]
    [InlineData(null, null, true, null)]
    public void A_named_service_wins_else_the_game_hosts_its_own(string? commandLine, string? stored, bool embedded, string? expected)
    {
        using var f = new Fixture(stored);
        using var service = EmbeddedServer.Configure(commandLine, offline: false, f.Dir.Path);
        Assert.Equal(embedded, service is not null);
        if (expected is not null) Assert.Equal(expected, Define.ServerUrl);
        else Assert.Matches("^http://127\\.0\\.0\\.1:[0-9]+/$", Define.ServerUrl);
        Assert.Equal(embedded, Network.ServiceIsLocal);
    }

    [Fact]
    public void Offline_nothing_is_hosted()
    {
        using var f = new Fixture();
        var before = Define.ServerUrl;
        Assert.Null(EmbeddedServer.Configure(null, offline: true, f.Dir.Path));
        // Offline must leave no trace: the address stays as it was and no database file is
        // created.
        Assert.Equal(before, Define.ServerUrl);
        Assert.False(File.Exists(f.Dir.File(EmbeddedServer.DatabaseFile)));
    }

    [Fact]
    public async Task A_request_sent_before_the_service_is_up_is_answered_and_stored_in_the_data_folder()
    {
        using var f = new Fixture();
        using var service = EmbeddedServer.Configure(null, offline: false, f.Dir.Path)!;
        // Sent at once, while the service may still be starting: it waits in the socket's backlog.
        var payload = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"device_id\":\"e1\",\"name\":\"Early\",\"score\":77}"));
        var reply = await Http.PostFormAsync(service.BaseUrl + "ZembraRank/setRank", [new("params", payload)]);
        Assert.NotNull(reply);
        Assert.Equal((200, "{\"result\":{\"status\":0}}"), (reply.StatusCode, reply.Text));
        Assert.True(await service.Ready);
        // Stops the service before its database is opened directly below. The using declaration
        // disposes it again at the end of the method, so Dispose must accept a second call.
        service.Dispose();

        using var store = new Vimbledrop.Server.Data.SqliteStore(f.Dir.File(EmbeddedServer.DatabaseFile));
        var players = await store.PlayersAsync();
        Assert.Equal(("Early", 77L, 0L), players["e1"]);
    }
}
