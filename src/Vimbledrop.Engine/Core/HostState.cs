using System.Runtime.CompilerServices;

namespace Vimbledrop.Engine.Core;

/// <summary>
/// Everything one game changes while it runs, owned by its host: the scenes, time, input, tweens,
/// settings, services and the game's own objects each keep their value in a <see cref="HostLocal{T}"/>
/// of this container. Several hosts live side by side in one process; the names the game uses
/// (<c>Time.deltaTime</c>, <c>SceneManager.LoadScene</c>, <c>GameManager.Instance</c>) read the
/// <see cref="Current"/> one.
/// </summary>
/// <remarks>
/// The current host is the one whose frame runs on this thread (a host sets it around its frame,
/// the fast path), or else the one entered with <see cref="Enter"/> in this flow of execution,
/// which follows awaits and the work started from it (a test, a run's main thread, a request's
/// reply on the thread pool).
/// </remarks>
public sealed class HostState
{
    // The host whose frame runs on this thread: set and restored around synchronous work only, so it
    // never outlives that work (an await in between could resume on another thread).
    [ThreadStatic] private static HostState? t_running;

    // The host entered in this flow of execution (a test, a run).
    private static readonly AsyncLocal<HostState?> Entered = new();

    private object?[] _slots = new object?[64];

    /// <summary>The host that was current when this one was made (a test's, for a world it builds), if any.</summary>
    public HostState? Parent { get; } = CurrentOrNull;

    /// <summary>The host of this thread or flow; throws when there is none.</summary>
    public static HostState Current => t_running ?? Entered.Value ?? throw NoHost();

    /// <summary>The host of this thread or flow, or null.</summary>
    public static HostState? CurrentOrNull => t_running ?? Entered.Value;

    /// <summary>
    /// Makes this host the current one for the rest of the calling flow (and the work it starts),
    /// until the scope is disposed; the previous one comes back then.
    /// </summary>
    public Scope Enter()
    {
        var scope = new Scope(Entered.Value);
        Entered.Value = this;
        return scope;
    }

    /// <summary>A fresh host, entered (engine tests that need no frame loop).</summary>
    public static Scope EnterNew() => new HostState().Enter();

    /// <summary>Runs <paramref name="work"/> with this host current on this thread (a frame, a queued call).</summary>
    public void Run(Action work)
    {
        var previous = t_running;
        t_running = this;
        try { work(); }
        finally { t_running = previous; }
    }

    /// <summary>Computes <paramref name="work"/> with this host current on this thread.</summary>
    public TResult Run<TResult>(Func<TResult> work)
    {
        var previous = t_running;
        t_running = this;
        try { return work(); }
        finally { t_running = previous; }
    }

    /// <summary>Makes this host current on this thread until <see cref="EndRun"/> (the frame loop; no await in between).</summary>
    internal HostState? BeginRun()
    {
        var previous = t_running;
        t_running = this;
        return previous;
    }

    internal static void EndRun(HostState? previous) => t_running = previous;

    // Numbers the per-host values of every HostLocal; it only grows, and a host's slots are indexed by it.
    private static int _nextSlot = -1;

    internal static int TakeSlot() => Interlocked.Increment(ref _nextSlot);

    internal object? Slot(int index) => index < _slots.Length ? _slots[index] : null;

    internal void SetSlot(int index, object value)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = value;
    }

    private static InvalidOperationException NoHost() => new(
        "No game host on this thread: enter one first (`using var _ = host.Enter();`, or `HostState.EnterNew()` in an engine test).");

    /// <summary>Puts the previous host back.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly HostState? _entered;
        private readonly bool _active;

        internal Scope(HostState? entered)
        {
            _entered = entered;
            _active = true;
        }

        public void Dispose()
        {
            if (_active) Entered.Value = _entered;
        }
    }
}

/// <summary>
/// A value each host has its own of, as a <see cref="ThreadLocal{T}"/> is for threads: declare it
/// <c>static readonly</c> where the state belongs and read <see cref="Value"/>; a host that has
/// not touched it yet gets a fresh one from the factory (or the default).
/// </summary>
public sealed class HostLocal<T>
{
    private readonly int _index = HostState.TakeSlot();
    private readonly Func<HostState, T>? _create;

    public HostLocal(Func<T>? create = null) => _create = create is null ? null : _ => create();

    /// <summary>A value made from the host it is for (one that starts from its <see cref="HostState.Parent"/>'s, say).</summary>
    public HostLocal(Func<HostState, T> create) => _create = create;

    /// <summary>The current host's value.</summary>
    public T Value
    {
        get => Cell(HostState.Current).Value;
        set => Cell(HostState.Current).Value = value;
    }

    /// <summary>The value of a given host.</summary>
    public T this[HostState host]
    {
        get => Cell(host).Value;
        set => Cell(host).Value = value;
    }

    /// <summary>The current host's value by reference (a struct changed in place).</summary>
    public ref T Ref => ref Cell(HostState.Current).Value;

    private Holder Cell(HostState host)
    {
        // Only this HostLocal fills its slot, always with its Holder: no type check needed (read
        // on every use of a host's state, it is among the engine's hottest lines).
        if (host.Slot(_index) is { } filled) return Unsafe.As<Holder>(filled);
        var h = new Holder { Value = _create is null ? default! : _create(host) };
        host.SetSlot(_index, h);
        return h;
    }

    private sealed class Holder
    {
        public T Value = default!;
    }
}
