using System.Runtime.CompilerServices;

namespace Vimbledrop.Engine.Core;

/// <summary>
/// Awaits a task and resumes the awaiting code on the main thread: the continuation is queued
/// with <see cref="MainThread.Post"/> and runs in the next drain of the frame loop, even when the
/// task has already finished (so the resumption point is always a frame, never inline).
/// </summary>
public readonly struct MainThreadAwaitable<T>(Task<T> task)
{
    public Awaiter GetAwaiter() => new(task);

    public readonly struct Awaiter(Task<T> task) : ICriticalNotifyCompletion
    {
        public bool IsCompleted => false;

        public void OnCompleted(Action continuation) => MainThreadAwaitable.Schedule(task, continuation);

        public void UnsafeOnCompleted(Action continuation) => MainThreadAwaitable.Schedule(task, continuation);

        public T GetResult() => task.GetAwaiter().GetResult();
    }
}

/// <summary>The non-generic form of <see cref="MainThreadAwaitable{T}"/>.</summary>
public readonly struct MainThreadAwaitable(Task task)
{
    public Awaiter GetAwaiter() => new(task);

    public readonly struct Awaiter(Task task) : ICriticalNotifyCompletion
    {
        public bool IsCompleted => false;

        public void OnCompleted(Action continuation) => Schedule(task, continuation);

        public void UnsafeOnCompleted(Action continuation) => Schedule(task, continuation);

        public void GetResult() => task.GetAwaiter().GetResult();
    }

    internal static void Schedule(Task task, Action continuation) =>
        task.ContinueWith(static (_, state) => MainThread.Post((Action)state!), continuation,
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}

public static class MainThreadTaskExtensions
{
    /// <summary>Awaiting the result resumes on the main thread (see <see cref="MainThreadAwaitable{T}"/>).</summary>
    public static MainThreadAwaitable<T> OnMainThread<T>(this Task<T> task) => new(task);

    /// <summary>Awaiting the result resumes on the main thread (see <see cref="MainThreadAwaitable"/>).</summary>
    public static MainThreadAwaitable OnMainThread(this Task task) => new(task);
}
