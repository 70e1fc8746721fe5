namespace Vimbledrop.Library;

/// <summary>
/// The game's state that outlives a scene (the play field of the moment, the open popups, the
/// hooks, the random source …), one object of each state class per game. A class keeps what it
/// would otherwise hold in statics in a nested <c>State</c> class and reads it through
/// <see cref="Of{T}"/>; its public names stay.
/// </summary>
public static class PerGame
{
    private static readonly Dictionary<Type, object> States = new();

    /// <summary>The game's <typeparamref name="T"/>, made on first use.</summary>
    public static T Of<T>() where T : class, new()
    {
        if (States.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        States[typeof(T)] = made;
        return made;
    }

    /// <summary>Forgets every state: the next use of each starts from its defaults.</summary>
    public static void Clear() => States.Clear();
}
