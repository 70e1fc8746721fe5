using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Engine.Platform;

/// <summary>
/// The game-services sign-in on the desktop: a local sign-in. The player is the name the player
/// chose, kept in the settings store under <see cref="PlayerNameKey"/>; without one, sign-in fails.
/// The name of the account running the game is never used: rankings show the name to others.
/// Answers arrive on the main thread, one frame later, as a platform sign-in would.
/// </summary>
public static class GameServices
{
    /// <summary>The settings key of the configured player name.</summary>
    public const string PlayerNameKey = "player_name";

    /// <summary>Longest display name (UTF-16 units) handed out; longer stored names are cut.</summary>
    public const int MaxNameLength = 20;

    public static bool IsActivated { get; private set; }

    public static bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in player's display name, or "" before a successful sign-in.</summary>
    public static string LocalUserName { get; private set; } = "";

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

    internal static string? ResolveName() => Clean(Prefs.GetString(PlayerNameKey, ""));

    /// <summary>
    /// Checks a name the player typed: surrounding blanks are trimmed; then it must hold 1 to
    /// <see cref="MaxNameLength"/> UTF-16 units, no control characters and no broken surrogate pair.
    /// </summary>
    public static NameProblem CheckName(string? typed, out string name)
    {
        name = (typed ?? "").Trim();
        if (name.Length == 0) return NameProblem.Empty;
        for (int i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsControl(c)) return NameProblem.ControlCharacter;
            if (char.IsHighSurrogate(c) && (i + 1 >= name.Length || !char.IsLowSurrogate(name[i + 1]))) return NameProblem.ControlCharacter;
            if (char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(name[i - 1]))) return NameProblem.ControlCharacter;
        }
        return name.Length > MaxNameLength ? NameProblem.TooLong : NameProblem.None;
    }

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

    // Control characters are dropped, surrounding blanks trimmed and the length capped; blank → null.
    private static string? Clean(string? name)
    {
        if (name is null) return null;
        var kept = new string(name.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (kept.Length == 0) return null;
        if (kept.Length > MaxNameLength)
        {
            int cut = MaxNameLength;
            if (char.IsHighSurrogate(kept[cut - 1])) cut--;
            kept = kept[..cut].TrimEnd();
        }
        return kept;
    }
}
