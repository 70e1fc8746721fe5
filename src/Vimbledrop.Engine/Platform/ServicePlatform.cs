using Vimbledrop.Engine.Core;
namespace Vimbledrop.Engine.Platform;

/// <summary>
/// The platform behind analytics, notifications and remote configuration. On the desktop every
/// service is local (files in the data folder, the session bus), so there is nothing to install or
/// update: the dependency check always answers <see cref="DependencyStatus.Available"/>. Network
/// loss does not make the services unavailable; it only empties the remote fetch.
/// </summary>
public static class ServicePlatform
{
    // One host's values.
    private sealed class State
    {
        public DependencyStatus? ForcedStatus;
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    /// <summary>Stands in for the check's answer (tests of the launch's early end set it).</summary>
    public static DependencyStatus? ForcedStatus { get => Host.Value.ForcedStatus; set => Host.Value.ForcedStatus = value; }

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(ForcedStatus ?? DependencyStatus.Available);
}
