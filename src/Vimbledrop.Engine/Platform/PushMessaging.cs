namespace Vimbledrop.Engine.Platform;

/// <summary>
/// The push-messaging service. A desktop game has no push channel, so no registration token ever
/// arrives; the switch and the event are kept so the launch and the notification manager run the
/// same steps as anywhere else.
/// </summary>
public static class PushMessaging
{
    /// <summary>Whether a token is asked for at start (set on the first open).</summary>
    public static bool TokenRegistrationOnInitEnabled { get; set; }

    /// <summary>Raised with a registration token; never raised on the desktop.</summary>
    public static event EventHandler<string>? TokenReceived;

    internal static void Raise(string token) => TokenReceived?.Invoke(null, token);

    public static void Reset()
    {
        TokenRegistrationOnInitEnabled = false;
        TokenReceived = null;
    }
}
