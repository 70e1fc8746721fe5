namespace Vimbledrop.Game;

/// <summary>
/// The random source of one game: the next-ball draws, the chance table and the box's shake take
/// every number from it, so a game is its seed plus its inputs. Its whole state is one number,
/// kept beside the saved game, so a resumed game goes on with the draws it would have had
/// (SplitMix64). A <see cref="Random"/>, so the rules take it as any source.
/// </summary>
public sealed class GameRandom : Random
{
    public GameRandom(ulong seed) : base(0) => State = seed;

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
    public override int Next(int minValue, int maxValue)
    {
        if (maxValue <= minValue) return minValue;
        ulong range = (ulong)((long)maxValue - minValue);
        return (int)(minValue + (long)(((NextBits() >> 32) * range) >> 32));
    }

    public override int Next(int maxValue) => Next(0, maxValue);

    public override int Next() => Next(0, int.MaxValue);

    public override long NextInt64() => (long)(NextBits() >> 1);

    public override double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    public override float NextSingle() => (NextBits() >> 40) * (1f / (1 << 24));

    protected override double Sample() => NextDouble();

    public override void NextBytes(byte[] buffer) => NextBytes(buffer.AsSpan());

    public override void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)NextBits();
    }
}
