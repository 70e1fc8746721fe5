namespace Vimbledrop.Game;

/// <summary>
/// The random source of one game: the next-ball draws and the chance table take every number
/// from it, so a game is its seed plus its inputs. Its whole state is one number, kept in the
/// saved game, so a resumed game goes on with the draws it would have had (SplitMix64).
/// </summary>
public sealed class GameRandom
{
    public GameRandom(ulong seed) => State = seed;

    /// <summary>Everything the source remembers; setting it puts the source back exactly there.</summary>
    public ulong State { get; set; }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextBits()
    {
        ulong z = State += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number with min ≤ r &lt; max; min when the range is empty.</summary>
    public int Next(int min, int max)
    {
        if (max <= min) return min;
        ulong range = (ulong)((long)max - min);
        return (int)(min + (long)(((NextBits() >> 32) * range) >> 32));
    }
}
