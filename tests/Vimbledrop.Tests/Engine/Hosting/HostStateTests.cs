/*
 * Checks that a HostLocal value belongs to a HostState and that the current host follows the work
 * it runs. Hosts become current through Run, Enter or a GameHost's frames, and the tests read
 * values both through the current host and by naming one. The last two classes check the host a
 * test finds already in place and one entered in the constructor.
 */
using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Hosting;

namespace Vimbledrop.Tests.Engine.Hosting;

/// <summary>Each host keeps its own values, and the current one follows the work it runs.</summary>
public class HostStateTests
{
    private static readonly HostLocal<int> Count = new();
    /// <summary>
    /// The factory gives each host its own list, even one that never touched it, so Names[b] is
    /// empty, not missing.
    /// </summary>
    private static readonly HostLocal<List<string>> Names = new(() => new List<string>());

    [Fact]
    public void Two_hosts_keep_their_own_values()
    {
        var a = new HostState();
        var b = new HostState();
        a.Run(() => { Count.Value = 1; Names.Value.Add("a"); });
        b.Run(() => Count.Value = 2);
        Assert.Equal(1, Count[a]);
        Assert.Equal(2, Count[b]);
        Assert.Equal(["a"], Names[a]);
        Assert.Empty(Names[b]);
    }

    [Fact]
    public void Without_a_host_a_value_cannot_be_read()
    {
        // Off any host flow (a thread of its own, with no execution context to inherit).
        Exception? seen = null;
        var thread = new Thread(() => seen = Record.Exception(() => Count.Value));
        // UnsafeStart does not pass the execution context on; with Start the test's own host would
        // flow into the thread.
        thread.UnsafeStart();
        thread.Join();
        Assert.IsType<InvalidOperationException>(seen);
    }

    [Fact]
    public async Task An_entered_host_follows_awaits_and_the_work_it_starts()
    {
        var host = new HostState();
        using (host.Enter())
        {
            Count.Value = 7;
            await Task.Yield();
            Assert.Same(host, HostState.Current);
            // The value also reaches a pool thread, as the host travels with the execution
            // context.
            Assert.Equal(7, await Task.Run(() => Count.Value));
        }
        Assert.NotSame(host, HostState.CurrentOrNull);
    }

    [Fact]
    public void A_host_runs_its_frames_as_the_current_one_inside_another()
    {
        using var outer = HostState.EnterNew();
        Count.Value = 1;
        using var game = new GameHost(new HeadlessBackend());
        SceneManagerProbe(game);
        Assert.Equal(1, Count.Value);
        // The driver wrote 5 during the game's frame, while the outer host kept its 1.
        Assert.Equal(5, Count[game.State]);
    }

    private static void SceneManagerProbe(GameHost game)
    {
        // Registers the scene under the game's own host, and has to come before Start asks for it
        // by name.
        game.State.Run(() => SceneManager.Register("Probe", _ => { }));
        game.Start("Probe");
        game.AddDriver(new SetCount(5));
        game.RunFrame();
    }

    private sealed class SetCount(int value) : IInputDriver
    {
        public void Drive(GameHost host) => Count.Value = value;
    }
}

/// <summary>
/// Nothing here enters a host, so one must already be current when each test begins.
/// </summary>
public class FreshHostTests
{
    [Fact]
    public void Every_test_has_a_host_of_its_own() => Assert.NotNull(HostState.CurrentOrNull);

    [Fact]
    public async Task Also_after_an_await()
    {
        var host = HostState.Current;
        await Task.Delay(1);
        Assert.Same(host, HostState.Current);
    }
}

/// <summary>A test class that needs its host while it is made enters it itself; the test then runs on it.</summary>
public sealed class HostFromTheConstructorTests : IDisposable
{
    private readonly HostState _made = new();
    private readonly HostState.Scope _entered;

    /// <summary>
    /// Entered before the test method runs; Dispose leaves it again afterwards.
    /// </summary>
    public HostFromTheConstructorTests() => _entered = _made.Enter();

    public void Dispose() => _entered.Dispose();

    [Fact]
    public void The_test_runs_on_it() => Assert.Same(_made, HostState.Current);

    [Fact]
    public async Task Also_after_an_await()
    {
        await Task.Delay(1);
        Assert.Same(_made, HostState.Current);
    }
}
