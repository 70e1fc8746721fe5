namespace Vimbledrop.Engine.Platform.RemoteConfig;

/// <summary>The outcome of the most recent <see cref="RemoteConfigService.FetchAsync"/>.</summary>
public enum LastFetchStatus { NoFetchYet, Pending, Success, Failure }
