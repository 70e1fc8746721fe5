namespace Vimbledrop.Server.Wire;

/// <summary>The bounds every request is held to.</summary>
public static class WireLimits
{
    /// <summary>Largest request body (the form with its Base64 field).</summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>Largest replay a score may carry (its compressed recording, before Base64).</summary>
    public const int MaxReplayBytes = 64 * 1024;

    /// <summary>
    /// Largest body of a request that may carry a replay: the usual cap plus the "replay" field,
    /// Base64 inside the Base64 of "params", form-escaped. Everything but that field still keeps
    /// to <see cref="MaxBodyBytes"/>.
    /// </summary>
    public const int MaxReplayRequestBytes = MaxBodyBytes + MaxReplayBytes * 4;

    /// <summary>Deepest nesting of arrays and objects in the decoded parameters.</summary>
    public const int MaxJsonDepth = 8;

    public const int MaxDeviceIdLength = 128;
    public const int MaxFeedbackLength = 8000;
    public const int MaxShortText = 200;
}
