using Vimbledrop.Engine.Core;
namespace Vimbledrop.Engine.Platform;

/// <summary>
/// The push-messaging service. A desktop game has no push channel, so no registration token ever
/// arrives; the switch and the event are kept so the launch and the notification manager run the
/// same steps as anywhere else.
/// </summary>
public static class PushMessaging
{
    // One host's values.
    private sealed class State
    {
        public EventHandler<string>? TokenReceived;
        public bool TokenRegistrationOnInitEnabled;
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    /// <summary>Whether a token is asked for at start (set on the first open).</summary>
    public static bool TokenRegistrationOnInitEnabled { get => Host.Value.TokenRegistrationOnInitEnabled; set => Host.Value.TokenRegistrationOnInitEnabled = value; }

    /// <summary>Raised with a registration token; never raised on the desktop.</summary>
    public static event EventHandler<string>? TokenReceived
    {
        add => Host.Value.TokenReceived += value;
        remove => Host.Value.TokenReceived -= value;
    }

    internal static void Raise(string token) => Host.Value.TokenReceived?.Invoke(null, token);
}
