namespace Vimbledrop.Engine.Platform.RemoteConfig;

/// <summary>Why a live update could not be delivered.</summary>
public enum RemoteConfigError
{
    None,
    /// <summary>The changed document is not a JSON object (or cannot be read whole).</summary>
    MessageInvalid,
    /// <summary>The document could not be read at all.</summary>
    Unavailable,
}
