namespace Vimbledrop.Engine.Platform.RemoteConfig;

/// <summary>A live update: either an error, or the keys whose fetched value changed.</summary>
public sealed class ConfigUpdateEventArgs(RemoteConfigError error, IReadOnlyList<string> updatedKeys) : EventArgs
{
    public RemoteConfigError Error { get; } = error;
    public IReadOnlyList<string> UpdatedKeys { get; } = updatedKeys;
}
