namespace Vimbledrop.Engine.Platform;

/// <summary>
/// The platform behind analytics, notifications and remote configuration. On the desktop every
/// service is local (files in the data folder, the session bus), so there is nothing to install or
/// update: the dependency check always answers <see cref="DependencyStatus.Available"/>. Network
/// loss does not make the services unavailable; it only empties the remote fetch.
/// </summary>
public static class ServicePlatform
{
    /// <summary>Stands in for the check's answer (tests of the launch's early end set it).</summary>
    public static DependencyStatus? ForcedStatus { get; set; }

    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(ForcedStatus ?? DependencyStatus.Available);
}
