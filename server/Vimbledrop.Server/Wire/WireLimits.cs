namespace Vimbledrop.Server.Wire;

/// <summary>The bounds every request is held to.</summary>
public static class WireLimits
{
    /// <summary>Largest request body (the form with its Base64 field).</summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>Deepest nesting of arrays and objects in the decoded parameters.</summary>
    public const int MaxJsonDepth = 8;

    public const int MaxDeviceIdLength = 128;
    public const int MaxFeedbackLength = 8000;
    public const int MaxShortText = 200;
}
