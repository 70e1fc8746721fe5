/*
 * Checks how remote settings reach `ConfigManager` from a local file, a test server or both, at
 * start-up and through live updates. `Fixture` builds an isolated world on a temporary folder,
 * offline unless told otherwise, and writes the optional file before anything is initialised. A
 * test then calls `Init`, which pumps the world until the start-up task ends, and compares
 * `Values` with the defaults (1, false, 2) or with what the source supplied. Live-update tests
 * rewrite the file afterwards and pump again until the change shows.
 */
using Vimbledrop.Data;
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Net;
using Vimbledrop.Engine.Platform.RemoteConfig;
using Vimbledrop.Services;
using Vimbledrop.Tests.Engine.Storage;
using Vimbledrop.Tests.Support;

namespace Vimbledrop.Tests.Game.Services;

public class ConfigManagerTests
{
    /// <summary>
    /// Owns the folder, log capture and world of one test. The folder has to exist before the
    /// world, which is constructed on its path.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TempFolder Dir = new();
        public readonly LogCapture Log = new();
        public readonly OnlineWorld World;

        public Fixture(bool online = false, string? file = null)
        {
            World = new OnlineWorld(Dir.Path);
            Network.ForceOffline = !online;
            if (file is not null) File.WriteAllText(FilePath, file);
        }

        public string FilePath => Dir.File(Define.REMOTE_CONFIG_FILE);
        public ConfigManager Config => ConfigManager.Instance;

        /// <summary>
        /// Drives start-up by pumping the world rather than blocking on the task. The task must
        /// succeed even when no source is readable, so a failed fetch may not surface as an
        /// exception. Calling this after `StartInit` is fine, because a repeated start returns the
        /// same task.
        /// </summary>
        public void Init()
        {
            var task = Config.StartInit();
            Assert.True(World.Pump(() => task.IsCompleted), "InitAsync did not finish");
            Assert.True(task.IsCompletedSuccessfully);
        }

        public (int, bool, int) Values => (Config.MAX_HAMMER_USE, Config.USE_TITLE_SCENE, Config.DEFAULT_SKIN);

        /// <summary>
        /// The world is closed first and the folder deleted last, since the world works with files
        /// inside it.
        /// </summary>
        public void Dispose()
        {
            World.Dispose();
            Log.Dispose();
            Dir.Dispose();
        }
    }

    /// <summary>
    /// "offline" is arranged by the fixture and "empty document" uses the server's reply when none
    /// is set, so neither has a case in the switch.
    /// </summary>
    [Theory]
    [InlineData("offline")]
    [InlineData("not found")]
    [InlineData("server error")]
    [InlineData("empty document")]
    [InlineData("no server")]
    public void Without_a_readable_source_the_defaults_stay_and_nothing_is_fetched(string situation)
    {
        using var f = new Fixture(online: situation != "offline");
        switch (situation)
        {
            // The 404 body holds a valid value of 3 on purpose: if bodies of failed replies were
            // read, the hammer limit would be 3 instead of 1.
            case "not found": f.World.Server.SetReply("/" + Define.REMOTE_CONFIG_PATH, 404, "{\"MAX_HAMMER_USE\":3}"); break;
            case "server error": f.World.Server.SetReply("/" + Define.REMOTE_CONFIG_PATH, 500, "oops"); break;
            case "no server": Define.RemoteConfigUrl = "http://127.0.0.1:9/config.json"; break;
        }
        f.Init();
        Assert.Equal((1, false, 2), f.Values);
        Assert.False(f.Config.isFetched);
        // The finishing message goes to the error log with the task's status even when nothing was
        // fetched, so RanToCompletion does not mean that values arrived; `isFetched` tells that.
        Assert.Contains("Remote config fetch finished: RanToCompletion", f.Log.Errors);
        if (situation == "offline") Assert.Empty(f.World.Server.Requests);
    }

    /// <summary>
    /// Hammer uses are accepted from 0 to 100 and skins from 0 to 5; -1, 101 and 6 fall back to the
    /// defaults. The strings "5" and "True" are converted, but the number 1 is not a bool and 2.5
    /// is not an integer.
    /// </summary>
    [Theory]
    [InlineData("{\"MAX_HAMMER_USE\":3,\"USE_TITLE_SCENE\":true,\"DEFAULT_SKIN\":4}", 3, true, 4)]
    [InlineData("{\"MAX_HAMMER_USE\":4294967299}", 1, false, 2)] // would narrow to 3
    [InlineData("{\"MAX_HAMMER_USE\":99999999999}", 1, false, 2)] // would narrow to 1215752191
    [InlineData("{\"MAX_HAMMER_USE\":-1,\"DEFAULT_SKIN\":6}", 1, false, 2)]
    [InlineData("{\"MAX_HAMMER_USE\":0,\"DEFAULT_SKIN\":0}", 0, false, 0)]
    [InlineData("{\"MAX_HAMMER_USE\":100,\"DEFAULT_SKIN\":5}", 100, false, 5)]
    [InlineData("{\"MAX_HAMMER_USE\":101,\"DEFAULT_SKIN\":-1}", 1, false, 2)]
    [InlineData("{\"DEFAULT_SKIN\":\"5\",\"USE_TITLE_SCENE\":\"True\"}", 1, true, 5)]
    [InlineData("{\"MAX_HAMMER_USE\":\"many\",\"USE_TITLE_SCENE\":1,\"DEFAULT_SKIN\":2.5}", 1, false, 2)]
    [InlineData("{\"MAX_HAMMER_USE\":1e30,\"USE_TITLE_SCENE\":null,\"DEFAULT_SKIN\":[4]}", 1, false, 2)]
    [InlineData("{\"OTHER\":7}", 1, false, 2)]
    public void Values_from_the_local_file_are_read_by_type_and_fall_back_to_the_defaults(string file, int hammer, bool title, int skin)
    {
        using var f = new Fixture(file: file);
        f.Init();
        Assert.Equal((hammer, title, skin), f.Values);
        // A readable object counts as fetched even if it holds no usable key, as in the
        // {"OTHER":7} row.
        Assert.True(f.Config.isFetched);
        Assert.Contains("Remote config fetched", f.Log.Warnings);
    }

    /// <summary>
    /// The array and the bare string are valid JSON but not objects, and are refused just like
    /// broken text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"MAX_HAMMER_USE\"")]
    [InlineData("")]
    [InlineData("{\"MAX_HAMMER_USE\":3")]
    [InlineData("{\"MAX_HAMMER_USE\":NaN}")]
    public void A_bad_file_keeps_the_defaults_and_says_so(string file)
    {
        using var f = new Fixture(file: file);
        f.Init();
        Assert.Equal((1, false, 2), f.Values);
        Assert.False(f.Config.isFetched);
        // Pumped rather than asserted at once, because the warning may reach the log only after
        // start-up has finished.
        Assert.True(f.World.Pump(() => f.Log.Warnings.Any(w => w.Contains(Define.REMOTE_CONFIG_FILE))));
    }

    /// <summary>
    /// Parsing 100,000 nested arrays by unbounded recursion could overflow the stack, which .NET
    /// code cannot catch and which would end the whole test run.
    /// </summary>
    [Fact]
    public void A_deeply_nested_file_is_refused_without_harm()
    {
        using var f = new Fixture(file: "{\"a\":" + new string('[', 100_000) + new string(']', 100_000) + "}");
        f.Init();
        Assert.Equal((1, false, 2), f.Values);
        Assert.False(f.Config.isFetched);
    }

    [Fact]
    public void The_service_document_is_read_and_the_file_wins_key_by_key()
    {
        // The skin is in both sources and the file's 4 beats the service's 3, while the hammer
        // limit and title flag still come from the service, giving (5, true, 4).
        using var f = new Fixture(online: true, file: "{\"DEFAULT_SKIN\":4}");
        f.World.Server.SetReply("/" + Define.REMOTE_CONFIG_PATH, 200, "{\"MAX_HAMMER_USE\":5,\"DEFAULT_SKIN\":3,\"USE_TITLE_SCENE\":true}");
        f.Init();
        Assert.Equal((5, true, 4), f.Values);
        var get = Assert.Single(f.World.Server.Requests);
        // The path is spelled out here instead of built from the constant, so changing the
        // constant makes this test fail.
        Assert.Equal(("GET", "/RemoteConfig/config.json"), (get.Method, get.Path));
    }

    [Fact]
    public void The_service_alone_is_enough()
    {
        using var f = new Fixture(online: true);
        f.World.Server.SetReply("/" + Define.REMOTE_CONFIG_PATH, 200, "{\"MAX_HAMMER_USE\":2}");
        f.Init();
        Assert.Equal((2, false, 2), f.Values);
        Assert.True(f.Config.isFetched);
    }

    [Fact]
    public void A_changed_file_is_a_live_update_that_rereads_every_key()
    {
        using var f = new Fixture(file: "{\"MAX_HAMMER_USE\":3,\"DEFAULT_SKIN\":4}");
        f.Init();
        Assert.True(f.Config.Service.IsWatching);
        f.Config.MAX_HAMMER_USE = 99; // a stale field: the update must read it again too

        File.WriteAllText(f.FilePath, "{\"MAX_HAMMER_USE\":3,\"DEFAULT_SKIN\":5}");

        Assert.True(f.World.Pump(() => f.Config.DEFAULT_SKIN == 5), "no live update arrived");
        Assert.True(f.World.Pump(() => f.Config.MAX_HAMMER_USE == 3));
        // The message must match in full, so it also shows that only the skin counts as changed:
        // the file's hammer value stayed 3, yet the stale 99 was replaced.
        Assert.Contains("Updated keys: DEFAULT_SKIN", f.Log.Warnings);
    }

    /// <summary>
    /// Dropping a key from the file is a change too: the hammer limit goes from 3 back to 1 and the
    /// skin from 4 back to 2. The message names the keys in alphabetical order.
    /// </summary>
    [Fact]
    public void A_live_update_lists_every_changed_key_including_removed_ones()
    {
        using var f = new Fixture(file: "{\"MAX_HAMMER_USE\":3,\"DEFAULT_SKIN\":4}");
        f.Init();
        File.WriteAllText(f.FilePath, "{\"USE_TITLE_SCENE\":true}");
        Assert.True(f.World.Pump(() => f.Config.USE_TITLE_SCENE), "no live update arrived");
        Assert.True(f.World.Pump(() => f.Values == (1, true, 2)));
        Assert.Contains("Updated keys: DEFAULT_SKIN, MAX_HAMMER_USE, USE_TITLE_SCENE", f.Log.Warnings);
    }

    [Fact]
    public void A_broken_update_changes_nothing_and_a_later_good_one_still_arrives()
    {
        using var f = new Fixture(file: "{\"DEFAULT_SKIN\":4}");
        f.Init();

        File.WriteAllText(f.FilePath, "{\"DEFAULT_SKIN\":");
        // Waiting for the error first proves the broken file was noticed; otherwise the unchanged
        // values below could merely mean that nothing had been read yet.
        Assert.True(f.World.Pump(() => f.Log.Errors.Contains("Error occurred while listening: MessageInvalid")), "no error reported");
        Assert.Equal((1, false, 4), f.Values);

        File.WriteAllText(f.FilePath, "{\"DEFAULT_SKIN\":1}");
        Assert.True(f.World.Pump(() => f.Config.DEFAULT_SKIN == 1), "no live update after the error");
    }

    /// <summary>
    /// Watching must begin even when the file is absent (null) or unreadable at start, and the
    /// first good version then also turns `isFetched` on.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"MAX_HAMMER_USE\":")]
    public void A_file_written_or_mended_after_a_start_without_values_is_picked_up(string? atStart)
    {
        using var f = new Fixture(file: atStart);
        f.Init();
        Assert.False(f.Config.isFetched);
        Assert.True(f.Config.Service.IsWatching);

        File.WriteAllText(f.FilePath, "{\"MAX_HAMMER_USE\":3}");

        Assert.True(f.World.Pump(() => f.Config.MAX_HAMMER_USE == 3), "the late file was not read");
        Assert.True(f.Config.isFetched);
    }

    [Fact]
    public void A_value_out_of_range_is_logged_once_however_often_it_arrives()
    {
        using var f = new Fixture(file: "{\"MAX_HAMMER_USE\":99999999999}");
        f.Init();
        // The bad value is read a second time by this update. The added skin gives the test a
        // visible sign that the update arrived before it counts the warnings.
        File.WriteAllText(f.FilePath, "{\"MAX_HAMMER_USE\":99999999999,\"DEFAULT_SKIN\":4}");
        Assert.True(f.World.Pump(() => f.Config.DEFAULT_SKIN == 4), "no live update arrived");
        Assert.Equal(1, f.Config.MAX_HAMMER_USE);
        Assert.Single(f.Log.Warnings, w => w.Contains("MAX_HAMMER_USE = 99999999999", StringComparison.Ordinal));
    }

    [Fact]
    public void Teardown_unsubscribes_and_stops_watching()
    {
        using var f = new Fixture(file: "{\"DEFAULT_SKIN\":4}");
        f.Init();
        // Kept in a local because the manager is destroyed below, while the service's state still
        // has to be examined.
        var service = f.Config.Service;
        Assert.True(service.HasUpdateListeners);

        EngineObject.Destroy(f.Config.gameObject);
        f.World.Engine.Frames(1);

        Assert.False(service.HasUpdateListeners);
        Assert.False(service.IsWatching);
    }

    /// <summary>
    /// `Init` makes a third call to `StartInit`, yet the finishing message may appear only once.
    /// </summary>
    [Fact]
    public void Starting_twice_runs_one_start_up()
    {
        using var f = new Fixture(file: "{\"DEFAULT_SKIN\":4}");
        var first = f.Config.StartInit();
        Assert.Same(first, f.Config.StartInit());
        f.Init();
        Assert.Single(f.Log.Errors, e => e.StartsWith("Remote config fetch finished", StringComparison.Ordinal));
    }

    [Fact]
    public void The_service_reports_no_fetch_before_the_first_and_registered_defaults_after_it()
    {
        using var service = new RemoteConfigService(null, null);
        Assert.Equal(LastFetchStatus.NoFetchYet, service.LastFetchStatus);
        // Defaults can be read without any fetch: the int 7 comes back as a long, the text "12" is
        // parsed to 12, and an unknown key yields 0 or false.
        service.SetDefaultsAsync(new Dictionary<string, object> { ["n"] = 7, ["b"] = true, ["s"] = "12" });
        Assert.Equal((7L, true, 12L, 0L, false), (service.GetLong("n"), service.GetBool("b"), service.GetLong("s"), service.GetLong("missing"), service.GetBool("missing")));
    }
}
