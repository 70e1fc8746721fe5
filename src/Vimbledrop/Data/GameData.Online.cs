using Vimbledrop.Engine.Platform;

namespace Vimbledrop.Data;

public sealed partial class GameData
{
    /// <summary>The name stored when sign-in fails.</summary>
    public const string GUEST_NAME = "GUEST";

    /// <summary>
    /// The launch's sign-in: activates the game services and, unless the player is signed in
    /// already, starts a sign-in without waiting for it.
    /// </summary>
    public void SignIn()
    {
        GameServices.Activate();
        if (!GameServices.IsAuthenticated) GameServices.Authenticate(OnSignInAnswer);
    }

    /// <summary>
    /// Makes sure the player is signed in: calls <paramref name="callback"/> at once when signed in,
    /// otherwise signs in and calls it when sign-in answers (after the name has been stored).
    /// </summary>
    public void CheckLogin(Action? callback)
    {
        GameServices.Activate();
        if (GameServices.IsAuthenticated)
        {
            callback?.Invoke();
            return;
        }
        GameServices.Authenticate(success =>
        {
            OnSignInAnswer(success);
            callback?.Invoke();
        });
    }

    /// <summary>Any sign-in answer: the display name on success; "GUEST" and <see cref="isAuthFailed"/> on failure.</summary>
    public void OnSignInAnswer(bool success)
    {
        if (success) UserName = GameServices.LocalUserName;
        else
        {
            isAuthFailed = true;
            UserName = GUEST_NAME;
        }
    }
}
