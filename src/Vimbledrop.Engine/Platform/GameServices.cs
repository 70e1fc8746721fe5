using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Storage;

namespace Vimbledrop.Engine.Platform;

/// <summary>
/// The game-services sign-in on the desktop: a local sign-in. The player is the name configured in
/// the settings store under <see cref="PlayerNameKey"/>, else the name of the account running the
/// game; with neither, sign-in fails. Answers arrive on the main thread, one frame later, as a
/// platform sign-in would.
/// </summary>
public static class GameServices
{
    /// <summary>The settings key of the configured player name.</summary>
    public const string PlayerNameKey = "player_name";

    /// <summary>Longest display name handed out; longer names are cut.</summary>
    public const int MaxNameLength = 32;

    /// <summary>Stands in for the account name (tests set it; null means the real one).</summary>
    internal static Func<string?>? AccountNameOverride { get; set; }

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
            else Log.Warning("Sign-in failed: no player name is configured and the account has no name");
            done?.Invoke(name is not null);
        });
    }

    /// <summary>Forgets the sign-in (a new run).</summary>
    public static void Reset()
    {
        IsActivated = false;
        IsAuthenticated = false;
        LocalUserName = "";
        AccountNameOverride = null;
    }

    internal static string? ResolveName()
    {
        var configured = Clean(Prefs.GetString(PlayerNameKey, ""));
        if (configured is not null) return configured;
        string? account;
        try { account = AccountNameOverride is { } o ? o() : Environment.UserName; }
        catch (InvalidOperationException) { account = null; }
        return Clean(account);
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
