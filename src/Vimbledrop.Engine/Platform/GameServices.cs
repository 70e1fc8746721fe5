using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;
using Vimbledrop.Protocol;

namespace Vimbledrop.Engine.Platform;

/// <summary>
/// The game-services sign-in on the desktop: a local sign-in. The player is the name the player
/// chose, kept in the settings store under <see cref="PlayerNameKey"/>; without one, sign-in fails.
/// The name of the account running the game is never used: rankings show the name to others.
/// Answers arrive on the main thread, one frame later, as a platform sign-in would.
/// </summary>
public static class GameServices
{
    // One host's values.
    private sealed class State
    {
        public bool IsActivated;
        public bool IsAuthenticated;
        public string LocalUserName = "";
    }

    private static readonly HostLocal<State> Host = new(() => new State());

    /// <summary>The settings key of the configured player name.</summary>
    public const string PlayerNameKey = "player_name";

    public static bool IsActivated { get => Host.Value.IsActivated; private set => Host.Value.IsActivated = value; }

    public static bool IsAuthenticated { get => Host.Value.IsAuthenticated; private set => Host.Value.IsAuthenticated = value; }

    /// <summary>The signed-in player's display name, or "" before a successful sign-in.</summary>
    public static string LocalUserName { get => Host.Value.LocalUserName; private set => Host.Value.LocalUserName = value; }

    public static void Activate() => IsActivated = true;

    /// <summary>Starts a sign-in; <paramref name="done"/> gets true on success, on the main thread.</summary>
    public static void Authenticate(Action<bool>? done)
    {
        var name = ResolveName();
        MainThread.Post(() =>
        {
            if (name is not null)
            {
                IsAuthenticated = true;
                LocalUserName = name;
            }
            else Log.Warning("Sign-in failed: the player has not chosen a ranking name");
            done?.Invoke(name is not null);
        });
    }

    /// <summary>Forgets the sign-in (a new run).</summary>
    public static void Reset()
    {
        IsActivated = false;
        IsAuthenticated = false;
        LocalUserName = "";
    }

    // A stored name that breaks the rule (edited by hand, or kept by an older version) is mended, not refused.
    internal static string? ResolveName() => PlayerName.Clean(Prefs.GetString(PlayerNameKey, ""));

    /// <summary>Checks a name the player typed by the name rule the service holds too (<see cref="PlayerName"/>).</summary>
    public static NameProblem CheckName(string? typed, out string name) => PlayerName.Check(typed, out name);

    /// <summary>Stores a checked name as the player's and signs in with it at once.</summary>
    public static bool ChooseName(string? typed, out NameProblem problem)
    {
        problem = CheckName(typed, out var name);
        if (problem != NameProblem.None) return false;
        Prefs.SetString(PlayerNameKey, name);
        IsActivated = true;
        IsAuthenticated = true;
        LocalUserName = name;
        return true;
    }
}
